using System.Numerics;
using Marrowgate.Desktop.DevConsole;
using Marrowgate.Platform.Diagnostics;
using Marrowgate.Platform.UI;
using Raylib_cs;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// The developer console in the window: the backquote key opens and closes it; typed lines
/// run through the same commands as --exec. Up and Down recall earlier lines, Page Up and
/// Page Down scroll.
/// </summary>
internal sealed class ConsoleOverlay
{
    private const int FontSize = 18, LineHeight = 22, MaxLines = 500, Margin = 10, CaretWidth = 2;
    // Glyph boxes start at the line's top: a pixel lower sits them in the middle of their row.
    private const float TextDrop = 1f;
    private readonly List<string> _lines = new();
    private readonly List<string> _history = new();
    private string _input = "";
    /// <summary>
    /// Runs from 0 to _history.Count; the upper end means a fresh line, not a recalled one.
    /// </summary>
    private int _historyIndex;
    /// <summary>
    /// Lines counted back from the newest; 0 shows the latest output.
    /// </summary>
    private int _scroll;

    public bool IsOpen { get; private set; }

    public void Attach(ConsoleCommands commands, GameLog log)
    {
        commands.Printed += Add;
        // Problems the game logs show up here too, so they are seen without the log file.
        log.Written += entry =>
        {
            if (entry.Level == LogLevel.Warning) Add("warning: " + entry.Message);
            else if (entry.Level == LogLevel.Error) Add("error: " + entry.Message);
        };
    }

    public void Add(string line)
    {
        // Split so that each entry takes one row, which the scrolling and drawing arithmetic
        // relies on.
        foreach (var part in line.Split('\n'))
        {
            _lines.Add(part);
            if (_lines.Count > MaxLines) _lines.RemoveAt(0);
        }
        // New output jumps the view back to the newest line.
        _scroll = 0;
    }

    /// <summary>Moves the view back (positive) or forward through the lines, never past the first or the last.</summary>
    public void ScrollBy(int lines) => _scroll = Math.Clamp(_scroll + lines, 0, Math.Max(0, _lines.Count - 1));

    /// <summary>Reads this frame's keys (<paramref name="pressed"/>: went down since the last frame); a finished line is queued on <paramref name="runner"/>.</summary>
    public void Update(CommandRunner runner, Func<KeyboardKey, bool> pressed)
    {
        if (pressed(KeyboardKey.Grave))
        {
            IsOpen = !IsOpen;
            DrainChars();
            return;
        }
        if (!IsOpen) return;
        if (pressed(KeyboardKey.Escape))
        {
            IsOpen = false;
            DrainChars();
            return;
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != '`') Type(char.ConvertFromUtf32(c));
        if ((pressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) && _input.Length > 0)
            _input = _input[..^1];
        if (pressed(KeyboardKey.Up) && _history.Count > 0)
        {
            _historyIndex = Math.Max(0, _historyIndex - 1);
            _input = _history[_historyIndex];
        }
        if (pressed(KeyboardKey.Down) && _history.Count > 0)
        {
            _historyIndex = Math.Min(_history.Count, _historyIndex + 1);
            _input = _historyIndex < _history.Count ? _history[_historyIndex] : "";
        }
        if (pressed(KeyboardKey.PageUp)) ScrollBy(5);
        if (pressed(KeyboardKey.PageDown)) ScrollBy(-5);
        if (pressed(KeyboardKey.Enter) || pressed(KeyboardKey.KpEnter))
        {
            var line = _input.Trim();
            _input = "";
            if (line.Length == 0) return;
            Add("> " + line);
            if (_history.Count == 0 || _history[^1] != line) _history.Add(line);
            _historyIndex = _history.Count;
            runner.Enqueue(line, fromScript: false);
        }
    }

    /// <summary>Draws the console over the top of the window in the UI's typeface (or its stand-in).</summary>
    public void Draw(UiTypeface type)
    {
        if (!IsOpen) return;
        int width = Raylib.GetScreenWidth();
        int height = Math.Max(LineHeight * 4, Raylib.GetScreenHeight() * 2 / 5);
        Raylib.DrawRectangle(0, 0, width, height, new Color(12, 14, 18, 215));
        Raylib.DrawRectangle(0, height - LineHeight - 6, width, LineHeight + 6, new Color(30, 34, 42, 235));
        float textWidth = width - 2 * Margin;
        if (!ReferenceEquals(_measuredWith, type))
        {
            _measuredWith = type;
            _measure = (t, size) => type.Measure(t, size);
        }
        var rows = VisibleRows(_measure!, textWidth, (height - LineHeight - 12) / LineHeight);
        for (int i = 0; i < rows.Count; i++)
        {
            var (text, color) = rows[i];
            type.DrawLine(text, new Vector2(Margin, height - LineHeight * 2 - 10 - i * LineHeight + TextDrop), FontSize, color);
        }
        // A long line being typed shows its end, where the caret is.
        var prompt = InputShown(_measure!, textWidth - CaretWidth - 2);
        float y = height - LineHeight - 2 + TextDrop;
        type.DrawLine(prompt, new Vector2(Margin, y), FontSize, Color.White);
        if ((int)(Raylib.GetTime() * 2) % 2 == 0)
        {
            float x = Margin + type.Measure(prompt, FontSize) + 2;
            Raylib.DrawRectangleRec(new Rectangle(MathF.Round(x), y + 2, CaretWidth, FontSize - 2), Color.White);
        }
    }

    /// <summary>The rows shown, bottom up: the lines above the scroll position, each wrapped to the width.</summary>
    public List<(string Text, Color Color)> VisibleRows(Func<string, float, float> measure, float width, int visible)
    {
        _rows.Clear();
        for (int line = _lines.Count - 1 - _scroll; line >= 0 && _rows.Count < visible; line--)
        {
            var text = _lines[line];
            var color = ColorOf(text);
            var wrapped = measure(text, FontSize) <= width ? text : TextFit.Wrap(text, width, FontSize, measure).Text;
            var parts = wrapped.Split('\n');
            for (int p = parts.Length - 1; p >= 0 && _rows.Count < visible; p--) _rows.Add((parts[p], color));
        }
        return _rows;
    }

    private readonly List<(string Text, Color Color)> _rows = new();
    private UiTypeface? _measuredWith;
    private Func<string, float, float>? _measure;

    /// <summary>The line being typed as shown: whole if it fits, else its end after an ellipsis (the caret is at the end).</summary>
    public string InputShown(Func<string, float, float> measure, float width)
    {
        var shown = "> " + _input;
        if (measure(shown, FontSize) <= width) return shown;
        int from = 0;
        while (from < _input.Length && measure("> \u2026" + _input[from..], FontSize) > width) from++;
        return "> \u2026" + _input[from..];
    }

    /// <summary>Puts text on the line being typed, as the keyboard does.</summary>
    public void Type(string text) => _input = (_input + text)[..Math.Min(400, _input.Length + text.Length)];

    private static Color ColorOf(string text) =>
        text.StartsWith("error:", StringComparison.Ordinal) ? new Color(255, 120, 110, 255)
        : text.StartsWith("warning:", StringComparison.Ordinal) ? new Color(255, 210, 120, 255)
        : text.StartsWith("> ", StringComparison.Ordinal) ? new Color(150, 200, 255, 255) : new Color(225, 225, 225, 255);

    private static void DrainChars()
    {
        while (Raylib.GetCharPressed() != 0) { }
    }
}
