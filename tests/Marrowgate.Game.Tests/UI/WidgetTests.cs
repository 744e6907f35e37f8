/*
 * Checks the small interface parts: the animated switch, frame counter, screenshot and full-screen
 * keys, blur switch and text links. Each test loads a scene with just the objects it needs into
 * its own harness, then steps frames after changing a value, a key or the pointer. Results are
 * read from the components or from what the engine records, such as GUI commands, screen requests
 * and opened addresses. Only LoadSwitch is shared, by the three switch tests.
 */
using System.Numerics;
using Marrowgate.Game.UI;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.UI;

public sealed class WidgetTests
{
    // ---- Switch ------------------------------------------------------------------------------

    private static (SwitchToggle Switch, Toggle Toggle, UiRect Handle, Image Track) LoadSwitch(Harness h, bool on = false)
    {
        SwitchToggle? sw = null; Toggle? toggle = null; UiRect? handle = null; Image? track = null;
        h.Load("Switch", s =>
        {
            var c = s.CreateObject("Canvas");
            c.Add<Canvas>();
            var t = c.CreateChild("Track");
            t.Add<UiRect>(r => r.SizeDelta = new Vector2(100, 40));
            track = t.Add<Image>(i => i.Color = new Color(0.3f, 0.3f, 0.3f));
            var hd = t.CreateChild("Handle");
            // The handle starts at x = -30, the off side; the on side is its mirror image at 30,
            // which makes the distance 60.
            handle = hd.Add<UiRect>(r => { r.SizeDelta = new Vector2(36, 36); r.AnchoredPosition = new Vector2(-30, 0); });
            hd.Add<Image>(i => i.Color = Color.White);
            // The value is set while the toggle is being added, before SwitchToggle exists, so a
            // switch that starts on must read it when it starts and cannot rely on a change event.
            toggle = t.Add<Toggle>(x => x.IsOn = on);
            sw = t.Add<SwitchToggle>(x => x.uiHandleRectTransform = handle);
        });
        return (sw!, toggle!, handle!, track!);
    }

    [Fact]
    public void Switch_eases_half_way_at_half_time_and_ends_exactly_with_only_the_background_recoloured()
    {
        using var h = new Harness();
        var (sw, toggle, handle, track) = LoadSwitch(h);
        h.Frame();
        toggle.IsOn = true;
        Assert.True(sw.isRunning);
        h.Frames(5);                                             // t = 6 / 12: one step at the change, one a frame
        Assert.Equal(-30f + 30f, handle.AnchoredPosition.X, 0);  // start + dist / 2 (dist = 60)
        // With 14 steps in all against the 12 needed, the run is over, so the handle must be
        // exactly at its end and not merely close to it.
        h.Frames(8);
        Assert.False(sw.isRunning);
        Assert.Equal(30f, handle.AnchoredPosition.X);             // exact
        Assert.Equal(sw.backgroundActiveColor, track.Color);
        Assert.Equal(Color.White, handle.Get<Image>()!.Color);
        toggle.IsOn = false;
        h.Frames(14);
        Assert.Equal(-30f, handle.AnchoredPosition.X);
        Assert.Equal(sw.backgroundDefaultColor, track.Color);
    }

    [Fact]
    public void Two_quick_presses_end_on_the_side_of_the_latest_value()
    {
        using var h = new Harness();
        var (sw, toggle, handle, _) = LoadSwitch(h);
        h.Frame();
        toggle.IsOn = true;
        // Turns back a quarter of the way through or so. The first run must not finish later and
        // leave the handle on the on side, hence the long wait before the check.
        h.Frames(3);
        toggle.IsOn = false;                                     // within 0.2 s
        h.Frames(40);
        Assert.False(sw.isRunning);
        Assert.Equal(-30f, handle.AnchoredPosition.X);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void A_switch_that_starts_on_moves_to_the_on_side()
    {
        using var h = new Harness();
        var (_, _, handle, _) = LoadSwitch(h, on: true);
        // More than the 12 steps a move takes, so the handle has arrived.
        h.Frames(20);
        Assert.Equal(30f, handle.AnchoredPosition.X);
    }

    // ---- Frame counter, keys -------------------------------------------------------------------

    [Fact]
    public void Frame_counter_reads_real_time_draws_bottom_centre_and_sizes_its_font_from_the_screen()
    {
        using var h = new Harness();
        FPSdisplay? fps = null;
        h.Load("F", s => fps = s.CreateObject("Keys").Add<FPSdisplay>());
        // At time scale 0 the game clock stands still, so a reading of 0.02 can only come from
        // unscaled time; 200 equal frames let it settle there. 0.02 s is 20.0 ms, or 50 frames a
        // second.
        h.Engine.Clock.TimeScale = 0f;
        h.Frames(200, 0.02f);
        Assert.Equal(0.02f, fps!.deltaTime, 4);
        var cmd = Assert.Single(h.Engine.Ui.GuiCommands);
        Assert.Equal("20.0 ms (50 fps)", cmd.Text);
        Assert.Equal(36, cmd.FontSize);                           // 720 px × 5 / 100
        Assert.Equal(TextAlignment.LowerCenter, cmd.Alignment);
        Assert.Equal(new Color(0f, 0f, 0.5f, 1f), cmd.TextColor);
        Assert.Equal(new Rect(0, 0, 1280, 720), cmd.Rect);
        h.Engine.Rendering.Screen.SetSize(1000, 719);
        h.Frame(0.02f);
        // 719 × 5 / 100 is 3595 / 100, cut to 35, where a floating-point result would round to 36.
        Assert.Equal(35, h.Engine.Ui.GuiCommands[0].FontSize);   // whole-number division
    }

    [Fact]
    public void Screenshot_names_skip_files_already_in_the_data_folder()
    {
        using var h = new Harness();
        // Numbers 1 and 2 are taken by empty files, since only the names matter, so the next free
        // number is 3.
        File.WriteAllText(Path.Combine(h.DataFolder, "screenshot1.png"), "");
        File.WriteAllText(Path.Combine(h.DataFolder, "screenshot2.png"), "");
        var input = new ScriptedInput();
        h.Engine.Input.Source = input;
        TakeScreenshot? shot = null;
        h.Load("S", s => shot = s.CreateObject("Keys").Add<TakeScreenshot>());
        h.Frame();
        input.Press(Key.F9);
        h.Frame();
        Assert.Equal(3, shot!.screenshotCount);
        // The capture is checked as a request in the screen's history, not as a picture on disk.
        var capture = Assert.IsType<CaptureRequest>(Assert.Single(h.Engine.Rendering.Screen.History));
        Assert.Equal("screenshot3.png", capture.Path);
    }

    [Fact]
    public void F5_switches_to_full_screen_at_the_display_size_and_back_to_1280_by_720()
    {
        using var h = new Harness();
        var input = new ScriptedInput();
        h.Engine.Input.Source = input;
        h.Load("S", s => s.CreateObject("Keys").Add<FullScreenOption>());
        h.Frame();
        input.Press(Key.F5); h.Frame();
        // The key is released for a frame so that the second press counts as a new one and
        // switches back.
        input.Release(Key.F5); h.Frame();
        input.Press(Key.F5); h.Frame();
        Assert.Equal([new ResolutionRequest(1920, 1080, true), new ResolutionRequest(1280, 720, false)], h.Engine.Rendering.Screen.History);
    }

    [Fact]
    public void Blur_switch_enables_the_motion_blur_on_its_object_and_logs_when_there_is_none()
    {
        using var h = new Harness();
        BlurOnOff? blur = null, bare = null;
        MotionBlur? effect = null;
        Camera? cam = null;
        h.Load("B", s =>
        {
            var c = s.CreateObject("Cam");
            cam = c.Add<Camera>();
            effect = c.Add<MotionBlur>(b => b.Enabled = false);
            blur = c.Add<BlurOnOff>();
            bare = s.CreateObject("Bare").Add<BlurOnOff>();
        });
        h.Frame();
        // A disabled effect counts as amount 0 for its camera, so enabling it is visible both in
        // the flag and in the active amount.
        Assert.Equal(0f, MotionBlur.ActiveAmount(cam));
        blur!.Blur_on();
        Assert.True(effect!.Enabled);
        Assert.Equal(effect.Amount, MotionBlur.ActiveAmount(cam));
        blur.Blur_off();
        Assert.False(effect.Enabled);
        // This object has the switch but no effect beside it, so the call must only log.
        bare!.Blur_on();
        Assert.Contains(h.Log.Warnings, w => w.Message.Contains("no MotionBlur"));
    }

    // ---- Links ---------------------------------------------------------------------------------

    [Theory]
    [InlineData("marrowgate.example/privacy", "https://marrowgate.example/privacy")]
    [InlineData("example.org/a?b=c&d=e#f", "https://example.org/a?b=c&d=e#f")]
    [InlineData("", null)]
    [InlineData("http://evil.example", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("a b.example", null)]
    [InlineData("x.example/\"quoted\"", null)]
    [InlineData("x.example/\nline", null)]
    [InlineData("/just/a/path", null)]
    [InlineData("x.example/https://y.example", null)]
    [InlineData("file:///etc/passwd", null)]
    public void Link_ids_open_only_as_well_formed_https_addresses(string id, string? expected) =>
        Assert.Equal(expected, LinkTMP.AddressFor(id));

    [Fact]
    public void A_click_on_a_link_opens_it_and_a_bad_one_opens_nothing()
    {
        using var h = new Harness();
        LinkTMP? link = null;
        TextLabel? label = null;
        h.Load("L", s =>
        {
            var c = s.CreateObject("Canvas");
            c.Add<Canvas>();
            var t = c.CreateChild("Privacy");
            t.Add<UiRect>().Stretch();
            // The large font at the top left of a stretched label puts the link's text under the
            // point (20, 20) used for the clicks.
            label = t.Add<TextLabel>(x => { x.Text = "<link=\"marrowgate.example/privacy\">privacy policy</link>"; x.FontSize = 40; });
            link = t.Add<LinkTMP>(x => x.textMessage = label);
        });
        h.Frame();
        h.Engine.Ui.SetPointer(new Vector2(20, 20), true); h.Frame();
        h.Engine.Ui.SetPointer(new Vector2(20, 20), false); h.Frame();
        Assert.Equal(["https://marrowgate.example/privacy"], h.Engine.App.OpenedAddresses);
        Assert.Contains(h.Log.Entries, e => e.Message == "Open link marrowgate.example/privacy");

        label!.Text = "<link=\"http://x.example\">bad</link>";
        h.Engine.Ui.SetPointer(new Vector2(20, 20), true); h.Frame();
        h.Engine.Ui.SetPointer(new Vector2(20, 20), false); h.Frame();
        // The list still holds just the address from the first click, so the rejected id added
        // nothing.
        Assert.Single(h.Engine.App.OpenedAddresses);
        Assert.Contains(h.Log.Warnings, w => w.Message.Contains("not a web address"));
    }
}
