/*
 * Looks for layout faults in the UI draw list: controls that overlap or enter reserved places, and
 * text that does not fit or is covered. ScreenCheck turns the current draw list into fault
 * strings. The city, scene and menu tests bring up one state after another, gather the faults and
 * assert at the end, so a single run reports all the states it went through. Configure sets size
 * and scale, and a frame has to run after a change of state before the draw list is read. The gym
 * card test compares two rectangles directly instead.
 */
using Marrowgate.Game.Hud;
using Marrowgate.Game.Missions;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Settings;
using Marrowgate.Game.Tests.Scenes;
using Marrowgate.Game.Vehicles;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Hud;

/// <summary>What a player sees on the screen: every visible control's rectangle, and each label's text laid out in its box.</summary>
internal static class ScreenCheck
{
    /// <summary>
    /// Width, height and UI scale. At 1280x720 a scale of 1.5 leaves the HUD about 853 by 480 units
    /// to lay itself out in, while 0.75 gives it about 1707 by 960.
    /// </summary>
    public static readonly TheoryData<int, int, float> Screens = new()
    {
        { 1280, 720, 1f }, { 1920, 1080, 1f }, { 1280, 720, 0.75f }, { 1280, 720, 1.5f },
    };

    /// <summary>
    /// Asserts that the scale was accepted, or the test would go on to judge another scale than the
    /// one it names. The two frames let the new size and scale reach the layout.
    /// </summary>
    public static void Configure(Harness h, int width, int height, float uiScale)
    {
        h.Engine.Rendering.Screen.SetSize(width, height);
        Assert.True(GameSettings.For(h.Engine).Set(GameSettings.UiScaleKey, uiScale));
        h.Frames(2);
    }

    /// <summary>
    /// Faults on screen now: controls that overlap, a control under the banner, in the frame
    /// counter's strip (or, while <paramref name="driving"/>, in the speedometer's place) or off the
    /// screen, a text out of its box.
    /// </summary>
    public static List<string> Faults(Engine e, string state, bool driving = false)
    {
        var faults = new List<string>();
        var screen = e.Rendering.Screen;
        float uiScale = GameSettings.For(e).UiScale;
        var banner = HudLayout.BannerScreenRect(screen.Width);
        var counter = HudLayout.FrameCounterRect(screen.Width, screen.Height);
        // The HUD's canvases: 1280 units across at UI scale 1.
        float hudScale = screen.Width / 1280f * uiScale;
        // Speedometer works in HUD units, so the screen size is divided by the scale going in and
        // the result multiplied by it coming out. At 1920 wide and UI scale 1 that is 1.5 pixels
        // to a unit.
        var meter = HudLayout.Speedometer(new System.Numerics.Vector2(screen.Width, screen.Height) / hudScale);
        // The meter's Y counts up from the bottom, the draw list's down from the top, so its top
        // edge in pixels is the screen height less the scaled YMax.
        var meterPx = new Rect(meter.X * hudScale, screen.Height - meter.YMax * hudScale, meter.Width * hudScale, meter.Height * hudScale);
        var items = e.Ui.DrawList();
        var controls = new List<(SceneObject Object, Rect Rect)>();
        var texts = new List<(SceneObject Object, Rect Rect, string Text)>();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var o = item.Element.SceneObject;
            if (item.Element is TextLabel label && label.PlainText.Trim().Length > 0)
            {
                var fit = TextFit.Fit(label, item.ScreenRect, item.Scale, e.Ui.MeasureText);
                if (!fit.Fits) faults.Add($"{state}: the text of {PathOf(o)} ('{label.PlainText}') runs out of its {item.ScreenRect}");
                // The fit above is judged even for a covered label; a covered one is left out of
                // the overlap check alone. What is kept is the area of the letters, so a control
                // may lie over the empty part of a label's box.
                if (!Covered(items, i, item.ScreenRect)) texts.Add((o, Ink(item.ScreenRect, fit, label.Alignment), label.PlainText));
            }
            if (o.Get<Selectable>() is not { IsInteractable: true } control) continue;
            // Measures a control by its target graphic, or by an Image when it has none, so that
            // another graphic on the same object, such as a label, is not taken for a second
            // control.
            if (control.TargetGraphic is { } g ? g != item.Element : item.Element is not Image) continue;
            var r = item.ScreenRect;
            // A control wholly outside is not on view and is passed over; one that sticks out
            // partly is a fault. At 1280 wide, a control from X 1200 to 1281 is reported, one from
            // 1280 to 1360 is skipped.
            if (r.XMax <= 0f || r.X >= screen.Width || r.YMax <= 0f || r.Y >= screen.Height) continue;
            if (Covered(items, i, r)) continue;
            if (r.X < -0.5f || r.Y < -0.5f || r.XMax > screen.Width + 0.5f || r.YMax > screen.Height + 0.5f)
                faults.Add($"{state}: {PathOf(o)} {r} is partly off the screen");
            // Overlap returns an area, so the limit is half a square pixel. It forgives rounding
            // where two edges touch.
            if (Overlap(r, banner) > 0.5f) faults.Add($"{state}: {PathOf(o)} {r} lies under the banner strip {banner}");
            if (Overlap(r, counter) > 0.5f) faults.Add($"{state}: {PathOf(o)} {r} lies in the frame counter's strip {counter}");
            if (driving && Overlap(r, meterPx) > 0.5f) faults.Add($"{state}: {PathOf(o)} {r} lies in the speedometer's place {meterPx}");
            controls.Add((o, r));
        }
        for (int a = 0; a < controls.Count; a++)
            for (int b = a + 1; b < controls.Count; b++)
            {
                var (oa, ra) = controls[a];
                var (ob, rb) = controls[b];
                // Nested controls are meant to share space, like a button inside a clickable row,
                // so a pair counts only when neither holds the other.
                if (oa == ob || Under(oa, ob) || Under(ob, oa)) continue;
                if (Overlap(ra, rb) > 1f) faults.Add($"{state}: {PathOf(oa)} {ra} overlaps {PathOf(ob)} {rb}");
            }
        // A control drawn over a text that is not its own hides it (a card's figures under a button).
        foreach (var (to, tr, text) in texts)
            foreach (var (co, cr) in controls)
                if (to != co && !Under(to, co) && !Under(co, to) && Overlap(tr, cr) > 1f)
                    faults.Add($"{state}: {PathOf(co)} {cr} lies over the text '{text}' of {PathOf(to)} {tr}");
        return faults;
    }

    /// <summary>Drawn over whole by a later graphic that takes the pointer (a full-screen panel): out of reach, not on view.</summary>
    private static bool Covered(List<UiDrawItem> items, int index, Rect r)
    {
        // Later items in the draw list are painted over earlier ones, so the search starts just
        // after this item. Graphics on its descendants are passed over, or a button's own children
        // could hide it. One graphic must cover the whole rectangle by itself: two panels that
        // each hide half do not count.
        var o = items[index].Element.SceneObject;
        for (int j = index + 1; j < items.Count; j++)
        {
            var g = items[j].Element;
            if (!g.RaycastTarget || Under(g.SceneObject, o)) continue;
            var c = items[j].ScreenRect;
            if (c.X <= r.X && c.Y <= r.Y && c.XMax >= r.XMax && c.YMax >= r.YMax) return true;
        }
        return false;
    }

    /// <summary>Where a fitted text's letters lie in its rectangle, by its alignment.</summary>
    private static Rect Ink(Rect r, FittedText fit, TextAlignment alignment)
    {
        // Reads the alignment by its name: Upper or Lower at the front, Left or Right at the end,
        // and anything else is centred. Text 40 wide in a box at X 100, 200 wide, starts at 260
        // when right-aligned and at 180 when centred.
        string a = alignment.ToString();
        // Held to the box, so a text that is too long is reported for its fit and not also for
        // overlaps beyond its box.
        float w = MathF.Min(fit.Width, r.Width), h = MathF.Min(fit.Height, r.Height);
        float x = a.EndsWith("Left", StringComparison.Ordinal) ? r.X : a.EndsWith("Right", StringComparison.Ordinal) ? r.XMax - w : r.X + (r.Width - w) / 2f;
        float y = a.StartsWith("Upper", StringComparison.Ordinal) ? r.Y : a.StartsWith("Lower", StringComparison.Ordinal) ? r.YMax - h : r.Y + (r.Height - h) / 2f;
        return new Rect(x, y, w, h);
    }

    /// <summary>
    /// Walks up the parents and does not count an object as under itself, which is why Faults
    /// compares for equality as well.
    /// </summary>
    private static bool Under(SceneObject o, SceneObject parent)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p == parent) return true;
        return false;
    }

    /// <summary>
    /// Both sides must be positive before they are multiplied, since two negative gaps would give a
    /// positive area. Spans 0 to 100 and 90 to 190, both 50 high at the same Y, give 10 x 50 = 500.
    /// </summary>
    private static float Overlap(Rect a, Rect b)
    {
        float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    /// <summary>
    /// Puts the parents' names in front, root first, so a fault says where in the hierarchy the
    /// object sits.
    /// </summary>
    private static string PathOf(SceneObject o)
    {
        string path = o.Name;
        for (var p = o.Parent; p is not null; p = p.Parent) path = p.Name + "/" + path;
        return path;
    }
}

/// <summary>The city in each HUD state, at two window sizes and the UI scale's two ends.</summary>
public sealed class CityHudLayoutTests : CityOnKeys
{
    /// <summary>
    /// MemberData looks the name up on the test class, so the shared list is passed on here.
    /// </summary>
    public static TheoryData<int, int, float> Screens => ScreenCheck.Screens;

    /// <summary>
    /// One scene is taken through all the states in a fixed order, and a state is undone before the
    /// next so that their controls do not mix. The mission is the exception: once started it keeps
    /// running behind the later states.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void In_every_hud_state_the_controls_stay_apart_clear_of_the_banner_and_every_text_fits_its_box(int width, int height, float uiScale)
    {
        ScreenCheck.Configure(_h, width, height, uiScale);
        var e = _h.Engine;
        var faults = new List<string>();
        void Look(string state, bool driving = false) => faults.AddRange(ScreenCheck.Faults(e, state, driving));
        // OpenClosePanel is a toggle, so CallsOut and CallsIn do the same thing and must be used
        // in pairs. A missing one would leave the panel out in the states that follow.
        void CallsOut() { e.FindFirst<mask>()!.OpenClosePanel(); _h.Seconds(1f); }
        void CallsIn() { e.FindFirst<mask>()!.OpenClosePanel(); _h.Seconds(1f); }

        Look("on foot");

        var control = e.FindFirst<Marrowgate.Game.Player.GameControl>()!;
        control.controlMode = Marrowgate.Game.Player.ControlMode.touch;
        _h.Frame();
        Look("on foot, on-screen controls");
        CallsOut();
        Look("on foot, on-screen controls, call panel out");
        CallsIn();
        control.controlMode = Marrowgate.Game.Player.ControlMode.simple;
        _h.Frame();

        CallsOut();
        Look("call panel out");
        CallsIn();

        // At a shop: its prompt, and the call panel out there too.
        var shop = e.Find("buyVehicle2")!;
        var stood = Hero.Position;
        Hero.Position = shop.Position + new System.Numerics.Vector3(0f, 0.3f, 0f);
        _h.Frames(5);
        // Proves that the prompt is up, or the look below would pass on a screen that shows no
        // shop at all.
        Assert.True(Hero.Scene!.AllObjects().First(o => o.Name == "Buy buyVehicle2").ActiveSelf, "no buy prompt at the shop");
        Look("at a shop");
        CallsOut();
        Look("at a shop, call panel out");
        CallsIn();
        Hero.Position = stood;
        _h.Frames(5);

        var mission = e.FindFirst<Mission01>()!;
        mission.InfoPanel!.SetActive(true);
        _h.Frame();
        Look("mission offered");
        mission.StartMission();
        _h.Seconds(1f);
        Look("mission running");
        // The reward panel is switched on by hand, without passing any gates, so the mission
        // itself has not ended.
        mission.RewardPanel!.SetActive(true);
        _h.Frame();
        Look("mission finished");
        mission.RewardPanel.SetActive(false);

        var dialogue = Hero.Scene!.AllObjects().First(o => o.Name == "Robin Dialogue");
        dialogue.SetActive(true);
        _h.Frame();
        Look("dialogue");
        dialogue.SetActive(false);

        var heli = e.FindFirst<Heli>()!;
        heli.In();
        _h.Seconds(1f);
        Look("flying, mission running");
        heli.Out();
        _h.Seconds(1f);

        var map = e.FindFirst<FullMap>()!;
        map.Open();
        _h.Frame();
        Look("map");
        map.Close();
        _h.Frame();

        var pause = e.FindFirst<PauseScript>()!;
        pause.Pause();
        _h.Frame();
        Look("pause");
        var settings = e.FindFirst<SettingsPanel>()!;
        settings.Open();
        for (int tab = 0; tab < SettingsPanel.Tabs.Length; tab++)
        {
            settings.ShowPage(tab);
            _h.Frame();
            Look("settings, " + SettingsPanel.Tabs[tab]);
        }
        // Settings were opened over the pause, so they are closed first and the pause is lifted
        // after.
        settings.Close();
        _h.Frame();
        pause.Continue();
        _h.Frame();

        var car = e.Find("Free Car")!;
        // Stands the hero 2.2 units to the car's left. The frames before and after the key give
        // the boarding logic time to notice him and then to seat him.
        Hero.Position = car.Position - car.Right * 2.2f;
        _h.Frames(3);
        _keys.Press(Key.F);
        _h.Frames(3);
        Assert.True(Hero.Get<BoardingLogic>()!.IsSeated);
        Look("driving", driving: true);

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}

/// <summary>Every other play scene as it opens and paused, on the same screens.</summary>
public sealed class SceneHudLayoutTests : IDisposable
{
    private readonly Harness _h = new();

    public SceneHudLayoutTests()
    {
        // The instance is static and outlives a test, so it is cleared before the scenes are
        // registered and again after the harness has gone.
        SaveSystem.instance = null;
        GameScenes.RegisterAll(_h.Engine);
    }

    public void Dispose()
    {
        _h.Dispose();
        SaveSystem.instance = null;
    }

    /// <summary>
    /// Five scenes on four screens make 20 cases. The rows come back as untyped objects, hence the
    /// casts.
    /// </summary>
    public static TheoryData<string, int, int, float> Cases()
    {
        var data = new TheoryData<string, int, int, float>();
        foreach (var scene in new[] { "ToMenu", "ToHome", "ToGym", "ToHorse", "ToGarden" })
            foreach (var s in ScreenCheck.Screens)
                data.Add(scene, (int)s[0], (int)s[1], (float)s[2]);
        return data;
    }

    public static TheoryData<int, int, float> MenuScreens()
    {
        var data = new TheoryData<int, int, float>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            foreach (var scale in new[] { 0.75f, 1f, 1.25f, 1.5f })
                data.Add(w, h, scale);
        return data;
    }

    [Theory]
    [MemberData(nameof(MenuScreens))]
    public void Every_page_of_the_main_menu_fits_its_screen_at_every_ui_scale(int width, int height, float uiScale)
    {
        _h.Engine.Scenes.LoadNow("ToMenu");
        _h.Seconds(12f);
        // Size and scale change after the menu has been running, so the pages must adapt to a new
        // screen and not just lay out well at load.
        ScreenCheck.Configure(_h, width, height, uiScale);
        var menu = _h.Engine.FindFirst<Marrowgate.Game.UI.MMK_Manager>()!;
        var faults = new List<string>();
        foreach (var page in menu.vPanelList)
        {
            // Changes page through the page's own icon button, then waits a second for the change
            // to finish.
            menu.ChangeMenuByBtn(page.vIconObj!.Get<Button>()!);
            _h.Seconds(1f);
            faults.AddRange(ScreenCheck.Faults(_h.Engine, "menu, " + page.vName));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_gym_s_cash_and_gems_card_sits_under_its_pause_control_not_over_it(int width, int height, float uiScale)
    {
        _h.Engine.Scenes.LoadNow("ToGym");
        _h.Seconds(3f);
        ScreenCheck.Configure(_h, width, height, uiScale);
        // First throws when no such image is drawn, so a missing control or card fails the test
        // too.
        Rect RectOf(string name) => _h.Engine.Ui.DrawList().First(i => i.Element.SceneObject.Name == name && i.Element is Image).ScreenRect;
        var pause = RectOf("Pause Button");
        var card = RectOf("Gym Progress");
        // Y grows downwards, so the card is below the control when its top is at or past the
        // control's bottom edge.
        Assert.True(card.Y >= pause.YMax, $"the card {card} runs into the pause control {pause}");
        Assert.True(card.XMax <= width + 0.5f && card.YMax <= height * 0.5f, $"the card {card} left its corner");
    }

    public static TheoryData<int, int, float> Screens => ScreenCheck.Screens;

    [Theory]
    [MemberData(nameof(Cases))]
    public void As_it_opens_and_paused_the_controls_stay_apart_clear_of_the_banner_and_every_text_fits(string scene, int width, int height, float uiScale)
    {
        _h.Engine.Scenes.LoadNow(scene);
        _h.Seconds(12f);
        ScreenCheck.Configure(_h, width, height, uiScale);
        var faults = ScreenCheck.Faults(_h.Engine, scene);
        var pause = _h.Engine.FindFirst<PauseScript>();
        // A scene without a PauseScript is checked as opened and no further.
        if (pause is not null)
        {
            pause.Pause();
            _h.Frame();
            faults.AddRange(ScreenCheck.Faults(_h.Engine, scene + " paused"));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
