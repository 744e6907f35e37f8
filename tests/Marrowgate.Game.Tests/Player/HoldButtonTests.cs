/*
 * Checks the on-screen hold controls by building pedals on the HUD of a PlayerRig scene and
 * reading what they write to GameControl. AddPedal makes one control; a test then holds it by
 * pointer, by a direct Press or by a scripted key, and compares the driving values or the
 * controller's firing and sprinting state. Those driving values are static, so each test owns a
 * rig whose disposal puts them back to rest. Where input or a label is involved, a frame must run
 * between the change and the check.
 */
using System.Numerics;
using Marrowgate.Game.Player;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Player;

public sealed class HoldButtonTests
{
    /// <summary>
    /// Both anchors sit at zero, so the offsets act as canvas coordinates: the pedal covers 100 to
    /// 200 on both axes and its centre is (150, 150), the point the mouse test aims at.
    /// </summary>
    private static HoldButton AddPedal(PlayerRig rig, HoldControl control, float press, string key = "W")
    {
        var canvas = rig.Harness.Engine.Find("HUD")!;
        var o = canvas.CreateChild("Pedal " + control);
        o.Add<UiRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.SetOffsets(new Vector2(100, 100), new Vector2(200, 200));
        });
        o.Add<Image>();
        var label = o.CreateChild("Key").Add<TextLabel>();
        return o.Add<HoldButton>(h =>
        {
            h.control = control;
            h.pressValue = press;
            h.key = key;
            h.keyText = label;
        });
    }

    [Fact]
    public void A_pedal_held_with_the_mouse_writes_on_press_and_lets_go_on_release()
    {
        using var rig = new PlayerRig();
        var pedal = AddPedal(rig, HoldControl.AccelForward, 1f);
        var canvas = rig.Harness.Engine.Find("HUD")!.Get<Canvas>()!;
        var at = canvas.CanvasToScreen(new Vector2(150, 150));
        rig.Harness.Engine.Ui.SetPointer(at, true);
        rig.Harness.Frame();
        Assert.True(pedal.IsHeld);
        Assert.Equal(1f, GameControl.accelFwd);
        // The pointer stays down with no new press, so the value has to survive further frames by
        // itself.
        rig.Harness.Frames(3);
        Assert.Equal(1f, GameControl.accelFwd);
        rig.Harness.Engine.Ui.SetPointer(at, false);
        rig.Harness.Frame();
        Assert.Equal(0f, GameControl.accelFwd);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("parent hidden")]
    [InlineData("disabled")]
    [InlineData("not interactable")]
    [InlineData("destroyed")]
    [InlineData("scene unloaded")]
    public void A_control_taken_away_while_held_writes_its_release_value(string how)
    {
        using var rig = new PlayerRig();
        var engine = rig.Harness.Engine;
        var gas = AddPedal(rig, HoldControl.AccelForward, 1f);
        var steer = AddPedal(rig, HoldControl.Steer, -1f, "A");
        var handBrake = AddPedal(rig, HoldControl.HandBrake, 1f, "Space");
        var all = new[] { gas, steer, handBrake };
        foreach (var h in all) h.Press();
        // Three controls cover two floats and a flag; the press value of 1 on the hand brake
        // arrives as true, while steering keeps its sign.
        Assert.Equal((1f, -1f, true), (GameControl.accelFwd, GameControl.steerAmount, GameControl.brake));

        // "scene unloaded" matches no case here and is handled once after the loop, since a single
        // load takes all three pedals away. "parent hidden" switches off the same HUD object on
        // each pass.
        foreach (var h in all)
            switch (how)
            {
                case "hidden": h.SceneObject.SetActive(false); break;
                case "parent hidden": h.SceneObject.Parent!.SetActive(false); break;
                case "disabled": h.Enabled = false; break;
                case "not interactable": h.Interactable = false; break;
                case "destroyed": engine.Destroy(h.SceneObject); break;
            }
        if (how == "scene unloaded") engine.Scenes.LoadNow(engine.Scenes.ActiveScene!.Name);
        rig.Harness.Frame();

        Assert.Equal((0f, 0f, false), (GameControl.accelFwd, GameControl.steerAmount, GameControl.brake));
    }

    [Fact]
    public void Fire_and_sprint_holds_drive_the_controller()
    {
        using var rig = new PlayerRig();
        var fire = AddPedal(rig, HoldControl.Fire, 1f, "Mouse 1");
        var sprint = AddPedal(rig, HoldControl.Sprint, 1f, "Shift");
        fire.Press();
        sprint.Press();
        Assert.True(rig.Control.isfiring);
        Assert.True(rig.Control.RunningFast);
        // No frame runs between these calls and the checks, so hiding a control and releasing it
        // must both take effect at once.
        fire.SceneObject.SetActive(false);
        sprint.Release();
        Assert.False(rig.Control.isfiring);
        Assert.False(rig.Control.RunningFast);
    }

    [Fact]
    public void In_keyboard_mode_its_key_can_hold_it()
    {
        using var rig = new PlayerRig();
        var keys = new ScriptedInput();
        rig.Harness.Engine.Input.Source = keys;
        // The key is given as text, and has to resolve to the same key the scripted input holds
        // below.
        var sprint = AddPedal(rig, HoldControl.Sprint, 1f, "left shift");
        sprint.holdWithKey = true;
        keys.Hold(Key.LeftShift);
        rig.Harness.Frames(2);
        Assert.True(rig.Control.RunningFast);
        keys.Release(Key.LeftShift);
        rig.Harness.Frame();
        Assert.False(rig.Control.RunningFast);

        rig.Control.controlMode = ControlMode.touch; // the on-screen controls ignore the keyboard
        keys.Hold(Key.LeftShift);
        rig.Harness.Frames(2);
        Assert.False(rig.Control.RunningFast);
    }

    [Fact]
    public void The_key_shows_in_keyboard_mode_only()
    {
        using var rig = new PlayerRig();
        var gas = AddPedal(rig, HoldControl.AccelForward, 1f, "W");
        // The rig leaves controlMode alone, so this first half relies on the controller starting
        // in a mode that shows keys.
        rig.Harness.Frame();
        Assert.True(gas.keyText!.Enabled);
        Assert.Equal("W", gas.keyText.Text);
        rig.Control.controlMode = ControlMode.touch;
        rig.Harness.Frame();
        Assert.False(gas.keyText.Enabled);
    }
}
