using System.Diagnostics;
using System.Globalization;
using Marrowgate.Platform.Core;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// One CSV line per window frame (<c>--frame-log FILE</c>): how long each phase took, what the
/// frame drew. Update is the engine's frame less its fixed steps; physics is the fixed steps
/// (the physics world and the behaviours' fixed updates); draw is the 3D pass as submitted,
/// UI the overlay, swap the presentation, which waits for the rasteriser to finish the frame,
/// wait the time held back to keep the frame cap.
/// Only made when asked for: without it the window times nothing.
/// </summary>
internal sealed class FrameLog : IDisposable
{
    public const string Header = "frame,time_s,frame_ms,update_ms,physics_ms,draw_ms,ui_ms,swap_ms,draw_calls,triangles,lamps,render_scale,wait_ms";

    private readonly TextWriter _out;
    private readonly StepTimer _timer = new();
    private long _frameStart, _drawStart, _uiStart, _swapStart, _waitStart, _end;
    private int _frame;

    public FrameLog(TextWriter output)
    {
        _out = output;
        _out.WriteLine(Header);
    }

    public static FrameLog Open(string path) => new(new StreamWriter(path, append: false) { AutoFlush = false });

    /// <summary>Times the engine's frame from the inside: added as its last system.</summary>
    public void Attach(Engine engine) => engine.AddSystem(_timer);

    public void FrameStarted() => _frameStart = Stopwatch.GetTimestamp();
    public void DrawStarted() => _drawStart = Stopwatch.GetTimestamp();
    public void UiStarted() => _uiStart = Stopwatch.GetTimestamp();
    public void SwapStarted() => _swapStart = Stopwatch.GetTimestamp();
    public void WaitStarted() => _waitStart = Stopwatch.GetTimestamp();

    /// <summary>Ends the frame's line with what the renderer reports of it.</summary>
    public void FrameEnded(double gameTime, int drawCalls, long triangles, int lamps, float scale)
    {
        _end = Stopwatch.GetTimestamp();
        if (_waitStart < _swapStart) _waitStart = _end;
        var inv = CultureInfo.InvariantCulture;
        double step = Ms(_timer.StepStart, _timer.StepEnd), physics = _timer.FixedTicks * 1000.0 / Stopwatch.Frequency;
        _out.WriteLine(string.Create(inv, $"{_frame++},{gameTime:0.000},{Ms(_frameStart, _end):0.000},{Math.Max(0, step - physics):0.000},{physics:0.000},{Ms(_drawStart, _uiStart):0.000},{Ms(_uiStart, _swapStart):0.000},{Ms(_swapStart, _waitStart):0.000},{drawCalls},{triangles},{lamps},{scale:0.###},{Ms(_waitStart, _end):0.000}"));
        _timer.Reset();
        // A killed game keeps all but its last second.
        if (_frame % 60 == 0) _out.Flush();
    }

    private static double Ms(long from, long to) => to > from ? (to - from) * 1000.0 / Stopwatch.Frequency : 0.0;

    public void Dispose() => _out.Dispose();

    /// <summary>Marks the engine frame's start and end and the time spent in its fixed steps.</summary>
    private sealed class StepTimer : EngineSystem
    {
        public long StepStart, StepEnd, FixedTicks;
        private long _mark;

        public void Reset() => FixedTicks = 0;

        protected override void BeginFrame() => StepStart = _mark = Stopwatch.GetTimestamp();

        // The last system: each fixed step ends here, the first one began at the frame's start.
        protected override void FixedStep(float delta)
        {
            long now = Stopwatch.GetTimestamp();
            FixedTicks += now - _mark;
            _mark = now;
        }

        protected override void EndFrame() => StepEnd = Stopwatch.GetTimestamp();
    }
}
