/*
 * Builds the main menu's object tree under a canvas and keeps it fitted and up to date while it
 * runs. MainMenuKit.Build makes four pages, fills each with its controls, and finally adds an
 * MMK_Manager that receives the pages, their tables and the shared wallet overlay. Button and
 * switch handlers look up the scene's scripts when they are used, so those need not exist while
 * the menu is built. MenuPageFit then scales each page's content to the canvas every frame, and
 * MenuWallet refreshes the cash and gems text when an amount changes.
 */
using System.Numerics;
using Marrowgate.Game.Player;
using Marrowgate.Game.Progress;
using Marrowgate.Game.UI;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;
using static Marrowgate.Game.Scenes.Menu.MenuWidgets;

namespace Marrowgate.Game.Scenes.Menu;

/// <summary>
/// The main menu on the swipe kit: pages "Play", "Garage", "Rewards" and "Settings", a bottom bar
/// with icons and labels, and a cash-and-gems overlay over the garage and the rewards.
/// </summary>
public static class MainMenuKit
{
    /// <summary>
    /// The same names in the same order as the panel list in Build, which writes them out itself,
    /// so a rename has to be made in both places.
    /// </summary>
    public static readonly string[] PageNames = ["Play", "Garage", "Rewards", "Settings"];

    /// <summary>Vehicles of the garage with their ownership keys.</summary>
    public static readonly (string Key, string Name)[] Vehicles =
        [("ind1", "Motorbike"), ("ind2", "Buggati"), ("ind3", "Bloom"), ("ind4", "Helicopter"), ("ind5", "Limo")];

    /// <summary>
    /// The link tag is part of the label's own text; BuildSettings hands that label to LinkTMP.
    /// </summary>
    public const string PrivacyLine = "By playing you accept our <link=\"marrowgate.example/privacy\"><u>privacy policy</u></link>.";

    /// <summary>Builds the kit on <paramref name="canvas"/> (an object named "Canvas" with a <see cref="Canvas"/>).</summary>
    public static void Build(Scene scene, SceneObject canvas)
    {
        // The order matters: the templates are registered and the Canvas ensured before anything
        // is built on them, and the manager comes last because its panel list needs the finished
        // pages, tables and wallet.
        var engine = scene.Engine;
        MMK_Templates.Register(engine);
        // A different name only logs a warning; the menu is still built.
        if (canvas.Name != "Canvas") engine.Log.Warning($"MainMenuKit: the canvas is named '{canvas.Name}', the kit's lists look for \"Canvas\"");
        if (canvas.Get<Canvas>() is null) canvas.Add<Canvas>();

        var main = canvas.CreateChild("Main");
        main.Add<UiRect>().Stretch();

        // One overlay object, listed below by both the garage and the rewards panel.
        var wallet = CashAndGems(canvas);

        var play = Page(main, "PlayPage", new Color(0.1f, 0.13f, 0.2f, 0.78f), out var playContent);
        BuildPlay(scene, playContent);
        var garage = Page(main, "GaragePage", new Color(0.12f, 0.1f, 0.16f, 0.82f), out var garageContent);
        var (list, strip) = BuildGarage(engine, garageContent);
        var rewards = Page(main, "RewardsPage", new Color(0.09f, 0.15f, 0.13f, 0.82f), out var rewardsContent);
        var ladder = BuildRewards(rewardsContent);
        var settings = Page(main, "SettingsPage", new Color(0.13f, 0.13f, 0.14f, 0.84f), out var settingsContent);
        BuildSettings(scene, settingsContent);

        // It sits on the canvas, above all the pages, because MenuPageFit searches its parents for
        // the manager when it starts and takes the bar's thickness from it.
        canvas.Add<MMK_Manager>(m =>
        {
            m.vScrollType = MMK_ScrollType.Horizontal;
            m.vStartingPanel = 1;
            m.NavDirection = MMK_Direction.Bottom;
            m.vPanelList =
            [
                new MMK_Panel { vPanel = play, vName = "Play", vPanelIcon = "menu/play" },
                new MMK_Panel { vPanel = garage, vName = "Garage", vPanelIcon = "menu/garage", vFloatingMenu = [wallet], vSubTableList = [list, strip] },
                new MMK_Panel { vPanel = rewards, vName = "Rewards", vPanelIcon = "menu/rewards", vFloatingMenu = [wallet], vSubTableList = [ladder] },
                new MMK_Panel { vPanel = settings, vName = "Settings", vPanelIcon = "menu/settings" },
            ];
        });
    }

    /// <summary>A page filling the screen; its controls go in <paramref name="content"/>, laid out for 1280 x 720 and fitted to the screen.</summary>
    private static SceneObject Page(SceneObject main, string name, Color color, out SceneObject content)
    {
        // The page itself stretches over the whole screen and carries the tint; only its content
        // child is scaled, so the background still reaches the edges on a small canvas.
        var page = main.CreateChild(name);
        page.Add<UiRect>().Stretch();
        page.Add<Image>(i => i.Color = color);
        content = page.CreateChild("Content");
        // Anchor and pivot are both the bottom centre, so scaling shrinks the content towards that
        // point. With the bar at a fifth of the height, the lowest 0.2 * 720 = 144 units lie
        // behind it, and controls have to be placed above that.
        Place(content, new Vector2(0.5f, 0f), Vector2.Zero, MenuPageFit.Design, new Vector2(0.5f, 0f));
        var fitted = content.Get<UiRect>()!;
        page.Add<MenuPageFit>(f => f.content = fitted);
        return page;
    }

    /// <summary>
    /// Adds the heading at the top centre of a page's content. It takes no raycasts, so it can't
    /// catch a click meant for something else.
    /// </summary>
    private static void Title(SceneObject page, string text)
    {
        var o = page.CreateChild("Title");
        // Below the top edge the publisher's banner takes.
        Place(o, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(900f, 80f));
        o.Add<TextLabel>(t => { t.Text = text; t.FontSize = 52f; t.Alignment = TextAlignment.MiddleCenter; t.Color = Accent; t.RaycastTarget = false; });
    }

    // ---- Pages --------------------------------------------------------------------------------

    private static void BuildPlay(Scene scene, SceneObject page)
    {
        Title(page, "MARROWGATE 5");
        // Runs at each click and returns the first MenuScript that isn't destroyed. Without one it
        // logs a warning and returns null, and the ?. in the handlers turns the click into
        // nothing.
        MenuScript? Menu()
        {
            foreach (var o in scene.AllObjects())
                if (o.Get<MenuScript>() is { IsDestroyed: false } m) return m;
            scene.Engine.Log.Warning("MainMenuKit: no MenuScript in the scene; the button does nothing");
            return null;
        }
        var anchor = new Vector2(0.5f, 0f);
        Button(page, "StartGame", "PLAY", anchor, new Vector2(0f, 520f), new Vector2(420f, 90f), () => Menu()?.Play(), Accent);
        Button(page, "MoreGames", "More games", anchor, new Vector2(-110f, 410f), new Vector2(200f, 70f), () => Menu()?.MoreGames());
        Button(page, "RateUs", "Rate us", anchor, new Vector2(110f, 410f), new Vector2(200f, 70f), () => Menu()?.Rate());
        Button(page, "Share", "Share", anchor, new Vector2(-110f, 320f), new Vector2(200f, 70f), () => Menu()?.ShareTo());
        Button(page, "WatchAd", "Watch ad", anchor, new Vector2(110f, 320f), new Vector2(200f, 70f), () => Menu()?.PlayAd());
        Button(page, "Quit", "Exit", anchor, new Vector2(0f, 230f), new Vector2(200f, 60f), () => Menu()?.Exit(), new Color(0.45f, 0.15f, 0.15f, 0.95f));
    }

    private static (MMK_Table List, MMK_Table Strip) BuildGarage(Engine engine, SceneObject page)
    {
        Title(page, "Garage");
        var listObj = page.CreateChild("VehicleList");
        const float rowH = 76f;
        // Five rows of 76 make the list 380 high, from y = 180, clear of the bar, up to 560. Its
        // right edge at 650 leaves room for the colour strip at 720.
        Place(listObj, Vector2.Zero, new Vector2(90f, 180f), new Vector2(560f, rowH * Vehicles.Length), Vector2.Zero);
        for (int i = 0; i < Vehicles.Length; i++)
        {
            var (key, name) = Vehicles[i];
            // Only a stored value of exactly 1 counts as owned. It is read once, here, and decides
            // the label's text and colour.
            bool owned = engine.Store.GetInt(key) == 1;
            var row = listObj.CreateChild("Vehicle" + (i + 1));
            // Rows hang from the list's top left corner: the first at 0, the fifth at -304. Each
            // is 8 shorter than the pitch, which is the gap between rows.
            Place(row, new Vector2(0f, 1f), new Vector2(0f, -i * rowH), new Vector2(560f, rowH - 8f), new Vector2(0f, 1f));
            row.Add<Image>(im => im.Color = new Color(0.2f, 0.22f, 0.3f, 0.95f));
            var selected = Box(row, "Selected", new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(12f, rowH - 8f), Accent);
            // The marker lies over the row, so it must not take the clicks meant for the row's
            // button.
            selected.Get<Image>()!.RaycastTarget = false;
            // The spaces in this text and the next serve as padding from the row's edges.
            Label(row, "Name", "   " + name, 30f, TextAlignment.MiddleLeft);
            Label(row, "State", owned ? "Owned   " : "Locked   ", 26f, TextAlignment.MiddleRight,
                owned ? new Color(0.45f, 0.9f, 0.5f) : new Color(0.7f, 0.7f, 0.72f));
            // The first row starts selected. The cell is kept in a variable because the button's
            // listener below calls its SelectCell.
            var cell = row.Add<MMK_Cell>(c => { c.SelectedObj = selected; c.IsSelected = i == 0; });
            row.Add<Button>().OnClick.AddListener(cell.SelectCell);
        }
        var list = listObj.Add<MMK_Table>(t => t.vScrollType = MMK_ScrollType.Vertical);

        // Body colours, a horizontal strip of swatches.
        Color[] colours = [new(0.85f, 0.15f, 0.15f), new(0.15f, 0.35f, 0.85f), new(0.95f, 0.8f, 0.2f), new(0.1f, 0.1f, 0.1f), new(0.9f, 0.9f, 0.9f), new(0.2f, 0.7f, 0.3f)];
        var stripObj = page.CreateChild("ColourStrip");
        // A pitch of 80 for swatches 64 wide leaves 16 between them, and six colours make the
        // strip 480 wide. Adding a colour widens the strip by itself.
        Place(stripObj, Vector2.Zero, new Vector2(720f, 420f), new Vector2(colours.Length * 80f, 72f), Vector2.Zero);
        for (int i = 0; i < colours.Length; i++)
        {
            var swatch = Box(stripObj, "Colour" + (i + 1), new Vector2(0f, 0.5f), new Vector2(i * 80f + 36f, 0f), new Vector2(64f, 64f), colours[i]);
            // A thin bar at the swatch's lower edge marks the selected colour, in the same role as
            // the marker in the vehicle rows.
            var frame = Box(swatch, "Selected", new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(64f, 6f), Accent);
            frame.Get<Image>()!.RaycastTarget = false;
            var cell = swatch.Add<MMK_Cell>(c => { c.SelectedObj = frame; c.IsSelected = i == 0; });
            swatch.Add<Button>().OnClick.AddListener(cell.SelectCell);
        }
        var caption = stripObj.CreateChild("Caption");
        // Placed 30 above the strip's top edge, so it moves along with the strip.
        Place(caption, new Vector2(0f, 1f), new Vector2(0f, 30f), new Vector2(480f, 40f), new Vector2(0f, 0.5f));
        caption.Add<TextLabel>(t => { t.Text = "Body colour"; t.FontSize = 26f; t.Color = Ink; t.Alignment = TextAlignment.MiddleLeft; t.RaycastTarget = false; });
        var strip = stripObj.Add<MMK_Table>(t => t.vScrollType = MMK_ScrollType.Horizontal);
        return (list, strip);
    }

    private static MMK_Table BuildRewards(SceneObject page)
    {
        Title(page, "Rewards");
        // The video ladder is built on this list; until then it shows what each rung pays.
        (string Text, bool Gem)[] rungs = [("Video 1: 1000 cash", false), ("Video 2: 1250 cash", false), ("Video 3: 1500 cash", false),
            ("Video 4: 1750 cash", false), ("Video 5: 2000 cash", false), ("Gem video: 3 gems", true)];
        var listObj = page.CreateChild("VideoLadder");
        const float rowH = 66f;
        // At x = 340 and 600 wide, the list is centred on the design width: 340 + 300 = 640. Six
        // rungs of 66 make it 396 high, from y = 170 up to 566.
        Place(listObj, Vector2.Zero, new Vector2(340f, 170f), new Vector2(600f, rowH * rungs.Length), Vector2.Zero);
        for (int i = 0; i < rungs.Length; i++)
        {
            var row = listObj.CreateChild("Rung" + (i + 1));
            Place(row, new Vector2(0f, 1f), new Vector2(0f, -i * rowH), new Vector2(600f, rowH - 8f), new Vector2(0f, 1f));
            // The Gem flag only chooses the row's colour. The lambda reads the loop's shared i, so
            // it relies on Add running it at once; after the loop i would be 6, past the end of
            // the array.
            row.Add<Image>(im => im.Color = rungs[i].Gem ? new Color(0.25f, 0.2f, 0.35f, 0.95f) : new Color(0.18f, 0.28f, 0.24f, 0.95f));
            Label(row, "Text", "   " + rungs[i].Text, 28f, TextAlignment.MiddleLeft);
            Label(row, "Soon", "soon   ", 22f, TextAlignment.MiddleRight, new Color(0.7f, 0.7f, 0.72f));
        }
        return listObj.Add<MMK_Table>(t => t.vScrollType = MMK_ScrollType.Vertical);
    }

    /// <summary>
    /// Switches stand 56 apart from y = 546 down to 266, followed by the buttons at 206 and the
    /// privacy line at 165. That is close to the bar's line at 144, so another row needs the
    /// spacing reworked.
    /// </summary>
    private static void BuildSettings(Scene scene, SceneObject page)
    {
        Title(page, "Settings");
        var engine = scene.Engine;
        // The switch knows only two levels: any volume above 0 shows as on, and turning it on sets
        // the volume to 1.
        Switch(page, "MusicSwitch", "Music", 546f, engine.Audio.Volume > 0f, on => engine.Audio.Volume = on ? 1f : 0f);
        // The default of 1 means vibration is on until the player has chosen.
        Switch(page, "VibrationSwitch", "Vibration", 490f, engine.Store.GetInt("Vibration", 1) == 1, on => engine.Store.SetInt("Vibration", on ? 1 : 0));
        Switch(page, "BlurSwitch", "Motion blur", 434f, false, on =>
        {
            // Looked up at each change, so a camera that appears after the menu was built is found
            // too.
            if (engine.FindFirst<BlurOnOff>() is { } blur) blur.SetBlur(on);
            else engine.Log.Warning("MainMenuKit: no BlurOnOff on a camera; motion blur not changed");
        });
        Switch(page, "FullScreenSwitch", "Full screen", 378f, engine.Rendering.Screen.IsFullScreen, on =>
        {
            // A FullScreenOption in the scene takes over the change. Without one the screen is set
            // directly, and only if its state differs: to the display's own size for full screen,
            // or to 1280 x 720 for a window.
            if (engine.FindFirst<FullScreenOption>() is { } full) full.SetFullScreen(on);
            else if (engine.Rendering.Screen.IsFullScreen != on)
                engine.Rendering.Screen.SetResolution(on ? engine.Rendering.Screen.DisplayWidth : 1280, on ? engine.Rendering.Screen.DisplayHeight : 720, on);
        });
        // The one frame counter: F3 in the window switches the same one.
        Switch(page, "FrameCounterSwitch", "Frame counter", 322f, engine.FindFirst<FPSdisplay>() is { Enabled: true }, on =>
        {
            if (engine.FindFirst<FPSdisplay>() is { } fps) fps.Enabled = on;
        });

        // Keys and mouse, or the on-screen controls in the play scenes (the controller reads this at its start).
        Switch(page, "ControlsSwitch", "On-screen controls", 266f, engine.Store.GetInt(GameControl.TouchControlsKey) == 1, on =>
        {
            engine.Store.SetInt(GameControl.TouchControlsKey, on ? 1 : 0);
            engine.Store.Flush();
        });

        // Everything else (volumes, camera, keys, graphics) is on the full settings screen.
        var full = Settings.SettingsPanel.Build(scene);
        Button(page, "AllSettings", "Settings & keys", new Vector2(0.5f, 0f), new Vector2(470f, 440f), new Vector2(280f, 64f), full.Open, Accent);

        // Searches through the engine at each click, and a missing MenuScript is passed over
        // without a warning, unlike on the play page.
        MenuScript? Menu() => engine.FindFirst<MenuScript>();
        var anchor = new Vector2(0.5f, 0f);
        Button(page, "SettingsShare", "Share", anchor, new Vector2(-200f, 206f), new Vector2(180f, 56f), () => Menu()?.ShareTo());
        Button(page, "SettingsRate", "Rate us", anchor, new Vector2(0f, 206f), new Vector2(180f, 56f), () => Menu()?.Rate());
        Button(page, "SettingsMore", "More games", anchor, new Vector2(200f, 206f), new Vector2(180f, 56f), () => Menu()?.MoreGames());

        var privacy = page.CreateChild("Privacy");
        Place(privacy, anchor, new Vector2(0f, 165f), new Vector2(900f, 36f));
        // The label keeps its raycasts, unlike the titles, and is kept in a variable because
        // LinkTMP needs it.
        var label = privacy.Add<TextLabel>(t => { t.Text = PrivacyLine; t.FontSize = 22f; t.Alignment = TextAlignment.MiddleCenter; t.Color = new Color(0.6f, 0.8f, 1f); });
        privacy.Add<LinkTMP>(l => l.textMessage = label);
    }

    // ---- Overlay ------------------------------------------------------------------------------

    private static MMK_Floating CashAndGems(SceneObject canvas)
    {
        // Top left: the publisher's banner takes the top right.
        var o = Box(canvas, "CashGems", new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(360f, 56f), new Color(0f, 0f, 0f, 0.6f), new Vector2(0f, 1f));
        // The overlay lies over the pages, so clicks have to pass through it.
        o.Get<Image>()!.RaycastTarget = false;
        // Empty until MenuWallet's first update fills it in.
        var text = Label(o, "Amounts", "", 28f);
        o.Add<MenuWallet>(w => w.Amounts = text);
        // It shrinks with the pages, in its corner, so it stays clear of their titles.
        o.Add<MenuPageFit>(f => { f.content = o.Get<UiRect>(); f.inPlace = true; });
        return o.Add<MMK_Floating>();
    }
}

/// <summary>
/// Fits a menu page's controls, laid out for 1280 x 720 canvas units above a bottom bar of a fifth of
/// the height, to the canvas as it is now: a large UI scale (or a small window) makes the canvas
/// fewer units, and the page shrinks as a whole to stay on the screen and clear of the bar.
/// </summary>
public sealed class MenuPageFit : Behaviour
{
    /// <summary>
    /// Both the size Page gives the content and the size Fit divides by, so the two can't drift
    /// apart.
    /// </summary>
    public static readonly Vector2 Design = new(1280f, 720f);

    public UiRect? content;
    /// <summary>The share of the height the bottom bar takes (the menu's bar thickness).</summary>
    public float barShare = 0.2f;
    /// <summary>Only scaled, where it is placed (an overlay in a corner).</summary>
    public bool inPlace;

    /// <summary>
    /// Replaces barShare in either case: with the manager's thickness if it has a bottom bar with
    /// icons, otherwise with 0, so that a menu without such a bar reserves no space.
    /// </summary>
    protected override void OnStart()
    {
        if (GetInParent<MMK_Manager>() is { NavDirection: MMK_Direction.Bottom, ShowNavIcons: true } menu) barShare = menu.vNavThicknessPerc;
        else barShare = 0f;
        Fit();
    }

    /// <summary>
    /// Repeated every frame, because a window resize or a new UI scale changes the canvas at any
    /// time.
    /// </summary>
    protected override void OnUpdate() => Fit();

    private void Fit()
    {
        if (content is null || Canvas.RootOf(SceneObject) is not { } canvas) return;
        float w = canvas.Width, h = canvas.Height;
        // A canvas without a size yet would give a scale of 0, so the last scale is kept until it
        // has one.
        if (w <= 0f || h <= 0f) return;
        // The tighter side decides, and the result never goes above 1: a canvas of 960 x 720 gives
        // 0.75, while 1920 x 1080 stays at 1.
        float f = MathF.Min(1f, MathF.Min(w / Design.X, h / Design.Y));
        // X and Y are written together, so comparing X is enough, and an unchanged scale isn't set
        // again.
        if (content.SceneObject.LocalScale.X != f) content.SceneObject.LocalScale = new Vector3(f, f, 1f);
        if (inPlace) return;
        // The design's bar line meets the real bar's top.
        var at = new Vector2(0f, barShare * (h - Design.Y * f));
        // On a 960 x 720 canvas with a bar of 0.2, the content is lifted by 0.2 * (720 - 540) =
        // 36. The design's bar line, now at 144 * 0.75 = 108, then lands at 144, the top of the
        // real bar.
        if (content.AnchoredPosition != at) content.AnchoredPosition = at;
    }
}

/// <summary>Shows the cash and gems of the progress record (or of the store before it exists).</summary>
public sealed class MenuWallet : Behaviour
{
    public TextLabel? Amounts;

    /// <summary>
    /// The amounts last shown. They start at a value no real amount is expected to have, so the
    /// first update writes the text even when both are 0.
    /// </summary>
    [NotCopied] private int _money = int.MinValue, _gem = int.MinValue;

    protected override void OnUpdate()
    {
        if (Amounts is null) return;
        // The record is asked for on each update, so the display moves from the stored value to
        // the record as soon as one exists.
        int money = Save.save?.money ?? Prefs.GetInt("money");
        int gem = Save.save?.gem ?? Prefs.GetInt("gem");
        // The text is only built again when an amount has changed, not on every frame.
        if (money == _money && gem == _gem) return;
        _money = money;
        _gem = gem;
        Amounts.Text = $"Cash {money}    Gems {gem}";
    }
}
