using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Scenes.Common;

/// <summary>
/// Collects the static boxes of a scene and emits them as one mesh per colour (the renderer draws
/// each mesh in one call) plus plain static colliders, so a whole city costs a few draws.
/// </summary>
public sealed class StaticBoxes
{
    private readonly Dictionary<Color, (List<Vector3> V, List<int> T)> _meshes = new();
    private readonly List<(Vector3 Center, Vector3 Size, Vector3 Euler, string Tag)> _colliders = new();

    public int BoxCount { get; private set; }

    /// <summary>Adds a box (centre, full size, yaw in degrees); with a tag it also gets a collider tagged so.</summary>
    public void Add(Vector3 center, Vector3 size, Color color, string? colliderTag = null, float yaw = 0f) =>
        Add(center, size, color, colliderTag, new Vector3(0f, yaw, 0f));

    /// <summary>Adds a box turned by Euler angles in degrees (ramps, hills).</summary>
    public void Add(Vector3 center, Vector3 size, Color color, string? colliderTag, Vector3 euler)
    {
        BoxCount++;
        if (!_meshes.TryGetValue(color, out var m)) _meshes[color] = m = (new List<Vector3>(), new List<int>());
        var turn = Placement.FromEuler(euler);
        var h = size * 0.5f;
        int b = m.V.Count;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            m.V.Add(center + Vector3.Transform(corner, turn));
        }
        // Faces wound so the cross product of their first two edges points outwards.
        int[] faces =
        [
            0, 4, 6, 2, // -x
            1, 3, 7, 5, // +x
            0, 1, 5, 4, // -y
            2, 6, 7, 3, // +y
            0, 2, 3, 1, // -z
            4, 5, 7, 6, // +z
        ];
        for (int f = 0; f < 6; f++)
        {
            int a = b + faces[f * 4], c = b + faces[f * 4 + 1], d = b + faces[f * 4 + 2], e = b + faces[f * 4 + 3];
            m.T.AddRange([a, c, d, a, d, e]);
        }
        if (colliderTag is not null) _colliders.Add((center, size, euler, colliderTag));
    }

    /// <summary>A collider with no look of its own (a shelf of books, a tree's trunk), tagged.</summary>
    public void AddCollider(Vector3 center, Vector3 size, string tag, float yaw = 0f) =>
        _colliders.Add((center, size, new Vector3(0f, yaw, 0f), tag));

    /// <summary>
    /// Adds a gable: a prism as wide as <paramref name="size"/>.X at its foot, rising to a ridge
    /// along its depth (Z before the yaw), with triangular ends. No collider (it sits above reach).
    /// </summary>
    public void AddGable(Vector3 center, Vector3 size, Color color, float yaw = 0f)
    {
        BoxCount++;
        if (!_meshes.TryGetValue(color, out var m)) _meshes[color] = m = (new List<Vector3>(), new List<int>());
        var turn = Placement.FromEuler(0f, yaw, 0f);
        var h = size * 0.5f;
        int b = m.V.Count;
        Vector3[] corners = [new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(0f, h.Y, -h.Z), new(0f, h.Y, h.Z)];
        foreach (var c in corners) m.V.Add(center + Vector3.Transform(c, turn));
        // Bottom, the two ends, the two slopes; each wound outwards.
        int[] tris = [0, 1, 3, 0, 3, 2, 0, 4, 1, 2, 3, 5, 1, 4, 5, 1, 5, 3, 0, 2, 5, 0, 5, 4];
        foreach (int t in tris) m.T.Add(b + t);
    }

    /// <summary>
    /// A pitched roof over walls whose tops meet at <paramref name="wallTop"/>: a gable in the walls'
    /// colour filling each end, and two slabs that overhang it by <paramref name="overhang"/> all round.
    /// <paramref name="width"/> runs across the ridge, <paramref name="depth"/> along it (Z before the yaw).
    /// </summary>
    public void AddPitchedRoof(Vector3 wallTop, float width, float depth, float rise, float overhang, Color walls, Color roof, float yaw = 0f)
    {
        AddGable(wallTop + new Vector3(0f, rise / 2f, 0f), new Vector3(width, rise, depth), walls, yaw);
        float half = width / 2f, slope = MathF.Atan2(rise, half), thickness = 0.22f;
        float length = MathF.Sqrt(half * half + rise * rise) + overhang;
        var turn = Placement.FromEuler(0f, yaw, 0f);
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            // Down the slope from the ridge, then lifted by half the slab so its underside lies on the gable.
            var down = new Vector3(side * MathF.Cos(slope), -MathF.Sin(slope), 0f);
            var up = new Vector3(side * MathF.Sin(slope), MathF.Cos(slope), 0f);
            var local = new Vector3(0f, rise, 0f) + down * (length / 2f) + up * (thickness / 2f);
            Add(wallTop + Vector3.Transform(local, turn), new Vector3(length, thickness, depth + 2f * overhang), roof, null,
                new Vector3(0f, yaw, -side * slope * 180f / MathF.PI));
        }
    }

    /// <summary>Creates the meshes and colliders under a new root object.</summary>
    public SceneObject Emit(Scene scene, string name)
    {
        var root = scene.CreateObject(name);
        int k = 0;
        foreach (var (color, m) in _meshes)
        {
            var part = root.CreateChild($"Mesh {++k}");
            part.Add<MeshRenderer>(r =>
            {
                r.Mesh = MeshKind.Generated;
                r.Vertices = m.V.ToArray();
                r.Triangles = m.T.ToArray();
                r.Material = new Material(name, color);
            });
        }
        var solids = root.CreateChild("Colliders");
        k = 0;
        foreach (var (center, size, euler, tag) in _colliders)
        {
            var c = solids.CreateChild($"{tag} {++k}");
            c.Tag = tag;
            c.Position = center;
            c.EulerAngles = euler;
            c.Add<BoxCollider>(b => b.Size = size);
        }
        return root;
    }
}
