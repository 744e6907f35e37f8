using System.Numerics;
using Marrowgate.Platform.Diagnostics;
using Raylib_cs;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// The typeface every UI and world text is drawn in: the TTF beside the game baked once into
/// atlases at a ladder of pixel sizes, each text drawn from the smallest bake at least as large as
/// it asks (so glyphs only ever shrink a little and stay sharp from 12 to 72 px). When the file
/// cannot be read or baked, the window's built-in font stands in, with one line in the log.
/// </summary>
internal sealed class UiTypeface
{
    /// <summary>The TTF, relative to the game's folder (the build copies it there).</summary>
    public const string RelativePath = "fonts/Inter-SemiBold.ttf";

    /// <summary>
    /// Pixel sizes baked; neighbours differ by at most a fifth. Every whole size of body text (12 to
    /// 20 px) has its own bake: shrunk by even a few per cent, small glyphs blur.
    /// </summary>
    public static readonly int[] BakedSizes = [12, 13, 14, 15, 16, 17, 18, 19, 20, 22, 24, 26, 28, 31, 37, 44, 52, 62, 72];

    /// <summary>What is baked: printable ASCII, Latin-1, and the dashes, quotes, bullets, arrows and signs game texts use.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    private readonly int[] _sizes;
    private readonly GlyphFace[] _faces;

    private UiTypeface(int[] sizes, GlyphFace[] faces, bool builtIn)
    {
        _sizes = sizes;
        _faces = faces;
        IsBuiltIn = builtIn;
    }

    /// <summary>True when the built-in font stands in for the typeface.</summary>
    public bool IsBuiltIn { get; }

    /// <summary>The texture the window's UI draws from (null without a window).</summary>
    public UiSheet? Sheet { get; private set; }

    public IReadOnlyList<int> Sizes => _sizes;

    /// <summary>
    /// Reads and bakes the typeface; <paramref name="bake"/> gives a face for each of <see cref="BakedSizes"/>
    /// or null when the bytes are no font, <paramref name="builtIn"/> the stand-in. On a failure one
    /// warning names the reason and the stand-in is used.
    /// </summary>
    public static UiTypeface Load(string path, GameLog log, Func<byte[], GlyphFace[]?> bake, Func<GlyphFace> builtIn)
    {
        string? why = null;
        byte[] bytes = [];
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message;
        }
        GlyphFace[]? faces = null;
        if (why is null)
        {
            faces = bake(bytes);
            if (faces is null || faces.Length != BakedSizes.Length || faces.Any(f => f.GlyphCount == 0)) why = "it is not a font that bakes";
        }
        if (why is null) return new UiTypeface(BakedSizes, faces!, builtIn: false);
        log.Warning($"UI font {path} could not be loaded ({why}): text uses the built-in font");
        var stand = builtIn();
        return new UiTypeface([stand.BaseSize], [stand], builtIn: true);
    }

    /// <summary>The typeface from beside the game, baked by the window (call with a window open).</summary>
    public static UiTypeface LoadForWindow(GameLog log)
    {
        // Baking warns about every glyph taller than the size (accents, bars): expected, and not worth a line each.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            UiSheet? sheet = null;
            var type = Load(Path.Combine(AppContext.BaseDirectory, RelativePath), log, bytes => (sheet = UiSheet.Bake(bytes, BakedSizes, Codepoints))?.Faces, BuiltIn);
            // Without the typeface the sheet still carries the shapes' white and the shadow.
            type.Sheet = sheet ?? UiSheet.Bake(null, BakedSizes, Codepoints)!;
            Raylib.SetShapesTexture(type.Sheet.Texture, type.Sheet.White);
            return type;
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>Index of the bake that draws <paramref name="pixels"/>: the smallest at least that large, else the largest.</summary>
    public static int Pick(ReadOnlySpan<int> sizes, float pixels)
    {
        for (int i = 0; i < sizes.Length; i++)
            if (sizes[i] >= pixels - 0.01f) return i;
        return sizes.Length - 1;
    }

    public GlyphFace FaceFor(float pixels) => _faces[Pick(_sizes, pixels)];

    /// <summary>Width of the widest line of <paramref name="text"/> at <paramref name="pixels"/>.</summary>
    public float Measure(ReadOnlySpan<char> text, float pixels)
    {
        var face = FaceFor(pixels);
        float widest = 0f;
        foreach (var line in text.EnumerateLines()) widest = MathF.Max(widest, face.Measure(line, pixels));
        return widest;
    }

    /// <summary>Draws one line with its top left at <paramref name="at"/>, snapped to whole pixels.</summary>
    public void DrawLine(ReadOnlySpan<char> line, Vector2 at, float pixels, Color tint) =>
        FaceFor(pixels).Draw(line, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), pixels, tint);

    // The built-in font leaves a tenth of its size between glyphs, as the window library's own text does.
    private static GlyphFace BuiltIn() => GlyphFace.FromFont(Raylib.GetFontDefault(), spacing: 0.1f);

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605]);
        return list.ToArray();
    }
}
