using System.Collections.Concurrent;
using System.Numerics;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Diagnostics;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Navigation;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.Storage;
using Marrowgate.Platform.Timing;
using Marrowgate.Platform.UI;

namespace Marrowgate.Platform.Core;

public sealed record EngineOptions
{
    /// <summary>Data folder; null resolves it the usual way (see <see cref="DataFolder.Resolve"/>).</summary>
    public string? DataFolder { get; init; }

    /// <summary>Seed of the game's random source; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Write the debug log to a file in the data folder.</summary>
    public bool LogToFile { get; init; } = true;

    /// <summary>Keep the settings store in memory only (benchmarks).</summary>
    public bool InMemoryStore { get; init; }
}

/// <summary>
/// The engine: the clock, the scenes, the behaviours' lifecycle and the systems, stepped one
/// frame at a time by <see cref="Step"/>. The desktop host steps it at the display rate; tests
/// and the headless mode step it with a fixed frame time. Everything runs on one thread.
/// </summary>
public sealed class Engine : IDisposable
{
    public const string LogFileName = "marrowgate.log";

    [ThreadStatic] private static Engine? _current;

    private readonly List<EngineSystem> _systems = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private bool _disposed;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        DataPath = Storage.DataFolder.Resolve(options.DataFolder);
        Directory.CreateDirectory(DataPath);
        Log = new GameLog { FrameSource = () => Clock.FrameCount };
        if (options.LogToFile) Log.AttachFile(Path.Combine(DataPath, LogFileName));
        Random = options.Seed is { } seed ? new GameRandom(seed) : new GameRandom();
        Store = new SettingsStore(options.InMemoryStore ? null : Path.Combine(DataPath, SettingsStore.FileName), Log);
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceRunner(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        App = new Application.ApplicationServices(Log);

        Input = AddSystem(new InputSystem());
        Ui = AddSystem(new UiSystem());
        Physics = AddSystem(new PhysicsWorld());
        Animation = AddSystem(new AnimationSystem());
        Navigation = AddSystem(new NavigationSystem());
        Audio = AddSystem(new AudioSystem());
        Rendering = AddSystem(new RenderingSystem());

        _current = this;
    }

    /// <summary>The engine of this thread: the one most recently created and not yet disposed.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("No engine is running");

    public static Engine? CurrentOrNull => _current;

    public string DataPath { get; }
    public GameClock Clock { get; } = new();
    public GameLog Log { get; }
    public GameRandom Random { get; }
    public SettingsStore Store { get; }
    public SceneManager Scenes { get; }
    public Application.ApplicationServices App { get; }
    public SequenceRunner Sequences { get; }
    public DelayedCalls DelayedCalls { get; }
    internal Lifecycle Lifecycle { get; }

    public InputSystem Input { get; }
    public UiSystem Ui { get; }
    public PhysicsWorld Physics { get; }
    public AnimationSystem Animation { get; }
    public NavigationSystem Navigation { get; }
    public AudioSystem Audio { get; }
    public RenderingSystem Rendering { get; }

    public IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>Behaviours currently enabled on active objects.</summary>
    public int LiveBehaviourCount => Lifecycle.LiveCount;

    /// <summary>Exceptions thrown by behaviours and logged so far.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Raised after a behaviour's exception is logged (the test harness fails tests on it).</summary>
    public event Action<Behaviour, string, Exception>? ExceptionThrown;

    /// <summary>Set when the game asked to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Whether the application is paused (window minimised or unfocused), as last notified.</summary>
    public bool ApplicationPaused { get; private set; }

    /// <summary>Set once the quit notice went out.</summary>
    public bool QuitNotified { get; private set; }

    /// <summary>
    /// The host tells the game the application was paused or resumed; behaviours get
    /// <see cref="Behaviour.OnApplicationPause"/> when the state changes. Call between frames.
    /// </summary>
    public void NotifyApplicationPause(bool paused)
    {
        if (paused == ApplicationPaused || QuitNotified || _disposed) return;
        ApplicationPaused = paused;
        _current = this;
        Lifecycle.Broadcast(paused ? "OnApplicationPause(true)" : "OnApplicationPause(false)", b => b.OnApplicationPause(paused));
    }

    /// <summary>
    /// The host tells the game it is about to shut down; behaviours get
    /// <see cref="Behaviour.OnApplicationQuit"/> once. <see cref="Dispose"/> sends it if the host did not.
    /// </summary>
    public void NotifyQuit()
    {
        if (QuitNotified || _disposed) return;
        QuitNotified = true;
        _current = this;
        Lifecycle.Broadcast("OnApplicationQuit", static b => b.OnApplicationQuit());
    }

    /// <summary>
    /// Hands work to the main thread from any thread: it runs at the start of the next frame, in
    /// the order posted (work posted by posted work waits for the frame after). Work still waiting
    /// when the engine is disposed runs there, after the quit notice; work posted after that is
    /// dropped. A throwing action is logged and the rest still run.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_disposed) return;
        _posted.Enqueue(action);
    }

    /// <summary>Actions posted and not yet run.</summary>
    public int PostedCount => _posted.Count;

    private void RunPosted()
    {
        for (int n = _posted.Count; n > 0 && _posted.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e)
            {
                ExceptionCount++;
                Log.Error("a posted action threw", e);
            }
        }
    }

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        _systems.Add(system);
        system.Attach(this);
        return system;
    }

    // ---- The frame --------------------------------------------------------------------

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(float realDelta)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _current = this;
        Clock.BeginFrame(realDelta);
        RunPosted();
        foreach (var s in _systems) s.BeginFrame();

        Lifecycle.RunPendingStarts();
        while (Clock.TryTakeFixedStep())
        {
            Clock.InFixedStep = true;
            try
            {
                Lifecycle.RunPass<Lifecycle.FixedHook>(Lifecycle.Fixed);
                foreach (var s in _systems) s.FixedStep(Clock.FixedDelta);
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }

        Lifecycle.RunPendingStarts();
        Lifecycle.RunPass<Lifecycle.UpdateHook>(Lifecycle.Update);

        bool gameTimeRuns = Clock.TimeScale > 0f;
        if (gameTimeRuns)
        {
            DelayedCalls.RunDue();
            Sequences.ResumeFrameWaits();
        }
        foreach (var s in _systems) s.AfterUpdate();

        Lifecycle.RunPass<Lifecycle.LateHook>(Lifecycle.Late);
        foreach (var s in _systems) s.AfterLateUpdate();

        foreach (var s in _systems) s.Present();
        Lifecycle.RunPass<Lifecycle.GuiHook>(Lifecycle.Gui);

        if (gameTimeRuns) Sequences.ResumeEndOfFrameWaits();

        Lifecycle.ProcessDestroyQueue();
        Scenes.ProcessQueue();
        Lifecycle.ProcessDestroyQueue();
        Lifecycle.CompactLists();
        foreach (var s in _systems) s.EndFrame();
    }

    /// <summary>Steps frames of <paramref name="frameTime"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(float seconds, float frameTime = 1f / 60f)
    {
        if (frameTime <= 0f) throw new ArgumentOutOfRangeException(nameof(frameTime));
        int frames = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        for (int i = 0; i < frames; i++) Step(frameTime);
    }

    // ---- Objects ------------------------------------------------------------------------

    /// <summary>A new root object in the active scene.</summary>
    public SceneObject CreateObject(string name)
    {
        var scene = Scenes.ActiveScene ?? throw new InvalidOperationException("No scene is loaded to create an object in");
        var o = scene.CreateObject(name);
        return o;
    }

    /// <summary>A copy of an object tree (a template's or a scene object's), placed in world space.</summary>
    public SceneObject Spawn(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        var scene = parent?.Scene ?? Scenes.ActiveScene ?? throw new InvalidOperationException("No scene is loaded to spawn into");
        var copy = TemplateCopier.Copy(original, scene, parent, position, rotation);
        if (scene.IsRunning) Lifecycle.ActivationChanged(copy);
        return copy;
    }

    public SceneObject Spawn(SceneObject original) => Spawn(original, original.Position, original.Rotation);

    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Spawn(template.Root, position, rotation, parent);

    /// <summary>Destroys an object and its children at the end of this frame, or after a delay of game time.</summary>
    public void Destroy(SceneObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed || target.IsTemplate) return;
        if (delay > 0f) DelayedCalls.ScheduleInternal("destroy", delay, () => Destroy(target));
        else Lifecycle.MarkDestroyed(target);
    }

    public void Destroy(Behaviour? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        if (delay > 0f) DelayedCalls.ScheduleInternal("destroy", delay, () => Destroy(target));
        else Lifecycle.MarkDestroyed(target, queue: true);
    }

    /// <summary>Destroys at once, running the last hooks now (for one-instance rules at creation).</summary>
    public void DestroyNow(SceneObject? target)
    {
        if (target is null || target.IsTemplate) return;
        if (target.Scene is null && !target.IsDestroyed) return;
        Lifecycle.DestroyNow(target);
    }

    // ---- Finding ---------------------------------------------------------------------------

    /// <summary>The first active object with this name, or at this path of names from a scene root ("A/B").</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Split('/', 2);
            foreach (var scene in Scenes.ScenesForFind)
                foreach (var root in scene.Roots)
                    if (root.Name == parts[0] && root.ActiveInHierarchy && !root.IsDestroyed
                        && root.FindChild(parts[1]) is { ActiveInHierarchy: true } hit)
                        return hit;
            return null;
        }
        foreach (var o in ActiveObjects())
            if (o.Name == nameOrPath) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in ActiveObjects())
            if (o.CompareTag(tag)) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var o in ActiveObjects())
            if (o.CompareTag(tag)) found.Add(o);
        return found;
    }

    /// <summary>Every behaviour of this type on active objects of the loaded scenes (enabled or not).</summary>
    public List<T> FindAll<T>() where T : class
    {
        var found = new List<T>();
        foreach (var o in ActiveObjects())
            foreach (var b in o.Behaviours)
                if (b is T t && !b.IsDestroyed) found.Add(t);
        return found;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var o in ActiveObjects())
            foreach (var b in o.Behaviours)
                if (b is T t && !b.IsDestroyed) return t;
        return null;
    }

    /// <summary>Active, not destroyed objects of every loaded scene (and those kept across loads), depth-first.</summary>
    public IEnumerable<SceneObject> ActiveObjects()
    {
        foreach (var scene in Scenes.ScenesForFind)
            for (int i = 0; i < scene.Roots.Count; i++)
                foreach (var o in ActiveSubtree(scene.Roots[i]))
                    yield return o;
    }

    private static IEnumerable<SceneObject> ActiveSubtree(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) yield break;
        yield return o;
        for (int i = 0; i < o.Children.Count; i++)
            foreach (var d in ActiveSubtree(o.Children[i]))
                yield return d;
    }

    // ---- Failures ------------------------------------------------------------------------------

    internal void ReportException(Behaviour b, string hook, Exception e)
    {
        ExceptionCount++;
        var where = b.SceneObjectOrNull?.Path ?? "(detached)";
        Log.Error($"{where}: {b.GetType().Name}.{hook} threw", e);
        ExceptionThrown?.Invoke(b, hook, e);
    }

    public void Dispose()
    {
        if (_disposed) return;
        NotifyQuit();
        RunPosted();
        _disposed = true;
        foreach (var s in _systems) s.Shutdown();
        Store.Flush();
        Log.Dispose();
        if (_current == this) _current = null;
    }
}
