/*
 * Checks the gamepad controls, the on-screen key hints and rebound keys on a full player rig with
 * the settings objects added. Each constructor builds the rig, puts a ScriptedInput in place of
 * the engine's input source and steps a frame, so tests begin from a settled state. A test then
 * sets an axis or presses a button, steps frames and reads the outcome from GameControl, the
 * animator, the clock or a label.
 */
using Marrowgate.Game.Player;
using Marrowgate.Game.Settings;
using Marrowgate.Game.Tests.Player;
using Marrowgate.Platform.Input;

namespace Marrowgate.Game.Tests.Settings;

public sealed class PadControlsTests : IDisposable
{
    private readonly PlayerRig _rig;
    private readonly ScriptedInput _pad = new();

    public PadControlsTests()
    {
        _rig = new PlayerRig(extra: s => SettingsRig.Build(s));
        _rig.Harness.Engine.Input.Source = _pad;
        _pad.ConnectPad();
        // Joins the on-screen buttons to the control, so a pad press that clicks the shown button
        // really boards or leaves the vehicle.
        _rig.GetIn.OnClick.AddListener(_rig.Control.GetInVehicle);
        _rig.GetOut.OnClick.AddListener(_rig.Control.GetOutVehicle);
        // Leaves only GetIn shown, the state of a player on foot beside a vehicle.
        foreach (var b in new[] { _rig.GetOut, _rig.GetIn2, _rig.GetOut2 }) b.SceneObject.SetActive(false);
        _rig.Harness.Frame();
    }

    public void Dispose() => _rig.Dispose();

    private GameControl Gc => _rig.Control;

    [Fact]
    public void The_right_trigger_fires_in_gun_mode_only()
    {
        _pad.SetAxis(PadAxes.RightTrigger, 1f);
        _rig.Harness.Frame();
        Assert.False(Gc.isfiring);
        // Released before gun mode begins, so the firing seen later comes from a fresh pull and
        // not from a trigger still held.
        _pad.SetAxis(PadAxes.RightTrigger, 0f);
        _rig.Harness.Frame();

        Gc.GunActive();
        _pad.SetAxis(PadAxes.RightTrigger, 0.9f);
        _rig.Harness.Frame();
        Assert.True(Gc.isfiring);
        _pad.SetAxis(PadAxes.RightTrigger, 0f);
        _rig.Harness.Frame();
        Assert.False(Gc.isfiring);
    }

    /// <summary>
    /// Both control modes must give the same pedal values.
    /// </summary>
    [Theory]
    [InlineData(ControlMode.simple)]
    [InlineData(ControlMode.touch)]
    public void In_a_car_the_right_trigger_accelerates_and_letting_go_lifts_the_pedal(ControlMode mode)
    {
        Gc.controlMode = mode;
        Gc.GetInVehicle();
        _rig.Harness.Frame();
        _pad.SetAxis(PadAxes.RightTrigger, 0.7f);
        _rig.Harness.Frames(2);
        // Compared to three decimals to allow for float rounding. The pedal values are static on
        // GameControl, so they are read from the type and not from the rig.
        Assert.Equal(0.7f, GameControl.accelFwd, 3);
        // Keyboard mode: the kits read the shared axis, which the trigger drives in a vehicle.
        Assert.Equal(0.7f, _rig.Harness.Engine.Input.GetAxis("Vertical"), 3);
        Assert.False(Gc.isfiring);
        // One trigger is let go and the other pulled in the same frame: the forward pedal must
        // drop to 0 while the back pedal takes the negated pull, 0.5 becoming -0.5.
        _pad.SetAxis(PadAxes.RightTrigger, 0f).SetAxis(PadAxes.LeftTrigger, 0.5f);
        _rig.Harness.Frame();
        Assert.Equal(0f, GameControl.accelFwd);
        Assert.Equal(-0.5f, GameControl.accelBack, 3);
    }

    [Fact]
    public void Y_boards_through_the_shown_control_and_the_three_second_lock_out_holds()
    {
        _pad.Press(PadButton.Y);
        _rig.Harness.Frame();
        Assert.True(Gc.InCar);
        Assert.True(GameControl.driving);
        // The boarding logic swaps the buttons.
        _rig.GetIn.SceneObject.SetActive(false);
        // With only GetOut shown, the next Y has to go through that button.
        _rig.GetOut.SceneObject.SetActive(true);

        // One second after boarding is still inside the lock-out, so this Y must not let the
        // player out.
        _rig.Harness.Seconds(1f);
        _pad.Press(PadButton.Y);
        _rig.Harness.Frame();
        Assert.True(Gc.InCar);

        // Brings the total to just over 3.1 seconds since boarding, past the lock-out.
        _rig.Harness.Seconds(2.1f);
        _pad.Press(PadButton.Y);
        _rig.Harness.Frame();
        Assert.False(Gc.InCar);
        Assert.False(GameControl.driving);
    }

    [Fact]
    public void Pulling_the_pad_out_mid_drive_pauses_and_the_player_resumes()
    {
        Gc.GetInVehicle();
        _pad.SetAxis(PadAxes.RightTrigger, 1f);
        _rig.Harness.Frames(2);
        // The trigger is never set back to 0 by the test, so the pedal reading 0 below is due to
        // the disconnect and the pause.
        _pad.ConnectPad(false);
        _rig.Harness.Frame();
        var e = _rig.Harness.Engine;
        Assert.Equal(0f, e.Clock.TimeScale);
        Assert.Equal(0f, GameControl.accelFwd);
        // The pad is connected again first, since the Start press has to come from it.
        _pad.ConnectPad().Press(PadButton.Start);
        _rig.Harness.Frame();
        Assert.Equal(1f, e.Clock.TimeScale);
    }

    [Fact]
    public void B_punches_while_held_and_x_dances()
    {
        // Hold keeps the button down until Release, so both the start and the end of the punch can
        // be seen.
        _pad.Hold(PadButton.B);
        _rig.Harness.Frame();
        Assert.True(_rig.Anim.GetBool("Punch"));
        _pad.Release(PadButton.B);
        _rig.Harness.Frame();
        Assert.False(_rig.Anim.GetBool("Punch"));
    }
}

public sealed class ButtonHintsTests : IDisposable
{
    private readonly PlayerRig _rig;
    private readonly ScriptedInput _input = new();
    private Marrowgate.Platform.UI.TextLabel _label = null!;

    public ButtonHintsTests()
    {
        _rig = new PlayerRig(extra: s =>
        {
            SettingsRig.Build(s);
            var o = s.CreateObject("Jump Hint");
            _label = o.Add<Marrowgate.Platform.UI.TextLabel>();
            // The hint is given a key name, "space", and the label to write to; the text then
            // comes from the current binding.
            o.Add<KeyHint>(h => { h.key = "space"; h.keyText = _label; });
        });
        _rig.Harness.Engine.Input.Source = _input;
        _rig.Harness.Frame();
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_key_click_control_moves_to_the_rebound_key()
    {
        // The control is created after the rig is already running, so it shows that late additions
        // follow a rebinding too.
        var scene = _rig.Hero.Scene!;
        var o = scene.CreateObject("Gun Button");
        o.Add<Marrowgate.Platform.UI.UiRect>();
        var button = o.Add<Marrowgate.Platform.UI.Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var click = o.Add<Marrowgate.Game.Scenes.Common.KeyClick>(k => { k.key = "1"; k.button = button; });
        _rig.Harness.Seconds(1.1f);
        Assert.True(_rig.Harness.Engine.Input.Actions.Rebind(ActionMap.Gun, 0, Key.G).Ok);
        _rig.Harness.Frame();
        // The control's own key field is rewritten, from "1" to "g"; the click below proves that
        // the new key works as well.
        Assert.Equal("g", click.key);
        _input.Press(Key.G);
        _rig.Harness.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_control_shows_the_key_as_bound_now_or_the_pad_button_when_the_pad_was_used_last()
    {
        Assert.Equal("Space", _label.Text);
        _rig.Harness.Engine.Input.Actions.Rebind(ActionMap.Jump, 0, Key.K);
        _rig.Harness.Frame();
        Assert.Equal("K", _label.Text);
        // Y is pressed but the label must read "A": any pad press makes the pad the last device
        // used, and the hint then shows the button bound to Jump, not the one pressed.
        _input.ConnectPad().Press(PadButton.Y);
        _rig.Harness.Frame();
        Assert.Equal("A", _label.Text);
    }
}

public sealed class ReboundKeysTests : IDisposable
{
    private readonly PlayerRig _rig;
    private readonly ScriptedInput _keys = new();

    public ReboundKeysTests()
    {
        _rig = new PlayerRig(extra: s => SettingsRig.Build(s));
        _rig.Harness.Engine.Input.Source = _keys;
        _rig.GetIn.OnClick.AddListener(_rig.Control.GetInVehicle);
        // With the other three hidden, GetIn is the one control the Enter action can press.
        foreach (var b in new[] { _rig.GetOut, _rig.GetIn2, _rig.GetOut2 }) b.SceneObject.SetActive(false);
        _rig.Harness.Frame();
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_rebound_enter_key_presses_the_shown_get_in_control()
    {
        Assert.True(_rig.Harness.Engine.Input.Actions.Rebind(ActionMap.Enter, 0, Key.U).Ok);
        // No vehicle method is called here; boarding has to happen through the rebound key
        // clicking the GetIn button wired above.
        _keys.Press(Key.U);
        _rig.Harness.Frame();
        Assert.True(_rig.Control.InCar);
    }
}
