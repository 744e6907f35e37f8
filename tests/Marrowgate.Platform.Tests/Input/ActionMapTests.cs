/*
 * Tests how actions are bound to keys and how those bindings drive buttons, axes and action reads.
 * Script sets up device input, H.Frame() lets the engine read it, and the checks then ask Input.
 * Rebind answers with a result instead of throwing, and it refuses a key held by an action that
 * can be live at the same moment. Tests of stored bindings write to the settings store, flush it
 * and restart the engine, so that loading goes through the same path as a new run.
 */
using Marrowgate.Platform.Input;

namespace Marrowgate.Platform.Tests.Input;

public class ActionMapTests : InputFixture
{
    private ActionMap Map => Input.Actions;

    [Fact]
    public void A_rebound_jump_key_drives_the_jump_button_and_the_old_key_no_longer_does()
    {
        Assert.True(Map.Rebind(ActionMap.Jump, 0, Key.K).Ok);
        Script.Press(Key.Space);
        H.Frame();
        Assert.False(Input.GetButtonDown("Jump"));
        Script.Press(Key.K);
        H.Frame();
        Assert.True(Input.GetButtonDown("Jump"));
        // The named button and the action read share one binding, so the rebound key must show in
        // both.
        Assert.True(Input.GetActionDown(ActionMap.Jump));
    }

    [Fact]
    public void Two_keys_per_action_both_work_and_the_same_key_twice_is_one_key()
    {
        Assert.True(Map.Rebind(ActionMap.Punch, 1, Key.Y).Ok);
        foreach (var key in new[] { Key.Q, Key.Y })
        {
            Script.Press(key);
            H.Frame();
            Assert.True(Input.GetActionDown(ActionMap.Punch));
            // The extra frame lets the press pass, so the next key counts as a new one.
            H.Frame();
        }
        Assert.True(Map.Rebind(ActionMap.Punch, 0, Key.Y).Ok);
        // Y was already in slot 1, so putting it in slot 0 empties the second slot instead of
        // listing the key twice.
        Assert.Equal([Key.Y, Key.None], Map.Find(ActionMap.Punch)!.Keys);
    }

    [Fact]
    public void A_key_held_by_an_action_of_the_same_moment_is_refused_but_on_foot_and_driving_may_share()
    {
        var outcome = Map.Rebind(ActionMap.Jump, 0, Key.W);
        Assert.Equal(BindResult.Conflict, outcome.Result);
        Assert.Equal(ActionMap.MoveForward, outcome.ConflictWith!.Id);
        // A refused rebind leaves the old key in place.
        Assert.Equal(Key.Space, Map.Find(ActionMap.Jump)!.Keys[0]);

        // The map is common: it clashes with driving keys too.
        Assert.Equal(BindResult.Conflict, Map.Rebind(ActionMap.Map, 0, Key.R).Result);
        // Dancing happens on foot, the radio in a car: R may do both.
        Assert.True(Map.Rebind(ActionMap.Dance, 0, Key.R).Ok);
        Assert.Equal(BindResult.Reserved, Map.Rebind(ActionMap.Dance, 1, Key.BackQuote).Result);
        Assert.Equal(BindResult.UnknownAction, Map.Rebind("fly", 0, Key.J).Result);
        // An action has two slots, 0 and 1, so 2 is out of range.
        Assert.Equal(BindResult.BadSlot, Map.Rebind(ActionMap.Dance, 2, Key.J).Result);
    }

    [Fact]
    public void Reset_puts_every_action_back_on_its_defaults()
    {
        Map.Rebind(ActionMap.Jump, 0, Key.K);
        Map.Rebind(ActionMap.MoveForward, 1, Key.I);
        Map.ResetToDefaults();
        // The id is passed as the message so that a failure names the action.
        Assert.All(Map.Actions, a => Assert.True(a.IsDefault, a.Id));
        Script.Press(Key.Space);
        H.Frame();
        Assert.True(Input.GetButtonDown("Jump"));
    }

    [Fact]
    public void Bindings_survive_a_restart_through_the_settings_store()
    {
        Map.Rebind(ActionMap.Jump, 0, Key.K);
        Map.Rebind(ActionMap.Jump, 1, Key.J);
        Map.Save(H.Engine.Store);
        // The store holds one entry per action, with the key names in slot order and a comma
        // between them.
        Assert.Equal("K,J", H.Engine.Store.GetString("bind.jump"));
        H.Engine.Store.Flush();

        var engine = H.Restart();
        Assert.Equal([Key.K, Key.J], engine.Input.Actions.Find(ActionMap.Jump)!.Keys);
        // An empty warning list shows that the stored keys were accepted and not replaced by
        // defaults.
        Assert.Empty(engine.Log.Warnings);
    }

    [Theory]
    [InlineData("bind.jump", "Banana", "names no key")]
    [InlineData("bind.jump", "", "names no key")]
    [InlineData("bind.jump", "K,J,L", "not one or two")]
    [InlineData("bind.jump", "BackQuote", "console key")]
    [InlineData("bind.jump", "W", "second action (move_forward)")]
    public void A_hand_broken_binding_falls_back_to_its_defaults_with_one_line_and_nothing_else_is_lost(string key, string value, string why)
    {
        var store = H.Engine.Store;
        store.SetString(key, value);
        // A valid neighbour, in an order that differs from the defaults, shows that one broken
        // entry does not cost the others.
        store.SetString("bind.punch", "Y,Q");
        store.Flush();
        var engine = H.Restart();
        var map = engine.Input.Actions;
        Assert.Equal([Key.Space, Key.None], map.Find(ActionMap.Jump)!.Keys);
        Assert.Equal([Key.Y, Key.Q], map.Find(ActionMap.Punch)!.Keys);
        // Exactly one warning may appear, and it has to name both the entry and the reason.
        var line = Assert.Single(engine.Log.Warnings);
        Assert.Contains(key, line.Message);
        Assert.Contains(why, line.Message);
    }

    [Fact]
    public void A_stored_number_in_place_of_key_names_falls_back_too()
    {
        // The entry has the wrong type, not just bad text, so reading it as a string must not stop
        // the load.
        H.Engine.Store.SetInt("bind.map", 7);
        H.Engine.Store.Flush();
        var engine = H.Restart();
        Assert.Equal(Key.M, engine.Input.Actions.Find(ActionMap.Map)!.Keys[0]);
        Assert.Single(engine.Log.Warnings);
    }

    [Fact]
    public void In_a_vehicle_the_shared_axes_follow_the_pedal_keys_and_the_jump_button_is_the_hand_brake()
    {
        Map.Rebind(ActionMap.Throttle, 0, Key.I);
        Map.Rebind(ActionMap.HandBrake, 0, Key.H);
        Script.Hold(Key.I);
        H.Frame();
        // The held key belongs to Throttle, which the axis ignores until the context is Vehicle.
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        Map.Context = ActionContext.Vehicle;
        H.Frame();
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        Script.Release(Key.I).Hold(Key.H);
        H.Frame();
        // In the vehicle context "Jump" is answered by HandBrake, here on H, so code that asks for
        // the button by name needs no change.
        Assert.True(Input.GetButton("Jump"));
    }

    [Fact]
    public void The_gamepad_drives_the_axes_with_a_dead_zone_and_its_triggers_are_the_pedals_in_a_vehicle()
    {
        Script.ConnectPad().SetAxis(PadAxes.LeftX, 0.1f).SetAxis(PadAxes.LeftY, 0.6f).SetAxis(PadAxes.RightTrigger, 0.8f);
        H.Frame();
        Assert.True(Input.GamepadJustConnected);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        // The 0.1 on the other axis falls inside the dead zone and reads 0. Here 0.6 reads 0.5, as
        // a dead zone of 0.2 with the rest stretched to full range would give: 0.4 / 0.8.
        Assert.Equal(0.5f, Input.GetAxis("Vertical"), 3);
        Assert.True(Input.GetAction(ActionMap.Fire));
        Map.Context = ActionContext.Vehicle;
        H.Frame();
        // The same trigger that fired on foot is now the throttle. It reads 0.8 without a dead
        // zone, and the stick's 0.5 no longer decides the axis.
        Assert.Equal(0.8f, Input.GetAxis("Vertical"), 3);

        Script.ConnectPad(false);
        H.Frame();
        Assert.True(Input.GamepadJustDisconnected);
        // Unplugging must clear the axes and held actions by itself, or the player would keep
        // driving and firing.
        Assert.Equal(0f, Input.GetAxis("Vertical"));
        Assert.False(Input.GetAction(ActionMap.Fire));
    }

    [Fact]
    public void The_last_device_used_follows_the_player()
    {
        Script.ConnectPad().Press(PadButton.A);
        H.Frame();
        Assert.Equal(InputDevice.Gamepad, Input.LastDevice);
        Assert.True(Input.GetPadButtonDown(PadButton.A));
        Assert.True(Input.GetActionDown(ActionMap.Jump));
        Script.Press(Key.K);
        H.Frame();
        // One key press is enough to take over from the pad, even though the pad is still
        // connected.
        Assert.Equal(InputDevice.KeyboardMouse, Input.LastDevice);
        Assert.Equal(Key.K, Input.FirstKeyDown);
    }
}

public class LookInversionTests : InputFixture
{
    [Fact]
    public void Inverting_turns_over_the_mouse_and_the_stick_look_axes_only()
    {
        Script.ConnectPad().SetAxis(PadAxes.RightY, 0.9f).MoveMouseBy(new System.Numerics.Vector2(0f, -10f));
        H.Frame();
        float mouse = Input.GetAxis("Mouse Y"), stick = Input.GetAxis("Camera Y");
        // Both readings must be nonzero first, or the sign checks below would pass on zeros.
        Assert.True(mouse > 0f && stick > 0f);
        Input.Actions.InvertLookY = true;
        // Mouse movement counts for one frame and has to be repeated, while the stick stays where
        // it was set.
        Script.MoveMouseBy(new System.Numerics.Vector2(0f, -10f));
        H.Frame();
        Assert.Equal(-mouse, Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(-stick, Input.GetAxis("Camera Y"), 4);
        Assert.Equal(0f, Input.GetAxis("Vertical"));
    }
}

public class KitActionTests : InputFixture
{
    private ActionMap Map => Input.Actions;

    [Fact]
    public void Helicopter_keys_may_share_with_driving_and_walking_but_not_with_the_radio_or_each_other()
    {
        // The car's W and the helicopter's W are never meant at once.
        Assert.Equal([Key.W, Key.None], Map.Find(ActionMap.HeliForward)!.Keys);
        // Up may be added to a helicopter action because keys of the other moments do not count
        // against it.
        Assert.True(Map.Rebind(ActionMap.HeliUp, 1, Key.Up).Ok);
        // The radio plays in the helicopter too.
        var radio = Map.Rebind(ActionMap.HeliDown, 0, Key.R);
        Assert.Equal(BindResult.Conflict, radio.Result);
        Assert.Equal(ActionMap.Radio, radio.ConflictWith!.Id);
        // The clash is found from the other side too. Q is also Punch's key, but on foot and the
        // radio may share, as R does for Dance, so it is the helicopter's use that blocks it.
        Assert.Equal(BindResult.Conflict, Map.Rebind(ActionMap.Radio, 0, Key.Q).Result);
        // Two helicopter actions are live together, so W is refused here although driving and
        // walking may share it.
        Assert.Equal(ActionMap.HeliForward, Map.Rebind(ActionMap.HeliUp, 0, Key.W).ConflictWith!.Id);
        // Common keys clash with all of them.
        Assert.Equal(ActionMap.Enter, Map.Rebind(ActionMap.BoardShip, 0, Key.F).ConflictWith!.Id);
        Assert.Equal(ActionMap.LeaveShip, Map.Rebind(ActionMap.Map, 0, Key.H).ConflictWith!.Id);
    }

    [Fact]
    public void The_key_only_reads_follow_the_bindings_and_leave_the_pad_out()
    {
        Script.ConnectPad().Press(PadButton.Start);
        H.Frame();
        Assert.True(Input.GetActionDown(ActionMap.Pause));
        // Start on the pad pauses through the general read, while the key read stays false.
        Assert.False(Input.GetActionKeyDown(ActionMap.Pause));
        Assert.True(Map.Rebind(ActionMap.Pause, 0, Key.P).Ok);
        Script.Press(Key.Escape);
        H.Frame();
        // Escape was in slot 0 and P took its place, so the key read must follow the new binding
        // and not a fixed key.
        Assert.False(Input.GetActionKeyDown(ActionMap.Pause));
        Script.Press(Key.P);
        H.Frame();
        Assert.True(Input.GetActionKeyDown(ActionMap.Pause));
        Assert.True(Input.GetActionKey(ActionMap.Pause));
        // An unknown id reads as not pressed and does not throw.
        Assert.False(Input.GetActionKey("no_such_action"));
    }

    [Fact]
    public void A_stored_key_from_before_the_kit_actions_keeps_winning_over_their_defaults()
    {
        // Stored when G was free for a common action: the ship's boarding gives it up.
        H.Engine.Store.SetString("bind.map", "G,");
        H.Engine.Store.Flush();
        var engine = H.Restart();
        var map = engine.Input.Actions;
        // The stored key wins over another action's default here. That differs from W stored for
        // Jump, which falls back because move_forward holds it.
        Assert.Equal(Key.G, map.Find(ActionMap.Map)!.Keys[0]);
        // BoardShip has to give up G, or one press would do both.
        Assert.False(map.Find(ActionMap.BoardShip)!.Uses(Key.G));
    }
}

/// <summary>A panel's confirm key is up in every moment, so no other action may share it.</summary>
public class ConfirmKeyTests : InputFixture
{
    [Theory]
    [InlineData(Key.B, ActionMap.Dance)]
    [InlineData(Key.Space, ActionMap.Jump)]
    [InlineData(Key.W, ActionMap.Throttle)]
    public void Confirm_refuses_a_key_any_other_moment_uses(Key key, string holder)
    {
        var outcome = Input.Actions.Rebind(ActionMap.Confirm, 0, key);
        Assert.Equal(BindResult.Conflict, outcome.Result);
        // No particular holder is expected, since several actions can have the key: W belongs to
        // MoveForward, Throttle and HeliForward. The next check confirms that the named one is
        // among its users.
        Assert.NotNull(outcome.ConflictWith);
        Assert.Contains(Input.Actions.Actions, a => a.Id == holder && a.Uses(key));
        Assert.Equal(Key.Return, Input.Actions.Find(ActionMap.Confirm)!.Keys[0]);
    }

    [Fact]
    public void Dancing_cannot_take_the_confirm_key_either()
    {
        // The rule holds in both directions. Dance's second slot is asked for, so the refusal
        // comes from the key and not from replacing a binding.
        Assert.Equal(BindResult.Conflict, Input.Actions.Rebind(ActionMap.Dance, 1, Key.Return).Result);
        // Confirm can still be given a key that no other action uses.
        Assert.True(Input.Actions.Rebind(ActionMap.Confirm, 1, Key.Y).Ok);
    }
}
