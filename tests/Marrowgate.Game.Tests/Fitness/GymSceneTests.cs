/*
 * Builds the gym scene in a Harness and checks its stations by what they do to the hero, the
 * on-screen buttons and the saved gem count. Each test gets its own gym from the shared helper,
 * finds behaviours by type, then either moves the hero or calls a station method directly. The
 * engine has to be stepped after each such move or call, because the assertions read what the
 * following frames produce.
 */
using System.Numerics;
using Marrowgate.Game.Fitness;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.Gym;
using Marrowgate.Packages.Character;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Game.Tests.Fitness;

public sealed class GymSceneTests
{
    /// <summary>
    /// The caller owns the returned harness and must dispose it. The shell of the scene is built
    /// before its content, and three frames run before a test looks at it.
    /// </summary>
    private static Harness Gym()
    {
        var h = new Harness();
        h.Load(SideScenes.Gym, s => { SideScenes.BuildGym(s); GymContent.Build(s); });
        h.Frames(3);
        return h;
    }

    [Fact]
    public void The_gym_builds_cleanly_and_every_station_knows_the_hero()
    {
        using var h = Gym();
        Assert.Empty(h.Log.Errors);
        var hero = h.Engine.Find("Player")!;
        foreach (var spot in h.Engine.FindAll<FitnessSpot>()) Assert.Same(hero, spot.player);
        foreach (var station in h.Engine.FindAll<GymStation>()) Assert.NotNull(station.anim);
        Assert.NotNull(h.Engine.FindFirst<fit3>()!.anim);
        // The loop over the spots would pass on an empty list, so the exact count is pinned here.
        Assert.Equal(3, h.Engine.FindAll<FitnessSpot>().Count);
        Assert.NotNull(Save.save);
    }

    [Fact]
    public void Running_on_the_treadmill_puts_the_hero_on_its_deck_and_plays_the_run()
    {
        using var h = Gym();
        var hero = h.Engine.Find("Player")!;
        h.Engine.FindFirst<FitnessRun>()!.run();
        h.Seconds(1f);
        Assert.True(Vector3.Distance(new Vector3(2.427f, 0.2616f, 35f), hero.Position) < 0.15f, hero.Position.ToString());
        // The animator sits on the named child model, not on the Player object itself.
        Assert.True(hero.FindChild("Durid Low (1)")!.Get<Animator>()!.IsInState("Treadmill Run"));
    }

    [Fact]
    public void Walking_up_to_each_station_offers_its_start_button()
    {
        using var h = Gym();
        var hero = h.Engine.Find("Player")!;
        // The check is passed as a function because it must be read after the four frames, once
        // the station has had time to notice the hero beside it.
        void At(Behaviour station, Func<bool> shown)
        {
            hero.Position = station.SceneObject.Position + new Vector3(0f, 0.3f, 0.5f);
            h.Frames(4);
            Assert.True(shown(), station.GetType().Name);
        }
        foreach (var spot in h.Engine.FindAll<FitnessSpot>()) At(spot, () => spot.button1!.SceneObject.ActiveSelf);
        var mat = h.Engine.FindFirst<FitnessSalto>()!;
        At(mat, () => mat.button1!.SceneObject.ActiveSelf);
        foreach (var station in h.Engine.FindAll<GymStation>()) At(station, () => station.start_button!.SceneObject.ActiveSelf);
        var corner = h.Engine.FindFirst<fit3>()!;
        At(corner, () => h.Engine.Find("Gym Stations HUD/Corner Controls") is not null);
    }

    [Theory]
    [InlineData(typeof(fit1))]
    [InlineData(typeof(fit2))]
    public void With_the_on_screen_controls_the_bench_and_the_rack_hide_the_jump_control_while_he_stands_there(Type kind)
    {
        using var h = Gym();
        Marrowgate.Game.Player.GameControl.manager!.controlMode = Marrowgate.Game.Player.ControlMode.touch;
        var hero = h.Engine.Find("Player")!;
        var jump = h.Engine.Scenes.ActiveScene!.AllObjects().Single(o => o.Name == "Jump Button");
        var station = h.Engine.FindAll<GymStation>().Single(s => s.GetType() == kind);
        h.Frames(2);
        Assert.True(jump.ActiveInHierarchy, "the jump control shows in touch mode");
        // The station must point at the very control watched here, or the hide and show checks
        // below would prove nothing about it.
        Assert.Same(jump, station.jump_button!.SceneObject);

        hero.Position = station.SceneObject.Position + new Vector3(0f, 0.3f, 0.5f);
        h.Frames(4);
        Assert.True(station.start_button!.SceneObject.ActiveSelf);
        Assert.False(jump.ActiveInHierarchy);
        hero.Position = station.SceneObject.Position + new Vector3(0f, 0.3f, 8f);
        h.Frames(4);
        Assert.True(jump.ActiveInHierarchy);
    }

    [Fact]
    public void Ten_seconds_at_the_bench_give_a_gem_and_the_hero_is_held_still()
    {
        using var h = Gym();
        var bench = h.Engine.FindFirst<fit1>()!;
        var input = h.Engine.Find("Player")!.Get<CharacterUserInput>();
        int before = Save.save!.gem;
        bench.Start_fit();
        if (input is not null) Assert.False(input.Enabled);
        // The 0.2 s margin carries the run past ten seconds without nearing a second reward.
        h.Seconds(10.2f);
        Assert.Equal(before + 1, Save.save.gem);
        bench.Stop_fit();
        // Another 10.5 s would be long enough for a second gem, so an unchanged total shows that
        // stopping ends the count.
        h.Seconds(10.5f);
        Assert.Equal(before + 1, Save.save.gem);
    }
}
