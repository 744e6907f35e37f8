/*
 * Covers the game's settings from the stored text to their effect in a running scene. One group of
 * tests works on GameSettings alone: ranges, steps, refused values, and what is read back after a
 * restart. The other loads a scene with SettingsRig, changes a setting, runs a frame and looks at
 * the camera, canvas, sound source or player control it should reach. Fresh gives a new model over
 * the harness's store with a fixed display size, while GameSettings.For gives the model that
 * belongs to an engine, which the scene's objects follow too.
 */
using Marrowgate.Game.Settings;
using Marrowgate.Game.Tests.Player;
using Marrowgate.Packages.FollowCamera;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Storage;

namespace Marrowgate.Game.Tests.Settings;

public sealed class SettingsTests : IDisposable
{
    private readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    private SettingsStore Store => _h.Engine.Store;

    /// <summary>
    /// The display is fixed at 1920 x 1080 so that 3840x2160 counts as too large on whatever
    /// machine runs the tests. A new instance holds nothing read earlier, so it shows how the
    /// stored text itself is taken.
    /// </summary>
    private GameSettings Fresh() => new(Store, _h.Log, () => (1920, 1080));

    /// <summary>
    /// Builds the cases from GameSettings.Defs, so a setting added there is tested without a change
    /// here. Resolution is stored as width x height text and has its own bad forms; the others get
    /// text that is no number and a number 10 above their Max, for example 11.5 where Max is 1.5.
    /// The fraction 0.5 is bad just for kinds other than Number.
    /// </summary>
    public static TheoryData<string, string> BadValues()
    {
        var data = new TheoryData<string, string>();
        foreach (var d in GameSettings.Defs)
        {
            if (d.Kind == SettingKind.Resolution)
            {
                data.Add(d.Key, "3840x2160");   // larger than the display
                data.Add(d.Key, "1280by720");
                data.Add(d.Key, "1281x720");
                continue;
            }
            data.Add(d.Key, "NaN");
            data.Add(d.Key, "loud");
            // The invariant culture writes a point in fractions; a local comma would make the text
            // bad for its form and not for its range.
            data.Add(d.Key, (d.Max + 10f).ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (d.Kind != SettingKind.Number) data.Add(d.Key, "0.5");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_reads_as_the_default_with_one_line_and_the_others_are_kept(string key, string bad)
    {
        Store.SetString(key, bad);
        // The second setting must differ from the one under test, so music volume stands in when
        // that is the UI scale. Its value is legal, so the single warning below has to belong to
        // the bad one.
        var other = key == GameSettings.UiScaleKey ? GameSettings.MusicVolumeKey : GameSettings.UiScaleKey;
        Store.SetFloat(other, other == GameSettings.UiScaleKey ? 1.25f : 0.3f);
        var s = Fresh();
        Assert.Equal(GameSettings.Def(key).Default, s.Get(key));
        Assert.Equal(other == GameSettings.UiScaleKey ? 1.25f : 0.3f, s.Get(other));
        var line = Assert.Single(_h.Log.Warnings);
        Assert.Contains(key, line.Message);
        Assert.Equal(bad, Store.GetString(key));   // the stored text is left for the player to see
    }

    /// <summary>
    /// Zero means automatic, and the next legal value is 50 %, so one step up from Auto jumps to
    /// 0.5 and two more give 70 %. Set and the store take percent while the RenderScale property
    /// gives a fraction: 30 lies in the gap between 0 and 50, so Set refuses it and a stored 30
    /// reads as Auto with a warning.
    /// </summary>
    [Fact]
    public void The_render_scale_steps_from_auto_to_half_size_and_up_and_refuses_what_lies_between()
    {
        var s = Fresh();
        Assert.Equal(0f, s.RenderScale);
        Assert.Equal("Auto", s.Describe(GameSettings.RenderScaleKey));
        s.Step(GameSettings.RenderScaleKey, 1);
        Assert.Equal(0.5f, s.RenderScale);
        s.Step(GameSettings.RenderScaleKey, 2);
        Assert.Equal("70 %", s.Describe(GameSettings.RenderScaleKey));
        // Ten steps are more than the range holds in either direction, so the value has to stop at
        // 1 and then at Auto.
        for (int i = 0; i < 10; i++) s.Step(GameSettings.RenderScaleKey, 1);
        Assert.Equal(1f, s.RenderScale);
        for (int i = 0; i < 10; i++) s.Step(GameSettings.RenderScaleKey, -1);
        Assert.Equal(0f, s.RenderScale);
        Assert.False(s.Set(GameSettings.RenderScaleKey, 30f));
        Store.SetInt(GameSettings.RenderScaleKey, 30);
        Assert.Equal(0f, Fresh().RenderScale);
        Assert.Contains(_h.Log.Warnings, w => w.Message.Contains(GameSettings.RenderScaleKey));
        Assert.NotNull(GameSettings.Hint(GameSettings.RenderScaleKey));
        Assert.Contains(GameSettings.RenderScaleKey, SettingsPanel.TabKeys[Array.IndexOf(SettingsPanel.Tabs, "Graphics")]);
    }

    [Fact]
    public void Every_key_is_one_of_ours()
    {
        Assert.All(GameSettings.Defs, d => Assert.StartsWith("opt.", d.Key));
        // Two definitions under one key would share a single stored value, so the distinct keys
        // must be as many as the definitions.
        Assert.Equal(GameSettings.Defs.Length, GameSettings.Defs.Select(d => d.Key).Distinct().Count());
    }

    [Fact]
    public void Shadows_are_on_by_default_switch_off_survive_a_restart_and_the_graphics_page_says_what_they_cost()
    {
        var s = GameSettings.For(_h.Engine);
        Assert.True(s.Shadows);
        Assert.True(s.Set(GameSettings.ShadowsKey, false));
        Assert.False(s.Shadows);
        // The key's text is pinned because a saved choice is found by it; under another text the
        // player's choice would be lost and the default read.
        Assert.Equal("opt.shadows", GameSettings.ShadowsKey);
        Assert.False(GameSettings.For(_h.Restart()).Shadows);
        Assert.Contains(GameSettings.ShadowsKey, SettingsPanel.TabKeys[3]);
        Assert.Contains("saves", GameSettings.Hint(GameSettings.ShadowsKey));
    }

    [Fact]
    public void Detail_is_on_by_default_switches_off_survives_a_restart_and_the_graphics_page_says_what_it_costs()
    {
        var s = GameSettings.For(_h.Engine);
        Assert.True(s.Detail);
        Assert.True(s.Set(GameSettings.DetailKey, false));
        Assert.False(s.Detail);
        Assert.Equal("opt.detail", GameSettings.DetailKey);
        Assert.False(GameSettings.For(_h.Restart()).Detail);
        Assert.Contains(GameSettings.DetailKey, SettingsPanel.TabKeys[3]);
        Assert.Contains("costs", GameSettings.Hint(GameSettings.DetailKey));
    }

    [Fact]
    public void Values_are_stored_at_once_and_read_back_after_a_restart()
    {
        var s = GameSettings.For(_h.Engine);
        Assert.True(s.Set(GameSettings.MusicVolumeKey, 0.25f));
        Assert.True(s.Set(GameSettings.InvertHeliKey, true));
        // Set takes a position in the list of resolutions, but the store gets the size as text, so
        // 4 is saved as 1920x1080.
        Assert.True(s.Set(GameSettings.ResolutionKey, 4));
        Assert.False(s.Set(GameSettings.UiScaleKey, 2f));
        Assert.False(s.Set(GameSettings.ResolutionKey, 6));   // 3840 x 2160 on a 1920 x 1080 display
        Assert.False(Store.HasUnsavedChanges);
        Assert.Equal("1920x1080", Store.GetString(GameSettings.ResolutionKey));

        var again = GameSettings.For(_h.Restart());
        Assert.Equal(0.25f, again.MusicVolume);
        Assert.True(again.Look(2).InvertY);
        Assert.Equal((1920, 1080), again.Resolution);
        Assert.Equal(1f, again.UiScale);
    }

    [Fact]
    public void Steps_stay_inside_the_range()
    {
        var s = Fresh();
        // Thirty steps are far more than the range needs, so the value has to stop at the end: 1.5
        // for the UI scale, and 0, shown as None, for the frame cap.
        for (int i = 0; i < 30; i++) s.Step(GameSettings.UiScaleKey, 1);
        Assert.Equal(1.5f, s.UiScale, 3);
        for (int i = 0; i < 30; i++) s.Step(GameSettings.FrameCapKey, -1);
        Assert.Equal(0, s.FrameCap);
        Assert.Equal("None", s.Describe(GameSettings.FrameCapKey));
    }

    /// <summary>
    /// CamFar picks one of its four distances by system memory: 1000 MB gives the first, 2048 the
    /// second, 3000 the third and 16000 the last. That choice must stand while no distance is
    /// stored, give way to the player's 1500, and return when he goes back to automatic.
    /// </summary>
    [Theory]
    [InlineData(1000, 250)]
    [InlineData(2048, 400)]
    [InlineData(3000, 600)]
    [InlineData(16000, 900)]
    public void With_no_stored_draw_distance_the_far_clip_is_the_cameras_choice_by_memory_until_the_player_picks_one(int memory, int chosen)
    {
        // The memory size is set before the scene loads, so that CamFar finds it when it starts.
        _h.Engine.App.SystemMemoryMB = memory;
        Camera camera = null!;
        _h.Load("City", scene =>
        {
            var o = scene.CreateObject("Main Camera");
            camera = o.Add<Camera>();
            o.Add<Marrowgate.Game.Player.CamFar>(f => (f.ram1, f.ram2, f.ram3, f.ram4) = (250, 400, 600, 900));
            SettingsRig.Build(scene);
        });
        _h.Frames(2);
        var settings = GameSettings.For(_h.Engine);
        Assert.Null(settings.DrawDistance);
        Assert.Equal("Automatic", settings.Describe(GameSettings.DrawDistanceKey));
        Assert.Equal(chosen, camera.FarClip);

        Assert.True(settings.Set(GameSettings.DrawDistanceKey, 1500f));
        _h.Frames(2);
        Assert.Equal(1500f, camera.FarClip);
        // Stepping down past the shortest distance is automatic again: the camera's own choice comes back.
        settings.Set(GameSettings.DrawDistanceKey, GameSettings.Def(GameSettings.DrawDistanceKey).Min);
        settings.Step(GameSettings.DrawDistanceKey, -1);
        _h.Frames(2);
        Assert.Null(settings.DrawDistance);
        Assert.Equal(chosen, camera.FarClip);
        // A step up from automatic reverses the step down and gives 150. No warning may be logged
        // on the way, because a missing distance is a normal state and not a bad value.
        settings.Step(GameSettings.DrawDistanceKey, 1);
        Assert.Equal(150, settings.DrawDistance);
        Assert.Empty(_h.Log.Warnings);
    }

    [Fact]
    public void Look_speed_reaches_the_follow_camera_at_once_scaled_from_the_scene_value_and_invert_turns_the_look_axis()
    {
        using var rig = new PlayerRig(extra: s => SettingsRig.Build(s));
        var follow = FollowCamera.instance!;
        var settings = GameSettings.For(rig.Harness.Engine);
        // The scene's own speeds are taken before a setting changes, since the settings are
        // factors on them.
        float x = follow.xSpeed, y = follow.ySpeed;
        settings.Set(GameSettings.SensFootKey, 2f);
        settings.Set(GameSettings.InvertFootKey, true);
        rig.Harness.Frame();
        Assert.Equal(x * 2f, follow.xSpeed, 4);
        Assert.Equal(y * 2f, follow.ySpeed, 4);
        // Inverted: the look's y axis is turned over for every camera that reads it.
        Assert.True(rig.Harness.Engine.Input.Actions.InvertLookY);
        // Back at factor 1 the speed must equal the scene's value. Multiplying the current speed
        // instead of the remembered one would leave it at twice that.
        settings.Set(GameSettings.SensFootKey, 1f);
        rig.Harness.Frame();
        Assert.Equal(x, follow.xSpeed, 4);
    }

    /// <summary>
    /// A pause writes 0 and a resume writes 1 straight to the engine's volume. The 0 must be left
    /// alone, or the pause would be heard, and the 1 must be brought back to the player's 0.5.
    /// </summary>
    [Fact]
    public void Master_volume_follows_a_pause_that_gave_back_full_volume()
    {
        using var rig = new PlayerRig(extra: s => SettingsRig.Build(s));
        var e = rig.Harness.Engine;
        GameSettings.For(e).Set(GameSettings.MasterVolumeKey, 0.5f);
        rig.Harness.Frame();
        Assert.Equal(0.5f, e.Audio.Volume);
        e.Audio.Volume = 0f;    // paused
        rig.Harness.Frame();
        Assert.Equal(0f, e.Audio.Volume);
        e.Audio.Volume = 1f;    // resumed
        rig.Harness.Frame();
        Assert.Equal(0.5f, e.Audio.Volume);
    }

    [Fact]
    public void The_touch_controls_setting_is_the_player_controllers_key_and_switches_at_once()
    {
        using var rig = new PlayerRig(extra: s => SettingsRig.Build(s));
        GameSettings.For(rig.Harness.Engine).Set(GameSettings.TouchControlsKey, true);
        rig.Harness.Frame();
        Assert.Equal(Marrowgate.Game.Player.ControlMode.touch, rig.Control.controlMode);
        // The settings and GameControl share one stored entry, so the switch shows up under the
        // controller's key, with true kept as 1.
        Assert.Equal(1, rig.Harness.Engine.Store.GetInt(Marrowgate.Game.Player.GameControl.TouchControlsKey));
    }

    [Fact]
    public void Ui_scale_and_dialogue_text_size_reach_the_canvases_and_the_dialogue_line()
    {
        Marrowgate.Platform.UI.Canvas canvas = null!;
        Marrowgate.Platform.UI.TextLabel line = null!;
        using var rig = new PlayerRig(extra: s =>
        {
            SettingsRig.Build(s);
            var c = s.CreateObject("HUD");
            canvas = c.Add<Marrowgate.Platform.UI.Canvas>();
            // The dialogue line is found by its object's name, so the test has to use the
            // applier's constant for it.
            line = c.CreateChild(SettingsApplier.DialogueTextName).Add<Marrowgate.Platform.UI.TextLabel>();
        });
        var settings = GameSettings.For(rig.Harness.Engine);
        settings.Set(GameSettings.UiScaleKey, 1.25f);
        settings.Set(GameSettings.DialogueTextKey, 40f);
        rig.Harness.Frame();
        // A larger UI comes from a smaller reference width: 1280 / 1.25 = 1024, and 1280 / 1024
        // gives the scale of 1.25.
        Assert.Equal(1280f / 1.25f, canvas.ReferenceResolution.X, 2);
        Assert.Equal(1.25f, canvas.Scale, 3);
        Assert.Equal(40f, line.FontSize);
    }

    /// <summary>
    /// Each of the three scenes brings its own SettingsRig, while the canvas lives on through the
    /// loads. The width must be worked out from the original 1280, giving 853.33; dividing what the
    /// previous scene left would give 568.89 and then 379.26.
    /// </summary>
    [Fact]
    public void A_canvas_kept_across_loads_takes_the_ui_scale_once_however_many_scenes_load()
    {
        GameSettings.For(_h.Engine).Set(GameSettings.UiScaleKey, 1.5f);
        Marrowgate.Platform.UI.Canvas kept = null!;
        _h.Load("First", s =>
        {
            SettingsRig.Build(s);
            var o = s.CreateObject("Kept Canvas");
            o.KeepAcrossLoads();
            kept = o.Add<Marrowgate.Platform.UI.Canvas>();
        });
        _h.Frames(2);
        foreach (var name in new[] { "Second", "Third" })
        {
            _h.Load(name, s => SettingsRig.Build(s));
            _h.Frames(2);
        }
        Assert.Equal(1280f / 1.5f, kept.ReferenceResolution.X, 2);
        Assert.Equal(1.5f, kept.Scale, 3);
    }

    [Fact]
    public void The_settings_screen_keeps_its_size_at_any_ui_scale_so_it_always_fits()
    {
        Marrowgate.Platform.UI.Canvas hud = null!;
        SettingsPanel panel = null!;
        using var rig = new PlayerRig(extra: s =>
        {
            SettingsRig.Build(s);
            hud = s.CreateObject("HUD").Add<Marrowgate.Platform.UI.Canvas>();
            panel = SettingsPanel.Build(s);
        });
        // The panel's canvas is its parent object's. The HUD canvas is checked in the same frame
        // to prove that the scale was applied and that the panel's canvas was passed over.
        var own = panel.SceneObject.Parent!.Get<Marrowgate.Platform.UI.Canvas>()!;
        var before = own.ReferenceResolution;
        GameSettings.For(rig.Harness.Engine).Set(GameSettings.UiScaleKey, 1.5f);
        rig.Harness.Frame();
        Assert.Equal(1280f / 1.5f, hud.ReferenceResolution.X, 2);
        Assert.Equal(before, own.ReferenceResolution);
    }

    [Fact]
    public void Effects_volume_scales_a_source_and_a_volume_the_game_sets_later_is_kept_as_its_own()
    {
        Marrowgate.Platform.Audio.AudioSource src = null!;
        using var rig = new PlayerRig(extra: s =>
        {
            SettingsRig.Build(s);
            src = s.CreateObject("Engine Note").Add<Marrowgate.Platform.Audio.AudioSource>(a => a.Volume = 0.8f);
        });
        var settings = GameSettings.For(rig.Harness.Engine);
        settings.Set(GameSettings.EffectsVolumeKey, 0.5f);
        rig.Harness.Frame();
        Assert.Equal(0.4f, src.Volume, 3);
        src.Volume = 0.3f;                 // the game turns it down itself
        // Both changes fall before the same frame, so the 0.3 has to be divided by the old factor:
        // 0.3 / 0.5 = 0.6, which at the new factor 1 stays 0.6. Using the new factor would lose
        // half of it.
        settings.Set(GameSettings.EffectsVolumeKey, 1f);
        rig.Harness.Frame();
        Assert.Equal(0.6f, src.Volume, 3); // 0.3 at half is 0.6 of its own
    }

    [Fact]
    public void A_value_another_part_writes_to_the_store_is_read_again_and_a_bad_one_is_logged_once()
    {
        var s = GameSettings.For(_h.Engine);
        Assert.False(s.TouchControls);
        // The version is noted first because Poll has to raise it when the store was changed from
        // elsewhere.
        int version = s.Version;
        Store.SetInt(GameSettings.TouchControlsKey, 1);     // the menu's own switch
        Assert.True(s.Poll());
        Assert.True(s.TouchControls);
        Assert.True(s.Version > version);
        Store.SetString(GameSettings.UiScaleKey, "huge");
        // Reading the bad text twice and then polling must still leave one warning.
        Assert.Equal(1f, s.UiScale);
        Assert.Equal(1f, s.UiScale);
        s.Poll();
        Assert.Single(_h.Log.Warnings);
    }
}
