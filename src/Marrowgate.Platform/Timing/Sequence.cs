using System.Collections;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Timing;

/// <summary>
/// A running timed sequence: a routine owned by a behaviour that pauses on what it yields
/// (<see cref="Wait"/>, null for one frame, or another routine to run to its end).
/// Yield it from another sequence to wait for it.
/// </summary>
public sealed class Sequence : Awaitable
{
    internal readonly Behaviour Owner;
    internal readonly IEnumerator Routine;
    internal Wait? Waiting;
    internal int LastStepFrame = -1;
    internal bool LastStepAtEndOfFrame;

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public bool IsRunning { get; internal set; } = true;

    public override bool IsDone => !IsRunning;

    /// <summary>Stops the sequence where it is; it never resumes.</summary>
    public void Stop() => IsRunning = false;
}

/// <summary>Resumes every running sequence; part of the engine.</summary>
public sealed class SequenceRunner
{
    private readonly Engine _engine;
    private readonly List<Sequence> _running = new();

    internal SequenceRunner(Engine engine) => _engine = engine;

    public int Count => _running.Count(s => s.IsRunning);

    internal Sequence Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var s = new Sequence(owner, routine);
        if (owner.IsDestroyed)
        {
            s.IsRunning = false;
            return s;
        }
        _running.Add(s);
        Step(s, atEndOfFrame: false);
        return s;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var s in _running)
            if (s.Owner == owner) s.IsRunning = false;
    }

    /// <summary>The pass after the frame updates: resumes sequences whose time or frame wait is over.</summary>
    internal void ResumeFrameWaits() => Resume(endOfFrame: false);

    /// <summary>The last pass of the frame: resumes sequences waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrameWaits() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        int frame = _engine.Clock.FrameCount;
        // Index loop: sequences started during the pass join the list and wait their turn.
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (!s.IsRunning) continue;
            // One step per pass: a wait begun in this frame's update pass ends in the next one,
            // while a wait for the end of the frame begun earlier in this frame ends now.
            if (s.LastStepFrame == frame && (!endOfFrame || s.LastStepAtEndOfFrame)) continue;
            var w = s.Waiting;
            if (w is not null && w.AtEndOfFrame != endOfFrame) continue;
            if (w is null && endOfFrame) continue;
            if (w is not null && !w.IsOver(_engine.Clock)) continue;
            Step(s, endOfFrame);
        }
        _running.RemoveAll(static s => !s.IsRunning);
    }

    private void Step(Sequence s, bool atEndOfFrame)
    {
        s.LastStepFrame = _engine.Clock.FrameCount;
        s.LastStepAtEndOfFrame = atEndOfFrame;
        s.Waiting = null;
        bool more;
        try
        {
            more = s.IsRunning && s.Routine.MoveNext();
        }
        catch (Exception e)
        {
            _engine.ReportException(s.Owner, "sequence", e);
            more = false;
        }
        if (!more || !s.IsRunning)
        {
            s.IsRunning = false;
            return;
        }
        switch (s.Routine.Current)
        {
            case null:
                s.Waiting = Wait.NextFrame;
                break;
            case Wait w:
                w.Begin(_engine.Clock);
                s.Waiting = w;
                break;
            case IEnumerator nested:
                s.Waiting = Start(s.Owner, nested);
                break;
            default:
                _engine.Log.Warning($"{s.Owner}: sequence yielded {s.Routine.Current.GetType().Name}, treated as one frame");
                s.Waiting = Wait.NextFrame;
                break;
        }
    }
}
