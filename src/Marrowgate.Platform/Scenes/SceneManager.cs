using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Scenes;

/// <summary>
/// The scenes the game knows (by name, each built by code), the build list, and what is loaded.
/// Loads asked for during a frame happen at the end of that frame, in the order asked;
/// unloading by name happens at once.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "KeepAcrossLoads";

    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _buildList = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<Request> _queue = new();

    // An unload may wait for a load of the same scene still on its way (After), so it removes that copy.
    private sealed record Request(string Name, LoadMode Mode, SceneOperation? Operation, bool Unload, double ReadyAt, Request? After = null);

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Persistent = new Scene(engine, PersistentSceneName, -1) { IsRunning = true, IsLoaded = true };
    }

    /// <summary>Unscaled seconds an asynchronous load takes before its scene appears (so loading bars move).</summary>
    public float AsyncLoadSeconds { get; set; } = 0.1f;

    /// <summary>Holds the objects kept across loads. Not listed among <see cref="LoadedScenes"/>.</summary>
    public Scene Persistent { get; }

    public Scene? ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Loaded scenes plus the persistent one, for finds.</summary>
    public IEnumerable<Scene> ScenesForFind
    {
        get
        {
            foreach (var s in _loaded) yield return s;
            yield return Persistent;
        }
    }

    public IReadOnlyList<string> BuildList => _buildList;

    public IEnumerable<string> RegisteredNames => _builders.Keys.OrderBy(n => n, StringComparer.Ordinal);

    public event Action<Scene, LoadMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    // ---- Registry -------------------------------------------------------------------

    public void Register(string name, Action<Scene> build, bool addToBuildList = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builders[name] = build;
        if (addToBuildList && !_buildList.Contains(name)) _buildList.Add(name);
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Sets the build list; index 0 is the first scene the game opens.</summary>
    public void SetBuildList(params string[] names)
    {
        _buildList.Clear();
        _buildList.AddRange(names);
    }

    public string? NameAtBuildIndex(int index) => index >= 0 && index < _buildList.Count ? _buildList[index] : null;

    public Scene? GetScene(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    public bool IsLoaded(string name) => GetScene(name) is not null;

    // ---- Loading ----------------------------------------------------------------------

    /// <summary>Loads a scene at the end of this frame. False (and an error in the log) if there is no such scene.</summary>
    public bool Load(string name, LoadMode mode = LoadMode.Replace)
    {
        if (!CheckLoadable(name)) return false;
        _queue.Add(new Request(name, mode, null, false, 0));
        return true;
    }

    public bool Load(int buildIndex, LoadMode mode = LoadMode.Replace)
    {
        var name = NameAtBuildIndex(buildIndex);
        if (name is null)
        {
            _engine.Log.Error($"Scene at build index {buildIndex} cannot be loaded: the build list has {_buildList.Count} scenes");
            return false;
        }
        return Load(name, mode);
    }

    /// <summary>Loads a scene right now. Meant for start-up and tests, between frames.</summary>
    public Scene? LoadNow(string name, LoadMode mode = LoadMode.Replace)
    {
        if (!CheckLoadable(name)) return null;
        return BuildAndStart(name, mode);
    }

    /// <summary>Starts an asynchronous load; the scene appears at the end of a later frame.</summary>
    public SceneOperation LoadAsync(string name, LoadMode mode = LoadMode.Replace)
    {
        var op = new SceneOperation(name, isUnload: false);
        if (!CheckLoadable(name))
        {
            op.Complete(failed: true);
            return op;
        }
        _queue.Add(new Request(name, mode, op, false, _engine.Clock.UnscaledNow + AsyncLoadSeconds));
        return op;
    }

    public SceneOperation LoadAsync(int buildIndex, LoadMode mode = LoadMode.Replace)
    {
        var name = NameAtBuildIndex(buildIndex);
        if (name is not null) return LoadAsync(name, mode);
        _engine.Log.Error($"Scene at build index {buildIndex} cannot be loaded: the build list has {_buildList.Count} scenes");
        var op = new SceneOperation($"#{buildIndex}", false);
        op.Complete(failed: true);
        return op;
    }

    // ---- Unloading -----------------------------------------------------------------------

    /// <summary>Unloads the first loaded scene of that name at once: its objects are destroyed now.</summary>
    public bool Unload(string name)
    {
        var scene = GetScene(name);
        if (scene is null)
        {
            _engine.Log.Warning($"Scene '{name}' cannot be unloaded: it is not loaded");
            return false;
        }
        UnloadScene(scene);
        return true;
    }

    /// <summary>
    /// Unloads at the end of this frame, or, when a load of that scene is still pending, right
    /// after that load completes (otherwise the unload would find nothing and the load would
    /// leave a copy behind).
    /// </summary>
    public SceneOperation UnloadAsync(string name)
    {
        var op = new SceneOperation(name, isUnload: true);
        var pending = _queue.LastOrDefault(r => !r.Unload && r.Name == name);
        _queue.Add(new Request(name, LoadMode.Additive, op, true, 0, pending));
        return op;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == Persistent) throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded");
        ActiveScene = scene;
    }

    internal void MoveToPersistent(SceneObject root)
    {
        if (root.Scene == Persistent) return;
        bool wasRunning = root.Scene?.IsRunning ?? false;
        root.Scene?.RemoveRoot(root);
        root.MoveToScene(Persistent);
        Persistent.AddRoot(root);
        // Kept while its scene is still being built: the scene's start will not wake it, the running keeper must.
        if (!wasRunning && root.ActiveInHierarchy) _engine.Lifecycle.ActivationChanged(root);
    }

    // ---- The end-of-frame point --------------------------------------------------------------

    /// <summary>Carries out queued loads and unloads that are ready; called by the engine at the end of a frame.</summary>
    internal void ProcessQueue()
    {
        if (_queue.Count == 0) return;
        double now = _engine.Clock.UnscaledNow;
        var ready = new List<Request>();
        HashSet<Request>? waiting = null;
        foreach (var r in _queue)
        {
            bool due = r.ReadyAt <= now + 1e-9 && (r.After is null || waiting is null || !waiting.Contains(r.After));
            if (due)
            {
                ready.Add(r);
                continue;
            }
            (waiting ??= new()).Add(r);
            if (r.Operation is { } op && AsyncLoadSeconds > 0)
                op.Progress = (float)Math.Clamp(0.9 * (1 - (r.ReadyAt - now) / AsyncLoadSeconds), 0, 0.9);
        }
        foreach (var r in ready) _queue.Remove(r);
        foreach (var r in ready)
        {
            if (r.Unload)
            {
                bool ok = Unload(r.Name);
                r.Operation?.Complete(failed: !ok);
            }
            else
            {
                var scene = BuildAndStart(r.Name, r.Mode);
                r.Operation?.Complete(failed: scene is null);
            }
        }
    }

    private bool CheckLoadable(string name)
    {
        if (_builders.ContainsKey(name)) return true;
        _engine.Log.Error($"Scene '{name}' cannot be loaded: no scene of that name is registered");
        return false;
    }

    private Scene? BuildAndStart(string name, LoadMode mode)
    {
        // Build first, so a scene that fails to build leaves what is loaded untouched. The builder
        // and the behaviours it creates see this engine's services.
        _engine.MakeCurrent();
        var scene = new Scene(_engine, name, _buildList.IndexOf(name));
        try
        {
            _builders[name](scene);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"Scene '{name}' failed to build and was not loaded", e);
            return null;
        }

        if (mode == LoadMode.Replace)
            foreach (var old in _loaded.ToArray()) UnloadScene(old);

        _loaded.Add(scene);
        scene.IsLoaded = true;
        if (mode == LoadMode.Replace || ActiveScene is null) ActiveScene = scene;
        scene.IsRunning = true;
        foreach (var root in scene.Roots.ToArray())
            if (root.Scene == scene) _engine.Lifecycle.ActivationChanged(root);
        _engine.Log.Info($"Scene '{name}' loaded ({mode})");
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private void UnloadScene(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) _engine.Lifecycle.DestroyNow(root);
        scene.IsRunning = false;
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ActiveScene == scene) ActiveScene = _loaded.Count > 0 ? _loaded[0] : null;
        _engine.Log.Info($"Scene '{scene.Name}' unloaded");
        SceneUnloaded?.Invoke(scene);
    }
}
