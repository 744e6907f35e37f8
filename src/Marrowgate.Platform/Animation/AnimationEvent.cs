namespace Marrowgate.Platform.Animation;

/// <summary>
/// A call made by a clip when playback passes a point of it: the operation of that name on
/// the behaviours of the animator's object, with no argument or one int, float or string.
/// </summary>
public sealed class AnimationEvent
{
    private AnimationEvent(float time, bool inSeconds, string operation, object? argument)
    {
        ArgumentException.ThrowIfNullOrEmpty(operation);
        if (time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "event times start at 0");
        Time = time;
        InSeconds = inSeconds;
        Operation = operation;
        Argument = argument;
    }

    /// <summary>Point of the clip, normalised (0 start, 1 end) or in seconds (see <see cref="InSeconds"/>).</summary>
    public float Time { get; }
    public bool InSeconds { get; }
    public string Operation { get; }

    /// <summary>Null, or a boxed int, float or string.</summary>
    public object? Argument { get; }

    public static AnimationEvent AtNormalized(float time, string operation) => new(time, false, operation, null);
    public static AnimationEvent AtNormalized(float time, string operation, int argument) => new(time, false, operation, argument);
    public static AnimationEvent AtNormalized(float time, string operation, float argument) => new(time, false, operation, argument);
    public static AnimationEvent AtNormalized(float time, string operation, string argument) => new(time, false, operation, argument);

    public static AnimationEvent AtSeconds(float seconds, string operation) => new(seconds, true, operation, null);
    public static AnimationEvent AtSeconds(float seconds, string operation, int argument) => new(seconds, true, operation, argument);
    public static AnimationEvent AtSeconds(float seconds, string operation, float argument) => new(seconds, true, operation, argument);
    public static AnimationEvent AtSeconds(float seconds, string operation, string argument) => new(seconds, true, operation, argument);

    /// <summary>The event's point as a fraction of a clip of <paramref name="length"/> seconds.</summary>
    internal float NormalizedIn(float length) => InSeconds ? Time / length : Time;

    public override string ToString() => $"{Operation}@{Time}{(InSeconds ? "s" : "")}";
}
