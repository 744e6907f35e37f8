using System.Runtime.InteropServices;

namespace Marrowgate.Platform.Physics;

/// <summary>
/// Overlapping (trigger, other) shape pairs, stamped with the last step the solver saw them
/// overlap; comparing stamps at the end of a step gives enters, stays and exits. Pairs are keyed by
/// collider ids, so rebuilding a shape (a resize, a teleport) does not end an overlap that goes on.
/// </summary>
internal sealed class TriggerTracker
{
    internal readonly record struct Pair(Collider A, Collider B);

    // Kept inline in the table: no object per pair. A pair first touched before the current step
    // has had its enter.
    private struct State
    {
        public Pair Pair;
        public int Touched;
        public int First;
    }

    private readonly Dictionary<long, State> _pairs = new();
    private int _step = 1;

    public readonly List<Pair> Entered = new();
    public readonly List<Pair> Stayed = new();
    public readonly List<Pair> Exited = new();

    public int Count => _pairs.Count;

    private static long Key(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;

    /// <summary>Called by the solver's pair filter while it steps.</summary>
    public void Touch(Collider a, Collider b)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, Key(a, b), out bool known);
        if (!known)
        {
            state.Pair = new Pair(a, b);
            state.First = _step;
        }
        state.Touched = _step;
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
        foreach (var (key, state) in _pairs)
        {
            var pair = state.Pair;
            bool entered = state.First != _step;
            if (state.Touched != _step && !(stillValid(pair) && !isTested(pair.A) && !isTested(pair.B)))
            {
                if (entered) Exited.Add(pair);
                _pairs.Remove(key);
            }
            else if (!entered)
            {
                Entered.Add(pair);
            }
            else
            {
                Stayed.Add(pair);
            }
        }
        _step++;
    }

    /// <summary>Partners of a collider in the current overlaps.</summary>
    public void PartnersOf(Collider c, List<Collider> into)
    {
        foreach (var state in _pairs.Values)
        {
            if (state.Pair.A == c) into.Add(state.Pair.B);
            else if (state.Pair.B == c) into.Add(state.Pair.A);
        }
    }

    public void Clear() => _pairs.Clear();
}
