/*
 * Follows the hero through boarding and leaving vehicles, using a fake set of player controls to
 * drive the logic and record what it calls. A vehicle carries a tagged zone; walking into it shows
 * a get-in control, and the controls' Driving flag then seats the hero or puts him out. Keys go
 * the other way, pressing whichever control is shown. While he is seated the tests look at what is
 * switched over: buttons, cameras, the hero's body and colliders, his animation, and the vehicle's
 * status. The constructor installs the controls before it creates the hero, and each test needs a
 * few frames after a move for zones to register.
 */
using System.Numerics;
using Marrowgate.Packages.Seams;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Follow = Marrowgate.Packages.FollowCamera.FollowCamera;

namespace Marrowgate.Packages.Tests.Traffic;

/// <summary>Zones, boarding and getting out by the controls' `driving`, keys, the ship, and the vehicle leaving the world.</summary>
public sealed class BoardingTests : IDisposable
{
    private readonly TrafficFixture _f = new();
    /// <summary>
    /// Tests write Driving and the acceleration values here and read Calls back, so this object is
    /// both the input and the record.
    /// </summary>
    private readonly FakeControls _controls = new();
    private readonly SceneObject _hero;
    private readonly Follow _follow;
    private readonly VehicleCamera _vehicleCamera;

    public BoardingTests()
    {
        // This seam is static, so every test points it at its own fake before building the scene.
        PlayerSeams.Controls = _controls;
        foreach (var name in new[] { "getInVehicle", "getOutVehicle", "getInVehicle2", "getOutVehicle2", "mesh", "skidmark" })
        {
            var o = _f.Scene.CreateObject(name);
            // Buttons begin hidden, so one that becomes active was shown by the boarding logic.
            // The mesh and skid marks begin visible, so hiding them can be noticed.
            bool startsShown = name is "mesh" or "skidmark";
            o.SetActive(startsShown);
        }
        _controls.GetInVehicleButton = Find("getInVehicle");
        _controls.GetOutVehicleButton = Find("getOutVehicle");
        _controls.GetInVehicle2Button = Find("getInVehicle2");
        _controls.GetOutVehicle2Button = Find("getOutVehicle2");
        _controls.Mesh = Find("mesh");
        _controls.Skidmark = Find("skidmark");

        var followObject = _f.Scene.CreateObject("Follow Camera");
        followObject.Add<Camera>();
        _follow = followObject.Add<Follow>();
        var cameraObject = _f.Scene.CreateObject("Vehicle Camera");
        // The vehicle camera starts off while the follow camera is on, which makes the swap at
        // boarding visible in both directions.
        cameraObject.Add<Camera>(c => c.Enabled = false);
        _vehicleCamera = cameraObject.Add<VehicleCamera>();
        // With both limits at zero the spawner adds no people or cars of its own, so the vehicles
        // present are those the test made.
        _f.Scene.CreateObject("Spawner").Add<TrafficSpawner>(s => { s.vehicleCamera = _vehicleCamera; s.maxHumans = 0; s.maxVehicles = 0; });

        _hero = _f.Hero(new Vector3(-20f, 0f, 0f));
    }

    public void Dispose() => _f.Dispose();

    private SceneObject Find(string name) => _f.Scene.Roots.First(r => r.Name == name);

    /// <summary>
    /// Looked up on the hero at each use. It is expected to be there already, put on by the
    /// fixture's Hero call.
    /// </summary>
    private BoardingLogic Boarding => _hero.Get<BoardingLogic>()!;

    /// <summary>
    /// The zone's tag decides how the car may be used: free, to be bought, or boarded as a ship.
    /// The zone is larger than the car, so the hero can stand beside it and be inside.
    /// </summary>
    private (SceneObject Root, VehicleComponent Vehicle) ZonedCar(string tag, Vector3 at)
    {
        var (root, _, vehicle) = _f.Car(at, name: tag + " car");
        VehicleFactory.AddZone(root, tag, new Vector3(5f, 3f, 6f));
        return (root, vehicle);
    }

    /// <summary>
    /// Places the hero at once instead of walking him, then runs three frames so that zone entry
    /// and exit are noticed before the caller checks anything.
    /// </summary>
    private void WalkTo(Vector3 position)
    {
        _hero.Position = position;
        _f.Harness.Frames(3);
    }

    /// <summary>
    /// A plain zone counts for everyone, while a buy zone counts when that same tag is owned:
    /// owning BuyTrigger3 does not open BuyTrigger4. The last row puts the ship's tag on a car to
    /// show that the tag, not the vehicle, picks the button.
    /// </summary>
    [Theory]
    [InlineData("HandleTrigger", null, true, false)]
    [InlineData("BuyTrigger1", "BuyTrigger1", true, false)]
    [InlineData("BuyTrigger2", "BuyTrigger2", true, false)]
    [InlineData("BuyTrigger3", "BuyTrigger3", true, false)]
    [InlineData("BuyTrigger4", "BuyTrigger4", true, false)]
    [InlineData("BuyTrigger4", "BuyTrigger3", false, false)]
    [InlineData("BuyTrigger1", null, false, false)]
    [InlineData("HandleTrigger2", null, false, true)]
    public void A_zone_shows_the_get_in_control_when_it_counts(string zone, string? owned, bool carButton, bool shipButton)
    {
        if (owned is not null) _controls.Owned[owned] = true;
        ZonedCar(zone, Vector3.Zero);
        _f.Settle(0.5f);
        WalkTo(new Vector3(1.5f, 0f, 0f));
        Assert.Equal(carButton, _controls.GetInVehicleButton!.ActiveSelf);
        Assert.Equal(shipButton, _controls.GetInVehicle2Button!.ActiveSelf);

        // Leaving must hide both buttons, whichever of them had been shown.
        WalkTo(new Vector3(-20f, 0f, 0f));
        Assert.False(_controls.GetInVehicleButton.ActiveSelf);
        Assert.False(_controls.GetInVehicle2Button.ActiveSelf);
    }

    [Fact]
    public void A_purchase_made_inside_the_zone_offers_boarding_at_once()
    {
        ZonedCar("BuyTrigger2", Vector3.Zero);
        _f.Settle(0.5f);
        WalkTo(new Vector3(1.5f, 0f, 0f));
        // Driving is already true while the car is not owned, and the hero must still not be
        // seated.
        _controls.Driving = true;
        _f.Harness.Frames(3);
        Assert.False(_controls.GetInVehicleButton!.ActiveSelf);
        Assert.False(Boarding.IsSeated);

        // He neither leaves nor re-enters the zone, so ownership has to be checked again every
        // frame and not just on entry. As Driving is still true, he is seated directly.
        _controls.Owned["BuyTrigger2"] = true;
        _f.Harness.Frame();
        Assert.True(Boarding.IsSeated);
    }

    [Fact]
    public void Boards_while_driving_is_true_and_gets_out_on_free_ground_when_it_turns_false()
    {
        var (car, vehicle) = ZonedCar("HandleTrigger", Vector3.Zero);
        _f.Settle(0.5f);
        WalkTo(new Vector3(1.5f, 0f, 0f));
        Assert.True(_controls.GetInVehicleButton!.ActiveSelf);

        _controls.Driving = true;
        _f.Harness.Frame();
        Assert.Same(vehicle, Boarding.seated);
        Assert.Equal(VehicleStatus.Player, vehicle.status);
        Assert.True(_controls.GetOutVehicleButton!.ActiveSelf);
        Assert.False(_controls.GetInVehicleButton.ActiveSelf);
        // The cameras swap as a pair: the follow camera goes off and the vehicle camera goes on
        // with this car as its target. Getting out must restore the follow camera.
        Assert.False(_follow.Enabled);
        Assert.Same(car, _vehicleCamera.target);
        Assert.True(_vehicleCamera.Get<Camera>()!.Enabled);
        // His own body is off while he is seated, so it cannot collide with the car around him.
        Assert.False(_hero.Get<RigidBody>()!.Enabled);

        // He rides along.
        _controls.AccelFwd = 1f;
        _f.Harness.Seconds(2f);
        Assert.True(Vector3.Distance(_hero.Position, car.Position) < 1.5f);
        _controls.AccelFwd = 0f;
        // Two seconds of the opposite input work against the forward run before he gets out.
        _controls.AccelBack = -1f;
        _f.Harness.Seconds(2f);
        _controls.AccelBack = 0f;

        _controls.Driving = false;
        _f.Harness.Frame();
        Assert.False(Boarding.IsSeated);
        Assert.Equal(VehicleStatus.Parked, vehicle.status);
        Assert.False(_controls.GetOutVehicleButton.ActiveSelf);
        Assert.True(_follow.Enabled);
        Assert.True(_hero.Get<RigidBody>()!.Enabled);
        var offset = _hero.Position - car.Position;
        // Projecting the offset on the car's right axis gives the sideways distance, whichever way
        // the car faces and whichever side he left by. At least 1.5 m keeps him out of the
        // bodywork.
        float side = MathF.Abs(Vector3.Dot(offset, car.Right));
        Assert.InRange(side, 1.5f, 4f);
        Assert.InRange(_hero.Position.Y, -0.1f, 0.3f);

        // Walking away hides the get-in control again, though no zone exit came while he sat.
        _f.Harness.Frames(2);
        // His body was off while he rode, so zone contact has to be picked up afresh after he gets
        // out. Moving 30 m away checks that no stale contact keeps the button up.
        WalkTo(car.Position + new Vector3(30f, 0f, 0f));
        Assert.False(_controls.GetInVehicleButton.ActiveSelf);
    }

    [Fact]
    public void A_sensing_trigger_tagged_Target_under_the_hero_stays_in_play_while_he_drives()
    {
        // A game's sensor rides under the hero: a kinematic body with a trigger box, tagged "Target".
        var sensor = _hero.CreateChild("Sensor");
        sensor.Tag = "Target";
        var sensorBody = sensor.Add<RigidBody>(b => b.IsKinematic = true);
        // The sensor has a kinematic body of its own, so it can keep sensing while the hero's body
        // is off.
        var sensorBox = sensor.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(1f, 2f, 1f); });
        // A solid shape with the same tag is still his body's: it must not shove the car.
        var solid = _hero.CreateChild("Solid Target");
        solid.Tag = "Target";
        var solidBox = solid.Add<BoxCollider>(b => b.Size = new Vector3(0.3f, 0.3f, 0.3f));

        var (car, _) = ZonedCar("HandleTrigger", Vector3.Zero);
        _f.Settle(0.5f);
        WalkTo(new Vector3(1.5f, 0f, 0f));
        _controls.Driving = true;
        _f.Harness.Frame();
        Assert.True(Boarding.IsSeated);
        // Sensor and solid box share a tag, so the tag alone cannot decide what stays on: the
        // trigger remains and the solid collider goes.
        Assert.False(_hero.Get<RigidBody>()!.Enabled);
        Assert.True(sensorBody.Enabled);
        Assert.True(sensorBox.Enabled);
        Assert.False(solidBox.Enabled);

        // It goes along with him and still senses: a trigger ahead of the car reports it.
        var gate = _f.Scene.CreateObject("Gate");
        // The gate stands 12 m ahead and is 12 m wide, so the car meets it even if it drifts a
        // little on the way.
        gate.Position = car.Position + car.Forward * 12f + Vector3.UnitY;
        gate.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(12f, 4f, 1f); });
        var seen = gate.Add<TriggerProbe>();
        _controls.AccelFwd = 1f;
        _f.Harness.Seconds(4f);
        _controls.AccelFwd = 0f;
        Assert.Contains(sensorBox, seen.entered);

        _controls.Driving = false;
        _f.Harness.Frame();
        // The solid box has to come back too, or the hero would be left without part of his shape
        // after a ride.
        Assert.True(sensorBody.Enabled && sensorBox.Enabled && solidBox.Enabled);
    }

    [Fact]
    public void Seated_on_a_land_vehicle_the_hero_plays_his_riding_state()
    {
        var model = _hero.CreateChild("Model");
        // The animator sits on a child of the hero, so the boarding logic has to look below him to
        // find it.
        var animator = model.Add<Marrowgate.Platform.Animation.Animator>(a => a.Set = Marrowgate.Packages.Character.CharacterAnimations.Create());
        ZonedCar("HandleTrigger", Vector3.Zero);
        _f.Settle(0.5f);
        WalkTo(new Vector3(1.5f, 0f, 0f));
        _controls.Driving = true;
        _f.Harness.Frames(3);
        Assert.True(animator.GetBool("Riding"));
        Assert.Equal("Ride", animator.CurrentState.Tag);
        _controls.Driving = false;
        _f.Harness.Frames(3);
        Assert.False(animator.GetBool("Riding"));
    }

    /// <summary>
    /// Records each collider that enters its trigger once, however often it comes back, so a test
    /// can ask whether something ever arrived.
    /// </summary>
    private sealed class TriggerProbe : Behaviour
    {
        public readonly List<Collider> entered = new();
        protected override void OnTriggerEnter(Collider other) { if (!entered.Contains(other)) entered.Add(other); }
    }

    [Fact]
    public void The_ship_hides_the_hero_body_and_skid_marks_while_aboard()
    {
        var ship = _f.Scene.CreateObject("Ship");
        ship.Position = new Vector3(0f, 0.5f, 0f);
        // The ship is built in place on an existing object and gets the ship's zone tag, which
        // brings up the second pair of buttons.
        VehicleFactory.BuildShip(ship, Color.White, 0.5f, Vector2.Zero, Vector2.Zero);
        VehicleFactory.AddZone(ship, "HandleTrigger2", new Vector3(6f, 3f, 9f));
        _f.Harness.Frame();
        WalkTo(new Vector3(2.5f, 0f, 0f));
        Assert.True(_controls.GetInVehicle2Button!.ActiveSelf);

        _f.Keys.Press(Key.G);
        _f.Harness.Frame();
        _f.Harness.Frame();
        Assert.Contains("PressGetIn2", _controls.Calls);
        Assert.True(Boarding.IsSeated);
        Assert.True(_controls.GetOutVehicle2Button!.ActiveSelf);
        // Aboard the ship the hero's mesh and the skid marks are hidden, and both must return when
        // he leaves.
        Assert.False(_controls.Mesh!.ActiveSelf);
        Assert.False(_controls.Skidmark!.ActiveSelf);

        _f.Keys.Press(Key.H);
        _f.Harness.Frame();
        _f.Harness.Frame();
        Assert.Contains("PressGetOut2", _controls.Calls);
        Assert.False(Boarding.IsSeated);
        Assert.True(_controls.Mesh.ActiveSelf);
        Assert.True(_controls.Skidmark.ActiveSelf);
        Assert.False(_controls.GetOutVehicle2Button.ActiveSelf);
    }

    [Fact]
    public void Key_F_presses_the_shown_get_in_then_get_out_control()
    {
        ZonedCar("HandleTrigger", Vector3.Zero);
        _f.Settle(0.5f);
        WalkTo(new Vector3(1.5f, 0f, 0f));
        // Driving is not set by this test, so being seated proves the whole chain: key, control
        // press, Driving, boarding.
        _f.Keys.Press(Key.F);
        _f.Harness.Frames(2);
        Assert.Equal(["PressGetIn"], _controls.Calls);
        Assert.True(Boarding.IsSeated);
        // The same key now finds the get-out control shown and presses that one instead.
        _f.Keys.Press(Key.F);
        _f.Harness.Frames(2);
        Assert.Equal(["PressGetIn", "PressGetOut"], _controls.Calls);
        Assert.False(Boarding.IsSeated);
    }

    [Fact]
    public void Key_F_outside_any_zone_presses_nothing()
    {
        // The hero is still at his start 20 m away with no control shown, so there is nothing for
        // the key to press.
        _f.Keys.Press(Key.F);
        _f.Harness.Frames(2);
        Assert.Empty(_controls.Calls);
        Assert.False(_controls.Driving);
    }

    [Fact]
    public void A_driven_car_leaving_the_world_puts_the_hero_out_beside_it_first()
    {
        var (car, _) = ZonedCar("HandleTrigger", Vector3.Zero);
        _f.Settle(0.5f);
        WalkTo(new Vector3(1.5f, 0f, 0f));
        _controls.Driving = true;
        _f.Harness.Frame();
        Assert.True(Boarding.IsSeated);
        // The position is saved first, because the car is gone when the distance is checked.
        var where = car.Position;

        // The hero must be taken out before the car goes, so that he is not destroyed or
        // deactivated along with it.
        _f.Engine.Destroy(car);
        _f.Harness.Frames(2);
        Assert.False(_hero.IsDestroyed);
        Assert.True(_hero.ActiveInHierarchy);
        Assert.False(Boarding.IsSeated);
        Assert.True(_hero.Get<RigidBody>()!.Enabled);
        Assert.True(Vector3.Distance(_hero.Position, where) < 6f);
        // Here the logic calls the controls itself. Without a key press or a change of Driving by
        // the test, the controls have to be told that the ride is over.
        Assert.Contains("GetOutVehicle", _controls.Calls);
        Assert.True(_follow.Enabled);
    }
}
