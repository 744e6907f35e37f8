/*
 * Exercises punches, spine and body aiming, hand IK, trigger-held animators and the water's effect
 * on heroes, ships and cars. Each test builds a CityRig, some passing a callback that adds objects
 * before the scene starts, then changes public members or positions and lets simulated time pass
 * through city.H before asserting. That order matters: moving an object or calling a method shows
 * its effect only once frames have run. Variables filled inside a callback hold null until the
 * rig's constructor has run it. The punch tests share Fist, which turns the rig's hero into a body
 * with a trigger in front of him.
 */
using System.Numerics;
using Marrowgate.Game.Combat;
using Marrowgate.Game.Player;
using Marrowgate.Game.Population;
using Marrowgate.Game.Tests.Population;
using Marrowgate.Packages.FollowCamera;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Tests.Combat;

public sealed class MeleeAndAimTests
{
    /// <summary>The hero (made dynamic, floating) with a fist volume held out in front of him.</summary>
    private static PunchScript Fist(CityRig city)
    {
        // The tests hold people still inside the fist while time passes, so bodies at rest must go
        // on being simulated.
        city.H.Engine.Physics.AllowSleep = false;
        var body = city.Hero.Get<RigidBody>()!;
        body.IsKinematic = false;
        body.UseGravity = false;
        var fist = city.Hero.CreateChild("Fist");
        // With radius 0.5 the sphere spans z 0.2 to 1.2 ahead of the hero and y 0.7 to 1.7, so the
        // distances at which the tests place people depend on these numbers.
        fist.LocalPosition = new Vector3(0, 1.2f, 0.7f);
        fist.Add<SphereCollider>(s => { s.Radius = 0.5f; s.IsTrigger = true; });
        return fist.Add<PunchScript>();
    }

    /// <summary>
    /// Both people stand inside the fist, mirrored about its centre line, and either may be the one
    /// that is hit. The assertions therefore use the sum of the two healths and an exclusive or,
    /// not a named victim.
    /// </summary>
    [Fact]
    public void One_arming_of_the_fist_hurts_only_the_first_of_two_people_in_it()
    {
        using var city = new CityRig();
        var fist = Fist(city);
        var a = city.AddPedestrian(new Vector3(-0.3f, 0, 1.1f), name: "A");
        var b = city.AddPedestrian(new Vector3(0.3f, 0, 1.1f), name: "B");
        city.H.Seconds(0.2f);
        // The sum must still be 200 here, which shows that mere overlap has cost nothing before
        // the fist is armed.
        Assert.Equal(100f, a.AiPeopleHealth + b.AiPeopleHealth - 100f);
        city.People.Punching();
        city.H.Seconds(0.2f);
        // One punch costs 10, so 190 means one person was hit once; two victims would leave 180.
        Assert.Equal(190f, a.AiPeopleHealth + b.AiPeopleHealth);
        Assert.False(city.People.isPunching);
        Assert.True(a.findTarget ^ b.findTarget);
        Assert.NotNull(fist.cp);
    }

    /// <summary>
    /// The rows bracket what a single punch can finish: 10.5 is gone after one, while 11 survives
    /// the first and needs a second.
    /// </summary>
    [Theory]
    [InlineData(10.5f, 1)]
    [InlineData(11f, 2)]
    public void An_enemy_at_ten_and_a_half_falls_to_one_punch_at_eleven_two(float health, int punches)
    {
        using var city = new CityRig();
        Fist(city);
        // The enemy's position is 0.6 from the fist's centre along z, more than the 0.5 radius, so
        // contact relies on the width of its collider.
        var enemy = city.AddEnemy(new Vector3(0, 0, 1.3f), health);
        enemy.PlayerHit = Marrowgate.Platform.Core.Template.Define("Hit", _ => { }).Root;
        city.H.Frame();
        // One frame runs first so the enemy can start up; after that its own per-frame behaviour
        // is off, and the punches alone must bring it down.
        enemy.Enabled = false;
        for (int i = 0; i < punches; i++)
        {
            // Checked before each punch, so in the row with 11 the second pass proves that the
            // first punch did not kill.
            Assert.False(enemy.anim!.GetBool("dead"));
            city.People.Punching();
            city.H.Seconds(0.1f);
        }
        Assert.True(enemy.anim!.GetBool("dead"));
        Assert.True(enemy.SceneObject.Get<MyHealthManager>()!.MyHealth <= 0f);
    }

    /// <summary>
    /// Covers two ways of being unarmed: never armed during half a second of overlap, and armed
    /// then disarmed before a single frame has run.
    /// </summary>
    [Fact]
    public void An_unarmed_fist_does_nothing()
    {
        using var city = new CityRig();
        Fist(city);
        var a = city.AddPedestrian(new Vector3(0, 0, 1.1f));
        city.H.Seconds(0.5f);
        Assert.Equal(100f, a.AiPeopleHealth);
        city.People.Punching();
        city.People.stopPunching();
        city.H.Seconds(0.2f);
        Assert.Equal(100f, a.AiPeopleHealth);
    }

    /// <summary>
    /// Yaw 0 leaves the spine alone, 199 points it straight at the target, and 200 is the first
    /// value that adds the offset, so the rows sit right on the boundary.
    /// </summary>
    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(199f, true, false)]
    [InlineData(200f, true, true)]
    public void The_spine_aims_when_the_camera_yaw_is_not_zero_and_takes_the_offset_from_two_hundred(float yaw, bool aims, bool offset)
    {
        using var city = new CityRig();
        var rig = HumanoidRig.Build(city.Hero);
        var target = city.Scene.CreateObject("AimTarget");
        // The target lies far out to the side, so a spine that keeps its pose is much more than
        // one degree away from facing it.
        target.Position = new Vector3(10, 1.2f, 0);
        var aim = city.Hero.Add<AimWithcrosshair>(a => { a.Target = target; a.Offset = new Vector3(0, 0, 30); a.anim = city.HeroAnim; });
        city.CameraObject.EulerAngles = new Vector3(0, yaw, 0);
        city.H.Frame();
        var spine = aim.Spine!;
        var look = Placement.LookRotation(target.Position - spine.Position);
        // The angle between the spine and a plain look at the target isolates the offset: about 0
        // without it, and 30 with the 30 degree Z offset.
        float off = Turning.Angle(spine.Rotation, look);
        if (!aims) Assert.True(off > 1f);
        else Assert.Equal(offset ? 30f : 0f, off, 1);
        _ = rig;
    }

    /// <summary>
    /// Ten degrees is inside the dead zone and must stay exactly as it was. Twenty is outside it
    /// and is turned back only as far as the edge, not to the camera's heading.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(20f, true)]
    public void The_body_turns_to_the_camera_heading_past_fifteen_degrees_at_thirty_a_second(float off, bool turns)
    {
        using var city = new CityRig();
        var turn = city.Hero.Add<BodyRotater>();
        city.Hero.EulerAngles = new Vector3(0, off, 0);
        city.CameraObject.EulerAngles = Vector3.Zero;
        city.H.Frame();
        city.H.Seconds(0.1f);
        float yaw = Placement.Wrap(city.Hero.EulerAngles.Y);
        if (!turns) { Assert.Equal(off, yaw, 3); return; }
        // A tenth of a second at 30 degrees a second is about 3 degrees, so 20 becomes roughly 17,
        // within the allowed band of 15 to 20.
        Assert.True(yaw < off && yaw > off - 5f);
        city.H.Seconds(1f);
        // The remaining way to 15 takes well under a second, so this shows that turning stops
        // there. Rounding to whole degrees absorbs the overshoot of a frame's step.
        Assert.Equal(15f, Placement.Wrap(city.Hero.EulerAngles.Y), 0);
        city.Control.isfiring = true;
        // Forty degrees is far past the threshold, and half a second would turn him about 15
        // degrees if firing did not suspend it.
        city.Hero.EulerAngles = new Vector3(0, 40, 0);
        city.H.Seconds(0.5f);
        Assert.Equal(40f, city.Hero.EulerAngles.Y, 3); // firing: left alone
        _ = turn;
    }

    [Fact]
    public void Hand_ik_follows_its_target_only_while_active()
    {
        using var city = new CityRig();
        var rig = HumanoidRig.Build(city.Hero);
        var hand = rig[HumanBone.RightHand]!;
        var target = city.Scene.CreateObject("Hand target");
        var ik = city.Hero.Add<Ai_IK>(i => { i.animator = city.HeroAnim; i.rightHandObj = target; i.ikActive = false; });
        city.H.Frame();
        var rest = hand.Position;
        // The target is placed relative to the resting hand to keep it within the arm's reach; a
        // target further off could not be met to 5 cm.
        target.Position = rest + new Vector3(0.15f, 0.25f, 0.3f);
        city.H.Frame();
        Assert.Equal(rest, hand.Position); // inactive: the pose is left alone
        ik.ikActive = true;
        city.H.Frame();
        Assert.True(Vector3.Distance(hand.Position, target.Position) < 0.05f);
    }

    [Fact]
    public void An_animator_held_until_something_enters_its_volume()
    {
        Animator anim = null!;
        using var city = new CityRig(s =>
        {
            var door = s.CreateObject("Gate");
            // The volume spans z 9 to 11, clear of the hero until the test moves him to z 10.
            door.Position = new Vector3(0, 1, 10);
            door.Add<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
            anim = door.Add<Animator>();
            door.Add<AnimatorON>();
        });
        city.H.Frame();
        Assert.False(anim.Enabled);
        city.Hero.Position = new Vector3(0, 0, 10);
        city.H.Seconds(0.1f);
        Assert.True(anim.Enabled);
    }

    /// <summary>
    /// Each row enters the water in one mode and must come out in the same one, so the mode has to
    /// be set before he goes in.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_the_water_the_hero_swims_without_his_kit_and_gets_the_right_kit_back(bool gunMode)
    {
        SwimmingAnimator water = null!;
        SceneObject fists = null!, guns = null!, jump = null!;
        using var city = new CityRig(s =>
        {
            var w = s.CreateObject("Water");
            w.Tag = "Water";
            // The box is 3.4 high around y -7.3, so its surface is at -5.6 and its floor at -9.
            // The hero is put at -6, just under the surface, and is expected to settle at -7.
            w.Position = new Vector3(0, -7.3f, 100);
            w.Add<BoxCollider>(b => { b.Size = new Vector3(40, 3.4f, 40); b.IsTrigger = true; });
            fists = s.CreateObject("WeaponChanger1");
            guns = s.CreateObject("WeaponChanger2");
            var jumpButton = CityRig.Btn(s.CreateObject("Jumps"), "Jump");
            jump = jumpButton.SceneObject;
            water = w.Add<SwimmingAnimator>(a =>
            {
                a.General = CityRig.HeroSet; a.Swimming = CityRig.SwimSet; a.Jump_button = jumpButton;
                a.WeaponChanger1 = fists; a.WeaponChanger2 = guns;
            });
        });
        if (gunMode) city.Control.GunActive();
        city.Gun.SetActive(gunMode);
        var body = city.Hero.Get<RigidBody>()!;
        body.IsKinematic = false;
        city.Hero.Position = new Vector3(0, -6f, 100);
        city.H.Seconds(0.1f);
        Assert.Equal(CityRig.SwimSet, city.HeroAnim.Set);
        Assert.Equal(-7f, city.Hero.Position.Y, 1);
        Assert.False(city.Fire1.SceneObject.ActiveSelf || city.Fire2.SceneObject.ActiveSelf || city.Gun.ActiveSelf);
        Assert.False(fists.ActiveSelf || guns.ActiveSelf || city.Punch.SceneObject.ActiveSelf || jump.ActiveSelf);
        Assert.Equal(0f, city.Follow.yMinLimit);
        Assert.Equal(2.2f, city.Follow.targetOffset.Y);
        Assert.False(city.Hero.Get<AudioSource>()!.Enabled);
        city.H.Seconds(1f);
        Assert.Equal(-7f, city.Hero.Position.Y, 1); // he floats

        // Kinematic again, so he stays where he is put on dry land and does not fall while the
        // exit is handled.
        body.IsKinematic = true;
        city.Hero.Position = new Vector3(0, 0, 0);
        city.H.Seconds(0.1f);
        Assert.Equal(gunMode ? CityRig.GunSet : CityRig.HeroSet, city.HeroAnim.Set);
        // In gun mode the four items must be on together; in fist mode it is enough that one of
        // them is off. The next assertion mirrors this for the fist kit.
        Assert.Equal(gunMode, city.Fire1.SceneObject.ActiveSelf && city.Fire2.SceneObject.ActiveSelf && city.Gun.ActiveSelf && guns.ActiveSelf);
        Assert.Equal(!gunMode, city.Punch.SceneObject.ActiveSelf && fists.ActiveSelf);
        Assert.True(jump.ActiveSelf && city.Hero.Get<AudioSource>()!.Enabled);
        Assert.Equal(-40f, city.Follow.yMinLimit);
        Assert.Equal(1.7f, city.Follow.targetOffset.Y);
    }

    [Fact]
    public void A_ship_in_the_water_stays_afloat()
    {
        SceneObject ship = null!;
        using var city = new CityRig(s =>
        {
            var w = s.CreateObject("Water");
            w.Tag = "Water";
            w.Position = new Vector3(0, -2f, 100);
            w.Add<BoxCollider>(b => { b.Size = new Vector3(40, 4f, 40); b.IsTrigger = true; });
            // No reference of the component is set here, so the check for warnings also requires
            // that a ship alone does not make it complain.
            w.Add<SwimmingAnimator>();
            ship = s.CreateObject("Ship");
            // The water's surface is at y 0, so the ship overlaps the volume from the start and
            // spends the seven seconds in it.
            ship.Position = new Vector3(0, 0, 100);
            VehicleFactory.BuildShip(ship, new Marrowgate.Platform.Rendering.Color(1, 1, 1), 0f, new Vector2(0, 100), new Vector2(40, 40));
            ship.Add<DestroyGameObject>();
        });
        city.H.Seconds(7f);
        Assert.False(ship.IsDestroyed);
        Assert.DoesNotContain(city.H.Log.Warnings, w => w.Message.Contains("SwimmingAnimator"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_in_the_water_sinks_and_only_a_driven_one_splashes(bool driven)
    {
        DestroyGameObject car = null!;
        using var city = new CityRig(s =>
        {
            var w = s.CreateObject("Water");
            w.Tag = "Water";
            w.Position = new Vector3(0, -7.3f, 100);
            w.Add<BoxCollider>(b => { b.Size = new Vector3(40, 3.4f, 40); b.IsTrigger = true; });
            w.Add<AudioSource>();
            w.Add<SwimmingAnimator>(a => a.Inwatersound = [CityRig.Clip("splash")]);
            // The car starts at y 5 and the surface is at -5.6, so it falls more than ten units
            // first; the 2.5 seconds below have to cover that drop.
            car = WreckTests.Car(s, new Vector3(0, 5, 100), traffic: !driven);
        });
        city.H.Frame();
        var vc = car.SceneObject.Get<VehicleComponent>()!;
        if (driven) vc.status = VehicleStatus.Player;
        // Driving is a static flag, set separately from the vehicle's own status. The water must
        // clear it, which also keeps it from leaking into other tests.
        GameControl.driving = driven;
        city.H.Seconds(2.5f);
        // An exact count, so a splash repeated while the car goes on sinking would fail as well.
        Assert.Equal(driven ? 1 : 0, city.Audio.Started.Count(n => n == "splash"));
        Assert.False(GameControl.driving);
        Assert.False(car.SceneObject.Get<VehicleController>()!.Enabled);
        city.H.Seconds(5.6f);
        Assert.True(car.SceneObject.IsDestroyed);
    }
}
