/*
 * Checks the swipe menu: its start page, release rule, slide, navigation bars, overlays, scrolling
 * tables and selectable cells. Most tests build a MenuKitFixture, move the pointer by a travel
 * converted to pixels, run frames and compare the manager's fields with positions on a
 * 1280-pixel-wide canvas. The container sits at -1280 times the page index, and a drag or slide
 * moves it away from there. IsGoingTo tells the state of a slide: Increase, Decrease or Same while
 * one runs, empty when none does. Tests that go on after a slide wait 0.6 s, since a slide lasts
 * 0.5 s.
 */
using System.Numerics;
using Marrowgate.Game.UI;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.UI;

public sealed class SwipeMenuTests
{
    // ---- Start -----------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(99, 2)]
    [InlineData(-3, 0)]
    public void Starting_page_is_clamped_and_both_fields_hold_the_index(int starting, int expected)
    {
        // The starting panel counts from 1 and the result from 0, so 2 gives index 1. With three
        // pages, 99 ends at index 2, while 0 and -3 end at index 0.
        using var f = new MenuKitFixture().Build(pages: 3, startingPanel: starting);
        Assert.Equal(expected, f.Manager.vCurrentNbr);
        Assert.Equal(expected, f.Manager.vStartingPanel);
        Assert.Equal(-1280f * expected, f.ContainerX, 3);
        for (int i = 0; i < 3; i++) Assert.Equal(i == expected, f.Pages[i].ActiveSelf);
    }

    [Fact]
    public void Pages_without_a_panel_are_dropped_before_counting_and_laid_out_side_by_side()
    {
        // The ghost makes four entries at first. Clamping 99 before dropping it would give index
        // 3, past the end of the three real pages; clamping afterwards gives 2.
        using var f = new MenuKitFixture().Build(pages: 3, startingPanel: 99,
            panels: (_, list) => list.Insert(1, new MMK_Panel { vName = "Ghost" }));
        Assert.Equal(3, f.Manager.vPanelList.Count);
        Assert.DoesNotContain(f.Manager.vPanelList, p => p.vName == "Ghost");
        Assert.Equal(2, f.Manager.vCurrentNbr);
        for (int i = 0; i < 3; i++) Assert.Equal(1280f * i, f.Pages[i].Get<UiRect>()!.OffsetMin.X, 3);
    }

    [Fact]
    public void With_no_page_left_the_manager_logs_once_and_stays_idle()
    {
        using var f = new MenuKitFixture().Build(pages: 0);
        Assert.Equal(-1, f.Manager.vCurrentNbr);
        Assert.Single(f.H.Log.Warnings, w => w.Message.Contains("vPanelList"));
        // A swipe that would turn a page in a filled menu, then 40 frames, shows that neither
        // input nor time starts a slide when the index is -1.
        f.Swipe(800, 400);
        f.H.Frames(40);
        Assert.Equal("", f.Manager.IsGoingTo);
    }

    // ---- Release -----------------------------------------------------------------------------

    [Theory]
    // page, twice the travel, expected page after the release, expected slide
    [InlineData(0, -0.11f, 1, "Increase")]
    [InlineData(0, -0.09f, 0, "Same")]
    [InlineData(0, 0.11f, 0, "")]          // nothing before the first page: no change at all
    [InlineData(1, -0.11f, 2, "Increase")]
    [InlineData(1, 0.11f, 0, "Decrease")]
    [InlineData(1, 0.09f, 1, "Same")]
    [InlineData(2, 0.11f, 1, "Decrease")]
    [InlineData(2, -0.11f, 2, "")]         // nothing after the last page: no change at all
    public void Release_compares_twice_the_travel_with_the_threshold(int page, float twiceTravel, int expected, string slide)
    {
        // The page in the data is an index, and the starting panel counts from 1, hence the added
        // one.
        using var f = new MenuKitFixture().Build(pages: 3, startingPanel: page + 1);
        // Halved because the data holds twice the travel: -0.11 means a travel of -0.055, about
        // 114 pixels to the left, and turns the page; -0.09 means about 94 pixels and slides back.
        // The threshold lies between the two.
        float px = MenuKitFixture.PixelsFor(twiceTravel / 2f);
        f.Swipe(640, 640 + px);
        Assert.Equal(expected, f.Manager.vCurrentNbr);
        Assert.Equal(slide, f.Manager.IsGoingTo);
        f.H.Seconds(0.6f);
        Assert.Equal("", f.Manager.IsGoingTo);
        Assert.Equal(-1280f * expected, f.ContainerX, 2);
    }

    [Fact]
    public void The_container_follows_a_drag_but_not_into_the_space_past_the_last_page()
    {
        using var f = new MenuKitFixture().Build(pages: 3, startingPanel: 2);
        f.Swipe(640, 540, release: false);
        float d = f.Manager.vDiff;
        Assert.Equal(-100f * MenuKitFixture.UnitsPerPixel, d, 4);
        // The drag is magnified by four canvas widths and added to the page's own place: 100
        // pixels left is a travel of about -0.048, so the container stands near -246 - 1280 =
        // -1526.
        Assert.Equal(d * 4f * 1280f - 1280f, f.ContainerX, 2);
        // Neighbours have to be active during a drag, since they come into view; at rest only the
        // current page is.
        Assert.All(f.Pages, p => Assert.True(p.ActiveSelf));

        using var last = new MenuKitFixture().Build(pages: 3, startingPanel: 3);
        last.Swipe(640, 540, release: false);
        // Page index 2 rests at -2560, and the leftward drag leaves the container there because no
        // page follows.
        Assert.Equal(-2560f, last.ContainerX, 2);
    }

    // ---- Slide -----------------------------------------------------------------------------

    [Fact]
    public void Slide_is_linear_on_scaled_time_and_holds_at_time_scale_zero()
    {
        // Time is stopped before the release, so the slide begins at zero elapsed time and its
        // first position can be read exactly. Once time runs again, 15 frames reach the midpoint
        // and 16 more pass the end.
        using var f = new MenuKitFixture().Build(pages: 3, startingPanel: 1);
        float px = MenuKitFixture.PixelsFor(-0.06f);
        f.Swipe(640, 640 + px, release: false);
        float d = f.Manager.vDiff;
        f.Engine.Clock.TimeScale = 0f;
        f.Pointer(640 + px, false);
        f.H.Frame();
        Assert.Equal("Increase", f.Manager.IsGoingTo);
        // With a travel of -0.06 the slide starts near -307, where the finger left the container,
        // not at the page's resting place of 0. Half way to -1280 is then about -794.
        float start = d * 4f * 1280f + 1280f * (1 - 1), end = -1280f;
        Assert.Equal(start, f.ContainerX, 2);              // s = 0
        f.H.Frames(20);
        Assert.Equal(start, f.ContainerX, 2);              // held
        Assert.Equal(0f, f.Manager.vElapseTime);

        f.Engine.Clock.TimeScale = 1f;
        f.H.Frames(15);                                    // 0.25 s of 0.5
        Assert.Equal(start + 0.5f * (end - start), f.ContainerX, 0);
        // SlidePosition takes the fraction of the slide that is done, so it can be compared
        // without depending on frame rounding; the container itself is only checked to the nearest
        // whole number.
        Assert.Equal(start + 0.5f * (end - start), f.Manager.SlidePosition(0.5f), 3);
        Assert.Equal(end, f.Manager.SlidePosition(1f), 3);
        f.H.Frames(16);
        Assert.Equal("", f.Manager.IsGoingTo);
        Assert.Equal(end, f.ContainerX, 3);                // s = 1: on the page
        // The page that was left is switched off once the slide has ended.
        Assert.False(f.Pages[0].ActiveSelf);
    }

    /// <summary>
    /// The page index changes with the click, before the slide has moved anything. The release in
    /// the same frame has no travel, and treating it as a failed swipe would replace the Increase
    /// slide with Same, so the tests check both fields after it.
    /// </summary>
    [Fact]
    public void Nav_button_jumps_to_its_page_at_once_slides_one_width_and_its_release_does_not_undo_it()
    {
        using var f = new MenuKitFixture().Build(pages: 4, startingPanel: 1);
        var btn = f.Manager.vPanelList[3].vIconObj!;
        Assert.Equal("P4Btn", btn.Name);
        var rect = btn.Get<UiRect>()!.ScreenRect;
        // The centre of the button's screen rectangle, so that the press lands on it wherever the
        // bar's layout has put it.
        var at = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);

        f.Engine.Ui.SetPointer(at, true); f.H.Frame();
        f.Engine.Ui.SetPointer(at, false); f.H.Frame();   // the click and the release arrive in one frame

        Assert.Equal(3, f.Manager.vCurrentNbr);
        Assert.Equal("Increase", f.Manager.IsGoingTo);
        Assert.Equal(1, f.Manager.vDirFrom);
        // One page width: from page 3's place to page 4's.
        Assert.Equal(-2 * 1280f, f.Manager.SlidePosition(0f), 0);
        Assert.Equal(-3 * 1280f, f.Manager.SlidePosition(1f), 0);
        f.H.Seconds(0.6f);
        Assert.Equal(3, f.Manager.vCurrentNbr);
        Assert.Equal(-3840f, f.ContainerX, 2);
        // The Show flag follows the current page: set on the button of page 4 and clear on that of
        // page 1, where the menu began.
        Assert.True(btn.Get<Platform.Animation.Animator>()!.GetBool("Show"));
        Assert.False(f.Manager.vPanelList[0].vIconObj!.Get<Platform.Animation.Animator>()!.GetBool("Show"));
    }

    [Fact]
    public void Nav_button_label_picks_the_last_matching_page_and_page_0_when_none_matches()
    {
        // Pages 0 and 2 now share the name P1, which makes the lookup order visible: the match at
        // index 2 wins over the one at index 0.
        using var f = new MenuKitFixture().Build(pages: 3, startingPanel: 2,
            panels: (_, list) => list[2].vName = "P1");
        var btn = f.Manager.vPanelList[1].vIconObj!.Get<Button>()!;
        // ChangeMenuByBtn finds the page through the button's label text, not through the button's
        // place in the list, so changing the label of page 1's button redirects it.
        btn.SceneObject.FindChild("Text")!.Get<TextLabel>()!.Text = "P1";
        f.Manager.ChangeMenuByBtn(btn);
        Assert.Equal(2, f.Manager.vCurrentNbr);
        btn.SceneObject.FindChild("Text")!.Get<TextLabel>()!.Text = "nothing";
        f.Manager.ChangeMenuByBtn(btn);
        Assert.Equal(0, f.Manager.vCurrentNbr);
        // Falling back to page 0 from page 2 is a move to a lower index, hence Decrease.
        Assert.Equal("Decrease", f.Manager.IsGoingTo);
    }

    // ---- Bars ------------------------------------------------------------------------------

    [Fact]
    public void Bottom_bar_divides_the_canvas_width_in_floating_point()
    {
        using var f = new MenuKitFixture().Build(pages: 4);
        var bar = f.Manager.vNavObj!;
        Assert.Equal("Navbar", bar.Name);
        Assert.Equal(new Vector2(1280f, 144f), bar.Get<UiRect>()!.OffsetMax);
        // Four buttons share 1280 pixels, so each is 320 wide and button k starts at 320 times k.
        float[] xs = [0, 320, 640, 960];
        for (int k = 0; k < 4; k++)
        {
            var r = f.Manager.vPanelList[k].vIconObj!.Get<UiRect>()!;
            Assert.Equal(xs[k], r.OffsetMin.X, 3);
            Assert.Equal(320f, r.OffsetMax.X - r.OffsetMin.X, 3);
            Assert.Equal("P" + (k + 1), r.SceneObject.FindChild("Text")!.Get<TextLabel>()!.Text);
        }
    }

    [Theory]
    [InlineData(MMK_Direction.Left, 3, 1000, 1000, 333)]
    [InlineData(MMK_Direction.Right, 3, 1000, 1000, 333)]
    [InlineData(MMK_Direction.Top, 3, 1000, 1000, 333)]
    public void Edge_bars_divide_whole_numbers(MMK_Direction direction, int n, int w, int h, int expected)
    {
        // Asks for the button at index 1 of 3. 1000 / 3 is cut to 333, which serves as both its
        // length and its start along the bar; the Top bar runs along x, the Left and Right bars
        // along y.
        var (min, max) = MMK_Manager.NavButtonOffsets(direction, 1, n, 0.2f, w, h, w, h);
        float along = direction == MMK_Direction.Top ? max.X - min.X : max.Y - min.Y;
        Assert.Equal(expected, along);
        Assert.Equal(expected, direction == MMK_Direction.Top ? min.X : min.Y);
    }

    [Theory]
    [InlineData(MMK_Direction.Left)]
    [InlineData(MMK_Direction.Right)]
    [InlineData(MMK_Direction.Top)]
    [InlineData(MMK_Direction.Bottom)]
    public void Every_bar_stays_inside_the_screen_at_1920_by_1080(MMK_Direction direction)
    {
        // Build is called separately here because the screen size has to be set before the menu is
        // laid out.
        using var f = new MenuKitFixture();
        f.Engine.Rendering.Screen.SetSize(1920, 1080);
        f.Build(pages: 3, setup: m => m.NavDirection = direction);
        var screen = new Rect(0, 0, 1920, 1080);
        foreach (var o in f.Manager.vNavObj!.SelfAndDescendants())
        {
            // Looks only at objects with a rectangle and leaves out the Image and Text parts
            // inside the buttons; the half pixel of slack below absorbs rounding.
            if (o.Get<UiRect>() is not { } r || o.Name is "Image" or "Text") continue;
            var s = r.ScreenRect;
            Assert.True(s.X >= -0.5f && s.Y >= -0.5f && s.XMax <= 1920.5f && s.YMax <= 1080.5f, $"{o.Path} at {s} leaves {screen}");
        }
        var last = f.Manager.vPanelList[2].vIconObj!.Get<UiRect>()!.ScreenRect;
        // Staying inside is not enough, as a bar squeezed into a corner would pass too. The last
        // button must also reach the far end: within 20 pixels of the right edge for horizontal
        // bars, and within 20 of y = 0 for the side bars.
        Assert.True(direction is MMK_Direction.Top or MMK_Direction.Bottom ? last.XMax > 1900 : last.Y < 20, $"{last}");
    }

    [Fact]
    public void Missing_templates_log_one_line_build_no_bar_and_pages_still_swipe()
    {
        // Without registered templates there is no bar to create, but swiping does not depend on
        // it: the same travel of -0.06 still reaches index 1.
        using var f = new MenuKitFixture().Build(pages: 3, templates: false);
        Assert.Null(f.Manager.vNavObj);
        Assert.Contains(f.H.Log.Warnings, w => w.Message.Contains("Zezira/MMK_Navbar"));
        f.Swipe(640, 640 + MenuKitFixture.PixelsFor(-0.06f));
        Assert.Equal(1, f.Manager.vCurrentNbr);
    }

    // ---- Overlays, tables, cells -----------------------------------------------------------------

    [Fact]
    public void Overlay_of_pages_1_and_2_fades_in_again_on_the_move_from_1_to_2_and_hides_on_3()
    {
        MMK_Floating? overlay = null;
        Image? image = null;
        using var f = new MenuKitFixture().Build(pages: 3, startingPanel: 1, panels: (fx, list) =>
        {
            var o = fx.Canvas.CreateChild("Overlay");
            o.Add<UiRect>().Stretch();
            image = o.Add<Image>(i => i.Color = new Color(1, 1, 1, 0.8f));
            overlay = o.Add<MMK_Floating>();
            // One overlay is listed by two neighbouring pages, so the manager must collect it once
            // and decide on each page change whether it stays visible.
            list[0].vFloatingMenu.Add(overlay);
            list[1].vFloatingMenu.Add(overlay);
        });
        Assert.Single(f.Manager.vListFloatingMenu);
        // Lets the first fade finish; it ends at the image's own alpha of 0.8, not at 1.
        f.H.Frames(30);
        Assert.Equal(0.8f, image!.Color.A, 3);

        f.Swipe(640, 640 + MenuKitFixture.PixelsFor(-0.06f));
        Assert.True(overlay!.SceneObject.ActiveSelf);
        // The overlay stays active between pages 1 and 2, yet its fade starts over, so right after
        // the release the alpha is still low.
        Assert.True(image.Color.A < 0.2f, $"alpha {image.Color.A}");
        int frames = 0;
        // The cap of 100 frames ends the loop if the fade never finishes; the range check then
        // fails instead of the test hanging.
        while (image.Color.A < 0.8f - 1e-4f && frames < 100) { f.H.Frame(); frames++; }
        Assert.InRange(frames, 17, 24);

        f.H.Seconds(0.6f);
        f.Swipe(640, 640 + MenuKitFixture.PixelsFor(-0.06f));
        // Page 3 does not list the overlay, so it is switched off by the release itself, before
        // the slide ends.
        Assert.False(overlay.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Adds a vertical list to the first page and enters it in that page's table list, through
    /// which the manager and the table can stop each other. It must run from the panels callback,
    /// while the manager does not exist yet.
    /// </summary>
    private static MMK_Table AddTable(MenuKitFixture fx, List<MMK_Panel> list)
    {
        var t = fx.Pages[0].CreateChild("List");
        // A box of 400 by 300 anchored to the bottom centre and raised by 200, so it covers
        // heights 200 to 500 and its middle is at 350.
        t.Add<UiRect>(r => { r.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f)); r.Pivot = new Vector2(0.5f, 0f); r.SizeDelta = new Vector2(400, 300); r.AnchoredPosition = new Vector2(0, 200); });
        t.Add<Image>();
        var table = t.Add<MMK_Table>(x => x.vScrollType = MMK_ScrollType.Vertical);
        list[0].vSubTableList.Add(table);
        return table;
    }

    [Fact]
    public void A_drag_along_a_table_stops_the_swipe_first_and_moves_the_list()
    {
        MMK_Table? table = null;
        using var f = new MenuKitFixture().Build(pages: 2, startingPanel: 1, panels: (fx, list) => table = AddTable(fx, list));
        Assert.True(table!.Enabled);
        // Pointer y grows downwards while the layout counts from the bottom, so the middle of the
        // table at height 350 is pointer y 370.
        float y0 = 720 - 350;
        float dy = MenuKitFixture.PixelsFor(0.003f);   // past the table's 0.002, short of the manager's 0.006
        f.Pointer(640, true, y0); f.H.Frame();
        float before = table.SceneObject.Get<UiRect>()!.LocalPosition.Y;
        // About 6 pixels upwards. Whichever of the two passes its threshold first takes the
        // gesture and cancels the other, so the manager goes to Same even though the finger is
        // still down.
        f.Pointer(640, true, y0 - dy); f.H.Frame();
        Assert.True(table.IsMovingMenu);
        Assert.False(f.Manager.IsMovingMenu);
        Assert.Equal("Same", f.Manager.IsGoingTo);
        Assert.True(table.SceneObject.Get<UiRect>()!.LocalPosition.Y > before);
        Assert.Equal(0.003f, table.vDiff, 4);
    }

    [Fact]
    public void A_swipe_across_a_table_stops_the_table_first()
    {
        MMK_Table? table = null;
        using var f = new MenuKitFixture().Build(pages: 2, startingPanel: 1, panels: (fx, list) => table = AddTable(fx, list));
        float y0 = 720 - 350;
        f.Pointer(640, true, y0); f.H.Frame();
        // A sideways travel of 0.02, about 42 pixels, passes the manager's 0.006, while the
        // vertical table sees no movement along its own axis and gives up the gesture.
        f.Pointer(640 - MenuKitFixture.PixelsFor(0.02f), true, y0); f.H.Frame();
        Assert.True(f.Manager.IsMovingMenu);
        Assert.False(table!.IsMovingMenu);
        f.Pointer(640 - MenuKitFixture.PixelsFor(0.06f), true, y0); f.H.Frame();
        f.Pointer(640 - MenuKitFixture.PixelsFor(0.06f), false, y0); f.H.Frame();
        Assert.Equal(1, f.Manager.vCurrentNbr);
        // A table is enabled only while its page is current, and page 2 is current now.
        Assert.False(table.Enabled);
    }

    [Fact]
    public void A_horizontal_table_moves_along_x_between_its_start_and_the_canvas_width_minus_its_length()
    {
        MMK_Table? table = null;
        using var f = new MenuKitFixture().Build(pages: 2, startingPanel: 1, panels: (fx, list) =>
        {
            var t = fx.Pages[0].CreateChild("Strip");
            // The strip's centre lies 300 left of the canvas centre: 640 - 300 = 340, which is
            // where the pointer goes down.
            t.Add<UiRect>(r => { r.SizeDelta = new Vector2(400, 80); r.AnchoredPosition = new Vector2(-300, 0); });
            t.Add<Image>();
            table = t.Add<MMK_Table>(x => x.vScrollType = MMK_ScrollType.Horizontal);
            list[0].vSubTableList.Add(table);
        });
        var rect = table!.SceneObject.Get<UiRect>()!;
        float x0 = rect.LocalPosition.X;
        float px = 340f;                 // the strip's centre on the screen
        f.Pointer(px, true); f.H.Frame();
        // Small steps: the list passes its own threshold before the page swipe passes the manager's.
        for (int step = 1; step <= 10; step++) { f.Pointer(px + 4 * step, true); f.H.Frame(); }
        Assert.False(f.Manager.IsMovingMenu);
        float travel = 40 * MenuKitFixture.UnitsPerPixel;
        // The strip moves three canvas widths per unit of travel: 40 pixels are about 0.019 units,
        // which shifts it by about 74.
        Assert.Equal(x0 + travel * 1280f * 3f, rect.LocalPosition.X, 1);
        Assert.Equal(x0, table.vStartPos);
        f.Pointer(px - 300, true); f.H.Frame();      // back past the start: held at it
        Assert.Equal(x0, rect.LocalPosition.X, 3);
        // The pointer ends 1000 pixels right of the press, far more than the strip can move, so
        // its position stops at 1280 - 400 = 880.
        for (int i = 1; i <= 5; i++) { f.Pointer(px + 200 * i, true); f.H.Frame(); }
        Assert.Equal(1280f - 400f, rect.LocalPosition.X, 3);   // capped at canvas width - length
    }

    [Fact]
    public void A_table_without_a_manager_on_Canvas_logs_and_drags_without_cancelling()
    {
        using var h = new Platform.Hosting.Harness();
        MMK_Table? table = null;
        h.Load("T", s =>
        {
            // The canvas is deliberately not named Canvas and carries no manager, so the table's
            // lookup finds nothing.
            var c = s.CreateObject("Other");
            c.Add<Canvas>();
            var t = c.CreateChild("List");
            t.Add<UiRect>(r => r.SizeDelta = new Vector2(400, 300));
            t.Add<Image>();
            table = t.Add<MMK_Table>(x => x.vScrollType = MMK_ScrollType.Vertical);
        });
        h.Frame();
        Assert.Contains(h.Log.Warnings, w => w.Message.Contains("vMMKManager"));
        h.Engine.Ui.SetPointer(new Vector2(640, 360), true); h.Frame();
        // 60 pixels are about 0.029 units, well past the table's threshold, so the drag must start
        // without a manager to notify.
        h.Engine.Ui.SetPointer(new Vector2(640, 300), true); h.Frame();
        Assert.True(table!.IsMovingMenu);
    }

    [Fact]
    public void Selecting_a_cell_unselects_its_siblings_and_draws_it_on_top()
    {
        using var h = new Platform.Hosting.Harness();
        var cells = new List<MMK_Cell>();
        h.Load("T", s =>
        {
            var list = s.CreateObject("List");
            for (int i = 0; i < 3; i++)
            {
                var row = list.CreateChild("Row" + i);
                var mark = row.CreateChild("Mark");
                // Row 1 starts selected, and after the first frame the marks agree with IsSelected
                // without any call to SelectCell.
                cells.Add(row.Add<MMK_Cell>(c => { c.SelectedObj = mark; c.IsSelected = i == 1; }));
            }
        });
        h.Frame();
        Assert.False(cells[0].SelectedObj!.ActiveSelf);
        Assert.True(cells[1].SelectedObj!.ActiveSelf);
        cells[2].SelectCell();
        Assert.True(cells[2].SelectedObj!.ActiveSelf);
        Assert.False(cells[1].SelectedObj!.ActiveSelf);
        // Later siblings are drawn over earlier ones, so the selected row belongs at index 2, the
        // last of three; an unselected row goes to index 0.
        Assert.Equal(2, cells[2].SceneObject.SiblingIndex);
        cells[0].UnSelectCell();
        Assert.Equal(0, cells[0].SceneObject.SiblingIndex);
    }

    // ---- Faults mended -------------------------------------------------------------------

    [Fact]
    public void A_tap_during_a_slide_does_not_repeat_the_last_swipe()
    {
        using var f = new MenuKitFixture().Build(pages: 4, startingPanel: 1);
        f.Swipe(640, 640 + MenuKitFixture.PixelsFor(-0.06f));
        Assert.Equal(1, f.Manager.vCurrentNbr);
        // The tap has no travel of its own. If the -0.06 of the swipe before it were still
        // remembered, this release would turn a second page and end at index 2.
        f.Pointer(640, true); f.H.Frame();     // a tap while the slide runs
        f.Pointer(640, false); f.H.Frame();
        f.H.Seconds(0.6f);
        Assert.Equal(1, f.Manager.vCurrentNbr);
        Assert.Equal(-1280f, f.ContainerX, 2);
    }

    [Fact]
    public void A_moving_camera_does_not_swipe_and_a_turned_camera_swipes_the_right_way()
    {
        using var f = new MenuKitFixture().Build(pages: 3, startingPanel: 2);
        var cam = f.Camera!.SceneObject;
        f.Pointer(640, true); f.H.Frame();
        // The camera moves 30 units sideways in all while the pointer rests. Measured in world
        // space that would count as a huge swipe, so the travel must come out as zero.
        for (int i = 0; i < 10; i++) { cam.Position += new Vector3(3f, 1f, 0f); f.H.Frame(); }
        Assert.Equal(0f, f.Manager.vDiff, 5);
        f.Pointer(640, false); f.H.Frame();
        Assert.Equal(1, f.Manager.vCurrentNbr);

        f.H.Seconds(0.6f);
        // Half a turn about the vertical axis reverses the camera's right-hand direction in the
        // world, so a travel taken along world x would have the wrong sign and go back a page.
        cam.Rotation = Placement.FromEuler(new Vector3(0f, 180f, 0f));
        f.Swipe(640, 640 + MenuKitFixture.PixelsFor(-0.06f));  // finger to the left: next page, whatever the camera's heading
        Assert.Equal(2, f.Manager.vCurrentNbr);
    }

    [Fact]
    public void Without_a_camera_the_pointer_uses_default_camera_values_and_says_so_once()
    {
        // The default values must match a 60° camera closely enough for the same pixel distance to
        // turn a page, and two swipes from index 0 end at 2 with a single warning between them.
        using var f = new MenuKitFixture().Build(pages: 3, startingPanel: 1, camera: false);
        f.Swipe(640, 640 + MenuKitFixture.PixelsFor(-0.06f));
        f.H.Seconds(0.6f);
        f.Swipe(640, 640 + MenuKitFixture.PixelsFor(-0.06f));
        Assert.Equal(2, f.Manager.vCurrentNbr);
        Assert.Single(f.H.Log.Warnings, w => w.Message.Contains("no camera"));
    }
}
