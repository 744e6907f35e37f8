using System.Diagnostics;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Game.Tests.Scenes;
using Marrowgate.Packages.Traffic;
using Xunit.Abstractions;

namespace Marrowgate.Game.Tests.Traffic;

/// <summary>The real city's traffic over minutes of game time, seeded, one physics step per frame.</summary>
public sealed class CityTrafficTests(ITestOutputHelper output) : CityOnKeys
{
    private const float Step = 0.02f;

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
            + $"hero touches {watch.HeroTouches}; removed stuck {TrafficDriver.removedStuck}, righted {TrafficDriver.righted}, removed tipped {TrafficDriver.removedTipped}");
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
    }
}
