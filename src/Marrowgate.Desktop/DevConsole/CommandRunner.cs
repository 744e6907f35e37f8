using Marrowgate.Platform.Core;

namespace Marrowgate.Desktop.DevConsole;

/// <summary>
/// Runs queued console commands between frames. A command that waits (wait, frames) holds
/// the rest of the queue until enough frames or game time have gone by.
/// </summary>
internal sealed class CommandRunner
{
    private readonly ConsoleCommands _commands;
    private readonly Engine _engine;
    private readonly Queue<(string Line, bool FromScript)> _queue = new();
    private int _untilFrame = -1;
    private double _untilTime = double.NaN;

    public CommandRunner(Engine engine, ConsoleCommands commands)
    {
        _engine = engine;
        _commands = commands;
    }

    /// <summary>Commands from --exec or --script that failed; the program then exits with 1.</summary>
    public int ScriptFailures { get; private set; }

    public bool IsWaiting => _untilFrame >= 0 || !double.IsNaN(_untilTime);

    public bool IsIdle => _queue.Count == 0 && !IsWaiting;

    public void Enqueue(string line, bool fromScript)
    {
        foreach (var command in ConsoleText.SplitCommands(line)) _queue.Enqueue((command, fromScript));
    }

    public void Enqueue(IEnumerable<string> lines, bool fromScript)
    {
        foreach (var line in lines) Enqueue(line, fromScript);
    }

    /// <summary>Runs commands until the queue is empty, one waits, or the game asked to quit.</summary>
    public void RunReady()
    {
        if (!WaitIsOver()) return;
        while (_queue.Count > 0 && !_engine.QuitRequested)
        {
            var (line, fromScript) = _queue.Dequeue();
            var result = _commands.Execute(line);
            if (!result.Ok && fromScript) ScriptFailures++;
            if (result.WaitFrames > 0)
            {
                _untilFrame = _engine.Clock.FrameCount + result.WaitFrames;
                return;
            }
            if (result.WaitSeconds > 0)
            {
                _untilTime = _engine.Clock.Now + result.WaitSeconds - 1e-6;
                return;
            }
        }
    }

    private bool WaitIsOver()
    {
        if (_untilFrame >= 0)
        {
            if (_engine.Clock.FrameCount < _untilFrame) return false;
            _untilFrame = -1;
        }
        if (!double.IsNaN(_untilTime))
        {
            if (_engine.Clock.Now < _untilTime) return false;
            _untilTime = double.NaN;
        }
        return true;
    }
}
