using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.Gym;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;

namespace Marrowgate.Game.Tests.Scenes;

/// <summary>The furniture of the home and the gym leaves the hero's ways through them open.</summary>
public sealed class FurnishedScenesTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly ScriptedInput _keys = new();

    public FurnishedScenesTests()
    {
        SaveSystem.instance = null;
        _h.Engine.Input.Source = _keys;
        GameScenes.RegisterAll(_h.Engine);
    }

    public void Dispose()
    {
        _h.Dispose();
        SaveSystem.instance = null;
    }

    [Fact]
    public void Walking_straight_ahead_from_where_he_starts_at_home_takes_him_out_of_the_front_door()
    {
        _h.Engine.Scenes.LoadNow(HomeScene.Name);
        _h.Seconds(HomeScene.FlightSeconds + 0.3f);
        _keys.Hold(Key.W);
        for (int i = 0; i < 40 && _h.Engine.Scenes.ActiveScene!.Name == HomeScene.Name; i++) _h.Seconds(0.25f);
        // Through the door: the city's loading scene, or the city it has gone on to.
        Assert.Contains(_h.Engine.Scenes.ActiveScene!.Name, new[] { "ToCity", "City" });
        Assert.Empty(_h.Log.Errors);
    }

    [Fact]
    public void From_the_studio_he_walks_through_the_partition_into_the_weights_hall()
    {
        _h.Engine.Scenes.LoadNow(SideScenes.Gym);
        _h.Seconds(0.5f);
        var hero = _h.Engine.Find("Player")!;
        // He starts facing the mirrors, his camera behind him: backwards is into the hall.
        _keys.Hold(Key.S);
        _h.Seconds(6f);
        Assert.True(hero.Position.Z > GymHall.Partition + 3f, $"stopped at {hero.Position}");
        Assert.InRange(hero.Position.Y, -0.2f, 0.5f);
    }
}
