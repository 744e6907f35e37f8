using System.Collections;
using Marrowgate.Platform.Diagnostics;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.Storage;
using Marrowgate.Platform.Timing;

namespace Marrowgate.Platform.Core;

/// <summary>
/// One concern attached to a scene object. Override the hooks you need; the engine only
/// dispatches per-frame hooks to types that override them.
///
/// Lifecycle, in the order the engine calls it:
/// <list type="number">
/// <item><see cref="OnCreate"/> — once, the first time the object is active in a live scene
///   (at scene load, at spawn, or when a later activation first reaches it), even if the
///   behaviour itself is disabled. Runs right after the setup of <see cref="SceneObject.Add{T}"/>.</item>
/// <item><see cref="OnEnable"/> — right after OnCreate when enabled, and again every time the
///   behaviour is enabled or its object becomes active in the hierarchy.</item>
/// <item><see cref="OnStart"/> — once, before the behaviour's first physics step or frame update:
///   at the start of the next frame, or just before the update pass when it was enabled during
///   this frame's physics callbacks. Behaviours enabled during the update pass or later start
///   at the beginning of the next frame. Never called while disabled.</item>
/// </list>
/// Each frame (<see cref="Engine.Step"/>):
/// <list type="number">
/// <item>pending starts; then zero or more physics steps, each running every
///   <see cref="OnFixedUpdate"/>, then the physics world, whose trigger and contact hooks
///   (<see cref="OnTriggerEnter"/>, <see cref="OnTriggerStay"/>, <see cref="OnTriggerExit"/>,
///   <see cref="OnContact"/>) run inside the step;</item>
/// <item>pending starts again, then every <see cref="OnUpdate"/>;</item>
/// <item>delayed calls that are due, then timed sequences waiting on time or frames;</item>
/// <item>animation (controllers, root motion), then every <see cref="OnIk"/>;</item>
/// <item>every <see cref="OnLateUpdate"/>;</item>
/// <item>the presentation pass: the host draws and runs every <see cref="OnGui"/>;</item>
/// <item>sequences waiting for the end of the frame;</item>
/// <item>end of frame: destroyed objects and behaviours get <see cref="OnDisable"/> (if enabled) and
///   <see cref="OnDestroyed"/>, then leave their scene; queued scene loads and unloads happen.</item>
/// </list>
/// <see cref="OnDisable"/> runs at once when a behaviour is disabled or its object deactivated.
/// Application notices, sent by the host between frames to every created behaviour on an active
/// object (enabled or not):
/// <list type="bullet">
/// <item><see cref="OnApplicationPause"/>(true) when the window is minimised or loses focus,
///   (false) when it is back; sent only when that state changes.</item>
/// <item><see cref="OnApplicationQuit"/> once, before shutdown, however the run ends (window
///   closed, <c>quit</c>, Ctrl+C, or the engine disposed); behaviours still get their usual
///   <see cref="OnDisable"/> and <see cref="OnDestroyed"/> only if their object is destroyed before.</item>
/// </list>
/// A destroyed behaviour gets no hook from the moment it is destroyed, except those two; its
/// sequences and delayed calls are dropped at once. Within a pass, behaviours run in the order
/// they were enabled. An exception thrown by a hook is logged with the object and behaviour
/// name and the pass goes on with the next behaviour.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;

    internal SceneObject? SceneObjectOrNull { get; set; }

    /// <summary>The object this behaviour is attached to.</summary>
    public SceneObject SceneObject => SceneObjectOrNull ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public string Name => SceneObjectOrNull?.Name ?? GetType().Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObjectOrNull?.Engine?.Lifecycle.Refresh(this);
        }
    }

    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    /// <summary>Enabled, on an object active in the hierarchy of a live scene.</summary>
    public bool IsActiveAndEnabled => IsLive && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    // Lifecycle state kept by the engine.
    internal bool IsCreated;
    internal bool IsStarted;
    internal bool IsLive;
    internal bool StartQueued;
    internal BehaviourHooks Hooks;
    internal int UpdateSlot = -1, LateSlot = -1, FixedSlot = -1, GuiSlot = -1;

    // ---- Hooks ----------------------------------------------------------------------------

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnContact(Contact contact) { }
    /// <summary>Immediate-mode GUI pass; draw with the engine's GUI.</summary>
    protected internal virtual void OnGui() { }
    /// <summary>Inverse-kinematics pass of the object's animation controller, for a layer.</summary>
    protected internal virtual void OnIk(int layer) { }
    protected internal virtual void OnDestroyed() { }
    /// <summary>The application was paused (window minimised or unfocused: true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    /// <summary>The application is about to shut down: the last chance to write what must survive.</summary>
    protected internal virtual void OnApplicationQuit() { }

    // ---- Engine services, for brevity in game code ----------------------------------------------

    /// <summary>The engine this behaviour runs in (or the current one, for templates).</summary>
    public Engine Engine => SceneObjectOrNull?.Engine ?? Engine.Current;

    public GameClock Time => ClockRef ?? Engine.Clock;

    // Cached when the behaviour is created in a live scene: per-frame code reads time without walking to its scene.
    internal GameClock? ClockRef;

    public SettingsStore Prefs => Engine.Store;
    public SceneManager Scenes => Engine.Scenes;
    public GameLog Log => Engine.Log;
    public GameRandom Random => Engine.Random;
    public InputSystem Input => Engine.Input;

    public T? Get<T>() where T : class => SceneObject.Get<T>();
    public T? GetInParent<T>() where T : class => SceneObject.GetInParent<T>();
    public T? GetInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetInChildren<T>(includeInactive);

    // ---- Timed sequences and delayed calls ------------------------------------------------------

    /// <summary>
    /// Starts a timed sequence owned by this behaviour. It runs to its first yield at once,
    /// then resumes as its waits finish; it ends with its owner.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine) => Engine.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>Calls the parameterless operation <paramref name="operation"/> of this behaviour after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string operation, float seconds) => Engine.DelayedCalls.Schedule(this, operation, seconds);

    public void CancelInvoke(string operation) => Engine.DelayedCalls.Cancel(this, operation);

    public void CancelInvoke() => Engine.DelayedCalls.CancelAll(this);

    public bool IsInvoking(string operation) => Engine.DelayedCalls.IsPending(this, operation);

    // ---- Objects ----------------------------------------------------------------------------

    /// <summary>Destroys an object at the end of this frame, or after a delay of game time.</summary>
    public void Destroy(SceneObject? target, float delay = 0f) => Engine.Destroy(target, delay);

    public void Destroy(Behaviour? target, float delay = 0f) => Engine.Destroy(target, delay);

    public override string ToString() => $"{Name}.{GetType().Name}";
}
