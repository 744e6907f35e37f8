using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Platform.UI;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A link in a label's text: its id and the characters it covers in the plain text.</summary>
public sealed record TextLink(string Id, string Text, int Start, int Length);

/// <summary>
/// A text label. With rich text on, tags like &lt;b&gt;, &lt;color=...&gt; and
/// &lt;link="id"&gt;...&lt;/link&gt; are not shown; links can be found under a point.
/// </summary>
public class TextLabel : Graphic
{
    private string _text = "";
    [NotCopied] private RichText? _parsed;

    public TextLabel() => Color = Color.Black;

    /// <summary>Font size in canvas units.</summary>
    public float FontSize = 14f;
    public TextAlignment Alignment = TextAlignment.UpperLeft;
    public bool RichText = true;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _parsed = null;
        }
    }

    /// <summary>The text as drawn: rich-text tags removed.</summary>
    public string PlainText => Parsed.Plain;

    public IReadOnlyList<TextLink> Links => Parsed.Links;

    private RichText Parsed => _parsed is { } p && p.Source == _text && p.Rich == RichText
        ? p
        : _parsed = UI.RichText.Parse(_text, RichText);

    /// <summary>
    /// The link drawn under a window pixel, or null. Positions come from the label's text
    /// layout (<see cref="UiSystem.MeasureText"/>): lines split at line breaks, placed by the
    /// alignment. <paramref name="camera"/> is the camera that shows the canvas, unused for
    /// screen-overlay canvases.
    /// </summary>
    public TextLink? FindLink(Vector2 screenPoint, Camera? camera = null)
    {
        var parsed = Parsed;
        if (parsed.Links.Count == 0) return null;
        var canvas = Canvas.RootOf(SceneObject);
        if (canvas is null) return null;
        var layout = UiRect.ComputeLayout(SceneObject);
        var p = canvas.ScreenToCanvas(screenPoint);
        int index = CharacterAt(parsed.Plain, layout, p);
        if (index < 0) return null;
        foreach (var link in parsed.Links)
            if (index >= link.Start && index < link.Start + link.Length) return link;
        return null;
    }

    /// <summary>Index in the plain text of the character under a canvas point, or -1.</summary>
    private int CharacterAt(string plain, UiLayout layout, Vector2 p)
    {
        var measure = Engine.Ui.MeasureText;
        var lines = plain.Split('\n');
        var rect = layout.CanvasRect;
        float scale = layout.Scale.Y;
        float size = FontSize * scale;
        float lineHeight = size * UiSystem.LineSpacing;
        float total = lineHeight * lines.Length;
        int row = (int)Alignment / 3, col = (int)Alignment % 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + rect.Height * 0.5f + total * 0.5f,
            _ => rect.Y + total,
        };
        int lineStart = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            float lineTop = top - i * lineHeight, lineBottom = lineTop - lineHeight;
            if (p.Y <= lineTop && p.Y > lineBottom)
            {
                float width = measure(line, size);
                float left = col switch
                {
                    0 => rect.X,
                    1 => rect.X + (rect.Width - width) * 0.5f,
                    _ => rect.XMax - width,
                };
                if (p.X < left || p.X >= left + width) return -1;
                for (int c = 0; c < line.Length; c++)
                    if (p.X < left + measure(line[..(c + 1)], size)) return lineStart + c;
                return -1;
            }
            lineStart += line.Length + 1;
        }
        return -1;
    }
}

/// <summary>Rich text split into what is shown and where its links are.</summary>
internal sealed record RichText(string Source, bool Rich, string Plain, IReadOnlyList<TextLink> Links)
{
    private static readonly string[] KnownTags = ["b", "i", "u", "s", "color", "size", "link", "mark", "sup", "sub"];

    public static RichText Parse(string source, bool rich)
    {
        if (!rich || source.IndexOf('<') < 0) return new RichText(source, rich, source, []);
        var plain = new System.Text.StringBuilder(source.Length);
        var links = new List<TextLink>();
        string? openId = null;
        int openStart = 0;
        int i = 0;
        while (i < source.Length)
        {
            char ch = source[i];
            int close = ch == '<' ? source.IndexOf('>', i + 1) : -1;
            if (close > i && TryTag(source[(i + 1)..close], out var name, out var value, out bool closing))
            {
                if (name == "link")
                {
                    if (!closing) { openId = value; openStart = plain.Length; }
                    else if (openId is not null)
                    {
                        links.Add(new TextLink(openId, plain.ToString(openStart, plain.Length - openStart), openStart, plain.Length - openStart));
                        openId = null;
                    }
                }
                i = close + 1;
                continue;
            }
            plain.Append(ch);
            i++;
        }
        if (openId is not null)
            links.Add(new TextLink(openId, plain.ToString(openStart, plain.Length - openStart), openStart, plain.Length - openStart));
        return new RichText(source, rich, plain.ToString(), links);
    }

    private static bool TryTag(string body, out string name, out string value, out bool closing)
    {
        closing = body.StartsWith('/');
        if (closing) body = body[1..];
        int eq = body.IndexOf('=');
        name = (eq < 0 ? body : body[..eq]).Trim().ToLowerInvariant();
        value = eq < 0 ? "" : body[(eq + 1)..].Trim().Trim('"', '\'');
        return Array.IndexOf(KnownTags, name) >= 0;
    }
}
