using System.Numerics;
using Marrowgate.Desktop.Window;
using Marrowgate.Platform.Diagnostics;
using Marrowgate.Platform.UI;
using Raylib_cs;

namespace Marrowgate.Desktop.Tests;

/// <summary>The UI typeface without a window: falling back, picking a bake for a size, measuring, and how cards are drawn.</summary>
public sealed class TypefaceTests
{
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
        var type = UiTypeface.Load(Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid(), "face.ttf"), log,
            (_, _) => { bakes++; return Face(20); }, () => Face(10, 0.1f));

        Assert.True(type.IsBuiltIn);
        Assert.Equal([10], type.Sizes);
        Assert.Equal(0, bakes);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("face.ttf", warning.Message);
        Assert.Contains("built-in font", warning.Message);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Bytes_that_do_not_bake_fall_back_and_unload_what_was_baked_before()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, [1, 2, 3, 4]);
            var log = new GameLog();
            var baked = new List<GlyphFace>();
            var unloaded = new List<GlyphFace>();
            var type = UiTypeface.Load(file, log, (_, size) =>
            {
                if (size > 30) return null;
                var f = Face(size);
                baked.Add(f);
                return f;
            }, () => Face(10, 0.1f), unloaded.Add);

            Assert.True(type.IsBuiltIn);
            Assert.NotEmpty(baked);
            Assert.Equal(baked, unloaded);
            Assert.Contains("31 px", Assert.Single(log.Warnings).Message);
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
            var type = UiTypeface.Load(file, log, (_, size) => Face(size), () => throw new InvalidOperationException("not wanted"));
            Assert.False(type.IsBuiltIn);
            Assert.Equal(UiTypeface.BakedSizes, type.Sizes);
            Assert.Empty(log.Entries);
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
            Assert.InRange(baked, px - 0.01f, px * 1.2f);
        }
        Assert.Equal(12, sizes[UiTypeface.Pick(sizes, 7f)]);
        Assert.Equal(72, sizes[UiTypeface.Pick(sizes, 120f)]);
    }

    [Fact]
    public void Lines_measure_by_their_glyphs_scaled_to_the_size_with_unknown_characters_as_question_marks()
    {
        var ttf = Face(20);
        Assert.Equal(32f, ttf.Measure("AB", 40f), 3);
        Assert.Equal(ttf.Measure("A?", 20f), ttf.Measure("A\u0416", 20f), 3);
        Assert.Equal(0f, ttf.Measure("", 20f));
        // The built-in font keeps a tenth of the size between glyphs.
        var builtIn = Face(10, 0.1f);
        Assert.Equal(16f * 2f + 2f, builtIn.Measure("AB", 20f), 3);
    }

    [Fact]
    public void Text_of_several_lines_measures_as_its_widest_line()
    {
        var file = Path.GetTempFileName();
        try
        {
            var type = UiTypeface.Load(file, new GameLog(), (_, size) => Face(size), () => Face(10));
            float wide = type.Measure("AAAA", 22f);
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

        Assert.Equal(2 * PanelLook.CornerRadius, PanelLook.For(new Rect(500, 300, 200, 50), 2f, screen, 1f, true, false).Radius);
        Assert.Equal(4f, PanelLook.For(new Rect(40, 100, 300, 8), 1f, screen, 1f, false, false).Radius);
        Assert.Equal(default, PanelLook.For(new Rect(0, 0, 1280, 720), 1f, screen, 0.6f, true, false));
        Assert.Equal(default, PanelLook.For(new Rect(0, 576, 1280, 144), 1f, screen, 1f, true, false));
        Assert.Equal(0f, PanelLook.For(new Rect(0, 576, 320, 144), 1f, screen, 1f, true, false).Radius);
        Assert.Equal(0f, PanelLook.For(new Rect(400, 200, 480, 300), 1f, screen, 0.3f, true, false).Shadow);
        Assert.True(PanelLook.For(new Rect(500, 300, 200, 50), 1f, screen, 1f, true, highlighted: true).Ring > 0f);
    }

    [Fact]
    public void The_shadow_texture_is_solid_inside_and_fades_to_nothing_at_its_rim()
    {
        const int size = 32, border = 14;
        Assert.Equal(1f, PanelLook.ShadowAlpha(16f, 16f, size, border), 3);
        Assert.Equal(0f, PanelLook.ShadowAlpha(0f, 0f, size, border), 3);
        float a = PanelLook.ShadowAlpha(4f, 16f, size, border), b = PanelLook.ShadowAlpha(10f, 16f, size, border);
        Assert.True(0f < a && a < b && b < 1f);
    }
}
