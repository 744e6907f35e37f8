/*
 * Checks how pedestrians take hits, shoot back, flee, get run over, bump into the hero and walk
 * the navigation mesh. A test builds a CityRig, places people with AddPedestrian and runs a Frame
 * so they start; it then sets findTarget or calls Health or AiPlayerShooting, and steps time.
 * Death shows as the AICharacterControl component leaving its object, so tests keep the root
 * object and the component reference from before. Where walking matters, the ground and its
 * NavSurface are built first, then baked, and only then is a NavAgent added.
 */
using System.Numerics;
using Marrowgate.Game.Population;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Navigation;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Tests.Population;

public sealed class PedestrianTests
{
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void The_tenth_hit_kills_and_the_body_falls_drops_cash_and_goes(int hits, bool dead)
    {
        using var city = new CityRig();
        var man = city.AddPedestrian(new Vector3(0, 0, 40));
        var root = man.SceneObject;
        city.H.Frame();
        for (int i = 0; i < hits; i++) { man.findTarget = true; man.Health(); }
        city.H.Frame();
        // The controller is removed from a dead man but his object stays for a while, so a missing
        // component marks death and IsDestroyed marks the end of the body.
        Assert.Equal(dead, root.Get<AICharacterControl>() is null);
        if (!dead) return;
        // The roles of the bodies swap at death: the root stops being simulated and solid, and the
        // ragdoll's bones take over.
        Assert.True(root.Get<RigidBody>()!.IsKinematic);
        Assert.True(root.Get<CapsuleCollider>()!.IsTrigger);
        var hips = root.FindChild("Ragdoll/Hips")!;
        Assert.False(hips.Get<RigidBody>()!.IsKinematic);
        Assert.True(hips.Get<BoxCollider>()!.Enabled);
        Assert.False(root.FindChild("Gun")!.ActiveSelf);
        Assert.Equal(1, city.Started(CityRig.Death1));
        var cash = man.newmoney!;
        // The cash appears one unit above the root, clear of the ground.
        Assert.Equal(root.Position + Vector3.UnitY, cash.Position);
        city.H.Seconds(9.8f);
        Assert.False(root.IsDestroyed);
        // The body is present at 9.8 seconds and gone at 10.2. The cash, checked further on, is
        // present at 14.8 and gone at 15.2.
        city.H.Seconds(0.4f);
        Assert.True(root.IsDestroyed);
        city.H.Seconds(4.6f);
        Assert.False(cash.IsDestroyed);
        city.H.Seconds(0.4f);
        Assert.True(cash.IsDestroyed);
    }

    [Fact]
    public void A_hit_on_a_body_already_dead_only_spills_blood()
    {
        using var city = new CityRig();
        var man = city.AddPedestrian(new Vector3(0, 0, 40));
        city.H.Frame();
        for (int i = 0; i < 10; i++) man.Health();
        city.H.Frame();
        Assert.Null(man.SceneObject.Get<AICharacterControl>());
        // The component is off the object by now, but the reference held here can still be called.
        man.Health();
        city.H.Frame();
        // Each hit takes 10 from 100, so ten reach 0 and the eleventh gives -10. Damage still
        // counts after death, while the death sound stays at one start.
        Assert.Equal(-10f, man.AiPeopleHealth);
        Assert.Equal(1, city.Started(CityRig.Death1));
    }

    /// <summary>
    /// The limit of 30 is inclusive. At 31 the man does not fire, and findTarget falls back to
    /// false.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(31f, false)]
    public void A_hurt_man_fires_within_thirty_and_goes_back_to_wandering_beyond(float distance, bool fires)
    {
        using var city = new CityRig();
        var man = city.AddPedestrian(new Vector3(0, 0, distance), facing: 180f);
        city.H.Frame();
        man.findTarget = true;
        city.H.Frame();
        // One shot takes 2.5 from 100; the bar below shows the same as a fraction, 0.975.
        Assert.Equal(fires ? 97.5f : 100f, city.Health.PlayerHelth, 3);
        Assert.Equal(fires, man.findTarget);
        Assert.Equal(fires, man.Gun!.ActiveSelf);
        Assert.Equal(fires, man.Firing && city.Started(CityRig.Shot) == 1);
        if (fires) Assert.Equal(0.975f, city.HealthBar.FillAmount, 3);
    }

    [Fact]
    public void Forty_hits_kill_the_hero_and_the_next_only_lowers_his_health()
    {
        using var city = new CityRig();
        var man = city.AddPedestrian(new Vector3(0, 0, 10), facing: 180f);
        man.delay = 0.1f;
        city.H.Frame();
        man.findTarget = true;
        // Called directly, so the number of shots is exact and does not depend on his rate of
        // fire: 39 × 2.5 is 97.5, leaving 2.5.
        for (int i = 0; i < 39; i++) man.AiPlayerShooting();
        Assert.Equal(2.5f, city.Health.PlayerHelth, 3);
        Assert.False(city.Wasted.ActiveSelf);
        man.AiPlayerShooting();
        // Exactly zero already counts as dead, unlike a rule that waits for a negative value.
        Assert.Equal(0f, city.Health.PlayerHelth, 3);
        Assert.True(city.Wasted.ActiveSelf);
        Assert.False(man.findTarget);
        Assert.False(man.Firing);
        Assert.True(city.HeroAnim.GetBool("PlayerHealth"));
    }

    [Fact]
    public void Two_shooters_killing_the_hero_run_one_death_one_clip_and_one_reload()
    {
        using var city = new CityRig();
        // Just one shot's worth of health, so the first hit kills and the second arrives on a hero
        // already dead.
        city.Health.PlayerHelth = 2.5f;
        var a = city.AddPedestrian(new Vector3(-0.2f, 0, 8), facing: 180f, name: "A");
        var b = city.AddPedestrian(new Vector3(0.2f, 0, 12), facing: 180f, name: "B");
        city.H.Frame();
        a.findTarget = b.findTarget = true;
        city.H.Frame();
        // Set again because the killing shot clears findTarget, as the forty-hit test shows;
        // without this there might be no second shot to test.
        a.findTarget = b.findTarget = true;
        city.H.Seconds(0.6f);
        Assert.True(city.Health.PlayerHelth < 0f); // the second shot still counts
        Assert.Equal(1, city.Death.sequencesStarted);
        Assert.Equal(1, city.Started(CityRig.WastedClip));
        // Read after the death but before the reload, so the difference counts what this one death
        // causes.
        int loadsBefore = city.SceneLoads;
        city.H.Seconds(3.6f);
        Assert.Equal(loadsBefore + 1, city.SceneLoads);
    }

    [Fact]
    public void A_fleeing_woman_screams_once_for_two_seconds_and_is_gone_twelve_seconds_on()
    {
        using var city = new CityRig();
        var woman = city.AddPedestrian(new Vector3(0, 0, 20), female: true, name: "Woman");
        var scream = woman.ScreamSound!;
        city.H.Frame();
        woman.findTarget = true;
        var start = woman.SceneObject.Position;
        city.H.Frame();
        // Taken once the flight has begun, as the baseline for the later check that sequences do
        // not pile up.
        int running = city.H.Engine.Sequences.Count;
        // One frame of the flight has already run, so the frame's length is taken off to land on
        // 1.9 seconds in total.
        city.H.Seconds(1.9f - 1f / 60f);
        Assert.True(scream.ActiveSelf);
        // She runs away from the hero along Z at two units a second: 1.9 × 2 is 3.8.
        Assert.Equal(3.8f, woman.SceneObject.Position.Z - start.Z, 1);
        city.H.Seconds(0.2f);
        Assert.False(scream.ActiveSelf);
        city.H.Seconds(5f);
        Assert.False(scream.ActiveSelf); // no flicker from later sequences
        Assert.True(city.H.Engine.Sequences.Count <= running); // one removal per flight, not one per frame
        // 1.9 + 0.2 + 5 + 4.8 is 11.9 seconds since she took fright; the last step passes twelve.
        city.H.Seconds(4.8f);
        Assert.False(woman.SceneObject.IsDestroyed);
        city.H.Seconds(0.2f);
        Assert.True(woman.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(9.9f, false)]
    [InlineData(10.5f, true)]
    public void A_car_faster_than_ten_kills_a_pedestrian(float speed, bool dies)
    {
        using var city = new CityRig();
        var man = city.AddPedestrian(new Vector3(0, 0, 40));
        var car = city.Scene.CreateObject("Car");
        car.Tag = "Vehicle";
        // The box is 4 long, so its front is at Z 39, one unit short of the man. Even at 9.9 the
        // car covers nearly 5 units in the half second, so both cases make contact and only the
        // speed differs.
        car.Position = new Vector3(0, 0.9f, 37f);
        var body = car.Add<RigidBody>(r => { r.UseGravity = false; r.Mass = 1000f; });
        car.Add<BoxCollider>(b => b.Size = new Vector3(1.8f, 1.2f, 4f));
        city.H.Frame();
        body.Velocity = new Vector3(0, 0, speed);
        city.H.Seconds(0.5f);
        Assert.Equal(dies, man.SceneObject.Get<AICharacterControl>() is null);
        // Being run over kills without going through health, which stays at 100 in both cases.
        Assert.Equal(100f, man.AiPeopleHealth);
    }

    [Fact]
    public void Bumping_the_hero_fires_HitPlayer_at_most_once_in_two_seconds_and_never_after_firing()
    {
        using var city = new CityRig();
        var man = city.AddPedestrian(new Vector3(0, 0, 40));
        var anim = man.AiPlayer!.Get<Marrowgate.Platform.Animation.Animator>()!;
        var bumper = city.Scene.CreateObject("Bumper");
        // The tag makes this plain sphere stand for the hero, so it can be thrown at the man
        // without the rest of the hero's setup.
        bumper.Tag = "Player";
        bumper.Position = new Vector3(0, 0.9f, 38.5f);
        var body = bumper.Add<RigidBody>(r => r.UseGravity = false);
        bumper.Add<SphereCollider>(s => s.Radius = 0.4f);
        city.H.Frame();

        // Puts the sphere back and sends it two units forward in half a second, enough to cross
        // the gap to the man. Resetting the position first makes each bump a fresh contact.
        void Bump()
        {
            bumper.Position = new Vector3(0, 0.9f, 38.5f);
            body.Velocity = new Vector3(0, 0, 4f);
            city.H.Seconds(0.5f);
        }

        Bump();
        Assert.True(man.hitplyr);
        Assert.True(anim.IsTriggerSet("HitPlayer"));
        // A trigger stays set until something consumes or resets it, so it is cleared by hand;
        // otherwise the second check would see the first bump.
        anim.ResetTrigger("HitPlayer");
        Bump();
        Assert.False(anim.IsTriggerSet("HitPlayer"));
        // 2.6 seconds since the first throw, so the two-second block has lapsed. The next bump is
        // therefore stopped by Firing alone.
        city.H.Seconds(1.6f);
        Assert.False(man.hitplyr);
        man.Firing = true;
        Bump();
        Assert.False(anim.IsTriggerSet("HitPlayer"));
        Assert.False(man.hitplyr);
    }

    [Fact]
    public void Without_a_navigation_mesh_pedestrians_stand_with_one_warning_for_them_all()
    {
        using var city = new CityRig();
        var man = city.AddPedestrian(new Vector3(3, 0, 40));
        man.SceneObject.Add<NavAgent>();
        var woman = city.AddPedestrian(new Vector3(-3, 0, 40), female: true);
        woman.SceneObject.Add<NavAgent>();
        city.H.Seconds(2f);
        Assert.Equal(new Vector3(3, 0, 40), man.SceneObject.Position);
        // Both agents lack a mesh and run for two seconds, yet the log holds a single warning.
        Assert.Single(city.H.Log.Warnings, w => w.ToString().Contains("no navigation mesh"));
        Assert.Equal(new Vector3(-3, 0, 40), woman.SceneObject.Position);
    }

    [Fact]
    public void Wandering_picks_points_on_the_mesh_and_walks_toward_them()
    {
        using var city = new CityRig(s =>
        {
            var ground = s.CreateObject("Sidewalk");
            ground.Position = new Vector3(0, -0.5f, 40);
            ground.Add<BoxCollider>(b => b.Size = new Vector3(30, 1, 30));
            // The ground box is one unit thick and centred at -0.5, so its top is at height 0; the
            // surface's centre, half a unit up from the object, lies on that top.
            ground.Add<NavSurface>(n => { n.Center = new Vector3(0, 0.5f, 0); n.Size = new Vector3(30, 0, 30); });
        });
        // Must follow the creation of the ground and precede the agent, which needs a mesh to find
        // its first path.
        city.H.Engine.Navigation.Bake();
        var man = city.AddPedestrian(new Vector3(0, 0, 40));
        man.SceneObject.Add<NavAgent>();
        city.H.Seconds(3f);
        var p = man.SceneObject.Position;
        // A bad wander point would show up here as a NaN or infinite position.
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z));
        Assert.True(man.boundsSize > 0f);
        Assert.True(man.agent!.HasPath);
        Assert.NotEqual(new Vector3(0, 0, 40), p);
    }

    [Fact]
    public void A_man_standing_to_shoot_keeps_his_route_and_walks_it_on_when_the_hero_is_out_of_range()
    {
        using var city = new CityRig(s =>
        {
            var ground = s.CreateObject("Sidewalk");
            ground.Position = new Vector3(0, -0.5f, 40);
            ground.Add<BoxCollider>(b => b.Size = new Vector3(60, 1, 60));
            ground.Add<NavSurface>(n => { n.Center = new Vector3(0, 0.5f, 0); n.Size = new Vector3(60, 0, 60); });
        });
        city.H.Engine.Navigation.Bake();
        // Twenty units from the hero, so inside his firing range of 30, and already facing him.
        var man = city.AddPedestrian(new Vector3(0, 0, 20), facing: 180f);
        man.SceneObject.Add<NavAgent>();
        city.H.Seconds(0.5f);
        Assert.True(man.agent!.HasPath);
        man.findTarget = true;
        city.H.Frame();
        Assert.True(man.agent.IsStopped); // he stands to fire
        // Stopping must pause the agent without clearing its route, so the destination is compared
        // after a second of shooting.
        var route = man.agent.Destination;
        city.H.Seconds(1f);
        Assert.Equal(route, man.agent.Destination); // no new destination while he stands
        Assert.True(city.Health.PlayerHelth < 100f);

        // About 60 units from the man, twice his range, so he has to give up and walk on.
        city.Hero.Position = new Vector3(0, 0, -40);
        city.H.Seconds(1.5f);
        Assert.False(man.findTarget);
        Assert.False(man.agent.IsStopped);
        city.H.Seconds(1f);
        // He may have reached the old destination by now and be choosing another, so either
        // movement or a changed destination is accepted.
        Assert.True(man.agent.Velocity.Length() > 0.1f || man.agent.Destination != route);
    }
}
