/*
 * Checks the City scene as the game registers it, not a scene made by hand. Both classes load it
 * with seed 3 and step two frames in their constructors, and xUnit creates a new instance for each
 * test, so every test gets its own engine. The first class checks what the city holds and that a
 * punch lands; the second follows a man from standing to fallen ragdoll.
 */
using Marrowgate.Game.Combat;
using Marrowgate.Game.Player;
using Marrowgate.Game.Population;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Packages.Seams;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Hosting;
using System.Numerics;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Tests.Population;

public sealed class CityPopulationSceneTests : IDisposable
{
    /// <summary>
    /// The fixed seed keeps seeded choices the same from run to run, which the exact counts and
    /// distances below lean on.
    /// </summary>
    private readonly Harness _h = new(seed: 3);

    public CityPopulationSceneTests()
    {
        GameScenes.RegisterAll(_h.Engine);
        _h.Engine.Scenes.LoadNow("City");
        _h.Frames(2);
    }

    public void Dispose()
    {
        _h.Dispose();
    }

    [Fact]
    public void The_city_holds_its_fighters_cash_water_posts_and_booth_and_the_hero_is_armed()
    {
        var e = _h.Engine;
        var enemies = e.FindAll<ChaseNDShootPlayer>();
        Assert.Equal(12, enemies.Count);
        Assert.All(enemies, x =>
        {
            Assert.Equal("SpecialEnemy", x.SceneObject.Tag);
            Assert.NotNull(x.SceneObject.Get<MyHealthManager>());
            Assert.True(x.delay is >= 0.07f and <= 0.08f); // bursts: a group fells a hero in 10 to 15 s (GunmenPaceTests)
            Assert.Equal("City", x.SceneObject.Scene!.Name); // the city itself, not a streamed district
        });
        Assert.Contains(enemies, x => x.canwalk);
        Assert.Contains(enemies, x => x.DropCash);
        Assert.Equal(3, e.FindAll<money>().Count);
        Assert.Equal(3, e.FindAll<Destry2>().Count);
        Assert.NotNull(e.FindFirst<SwimmingAnimator>());
        Assert.NotNull(e.FindFirst<PlayerModificationPoint>());
        Assert.NotNull(PlayerDeath.instance);
        Assert.All(TrafficSpawner.instance!.pedestrianTemplates, t => Assert.NotNull(t.Get<AICharacterControl>()));
        Assert.All(TrafficSpawner.instance.vehicleTemplates, t => Assert.True(t.Get<DestroyGameObject>() is { vehicle: true }));
        var hero = e.Find("Player")!;
        Assert.Same(hero.Get<HealthCounter>(), HealthCounter.instance);
        Assert.NotNull(hero.Get<CollidngPeople>());
        var gun = e.FindFirst<Shooting>()!;
        Assert.False(gun.lineOfSightMask.Contains(hero.Layer)); // his own shots pass through him
        // The object that carries Shooting is separate from Gun2, the gun that GameControl shows
        // while he fires.
        Assert.NotSame(GameControl.manager!.Gun2, gun.SceneObject);
        Assert.NotNull(gun.CrossHair);
        // Both halves are needed: fists ignore layer 0 but must still collide with people, or no
        // punch could land.
        Assert.False(e.Physics.GetLayerCollision(CityPopulation.FistLayer, 0));
        Assert.True(e.Physics.GetLayerCollision(CityPopulation.FistLayer, CityPopulation.PeopleLayer));
        Assert.Empty(_h.Log.Errors);
    }

    [Fact]
    public void The_hero_punches_a_man_in_the_city_with_the_punch_button()
    {
        var e = _h.Engine;
        var hero = e.Find("Player")!;
        var man = e.Find("Man")!.Get<AICharacterControl>()!;
        // Puts the man 0.9 units in front of the hero, close enough for a fist, whichever way the
        // hero faces. The frame that follows lets the move take effect before the punch.
        man.SceneObject.Position = hero.Position + hero.Forward * 0.9f;
        _h.Frame();
        GameControl.manager!.onClickPunch();
        _h.Seconds(1f);
        GameControl.manager.Onleave();
        Assert.True(man.AiPeopleHealth < 100f);
        // A landed punch does two things: it takes health and sets findTarget on the man who was
        // hit.
        Assert.True(man.findTarget);
    }
}

public sealed class CityRagdollTests : IDisposable
{
    private readonly Harness _h = new(seed: 3);

    public CityRagdollTests()
    {
        GameScenes.RegisterAll(_h.Engine);
        _h.Engine.Scenes.LoadNow("City");
        _h.Frames(2);
    }

    public void Dispose()
    {
        _h.Dispose();
    }

    [Fact]
    public void A_man_who_falls_drops_as_a_jointed_ragdoll_whose_bones_were_off_while_he_lived()
    {
        var man = _h.Engine.Find("Man")!;
        var hips = man.FindChild("Ragdoll/Hips")!;
        var head = man.FindChild("Ragdoll/Head")!;
        // The bones must be off while he lives; these two checks also make the later ones show a
        // change.
        Assert.False(hips.Get<RigidBody>()!.Enabled);
        Assert.False(head.Get<BallJoint>()!.Enabled);
        var person = man.Get<AICharacterControl>()!;
        // Ten calls to Health are enough to bring him down. The time after them lets the bones
        // fall and settle against their joints.
        for (int i = 0; i < 10; i++) person.Health();
        _h.Seconds(1.5f);
        Assert.False(hips.Get<RigidBody>()!.IsKinematic);
        Assert.True(head.Get<BallJoint>()!.IsConnected);
        var chest = man.FindChild("Ragdoll/Chest")!;
        // The joint has to hold as well as report that it is connected: a loose head would come to
        // rest away from the chest.
        Assert.True(Vector3.Distance(head.Position, chest.Position) < 0.6f, $"{head.Position} {chest.Position}");
        Assert.True(hips.Position.Y < man.Position.Y + 0.9f); // fallen
    }
}
