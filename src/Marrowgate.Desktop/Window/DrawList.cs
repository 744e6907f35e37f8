using System.Numerics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// Instance transforms of one frame, grouped by shared mesh (the built-in kinds, then each
/// <see cref="ShapeMesh"/> in the order first added). Each entry is already in the renderer's
/// layout: transposed for the native side, the colour in the bottom row.
/// </summary>
internal sealed class DrawList
{
    public const int KindCount = 5;

    private readonly Matrix4x4[][] _instances = new Matrix4x4[KindCount][];
    private readonly int[] _counts = new int[KindCount];

    public DrawList()
    {
        for (int i = 0; i < KindCount; i++) _instances[i] = new Matrix4x4[64];
    }

    /// <summary>The placements of one shared shape this frame.</summary>
    public sealed class ShapeBatch(ShapeMesh shape)
    {
        public readonly ShapeMesh Shape = shape;
        public Matrix4x4[] Instances = new Matrix4x4[16];
        public int Count;
    }

    private readonly Dictionary<ShapeMesh, ShapeBatch> _shapeBatches = new(ReferenceEqualityComparer.Instance);
    private readonly List<ShapeBatch> _shapes = new();

    /// <summary>The shapes drawn this frame, each with at least one placement.</summary>
    public IReadOnlyList<ShapeBatch> Shapes => _shapes;

    public void Clear()
    {
        Array.Clear(_counts);
        foreach (var b in _shapes) b.Count = 0;
        _shapes.Clear();
    }

    public int Count(MeshKind kind) => _counts[(int)kind];

    public Matrix4x4[] Instances(MeshKind kind) => _instances[(int)kind];

    public int Total
    {
        get
        {
            int n = _counts.Sum();
            foreach (var b in _shapes) n += b.Count;
            return n;
        }
    }

    /// <summary>Adds a placement of a shared shape; <paramref name="world"/> as for the built-in kinds.</summary>
    public void Add(ShapeMesh shape, in Matrix4x4 world, Color color)
    {
        if (!_shapeBatches.TryGetValue(shape, out var batch)) _shapeBatches[shape] = batch = new ShapeBatch(shape);
        if (batch.Count == 0) _shapes.Add(batch);
        if (batch.Count == batch.Instances.Length) Array.Resize(ref batch.Instances, batch.Instances.Length * 2);
        batch.Instances[batch.Count++] = Pack(world, color);
    }

    /// <summary>Adds a placement of a shared shape already packed (as a batch's instances hold them).</summary>
    public void AddPacked(ShapeMesh shape, in Matrix4x4 packed)
    {
        if (!_shapeBatches.TryGetValue(shape, out var batch)) _shapeBatches[shape] = batch = new ShapeBatch(shape);
        if (batch.Count == 0) _shapes.Add(batch);
        if (batch.Count == batch.Instances.Length) Array.Resize(ref batch.Instances, batch.Instances.Length * 2);
        batch.Instances[batch.Count++] = packed;
    }

    /// <summary>Adds an instance; <paramref name="world"/> is a row-vector world matrix (v * M).</summary>
    public void Add(MeshKind kind, in Matrix4x4 world, Color color)
    {
        int k = (int)kind;
        if (k >= KindCount) return;
        ref var list = ref _instances[k];
        if (_counts[k] == list.Length) Array.Resize(ref list, list.Length * 2);
        list[_counts[k]++] = Pack(world, color);
    }

    /// <summary>Added to a colour's red, marks an instance drawn in its own colour, unlit (see the instanced shader).</summary>
    public const float GlowMark = 8f;

    /// <summary>Adds an instance that glows: drawn in its colour whatever the light, fading only into the fog.</summary>
    public void AddGlowing(MeshKind kind, in Matrix4x4 world, Color color) =>
        Add(kind, world, color with { R = Math.Clamp(color.R, 0f, 1f) + GlowMark });

    /// <summary>Adds an instance already packed (as <see cref="Instances"/> holds them).</summary>
    public void AddPacked(MeshKind kind, in Matrix4x4 packed)
    {
        int k = (int)kind;
        ref var list = ref _instances[k];
        if (_counts[k] == list.Length) Array.Resize(ref list, list.Length * 2);
        list[_counts[k]++] = packed;
    }

    /// <summary>Where a packed instance stands and the radius of the sphere round its unit shape.</summary>
    public static (Vector3 Centre, float Radius) Sphere(in Matrix4x4 p) =>
        (new Vector3(p.M14, p.M24, p.M34),
         0.5f * MathF.Sqrt(p.M11 * p.M11 + p.M21 * p.M21 + p.M31 * p.M31 + p.M12 * p.M12 + p.M22 * p.M22 + p.M32 * p.M32 + p.M13 * p.M13 + p.M23 * p.M23 + p.M33 * p.M33));

    public static Matrix4x4 Pack(Matrix4x4 world, Color color)
    {
        world.M14 = color.R;
        world.M24 = color.G;
        world.M34 = color.B;
        world.M44 = 1f;
        return Matrix4x4.Transpose(world);
    }
}
