/*
 * Sets armed enemies against a hero in a CityRig and checks their range, ammunition, reloading,
 * pose, punches and death. Each test builds its own rig, adds what it needs, steps the clock with
 * Frame or Seconds, then reads public fields, animator flags and the hero's health. An early Frame
 * lets the enemy start before its state is read or forced. Timed rules are checked on both sides
 * of the moment they fall due. The rig is disposed with the test, but ChaseNDShootPlayer.instance
 * is static and names the enemy that started last.
 */
using System.Numerics;
using Marrowgate.Game.Combat;
using Marrowgate.Game.Player;
using Marrowgate.Game.Population;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Tests.Population;

public sealed class EnemyTests
{
    /// <summary>
    /// Both limits are inclusive on the near side: exactly 70 still shoots and exactly 2 punches,
    /// while 70.01 does neither and 2.01 shoots.
    /// </summary>
    [Theory]
    [InlineData(70f, true, false)]
    [InlineData(70.01f, false, false)]
    [InlineData(2.01f, true, false)]
    [InlineData(2f, false, true)]
    public void Shoots_in_two_to_seventy_and_punches_at_two(float distance, bool shoots, bool punches)
    {
        using var city = new CityRig();
        var enemy = city.AddEnemy(new Vector3(0, 0, distance));
        city.H.Frame();
        city.H.Frame();
        Assert.Equal(shoots, city.Health.PlayerHelth < 100f);
        Assert.Equal(shoots ? 9 : 10, enemy.enemy_ammo);
        Assert.Equal(punches, enemy.anim!.GetBool("Punch"));
        Assert.Equal(punches, enemy.startpunching);
        if (punches) Assert.False(enemy.Gun!.ActiveSelf);
    }

    [Fact]
    public void Ten_counted_shots_then_four_seconds_of_reload_without_turning_or_firing()
    {
        using var city = new CityRig();
        var enemy = city.AddEnemy(new Vector3(0, 0, 20));
        city.H.Frame();
        // At most ten half-second steps, cut short once the magazine is empty, so an enemy that
        // stops firing fails the next assertion instead of hanging the test.
        for (int i = 0; i < 10 && enemy.enemy_ammo > 0; i++) city.H.Seconds(0.5f);
        Assert.Equal(0, enemy.enemy_ammo);
        city.H.Frame();
        Assert.True(enemy.reloading);
        // Ten hits at 1.2 each take 12 and leave 88.
        Assert.Equal(100f - 10 * 1.2f, city.Health.PlayerHelth, 3);
        var facing = enemy.SceneObject.Rotation;
        // The hero now stands ten units to the enemy's side, so an enemy that still turned to face
        // him would change its rotation.
        city.Hero.Position = new Vector3(10, 0, 20);
        city.H.Seconds(3.9f);
        Assert.Equal(facing, enemy.SceneObject.Rotation);
        Assert.Equal(100f - 10 * 1.2f, city.Health.PlayerHelth, 3);
        Assert.True(enemy.anim!.GetBool("Reloading"));
        // Brings the wait to 4.1 seconds; at 3.9 the reload was still running, so its end lies
        // between the two.
        city.H.Seconds(0.2f);
        Assert.False(enemy.reloading);
        Assert.True(enemy.anim.GetBool("Shoot"));
        Assert.Equal(1, city.Started(CityRig.Reload));
    }

    [Fact]
    public void Shots_that_meet_nothing_are_not_counted()
    {
        using var city = new CityRig();
        var enemy = city.AddEnemy(new Vector3(0, 0, 30));
        // The distance is sqrt(30² + 20²), about 36, so range alone would allow a shot; ammunition
        // stays at ten because the ray hits nothing.
        city.Hero.Position = new Vector3(0, 20, 0); // within 70, above the level ray
        city.H.Seconds(3f);
        Assert.Equal(10, enemy.enemy_ammo);
        Assert.Equal(100f, city.Health.PlayerHelth);
        Assert.Equal(0, city.Started(CityRig.Shot));
    }

    [Fact]
    public void Within_ten_the_aim_is_standing_then_crouching_then_standing_over_three_reloads()
    {
        using var city = new CityRig();
        var enemy = city.AddEnemy(new Vector3(0, 0, 6));
        var modes = new List<string>();
        city.H.Frame();
        var anim = enemy.anim!;
        int reloads = 0;
        // Both conditions are needed: the fourth pose shows only when firing resumes after the
        // third reload.
        while (reloads < 3 || modes.Count < 4)
        {
            // Read before the frame, so a reload is counted on the frame it begins and not again
            // while it lasts.
            bool was = enemy.reloading;
            int shots = enemy.shotsFired;
            city.H.Frame();
            if (enemy.shotsFired > shots && !enemy.reloading)
            {
                // The pose a shot was fired from.
                Assert.True(anim.GetBool("CrouchAim") != anim.GetBool("Shoot"), $"pose at {city.H.Engine.Clock.Now}");
                string mode = anim.GetBool("CrouchAim") ? "crouch" : "stand";
                if (modes.Count == 0 || modes[^1] != mode) modes.Add(mode);
            }
            if (enemy.reloading && !was) reloads++;
            // Bounds the loop at 60 simulated seconds in case the pose never changes.
            Assert.True(city.H.Engine.Clock.Now < 60);
        }
        Assert.Equal(["stand", "crouch", "stand", "crouch"], modes);
        // Four poses over three reloads means one pose for each magazine.
        Assert.Equal(3, reloads);
        Assert.Equal(enemy.WhileCrouchPstn!.Position, enemy.Gun!.Position);
    }

    [Fact]
    public void The_hero_survives_eighty_three_enemy_hits_and_dies_on_the_eighty_fourth()
    {
        using var city = new CityRig();
        var enemy = city.AddEnemy(new Vector3(0, 0, 20));
        // At 120 units from the enemy the hero is out of range, so the frame that starts the enemy
        // costs him no health.
        city.Hero.Position = new Vector3(0, 0, -100);
        city.H.Frame();
        // With its own updates off, the enemy shoots only when the test calls Shoot. That also
        // means distance must be set by hand and the hero's move pushed into physics before the
        // ray is cast.
        enemy.Enabled = false;
        city.Hero.Position = Vector3.Zero;
        city.H.Engine.Physics.SyncTransforms();
        enemy.distance = 20f;
        for (int i = 0; i < 83; i++) enemy.Shoot();
        // 83 × 1.2 is 99.6, which leaves 0.4; the next hit takes the hero to -0.8.
        Assert.Equal(0.4f, city.Health.PlayerHelth, 3);
        Assert.False(city.Wasted.ActiveSelf);
        enemy.Shoot();
        Assert.True(city.Health.PlayerHelth < 0f);
        Assert.True(city.Wasted.ActiveSelf);
        Assert.False(enemy.Firing);
        Assert.Equal(1, city.Death.sequencesStarted);
    }

    [Fact]
    public void Death_hides_the_bar_and_icon_drops_cash_once_over_two_calls_and_is_gone_at_six_seconds()
    {
        using var city = new CityRig();
        // 200 units is far beyond shooting range, so nothing but the test's own calls affects this
        // enemy.
        var enemy = city.AddEnemy(new Vector3(0, 0, 200), setup: e => e.DropCash = true);
        var root = enemy.SceneObject;
        city.H.Frame();
        var health = root.Get<MyHealthManager>()!;
        enemy.ActiveRagdolol(true);
        Assert.True(enemy.Enabled); // bar not empty: nothing
        for (int i = 0; i < 11; i++) health.DamageByBullet();
        enemy.ActiveRagdolol(true);
        var cash = enemy.newmoney!;
        enemy.ActiveRagdolol(true);
        Assert.Same(cash, enemy.newmoney);
        Assert.False(enemy.Enabled);
        Assert.False(enemy.HealthCanvas!.ActiveSelf);
        Assert.False(enemy.MiniMapIcon!.ActiveSelf);
        Assert.True(enemy.anim!.GetBool("dead"));
        city.H.Seconds(5.9f);
        Assert.False(root.IsDestroyed);
        city.H.Seconds(0.2f);
        Assert.True(root.IsDestroyed);
        Assert.False(cash.IsDestroyed);
        // 15.1 seconds after death in all: the cash outlives the body, which was gone by 6.1.
        city.H.Seconds(9f);
        Assert.True(cash.IsDestroyed);
    }

    [Fact]
    public void Without_a_hero_the_enemy_idles_with_one_log_line()
    {
        using var city = new CityRig(withHero: false);
        var enemy = city.AddEnemy(new Vector3(0, 0, 20));
        city.H.Seconds(2f);
        Assert.Equal(10, enemy.enemy_ammo);
        Assert.Single(city.H.Log.Warnings, w => w.Message.Contains("ChaseNDShootPlayer") && w.Message.Contains("Target"));
    }

    [Fact]
    public void A_fist_answers_to_its_own_enemy_only_and_deals_one_point_two_once()
    {
        using var city = new CityRig();
        // Each enemy stands about 0.99 from the hero, sqrt(0.7² + 0.7²), so a fist held 0.6 ahead
        // ends about 0.39 from his centre line.
        var puncher = city.AddEnemy(new Vector3(-0.7f, 0, 0.7f), name: "Puncher");
        var idle = city.AddEnemy(new Vector3(0.7f, 0, 0.7f), name: "Idle");
        foreach (var e in new[] { puncher, idle })
        {
            // Held out in front: once the enemy faces the hero it is inside him.
            var fist = e.SceneObject.CreateChild("Fist");
            fist.LocalPosition = new Vector3(0, 1f, 0.6f);
            fist.Add<SphereCollider>(s => { s.Radius = 0.3f; s.IsTrigger = true; });
            fist.Add<PunchDamageManager>();
        }
        city.H.Engine.Physics.AllowSleep = false;
        // The hero is a dynamic body in the game; two kinematic bodies make no pairs.
        var heroBody = city.Hero.Get<RigidBody>()!;
        heroBody.IsKinematic = false;
        heroBody.UseGravity = false;
        city.H.Frame();
        // The static names the idle enemy, so a fist that consulted it instead of its own parent
        // would miss the puncher's blow.
        Assert.Same(idle, ChaseNDShootPlayer.instance); // started last
        // Disabled after the frame that turned them, so neither starts a punch by itself. The half
        // second that follows shows that overlap alone does no harm.
        puncher.Enabled = idle.Enabled = false;
        city.H.Seconds(0.5f);
        Assert.Equal(100f, city.Health.PlayerHelth);
        puncher.PunchDamage();
        city.H.Seconds(2.4f);
        Assert.Equal(100f, city.Health.PlayerHelth);
        city.H.Seconds(0.2f);
        Assert.Equal(98.8f, city.Health.PlayerHelth, 3);
        Assert.False(puncher.EnemyPunching);
        city.H.Seconds(1f);
        Assert.Equal(98.8f, city.Health.PlayerHelth, 3); // the hero stays inside: still one punch
        Assert.Equal(0.988f, city.HealthBar.FillAmount, 3);
    }
}
