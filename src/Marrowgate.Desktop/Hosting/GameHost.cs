using System.Diagnostics;
using System.Globalization;
using Marrowgate.Desktop.DevConsole;
using Marrowgate.Game.Scenes;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Diagnostics;
using Marrowgate.Platform.Storage;

namespace Marrowgate.Desktop.Hosting;

/// <summary>
/// The program's main loop: builds the engine, loads the start scene, then steps frames through
/// a frontend (window or headless) while the console commands run between frames.
/// </summary>
internal sealed class GameHost
{
    public const int ExitOk = 0, ExitCommandFailed = 1, ExitUsage = 2, ExitNotSaved = 3;

    private readonly HostOptions _options;
    private readonly Func<HostOptions, IFrontend> _frontendFactory;
    private readonly TextWriter _out;
    private readonly TextWriter _err;

    private readonly IFileSystem? _files;
    private GameLog? _log;

    /// <param name="files">Where data files go; null is the disk (tests make steps fail).</param>
    public GameHost(HostOptions options, Func<HostOptions, IFrontend> frontendFactory, TextWriter? output = null, TextWriter? errors = null,
        IFileSystem? files = null)
    {
        _options = options;
        _frontendFactory = frontendFactory;
        _out = output ?? Console.Out;
        _err = errors ?? Console.Error;
        _files = files;
    }

    public int Run()
    {
        string folder;
        try
        {
            folder = DataFolder.Resolve(_options.DataDir);
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException or System.Security.SecurityException)
        {
            _err.WriteLine($"data folder '{_options.DataDir}' cannot be used: {e.Message}");
            return ExitUsage;
        }
        if (DataFolder.Problem(folder) is { } problem)
        {
            _err.WriteLine($"data folder {folder} cannot be used: {problem}");
            return ExitUsage;
        }
        using var folderLock = DataFolderLock.TryTake(folder, out var lockProblem);
        if (folderLock is null)
        {
            _err.WriteLine(lockProblem);
            return ExitCommandFailed;
        }
        return RunLocked(folder);
    }

    private int RunLocked(string folder)
    {
        using var engine = new Engine(new EngineOptions { DataFolder = folder, Seed = _options.Seed, Files = _files, StandardError = _err });
        _log = engine.Log;
        engine.Log.Written += EchoProblems;
        WireApplicationServices(engine, _options.Headless);
        GameScenes.RegisterAll(engine);
        Sandbox.SandboxScenes.RegisterAll(engine);

        var start = _options.Scene ?? engine.Scenes.NameAtBuildIndex(0);
        if (start is null)
        {
            _err.WriteLine("no start scene: the build list is empty");
            return ExitUsage;
        }
        if (!engine.Scenes.IsRegistered(start))
        {
            _err.WriteLine($"--scene: no scene named '{start}'; scenes: {string.Join(", ", engine.Scenes.RegisteredNames)}");
            return ExitUsage;
        }

        var console = new ConsoleCommands(engine, line => _out.WriteLine(line));
        var runner = new CommandRunner(engine, console);
        runner.Enqueue(_options.Commands, fromScript: true);

        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // Ctrl+C ends the loop normally, so the store is flushed and the engine disposed.
            e.Cancel = true;
            engine.Quit();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            using var frontend = _frontendFactory(_options);
            frontend.Open(engine, console, runner);
            engine.Log.Info($"Marrowgate 5 started: data folder {engine.DataPath}, scene '{start}'{(_options.Headless ? ", headless" : "")}");
            if (engine.Scenes.LoadNow(start) is null)
            {
                _err.WriteLine($"scene '{start}' failed to build (see {Path.Combine(engine.DataPath, Engine.LogFileName)})");
                return ExitCommandFailed;
            }

            Loop(engine, frontend, runner);
            // Before anything shuts down, so behaviours can write what must survive the run; then
            // the last attempts for writes that failed. Progress not saved is never a success.
            engine.NotifyQuit();
            bool saved = engine.FinishWrites().Count == 0;

            if (_options.Screenshot is { } shot)
            {
                var path = ConsoleCommands.ResolveDataPath(engine, shot);
                var error = frontend.CaptureNow(path);
                if (error is not null)
                {
                    _err.WriteLine($"--screenshot: {error}");
                    return saved ? ExitCommandFailed : ExitNotSaved;
                }
                _out.WriteLine($"screenshot {path}");
            }
            if (!saved) return ExitNotSaved;
            return runner.ScriptFailures > 0 ? ExitCommandFailed : ExitOk;
        }
        catch (Window.WindowUnavailableException e)
        {
            _err.WriteLine(e.Message);
            return ExitCommandFailed;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            engine.Log.Written -= EchoProblems;
        }
    }

    private void Loop(Engine engine, IFrontend frontend, CommandRunner runner)
    {
        int frames = 0;
        while (true)
        {
            runner.RunReady();
            if (engine.QuitRequested) break;
            if (_options.Frames is { } limit && frames >= limit) break;
            if (_options.Frames is null && _options.Headless && runner.IsIdle) break;
            if (!frontend.BeginFrame(out var delta)) break;
            engine.Step(delta);
            frontend.EndFrame();
            frames++;
        }
    }

    /// <summary>
    /// What the machine offers the game: its memory, and the system's opener for addresses (the
    /// address checked, then passed as one argument, never through a shell). Headless, addresses are
    /// only recorded and logged.
    /// </summary>
    internal static void WireApplicationServices(Engine engine, bool headless)
    {
        var app = engine.App;
        app.SystemMemoryMB = ReadSystemMemoryMB();
        if (app.SystemMemoryMB <= 0) engine.Log.Warning("application: the machine's memory size is unknown");
        app.Opener = headless ? null : OpenWithSystem;
        app.IsHeadless = headless;
#if DEBUG
        app.IsDevelopmentBuild = true;
#endif
    }

    private static void OpenWithSystem(string address)
    {
        if (OpenerStartInfo(address) is not { } info) throw new PlatformNotSupportedException("no system opener on this platform");
        using var process = Process.Start(info);
    }

    /// <summary>The system opener's command for an address: the address is its only argument.</summary>
    internal static ProcessStartInfo? OpenerStartInfo(string address)
    {
        string? program = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? "xdg-open"
            : OperatingSystem.IsMacOS() ? "open"
            : OperatingSystem.IsWindows() ? "explorer.exe"
            : null;
        if (program is null) return null;
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(address);
        return info;
    }

    /// <summary>Installed memory in MB: the kernel's figure on Linux, else what the runtime sees; 0 when unknown.</summary>
    internal static int ReadSystemMemoryMB()
    {
        try
        {
            if (OperatingSystem.IsLinux() && File.Exists("/proc/meminfo"))
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var kb) && kb > 0)
                        return (int)Math.Min(int.MaxValue, kb / 1024);
                }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 0;
    }

    private void EchoProblems(LogEntry entry)
    {
        // A log that fell back to standard error prints every entry there already.
        if (entry.Level == LogLevel.Info || _log?.FellBackToStandardError == true) return;
        _err.WriteLine(entry.ToString());
    }
}
