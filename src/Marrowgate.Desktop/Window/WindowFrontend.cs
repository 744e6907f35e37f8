using System.Diagnostics;
using Marrowgate.Desktop.DevConsole;
using Marrowgate.Desktop.Hosting;
using Marrowgate.Game.Settings;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;
using Raylib_cs;

namespace Marrowgate.Desktop.Window;

/// <summary>Thrown when no window can be opened (no display, no OpenGL 3.3).</summary>
internal sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// The game window: 1280×720 by default, resizable, paced as the player's settings say (vertical
/// sync and a frame cap; by default both, at 60 frames a second).
/// Plugs the window's devices into the engine (input source, UI pointer, audio backend, screen
/// size) and draws the scene, the UI and the console overlay after every engine frame.
/// F11 switches full screen, F3 shows the frame rate, the backquote key opens the console.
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
    private readonly Queue<string> _captures = new();
    private bool _showFps;
    private bool _open;
    private bool _hadFocus;
    private int _windowedWidth = DefaultWidth, _windowedHeight = DefaultHeight;
    private FramePacing? _pacing;
    private readonly FrameSchedule _schedule = new();
    private FrameLog? _frameLog;
    private GameSettings? _settings;

    public void Open(Engine engine, ConsoleCommands console, CommandRunner runner)
    {
        _engine = engine;
        _runner = runner;
        if (DisplayProbe.WhyNoDisplay() is { } why) throw new WindowUnavailableException(why);
        CodeWarmer.Start(typeof(Game.Scenes.GameScenes).Assembly, typeof(Packages.Traffic.CarComponents).Assembly, typeof(Engine).Assembly);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("could not open a window (is there a display? DISPLAY=" + (Environment.GetEnvironmentVariable("DISPLAY") ?? "unset") + ")");
        _open = true;
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The cap is kept by our own schedule (see FrameSchedule), not the window library's.
        Raylib.SetTargetFPS(0);
        _settings = GameSettings.For(engine);
        _pacing = new FramePacing(_settings, SetVSync, fps => _schedule.FramesPerSecond = fps);
        _pacing.Follow();
        if (options.Fullscreen) SetFullScreen(true);
        _renderer = new RaylibRenderer();
        // A full collection must not stop a frame: the collector keeps to the background where it can.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;

        engine.Input.Source = _input;
        engine.Ui.PointerSource = new InputPointerSource(engine.Input);
        _ui.Typeface(engine); // baked now, and measures the UI's text from here on
        if (_audio.Open(engine.Log)) engine.Audio.Backend = _audio;
        SyncScreen();

        if (options.FrameLog is { } log)
        {
            var path = ConsoleCommands.ResolveDataPath(engine, log);
            try
            {
                _frameLog = FrameLog.Open(path);
                _frameLog.Attach(engine);
                engine.Log.Info($"frame log: {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                engine.Log.Warning($"frame log: cannot write '{path}': {e.Message}");
            }
        }

        _overlay.Attach(console, engine.Log);
        console.Screenshot = path =>
        {
            _captures.Enqueue(path);
            return null;
        };
    }

    public bool BeginFrame(out float realDelta)
    {
        // The first frame is one display frame long, not the time the start scene took to load.
        realDelta = _clock.IsRunning ? (float)_clock.Elapsed.TotalSeconds : 1f / 60f;
        _clock.Restart();
        _frameLog?.FrameStarted();
        if (Raylib.WindowShouldClose()) return false;
        NotifyPause(_engine!);

        _input.NewFrame();
        _overlay.Update(_runner!, _input.WasPressed);
        if (!_overlay.IsOpen)
        {
            if (_input.WasPressed(KeyboardKey.F11)) SetFullScreen(!_engine!.Rendering.Screen.IsFullScreen);
            if (_input.WasPressed(KeyboardKey.F3)) ToggleFrameCounter(_engine!);
        }
        _input.KeyboardTaken = _overlay.IsOpen;
        _pacing?.Follow();
        SyncScreen();
        return true;
    }

    public void EndFrame()
    {
        var engine = _engine!;
        CarryOutScreenRequests(engine);
        // Captured for mouse look only while no panel with controls is up (it frees the pointer for its clicks).
        _input.ApplyCursor(engine.Input.CursorCaptured && !_overlay.IsOpen && Raylib.IsWindowFocused(),
            engine.Input.CursorVisible || _overlay.IsOpen || engine.Ui.PointerPanelShown);
        if (_audio.IsOpen) _audio.Update();
        if (Raylib.IsWindowMinimized())
        {
            // Nothing to show: keep the game going at a slow pace without spinning the CPU.
            Raylib.PollInputEvents();
            Raylib.WaitTime(0.05);
            return;
        }
        Present(_captures.Count > 0 ? _captures.Dequeue() : null);
    }

    public string? CaptureNow(string path) => Present(path);

    // Minimised, or focus lost after the window once had it (a display without a window manager
    // may never give focus; that is not a pause).
    private void NotifyPause(Engine engine)
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused) _hadFocus = true;
        engine.NotifyApplicationPause(Raylib.IsWindowMinimized() || (_hadFocus && !focused));
    }

    private void CarryOutScreenRequests(Engine engine)
    {
        var screen = engine.Rendering.Screen;
        if (screen.PendingRequests.Count == 0) return;
        foreach (var request in screen.TakeRequests())
        {
            switch (request)
            {
                case CaptureRequest c:
                    _captures.Enqueue(ConsoleCommands.ResolveDataPath(engine, c.Path));
                    break;
                case ResolutionRequest r:
                    if (r.FullScreen != IsFullScreen) SetFullScreen(r.FullScreen);
                    if (!r.FullScreen) Raylib.SetWindowSize(r.Width, r.Height);
                    break;
            }
        }
        SyncScreen();
    }

    private static void SetVSync(bool on)
    {
        // The window library turns the swap interval on and off with the vsync flag.
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    private static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    private void SetFullScreen(bool on)
    {
        if (on == IsFullScreen) return;
        if (on)
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
        }
        Raylib.ToggleBorderlessWindowed();
        if (!on) Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
    }

    /// <summary>Tells the engine the window's size and mode as they are now.</summary>
    private void SyncScreen()
    {
        var screen = _engine!.Rendering.Screen;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0 && (w != screen.Width || h != screen.Height)) screen.SetSize(w, h);
        screen.SetFullScreenState(IsFullScreen);
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0 && (mw != screen.DisplayWidth || mh != screen.DisplayHeight)) screen.SetDisplaySize(mw, mh);
    }

    /// <summary>
    /// One frame counter: F3 switches the game's own (the menu's "Frame counter" switch drives the
    /// same one); only a scene without it gets the host's, drawn in the same bottom-middle strip.
    /// </summary>
    private void ToggleFrameCounter(Engine engine)
    {
        if (engine.FindFirst<Marrowgate.Game.UI.FPSdisplay>() is { } fps) fps.Enabled = !fps.Enabled;
        else _showFps = !_showFps;
    }

    private void DrawFrameCounter(Engine engine)
    {
        var screen = engine.Rendering.Screen;
        var strip = Marrowgate.Game.Hud.HudLayout.FrameCounterRect(screen.Width, screen.Height);
        var type = _ui.Typeface(engine);
        float size = Math.Max(10, screen.Height * 5 / 100);
        string text = $"{Raylib.GetFPS()} fps";
        float w = type.Measure(text, size);
        type.DrawLine(text, new System.Numerics.Vector2(strip.X + (strip.Width - w) / 2f, strip.Y + strip.Height - size), size, new Raylib_cs.Color((byte)0, (byte)0, (byte)128, (byte)255));
    }

    /// <summary>Draws one picture of the current state; saves it first when asked. An error or null.</summary>
    private string? Present(string? capturePath)
    {
        var engine = _engine!;
        Raylib.BeginDrawing();
        _frameLog?.DrawStarted();
        _renderer!.RenderScale = _settings!.RenderScale;
        _renderer.Shadows = _settings.Shadows;
        _renderer.Detail = _settings.Detail;
        _renderer.Draw(engine);
        _frameLog?.UiStarted();
        _ui.Draw(engine);
        if (_showFps && engine.FindFirst<Marrowgate.Game.UI.FPSdisplay>() is null) DrawFrameCounter(engine);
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
        _overlay.Draw(_ui.Typeface(engine));
        _frameLog?.SwapStarted();
        Raylib.EndDrawing();
        _frameLog?.WaitStarted();
        _schedule.Wait();
        _frameLog?.FrameEnded(engine.Clock.Now, _renderer.LastDrawCalls, _renderer.LastTriangles, _renderer.LastLamps, _renderer.LastScale);
        return error;
    }

    public void Dispose()
    {
        if (_engine is { } engine)
        {
            // The engine outlives the window by a moment: leave it on devices that still exist.
            engine.Input.Source = new Platform.Input.NoInput();
            engine.Ui.PointerSource = null;
            if (ReferenceEquals(engine.Audio.Backend, _audio)) engine.Audio.Backend = new Platform.Audio.SilentAudioBackend();
        }
        _audio.Dispose();
        _input.Dispose();
        _renderer?.Dispose();
        _renderer = null;
        _frameLog?.Dispose();
        _frameLog = null;
        if (_open) Raylib.CloseWindow();
        _open = false;
    }
}

/// <summary>
/// Carries the vsync and frame-cap settings to the window whenever they differ from what it was
/// last told (a change on the settings page or from the console takes effect on the next frame).
/// Headless nothing paces frames, so only the window has one.
/// </summary>
internal sealed class FramePacing(GameSettings settings, Action<bool> setVSync, Action<int> setTargetFps)
{
    /// <summary>What the window was last told: vsync, and frames a second (0 = no cap).</summary>
    public (bool VSync, int FrameCap)? Applied { get; private set; }

    /// <summary>True when something was carried over now.</summary>
    public bool Follow()
    {
        var want = (settings.VSync, Math.Max(0, settings.FrameCap));
        if (Applied is { } had && had == want) return false;
        if (Applied?.VSync != want.VSync) setVSync(want.VSync);
        if (Applied?.FrameCap != want.Item2) setTargetFps(want.Item2);
        Applied = want;
        return true;
    }
}

/// <summary>
/// Holds the frame cap by a schedule of deadlines rather than by each frame's own length: a frame
/// that ends late (the machine was busy) is followed by one that does not wait, so the cap's rate
/// holds on average; one that is more than a frame behind starts the schedule again instead of
/// racing to catch up. Sleeps most of the wait and spins the last stretch (sleep overshoots).
/// </summary>
internal sealed class FrameSchedule(Func<double> now, Action<double> sleep)
{
    private double _next = double.NaN;

    public FrameSchedule() : this(() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency, Sleep) { }

    /// <summary>Frames a second to hold; 0 for none.</summary>
    public int FramesPerSecond { get; set; }

    /// <summary>After a frame is shown: the seconds waited.</summary>
    public double Wait()
    {
        if (FramesPerSecond <= 0)
        {
            _next = double.NaN;
            return 0;
        }
        double period = 1.0 / FramesPerSecond, t = now();
        double due = _next + period;
        // More than a whole frame past this frame's deadline: start again from now.
        _next = double.IsNaN(_next) || t > due + period ? t : due;
        double wait = _next - t;
        if (wait > 0) sleep(wait);
        return Math.Max(0, wait);
    }

    private static void Sleep(double seconds)
    {
        long until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        if (seconds > 0.002) Thread.Sleep(TimeSpan.FromSeconds(seconds - 0.0015));
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(64);
    }
}
