/*
 * Moves each behaviour of one engine from creation to destruction. Refresh compares a behaviour's
 * flags with its present state, calls the hooks that lie between and puts it on the dispatch lists
 * or takes it off. RunPendingStarts then starts what Refresh queued, and RunPass skips whatever
 * has not started. Destroying takes two steps: MarkDestroyed flags and unregisters at once, while
 * ProcessDestroyQueue later runs the last hooks and detaches; DestroyNow does both in one call.
 * Hooks can re-enter this code, so state flags are set before a hook is called.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Marrowgate.Platform.Core;

/// <summary>
/// Keeps every behaviour's lifecycle state: creation, enabling, starting, the per-frame
/// dispatch lists and the destroy queue. The order it guarantees is documented on <see cref="Behaviour"/>.
/// </summary>
internal sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> HookCache = new();

    private readonly Engine _engine;
    /// <summary>
    /// These two lists swap roles in RunPendingStarts, so an OnStart that enables another behaviour
    /// adds to one list while the other is being walked.
    /// </summary>
    private List<Behaviour> _pendingStart = new();
    private List<Behaviour> _startBatch = new();
    /// <summary>
    /// Holds only the roots passed to MarkDestroyed; FinishDestroy reaches their descendants from
    /// there.
    /// </summary>
    private readonly List<SceneObject> _objectsToDestroy = new();
    private readonly List<Behaviour> _behavioursToDestroy = new();

    /// <summary>
    /// Each list gets its own slot field on the behaviour, by reference, so one behaviour can be on
    /// all four lists at once.
    /// </summary>
    internal readonly DispatchList Update = new(static b => ref b.UpdateSlot);
    internal readonly DispatchList Late = new(static b => ref b.LateSlot);
    internal readonly DispatchList Fixed = new(static b => ref b.FixedSlot);
    internal readonly DispatchList Gui = new(static b => ref b.GuiSlot);

    public Lifecycle(Engine engine) => _engine = engine;

    /// <summary>
    /// Changes only together with IsLive, in Refresh and EndBehaviour. A behaviour marked destroyed
    /// still counts until its OnDisable is due.
    /// </summary>
    public int LiveCount { get; private set; }

    // ---- State changes ------------------------------------------------------------------

    internal void BehaviourAttached(Behaviour b) => Refresh(b);

    /// <summary>An object's active-in-hierarchy may have changed: bring its whole subtree in line.</summary>
    internal void ActivationChanged(SceneObject root)
    {
        // Snapshot: hooks may add, remove or re-parent objects while we walk.
        foreach (var o in root.SelfAndDescendants().ToArray())
            foreach (var b in o.Behaviours.ToArray())
                Refresh(b);
    }

    /// <summary>Moves one behaviour to the state its flags ask for, calling the hooks that lie between.</summary>
    internal void Refresh(Behaviour b)
    {
        var o = b.SceneObjectOrNull;
        if (o is null) return;

        bool objectRuns = !b.IsDestroyed && o.IsLive && o.ActiveInHierarchy;
        if (objectRuns && !b.IsCreated)
        {
            // Set before the hook, so a Refresh made from inside OnCreate does not create the
            // behaviour a second time.
            b.IsCreated = true;
            b.ClockRef = _engine.Clock;
            _engine.MakeCurrent(); // a singleton publishes itself in its own engine
            Call(b, "OnCreate", static x => x.OnCreate());
            // Worked out again because OnCreate may have destroyed or deactivated the object.
            // Enabled is read only after this, so a behaviour that disables itself in OnCreate is
            // created but gets no OnEnable.
            objectRuns = !b.IsDestroyed && o.IsLive && o.ActiveInHierarchy;
        }

        bool wantLive = objectRuns && b.Enabled;
        if (wantLive && !b.IsLive)
        {
            b.IsLive = true;
            LiveCount++;
            Register(b);
            Call(b, "OnEnable", static x => x.OnEnable());
            // OnEnable may have disabled the behaviour again through a nested Refresh, hence the
            // second look at IsLive. StartQueued keeps it to one queue entry: enabled, disabled
            // and enabled again before the starts run, it is still queued once.
            if (b.IsLive && !b.IsStarted && !b.StartQueued)
            {
                b.StartQueued = true;
                _pendingStart.Add(b);
            }
        }
        else if (!wantLive && b.IsLive)
        {
            b.IsLive = false;
            LiveCount--;
            Unregister(b);
            Call(b, "OnDisable", static x => x.OnDisable());
        }
    }

    private void Register(Behaviour b)
    {
        // Only overridden hooks lead to a list, so a behaviour without OnUpdate costs the update
        // pass nothing.
        var h = b.Hooks;
        if ((h & BehaviourHooks.Update) != 0) Update.Add(b);
        if ((h & BehaviourHooks.LateUpdate) != 0) Late.Add(b);
        if ((h & BehaviourHooks.FixedUpdate) != 0) Fixed.Add(b);
        if ((h & BehaviourHooks.Gui) != 0) Gui.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        // Takes no account of the hooks and can run twice for one behaviour, from MarkDestroyed
        // and then EndBehaviour, so Remove has to accept a behaviour that is not on the list.
        Update.Remove(b);
        Late.Remove(b);
        Fixed.Remove(b);
        Gui.Remove(b);
    }

    // ---- Starting -------------------------------------------------------------------------

    internal void RunPendingStarts()
    {
        // Behaviours enabled by a start run in this same batch loop, so nothing updates unstarted.
        while (_pendingStart.Count > 0)
        {
            (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
            foreach (var b in _startBatch)
            {
                // Cleared before the check below: a behaviour disabled while it waited is dropped
                // here, and can be queued again when it is next enabled.
                b.StartQueued = false;
                if (!b.IsLive || b.IsStarted) continue;
                // Set before the call, so a behaviour whose OnStart throws still counts as started
                // and receives its per-frame hooks.
                b.IsStarted = true;
                Call(b, "OnStart", static x => x.OnStart());
            }
            _startBatch.Clear();
        }
    }

    // ---- Per-frame passes -------------------------------------------------------------------

    internal interface IHook
    {
        static abstract string Name { get; }
        static abstract void Run(Behaviour b);
    }

    internal struct UpdateHook : IHook
    {
        public static string Name => "OnUpdate";
        public static void Run(Behaviour b) => b.OnUpdate();
    }

    internal struct LateHook : IHook
    {
        public static string Name => "OnLateUpdate";
        public static void Run(Behaviour b) => b.OnLateUpdate();
    }

    internal struct FixedHook : IHook
    {
        public static string Name => "OnFixedUpdate";
        public static void Run(Behaviour b) => b.OnFixedUpdate();
    }

    internal struct GuiHook : IHook
    {
        public static string Name => "OnGui";
        public static void Run(Behaviour b) => b.OnGui();
    }

    /// <summary>Runs one hook over a dispatch list; a throwing behaviour is logged and skipped.</summary>
    internal void RunPass<THook>(DispatchList list) where THook : struct, IHook
    {
        // Kept outside the try so the position survives an exception. If entry 2 of 5 throws, the
        // catch reports it, moves i to 3, and the outer loop resumes there; the try is entered
        // once per pass plus once per exception, not once per behaviour.
        int i = 0;
        while (true)
        {
            try
            {
                for (; i < list.Length; i++)
                {
                    var b = list[i];
                    if (b is null || !b.IsStarted) continue;
                    THook.Run(b);
                }
                break;
            }
            catch (Exception e)
            {
                var b = list[i];
                if (b is not null) _engine.ReportException(b, THook.Name, e);
                i++;
            }
        }
        // Left until the walk is over, since closing gaps earlier would shift entries under i.
        list.Compact();
    }

    // ---- Application notices ------------------------------------------------------------------

    /// <summary>Calls a notice hook on every created, not destroyed behaviour of the active objects of every scene.</summary>
    internal void Broadcast(string hook, Action<Behaviour> action)
    {
        // Snapshot: a hook may spawn, destroy or load.
        var targets = new List<Behaviour>();
        foreach (var o in _engine.ActiveObjects())
            foreach (var b in o.Behaviours)
                if (b.IsCreated && !b.IsDestroyed) targets.Add(b);
        // Tested again because a hook called earlier in this loop may have destroyed a later
        // target.
        foreach (var b in targets)
            if (b.IsCreated && !b.IsDestroyed) Call(b, hook, action);
    }

    // ---- Destroying ---------------------------------------------------------------------------

    internal void MarkDestroyed(SceneObject o)
    {
        if (o.IsDestroyed) return;
        foreach (var d in o.SelfAndDescendants())
        {
            d.IsDestroyed = true;
            foreach (var b in d.Behaviours) MarkDestroyed(b);
        }
        // Only the root is queued. If a child is destroyed first and its parent after it, both are
        // queued and the child is finished first; in the other order the child is already flagged
        // and the call returns early.
        _objectsToDestroy.Add(o);
    }

    internal void MarkDestroyed(Behaviour b, bool queue = false)
    {
        if (b.IsDestroyed) return;
        b.IsDestroyed = true;
        // Leaves the lists now, so no later pass reaches it, but IsLive stays set so that
        // EndBehaviour still owes it OnDisable.
        Unregister(b);
        _engine.Sequences.StopAll(b);
        _engine.DelayedCalls.CancelAll(b);
        // Queued only when destroyed on its own; otherwise FinishDestroy of the owning object ends
        // it.
        if (queue) _behavioursToDestroy.Add(b);
    }

    /// <summary>Runs the last hooks of everything marked and takes it out of its scene.</summary>
    internal void ProcessDestroyQueue()
    {
        // Last hooks may mark more for destruction. Each round copies and clears its queue first,
        // so new marks land in the next round.
        while (_objectsToDestroy.Count > 0 || _behavioursToDestroy.Count > 0)
        {
            var objects = _objectsToDestroy.ToArray();
            _objectsToDestroy.Clear();
            foreach (var o in objects) FinishDestroy(o);

            var behaviours = _behavioursToDestroy.ToArray();
            _behavioursToDestroy.Clear();
            foreach (var b in behaviours) FinishDestroy(b);
        }
    }

    internal void DestroyNow(SceneObject o)
    {
        MarkDestroyed(o);
        // An object marked earlier is still queued, and would otherwise be finished a second time.
        _objectsToDestroy.Remove(o);
        FinishDestroy(o);
    }

    private void FinishDestroy(SceneObject o)
    {
        foreach (var d in o.SelfAndDescendants().ToArray())
            foreach (var b in d.Behaviours.ToArray())
                EndBehaviour(b);

        // Detached only after the hooks, which therefore still find the object in its hierarchy
        // and scene.
        o.DetachFromHierarchy();
        o.MoveToScene(null);
    }

    private void FinishDestroy(Behaviour b)
    {
        EndBehaviour(b);
        b.SceneObjectOrNull?.DetachBehaviour(b);
    }

    private void EndBehaviour(Behaviour b)
    {
        if (b.IsLive)
        {
            b.IsLive = false;
            LiveCount--;
            Unregister(b);
            Call(b, "OnDisable", static x => x.OnDisable());
        }
        if (b.IsCreated)
        {
            // Cleared first, so a behaviour reached both by its own entry and through its object
            // gets OnDestroyed once. One that was never created gets no last hooks.
            b.IsCreated = false;
            Call(b, "OnDestroyed", static x => x.OnDestroyed());
        }
    }

    internal void CompactLists()
    {
        Update.Compact();
        Late.Compact();
        Fixed.Compact();
        Gui.Compact();
    }

    // ---- Helpers ----------------------------------------------------------------------------------

    internal void Call(Behaviour b, string hook, Action<Behaviour> action)
    {
        try { action(b); }
        catch (Exception e) { _engine.ReportException(b, hook, e); }
    }

    internal static BehaviourHooks HooksOf(Type type)
    {
        var hooks = HookCache.GetOrAdd(type, DetectHooks);
        // Counted here and not in DetectHooks, which the cache skips for types it already knows.
        if ((hooks & BehaviourHooks.Trigger) != 0) Interlocked.Increment(ref _triggerHookLookups);
        return hooks;
    }

    private static int _triggerHookLookups;

    /// <summary>
    /// Bumped at each look-up of a type with trigger hooks (every attach of such a behaviour): while
    /// it stands still, an object found to have no trigger hooks still has none.
    /// </summary>
    internal static int TriggerHookLookups => Volatile.Read(ref _triggerHookLookups);

    private static BehaviourHooks DetectHooks(Type t)
    {
        var h = BehaviourHooks.None;
        if (Overrides(t, "OnUpdate")) h |= BehaviourHooks.Update;
        if (Overrides(t, "OnLateUpdate")) h |= BehaviourHooks.LateUpdate;
        if (Overrides(t, "OnFixedUpdate")) h |= BehaviourHooks.FixedUpdate;
        if (Overrides(t, "OnGui")) h |= BehaviourHooks.Gui;
        if (Overrides(t, "OnIk")) h |= BehaviourHooks.Ik;
        if (Declares(t, "OnTriggerEnter") || Declares(t, "OnTriggerStay") || Declares(t, "OnTriggerExit")) h |= BehaviourHooks.Trigger;
        return h;
    }

    // As the physics hook detector judges it (any declaration below Behaviour counts).
    private static bool Declares(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // The base definition must be Behaviour's own method, so a method that merely hides it
        // with "new" does not count. An override inherited from a class in between does: its
        // declaring type is that class, not Behaviour.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }

    internal static bool HasHook(Behaviour b, BehaviourHooks hook) => (b.Hooks & hook) != 0;
}
