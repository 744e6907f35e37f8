/*
 * Checks that settings and key bindings changed during play take effect at once: frame pacing, the
 * pause key, the settings screen lying over the pause screen, and buttons that answer to a key.
 * The pacing tests call Follow by hand and read what it told the window. The key tests build a
 * scene, replace the engine's input source with a ScriptedInput, then press keys and step frames
 * before looking at the state. The source is swapped only after the scene is built.
 */
using Marrowgate.Desktop.Window;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Settings;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;

namespace Marrowgate.Game.Tests.Settings;

public sealed class FramePacingTests : IDisposable
{
    private readonly Harness _h = new();
    /// <summary>
    /// Holds the calls in the order they were made, so a repeated or needless one shows up as well
    /// as a missing one.
    /// </summary>
    private readonly List<string> _told = new();

    public void Dispose() => _h.Dispose();

    private FramePacing Pacing(GameSettings s) => new(s, on => _told.Add($"vsync {on}"), fps => _told.Add($"fps {fps}"));

    [Fact]
    public void The_window_is_told_the_defaults_once_then_only_what_changed()
    {
        var s = GameSettings.For(_h.Engine);
        var pacing = Pacing(s);
        Assert.True(pacing.Follow());
        Assert.Equal(["vsync True", "fps 60"], _told);
        // Nothing has changed since the first call, so Follow returns false. The full list
        // compared at the end proves it told the window nothing either.
        Assert.False(pacing.Follow());

        Assert.True(s.Set(GameSettings.FrameCapKey, 0f));
        Assert.True(pacing.Follow());
        Assert.Equal("fps 0", _told[^1]);
        Assert.True(s.Set(GameSettings.VSyncKey, false));
        Assert.True(pacing.Follow());
        // Four entries for three effective calls: the first told both values, each later one only
        // the value that had changed.
        Assert.Equal(["vsync True", "fps 60", "fps 0", "vsync False"], _told);
        Assert.Equal((false, 0), pacing.Applied);
    }

    [Fact]
    public void A_value_written_to_the_store_from_the_console_is_followed_and_a_bad_one_reads_as_the_default()
    {
        var s = GameSettings.For(_h.Engine);
        var pacing = Pacing(s);
        pacing.Follow();
        _h.Engine.Store.SetInt(GameSettings.FrameCapKey, 120);
        Assert.True(pacing.Follow());
        Assert.Equal((true, 120), pacing.Applied);
        // Written straight to the store, past GameSettings.Set, so the bad value is met only on
        // reading. Applied then goes from 120 to the default 60, and one warning names the key.
        _h.Engine.Store.SetInt(GameSettings.FrameCapKey, 999);
        pacing.Follow();
        Assert.Equal((true, 60), pacing.Applied);
        Assert.Single(_h.Log.Warnings, w => w.Message.Contains(GameSettings.FrameCapKey));
    }
}

/// <summary>The pause screens listen for the pause action's keys; the gamepad's Start is the pad controls'.</summary>
public sealed class PauseKeyTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly ScriptedInput _keys = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_rebound_pause_key_pauses_and_resumes_once_per_press_and_escape_no_longer_does()
    {
        PauseScript? script = null;
        PauseScript2? script2 = null;
        _h.Load("City", s =>
        {
            script = s.CreateObject("PauseScript").Add<PauseScript>(p => p.Pause_canvas = s.CreateObject("pause"));
            script2 = s.CreateObject("PauseScript2").Add<PauseScript2>(p => p.Canvas2 = s.CreateObject("pause2"));
            SettingsRig.Build(s);
        });
        _h.Engine.Input.Source = _keys;
        _h.Frame();
        // Replaces the binding in slot 0, so Escape must do nothing from here on.
        Assert.True(_h.Engine.Input.Actions.Rebind(ActionMap.Pause, 0, Key.P).Ok);
        _keys.Press(Key.Escape);
        _h.Frames(2);
        Assert.False(script!.pauseEnabled);
        Assert.False(script2!.pauseEnabled);
        _keys.Press(Key.P);
        // Two frames follow each press on purpose: if one press counted in both, the pause would
        // toggle twice and look unchanged.
        _h.Frames(2);
        Assert.True(script.pauseEnabled);
        Assert.True(script2.pauseEnabled);
        _keys.Press(Key.P);
        _h.Frames(2);
        Assert.False(script.pauseEnabled);
        Assert.False(script2.pauseEnabled);
    }
}

/// <summary>While the settings screen is up over the pause screen, its keys are its own.</summary>
public sealed class SettingsOverPauseTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly ScriptedInput _keys = new();

    public void Dispose() => _h.Dispose();

    private void Press(Key k)
    {
        _keys.Press(k);
        _h.Frames(2);
    }

    [Fact]
    public void Escape_cancels_a_rebinding_then_closes_the_screen_and_only_then_resumes_the_game()
    {
        PauseScript? pause = null;
        SettingsPanel? panel = null;
        _h.Load("City", s =>
        {
            var canvas = s.CreateObject("pause");
            pause = s.CreateObject("PauseScript").Add<PauseScript>(p => p.Pause_canvas = canvas);
            // The panel is owned by the same canvas the pause script shows, which places it over
            // the pause screen.
            panel = SettingsPanel.Build(s, owner: canvas);
            s.CreateObject("Map Keys").Add<MapKeyCounter>();
        });
        _h.Engine.Input.Source = _keys;
        _h.Frame();
        Press(Key.Escape);
        Assert.True(pause!.pauseEnabled);
        panel!.Open();
        panel.ShowPage(2);
        // Starts listening for a new key for Jump. The frame after it lets the panel settle into
        // listening before M is pressed.
        panel.Listen(ActionMap.Jump, 1);
        _h.Frame();

        // The key being bound is the map's: refused, and the map is not opened by it.
        Press(Key.M);
        Assert.Equal(0, MapKeyCounter.Presses);
        // From here each Escape undoes one layer: the first stops the listening, the second closes
        // the panel, the third resumes the game. The asserts between them check that the layers
        // below stay as they were.
        Press(Key.Escape);
        Assert.Null(panel.Listening);
        Assert.True(panel.IsOpen);
        Assert.True(pause.pauseEnabled);

        Press(Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.True(pause.pauseEnabled);
        Press(Key.Escape);
        Assert.False(pause.pauseEnabled);
        // The same key now counts, so the zero above came from the settings screen holding the key
        // and not from a counter that never worked.
        Press(Key.M);
        Assert.Equal(1, MapKeyCounter.Presses);
    }

    private sealed class MapKeyCounter : Marrowgate.Platform.Core.Behaviour
    {
        /// <summary>
        /// Static, so the test can read it without keeping the object. It outlives the scene, which
        /// is why OnStart sets it to zero.
        /// </summary>
        public static int Presses;

        protected override void OnStart() => Presses = 0;

        protected override void OnUpdate()
        {
            if (Input.GetActionDown(ActionMap.Map)) Presses++;
        }
    }
}

public sealed class KeyedButtonsFollowTests : IDisposable
{
    private readonly Marrowgate.Game.Tests.Player.PlayerRig _rig;
    private readonly ScriptedInput _input = new();
    private readonly List<string> _clicks = new();
    /// <summary>
    /// Filled by the callback that runs while PlayerRig is being built, so both are set before any
    /// test body starts.
    /// </summary>
    private Marrowgate.Game.Vehicles.ButtonKey _door = null!, _buy = null!;

    public KeyedButtonsFollowTests()
    {
        _rig = new Marrowgate.Game.Tests.Player.PlayerRig(extra: s =>
        {
            SettingsRig.Build(s);
            _door = Keyed(s, "Heli Door", "F");
            _buy = Keyed(s, "Buy", "B");
        });
        _rig.Harness.Engine.Input.Source = _input;
        _rig.Harness.Seconds(1.1f);
    }

    private Marrowgate.Game.Vehicles.ButtonKey Keyed(Marrowgate.Platform.Scenes.Scene s, string name, string key)
    {
        var o = s.CreateObject(name);
        o.Add<Marrowgate.Platform.UI.UiRect>();
        // Each click adds the button's name, so the list tells which buttons fired, how often and
        // in what order.
        o.Add<Marrowgate.Platform.UI.Button>().OnClick.AddListener(() => _clicks.Add(name));
        return o.Add<Marrowgate.Game.Vehicles.ButtonKey>(k => k.key = key);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_keyed_button_on_the_enter_key_moves_with_it_and_one_on_an_on_foot_key_keeps_its_own()
    {
        var actions = _rig.Harness.Engine.Input.Actions;
        Assert.True(actions.Rebind(ActionMap.Enter, 0, Key.U).Ok);
        // The on-foot Dance action moves too, yet Buy must stay on "B". Only the door, which sits
        // on the Enter action's key, follows: from "F" to "u".
        Assert.True(actions.Rebind(ActionMap.Dance, 0, Key.N).Ok);
        _rig.Harness.Frames(2);
        Assert.Equal("u", _door.key);
        Assert.Equal("B", _buy.key);
        _input.Press(Key.U);
        _rig.Harness.Frames(2);
        _input.Press(Key.B);
        _rig.Harness.Frames(2);
        Assert.Equal(["Heli Door", "Buy"], _clicks);
    }
}
