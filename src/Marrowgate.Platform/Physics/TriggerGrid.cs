using Jitter2.LinearMath;

namespace Marrowgate.Platform.Physics;

/// <summary>
/// Static trigger volumes filed by the cells of a uniform ground-plane grid (X and Z) their bounds
/// cover, so each moving shape finds the volumes near it with a few lookups; heights are compared
/// on the bounds. Volumes covering very many cells are kept
/// in a short list that every shape checks.
/// </summary>
internal sealed class TriggerGrid
{
    internal readonly record struct CellRange(int X0, int Y0, int Z0, int X1, int Y1, int Z1, bool Large)
    {
        public long Count => (long)(X1 - X0 + 1) * (Y1 - Y0 + 1) * (Z1 - Z0 + 1);
    }

    private const float CellSize = 4f;
    private const int MaxCells = 512;

    private const int BucketMask = 4095;

    // Cells hash into a fixed table; volumes of other cells sharing a bucket fail the bounds check.
    private readonly List<Collider>?[] _buckets = new List<Collider>?[BucketMask + 1];
    private readonly List<Collider> _large = new();
    private readonly List<Collider> _all = new();

    public List<Collider> All => _all;
    public List<Collider> Large => _large;

    private static int Cell(float v) => (int)MathF.Floor(v * (1f / CellSize));

    public static CellRange RangeOf(in JBoundingBox box)
    {
        var r = new CellRange(Cell(box.Min.X), 0, Cell(box.Min.Z), Cell(box.Max.X), 0, Cell(box.Max.Z), false);
        return r.Count > MaxCells || r.Count <= 0 ? r with { Large = true } : r;
    }

    private static int Bucket(int x, int z) => ((x * 73856093) ^ (z * 19349663)) & BucketMask;

    public void Add(Collider t)
    {
        var r = RangeOf(t.TriggerBounds);
        t.GridCells = r;
        _all.Add(t);
        if (r.Large) { _large.Add(t); return; }
        for (int x = r.X0; x <= r.X1; x++)
            for (int z = r.Z0; z <= r.Z1; z++)
            {
                var list = _buckets[Bucket(x, z)] ??= new List<Collider>(2);
                if (list.Count == 0 || list[^1] != t) list.Add(t);
            }
    }

    public void Remove(Collider t)
    {
        _all.Remove(t);
        var r = t.GridCells;
        if (r.Large) { _large.Remove(t); return; }
        for (int x = r.X0; x <= r.X1; x++)
            for (int z = r.Z0; z <= r.Z1; z++)
                _buckets[Bucket(x, z)]?.RemoveAll(c => c == t);
    }

    /// <summary>Volumes filed in one cell (and maybe a few of other cells), or null.</summary>
    public List<Collider>? At(int x, int z) => _buckets[Bucket(x, z)];
}
