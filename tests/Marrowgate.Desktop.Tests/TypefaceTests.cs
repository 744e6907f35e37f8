/*
 * Tests the text and panel arithmetic that needs no window: loading and falling back, picking a
 * baked size, measuring lines, styling panels and packing glyphs into a sheet. UiTypeface.Load
 * takes the bake and the built-in font as delegates, so the tests pass hand-made faces with known
 * widths and can see which delegate ran. Expected widths follow from those glyph widths, scaled
 * from the base size to the requested size.
 */
using System.Numerics;
using Marrowgate.Desktop.Window;
using Marrowgate.Platform.Diagnostics;
using Marrowgate.Platform.UI;
using Raylib_cs;

namespace Marrowgate.Desktop.Tests;

/// <summary>The UI typeface without a window: falling back, picking a bake for a size, measuring, and how cards are drawn.</summary>
public sealed class TypefaceTests
{
    /// <summary>
    /// One fake face for each size in UiTypeface.BakedSizes, which is what Load accepts as a
    /// complete bake.
    /// </summary>
    private static GlyphFace[] Ladder() => UiTypeface.BakedSizes.Select(size => Face(size)).ToArray();

    // A face whose glyphs are 'A' (10 wide), 'B' (6) and '?' (5) at a base size.
    private static GlyphFace Face(int baseSize, float spacing = 0f) =>
        new(baseSize, 0f, spacing, default, ['A', 'B', '?'],
        [
            new GlyphMetrics(new Rectangle(0, 0, 10, baseSize), 0, 0, 10),
            new GlyphMetrics(new Rectangle(10, 0, 6, baseSize), 0, 0, 6),
            new GlyphMetrics(new Rectangle(16, 0, 5, baseSize), 0, 0, 5),
        ]);

    [Fact]
    public void A_missing_font_file_falls_back_to_the_built_in_font_with_one_warning()
    {
        var log = new GameLog();
        int bakes = 0;
        // The random folder name keeps the path from existing. The bake delegate counts its calls,
        // so the test can show that a missing file never reaches it.
        var type = UiTypeface.Load(Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid(), "face.ttf"), log,
            _ => { bakes++; return Ladder(); }, () => Face(10, 0.1f));

        Assert.True(type.IsBuiltIn);
        Assert.Equal([10], type.Sizes);
        Assert.Equal(0, bakes);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("face.ttf", warning.Message);
        Assert.Contains("built-in font", warning.Message);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Bytes_that_are_no_font_fall_back_with_one_warning()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, [1, 2, 3, 4]);
            var log = new GameLog();
            byte[]? given = null;
            // A null from the bake means the bytes could not be read as a font; keeping the bytes
            // shows that the file's content was passed on unchanged.
            var type = UiTypeface.Load(file, log, bytes => { given = bytes; return null; }, () => Face(10, 0.1f));

            Assert.True(type.IsBuiltIn);
            Assert.Equal([1, 2, 3, 4], given);
            Assert.Contains("not a font", Assert.Single(log.Warnings).Message);
            // A bake that leaves out sizes counts as a failure too.
            var partial = UiTypeface.Load(file, log, _ => [Face(12)], () => Face(10, 0.1f));
            Assert.True(partial.IsBuiltIn);
            // Both loads write to the same log, so one warning each makes two.
            Assert.Equal(2, log.Warnings.Count());
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_font_that_bakes_is_used_at_every_size_of_the_ladder_without_a_word()
    {
        var file = Path.GetTempFileName();
        try
        {
            var log = new GameLog();
            // The temporary file is empty, but the fake bake ignores its bytes and succeeds. The
            // fallback throws, so the test fails if Load asks for the built-in font when it isn't
            // needed.
            var type = UiTypeface.Load(file, log, _ => Ladder(), () => throw new InvalidOperationException("not wanted"));
            Assert.False(type.IsBuiltIn);
            Assert.Equal(UiTypeface.BakedSizes, type.Sizes);
            Assert.Empty(log.Entries);
            // 37 is the smallest baked size that is not below 33, so the glyphs are scaled down
            // rather than up.
            Assert.Equal(37, type.FaceFor(33f).BaseSize);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Every_size_from_12_to_72_px_draws_from_a_bake_no_smaller_and_at_most_a_fifth_larger()
    {
        var sizes = UiTypeface.BakedSizes;
        for (float px = 12f; px <= 72f; px += 0.5f)
        {
            int baked = sizes[UiTypeface.Pick(sizes, px)];
            // At 33 px, for example, the bake may be at most 39.6 px. The 0.01 only absorbs
            // rounding. A size added to or removed from the ladder must keep neighbouring steps
            // within this fifth.
            Assert.InRange(baked, px - 0.01f, px * 1.2f);
        }
        // Outside the ladder the pick stays at its ends: the smallest bake serves 7 px and the
        // largest serves 120 px.
        Assert.Equal(12, sizes[UiTypeface.Pick(sizes, 7f)]);
        Assert.Equal(72, sizes[UiTypeface.Pick(sizes, 120f)]);
    }

    [Fact]
    public void Lines_measure_by_their_glyphs_scaled_to_the_size_with_unknown_characters_as_question_marks()
    {
        var ttf = Face(20);
        // A and B are 10 + 6 = 16 wide at base 20, and drawing at 40 doubles that to 32.
        Assert.Equal(32f, ttf.Measure("AB", 40f), 3);
        Assert.Equal(ttf.Measure("A?", 20f), ttf.Measure("A\u0416", 20f), 3);
        Assert.Equal(0f, ttf.Measure("", 20f));
        // The built-in font keeps a tenth of the size between glyphs.
        var builtIn = Face(10, 0.1f);
        // The glyphs give 16 * 2 = 32 and the single gap adds 0.1 * 20 = 2, making 34; no gap
        // follows the last glyph.
        Assert.Equal(16f * 2f + 2f, builtIn.Measure("AB", 20f), 3);
    }

    [Fact]
    public void Text_of_several_lines_measures_as_its_widest_line()
    {
        var file = Path.GetTempFileName();
        try
        {
            var type = UiTypeface.Load(file, new GameLog(), _ => Ladder(), () => Face(10));
            float wide = type.Measure("AAAA", 22f);
            // The widest line ends in a carriage return, which must add no width; counted as an
            // unknown character it would make the line wider than AAAA.
            Assert.Equal(wide, type.Measure("B\nAAAA\r\nA", 22f), 3);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Cards_round_and_cast_shadows_but_backdrops_edge_strips_and_washes_stay_flat()
    {
        var screen = new Vector2(1280, 720);
        var button = PanelLook.For(new Rect(500, 300, 200, 50), 1f, screen, 1f, card: true, highlighted: false);
        Assert.Equal(PanelLook.CornerRadius, button.Radius);
        Assert.True(button.Shadow > 0f);
        Assert.Equal(0f, button.Ring);

        // The corner radius grows with the second argument, the scale.
        Assert.Equal(2 * PanelLook.CornerRadius, PanelLook.For(new Rect(500, 300, 200, 50), 2f, screen, 1f, true, false).Radius);
        // The strip is 8 high, so its radius stops at half of that.
        Assert.Equal(4f, PanelLook.For(new Rect(40, 100, 300, 8), 1f, screen, 1f, false, false).Radius);
        // A panel covering the whole screen gets the default look: no radius, shadow or ring.
        Assert.Equal(default, PanelLook.For(new Rect(0, 0, 1280, 720), 1f, screen, 0.6f, true, false));
        // This one spans the full width and ends at 576 + 144 = 720, the bottom of the screen, so
        // it stays flat as well.
        Assert.Equal(default, PanelLook.For(new Rect(0, 576, 1280, 144), 1f, screen, 1f, true, false));
        // Touching the left and bottom edges is enough to lose the rounding, even at a quarter of
        // the width.
        Assert.Equal(0f, PanelLook.For(new Rect(0, 576, 320, 144), 1f, screen, 1f, true, false).Radius);
        Assert.Equal(0f, PanelLook.For(new Rect(400, 200, 480, 300), 1f, screen, 0.3f, true, false).Shadow);
        Assert.True(PanelLook.For(new Rect(500, 300, 200, 50), 1f, screen, 1f, true, highlighted: true).Ring > 0f);
    }

    [Fact]
    public void The_shadow_texture_is_solid_inside_and_fades_to_nothing_at_its_rim()
    {
        const int size = 32, border = 14;
        // With a border of 14 in a 32 texture, only 14 to 18 is the solid middle, so (16, 16) is
        // fully opaque.
        Assert.Equal(1f, PanelLook.ShadowAlpha(16f, 16f, size, border), 3);
        Assert.Equal(0f, PanelLook.ShadowAlpha(0f, 0f, size, border), 3);
        // Both points lie in the left border at mid height, where alpha must rise from the rim
        // inward.
        float a = PanelLook.ShadowAlpha(4f, 16f, size, border), b = PanelLook.ShadowAlpha(10f, 16f, size, border);
        Assert.True(0f < a && a < b && b < 1f);
    }

    [Fact]
    public void The_sheet_packs_every_glyph_inside_its_width_with_a_gutter_and_no_overlap()
    {
        // The fixed seed gives the same 400 boxes on each run, 1 to 59 wide and 1 to 79 high.
        var rng = new Random(3);
        var sizes = Enumerable.Range(0, 400).Select(_ => (rng.Next(1, 60), rng.Next(1, 80))).ToList();
        var at = ShelfPacker.Pack(sizes, 512, 4, out int height);
        // Positions come back in the order of the input sizes, so index i pairs a box with its
        // place.
        var boxes = sizes.Select((s, i) => new Rect(at[i].X, at[i].Y, s.Item1, s.Item2)).ToList();
        foreach (var b in boxes)
        {
            Assert.True(b.X >= 4 && b.Y >= 4 && b.XMax <= 512 - 4 && b.YMax <= height - 4, b.ToString());
        }
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var a = boxes[i];
                var b = boxes[j];
                // Two boxes are far enough apart once a gap of 4 separates them on either axis.
                bool apart = a.XMax + 4 <= b.X || b.XMax + 4 <= a.X || a.YMax + 4 <= b.Y || b.YMax + 4 <= a.Y;
                Assert.True(apart, $"{a} and {b} are closer than the gutter");
            }
        // A glyph 600 wide cannot fit a 512 sheet, so packing must refuse it rather than place it
        // outside.
        Assert.Throws<ArgumentException>(() => ShelfPacker.Pack([(600, 10)], 512, 4, out _));
    }
}
