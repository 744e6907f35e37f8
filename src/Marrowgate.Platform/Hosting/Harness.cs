using Marrowgate.Platform.Core;
using Marrowgate.Platform.Diagnostics;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Platform.Hosting;

/// <summary>Thrown by the harness when a behaviour threw during a frame it stepped.</summary>
public sealed class BehaviourFailedException(string message) : Exception(message);

/// <summary>
/// A headless engine for tests and tools: its own temporary data folder, a fixed seed,
/// frames stepped with a given frame time. By default any exception a behaviour throws
/// fails the step that saw it, so tests cannot miss one. Its engine is the current one of the
/// thread (<see cref="Engine.Current"/>) from its creation and again at each frame or load, so the
/// game's statics read this harness's run; harnesses on other threads never see it.
/// </summary>
public sealed class Harness : IDisposable
{
    private readonly bool _ownsFolder;

    private readonly Storage.IFileSystem? _files;

    /// <param name="files">Where data files go; null is the disk (tests make steps fail).</param>
    public Harness(int seed = 1, bool failOnBehaviourException = true, string? dataFolder = null, Storage.IFileSystem? files = null)
    {
        _ownsFolder = dataFolder is null;
        _files = files;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("marrowgate-test-").FullName;
        Engine = new Engine(new EngineOptions { DataFolder = DataFolder, Seed = seed, Files = files });
        FailOnBehaviourException = failOnBehaviourException;
        Watch(Engine);
    }

    /// <summary>
    /// Every scene loaded is checked for control bindings that do not resolve (<see cref="BindingCheck"/>);
    /// on by default, so a renamed operation or behaviour fails the load or the frame that loaded it.
    /// </summary>
    public bool FailOnUnresolvedBinding { get; set; } = true;

    private readonly List<string> _unresolved = new();

    private void Watch(Engine engine) => engine.Scenes.SceneLoaded += (scene, _) =>
    {
        if (FailOnUnresolvedBinding) _unresolved.AddRange(BindingCheck.Unresolved(scene).Select(p => $"scene '{scene.Name}': {p}"));
    };

    private void ThrowOnUnresolved()
    {
        if (_unresolved.Count == 0) return;
        var lines = string.Join("\n", _unresolved);
        _unresolved.Clear();
        throw new BehaviourFailedException($"control bindings do not resolve:\n{lines}");
    }

    public Engine Engine { get; private set; }
    public string DataFolder { get; }
    public bool FailOnBehaviourException { get; set; }
    public float FrameTime { get; set; } = 1f / 60f;
    public GameLog Log => Engine.Log;

    /// <summary>Registers a scene built by <paramref name="build"/> and loads it at once, replacing what is loaded.</summary>
    public Scene Load(string name, Action<Scene> build)
    {
        Engine.Scenes.Register(name, build);
        var scene = Engine.Scenes.LoadNow(name) ?? throw new InvalidOperationException($"scene '{name}' did not load: {LastError()}");
        ThrowOnUnresolved();
        return scene;
    }

    /// <summary>An empty scene to put objects in.</summary>
    public Scene LoadEmpty(string name = "Test") => Load(name, _ => { });

    public void Frame(float? frameTime = null) => Frames(1, frameTime);

    public void Frames(int count, float? frameTime = null)
    {
        for (int i = 0; i < count; i++)
        {
            int before = Engine.ExceptionCount;
            Engine.Step(frameTime ?? FrameTime);
            ThrowOnUnresolved();
            if (FailOnBehaviourException && Engine.ExceptionCount > before)
                throw new BehaviourFailedException($"a behaviour threw in frame {Engine.Clock.FrameCount}: {LastError()}");
        }
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed (at least one frame).</summary>
    public void Seconds(float seconds, float? frameTime = null)
    {
        double until = Engine.Clock.Now + seconds - 1e-6;
        int guard = 0;
        do
        {
            Frame(frameTime);
            if (++guard > 10_000_000) throw new InvalidOperationException("game time does not advance (time scale 0?)");
        } while (Engine.Clock.Now < until);
    }

    /// <summary>A new engine on the same data folder, as after quitting and starting the game again.</summary>
    public Engine Restart(int seed = 1)
    {
        Engine.Dispose();
        Engine = new Engine(new EngineOptions { DataFolder = DataFolder, Seed = seed, Files = _files });
        Watch(Engine);
        return Engine;
    }

    private string LastError() => Log.Errors.LastOrDefault().ToString() ?? "(no error logged)";

    public void Dispose()
    {
        Engine.Dispose();
        if (_ownsFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (IOException) { }
        }
    }
}
