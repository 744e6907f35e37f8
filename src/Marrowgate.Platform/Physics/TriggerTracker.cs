namespace Marrowgate.Platform.Physics;

/// <summary>
/// Overlapping (trigger, other) shape pairs of the last step and of this one; the difference
/// gives enters and exits. Pairs are keyed by collider ids, so rebuilding a shape (a resize, a
/// teleport) does not end an overlap that goes on.
/// </summary>
internal sealed class TriggerTracker
{
    internal readonly record struct Pair(Collider A, Collider B);

    private Dictionary<long, Pair> _current = new();
    private Dictionary<long, Pair> _next = new();

    public readonly List<Pair> Entered = new();
    public readonly List<Pair> Stayed = new();
    public readonly List<Pair> Exited = new();

    public int Count => _current.Count;

    private static long Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>Called by the solver's pair filter while it steps.</summary>
    public void Touch(Collider a, Collider b)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        _next.TryAdd(Key(a, b), new Pair(a, b));
    }

    /// <summary>
    /// Ends a step. A pair the solver did not test this step is kept when neither side moves
    /// (each is static or asleep), since the solver skips such pairs; otherwise it has ended.
    /// </summary>
    public void EndStep(Func<Pair, bool> stillValid, Func<Collider, bool> isTested)
    {
        Entered.Clear();
        Stayed.Clear();
        Exited.Clear();
        foreach (var (key, pair) in _current)
        {
            if (_next.ContainsKey(key))
            {
                Stayed.Add(pair);
            }
            else if (stillValid(pair) && !isTested(pair.A) && !isTested(pair.B))
            {
                _next.Add(key, pair);
                Stayed.Add(pair);
            }
            else
            {
                Exited.Add(pair);
            }
        }
        foreach (var (key, pair) in _next)
            if (!_current.ContainsKey(key)) Entered.Add(pair);
        (_current, _next) = (_next, _current);
        _next.Clear();
    }

    /// <summary>Partners of a collider in the current overlaps.</summary>
    public void PartnersOf(Collider c, List<Collider> into)
    {
        foreach (var pair in _current.Values)
        {
            if (pair.A == c) into.Add(pair.B);
            else if (pair.B == c) into.Add(pair.A);
        }
    }

    public void Clear()
    {
        _current.Clear();
        _next.Clear();
    }
}
