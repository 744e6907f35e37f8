/*
 * Tests the layout arithmetic of UiRect and Canvas: anchors, corner offsets, pivot, scale and
 * canvas scaling. CanvasRect is in canvas units counted up from the bottom left, and ScreenRect is
 * in pixels counted down from the top left, so several tests check both. Rectangles are read
 * straight after a change without running a frame, so they must follow the current properties of
 * the element, its parents and the screen. The fixture starts with a 1280 x 720 window unless a
 * test gives another size.
 */
using System.Numerics;
using Marrowgate.Platform.UI;

namespace Marrowgate.Platform.Tests.UI;

public class LayoutTests
{
    [Fact]
    public void Bottom_bar_of_four_buttons_splits_a_1280_wide_canvas_into_320_unit_cells()
    {
        using var f = new UiFixture();
        // The bar takes the share t of the height: 720 * 0.2 = 144 units.
        float cw = f.Canvas.Width, ch = f.Canvas.Height, t = 0.2f;
        Assert.Equal(1280f, cw);

        var bar = f.Root.CreateChild("Navbar");
        bar.Add<UiRect>(r =>
        {
            // With both anchors at the parent's lower left corner, the two offsets are simply the
            // lower left and upper right corners of the rectangle.
            r.SetAnchors(Vector2.Zero, Vector2.Zero);
            r.OffsetMin = Vector2.Zero;
            r.OffsetMax = new Vector2(cw, ch * t);
        });
        var cells = new List<UiRect>();
        for (int k = 0; k < 4; k++)
        {
            // A for loop shares one k between all its rounds, so the lambda captures this copy,
            // which belongs to one round.
            int i = k;
            cells.Add(bar.CreateChild($"P{k}Btn").Add<UiRect>(r =>
            {
                r.SetAnchors(Vector2.Zero, Vector2.Zero);
                r.OffsetMin = new Vector2(i * cw / 4, 0);
                r.OffsetMax = new Vector2((i + 1) * cw / 4, ch * t);
            }));
        }

        Assert.Equal([0f, 320f, 640f, 960f], cells.Select(c => c.CanvasRect.X));
        Assert.All(cells, c => Assert.Equal(320f, c.CanvasRect.Width));
        Assert.All(cells, c => Assert.Equal(new Rect(c.CanvasRect.X, 0, 320, 144), c.CanvasRect));
        // Bottom of the canvas is the bottom of the window: y = 720 - 144 in pixels.
        Assert.Equal(new Rect(960, 576, 320, 144), cells[3].ScreenRect);
    }

    [Fact]
    public void Left_bar_buttons_take_whole_pixel_shares_of_the_screen_height()
    {
        using var f = new UiFixture(1600, 1000);
        // One canvas unit is now one pixel, so the canvas is 1600 x 1000 and not scaled to the
        // reference size.
        f.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        int W = 1600, H = 1000, n = 3;
        float t = 0.2f;
        var bar = f.Root.CreateChild("Navbar");
        bar.Add<UiRect>(r => { r.SetAnchors(Vector2.Zero, Vector2.Zero); r.SetOffsets(Vector2.Zero, new Vector2(t * W, H)); });
        var cells = Enumerable.Range(0, n).Select(k => bar.CreateChild($"B{k}").Add<UiRect>(r =>
        {
            r.SetAnchors(Vector2.Zero, Vector2.Zero);
            // H / n is an integer division: 1000 / 3 = 333, so the cells start at 0, 333 and 666
            // and one unit stays free at the top.
            r.SetOffsets(new Vector2(0, k * (H / n)), new Vector2(t * W, (k + 1) * (H / n)));
        })).ToList();

        Assert.All(cells, c => Assert.Equal(333f, c.CanvasRect.Height));
        Assert.Equal([0f, 333f, 666f], cells.Select(c => c.CanvasRect.Y));
        Assert.Equal(320f, cells[0].CanvasRect.Width);
    }

    [Fact]
    public void Stretched_pages_with_equal_corner_offsets_sit_one_screen_apart_and_move_with_their_container()
    {
        using var f = new UiFixture();
        var main = f.Root.CreateChild("Main").Add<UiRect>(r => r.Stretch());
        var pages = Enumerable.Range(0, 3).Select(i => main.SceneObject.CreateChild($"Page{i}").Add<UiRect>(r =>
        {
            r.Stretch();
            // A stretched rectangle has its anchors on the parent's corners, so equal offsets move
            // it without changing its size: page 1 by 1280, page 2 by 2560.
            r.OffsetMin = r.OffsetMax = new Vector2(f.Canvas.Width * i, 0);
        })).ToList();

        Assert.Equal([0f, 1280f, 2560f], pages.Select(p => p.CanvasRect.X));
        Assert.All(pages, p => Assert.Equal(new Vector2(1280, 720), p.CanvasRect.Size));

        // Showing page 2: the container's corners move one screen left per page.
        main.OffsetMin = main.OffsetMax = new Vector2(-f.Canvas.Width * 2, 0);
        // Only the container moved. Page 2 goes from 2560 to 0 because its rectangle is derived
        // from the parent's.
        Assert.Equal(0f, pages[2].CanvasRect.X);
        Assert.Equal(-2560f, pages[0].CanvasRect.X);
    }

    [Theory]
    [InlineData(1280, 720, 0f, 1280, 720)]
    [InlineData(1920, 1080, 0f, 1280, 720)]
    [InlineData(2560, 720, 0f, 1280, 360)]   // match width: twice as wide a window, half as tall a canvas
    [InlineData(2560, 720, 1f, 2560, 720)]   // match height
    [InlineData(640, 720, 0.5f, 905.1f, 1018.2f)]
    public void Scale_with_screen_size_fits_the_reference_resolution(int sw, int sh, float match, float cw, float ch)
    {
        using var f = new UiFixture(sw, sh);
        // The match value blends the width and height ratios as powers. For 640 x 720 they are 0.5
        // and 1, and halfway gives the square root of 0.5, about 0.707, so the canvas is 640 /
        // 0.707 = 905.1 by 720 / 0.707 = 1018.2.
        f.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(cw, f.Canvas.Width, 0.1f);
        Assert.Equal(ch, f.Canvas.Height, 0.1f);
    }

    [Fact]
    public void Anchored_position_and_size_describe_the_same_rectangle_as_the_corner_offsets()
    {
        using var f = new UiFixture();
        var r = f.Root.CreateChild("R").Add<UiRect>(x =>
        {
            x.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));   // top-right corner
            x.Pivot = new Vector2(1, 1);
            x.AnchoredPosition = new Vector2(-10, -20);
            // The pivot is the upper right corner, so the size extends left and down from it: the
            // lower left offset is (-10 - 200, -20 - 50) = (-210, -70).
            x.SizeDelta = new Vector2(200, 50);
        });
        Assert.Equal(new Vector2(-210, -70), r.OffsetMin);
        Assert.Equal(new Vector2(-10, -20), r.OffsetMax);
        // The anchor is at (1280, 720), so the corners are (1070, 650) and (1270, 700). Seen from
        // the top of the screen, y is 720 - 700 = 20.
        Assert.Equal(new Rect(1070, 650, 200, 50), r.CanvasRect);
        Assert.Equal(new Rect(1070, 20, 200, 50), r.ScreenRect);

        // A bigger window keeps it pinned to the corner (canvas 1280 x 720 at scale 1.5).
        f.Engine.Rendering.Screen.SetSize(1920, 1080);
        Assert.Equal(new Rect(1605, 30, 300, 75), r.ScreenRect);

        // Moves only the upper right corner. The lower left offset stays at (-210, -70), so the
        // size grows to 210 x 70.
        r.OffsetMax = new Vector2(0, 0);
        Assert.Equal(new Rect(1070, 650, 210, 70), r.CanvasRect);
    }

    [Fact]
    public void Scale_shrinks_about_the_pivot_and_carries_the_children()
    {
        using var f = new UiFixture();
        var parent = f.Place("P", 100, 100, 200, 100);
        var child = f.Place("C", 0, 0, 100, 50, parent);
        // The pivot is the centre, (200, 150). Half size leaves 100 x 50 around that point, so the
        // lower left corner moves to (150, 125).
        parent.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        Assert.Equal(new Rect(150, 125, 100, 50), parent.Get<UiRect>()!.CanvasRect);
        // The child sat in the parent's lower left corner and stays there, with its own size
        // halved by the parent's scale.
        Assert.Equal(new Rect(150, 125, 50, 25), child.Get<UiRect>()!.CanvasRect);
    }

    [Fact]
    public void Local_position_is_the_pivot_relative_to_the_parent_pivot_and_moves_the_rectangle()
    {
        using var f = new UiFixture();
        var parent = f.Place("P", 0, 0, 400, 600);
        var child = f.Place("C", 0, 0, 100, 100, parent).Get<UiRect>()!;
        // Child pivot at (50, 50), parent pivot at (200, 300).
        Assert.Equal(new Vector3(-150, -250, 0), child.LocalPosition);
        // Y goes from -250 to 0, so the rectangle moves up by 250 units; x keeps its value and the
        // size is not touched.
        child.LocalPosition = new Vector3(-150, 0, 0);
        Assert.Equal(new Rect(0, 250, 100, 100), child.CanvasRect);
    }
}
