/*
 * Plays the call panel in the real city with scripted keys and counts which buttons get clicked.
 * The constructor loads the city past its showcase and flight and adds a counting listener to
 * seven buttons. Tests open the panel with OpenPanel, send keys with Tap, and compare the counts
 * with the panel's state, read from Calls.ind and from whether its first button can be pressed.
 */
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Game.Vehicles;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Scenes;

/// <summary>The city's call panel: its digits are its own while it is out, it goes under a stopped game, and its key follows the binding.</summary>
public sealed class CityCallPanelTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly ScriptedInput _keys = new();
    private readonly Dictionary<string, int> _clicks = new(StringComparer.Ordinal);

    public CityCallPanelTests()
    {
        _h.Engine.Input.Source = _keys;
        GameScenes.RegisterAll(_h.Engine);
        // Must be stored before the city loads, or the showcase would come first and the wait
        // below would be too short.
        _h.Engine.Store.SetInt(Marrowgate.Game.UI.CityAnimationScript.ShownKey, 1);
        _h.Engine.Scenes.LoadNow(CityScene.Name);
        _h.Seconds(CityScene.FlightSeconds + 0.3f);
        foreach (var name in new[] { "Call Moto", "Call Car 1", "Call Car 2", "Call Air", "Gun Button", "Fists Button", "Calls Button" })
        {
            _clicks[name] = 0;
            // The counter joins the scene's own listeners and does not replace them, so a press
            // still does its work in the game.
            _h.Engine.Find(name)!.Get<Button>()!.OnClick.AddListener(() => _clicks[name]++);
        }
    }

    public void Dispose()
    {
        _h.Dispose();
    }

    private mask Calls => _h.Engine.FindFirst<mask>()!;
    private bool PanelOut => _h.Engine.Find("Call Moto")!.Get<Button>()!.IsInteractable;

    /// <summary>
    /// Two frames leave room for the press to be read and for the panel to answer it.
    /// </summary>
    private void Tap(Key key)
    {
        _keys.Press(key);
        _h.Frames(2);
    }

    /// <summary>
    /// The half second lets the panel come out. The flag and the button are both checked because
    /// the tests rely on the flag and on working buttons.
    /// </summary>
    private void OpenPanel()
    {
        Tap(Key.K);
        _h.Seconds(0.5f);
        Assert.True(Calls.ind);
        Assert.True(PanelOut);
    }

    [Fact]
    public void While_the_panel_is_out_1_and_2_call_vehicles_and_do_not_pick_the_gun_or_fists()
    {
        Assert.True(_h.Engine.Find("Gun Button")!.Get<Button>()!.IsInteractable);
        OpenPanel();
        Tap(Key.Digit1);
        Tap(Key.Digit2);
        Assert.Equal((1, 1), (_clicks["Call Moto"], _clicks["Call Car 1"]));
        Assert.Equal((0, 0), (_clicks["Gun Button"], _clicks["Fists Button"]));

        // Put away, the digits are the weapon keys again.
        Tap(Key.K);
        _h.Seconds(0.5f);
        Assert.False(PanelOut);
        Tap(Key.Digit1);
        Tap(Key.Digit2);
        Assert.Equal((1, 1), (_clicks["Gun Button"], _clicks["Fists Button"]));
        // The call counts stay at 1 from before, so one digit never served both sets of buttons.
        Assert.Equal((1, 1), (_clicks["Call Moto"], _clicks["Call Car 1"]));
        Assert.Empty(_h.Log.Errors);
    }

    [Fact]
    public void Pausing_closes_and_hides_the_panel_and_its_keys_are_dead_under_the_pause_screen()
    {
        OpenPanel();
        // Opening the panel with K has already clicked this button once, so the count restarts at
        // zero before the keys are tried under the pause.
        _clicks["Calls Button"] = 0;
        var container = _h.Engine.Find("Calls")!;
        var pause = _h.Engine.FindFirst<PauseScript>()!;
        pause.Pause();
        _h.Frames(2);
        Assert.False(container.ActiveInHierarchy, "the call panel shows over the pause screen");
        Assert.False(Calls.ind);
        foreach (var k in new[] { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.K }) Tap(k);
        Assert.All(new[] { "Call Moto", "Call Car 1", "Call Car 2", "Call Air", "Calls Button" }, n => Assert.Equal(0, _clicks[n]));

        pause.Continue();
        _h.Seconds(0.5f);
        // The container returns with the game but the panel stays closed, so digit 3 must still
        // call nothing.
        Assert.True(container.ActiveInHierarchy);
        Assert.False(PanelOut);
        Tap(Key.Digit3);
        Assert.Equal(0, _clicks["Call Car 2"]);
    }

    [Fact]
    public void Under_a_game_over_the_stopped_game_hides_the_panel_too()
    {
        OpenPanel();
        var container = _h.Engine.Find("Calls")!;
        // The hero has stayed too long in the danger zone: the game-over screen comes up.
        var danger = _h.Engine.FindFirst<Wasted>()!;
        // Sets the danger state directly, one second over the limit, instead of waiting for the
        // time to run.
        danger.bul = 1;
        danger.time = Wasted.Limit + 1f;
        _h.Frames(2);
        Assert.True(danger.losspanel!.ActiveInHierarchy);
        // The clock's scale is 0, so hiding the panel cannot depend on game time passing; frames
        // still step.
        Assert.Equal(0f, _h.Engine.Clock.TimeScale);
        Assert.False(container.ActiveInHierarchy);
        Assert.False(Calls.ind);
        Tap(Key.Digit4);
        Assert.Equal(0, _clicks["Call Air"]);
    }

    [Fact]
    public void The_call_key_follows_its_binding_on_the_control_and_in_play()
    {
        var label = _h.Engine.Find("Calls Button")!.FindChild("Key")!.Get<TextLabel>()!;
        Assert.Equal(CityVehicles.CallKey, label.Text);
        Assert.True(_h.Engine.Input.Actions.Rebind(ActionMap.CallVehicle, 0, Key.J).Ok);
        _h.Frames(2);
        Assert.Equal("J", label.Text);
        // The old key is tried first: rebinding slot 0 must replace K, not add J beside it.
        Tap(Key.K);
        Assert.Equal(0, _clicks["Calls Button"]);
        Tap(Key.J);
        Assert.Equal(1, _clicks["Calls Button"]);
        Assert.True(Calls.ind);
    }
}
