namespace Marrowgate.Platform.Timing;

/// <summary>
/// All game time comes from here. The host (or a test) hands the engine each frame's
/// real duration; the clock scales it, caps it and splits it into fixed physics steps.
/// </summary>
public sealed class GameClock
{
    /// <summary>Length of one physics step, in seconds of scaled time.</summary>
    public float FixedDelta { get; set; } = 0.02f;

    /// <summary>Longest frame the simulation accepts; a stall beyond this is dropped.</summary>
    public float MaximumDelta { get; set; } = 1f / 3f;

    private float _timeScale = 1f;

    /// <summary>Multiplier from real to game time; 0 pauses game time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    /// <summary>Scaled duration of this frame; inside a physics step, the fixed step.</summary>
    public float Delta => InFixedStep ? FixedDelta : FrameDelta;

    /// <summary>Scaled duration of this frame, whatever phase is running.</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Real duration of this frame (capped), unaffected by the time scale.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Seconds of game (scaled) time since the engine started.</summary>
    public double Now { get; private set; }

    /// <summary>Seconds of real time since the engine started.</summary>
    public double UnscaledNow { get; private set; }

    /// <summary>Frames completed so far; the first frame is number 1 while it runs.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True while the engine runs physics steps and their callbacks.</summary>
    public bool InFixedStep { get; internal set; }

    private float _fixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        UnscaledDelta = Math.Min(realDelta, MaximumDelta);
        FrameDelta = UnscaledDelta * _timeScale;
        UnscaledNow += UnscaledDelta;
        Now += FrameDelta;
        FrameCount++;
        _fixedAccumulator += FrameDelta;
    }

    /// <summary>Takes one fixed step out of the accumulated time, if a whole one is there.</summary>
    internal bool TryTakeFixedStep()
    {
        // A little slack so 0.02 + 0.02 + ... does not lose a step to rounding.
        if (_fixedAccumulator + 1e-5f < FixedDelta) return false;
        _fixedAccumulator -= FixedDelta;
        if (_fixedAccumulator < 0f) _fixedAccumulator = 0f;
        return true;
    }
}
