/*
 * Covers three small behaviours with minimal scenes: reins that follow a rider's hands, a
 * destructible object's health, and an enemy that leaves no cash. The rein and health tests build
 * their objects in the CityRig callback and keep references to them; the enemy test uses the rig's
 * own helper. Timed effects are checked just before and just after they fall due, so the waits in
 * a test add up and cannot be changed one by one.
 */
using System.Numerics;
using Marrowgate.Game.Combat;
using Marrowgate.Game.Population;
using Marrowgate.Game.Tests.Population;
using Marrowgate.Packages.Horse;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Tests.Combat;

public sealed class SmallBehaviourTests
{
    [Fact]
    public void Reins_sit_between_the_riders_hand_and_fingers_and_ease_back_while_the_horse_idles()
    {
        SceneObject left = null!, right = null!, rider = null!;
        Animator horseAnim = null!;
        var set = new AnimationSet("Horse").AddBool("Walking");
        // The tags matter here, not the state names: the reins are expected home in the state
        // tagged "Idle" and in the hands in the one tagged "Walk".
        var idle = set.AddState("Stand", tag: "Idle");
        var walk = set.AddState("Walk", tag: "Walk");
        set.AddTransition(idle, walk).When("Walking", ConditionMode.True);
        set.AddTransition(walk, idle).When("Walking", ConditionMode.False);
        using var city = new CityRig(s =>
        {
            rider = s.CreateObject("Rider");
            rider.Position = new Vector3(0, 1.2f, 50);
            HumanoidRig.Build(rider);
            var riderAnim = rider.Add<Animator>();
            var horse = s.CreateObject("Horse");
            horse.Position = new Vector3(0, 0, 50);
            horseAnim = horse.Add<Animator>(a => a.Set = set);
            horse.Add<HorseController>(h => h.riderAnimator = riderAnim);
            left = horse.CreateChild("Rein L");
            // These local offsets are the rest position; the closing assertions repeat the same
            // numbers.
            left.LocalPosition = new Vector3(-0.2f, 1.5f, 0.6f);
            right = horse.CreateChild("Rein R");
            right.LocalPosition = new Vector3(0.2f, 1.5f, 0.6f);
            horse.Add<IKStrides>(k => { k.StrideHandle_L = left; k.StrideHandle_R = right; });
        });
        var rig = rider.Get<HumanoidRig>()!;
        var hand = rig[HumanBone.RightHand]!;
        // Only the animator's flag is changed; the horse itself is never ridden, so the state's
        // tag alone decides between following and easing back.
        horseAnim.SetBool("Walking", true);
        city.H.Frames(3);
        var tip = hand.Children[0].Position;
        Assert.True(Vector3.Distance((hand.Position + tip) / 2f, right.Position) < 1e-3f);
        horseAnim.SetBool("Walking", false);
        city.H.Seconds(2f);
        Assert.True(Vector3.Distance(new Vector3(0.2f, 1.5f, 0.6f), right.LocalPosition) < 0.01f);
        Assert.True(Vector3.Distance(new Vector3(-0.2f, 1.5f, 0.6f), left.LocalPosition) < 0.01f);
    }

    [Fact]
    public void A_stand_alone_health_takes_ten_hits_then_smokes_and_takes_its_parent_away()
    {
        SceneObject parent = null!, smoke = null!;
        AiHealthSystem health = null!;
        using var city = new CityRig(s =>
        {
            parent = s.CreateObject("Crate stack");
            var crate = parent.CreateChild("Crate");
            smoke = s.CreateObject("Smoke");
            smoke.SetActive(false);
            health = crate.Add<AiHealthSystem>(h => h.destroyParticles = smoke);
        });
        // Nine hits leave 10 and the tenth brings it to 0, so a hit costs 10.
        for (int i = 0; i < 9; i++) health.OnHit();
        Assert.Equal(10f, health.AImaxHealth);
        health.OnHit();
        Assert.Contains(city.H.Log.Entries, e => e.Message == "AiHealth0");
        // Smoke is due one second after the last hit: still off at 0.9, on at 1.1.
        city.H.Seconds(0.9f);
        Assert.False(smoke.ActiveSelf);
        city.H.Seconds(0.2f);
        Assert.True(smoke.ActiveSelf);
        Assert.Contains(city.H.Log.Entries, e => e.Message == "Aidefeated");
        // The waits now total 4.9 seconds and the next makes 5.1, which brackets the parent's
        // removal at five seconds.
        city.H.Seconds(3.8f);
        Assert.False(parent.IsDestroyed);
        city.H.Seconds(0.2f);
        Assert.True(parent.IsDestroyed);
    }

    [Fact]
    public void An_enemy_that_does_not_drop_cash_drops_nothing()
    {
        using var city = new CityRig();
        var enemy = city.AddEnemy(new Vector3(0, 0, 200), health: 5f);
        city.H.Frame();
        enemy.SceneObject.Get<Marrowgate.Game.Player.MyHealthManager>()!.DamageByBullet();
        enemy.ActiveRagdolol(true);
        // Confirms that the enemy did die, so the missing cash is not simply due to its survival.
        Assert.True(enemy.anim!.GetBool("dead"));
        Assert.Null(enemy.newmoney);
        Assert.False(enemy.OneTimeDroped);
    }
}
