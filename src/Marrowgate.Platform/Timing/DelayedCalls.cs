/*
 * Keeps a list of timed calls, each due at a moment on the engine's game clock, and runs those
 * whose moment has come when RunDue is called. Scheduling by name finds the method through
 * reflection and wraps it in an action, while engine timers pass their own action and have no
 * owner. Cancelling only marks an entry; RunDue later drops marked entries and moves due ones into
 * a batch before running them.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Timing;

/// <summary>Named operations of a behaviour run once after some seconds of game time.</summary>
public sealed class DelayedCalls
{
    /// <summary>
    /// A failed lookup is cached as null too, so reflection searches once per type and name, though
    /// the warning is logged on each attempt.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    private readonly Engine _engine;
    private readonly List<Entry> _pending = new();
    private long _order;

    private sealed class Entry(Behaviour? owner, string name, double due, long order, Action run)
    {
        public readonly Behaviour? Owner = owner;
        public readonly string Name = name;
        public readonly double Due = due;
        public readonly long Order = order;
        public readonly Action Run = run;
        public bool Cancelled;
        public bool Taken;
    }

    // The calls being run this pass: still cancellable by the ones run before them.
    private readonly List<Entry> _batch = new();

    internal DelayedCalls(Engine engine) => _engine = engine;

    public int Count => _pending.Count(e => !e.Cancelled);

    internal void Schedule(Behaviour owner, string operation, float seconds)
    {
        if (owner.IsDestroyed) return;
        // Type.EmptyTypes matches only an overload without parameters.
        var method = MethodCache.GetOrAdd((owner.GetType(), operation), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method is null)
        {
            _engine.Log.Warning($"{owner}: no operation '{operation}' to call later");
            return;
        }
        Add(owner, operation, seconds, () => method.Invoke(owner, null));
    }

    /// <summary>An engine-side timer (delayed destroys), not tied to a behaviour.</summary>
    internal void ScheduleInternal(string name, float seconds, Action run) => Add(null, name, seconds, run);

    private void Add(Behaviour? owner, string name, float seconds, Action run)
    {
        // A negative delay counts as 0. A call added while a batch runs waits for the next RunDue,
        // even with no delay.
        double due = _engine.Clock.Now + Math.Max(0f, seconds);
        _pending.Add(new Entry(owner, name, due, _order++, run));
    }

    internal void Cancel(Behaviour owner, string operation)
    {
        foreach (var e in _pending)
            if (e.Owner == owner && e.Name == operation) e.Cancelled = true;
        foreach (var e in _batch)
            if (e.Owner == owner && e.Name == operation) e.Cancelled = true;
    }

    internal void CancelAll(Behaviour owner)
    {
        foreach (var e in _pending)
            if (e.Owner == owner) e.Cancelled = true;
        foreach (var e in _batch)
            if (e.Owner == owner) e.Cancelled = true;
    }

    /// <summary>
    /// Ignores the batch, so an operation asking about itself while it runs gets false unless it
    /// was scheduled again.
    /// </summary>
    internal bool IsPending(Behaviour owner, string operation)
    {
        foreach (var e in _pending)
            if (!e.Cancelled && e.Owner == owner && e.Name == operation) return true;
        return false;
    }

    /// <summary>Runs every call that is due, earliest first (ties in the order they were scheduled).</summary>
    internal void RunDue()
    {
        if (_pending.Count == 0) return;
        // The slack absorbs rounding in the summed clock: a call due at 2.0 runs at 1.99999995
        // instead of a frame late.
        double now = _engine.Clock.Now + 1e-7;
        bool any = false;
        foreach (var e in _pending)
            if (e.Cancelled || e.Due <= now) { any = true; break; }
        if (!any) return;

        foreach (var e in _pending)
            if (!e.Cancelled && e.Due <= now) { e.Taken = true; _batch.Add(e); }
        _pending.RemoveAll(static e => e.Cancelled || e.Taken);
        // List.Sort is not stable, so equal due times need Order to keep scheduling order.
        _batch.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        try
        {
            // Index loop: a call may schedule or cancel others while we run.
            for (int i = 0; i < _batch.Count; i++)
            {
                var e = _batch[i];
                // Checked again here because an earlier call in this batch may have cancelled this
                // one or destroyed its owner.
                if (e.Cancelled || e.Owner is { IsDestroyed: true }) continue;
                // Reflection wraps what the method throws, so the inner exception is reported, and
                // the loop goes on to the next call.
                try { e.Run(); }
                catch (TargetInvocationException tie) when (tie.InnerException is not null) { Report(e, tie.InnerException); }
                catch (Exception ex) { Report(e, ex); }
            }
        }
        finally
        {
            _batch.Clear();
        }
    }

    private void Report(Entry e, Exception ex)
    {
        if (e.Owner is not null) _engine.ReportException(e.Owner, e.Name, ex);
        else _engine.Log.Error($"timer '{e.Name}' failed", ex);
    }
}
