/*
 * Holds the definition of an animation state machine, filled through the Add methods and then read
 * by name or in order. Declare parameters before putting conditions on transitions, because
 * AnimationTransition.When looks them up here and throws for an undeclared name. Each state is
 * created by and tied to one set, and transitions and the default state are checked against that
 * tie. Transitions with a source are stored on that state, while those from any state are kept in
 * this class.
 */
namespace Marrowgate.Platform.Animation;

/// <summary>
/// A shared animation asset built in code: the parameters, the states of layer 0, the
/// transitions between them and the default state. Animators swap whole sets
/// (on foot, with a gun, swimming); an animator using one never changes it.
/// </summary>
public sealed class AnimationSet
{
    private readonly List<AnimationParameter> _parameters = new();
    /// <summary>
    /// Holds the same objects as the list, for lookup by name; AddParameter fills both, and the
    /// list keeps declaration order.
    /// </summary>
    private readonly Dictionary<string, AnimationParameter> _parametersByName = new(StringComparer.Ordinal);
    private readonly List<AnimationState> _states = new();
    private readonly List<AnimationTransition> _anyStateTransitions = new();
    private AnimationState? _defaultState;

    public AnimationSet(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimationParameter> Parameters => _parameters;
    public IReadOnlyList<AnimationState> States => _states;

    /// <summary>The state an animator enters with this set; the first state added unless set.</summary>
    public AnimationState? DefaultState
    {
        get => _defaultState;
        set
        {
            // Null is accepted and clears the default, after which the next AddState call fills it
            // again.
            if (value is not null && value.Set != this) throw new ArgumentException($"state '{value}' belongs to another set");
            _defaultState = value;
        }
    }

    // ---- Parameters ----------------------------------------------------------------------

    public AnimationSet AddParameter(string name, AnimationParameterKind kind, float defaultValue = 0f)
    {
        // The checks run before either collection changes, so a rejected name leaves the set as it
        // was.
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parametersByName.ContainsKey(name)) throw new ArgumentException($"animation set '{Name}' already declares '{name}'", nameof(name));
        var p = new AnimationParameter(name, kind, defaultValue);
        _parameters.Add(p);
        _parametersByName.Add(name, p);
        return this;
    }

    /// <summary>
    /// Starting values of all kinds are stored as float: true becomes 1 and false 0.
    /// </summary>
    public AnimationSet AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimationParameterKind.Bool, defaultValue ? 1f : 0f);
    public AnimationSet AddInteger(string name, int defaultValue = 0) => AddParameter(name, AnimationParameterKind.Integer, defaultValue);
    public AnimationSet AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimationParameterKind.Float, defaultValue);
    public AnimationSet AddTrigger(string name) => AddParameter(name, AnimationParameterKind.Trigger);

    /// <summary>
    /// Gives null for an undeclared name; matching is case-sensitive.
    /// </summary>
    public AnimationParameter? FindParameter(string name) => _parametersByName.GetValueOrDefault(name);

    // ---- States and transitions ------------------------------------------------------------

    public AnimationState AddState(string name, float length = 1f, bool loop = true, string tag = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) is not null) throw new ArgumentException($"animation set '{Name}' already has a state '{name}'", nameof(name));
        // The Length setter throws unless the length is above 0, and does so before the state
        // joins the list.
        var s = new AnimationState(this, name) { Length = length, Loop = loop, Tag = tag };
        _states.Add(s);
        _defaultState ??= s;
        return s;
    }

    public AnimationState? FindState(string name)
    {
        // A linear scan, also run by AddState to keep names unique within the set.
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    public AnimationTransition AddTransition(AnimationState from, AnimationState to)
    {
        ArgumentNullException.ThrowIfNull(from);
        Check(from);
        Check(to);
        var t = new AnimationTransition(this, from, to);
        // Order of addition is kept in the source state's own list.
        from.Outgoing.Add(t);
        return t;
    }

    public AnimationTransition AddTransitionFromAny(AnimationState to)
    {
        Check(to);
        // The null source is what marks a transition as leaving from any state.
        var t = new AnimationTransition(this, null, to);
        _anyStateTransitions.Add(t);
        return t;
    }

    /// <summary>Checked before the current state's own transitions, in the order added.</summary>
    internal List<AnimationTransition> AnyStateTransitions => _anyStateTransitions;

    private void Check(AnimationState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // Compares references, so a state from another set with the same name is still refused.
        if (state.Set != this) throw new ArgumentException($"state '{state}' belongs to another set");
    }

    public override string ToString() => Name;
}
