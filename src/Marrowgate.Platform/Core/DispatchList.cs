namespace Marrowgate.Platform.Core;

[Flags]
internal enum BehaviourHooks : byte
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Gui = 8,
    Ik = 16,
    /// <summary>Any of the trigger hooks (enter, stay, exit).</summary>
    Trigger = 32,
}

/// <summary>
/// The behaviours that receive one per-frame hook, in the order they were enabled.
/// Removal leaves a hole that is closed up after the pass, so a pass in progress
/// never skips or repeats anyone.
/// </summary>
internal sealed class DispatchList
{
    private Behaviour?[] _items = new Behaviour?[256];
    private int _count;
    private int _holes;
    private readonly SlotAccessor _slot;

    internal delegate ref int SlotAccessor(Behaviour b);

    public DispatchList(SlotAccessor slot) => _slot = slot;

    public int Count => _count - _holes;

    /// <summary>Slots in use, holes included; iterate 0..Length and skip nulls.</summary>
    public int Length => _count;

    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour b)
    {
        ref int slot = ref _slot(b);
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref _slot(b);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    /// <summary>Closes the holes; call only between passes.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            _items[w] = b;
            _slot(b) = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
