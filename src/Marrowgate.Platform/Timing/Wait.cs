namespace Marrowgate.Platform.Timing;

/// <summary>
/// What a timed sequence yields to pause. Yielding null waits one frame.
/// </summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new FrameWait();
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Waits this many seconds of game time; a time scale of 0 holds it.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Waits until the condition holds, tested once a frame.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>Called once when the sequence starts waiting on this.</summary>
    internal virtual void Begin(GameClock clock) { }

    /// <summary>Tested once per frame in the sequence pass.</summary>
    internal abstract bool IsOver(GameClock clock);

    internal virtual bool AtEndOfFrame => false;

    private sealed class FrameWait : Wait
    {
        internal override bool IsOver(GameClock clock) => true;
    }

    private sealed class EndOfFrameWait : Wait
    {
        internal override bool IsOver(GameClock clock) => true;
        internal override bool AtEndOfFrame => true;
    }

    private sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override bool IsOver(GameClock clock) => condition();
    }

    private sealed class SecondsWait(float seconds) : Wait
    {
        private double _until;
        internal override void Begin(GameClock clock) => _until = clock.Now + seconds;
        internal override bool IsOver(GameClock clock) => clock.Now + 1e-7 >= _until;
    }
}

/// <summary>Base for things a sequence can wait on that finish by themselves (a scene load, another sequence).</summary>
public abstract class Awaitable : Wait
{
    public abstract bool IsDone { get; }
    internal override bool IsOver(GameClock clock) => IsDone;
}
