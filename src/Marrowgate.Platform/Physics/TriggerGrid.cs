using Jitter2.LinearMath;

namespace Marrowgate.Platform.Physics;

/// <summary>
/// Static trigger volumes filed by the cells of a uniform ground-plane grid (X and Z) their bounds
/// cover, so each moving shape finds the volumes near it with a few lookups; heights are compared
/// on the bounds. Volumes covering very many cells are kept in a short list that every shape checks.
/// Volumes change rarely and are looked up every step, so the cells are packed into one array
/// (rebuilt after a change) that stays in cache next to the solver's data.
/// </summary>
internal sealed class TriggerGrid
{
    internal readonly record struct CellRange(int X0, int Y0, int Z0, int X1, int Y1, int Z1, bool Large)
    {
        public long Count => (long)(X1 - X0 + 1) * (Y1 - Y0 + 1) * (Z1 - Z0 + 1);
    }

    /// <summary>A volume as filed in a cell: bounds and layer inline, so most misses touch nothing else.</summary>
    internal struct Entry
    {
        public JBoundingBox Bounds;
        public int Layer;
        public int Slot;
    }

    /// <summary>What the overlap test needs of a volume, by slot.</summary>
    internal struct Volume
    {
        public Collider Collider;
        public bool IsBox;
        public BoxOverlap.OrientedBox Box;
    }

    private const float CellSize = 4f;
    private const int MaxCells = 512;

    private readonly List<Collider> _all = new();
    private readonly List<Collider> _large = new();
    private bool _dirty = true;

    // Packed cells: cells hash into _start (a power of two long); a bucket's entries are
    // _entries[_start[b] .. _start[b + 1]]. Volumes of other cells sharing a bucket fail the bounds check.
    private int[] _start = new int[2];
    private int _mask;
    private Entry[] _entries = [];
    private Volume[] _volumes = [];
    private int[] _largeSlots = [];
    private int[] _stamps = [];

    public List<Collider> All => _all;
    public List<Collider> Large => _large;

    // Cells are counted in doubles first: bounds far out (or not finite) would wrap the integer
    // cell numbers and make the loops over them endless. Those volumes go to the large list, whose
    // cost does not depend on where they are.
    private const double MaxCellNumber = 1 << 28;

    public static CellRange RangeOf(in JBoundingBox box)
    {
        double x0 = Math.Floor(box.Min.X / (double)CellSize), x1 = Math.Floor(box.Max.X / (double)CellSize);
        double z0 = Math.Floor(box.Min.Z / (double)CellSize), z1 = Math.Floor(box.Max.Z / (double)CellSize);
        bool inRange = Math.Abs(x0) < MaxCellNumber && Math.Abs(x1) < MaxCellNumber && Math.Abs(z0) < MaxCellNumber && Math.Abs(z1) < MaxCellNumber;
        if (!inRange || !(x1 >= x0) || !(z1 >= z0) || (x1 - x0 + 1) * (z1 - z0 + 1) > MaxCells)
            return new CellRange(0, 0, 0, 0, 0, 0, true);
        return new CellRange((int)x0, 0, (int)z0, (int)x1, 0, (int)z1, false);
    }

    private int BucketOf(int x, int z) => ((x * 73856093) ^ (z * 19349663)) & _mask;

    public void Add(Collider t)
    {
        t.GridCells = RangeOf(t.TriggerBounds);
        _all.Add(t);
        if (t.GridCells.Large) _large.Add(t);
        _dirty = true;
    }

    public void Remove(Collider t)
    {
        _all.Remove(t);
        if (t.GridCells.Large) _large.Remove(t);
        _dirty = true;
    }

    /// <summary>Packs the cells again if volumes came or went.</summary>
    public void Prepare()
    {
        if (!_dirty) return;
        _dirty = false;
        int n = _all.Count;
        _volumes = new Volume[n];
        _stamps = new int[n];
        int filed = 0, large = 0;
        for (int i = 0; i < n; i++)
        {
            var t = _all[i];
            _volumes[i] = new Volume { Collider = t, IsBox = t.TriggerIsBox, Box = t.TriggerBox };
            if (t.GridCells.Large) large++;
            else filed += (int)t.GridCells.Count;
        }
        int size = 64;
        while (size < filed * 2) size *= 2;
        _mask = size - 1;
        _largeSlots = new int[large];
        var counts = new int[size + 1];
        for (int i = 0, l = 0; i < n; i++)
        {
            var r = _all[i].GridCells;
            if (r.Large) { _largeSlots[l++] = i; continue; }
            for (int x = r.X0; x <= r.X1; x++)
                for (int z = r.Z0; z <= r.Z1; z++) counts[BucketOf(x, z) + 1]++;
        }
        for (int b = 0; b < size; b++) counts[b + 1] += counts[b];
        _start = (int[])counts.Clone();
        _entries = new Entry[filed];
        for (int i = 0; i < n; i++)
        {
            var t = _all[i];
            var r = t.GridCells;
            if (r.Large) continue;
            var entry = new Entry { Bounds = t.TriggerBounds, Layer = t.BuiltLayer, Slot = i };
            for (int x = r.X0; x <= r.X1; x++)
                for (int z = r.Z0; z <= r.Z1; z++)
                {
                    int b = BucketOf(x, z);
                    // A volume whose cells share a bucket is filed there once.
                    if (counts[b] > _start[b] && _entries[counts[b] - 1].Slot == i) continue;
                    _entries[counts[b]++] = entry;
                }
        }
        // Buckets with skipped repeats end early: close the gaps by packing again.
        int w = 0;
        for (int b = 0; b < size; b++)
        {
            int from = _start[b], to = counts[b];
            _start[b] = w;
            for (int k = from; k < to; k++) _entries[w++] = _entries[k];
        }
        _start[size] = w;
    }

    /// <summary>Volumes filed in one cell (and maybe a few of other cells).</summary>
    public ReadOnlySpan<Entry> At(int x, int z)
    {
        int b = BucketOf(x, z);
        return new ReadOnlySpan<Entry>(_entries, _start[b], _start[b + 1] - _start[b]);
    }

    public ReadOnlySpan<int> LargeSlots => _largeSlots;
    public int SlotCount => _volumes.Length;
    public ref Volume VolumeAt(int slot) => ref _volumes[slot];
    public ref int StampOf(int slot) => ref _stamps[slot];
}
