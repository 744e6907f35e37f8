/*
 * Drives traffic cars over a four-lane crossing and checks how they give way, keep their distance
 * and get cleared up. The constructor builds the hero, camera, lanes and spawner that the tests
 * share; Car then sets a driver down on a lane and counts it with the spawner. Tests move the hero
 * to choose between wheel-driven and sliding cars, and turn the camera to choose whether a car is
 * seen. The plan must exist before a car is placed, since a car takes its position from a lane.
 */
using System.Numerics;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Packages.Tests.Traffic;

/// <summary>The traffic driver's rules on a small plan: gaps, a junction taken in turn, stuck and tipped cars.</summary>
public sealed class TrafficDriverTests : IDisposable
{
    private readonly TrafficFixture _f = new();
    private readonly SceneObject _hero;
    private readonly TrafficLanes _lanes;
    private readonly TrafficSpawner _spawner;
    private readonly Camera _camera;

    public TrafficDriverTests()
    {
        // One physics step per frame.
        _f.Harness.FrameTime = _f.Engine.Clock.FixedDelta;
        _hero = _f.Hero(new Vector3(-60f, 0f, -60f));
        var eye = _f.Scene.CreateObject("Camera");
        eye.Position = new Vector3(-60f, 2f, -70f);
        // The cars watched by these tests are about 150 m from the camera at most when it matters,
        // so 400 m keeps them inside the far plane.
        _camera = eye.Add<Camera>(c => c.FarClip = 400f);
        _lanes = _f.Scene.CreateObject("Roads").Add<TrafficLanes>();
        // A cross: lane 0 runs north up to a junction at the origin, lane 1 east into it; both go on to lane 2 (north out) or 3 (east out).
        _lanes.lanes.Add(new Lane { points = [new(0, 0, -120), new(0, 0, -8)], next = [2, 3], speedLimit = 40f });
        // Lanes 0 and 1 are both 112 m long and end 8 m short of the origin, so equal distances
        // along them mean equal distances to the junction.
        _lanes.lanes.Add(new Lane { points = [new(-120, 0, 0), new(-8, 0, 0)], next = [2, 3], speedLimit = 40f });
        _lanes.lanes.Add(new Lane { points = [new(0, 0, 8), new(0, 0, 300)], speedLimit = 40f });
        _lanes.lanes.Add(new Lane { points = [new(8, 0, 0), new(300, 0, 0)], speedLimit = 40f });
        _spawner = _f.Scene.CreateObject("Spawner").Add<TrafficSpawner>(s => { s.player = _hero; s.lanes = _lanes; });
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Sets a car down the given distance along a lane, facing along it. Lane and segment are
    /// written to the driver by hand and must match the position, because no spawner placed the
    /// car.
    /// </summary>
    private TrafficDriver Car(int lane, float along, string name, bool member = true)
    {
        var path = _lanes.lanes[lane];
        var at = path.PointAt(along, out int segment, out var dir);
        var root = _f.Scene.CreateObject(name);
        root.Position = at + new Vector3(0f, 0.6f, 0f);
        root.Rotation = Placement.LookRotation(dir);
        VehicleFactory.BuildCar(root, Color.Yellow, traffic: true);
        var driver = root.Get<TrafficDriver>()!;
        driver.lanes = _lanes;
        driver.lane = lane;
        driver.segment = segment;
        // The spawner did not create this car, so its count is raised here. Without that, a
        // removal would not bring the count back to 0.
        if (member) { root.Add<TrafficMember>(m => { m.vehicle = true; m.clearDistance = 1000f; }); _spawner.currentVehicles++; }
        return driver;
    }

    private static bool InJunction(TrafficDriver d) => d.inJunction || (d.lane >= 2 && d.along < d.frontOffset + 0.5f);

    [Fact]
    public void Two_cars_meeting_at_the_junction_cross_it_one_at_a_time_and_never_touch()
    {
        // Both cars have 112 - 70 = 42 m left to the junction and the same speed limit, so they
        // arrive together and have to contend for it.
        var north = Car(0, 70f, "North");
        var east = Car(1, 70f, "East");
        // Both routes end in lane 3, so the cars share the exit as well as the crossing.
        north.nextLane = 3; // turning right across the other's way
        east.nextLane = 3;
        bool both = false, waited = false;
        for (int i = 0; i < 50 * 25; i++)
        {
            _f.Harness.Frame();
            both |= north.inJunction && east.inJunction;
            // Remembers whether either car stopped for the junction. Without it the test could
            // pass merely because the cars arrived at different times.
            waited |= north.stoppedFor == "junction" || east.stoppedFor == "junction";
            Assert.Equal(0, TrafficCensus.OverlappingPairs([north, east], 0f));
        }
        Assert.False(both, "both were in the junction at once");
        Assert.True(waited, "neither had to wait");
        Assert.Equal(3, north.lane);
        Assert.Equal(3, east.lane);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_follower_brakes_for_a_car_stopping_ahead_and_keeps_a_gap(bool near)
    {
        // Near the hero the cars drive on their wheels; far off they slide along the lane.
        if (near) _hero.Position = new Vector3(-14f, 0f, 60f);
        // The leader starts at z = 68 and the follower at z = 28, 40 m behind on the same lane.
        // The next four seconds bring both up to speed before the leader stops.
        var leader = Car(2, 60f, "Leader");
        var follower = Car(2, 20f, "Follower");
        _f.Harness.Seconds(4f);
        // The leader stops dead: a hand brake from cruising.
        leader.Enabled = false;
        float closest = float.MaxValue;
        for (int i = 0; i < 50 * 10; i++)
        {
            _f.Harness.Frame();
            // Distance between the two centres less 4.4 m. The later check for more than 1 m
            // therefore means the centres never came within 5.4 m.
            float gap = Vector3.Distance(leader.SceneObject.Position, follower.SceneObject.Position) - 4.4f;
            closest = MathF.Min(closest, gap);
        }
        Assert.True(closest > 1f, $"came within {closest:0.00} m");
        Assert.Equal(!near, follower.IsKinematicMode);
        // The follower must also be at rest, or the gap might merely not have closed yet.
        Assert.True(MathF.Abs(follower.Speed) < 0.5f);
    }

    [Fact]
    public void A_car_held_up_out_of_sight_for_20_seconds_is_removed_and_counted_off_once()
    {
        // A wall across a lane with no room to pass: it stops and waits.
        var wall = _f.Scene.CreateObject("Wall");
        wall.Position = new Vector3(0f, 1f, 60f);
        // The wall spans x from -3 to 3 across a lane centred on x = 0, with its near face at z =
        // 59.75. The car starts at z = 28, about 32 m short of it.
        wall.Add<BoxCollider>(c => c.Size = new Vector3(6f, 2f, 0.5f));
        _hero.Position = new Vector3(-14f, 0f, 40f);
        var car = Car(2, 20f, "Stuck");
        // Out of view: the camera looks the other way.
        _camera.SceneObject.Rotation = Placement.LookRotation(new Vector3(0f, 0f, -1f));
        // Fifteen seconds, driving time included, is less than the 20 s limit, so the car must
        // still be there. The further 12 s make 27 s in all, which leaves about 7 s for the drive
        // up to the wall.
        _f.Harness.Seconds(15f);
        Assert.False(car.IsDestroyed);
        Assert.Equal("obstacle", car.stoppedFor);
        _f.Harness.Seconds(12f);
        Assert.True(car.SceneObject.IsDestroyed);
        // The count started at 1 for this car, so counting it off twice would give -1.
        Assert.Equal(0, _spawner.currentVehicles);
        Assert.DoesNotContain(car, _lanes.drivers);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_on_its_side_is_righted_in_view_and_removed_out_of_it(bool seen)
    {
        _hero.Position = new Vector3(-14f, 0f, 60f);
        var car = Car(2, 60f, "Rolled");
        _f.Harness.Seconds(1f);
        // A quarter turn about the forward axis lays the car's up vector level, so its dot product
        // with world up is about 0.
        car.SceneObject.Rotation = Placement.FromEuler(0f, 0f, 90f);
        // The car lies ahead of the camera towards positive z, so facing negative z puts it behind
        // the view.
        _camera.SceneObject.Rotation = Placement.LookRotation(seen ? car.SceneObject.Position - _camera.SceneObject.Position : new Vector3(0f, 0f, -1f));
        _f.Harness.Seconds(2f);
        if (seen)
        {
            Assert.False(car.SceneObject.IsDestroyed);
            // 0.9 allows a lean of about 26 degrees while the car settles back on its wheels.
            Assert.True(Vector3.Dot(car.SceneObject.Up, Vector3.UnitY) > 0.9f, $"up {car.SceneObject.Up}");
        }
        else
        {
            Assert.True(car.SceneObject.IsDestroyed);
            Assert.Equal(0, _spawner.currentVehicles);
        }
    }
}
