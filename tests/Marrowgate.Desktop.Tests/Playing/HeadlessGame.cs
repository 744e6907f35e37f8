using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Marrowgate.Desktop.DevConsole;
using Marrowgate.Desktop.Hosting;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Platform.Core;

namespace Marrowgate.Desktop.Tests.Playing;

/// <summary>
/// The desktop program's headless host, kept running between scripts: the same engine set-up,
/// console and command runner as <c>--headless --exec</c>, so a test can play a stretch, read the
/// outcome and play on. Scripts are meant to use only the input commands, <c>tp</c>, waits and reads.
/// </summary>
internal sealed partial class HeadlessGame : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly Engine _engine;
    private readonly CommandRunner _runner;
    private readonly HeadlessFrontend _frontend;
    private readonly List<string> _lines = new();

    /// <summary>The random source's seed (the command line's --seed): the same traffic and walkers each run.</summary>
    public const int Seed = 5;

    public HeadlessGame(string dataFolder, string? scene = null, int? seed = Seed)
    {
        SaveSystem.instance = null;
        DataFolder = dataFolder;
        _engine = new Engine(new EngineOptions { DataFolder = dataFolder, Seed = seed });
        GameHost.WireApplicationServices(_engine, headless: true);
        GameScenes.RegisterAll(_engine);
        var console = new ConsoleCommands(_engine, _lines.Add);
        _runner = new CommandRunner(_engine, console);
        _frontend = new HeadlessFrontend(FrameTime);
        _frontend.Open(_engine, console, _runner);
        var start = scene ?? _engine.Scenes.NameAtBuildIndex(0)!;
        Assert.NotNull(_engine.Scenes.LoadNow(start));
    }

    public string DataFolder { get; }

    /// <summary>Runs the commands as the host does, between frames, until they are done; every one must succeed.</summary>
    public IReadOnlyList<string> Play(string script, int maxFrames = 30_000)
    {
        _lines.Clear();
        int failures = _runner.ScriptFailures;
        _runner.Enqueue(script, fromScript: true);
        int frames = 0;
        while (true)
        {
            _runner.RunReady();
            if (_runner.IsIdle || _engine.QuitRequested) break;
            Assert.True(frames++ < maxFrames, $"'{script}' still running after {maxFrames} frames:\n{string.Join("\n", _lines)}");
            _frontend.BeginFrame(out var delta);
            _engine.Step(delta);
            _frontend.EndFrame();
        }
        var lines = _lines.ToList();
        Assert.True(_runner.ScriptFailures == failures, $"a command failed in '{script}':\n{string.Join("\n", lines)}");
        return lines;
    }

    /// <summary>What <c>get</c> prints for a field or property (<c>get ARGS</c>).</summary>
    public string Get(string what)
    {
        var lines = Play("get " + what);
        Assert.Single(lines);
        return lines[0];
    }

    /// <summary>An active object (in an active hierarchy) answers to the name, path or tag.</summary>
    public bool Shown(string what) => Play("find " + what).All(l => !l.StartsWith("no active object", StringComparison.Ordinal));

    public string ActiveScene => Get("Engine.Current.Scenes.ActiveScene.Name");

    public Vector3 Position(string what) => ParseVector(Get($"{what} SceneObject.Position"));

    public float Number(string what) => float.Parse(Get(what), CultureInfo.InvariantCulture);

    /// <summary>The stored settings as <c>prefs</c> lists them.</summary>
    public Dictionary<string, string> Prefs()
    {
        var stored = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in Play("prefs"))
        {
            int eq = line.IndexOf(" = ", StringComparison.Ordinal);
            if (eq > 0) stored[line[..eq]] = line[(eq + 3)..];
        }
        return stored;
    }

    [GeneratedRegex(@"^\((-?[\d.E+-]+), (-?[\d.E+-]+), (-?[\d.E+-]+)\)$")]
    private static partial Regex VectorText();

    public static Vector3 ParseVector(string text)
    {
        var m = VectorText().Match(text);
        Assert.True(m.Success, $"not a position: '{text}'");
        float F(int i) => float.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return new Vector3(F(1), F(2), F(3));
    }

    public static string At(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X} {p.Y} {p.Z}");

    public void Dispose()
    {
        _engine.NotifyQuit();
        _frontend.Dispose();
        _engine.Dispose();
        SaveSystem.instance = null;
    }

    /// <summary>A new data folder holding a copy of <paramref name="from"/>'s settings, some integers changed.</summary>
    public static string CopySettings(string from, params (string Key, int Value)[] changes)
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-play-").FullName;
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(from, "settings.json")))!;
        foreach (var (key, value) in changes) json["Ints"]![key] = value;
        File.WriteAllText(Path.Combine(folder, "settings.json"), json.ToJsonString());
        return folder;
    }

    public static void DeleteFolder(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
