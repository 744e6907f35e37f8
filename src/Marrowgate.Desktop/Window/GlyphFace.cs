using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Marrowgate.Desktop.Window;

/// <summary>Where a glyph sits in its atlas and how it is placed on the line, at the face's own size.</summary>
internal readonly record struct GlyphMetrics(Rectangle Source, float OffsetX, float OffsetY, float Advance);

/// <summary>
/// One baked size of a typeface: its atlas and its glyphs' metrics, copied out of the native font
/// once, so measuring and drawing a line search nothing and allocate nothing. Drawn at another
/// size, glyphs scale from this one.
/// </summary>
internal sealed class GlyphFace
{
    // Latin and its punctuation are looked up directly; the rest (arrows, dashes, quotes) by table.
    private const int DirectCount = 0x250;

    private readonly GlyphMetrics[] _glyphs;
    private readonly int[] _direct = new int[DirectCount];
    private readonly Dictionary<int, int> _other = new();
    private readonly int _missing;

    /// <param name="spacing">Extra space after each glyph, per pixel of drawn size (the built-in font has some; a TTF's advances include it).</param>
    public GlyphFace(int baseSize, float padding, float spacing, Texture2D atlas, ReadOnlySpan<int> codepoints, GlyphMetrics[] glyphs)
    {
        if (codepoints.Length != glyphs.Length) throw new ArgumentException("one codepoint per glyph");
        BaseSize = Math.Max(1, baseSize);
        Padding = padding;
        Spacing = spacing;
        Atlas = atlas;
        _glyphs = glyphs;
        Array.Fill(_direct, -1);
        for (int i = 0; i < codepoints.Length; i++)
        {
            int cp = codepoints[i];
            if (cp >= 0 && cp < DirectCount) { if (_direct[cp] < 0) _direct[cp] = i; }
            else _other.TryAdd(cp, i);
        }
        _missing = Find('?');
        if (_missing < 0) _missing = 0;
    }

    public int BaseSize { get; }
    public float Padding { get; }
    public float Spacing { get; }
    public Texture2D Atlas { get; }
    public int GlyphCount => _glyphs.Length;

    /// <summary>The metrics of a raylib font (a baked TTF or the built-in one).</summary>
    public static unsafe GlyphFace FromFont(Font font, float spacing)
    {
        int n = Math.Max(0, font.GlyphCount);
        var codepoints = new int[n];
        var glyphs = new GlyphMetrics[n];
        for (int i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            codepoints[i] = g.Value;
            glyphs[i] = new GlyphMetrics(r, g.OffsetX, g.OffsetY, g.AdvanceX != 0 ? g.AdvanceX : r.Width);
        }
        return new GlyphFace(font.BaseSize, font.GlyphPadding, spacing, font.Texture, codepoints, glyphs);
    }

    /// <summary>Glyph index of a codepoint, or -1.</summary>
    private int Find(int codepoint) =>
        codepoint >= 0 && codepoint < DirectCount ? _direct[codepoint] : _other.GetValueOrDefault(codepoint, -1);

    private int IndexOf(Rune rune)
    {
        int i = Find(rune.Value);
        return i >= 0 ? i : _missing;
    }

    /// <summary>Width of one line of text drawn at <paramref name="size"/> pixels.</summary>
    public float Measure(ReadOnlySpan<char> line, float size)
    {
        if (line.IsEmpty || _glyphs.Length == 0) return 0f;
        float scale = size / BaseSize, advance = 0f;
        int count = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            advance += _glyphs[IndexOf(rune)].Advance;
            count++;
        }
        return advance * scale + (count - 1) * Spacing * size;
    }

    /// <summary>Draws one line with its top left at <paramref name="at"/>.</summary>
    public void Draw(ReadOnlySpan<char> line, Vector2 at, float size, Color tint)
    {
        if (_glyphs.Length == 0) return;
        float scale = size / BaseSize, x = at.X, pad = Padding;
        foreach (var rune in line.EnumerateRunes())
        {
            var g = _glyphs[IndexOf(rune)];
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                var source = new Rectangle(g.Source.X - pad, g.Source.Y - pad, g.Source.Width + 2f * pad, g.Source.Height + 2f * pad);
                var dest = new Rectangle(x + (g.OffsetX - pad) * scale, at.Y + (g.OffsetY - pad) * scale, source.Width * scale, source.Height * scale);
                Raylib.DrawTexturePro(Atlas, source, dest, Vector2.Zero, 0f, tint);
            }
            x += g.Advance * scale + Spacing * size;
        }
    }
}
