/*
 * Drives the city's traffic in fixed physics steps and checks how the cars behave, first on their
 * own and then around a hero standing in a lane. Each loop advances the inherited harness by one
 * step and then samples the watch with the same step, so the watch's durations are in game
 * seconds, not wall time. The first test reads only the watch's totals after the run. The second
 * also places its own cars up the lane and follows each one's position, because the totals don't
 * tell whether a car got past the hero.
 */
using System.Diagnostics;
using System.Numerics;
using Marrowgate.Desktop.DevConsole;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Game.Tests.Scenes;
using Marrowgate.Packages.Traffic;
using Xunit.Abstractions;

namespace Marrowgate.Game.Tests.Traffic;

/// <summary>The real city's traffic over minutes of game time, seeded, one physics step per frame.</summary>
public sealed class CityTrafficTests(ITestOutputHelper output) : CityOnKeys
{
    private const float Step = 0.02f;

    /// <summary>
    /// Builds the watch before the first step, so it sees the whole run. At 0.02 s a step, 300 s
    /// makes 15,000 frames. The stopwatch measures real time for the printed summary only and no
    /// assertion depends on it.
    /// </summary>
    private CityTrafficWatch Run(float seconds)
    {
        var lanes = _h.Engine.FindFirst<TrafficLanes>()!;
        var watch = new CityTrafficWatch(lanes, Hero);
        var clock = Stopwatch.StartNew();
        int steps = (int)(seconds / Step);
        for (int i = 0; i < steps; i++)
        {
            _h.Frame(Step);
            watch.Sample(Step);
        }
        output.WriteLine($"{seconds} s in {clock.Elapsed.TotalSeconds:0.0} s: overlaps {watch.OverlapSteps}, pavement {watch.OnPavement.Count}, tipped {watch.LongestTipped:0.0} s, "
            + $"still in view {watch.LongestStillInView:0.0} s ({watch.LongestStillInViewName}), open speed {watch.MedianOpenSpeed:0} km/h, moving {watch.JamFreeShare:0.00}, "
            + $"hero touches {watch.HeroTouches}; removed stuck {TrafficDriver.counts.removedStuck}, righted {TrafficDriver.counts.righted}, removed tipped {TrafficDriver.counts.removedTipped}");
        foreach (var p in watch.OnPavement) output.WriteLine(p);
        return watch;
    }

    [Fact]
    public void Five_minutes_of_traffic_flow_apart_on_the_road_and_upright()
    {
        var watch = Run(300f);
        Assert.Equal(0, watch.OverlapSteps);
        Assert.Empty(watch.OnPavement);
        Assert.True(watch.LongestTipped <= 2f, $"a car lay tipped {watch.LongestTipped:0.0} s");
        Assert.True(watch.LongestStillInView <= 20f, $"{watch.LongestStillInViewName} stood {watch.LongestStillInView:0.0} s in view");
        Assert.True(watch.MedianOpenSpeed > 20f, $"median speed on open road {watch.MedianOpenSpeed:0.0} km/h");
        Assert.True(watch.JamFreeShare >= 0.8f, $"only {watch.JamFreeShare:0.00} of the cars on the move");
    }

    [Fact]
    public void Traffic_stops_for_the_hero_standing_in_a_lane_waits_and_passes_round_without_touching_him()
    {
        var console = new ConsoleCommands(_h.Engine, output.WriteLine);
        _h.Seconds(20f);
        // In the eastbound lane of his own street, between two junctions.
        var spot = new Vector3(400f, CityMap.RoadTop, 160f - CityMap.LaneOffset);
        // The invariant format keeps a point as the decimal mark; under a culture that writes a
        // comma the console would get different text.
        Assert.True(console.Execute(FormattableString.Invariant($"tp Player {spot.X} {spot.Y} {spot.Z}")).Ok);
        var lanes = _h.Engine.FindFirst<TrafficLanes>()!;
        // Traffic on its way down his lane, as the spawner sends it.
        int lane = lanes.lanes.FindIndex(l => l.points[0].Z == spot.Z && l.points[0].X < spot.X && l.points[^1].X > spot.X);
        foreach (float back in new[] { 40f, 75f, 110f }) SendCar(lanes, lane, spot.X - back - lanes.lanes[lane].points[0].X);
        var passed = new HashSet<TrafficDriver>();
        var before = new Dictionary<TrafficDriver, float>();
        var watch = new CityTrafficWatch(lanes, Hero);
        bool stopped = false;
        for (int i = 0; i < (int)(60f / Step); i++)
        {
            _h.Frame(Step);
            watch.Sample(Step);
            foreach (var car in TrafficCensus.Cars(lanes))
            {
                float x = car.SceneObject.Position.X;
                // Keeps the X where each car was first seen. With the hero at 400, a car counts as
                // passed only if it was first seen below 397, is now beyond 403 and is within 6 m
                // of the lane sideways, so cars that started ahead of him don't count.
                if (!before.TryGetValue(car, out float first)) before[car] = first = x;
                if (first < spot.X - 3f && x > spot.X + 3f && MathF.Abs(car.SceneObject.Position.Z - spot.Z) < 6f) passed.Add(car);
                stopped |= car.stoppedFor == "player";
            }
        }
        output.WriteLine($"hero at {Hero.Position}; {passed.Count} cars passed, overlaps {watch.OverlapSteps}, touches {watch.HeroTouches}");
        Assert.Equal(0, watch.HeroTouches);
        Assert.True(stopped, "no car stopped for him");
        Assert.NotEmpty(passed);
        // Height is left out, so settling onto the road doesn't count as being pushed.
        Assert.True(Vector2.Distance(new Vector2(Hero.Position.X, Hero.Position.Z), new Vector2(spot.X, spot.Z)) < 0.5f, $"pushed to {Hero.Position}");
        Assert.Equal(0, watch.OverlapSteps);
    }

    /// <summary>
    /// Puts a car on a lane at a distance from its start. The driver gets the segment that PointAt
    /// returned, so its route state agrees with where the car stands, and the spawner's count is
    /// raised by hand because the car is spawned through the engine directly.
    /// </summary>
    private void SendCar(TrafficLanes lanes, int lane, float along)
    {
        var spawner = TrafficSpawner.instance!;
        var at = lanes.lanes[lane].PointAt(along, out int segment, out var direction);
        var car = _h.Engine.Spawn(spawner.vehicleTemplates[0], at + new Vector3(0f, 0.6f, 0f), Platform.Core.Placement.LookRotation(direction));
        car.Get<VehicleComponent>()!.status = VehicleStatus.Traffic;
        var driver = car.Get<TrafficDriver>()!;
        driver.lanes = lanes;
        driver.lane = lane;
        driver.segment = segment;
        spawner.currentVehicles++;
    }
}
