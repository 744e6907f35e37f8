using Raylib_cs;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// Places rectangles on a sheet of a fixed width in shelves, tallest first, each with a gutter of
/// empty pixels round it (so filtering never bleeds a neighbour in).
/// </summary>
internal static class ShelfPacker
{
    /// <summary>Where each of <paramref name="sizes"/> goes (same order), and the sheet's height.</summary>
    public static (int X, int Y)[] Pack(IReadOnlyList<(int W, int H)> sizes, int width, int gutter, out int height)
    {
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].H).ThenBy(i => i).ToArray();
        var at = new (int X, int Y)[sizes.Count];
        int x = gutter, y = gutter, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (w + 2 * gutter > width) throw new ArgumentException($"a {w} px wide rectangle does not fit a {width} px sheet");
            if (x + w + gutter > width)
            {
                y += shelf + gutter;
                x = gutter;
                shelf = 0;
            }
            at[i] = (x, y);
            x += w + gutter;
            shelf = Math.Max(shelf, h);
        }
        height = y + shelf + gutter;
        return at;
    }
}

/// <summary>
/// The one texture the UI draws from: every baked size of the typeface, a white patch for plain
/// shapes and the soft shadow of cards. With shapes, text and shadows on one texture the window
/// library keeps a whole UI in one batch, as it did with its built-in font.
/// </summary>
internal sealed class UiSheet
{
    public const int Width = 2048, ShadowBorder = 14;

    // Glyphs are drawn with a margin of Padding empty pixels; the gutter between them is wider, so a
    // glyph filtered while scaled never samples its neighbour.
    private const int Padding = 2, Gutter = 4;
    private const int WhiteSize = 6, ShadowSize = ShadowBorder * 2 + 4;

    private UiSheet(Texture2D texture, Rectangle white, Rectangle shadow, GlyphFace[]? faces)
    {
        Texture = texture;
        White = white;
        Shadow = shadow;
        Faces = faces;
    }

    public Texture2D Texture { get; }

    /// <summary>A patch of solid white inside the sheet, for shapes.</summary>
    public Rectangle White { get; }

    /// <summary>The shadow square: solid in the middle, its border <see cref="ShadowBorder"/> pixels of fade.</summary>
    public Rectangle Shadow { get; }

    /// <summary>The typeface at each size asked for, drawing from this sheet; null when it had no font to bake.</summary>
    public GlyphFace[]? Faces { get; }

    /// <summary>
    /// Rasterises the TTF at every size (none when <paramref name="ttf"/> is null), packs the glyphs
    /// with the white patch and the shadow, and uploads the sheet. Null when the bytes are no font.
    /// </summary>
    public static unsafe UiSheet? Bake(byte[]? ttf, IReadOnlyList<int> sizes, int[] codepoints)
    {
        var baked = new List<nint>();
        try
        {
            if (ttf is not null)
                foreach (int size in sizes)
                {
                    GlyphInfo* glyphs;
                    fixed (byte* data = ttf)
                    fixed (int* cps = codepoints)
                        glyphs = Raylib.LoadFontData(data, ttf.Length, size, cps, codepoints.Length, FontType.Default);
                    if (glyphs == null) return null;
                    baked.Add((nint)glyphs);
                }

            // Everything to place: each glyph of each size, then the white patch and the shadow.
            var boxes = new List<(int W, int H)>();
            foreach (var g in baked)
                for (int i = 0; i < codepoints.Length; i++)
                {
                    var img = ((GlyphInfo*)g)[i].Image;
                    boxes.Add((img.Width, img.Height));
                }
            boxes.Add((WhiteSize, WhiteSize));
            boxes.Add((ShadowSize, ShadowSize));
            var at = ShelfPacker.Pack(boxes, Width, Gutter, out int height);

            // Grey and alpha per pixel, as the window library's own font atlases: white, with coverage in alpha.
            var pixels = new byte[Width * height * 2];
            for (int p = 0; p < pixels.Length; p += 2) pixels[p] = 255;
            int k = 0;
            var recs = new List<Rectangle[]>();
            foreach (var g in baked)
            {
                var rects = new Rectangle[codepoints.Length];
                for (int i = 0; i < codepoints.Length; i++, k++)
                {
                    var img = ((GlyphInfo*)g)[i].Image;
                    byte* src = (byte*)img.Data;
                    if (src != null)
                        for (int y = 0; y < img.Height; y++)
                            for (int x = 0; x < img.Width; x++)
                                pixels[((at[k].Y + y) * Width + at[k].X + x) * 2 + 1] = src[y * img.Width + x];
                    rects[i] = new Rectangle(at[k].X, at[k].Y, img.Width, img.Height);
                }
                recs.Add(rects);
            }
            var whiteAt = at[k];
            var shadowAt = at[k + 1];
            for (int y = 0; y < ShadowSize; y++)
                for (int x = 0; x < ShadowSize; x++)
                {
                    if (x < WhiteSize && y < WhiteSize) pixels[((whiteAt.Y + y) * Width + whiteAt.X + x) * 2 + 1] = 255;
                    pixels[((shadowAt.Y + y) * Width + shadowAt.X + x) * 2 + 1] = (byte)(PanelLook.ShadowAlpha(x + 0.5f, y + 0.5f, ShadowSize, ShadowBorder) * 255f);
                }

            var texture = Upload(pixels, height);
            var faces = new GlyphFace[baked.Count];
            for (int s = 0; s < baked.Count; s++)
            {
                var glyphs = (GlyphInfo*)baked[s];
                var metrics = new GlyphMetrics[codepoints.Length];
                var values = new int[codepoints.Length];
                for (int i = 0; i < codepoints.Length; i++)
                {
                    var g = glyphs[i];
                    values[i] = g.Value;
                    metrics[i] = new GlyphMetrics(recs[s][i], g.OffsetX, g.OffsetY, g.AdvanceX != 0 ? g.AdvanceX : recs[s][i].Width);
                }
                faces[s] = new GlyphFace(sizes[s], Padding, 0f, texture, values, metrics);
            }
            // The white patch less a pixel round it, so filtering never reaches the gutter.
            var white = new Rectangle(whiteAt.X + 1, whiteAt.Y + 1, WhiteSize - 2, WhiteSize - 2);
            return new UiSheet(texture, white, new Rectangle(shadowAt.X, shadowAt.Y, ShadowSize, ShadowSize), ttf is null ? null : faces);
        }
        finally
        {
            foreach (var g in baked) Raylib.UnloadFontData((GlyphInfo*)g, codepoints.Length);
        }
    }

    private static unsafe Texture2D Upload(byte[] pixels, int height)
    {
        // The image owns memory from the library's allocator, so it frees it as its own.
        void* data = Raylib.MemAlloc((uint)pixels.Length);
        fixed (byte* src = pixels) Buffer.MemoryCopy(src, data, pixels.Length, pixels.Length);
        var image = new Image { Data = data, Width = Width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
