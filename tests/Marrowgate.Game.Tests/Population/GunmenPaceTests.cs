using Marrowgate.Desktop.DevConsole;
using Marrowgate.Game.Player;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Game.Tests.Scenes;
using Xunit.Abstractions;

namespace Marrowgate.Game.Tests.Population;

/// <summary>How long one group of gunmen takes to kill a hero who just stands there, at the range they shoot from.</summary>
public sealed class GunmenPaceTests(ITestOutputHelper output) : CityOnKeys
{
    [Theory]
    [InlineData(30f)]
    [InlineData(50f)]
    [InlineData(65f)]
    public void One_group_takes_a_full_health_hero_ten_to_fifteen_seconds(float range)
    {
        // South of the first group, on the sidewalk of its street, far from every other group.
        var console = new ConsoleCommands(_h.Engine, output.WriteLine);
        Assert.True(console.Execute(FormattableString.Invariant($"tp Player 208 {CityMap.WalkTop} {320f - range}")).Ok);
        var health = HealthCounter.instance!;
        Assert.Equal(100f, health.PlayerHelth);
        double start = _h.Engine.Clock.Now;
        while (health.PlayerHelth > 0f && _h.Engine.Clock.Now - start < 40.0) _h.Frame();
        double took = _h.Engine.Clock.Now - start;
        output.WriteLine($"at {range} m: dead after {took:0.0} s; shots {string.Join(", ", _h.Engine.FindAll<Marrowgate.Game.Population.ChaseNDShootPlayer>().Where(e => e.shotsFired > 0).Select(e => $"{e.shotsFired} from {e.distance:0} m"))}");
        Assert.InRange(took, 10.0, 15.0);
    }
}
