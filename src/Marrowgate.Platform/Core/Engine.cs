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

    /// <summary>Where the log goes when its file cannot be written; null is the process's standard error.</summary>
    public TextWriter? StandardError { get; init; }

    /// <summary>Where the data files are read and written; null is the real disk (tests inject failures).</summary>
    public IFileSystem? Files { get; init; }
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

    // Walked by index each frame: a behaviour may add a system mid-pass (the publisher's shutdown hook on a first ad).
    private readonly List<EngineSystem> _systems = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private bool _disposed;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        DataPath = Storage.DataFolder.Resolve(options.DataFolder);
        Files = options.Files ?? DiskFileSystem.Instance;
        Files.CreateDirectory(DataPath);
        Log = new GameLog { FrameSource = () => Clock.FrameCount, StandardError = options.StandardError ?? Console.Error };
        if (options.LogToFile) Log.AttachFile(Path.Combine(DataPath, LogFileName));
        Random = options.Seed is { } seed ? new GameRandom(seed) : new GameRandom();
        DurableFile.RemoveLeftovers(DataPath, Files, Log);
        Store = new SettingsStore(options.InMemoryStore ? null : Path.Combine(DataPath, SettingsStore.FileName), Log, Files);
        if (Store.Durable is { } storeFile) Writes.Track(storeFile);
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

    /// <summary>
    /// The engine of this thread: the one most recently created, stepped, notified, loading a scene
    /// or creating a behaviour on it, and not yet disposed. Game statics read their engine's <see cref="Services"/>
    /// through it, so each thread (each parallel test) sees only its own engine's state; code that
    /// drives two engines on one thread gets whichever acted last.
    /// </summary>
    public static Engine Current => CurrentOrNull ?? throw new InvalidOperationException("No engine is running");

    // An engine disposed from another thread (after an await) is not left current here.
    public static Engine? CurrentOrNull => _current is { _disposed: false } e ? e : null;

    public string DataPath { get; }

    /// <summary>The game's shared services, one per type, owned by this engine.</summary>
    public ServiceRegistry Services { get; } = new();
    public GameClock Clock { get; } = new();
    public GameLog Log { get; }
    public GameRandom Random { get; }
    public SettingsStore Store { get; }

    /// <summary>Every read and write of a data file goes through this.</summary>
    public IFileSystem Files { get; }

    /// <summary>Data files with writes that may still be pending: retried each frame, finished at quit.</summary>
    public FileWrites Writes { get; } = new();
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

    /// <summary>Makes this engine the current one of this thread (see <see cref="Current"/>).</summary>
    internal void MakeCurrent()
    {
        if (!_disposed) _current = this;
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
        for (int i = 0; i < _systems.Count; i++) _systems[i].BeginFrame();

        Lifecycle.RunPendingStarts();
        while (Clock.TryTakeFixedStep())
        {
            Clock.InFixedStep = true;
            try
            {
                Lifecycle.RunPass<Lifecycle.FixedHook>(Lifecycle.Fixed);
                for (int i = 0; i < _systems.Count; i++) _systems[i].FixedStep(Clock.FixedDelta);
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
        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterUpdate();

        Lifecycle.RunPass<Lifecycle.LateHook>(Lifecycle.Late);
        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterLateUpdate();

        for (int i = 0; i < _systems.Count; i++) _systems[i].Present();
        Lifecycle.RunPass<Lifecycle.GuiHook>(Lifecycle.Gui);

        if (gameTimeRuns) Sequences.ResumeEndOfFrameWaits();

        Lifecycle.ProcessDestroyQueue();
        Scenes.ProcessQueue();
        Lifecycle.ProcessDestroyQueue();
        Lifecycle.CompactLists();
        for (int i = 0; i < _systems.Count; i++) _systems[i].EndFrame();
        Writes.RetryDue();
    }

    /// <summary>
    /// The quit notice (if not sent yet), then the last attempts for every pending write. The files
    /// that still could not be saved (each logged); the host then ends with a failure.
    /// </summary>
    public IReadOnlyList<DurableFile> FinishWrites()
    {
        NotifyQuit();
        var lost = Writes.Finish().ToList();
        if (Store.IsWriteBlocked && Store.HasUnsavedChanges && Store.Durable is { } blocked && !lost.Contains(blocked))
        {
            Log.Error($"{blocked.Path} could not be saved (the unreadable file there could not be moved aside); the changes of this run are lost");
            lost.Add(blocked);
        }
        return lost;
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
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var rootName = nameOrPath.AsSpan(0, slash);
            var rest = nameOrPath.AsSpan(slash + 1);
            for (int s = 0; s <= Scenes.LoadedScenes.Count; s++)
            {
                var roots = SceneForFind(s).Roots;
                for (int r = 0; r < roots.Count; r++)
                {
                    var root = roots[r];
                    if (root.IsDestroyed || !root.ActiveInHierarchy || !rootName.SequenceEqual(root.Name)) continue;
                    if (FindChildBySpan(root, rest) is { ActiveInHierarchy: true } hit) return hit;
                }
            }
            return null;
        }
        var walk = BeginWalk();
        try
        {
            while (walk.Next() is { } o)
                if (o.Name == nameOrPath) return o;
            return null;
        }
        finally { EndWalk(walk); }
    }

    public SceneObject? FindWithTag(string tag)
    {
        var walk = BeginWalk();
        try
        {
            while (walk.Next() is { } o)
                if (o.CompareTag(tag)) return o;
            return null;
        }
        finally { EndWalk(walk); }
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        var walk = BeginWalk();
        try
        {
            while (walk.Next() is { } o)
                if (o.CompareTag(tag)) found.Add(o);
        }
        finally { EndWalk(walk); }
        return found;
    }

    /// <summary>Every behaviour of this type on active objects of the loaded scenes (enabled or not).</summary>
    public List<T> FindAll<T>() where T : class
    {
        var found = new List<T>();
        var walk = BeginWalk();
        try
        {
            while (walk.Next() is { } o)
            {
                var behaviours = o.Behaviours;
                for (int i = 0; i < behaviours.Count; i++)
                    if (behaviours[i] is T t && !behaviours[i].IsDestroyed) found.Add(t);
            }
        }
        finally { EndWalk(walk); }
        return found;
    }

    public T? FindFirst<T>() where T : class
    {
        var walk = BeginWalk();
        try
        {
            while (walk.Next() is { } o)
            {
                var behaviours = o.Behaviours;
                for (int i = 0; i < behaviours.Count; i++)
                    if (behaviours[i] is T t && !behaviours[i].IsDestroyed) return t;
            }
            return null;
        }
        finally { EndWalk(walk); }
    }

    /// <summary>Active, not destroyed objects of every loaded scene (and those kept across loads), depth-first.</summary>
    public IEnumerable<SceneObject> ActiveObjects()
    {
        // Lazy: callers may change the scene between items, so this walk owns its stack.
        var walk = new SceneWalk(this);
        while (walk.Next() is { } o) yield return o;
    }

    // Finds run many times a frame: one walker (and its stack) is kept and reused. A find started
    // while another is walking (none does today) gets a fresh one rather than sharing.
    private SceneWalk? _spareWalk;

    private SceneWalk BeginWalk()
    {
        var walk = _spareWalk ?? new SceneWalk(this);
        _spareWalk = null;
        walk.Reset();
        return walk;
    }

    private void EndWalk(SceneWalk walk)
    {
        walk.Clear();
        _spareWalk = walk;
    }

    // Scene s of the find order: the loaded scenes, then the one kept across loads.
    private Scene SceneForFind(int s) => s < Scenes.LoadedScenes.Count ? Scenes.LoadedScenes[s] : Scenes.Persistent;

    private static SceneObject? FindChildBySpan(SceneObject from, ReadOnlySpan<char> path)
    {
        var current = from;
        while (true)
        {
            int slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            SceneObject? next = null;
            var children = current.Children;
            for (int i = 0; i < children.Count; i++)
                if (!children[i].IsDestroyed && part.SequenceEqual(children[i].Name)) { next = children[i]; break; }
            if (next is null) return null;
            current = next;
            if (slash < 0) return current;
            path = path[(slash + 1)..];
        }
    }

    /// <summary>
    /// Depth-first, parents before children, children in order, skipping inactive or destroyed
    /// subtrees; an explicit stack in place of nested iterators, so a walk allocates nothing
    /// once its stack has grown.
    /// </summary>
    private sealed class SceneWalk
    {
        private readonly Engine _engine;
        private SceneObject[] _stack = new SceneObject[64];
        private int _count;
        private int _scene;
        private int _root;

        public SceneWalk(Engine engine) => _engine = engine;

        public void Reset()
        {
            _count = 0;
            _scene = 0;
            _root = 0;
        }

        public void Clear()
        {
            Array.Clear(_stack, 0, _count);
            _count = 0;
        }

        public SceneObject? Next()
        {
            while (true)
            {
                while (_count > 0)
                {
                    var o = _stack[--_count];
                    _stack[_count] = null!;
                    if (!o.ActiveSelf || o.IsDestroyed) continue;
                    var children = o.Children;
                    for (int i = children.Count - 1; i >= 0; i--) Push(children[i]);
                    return o;
                }
                int scenes = _engine.Scenes.LoadedScenes.Count;
                if (_scene > scenes) return null;
                var roots = _engine.SceneForFind(_scene).Roots;
                if (_root < roots.Count) { Push(roots[_root++]); continue; }
                _scene++;
                _root = 0;
            }
        }

        private void Push(SceneObject o)
        {
            if (_count == _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
            _stack[_count++] = o;
        }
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
        Writes.Finish();
        Log.Dispose();
        if (_current == this) _current = null;
    }
}
