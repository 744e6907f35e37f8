namespace Marrowgate.Platform.Animation;

public enum ConditionMode { True, False, Equals, NotEquals, Greater, Less, Trigger }

/// <summary>One test on a parameter; a transition needs all of its conditions.</summary>
public readonly record struct TransitionCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A move from one state (or from any state) to another, taken when all conditions hold and,
/// if it has an exit time, once the source state's normalised time has reached it.
/// Taking it consumes the triggers it tests. The state switches at once; the pose the animator
/// reports fades from the old state into the new one over <see cref="Duration"/>.
/// </summary>
public sealed class AnimationTransition
{
    private readonly List<TransitionCondition> _conditions = new();

    internal AnimationTransition(AnimationSet set, AnimationState? from, AnimationState to)
    {
        Set = set;
        From = from;
        To = to;
    }

    public AnimationSet Set { get; }

    /// <summary>The source state; null for a transition from any state.</summary>
    public AnimationState? From { get; }
    public AnimationState To { get; }

    /// <summary>Normalised time of the source state from which the transition may be taken (loops count up past 1).</summary>
    public float? ExitTime { get; private set; }

    /// <summary>For transitions from any state: may it re-enter the state it leads to? Off, so a held bool does not restart it every frame.</summary>
    public bool CanTransitionToSelf { get; set; }

    public IReadOnlyList<TransitionCondition> Conditions => _conditions;

    /// <summary>Seconds of state time over which the old pose fades into the new one; 0 cuts.</summary>
    public float Duration { get; private set; } = DefaultDuration;

    /// <summary>Long enough that a stride does not snap, short enough that a punch still lands at once.</summary>
    public const float DefaultDuration = 0.2f;

    public AnimationTransition FadeOver(float seconds)
    {
        if (!(seconds >= 0f) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        Duration = seconds;
        return this;
    }

    public AnimationTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        var p = Set.FindParameter(parameter)
            ?? throw new ArgumentException($"animation set '{Set.Name}' declares no parameter '{parameter}'", nameof(parameter));
        bool fits = mode switch
        {
            ConditionMode.True or ConditionMode.False => p.Kind == AnimationParameterKind.Bool,
            ConditionMode.Trigger => p.Kind == AnimationParameterKind.Trigger,
            ConditionMode.Equals or ConditionMode.NotEquals => p.Kind == AnimationParameterKind.Integer,
            _ => p.Kind is AnimationParameterKind.Integer or AnimationParameterKind.Float,
        };
        if (!fits) throw new ArgumentException($"condition {mode} does not apply to {p.Kind} parameter '{parameter}'", nameof(mode));
        _conditions.Add(new TransitionCondition(parameter, mode, threshold));
        return this;
    }

    public AnimationTransition WhenBool(string parameter, bool value) => When(parameter, value ? ConditionMode.True : ConditionMode.False);

    public AnimationTransition WhenTrigger(string parameter) => When(parameter, ConditionMode.Trigger);

    public AnimationTransition WhenInteger(string parameter, ConditionMode mode, int value) => When(parameter, mode, value);

    public AnimationTransition WhenFloat(string parameter, ConditionMode mode, float value) => When(parameter, mode, value);

    public AnimationTransition AfterExitTime(float normalizedTime)
    {
        if (normalizedTime < 0f) throw new ArgumentOutOfRangeException(nameof(normalizedTime));
        ExitTime = normalizedTime;
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "(any)"} -> {To.Name}";
}
