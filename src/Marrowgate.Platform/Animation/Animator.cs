using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Animation;

/// <summary>
/// The animation controller of a character or prop: plays the states of its animation set on
/// layer 0, driven by bool, integer, float and trigger parameters; moves its object by the
/// state's root motion when <see cref="ApplyRootMotion"/> is on; calls the clip events'
/// operations on the object's behaviours; and, with a <see cref="HumanoidRig"/>, poses bones
/// and runs the IK pass (see Animator.Ik.cs). A transition (or <see cref="CrossFade"/>) switches
/// the state at once but keeps the state it left playing for a short fade, so whoever draws the
/// pose can blend the two (<see cref="FadingFrom"/>, <see cref="FadeWeight"/>). A disabled animator does nothing; enabling it
/// again starts over from the default state, parameter values kept (while disabled it
/// reports no state).
/// </summary>
public sealed partial class Animator : Behaviour
{
    private AnimationSet? _set;
    private float _speed = 1f;

    /// <summary>Move the object by the current state's root motion (off until the game turns it on).</summary>
    public bool ApplyRootMotion;

    [NotCopied] private readonly ParameterTable _parameters = new();
    [NotCopied] private AnimationSet? _boundSet;
    [NotCopied] private AnimationState? _state;
    [NotCopied] private double _time; // seconds in the state; double so long idles keep their precision
    [NotCopied] private bool _justEntered;
    [NotCopied] private HashSet<string>? _warnedNames;

    // The state being faded out: it keeps its own clock so a stride carries on while it fades.
    [NotCopied] private AnimationState? _fadeFrom;
    [NotCopied] private double _fadeFromTime;
    [NotCopied] private float _fadeElapsed, _fadeDuration;

    /// <summary>Playback speed: 1 plays clips at their length, 0 holds them. Below 0 counts as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value > 0f ? value : 0f;
    }

    /// <summary>
    /// The animation set played. Swapping it keeps the values of the parameters the new set
    /// also declares (same name and kind) and enters the new set's default state.
    /// Assigning the set already in use changes nothing.
    /// </summary>
    public AnimationSet? Set
    {
        get => _set;
        set
        {
            if (ReferenceEquals(value, _set)) return;
            LeaveState();
            EndFade();
            _set = value;
            BindParameters();
            if (Runs) EnterDefaultState();
        }
    }

    /// <summary>What layer 0 is playing; <see cref="AnimatorStateInfo.None"/> without a set.</summary>
    public AnimatorStateInfo CurrentState => _state is { } s
        ? new AnimatorStateInfo(s.Name, s.Tag, (float)(_time / s.Length), s.Length, s.Loop)
        : AnimatorStateInfo.None;

    /// <summary>The state of a layer; there is one layer, 0.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer) => layer == 0
        ? CurrentState
        : throw new ArgumentOutOfRangeException(nameof(layer), layer, "animators have one layer, 0");

    /// <summary>
    /// The state the pose is fading out of, still advancing, while a fade runs; otherwise
    /// <see cref="AnimatorStateInfo.None"/>. Logic reads <see cref="CurrentState"/>; this is for drawing.
    /// </summary>
    public AnimatorStateInfo FadingFrom => _fadeFrom is { } f && _fadeElapsed < _fadeDuration
        ? new AnimatorStateInfo(f.Name, f.Tag, (float)(_fadeFromTime / f.Length), f.Length, f.Loop)
        : AnimatorStateInfo.None;

    /// <summary>How much of the drawn pose is the current state's: rising from 0 to 1 over a fade, 1 otherwise.</summary>
    public float FadeWeight => _fadeFrom is not null && _fadeDuration > 0f && _fadeElapsed < _fadeDuration
        ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f)
        : 1f;

    public bool IsInState(string name) => CurrentState.IsName(name);

    public bool HasTag(string tag) => CurrentState.IsTag(tag);

    /// <summary>Root motion of the last frame in world space, whether applied or not.</summary>
    [field: NotCopied] public Vector3 DeltaPosition { get; private set; }

    /// <summary>Root turn of the last frame, in world space.</summary>
    [field: NotCopied] public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Root motion velocity of the last frame (units per second of game time).</summary>
    [field: NotCopied] public Vector3 Velocity { get; private set; }

    // ---- Parameters ----------------------------------------------------------------------

    public void SetBool(string name, bool value) => Write(name, AnimationParameterKind.Bool, value ? 1f : 0f);
    public bool GetBool(string name) => Read(name, AnimationParameterKind.Bool) != 0f;

    public void SetInteger(string name, int value) => Write(name, AnimationParameterKind.Integer, value);
    public int GetInteger(string name) => (int)Read(name, AnimationParameterKind.Integer);

    public void SetFloat(string name, float value) => Write(name, AnimationParameterKind.Float, value);
    public float GetFloat(string name) => Read(name, AnimationParameterKind.Float);

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name) => Write(name, AnimationParameterKind.Trigger, 1f);
    public void ResetTrigger(string name) => Write(name, AnimationParameterKind.Trigger, 0f);

    /// <summary>Is the trigger set and not yet consumed?</summary>
    public bool IsTriggerSet(string name) => Read(name, AnimationParameterKind.Trigger) != 0f;

    public bool HasParameter(string name) => _set?.FindParameter(name) is not null;

    private void Write(string name, AnimationParameterKind kind, float value)
    {
        BindParameters();
        _parameters.Write(name, kind, value, Describe, Engine.Log);
    }

    private float Read(string name, AnimationParameterKind kind)
    {
        BindParameters();
        _parameters.TryRead(name, kind, Describe, Engine.Log, out var value);
        return value;
    }

    private void BindParameters()
    {
        if (ReferenceEquals(_boundSet, _set)) return;
        _parameters.Rebind(_set);
        _boundSet = _set;
    }

    private string Describe() => $"animator of '{SceneObjectOrNull?.Path ?? "(detached)"}'";

    // ---- Playing states ------------------------------------------------------------------

    /// <summary>Jumps to a state of the current set at once, from its start.</summary>
    public void Play(string stateName)
    {
        if (_set?.FindState(stateName) is not { } target)
        {
            WarnOnce("state:" + stateName, $"{Describe()}: no animation state '{stateName}'");
            return;
        }
        LeaveState();
        EnterState(target);
        EndFade();
    }

    /// <summary>Goes to a state of the current set from its start, fading the pose over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds = AnimationTransition.DefaultDuration)
    {
        if (_set?.FindState(stateName) is not { } target)
        {
            WarnOnce("state:" + stateName, $"{Describe()}: no animation state '{stateName}'");
            return;
        }
        BeginFade(seconds);
        LeaveState();
        EnterState(target);
    }

    protected internal override void OnEnable()
    {
        Engine.Animation.Register(this);
        EnterDefaultState();
    }

    protected internal override void OnDisable()
    {
        Engine.Animation.Unregister(this);
        LeaveState();
        EndFade();
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
        Velocity = Vector3.Zero;
    }

    /// <summary>One frame of playback: advance, root motion, clip events, then at most one transition.</summary>
    internal void Tick(float frameDelta)
    {
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
        Velocity = Vector3.Zero;
        if (_state is null) EnterDefaultState();
        if (_state is not { } state) return;
        BindParameters();

        double before = _time;
        _time += frameDelta * _speed;
        AdvanceFade(frameDelta * _speed);
        if (!state.Loop) _time = Math.Min(_time, state.Length);
        float advanced = (float)(_time - before);
        bool fromStart = _justEntered;
        _justEntered = false;

        MoveByRootMotion(state, advanced, frameDelta);
        FireEvents(state, before / state.Length, _time / state.Length, fromStart);

        // An event may have swapped the set, played another state or disabled us.
        if (_state == state && Runs) TryTransition(state);
        // The animated pose of the frame, which IK and late updates then adjust.
        FindRig()?.ResetPose();
    }

    private void MoveByRootMotion(AnimationState state, float advanced, float frameDelta)
    {
        if (advanced <= 0f || (state.RootVelocity == Vector3.Zero && state.RootTurnSpeed == 0f)) return;
        var o = SceneObject;
        DeltaPosition = Vector3.Transform(state.RootVelocity * advanced, o.Rotation);
        DeltaRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, state.RootTurnSpeed * advanced * Placement.Deg2Rad);
        if (frameDelta > 0f) Velocity = DeltaPosition / frameDelta;
        if (!ApplyRootMotion) return;
        o.Position += DeltaPosition;
        if (state.RootTurnSpeed != 0f) o.Rotation = DeltaRotation * o.Rotation;
    }

    /// <summary>
    /// Calls each event whose point lies in (before, after] of normalised time, counting loops;
    /// the point 0 also fires on the first frame of a state. One frame fires an event once.
    /// </summary>
    private void FireEvents(AnimationState state, double before, double after, bool fromStart)
    {
        var events = state.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            float at = e.NormalizedIn(state.Length);
            if (!Passes(at, before, after, fromStart, state.Loop)) continue;
            if (!AnimationEventDispatcher.Send(Engine, SceneObject, e))
                WarnOnce("event:" + e.Operation, $"{Describe()}: no behaviour has the operation '{e.Operation}' of an animation event of state '{state}'");
            if (_state != state || !Runs) return;
        }
    }

    private static bool Passes(double at, double before, double after, bool fromStart, bool loop)
    {
        if (after <= before && !(fromStart && at == before)) return false;
        if (!loop) return fromStart ? at >= before && at <= after : at > before && at <= after;
        // The first loop k at or after 'before' whose copy of the point is passed.
        double k = fromStart ? Math.Ceiling(before - at) : Math.Floor(before - at) + 1.0;
        if (k < 0.0) k = 0.0;
        return k + at <= after;
    }

    private void TryTransition(AnimationState state)
    {
        double normalized = _time / state.Length;
        foreach (var t in _set!.AnyStateTransitions)
        {
            if (t.To == state && !t.CanTransitionToSelf) continue;
            if (Holds(t, normalized)) { Take(t); return; }
        }
        foreach (var t in state.Outgoing)
            if (Holds(t, normalized)) { Take(t); return; }
    }

    private bool Holds(AnimationTransition t, double normalized)
    {
        if (t.ExitTime is { } exit && normalized < exit) return false;
        foreach (var c in t.Conditions)
        {
            float v = _parameters.Peek(c.Parameter);
            bool ok = c.Mode switch
            {
                ConditionMode.True or ConditionMode.Trigger => v != 0f,
                ConditionMode.False => v == 0f,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEquals => v != c.Threshold,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimationTransition t)
    {
        foreach (var c in t.Conditions)
            if (c.Mode == ConditionMode.Trigger) _parameters.Clear(c.Parameter);
        BeginFade(t.Duration);
        LeaveState();
        EnterState(t.To);
    }

    /// <summary>
    /// Starts fading out of the state playing now. Interrupting a fade past its middle fades from
    /// the state that was coming in; before it, from the one going out: whichever the eye sees most.
    /// </summary>
    private void BeginFade(float seconds)
    {
        if (_state is not { } leaving || !(seconds > 0f)) { EndFade(); return; }
        if (FadeWeight >= 0.5f || _fadeFrom is null)
        {
            _fadeFrom = leaving;
            _fadeFromTime = _time;
        }
        _fadeElapsed = 0f;
        _fadeDuration = seconds;
    }

    private void AdvanceFade(float advanced)
    {
        if (_fadeFrom is not { } from) return;
        _fadeElapsed += advanced;
        _fadeFromTime += advanced;
        if (!from.Loop) _fadeFromTime = Math.Min(_fadeFromTime, from.Length);
        // A hair of slack: frame times summed in floats fall just short of the fade's length.
        if (_fadeElapsed >= _fadeDuration - 1e-4f) EndFade();
    }

    private void EndFade()
    {
        _fadeFrom = null;
        _fadeElapsed = _fadeDuration = 0f;
    }

    private void EnterDefaultState()
    {
        if (_set?.DefaultState is { } s) EnterState(s);
        else _state = null;
    }

    private void EnterState(AnimationState state)
    {
        _state = state;
        _time = 0f;
        _justEntered = true;
        var info = CurrentState;
        foreach (var b in state.Behaviours)
        {
            try { b.OnStateEnter(this, info); }
            catch (Exception e) { Engine.ReportException(this, $"{b.GetType().Name}.OnStateEnter", e); }
            if (_state != state) return;
        }
    }

    private void LeaveState()
    {
        if (_state is not { } state) return;
        var info = CurrentState;
        _state = null;
        foreach (var b in state.Behaviours)
        {
            try { b.OnStateExit(this, info); }
            catch (Exception e) { Engine.ReportException(this, $"{b.GetType().Name}.OnStateExit", e); }
        }
    }

    /// <summary>Enabled and live, and not destroyed earlier in this frame.</summary>
    internal bool Runs => IsActiveAndEnabled && !IsDestroyed;

    private void WarnOnce(string key, string message)
    {
        _warnedNames ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warnedNames.Add(key)) Engine.Log.Warning(message);
    }
}
