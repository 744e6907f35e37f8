namespace Marrowgate.Platform.UI;

/// <summary>A text laid out for its box: the lines as drawn and the font size they were fitted at.</summary>
/// <param name="Text">The lines, joined by line breaks.</param>
/// <param name="Width">The widest line at <paramref name="Size"/>.</param>
/// <param name="Fits">False when even the smallest size runs out of the box (the caller still draws it).</param>
public readonly record struct FittedText(string Text, float Size, float Width, float Height, bool Fits);

/// <summary>
/// Fits a label's text to its box: words wrap onto further lines where a line runs out of the
/// width, and when the lines are then too many for the height the size steps down (to a floor) until
/// they fit. Line breaks in the text are kept. The measure is the host's, so the window and the
/// layout test agree on what fits.
/// </summary>
public static class TextFit
{
    /// <summary>The smallest size a text shrinks to, as a share of its own.</summary>
    public const float MinShare = 0.6f;

    public static FittedText Fit(string text, float width, float height, float size, Func<string, float, float> measure)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f || !(width > 0f)) return new FittedText(text ?? "", size, 0f, 0f, true);
        // Most labels are one line that fits: no splitting (and nothing allocated) for those.
        if (text.IndexOf('\n') < 0)
        {
            float w = measure(text, size);
            if (w <= width && size <= height + 0.5f) return new FittedText(text, size, w, size, true);
        }
        float floor = MathF.Max(1f, size * MinShare);
        FittedText last = default;
        for (float s = size; ; s = MathF.Max(floor, s - MathF.Max(1f, size * 0.05f)))
        {
            last = Wrap(text, width, s, measure);
            if (last.Fits && last.Height <= height + 0.5f) return last;
            if (s <= floor) break;
        }
        return last with { Fits = false };
    }

    /// <summary>
    /// Wraps to a width, at one size: first at wide gaps (the "Key: what    Key: what" of hints, so a
    /// phrase stays whole), else at single spaces. The spacing inside a line is kept; a single word
    /// wider than the width stays whole (and does not fit).
    /// </summary>
    public static FittedText Wrap(string text, float width, float size, Func<string, float, float> measure)
    {
        var lines = new List<string>();
        foreach (var raw in text.Split('\n'))
        {
            var paragraph = raw.TrimEnd('\r');
            if (measure(paragraph, size) <= width) { lines.Add(paragraph); continue; }
            var phrases = paragraph.Split("  ", StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            bool byPhrase = phrases.Length > 1 && phrases.All(ph => measure(ph, size) <= width);
            Fill(lines, byPhrase ? phrases : paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries), byPhrase ? "    " : " ", width, size, measure);
        }
        float widest = 0f;
        foreach (var l in lines) widest = MathF.Max(widest, measure(l, size));
        float height = lines.Count * size * UiSystem.LineSpacing - size * (UiSystem.LineSpacing - 1f);
        return new FittedText(string.Join('\n', lines), size, widest, height, widest <= width + 0.5f);
    }

    private static void Fill(List<string> lines, string[] parts, string gap, float width, float size, Func<string, float, float> measure)
    {
        string line = "";
        foreach (var part in parts)
        {
            string tried = line.Length == 0 ? part : line + gap + part;
            if (line.Length > 0 && measure(tried, size) > width)
            {
                lines.Add(line);
                line = part;
            }
            else line = tried;
        }
        lines.Add(line);
    }

    /// <summary>A label as it is drawn in its rectangle (canvas units times <paramref name="scale"/> pixels each).</summary>
    public static FittedText Fit(TextLabel label, Rect rect, float scale, Func<string, float, float> measure) =>
        Fit(label.PlainText, rect.Width, rect.Height, label.FontSize * scale, measure);
}
