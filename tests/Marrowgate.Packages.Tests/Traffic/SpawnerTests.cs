/*
 * Exercises traffic population and lane driving on a square road loop, along with setups that lack
 * a player, lanes, wheels or sidewalks. The SpawnerTests constructor wires hero, camera, lanes and
 * templates into a TrafficSpawner but runs no frame, so a test can still change limits before the
 * simulation starts. Tests then advance the harness and compare the spawner's public counters with
 * the objects in the scene, or follow a single cab placed by hand. The classes after it build
 * smaller scenes of their own and check for a single logged warning or a car that comes to rest.
 */
using System.Numerics;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Packages.Tests.Traffic;

/// <summary>The spawner's counts, its spots, the far-member remover and the traffic driver.</summary>
public sealed class SpawnerTests : IDisposable
{
    private readonly TrafficFixture _f = new();
    private readonly SceneObject _hero;
    private readonly TrafficLanes _lanes;
    private readonly TrafficSpawner _spawner;
    private readonly Camera _camera;

    public SpawnerTests()
    {
        _hero = _f.Hero(Vector3.Zero);
        var cameraObject = _f.Scene.CreateObject("Camera");
        cameraObject.Position = new Vector3(0f, 2f, -5f);
        _camera = cameraObject.Add<Camera>(c => c.FarClip = 500f);

        _lanes = _f.Scene.CreateObject("Roads").Add<TrafficLanes>();
        // A square loop 160 m across, clockwise seen from above, and a sidewalk beside it.
        var corners = new[] { new Vector3(-80, 0, -80), new Vector3(-80, 0, 80), new Vector3(80, 0, 80), new Vector3(80, 0, -80) };
        // Lane i runs from corner i to the following one and names the next lane by index; the
        // modulo closes the loop, so lane 3 leads back to lane 0.
        for (int i = 0; i < 4; i++)
            _lanes.lanes.Add(new Lane { points = [corners[i], corners[(i + 1) % 4]], next = [(i + 1) % 4], speedLimit = 40f });
        // Scaling by 1.08 moves a corner from 80 to 86.4, which puts the sidewalk 6.4 m outside
        // the road.
        for (int i = 0; i < 4; i++)
            _lanes.sidewalks.Add(new Lane { points = [corners[i] * 1.08f, corners[(i + 1) % 4] * 1.08f], next = [(i + 1) % 4] });

        var car = Template.Define("Traffic Car", root => VehicleFactory.BuildCar(root, Color.Green, traffic: true));
        var person = Template.Define("Walker", root =>
        {
            root.Tag = "People";
            root.Add<RigidBody>(b => b.IsKinematic = true);
            // A centre at half the height puts the capsule's lower end at the object's origin, so
            // a walker placed at y = 0 stands on the ground.
            root.Add<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
            root.Add<SidewalkWalker>();
        });
        _spawner = _f.Scene.CreateObject("Spawner").Add<TrafficSpawner>(s =>
        {
            s.player = _hero;
            s.lanes = _lanes;
            s.vehicleTemplates.Add(car.Root);
            s.pedestrianTemplates.Add(person.Root);
            s.maxVehicles = 6;
            s.maxHumans = 8;
            // At 0.05 s, the 3 s that tests run hold 60 intervals, ample for 6 vehicles and 8
            // walkers.
            s.spawnInterval = 0.05f;
            // With the hero at the origin the whole loop is within range: its lanes lie 80 to
            // about 113 m away. Distance therefore rules out no lane spot until a test moves the
            // hero or the lanes.
            s.minSpawnDistance = 20f;
            s.maxSpawnDistance = 200f;
        });
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Only "People" is matched as a tag; any other argument selects objects that carry a
    /// TrafficDriver. The Parent check keeps child parts out, so one spawned object counts once.
    /// </summary>
    private List<SceneObject> Live(string tag) =>
        _f.Engine.ActiveObjects().Where(o => o.Parent is null && (tag == "People" ? o.CompareTag("People") : o.Get<TrafficDriver>() is not null)).ToList();

    [Fact]
    public void Fills_up_to_its_limits_out_of_view_and_stops()
    {
        _f.Harness.Seconds(3f);
        Assert.Equal(6, _spawner.currentVehicles);
        Assert.Equal(8, _spawner.currentHumans);
        Assert.Equal(6, Live("Vehicle").Count);
        Assert.Equal(8, Live("People").Count);
        Assert.All(Live("People"), p => Assert.True(Vector3.Distance(p.Position, Vector3.Zero) >= 20f));
        Assert.All(Live("Vehicle"), v => Assert.Equal(VehicleStatus.Traffic, v.Get<VehicleComponent>()!.status));
    }

    [Fact]
    public void Spawns_nothing_in_the_camera_view()
    {
        // Only the lane ahead of the camera (+z) is left: every spot on it is in view or too near.
        _lanes.lanes.RemoveRange(0, 4);
        // The lane lies 60 to 63 m from the hero, inside the allowed spawn distances, so the view
        // test is what has to reject it.
        _lanes.lanes.Add(new Lane { points = [new Vector3(-20, 0, 60), new Vector3(20, 0, 60)] });
        _spawner.maxHumans = 0;
        _f.Harness.Seconds(2f);
        Assert.Equal(0, _spawner.currentVehicles);
    }

    [Fact]
    public void Counts_others_change_are_kept_and_a_count_below_0_reads_as_0_logged_once()
    {
        _f.Harness.Seconds(3f);
        // A respawner's copy came back (counted by its owner): the spawner does not recount.
        _spawner.currentVehicles += 1;
        // The count is now 7 against a limit of 6. The spawner must neither add a car nor correct
        // the number, so 7 counted and 6 live is the expected result.
        _f.Harness.Seconds(1f);
        Assert.Equal(7, _spawner.currentVehicles);
        Assert.Equal(6, Live("Vehicle").Count);

        // Others took off more than there were.
        _spawner.currentHumans = -5;
        _f.Harness.Frame();
        // The bound is not an exact 0 because a walker may be spawned and counted in that same
        // frame.
        Assert.True(_spawner.currentHumans >= 0);
        _spawner.currentHumans = -2;
        _f.Harness.Seconds(2f);
        // The counter, not the number of walkers in the scene, decides how many are added: it
        // climbs back to 8 although this test removed none of the first eight.
        Assert.Equal(8, _spawner.currentHumans);
        Assert.Single(_f.Harness.Log.Warnings, w => w.Message.Contains("currentHumans"));
    }

    [Fact]
    public void A_far_unseen_member_is_removed_and_counted_off_once()
    {
        _spawner.maxHumans = 1;
        _spawner.maxVehicles = 0;
        _f.Harness.Seconds(1f);
        var walker = Assert.Single(Live("People"));
        // Stops a replacement from being spawned, which would hide the drop in the count.
        _spawner.maxHumans = 0;
        // With the camera off the walker cannot be held back for being in view, which leaves
        // distance as the deciding factor.
        _camera.Enabled = false;

        // The two offsets, 149.5 and 151 m, bracket the removal distance. The walker is switched
        // off so that its own steps cannot shift the measured gap.
        _hero.Position = walker.Position + new Vector3(149.5f, 0f, 0f);
        walker.Get<SidewalkWalker>()!.Enabled = false;
        _f.Harness.Seconds(1.5f);
        Assert.False(walker.IsDestroyed);
        Assert.Equal(1, _spawner.currentHumans);

        _hero.Position = walker.Position + new Vector3(151f, 0f, 0f);
        _f.Harness.Seconds(1.5f);
        Assert.True(walker.IsDestroyed);
        Assert.Equal(0, _spawner.currentHumans);
        _f.Harness.Seconds(1.5f);
        Assert.Equal(0, _spawner.currentHumans);
    }

    [Fact]
    public void The_far_remover_stands_down_for_the_game_own_remover()
    {
        var member = _f.Scene.CreateObject("Member");
        // Added before the TrafficMember, so it is already on the object when the member looks for
        // it.
        member.Add<DestroyGameObject>();
        var remover = member.Add<TrafficMember>(m => m.human = true);
        _f.Harness.Frame();
        Assert.False(remover.Enabled);
    }

    [Fact]
    public void Traffic_follows_its_lane_and_stops_for_the_hero_in_its_path()
    {
        _spawner.maxVehicles = 0;
        _spawner.maxHumans = 0;
        var root = _f.Scene.CreateObject("Cab");
        root.Position = new Vector3(-80f, 0.6f, -40f);
        VehicleFactory.BuildCar(root, Color.Yellow, traffic: true);
        var driver = root.Get<TrafficDriver>()!;
        // This cab does not come from the spawner, so the test hands it the lanes and the lane
        // index before the first frame.
        driver.lanes = _lanes;
        driver.lane = 0;
        // Lane 0 runs along x = -80 towards +z, so the hero stands in it 50 m ahead of the cab.
        _hero.Position = new Vector3(-80f, 0f, 10f);
        _f.Harness.Seconds(10f);
        Assert.Equal("player", driver.stoppedFor);
        // Stopping between -5 and 8 leaves a gap of 2 to 15 m to the hero at z = 10.
        Assert.InRange(root.Position.Z, -5f, 8f);
        Assert.InRange(root.Position.X, -82f, -78f);
        Assert.True(root.Get<RigidBody>()!.Speed < 0.5f);

        // Moves the hero 80 m off the lane; the cab has to set off again by itself.
        _hero.Position = new Vector3(0f, 0f, 0f);
        _f.Harness.Seconds(8f);
        Assert.True(root.Position.Z > 40f, $"at {root.Position}");
    }

    [Fact]
    public void Traffic_far_from_the_hero_slides_kinematically_along_its_lane()
    {
        _spawner.maxVehicles = 0;
        _spawner.maxHumans = 0;
        var root = _f.Scene.CreateObject("Far Cab");
        root.Position = new Vector3(80f, 0.6f, 60f);
        VehicleFactory.BuildCar(root, Color.Yellow, traffic: true);
        var driver = root.Get<TrafficDriver>()!;
        driver.lanes = _lanes;
        // Lane 2 runs from z = 80 down to -80, so progress means a falling Z: from 60 to below 40
        // is over 20 m in 3 s.
        driver.lane = 2;
        // Puts the hero about 213 m from the cab, far enough for the kinematic mode asserted
        // below.
        _hero.Position = new Vector3(-80f, 0f, -80f);
        _f.Harness.Seconds(3f);
        Assert.True(driver.IsKinematicMode);
        Assert.True(root.Position.Z < 40f, $"at {root.Position}");
        Assert.InRange(root.Position.X, 79f, 81f);
    }

    [Fact]
    public void Without_lanes_a_driver_logs_once_and_stays_put()
    {
        var root = _f.Scene.CreateObject("Lost Cab");
        root.Position = new Vector3(0f, 0.6f, 20f);
        VehicleFactory.BuildCar(root, Color.Yellow, traffic: true);
        _f.Harness.Seconds(2f);
        Assert.Single(_f.Harness.Log.Warnings, w => w.Message.Contains("TrafficDriver on 'Lost Cab'"));
        // Height is left out, as the car starts above the ground and drops onto its springs.
        Assert.True(new Vector2(root.Position.X, root.Position.Z - 20f).Length() < 0.5f);
    }
}

/// <summary>Stands for the game's own remover in a test: only its name matters to the kit.</summary>
public sealed class DestroyGameObject : Behaviour;

/// <summary>Missing pieces: one clear line each, nothing moves, nothing throws.</summary>
public sealed class TrafficBadInputTests : IDisposable
{
    private readonly TrafficFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_spawner_without_a_player_logs_once_and_spawns_nothing()
    {
        var template = Template.Define("Car", root => VehicleFactory.BuildCar(root, Color.Red, traffic: true));
        var lanes = _f.Scene.CreateObject("Roads").Add<TrafficLanes>();
        // The lane and the template are usable, so the unset player is the one thing missing.
        lanes.lanes.Add(new Lane { points = [new Vector3(0, 0, 50), new Vector3(0, 0, 150)] });
        var spawner = _f.Scene.CreateObject("Spawner").Add<TrafficSpawner>(s => { s.lanes = lanes; s.vehicleTemplates.Add(template.Root); });
        _f.Harness.Seconds(1f);
        Assert.Equal(0, spawner.currentVehicles);
        Assert.Single(_f.Harness.Log.Warnings, w => w.Message.Contains("has no player"));
    }

    [Fact]
    public void A_vehicle_without_wheels_logs_once_and_stays_put()
    {
        var (root, controller, vehicle) = _f.Car(Vector3.Zero, name: "Bare");
        // Emptied before the first frame, so the controller meets the empty list as soon as it
        // runs.
        controller.wheels.Clear();
        vehicle.status = VehicleStatus.Player;
        controller.throttle = 1f;
        _f.Harness.Seconds(2f);
        Assert.Single(_f.Harness.Log.Warnings, w => w.Message.Contains("VehicleController on 'Bare' has no wheels"));
        Assert.True(new Vector2(root.Position.X, root.Position.Z).Length() < 0.3f);
        Assert.Equal(0f, vehicle.speed, 1);
    }

    [Fact]
    public void A_walker_without_sidewalks_logs_once_and_stands_still()
    {
        var walker = _f.Scene.CreateObject("Lost Walker");
        walker.Position = new Vector3(3f, 0f, 3f);
        walker.Add<SidewalkWalker>();
        _f.Harness.Seconds(1f);
        // Exact equality is intended: a walker with no path must not move at all, not even by a
        // rounding step.
        Assert.Equal(new Vector3(3f, 0f, 3f), walker.Position);
        Assert.Single(_f.Harness.Log.Warnings, w => w.Message.Contains("SidewalkWalker on 'Lost Walker'"));
    }
}

/// <summary>Switching the traffic driver off lets go of the pedals: the car rolls to a stop.</summary>
public sealed class TrafficDriverSwitchTests : IDisposable
{
    private readonly TrafficFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_switched_off_driver_leaves_the_car_standing()
    {
        var lanes = _f.Scene.CreateObject("Roads").Add<TrafficLanes>();
        // At 400 m the lane is long enough that the cab does not reach its end during the run and
        // brake for that reason.
        lanes.lanes.Add(new Lane { points = [new Vector3(0, 0, 0), new Vector3(0, 0, 400)], speedLimit = 40f });
        var root = _f.Scene.CreateObject("Cab");
        root.Position = new Vector3(0f, 0.6f, 5f);
        VehicleFactory.BuildCar(root, Color.Yellow, traffic: true);
        var driver = root.Get<TrafficDriver>()!;
        driver.lanes = lanes;
        _f.Harness.Seconds(4f);
        // Proves the car was moving, otherwise the standstill asserted later would show nothing.
        Assert.True(root.Get<RigidBody>()!.Speed > 5f);
        driver.Enabled = false;
        _f.Harness.Seconds(4f);
        Assert.True(root.Get<RigidBody>()!.Speed < 0.3f);
        Assert.Equal(0f, root.Get<VehicleController>()!.throttle);
    }
}
