using System.Numerics;

namespace Marrowgate.Platform.Animation;

/// <summary>
/// One state of an animation set: a clip of some length that loops or holds its last pose,
/// the motion it gives its character (root motion, in the character's own space), the events
/// of its clip and the state behaviours told when it is entered and left.
/// </summary>
public sealed class AnimationState
{
    private readonly List<AnimationEvent> _events = new();
    private readonly List<StateBehaviour> _behaviours = new();
    private float _length = 1f;

    internal AnimationState(AnimationSet set, string name)
    {
        Set = set;
        Name = name;
    }

    public AnimationSet Set { get; }
    public string Name { get; }
    public string Tag { get; set; } = "";

    /// <summary>Clip length in seconds at playback speed 1.</summary>
    public float Length
    {
        get => _length;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "a clip lasts more than 0 s");
            _length = value;
        }
    }

    public bool Loop { get; set; } = true;

    /// <summary>Root motion in units per second, in the character's space (+Z its forward).</summary>
    public Vector3 RootVelocity { get; set; }

    /// <summary>Forward part of <see cref="RootVelocity"/>: a walk's speed.</summary>
    public float RootSpeed
    {
        get => RootVelocity.Z;
        set => RootVelocity = RootVelocity with { Z = value };
    }

    /// <summary>Root turn in degrees per second about the up axis (positive turns toward right).</summary>
    public float RootTurnSpeed { get; set; }

    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Transitions leaving this state, in the order added.</summary>
    internal List<AnimationTransition> Outgoing { get; } = new();
    public IReadOnlyList<StateBehaviour> Behaviours => _behaviours;

    public AnimationState AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        _events.Add(e);
        return this;
    }

    public AnimationState AddBehaviour(StateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        _behaviours.Add(behaviour);
        return this;
    }

    public override string ToString() => $"{Set.Name}.{Name}";
}
