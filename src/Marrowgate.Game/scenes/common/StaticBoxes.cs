using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Scenes.Common;

/// <summary>
/// What a box's faces are made of, for the renderer's surface detail. It rides in the vertex
/// colour's alpha (<see cref="StaticBoxes.Tag"/>), which the merged meshes carry but never blend
/// with; <see cref="Plain"/> (alpha 1) keeps the flat colour. Water is the exception: it goes into
/// a see-through mesh of its own.
/// </summary>
public enum SurfaceKind : byte
{
    Plain = 0,
    Facade,
    Roof,
    Asphalt,
    LanePaint,
    Pavement,
    Kerb,
    Grass,
    Sand,
    Dirt,
    Water,
}

/// <summary>
/// Collects the static boxes of a scene and emits them as one mesh per square area (a chunk, its
/// colours per vertex; the renderer draws each chunk in one call and skips those out of view) plus
/// plain static colliders, so a whole city costs a few draws.
/// </summary>
public sealed class StaticBoxes
{
    /// <summary>Side of a chunk's square, in metres: a box belongs to the chunk holding its centre.</summary>
    public const float ChunkSize = 125f;

    private readonly Dictionary<(int X, int Z), (List<Vector3> V, List<int> T, List<Color> C)> _meshes = new();
    private readonly List<(Vector3 Center, Vector3 Size, Vector3 Euler, string Tag)> _colliders = new();
    /// <summary>Water by chunk, like the solids, each chunk's in a see-through mesh of its own.</summary>
    private readonly Dictionary<(int X, int Z), (List<Vector3> V, List<int> T, List<Color> C)> _water = new();

    /// <summary>See-through like the sea always was: the vertex colours show through at this opacity.</summary>
    public const float WaterOpacity = 0.72f;

    /// <summary>A colour carrying a surface kind in its alpha (255 minus the kind, in bytes).</summary>
    public static Color Tag(Color color, SurfaceKind kind) => color with { A = (255 - (int)kind) / 255f };

    /// <summary>The surface kind a vertex colour carries; <see cref="SurfaceKind.Plain"/> for an opaque colour.</summary>
    public static SurfaceKind KindOf(Color color) => (SurfaceKind)Math.Clamp((int)MathF.Round((1f - color.A) * 255f), 0, 255);

    public int BoxCount { get; private set; }

    /// <summary>
    /// How far the chunks are drawn, as a share of the draw distance (see
    /// <see cref="MeshRenderer.DrawRange"/>); small street furniture and details go before the buildings.
    /// </summary>
    public float DrawRange { get; init; }

    /// <summary>The chunk a point lies in.</summary>
    public static (int X, int Z) ChunkOf(Vector3 p) => ((int)MathF.Floor(p.X / ChunkSize), (int)MathF.Floor(p.Z / ChunkSize));

    /// <summary>
    /// Adds a box (centre, full size, yaw in degrees); with a tag it also gets a collider tagged so.
    /// <paramref name="surface"/> says what it is made of (untagged boxes stay plain).
    /// </summary>
    public void Add(Vector3 center, Vector3 size, Color color, string? colliderTag = null, float yaw = 0f, SurfaceKind surface = SurfaceKind.Plain) =>
        Add(center, size, color, colliderTag, new Vector3(0f, yaw, 0f), surface);

    /// <summary>Adds a box turned by Euler angles in degrees (ramps, hills).</summary>
    public void Add(Vector3 center, Vector3 size, Color color, string? colliderTag, Vector3 euler, SurfaceKind surface = SurfaceKind.Plain) =>
        Add(center, size, color, colliderTag, euler, surface, underside: !StandsOnSomething(surface, euler));

    /// <summary>
    /// A plain box standing on something (a vent on a roof): it has no underside, which nobody
    /// sees and the rasteriser would still have to turn away.
    /// </summary>
    public void AddStanding(Vector3 center, Vector3 size, Color color, float yaw = 0f) =>
        Add(center, size, color, null, new Vector3(0f, yaw, 0f), SurfaceKind.Plain, underside: false);

    /// <summary>Level ground and walls are never seen from below (a ramp or a roof's overhang is).</summary>
    public static bool StandsOnSomething(SurfaceKind surface, Vector3 euler) =>
        euler.X == 0f && euler.Z == 0f && surface is not (SurfaceKind.Plain or SurfaceKind.Roof or SurfaceKind.Water);

    private void Add(Vector3 center, Vector3 size, Color color, string? colliderTag, Vector3 euler, SurfaceKind surface, bool underside)
    {
        BoxCount++;
        if (colliderTag is not null) _colliders.Add((center, size, euler, colliderTag));
        var meshes = _meshes;
        if (surface == SurfaceKind.Water)
        {
            // Drawn after the solids, see-through; its colour stays opaque (it is not a kind of solid).
            meshes = _water;
            underside = true;
        }
        else color = Tag(color, surface);
        // A level box longer than a chunk (a street, the plateau) is drawn in chunk-sized pieces,
        // so no chunk sprawls over the city and each is culled on its own; its collider stays whole.
        // Water, costing little per pixel and much per draw, goes in pieces of up to two chunks.
        float most = ReferenceEquals(meshes, _water) ? 2f * ChunkSize : ChunkSize;
        int nx = (int)MathF.Ceiling(size.X / most), nz = (int)MathF.Ceiling(size.Z / most);
        if (euler == Vector3.Zero && (nx > 1 || nz > 1))
        {
            var piece = new Vector3(size.X / nx, size.Y, size.Z / nz);
            for (int i = 0; i < nx; i++)
                for (int k = 0; k < nz; k++)
                    AddMesh(meshes, center + new Vector3((i - (nx - 1) / 2f) * piece.X, 0f, (k - (nz - 1) / 2f) * piece.Z), piece, color, euler, underside);
            return;
        }
        AddMesh(meshes, center, size, color, euler, underside);
    }

    private static void AddMesh(Dictionary<(int X, int Z), (List<Vector3> V, List<int> T, List<Color> C)> meshes, Vector3 center, Vector3 size, Color color, Vector3 euler, bool underside)
    {
        var chunk = ChunkOf(center);
        if (!meshes.TryGetValue(chunk, out var m)) meshes[chunk] = m = (new List<Vector3>(), new List<int>(), new List<Color>());
        AddBox(m, center, size, color, euler, underside);
    }

    private static void AddBox((List<Vector3> V, List<int> T, List<Color> C) m, Vector3 center, Vector3 size, Color color, Vector3 euler, bool underside)
    {
        var turn = Placement.FromEuler(euler);
        var h = size * 0.5f;
        int b = m.V.Count;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            m.V.Add(center + Vector3.Transform(corner, turn));
            m.C.Add(color);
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
            if (f == 2 && !underside) continue;
            int a = b + faces[f * 4], c = b + faces[f * 4 + 1], d = b + faces[f * 4 + 2], e = b + faces[f * 4 + 3];
            m.T.AddRange([a, c, d, a, d, e]);
        }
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
        var chunk = ChunkOf(center);
        if (!_meshes.TryGetValue(chunk, out var m)) _meshes[chunk] = m = (new List<Vector3>(), new List<int>(), new List<Color>());
        var turn = Placement.FromEuler(0f, yaw, 0f);
        var h = size * 0.5f;
        int b = m.V.Count;
        Vector3[] corners = [new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(0f, h.Y, -h.Z), new(0f, h.Y, h.Z)];
        foreach (var c in corners)
        {
            m.V.Add(center + Vector3.Transform(c, turn));
            m.C.Add(color);
        }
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
        foreach (var step in Steps(root, name)) step();
        return root;
    }

    /// <summary>
    /// Like <see cref="Emit"/>, but the chunks and colliders are made a few at a time, over the
    /// frames that follow, so a district streaming in costs no long frame. The finished objects
    /// are the same as <see cref="Emit"/> makes.
    /// </summary>
    public SceneObject EmitOverFrames(Scene scene, string name, int stepsPerFrame = 4)
    {
        var root = scene.CreateObject(name);
        var steps = Steps(root, name).ToList();
        root.Add<SpreadBuild>(b => { b.steps = steps; b.stepsPerFrame = stepsPerFrame; });
        return root;
    }

    // One step a chunk: its mesh under a child named by the chunk, south to north, west to east.
    private IEnumerable<Action> Chunks(SceneObject root, Dictionary<(int X, int Z), (List<Vector3> V, List<int> T, List<Color> C)> meshes, string prefix, Func<Material> material)
    {
        foreach (var (chunk, m) in meshes.OrderBy(c => c.Key.Z).ThenBy(c => c.Key.X))
        {
            var (v, t, c) = (m.V.ToArray(), m.T.ToArray(), m.C.ToArray());
            float range = DrawRange;
            yield return () => root.CreateChild($"{prefix} {chunk.X},{chunk.Z}").Add<MeshRenderer>(r =>
            {
                r.Mesh = MeshKind.Generated;
                r.Vertices = v;
                r.Triangles = t;
                r.Colors = c;
                r.DrawRange = range;
                r.Material = material();
            });
        }
    }

    // Each step makes one chunk's mesh or a batch of colliders, in the order Emit makes them.
    private IEnumerable<Action> Steps(SceneObject root, string name)
    {
        foreach (var step in Chunks(root, _meshes, "Chunk", () => new Material(name, Color.White))) yield return step;
        foreach (var step in Chunks(root, _water, "Water", () => new Material("Water", Color.White with { A = WaterOpacity }))) yield return step;
        SceneObject? solids = null;
        const int perStep = 64;
        for (int from = 0; from < _colliders.Count || from == 0; from += perStep)
        {
            int start = from;
            yield return () =>
            {
                solids ??= root.CreateChild("Colliders");
                for (int k = start; k < Math.Min(start + perStep, _colliders.Count); k++)
                {
                    var (center, size, euler, tag) = _colliders[k];
                    var c = solids.CreateChild($"{tag} {k + 1}");
                    c.Tag = tag;
                    c.Position = center;
                    c.EulerAngles = euler;
                    c.Add<BoxCollider>(b => b.Size = size);
                }
            };
        }
    }
}

/// <summary>Runs a build a few steps a frame (see <see cref="StaticBoxes.EmitOverFrames"/>), then removes itself.</summary>
public sealed class SpreadBuild : Behaviour
{
    [NotCopied] public List<Action> steps = new();
    public int stepsPerFrame = 4;
    [NotCopied] private int _next;

    /// <summary>True once every step has run.</summary>
    public bool IsDone => _next >= steps.Count;

    protected override void OnUpdate()
    {
        for (int i = 0; i < Math.Max(1, stepsPerFrame) && _next < steps.Count; i++) steps[_next++]();
        if (IsDone) Destroy(this);
    }
}
