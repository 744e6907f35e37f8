/*
 * Checks that helicopter, hero, car boost and boarding read their keys from the engine's ActionMap
 * instead of fixed keys. The pattern is the same throughout: rebind an action, try the old key and
 * see nothing happen, then try the new key and see the effect. Frames run after each change of
 * input so that the kits can read it. The boarding tests observe the outcome through the call list
 * of a fake set of player controls, which is installed in a static seam before the scene is built.
 */
using System.Numerics;
using Marrowgate.Packages.Character;
using Marrowgate.Packages.Helicopter;
using Marrowgate.Packages.Seams;
using Marrowgate.Packages.Tests.Character;
using Marrowgate.Packages.Tests.Helicopter;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Traffic = Marrowgate.Packages.Tests.Traffic;

namespace Marrowgate.Packages.Tests;

/// <summary>The keys the kits read are the player's bindings: their defaults are the old keys, and rebinding moves them.</summary>
public class ReboundKitKeysTests
{
    /// <summary>
    /// Pairs each helicopter action with the key constant of HelicopterMovement, so a change to one
    /// side without the other fails the test.
    /// </summary>
    public static TheoryData<string, Key> HeliDefaults() => new()
    {
        { ActionMap.HeliUp, HelicopterMovement.LiftUpKey },
        { ActionMap.HeliDown, HelicopterMovement.LiftDownKey },
        { ActionMap.HeliForward, HelicopterMovement.PitchForwardKey },
        { ActionMap.HeliBack, HelicopterMovement.PitchBackKey },
        { ActionMap.HeliLeft, HelicopterMovement.RollLeftKey },
        { ActionMap.HeliRight, HelicopterMovement.RollRightKey },
        { ActionMap.HeliTurnLeft, HelicopterMovement.YawLeftKey },
        { ActionMap.HeliTurnRight, HelicopterMovement.YawRightKey },
    };

    [Theory]
    [MemberData(nameof(HeliDefaults))]
    public void The_helicopter_actions_default_to_its_keys(string action, Key key)
    {
        // A new map holds the defaults, untouched by any rebinding. An action has two key slots,
        // and the second must be empty here.
        var a = new ActionMap().Find(action)!;
        Assert.Equal([key, Key.None], a.Keys);
    }

    [Fact]
    public void A_rebound_climb_key_lifts_the_helicopter_and_space_no_longer_does()
    {
        using var f = new FlightFixture(height: 10f);
        // Slot 0 is the one Space occupied, so replacing it takes Space away from the climb. The
        // old key is held first, to show that lift stays at exactly 0.
        Assert.True(f.H.Engine.Input.Actions.Rebind(ActionMap.HeliUp, 0, Key.K).Ok);
        f.Keys.Hold(Key.Space);
        f.H.Frames(3);
        Assert.Equal(0f, f.Movement.Lift);
        f.Keys.Release(Key.Space).Hold(Key.K);
        f.H.Frames(3);
        Assert.Equal(1f, f.Movement.Lift);
    }

    [Fact]
    public void Rebound_sprint_and_crouch_keys_move_the_hero_s_and_shift_and_c_let_go()
    {
        using var f = new HeroFixture();
        var actions = f.Harness.Engine.Input.Actions;
        Assert.True(actions.Rebind(ActionMap.Sprint, 0, Key.K).Ok);
        // Sprint has both of its slots changed, since a Shift key left in the second could still
        // start a sprint.
        Assert.True(actions.Rebind(ActionMap.Sprint, 1, Key.None).Ok);
        Assert.True(actions.Rebind(ActionMap.Crouch, 0, Key.J).Ok);
        // Both old keys are held together and must do nothing. They are released before the new
        // ones go down, so the second half depends on K and J alone.
        f.Keys.Hold(Key.LeftShift).Hold(Key.C);
        f.Harness.Frames(3);
        Assert.False(f.Driver.Sprinting);
        Assert.False(f.Movement.IsCrouching);
        f.Keys.Release(Key.LeftShift).Release(Key.C).Hold(Key.K).Hold(Key.J);
        f.Harness.Frames(3);
        Assert.True(f.Driver.Sprinting);
        Assert.True(f.Movement.IsCrouching);
    }

    [Fact]
    public void The_boost_follows_its_bound_keys_and_not_the_pad()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var keys = new ScriptedInput();
        h.Engine.Input.Source = keys;
        var input = h.Engine.Input;
        // Right Shift is in Boost's second slot: the rebind of slot 1 below takes it away.
        keys.Hold(Key.RightShift);
        h.Frame();
        Assert.True(DriverInput.Read(default, null, input).shift);
        Assert.True(input.Actions.Rebind(ActionMap.Boost, 1, Key.K).Ok);
        h.Frame();
        // Right Shift is still held here, so the false result comes from the rebind and not from a
        // release.
        Assert.False(DriverInput.Read(default, null, input).shift);
        keys.Hold(Key.K);
        h.Frame();
        Assert.True(DriverInput.Read(default, null, input).shift);
        // The pad's boost is the game's pad controls' to press, not read here a second time.
        keys.Release(Key.K).Release(Key.RightShift).ConnectPad().Hold(PadButton.X);
        h.Frame();
        Assert.False(DriverInput.Read(default, null, input).shift);
    }
}

/// <summary>Boarding by the bound enter and ship keys.</summary>
public sealed class ReboundBoardingKeysTests : IDisposable
{
    private readonly Traffic.TrafficFixture _f = new();
    private readonly FakeControls _controls = new();
    private readonly SceneObject _hero;

    /// <summary>
    /// Builds the least that boarding needs: controls with their six scene objects, a follow
    /// camera, a vehicle camera that starts off, and a spawner that is capped at zero so no traffic
    /// interferes. The hero starts 20 m away, outside the zones the tests add near the origin.
    /// </summary>
    public ReboundBoardingKeysTests()
    {
        PlayerSeams.Controls = _controls;
        // The four buttons start hidden because no vehicle is in reach yet, while the body mesh
        // and skid marks start visible.
        foreach (var name in new[] { "getInVehicle", "getOutVehicle", "getInVehicle2", "getOutVehicle2", "mesh", "skidmark" })
            _f.Scene.CreateObject(name).SetActive(name is "mesh" or "skidmark");
        // Searching the scene's roots also finds the objects just made inactive. A wrong name
        // throws here, not later in a test.
        SceneObject Find(string name) => _f.Scene.Roots.First(r => r.Name == name);
        _controls.GetInVehicleButton = Find("getInVehicle");
        _controls.GetOutVehicleButton = Find("getOutVehicle");
        _controls.GetInVehicle2Button = Find("getInVehicle2");
        _controls.GetOutVehicle2Button = Find("getOutVehicle2");
        _controls.Mesh = Find("mesh");
        _controls.Skidmark = Find("skidmark");
        var followObject = _f.Scene.CreateObject("Follow Camera");
        followObject.Add<Platform.Rendering.Camera>();
        followObject.Add<Marrowgate.Packages.FollowCamera.FollowCamera>();
        var cameraObject = _f.Scene.CreateObject("Vehicle Camera");
        cameraObject.Add<Platform.Rendering.Camera>(c => c.Enabled = false);
        var vehicleCamera = cameraObject.Add<VehicleCamera>();
        _f.Scene.CreateObject("Spawner").Add<TrafficSpawner>(s => { s.vehicleCamera = vehicleCamera; s.maxHumans = 0; s.maxVehicles = 0; });
        _hero = _f.Hero(new Vector3(-20f, 0f, 0f));
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Goes through the engine's own map, the one the kits read, so a rebind made here takes effect
    /// in the running game.
    /// </summary>
    private ActionMap Actions => _f.Harness.Engine.Input.Actions;

    [Fact]
    public void A_rebound_enter_key_gets_in_and_out_and_f_does_nothing()
    {
        var (root, _, _) = _f.Car(Vector3.Zero, name: "car");
        VehicleFactory.AddZone(root, "HandleTrigger", new Vector3(5f, 3f, 6f));
        _f.Settle(0.5f);
        _hero.Position = new Vector3(1.5f, 0f, 0f);
        // Moving the hero is not enough: the frames let the zone register him before the key is
        // tried.
        _f.Harness.Frames(3);
        Assert.True(Actions.Rebind(ActionMap.Enter, 0, Key.U).Ok);
        _f.Keys.Press(Key.F);
        _f.Harness.Frames(2);
        // He stands inside the zone at this point, so the empty list is due to the unbound key and
        // not to a lack of reach.
        Assert.Empty(_controls.Calls);
        _f.Keys.Press(Key.U);
        _f.Harness.Frames(2);
        Assert.Equal(["PressGetIn"], _controls.Calls);
        // One action serves both ways: the same key gets him out once he is seated.
        _f.Keys.Press(Key.U);
        _f.Harness.Frames(2);
        Assert.Equal(["PressGetIn", "PressGetOut"], _controls.Calls);
    }

    [Fact]
    public void Rebound_ship_keys_board_and_leave_the_ship()
    {
        var ship = _f.Scene.CreateObject("Ship");
        ship.Position = new Vector3(0f, 0.5f, 0f);
        VehicleFactory.BuildShip(ship, Platform.Rendering.Color.White, 0.5f, Vector2.Zero, Vector2.Zero);
        VehicleFactory.AddZone(ship, "HandleTrigger2", new Vector3(6f, 3f, 9f));
        _f.Harness.Frame();
        _hero.Position = new Vector3(2.5f, 0f, 0f);
        _f.Harness.Frames(3);
        // The ship has separate actions for boarding and leaving, so each needs its own rebind,
        // unlike the car's single enter key.
        Assert.True(Actions.Rebind(ActionMap.BoardShip, 0, Key.I).Ok);
        Assert.True(Actions.Rebind(ActionMap.LeaveShip, 0, Key.O).Ok);
        _f.Keys.Press(Key.G);
        _f.Harness.Frames(2);
        Assert.DoesNotContain("PressGetIn2", _controls.Calls);
        _f.Keys.Press(Key.I);
        _f.Harness.Frames(2);
        Assert.Contains("PressGetIn2", _controls.Calls);
        _f.Keys.Press(Key.O);
        _f.Harness.Frames(2);
        Assert.Contains("PressGetOut2", _controls.Calls);
    }
}
