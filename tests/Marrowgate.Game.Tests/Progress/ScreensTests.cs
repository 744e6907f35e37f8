/*
 * Drives the pause screens, the danger zone's game-over screen and the main menu in small
 * hand-built scenes instead of the real ones. The constructor registers empty "ToHome" and
 * "ToMenu" scenes, so a button that leaves can be judged by the name of the active scene. The
 * builders load a scene through the harness, hand its objects out through a captured variable, and
 * step one frame before the test looks. The tests then press scripted keys, call the screens'
 * methods directly or move the hero, and read back the time scale, the volume and which objects
 * are active.
 */
using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Progress;

public sealed class ScreensTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly ScriptedInput _keys = new();

    public ScreensTests()
    {
        _h.Engine.Input.Source = _keys;
        _h.Engine.Scenes.Register("ToHome", _ => { });
        _h.Engine.Scenes.Register("ToMenu", _ => { });
    }

    public void Dispose() => _h.Dispose();

    private Engine E => _h.Engine;

    /// <summary>
    /// The key goes down first and the frame after it lets the scripts see it. It is not released
    /// here: the pause test does that itself and steps a frame before it calls this again.
    /// </summary>
    private void PressEscape()
    {
        _keys.Press(Key.Escape);
        _h.Frame();
    }

    // ---- The city's pause screen ----------------------------------------------------------------

    private sealed record CityPause(PauseScript Script, SceneObject Canvas, SceneObject Hud1, SceneObject Hud2, SceneObject Main, SceneObject PauseCam);

    /// <summary>
    /// The load callback fills the result, which is why it starts as null and is returned with a
    /// null-forgiving mark. The optional action runs in the same callback, after the script is
    /// wired and before the first frame.
    /// </summary>
    private CityPause BuildCityPause(Action<Scene>? more = null)
    {
        CityPause? made = null;
        _h.Load("City", s =>
        {
            var canvas = s.CreateObject("pause");
            var hud1 = s.CreateObject("hud1");
            var hud2 = s.CreateObject("hud2");
            var main = s.CreateObject("main camera");
            // The main camera gets a place and a turn of its own, while the pause camera is left
            // as created, so the later comparison passes only if pausing copies both across.
            main.Position = new Vector3(3, 4, 5);
            main.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0.2f, 0f);
            var pauseCam = s.CreateObject("pause camera");
            var script = s.CreateObject("PauseScript").Add<PauseScript>(p =>
            {
                p.Pause_canvas = canvas;
                p.Main_panel1 = hud1;
                p.Main_panel2 = hud2;
                p.MainCamera = main;
                p.PauseCamera = pauseCam;
            });
            more?.Invoke(s);
            made = new CityPause(script, canvas, hud1, hud2, main, pauseCam);
        });
        // Nothing above switches the canvas or the pause camera off; the pause test relies on the
        // script having done so by the end of this frame.
        _h.Frame();
        return made!;
    }

    [Fact]
    public void Back_pauses_the_city_and_back_again_resumes()
    {
        var p = BuildCityPause();
        Assert.False(p.Canvas.ActiveSelf);
        Assert.False(p.PauseCam.ActiveSelf);

        PressEscape();
        Assert.True(p.Script.pauseEnabled);
        Assert.Equal((0f, 0f), (E.Clock.TimeScale, E.Audio.Volume));
        // The order is canvas, two HUD panels, main camera, pause camera. Resuming must give the
        // exact opposite of each value.
        Assert.Equal((true, false, false, false, true), (p.Canvas.ActiveSelf, p.Hud1.ActiveSelf, p.Hud2.ActiveSelf, p.Main.ActiveSelf, p.PauseCam.ActiveSelf));
        Assert.Equal(p.Main.Position, p.PauseCam.Position);
        Assert.Equal(p.Main.Rotation, p.PauseCam.Rotation);

        // The frame between lets the release be seen, so the next Escape counts as a new press.
        _keys.Release(Key.Escape);
        _h.Frame();
        PressEscape();
        Assert.False(p.Script.pauseEnabled);
        Assert.Equal((1f, 1f), (E.Clock.TimeScale, E.Audio.Volume));
        Assert.Equal((false, true, true, true, false), (p.Canvas.ActiveSelf, p.Hud1.ActiveSelf, p.Hud2.ActiveSelf, p.Main.ActiveSelf, p.PauseCam.ActiveSelf));
    }

    /// <summary>
    /// Pausing twice is the point: the second Pause finds the scale already at 0 and must not take
    /// that for the value to give back. With 0.5 the scale goes 0.5, 0, 0 and then 0.5 again. The 0
    /// case shows that Continue restores what was found and does not simply set 1.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]   // paused over the game-over panel or a speed-camera still
    [InlineData(0.5f)]
    public void Continue_gives_back_the_time_scale_the_first_pause_found(float before)
    {
        var city = BuildCityPause();

        E.Clock.TimeScale = before;
        city.Script.Pause();
        city.Script.Pause();
        Assert.Equal(0f, E.Clock.TimeScale);
        city.Script.Continue();
        Assert.Equal(before, E.Clock.TimeScale);
        Assert.Equal(1f, E.Audio.Volume);

        PauseScript2? plain = null;
        _h.Load("ToGym", s => plain = s.CreateObject("PauseScript2").Add<PauseScript2>());
        _h.Frame();
        // Set only after the load and its frame, so that this is surely the value the first Pause
        // finds.
        E.Clock.TimeScale = before;
        plain!.Pause();
        plain.Pause();
        plain.Continue();
        Assert.Equal(before, E.Clock.TimeScale);
        // A later pause looks again.
        E.Clock.TimeScale = 1f;
        plain.Pause();
        plain.Continue();
        // In the 0 and 0.5 cases this fails if the value remembered from the earlier pause is
        // still in use.
        Assert.Equal(1f, E.Clock.TimeScale);
    }

    // ---- Leaving: the saved position ---------------------------------------------------------------

    public static TheoryData<string, string, bool> Exits => new()
    {
        { "PauseScript.NewGame", "ToHome", true },
        { "PauseScript.Menu", "ToMenu", true },
        { "PauseScript2.NewGame", "ToHome", false },
        { "PauseScript2.Menu", "ToMenu", false },
        { "Wasted.NewGame", "ToHome", false },
        { "Wasted.Menu", "ToMenu", false },
    };

    /// <summary>
    /// A row gives the class and method to call, the scene it must lead to, and whether the saved
    /// flag survives. The two PauseScript exits keep the flag; those of PauseScript2 and Wasted
    /// clear it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Exits))]
    public void Each_way_out_loads_its_scene_with_play_running_and_keeps_or_clears_the_saved_position(string exit, string scene, bool keepsSaved)
    {
        Behaviour? screen = null;
        _h.Load("City", s =>
        {
            s.CreateObject("SaveSystem").Add<SaveSystem>();
            var o = s.CreateObject("screen");
            // The text before the dot picks the class. Wasted is the default arm, so a further
            // class in Exits needs an arm of its own here.
            screen = exit.Split('.')[0] switch
            {
                "PauseScript" => o.Add<PauseScript>(),
                "PauseScript2" => o.Add<PauseScript2>(),
                _ => o.Add<Wasted>(),
            };
        });
        _h.Frame();
        SaveSystem.instance!.saved = true;
        // Every case starts from a stopped game, since the check for a time scale of 1 would
        // otherwise prove nothing. For Wasted the stop is set by hand.
        if (screen is PauseScript p) p.Pause();
        if (screen is PauseScript2 p2) p2.Pause();
        if (screen is Wasted) E.Clock.TimeScale = 0f;

        var op = exit.Split('.')[1];
        // The exit is found by name, so it must stay public and without parameters. A rename still
        // compiles and shows up only when this runs.
        screen!.GetType().GetMethod(op)!.Invoke(screen, null);
        // Time and volume are checked before the next frame, so the exit itself has to restore
        // them; the new scene is looked at only after a frame.
        Assert.Equal(1f, E.Clock.TimeScale);
        Assert.Equal(1f, E.Audio.Volume);
        _h.Frame();
        Assert.Equal(scene, E.Scenes.ActiveScene!.Name);
        Assert.Equal(keepsSaved, SaveSystem.instance!.saved);
    }

    // ---- The danger zone ---------------------------------------------------------------------------

    private sealed record Zone(Wasted Wasted, SceneObject Hero, SceneObject Loss, SceneObject Bar, SceneObject Music, SceneObject Hud);

    private Zone BuildZone()
    {
        Zone? made = null;
        _h.Load("City", s =>
        {
            var loss = s.CreateObject("loss");
            var bar = s.CreateObject("bar");
            // The bar's top comes from the zone's own limit, so the two cannot drift apart.
            var slider = bar.Add<Slider>(x => x.MaxValue = Wasted.Limit);
            var music = s.CreateObject("zone sound");
            var hud = s.CreateObject("hud");
            var zone = s.CreateObject("danger");
            // The box reaches 5 from its centre on each axis and the hero starts 50 away, so tests
            // enter and leave just by setting his position.
            zone.Add<BoxCollider>(b => { b.Size = new Vector3(10, 10, 10); b.IsTrigger = true; });
            var w = zone.Add<Wasted>(x => { x.losspanel = loss; x.slider = slider; x.Audio = music; x.Panels = hud; });
            var hero = s.CreateObject("mission body");
            hero.Tag = "Target";
            hero.Position = new Vector3(50, 0, 0);
            hero.Add<BoxCollider>(b => b.Size = new Vector3(0.7f, 2, 0.7f));
            // A kinematic body is not moved by forces or gravity, so he stays where the tests put
            // him.
            hero.Add<RigidBody>(r => r.IsKinematic = true);
            made = new Zone(w, hero, loss, bar, music, hud);
        });
        _h.Frame();
        return made!;
    }

    /// <summary>
    /// Moves the hero to the middle of the zone and leaves him there. With a frame time of 0.02, a
    /// stay of 11.9 s would be 595 frames; rounding keeps a quotient just under a whole number from
    /// losing one.
    /// </summary>
    private void Inside(Zone z, float seconds)
    {
        z.Hero.Position = Vector3.Zero;
        // Frames, not game seconds: game time stops when the hero loses.
        _h.Frames((int)MathF.Round(seconds / _h.FrameTime));
    }

    [Fact]
    public void Leaving_the_zone_before_twelve_seconds_is_safe_and_coming_back_starts_from_zero()
    {
        var z = BuildZone();
        Assert.False(z.Loss.ActiveSelf);
        Assert.False(z.Bar.ActiveSelf);

        Inside(z, 11.9f);
        Assert.Equal(1, z.Wasted.bul);
        Assert.True(z.Bar.ActiveSelf);
        Assert.Contains(_h.Log.Entries, e => e.Message == "Mta");
        z.Hero.Position = new Vector3(50, 0, 0);
        _h.Frames(3);
        Assert.Contains(_h.Log.Entries, e => e.Message == "Hela");
        Assert.Equal((0, 0f), (z.Wasted.bul, z.Wasted.time));
        Assert.False(z.Bar.ActiveSelf);
        Assert.False(z.Loss.ActiveSelf);
        Assert.Equal(1f, E.Clock.TimeScale);

        // Two stays of 11.9 s add up to 23.8, far past the limit, so this one ends without a loss
        // only if leaving put the count back to zero.
        Inside(z, 11.9f);
        Assert.False(z.Loss.ActiveSelf);
        Assert.InRange(z.Wasted.time, 11.7f, 11.95f);
    }

    [Fact]
    public void Staying_past_twelve_seconds_stops_the_game_under_the_game_over_panel()
    {
        var z = BuildZone();
        Inside(z, 12.1f);
        Assert.True(z.Loss.ActiveSelf);
        Assert.False(z.Bar.ActiveSelf);
        Assert.False(z.Music.ActiveSelf);
        Assert.False(z.Hud.ActiveSelf);
        Assert.Equal(0f, E.Clock.TimeScale);
        Assert.Equal(0f, z.Wasted.time);
        // The hero still stands in the zone during these frames, so this shows that nothing starts
        // the clock again by itself.
        _h.Frames(30);
        Assert.Equal(0f, E.Clock.TimeScale);
    }

    // ---- The main menu -------------------------------------------------------------------------------

    [Fact]
    public void Menu_buttons_play_rate_share_and_exit()
    {
        MenuScript? menu = null;
        SceneObject? canvas = null, notice = null;
        _h.Load("ToMenu", s =>
        {
            canvas = s.CreateObject("main canvas");
            notice = s.CreateObject("notice");
            menu = s.CreateObject("menu").Add<MenuScript>(m => { m.MainCanvas = canvas; m.shareNotice = notice; });
        });
        _h.Frame();
        Assert.False(canvas!.ActiveSelf);

        E.App.ApplicationId = "com.marrowgate.five";
        menu!.Rate();
        menu.MoreGames();
        // The whole list is compared, so the order of the two calls counts and no further address
        // may have been opened.
        Assert.Equal([menu.rateBaseAddress + "com.marrowgate.five", menu.moreGamesAddress], E.App.OpenedAddresses);

        menu.ShareTo();
        // ShareTo only begins the share; the clipboard is filled during the next frame, and
        // isProcessing covers the time between.
        Assert.True(menu.isProcessing);
        Assert.Equal("", E.App.ClipboardText);
        _h.Frame();
        Assert.False(menu.isProcessing);
        Assert.Equal($"Marrowgate 5 {menu.shareLink}", E.App.ClipboardText);
        Assert.True(notice!.ActiveSelf);
        _h.Seconds(menu.noticeSeconds + 0.1f);
        Assert.False(notice.ActiveSelf);

        E.Clock.TimeScale = 0f;
        menu.PlayAd();
        Assert.Equal(1f, E.Clock.TimeScale);

        menu.Play();
        _h.Frame();
        Assert.Equal("ToHome", E.Scenes.ActiveScene!.Name);
        menu.Exit();
        Assert.True(E.QuitRequested);
    }

    /// <summary>
    /// The id mixes in characters such as &amp; and =, which have a meaning in an address. Exactly
    /// one address may open, it must begin with the base, and unescaping the rest must give the id
    /// back whole.
    /// </summary>
    [Fact]
    public void An_odd_application_id_cannot_change_the_address_rate_opens()
    {
        MenuScript? menu = null;
        _h.Load("ToMenu", s => menu = s.CreateObject("menu").Add<MenuScript>());
        E.App.ApplicationId = "x&y=1 \"; rm";
        menu!.Rate();
        var opened = Assert.Single(E.App.OpenedAddresses);
        Assert.StartsWith(menu.rateBaseAddress, opened);
        Assert.Equal("x&y=1 \"; rm", Uri.UnescapeDataString(opened[menu.rateBaseAddress.Length..]));
    }
}
