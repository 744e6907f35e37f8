using System.Diagnostics;
using Marrowgate.Desktop.DevConsole;
using Marrowgate.Desktop.Hosting;
using Marrowgate.Platform.Core;
using Raylib_cs;

namespace Marrowgate.Desktop.Window;

/// <summary>Thrown when no window can be opened (no display, no OpenGL 3.3).</summary>
internal sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// The game window: 1280×720 by default, resizable, paced by the display (60 Hz cap).
/// Draws the scene, the UI and the console overlay after every engine frame. F11 switches
/// full screen, F3 shows the frame rate, the backquote key opens the console.
/// </summary>
internal sealed class WindowFrontend(HostOptions options) : IFrontend
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const string Title = "Marrowgate 5";

    private Engine? _engine;
    private CommandRunner? _runner;
    private RaylibRenderer? _renderer;
    private readonly RaylibInput _input = new();
    private readonly RaylibAudio _audio = new();
    private readonly UiPainter _ui = new();
    private readonly ConsoleOverlay _overlay = new();
    private readonly Stopwatch _clock = new();
    private string? _pendingCapture;
    private bool _showFps;
    private bool _open;

    public DeviceState Devices => _input.State;

    public void Open(Engine engine, ConsoleCommands console, CommandRunner runner)
    {
        _engine = engine;
        _runner = runner;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("could not open a window (is there a display? DISPLAY=" + (Environment.GetEnvironmentVariable("DISPLAY") ?? "unset") + ")");
        _open = true;
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        _renderer = new RaylibRenderer();
        _audio.Open(engine.Log);
        _overlay.Attach(console);
        console.Screenshot = path =>
        {
            _pendingCapture = path;
            return null;
        };
        _clock.Start();
    }

    public bool BeginFrame(out float realDelta)
    {
        realDelta = (float)_clock.Elapsed.TotalSeconds;
        _clock.Restart();
        if (Raylib.WindowShouldClose()) return false;

        _overlay.Update(_runner!);
        if (!_overlay.IsOpen)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) _showFps = !_showFps;
        }
        _input.Poll(keyboardTaken: _overlay.IsOpen);
        _input.SetCursorCaptured(false);
        return true;
    }

    public void EndFrame()
    {
        if (Raylib.IsWindowMinimized())
        {
            // Nothing to show: keep the game going at a slow pace without spinning the CPU.
            Raylib.PollInputEvents();
            Raylib.WaitTime(0.05);
            return;
        }
        Present(_pendingCapture);
        _pendingCapture = null;
    }

    public string? CaptureNow(string path) => Present(path);

    /// <summary>Draws one picture of the current state; saves it first when asked. An error or null.</summary>
    private string? Present(string? capturePath)
    {
        var engine = _engine!;
        Raylib.BeginDrawing();
        _renderer!.Draw(engine);
        _ui.Draw(engine);
        if (_showFps) Raylib.DrawFPS(10, Raylib.GetScreenHeight() - 30);
        string? error = null;
        if (capturePath is not null)
        {
            // Read the back buffer before the swap, so the file shows exactly this picture
            // (the console overlay is left out of it).
            Rlgl.DrawRenderBatchActive();
            error = ScreenCapture.Save(capturePath);
            if (error is not null) engine.Log.Warning($"Screenshot failed: {error}");
            else engine.Log.Info($"Screenshot saved to {capturePath}");
        }
        _overlay.Draw();
        Raylib.EndDrawing();
        return error;
    }

    public void Dispose()
    {
        _audio.Dispose();
        _renderer?.Dispose();
        _renderer = null;
        if (_open) Raylib.CloseWindow();
        _open = false;
    }
}
