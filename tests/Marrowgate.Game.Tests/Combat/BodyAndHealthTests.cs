/*
 * Checks the health arithmetic, ground snapping, the water plane, the root motion switch and the
 * customisation booth. The health counter and the root motion callbacks are called directly, while
 * the rest works through a CityRig, whose callback adds objects as its scene is built. Time passes
 * only when a test steps it through city.H, so effects that need a frame are checked after one.
 * Expected values are worked out from the sizes and positions set in each test.
 */
using System.Numerics;
using Marrowgate.Game.Player;
using Marrowgate.Game.Tests.Population;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Combat;

public sealed class BodyAndHealthTests
{
    /// <summary>
    /// The counter starts at 100: 40 calls take exactly 100, and the 41st goes on to -2.5 because
    /// nothing clamps at zero.
    /// </summary>
    [Theory]
    [InlineData(40, 0f)]
    [InlineData(41, -2.5f)]
    public void Pedestrian_shots_take_two_and_a_half_without_limit(int calls, float left)
    {
        var h = new HealthCounter();
        for (int i = 0; i < calls; i++) h.Healthsystem();
        Assert.Equal(left, h.PlayerHelth, 4);
    }

    /// <summary>
    /// 83 calls take 99.6 and 84 take 100.8. The comparison is rounded to three places because
    /// repeated float subtraction of 1.2 drifts.
    /// </summary>
    [Theory]
    [InlineData(83, 0.4f)]
    [InlineData(84, -0.8f)]
    public void Enemy_hits_take_one_point_two(int calls, float left)
    {
        var h = new HealthCounter();
        for (int i = 0; i < calls; i++) h.Healthsystem2();
        Assert.Equal(left, h.PlayerHelth, 3);
    }

    /// <summary>
    /// The bar shows health over 100, so 5 gives 0.05. The punch takes 10.5, which leaves health at
    /// -5.5, but the bar stops at 0.
    /// </summary>
    [Fact]
    public void Ten_bullets_leave_five_and_a_twentieth_bar_and_a_punch_empties_it()
    {
        using var city = new CityRig();
        var enemy = city.AddEnemy(new Vector3(0, 0, 200));
        var health = enemy.SceneObject.Get<MyHealthManager>()!;
        for (int i = 0; i < 10; i++) health.DamageByBullet();
        Assert.Equal(5f, health.MyHealth, 4);
        Assert.Equal(0.05f, enemy.MyHealthBar!.FillAmount, 4);
        health.DamageByPunch();
        Assert.Equal(-5.5f, health.MyHealth, 4);
        Assert.Equal(0f, enemy.MyHealthBar.FillAmount);
    }

    /// <summary>
    /// The instance is static, so one left behind would outlive its scene. The null check follows a
    /// frame so that the hero's destruction has been carried out by then.
    /// </summary>
    [Fact]
    public void The_counter_is_published_before_its_first_frame_and_cleared_with_it()
    {
        using var city = new CityRig();
        Assert.Same(city.Health, HealthCounter.instance);
        city.H.Engine.Destroy(city.Hero);
        city.H.Frame();
        Assert.Null(HealthCounter.instance);
    }

    [Fact]
    public void A_ground_snap_lands_on_the_ground_plus_the_offset_and_never_on_its_own_shape()
    {
        using var city = new CityRig(s =>
        {
            // A centre at -0.5 and a height of 1 put the top face at y = 0, so the snapped height
            // is the offset alone.
            var ground = s.CreateObject("Ground");
            ground.Position = new Vector3(50, -0.5f, 0);
            ground.Add<BoxCollider>(b => b.Size = new Vector3(10, 1, 10));
        });
        var crate = city.Scene.CreateObject("Crate");
        crate.Position = new Vector3(50, 3, 0);
        // Its own shape reaches far below its origin: a ray down would meet it first.
        crate.Add<BoxCollider>(b => { b.Size = new Vector3(1, 1, 1); b.Center = new Vector3(0, -1.8f, 0); });
        var snap = crate.Add<MoveToGround>(m => m.Ofset = new Vector3(0, 0.25f, 0));
        city.H.Frame();
        // The crate's own box spans y 0.7 to 1.7. A ray that stopped on it would leave the crate
        // at 1.95 instead of 0.25.
        snap.SetPositionToGround();
        Assert.Equal(new Vector3(50, 0.25f, 0), crate.Position);
        Assert.Contains(city.H.Log.Entries, e => e.Message.StartsWith("Did hit "));
    }

    [Fact]
    public void A_ground_snap_with_nothing_below_leaves_it_one_unit_up_and_an_inactive_one_stays()
    {
        using var city = new CityRig();
        var o = city.Scene.CreateObject("Floating");
        o.Position = new Vector3(300, 5, 300);
        var snap = o.Add<MoveToGround>();
        city.H.Frame();
        snap.SetPositionToGround();
        Assert.Equal(new Vector3(300, 6, 300), o.Position);
        o.SetActive(false);
        // A snap that still ran would raise the object again, to 7, so staying at 6 shows that the
        // inactive object was skipped.
        snap.SetPositionToGroundIfActive();
        Assert.Equal(new Vector3(300, 6, 300), o.Position);
    }

    [Fact]
    public void The_water_plane_follows_across_and_keeps_its_height()
    {
        using var city = new CityRig();
        var plane = city.Scene.CreateObject("WaterPlane");
        plane.Position = new Vector3(0, -5.6f, 0);
        plane.Add<watercam>(w => w.trans = city.CameraObject);
        // The camera moves on all three axes, so the plane has to take x and z from it while
        // ignoring the height of 30.
        city.CameraObject.Position = new Vector3(12, 30, -7);
        city.H.Frame();
        Assert.Equal(new Vector3(12, -5.6f, -7), plane.Position);
    }

    [Fact]
    public void Root_motion_is_off_for_the_length_of_its_state()
    {
        using var city = new CityRig();
        city.HeroAnim.ApplyRootMotion = true;
        var off = new RootMotionOff();
        off.OnStateEnter(city.HeroAnim, AnimatorStateInfo.None);
        Assert.False(city.HeroAnim.ApplyRootMotion);
        off.OnStateExit(city.HeroAnim, AnimatorStateInfo.None);
        Assert.True(city.HeroAnim.ApplyRootMotion);
    }

    [Fact]
    public void The_booth_puts_the_hero_on_its_stand_and_back_keeps_him_there()
    {
        // These are assigned inside the rig's scene callback, which has run by the time the
        // constructor returns.
        SceneObject stand = null!, cam = null!, boothCam = null!, main = null!, custom = null!, booth = null!;
        Button btn = null!;
        PlayerModificationPoint point = null!;
        using var city = new CityRig(s =>
        {
            stand = s.CreateObject("Stand");
            stand.Position = new Vector3(5, 0, 5);
            stand.EulerAngles = new Vector3(0, 90, 0);
            cam = s.CreateObject("Cam");
            boothCam = s.CreateObject("BoothCam");
            boothCam.SetActive(false);
            main = s.CreateObject("Main");
            custom = s.CreateObject("Custom");
            custom.SetActive(false);
            point = s.CreateObject("Point").Add<PlayerModificationPoint>(p =>
            {
                p.ModifyPosition = stand; p.Camera = cam; p.ModifyCamera = boothCam; p.MainCanvas = main; p.CanvasModification = custom;
            });
            booth = s.CreateObject("Booth");
            booth.Position = new Vector3(0, 0, -20);
            booth.Add<BoxCollider>(b => { b.Size = new Vector3(2, 3, 2); b.IsTrigger = true; });
            btn = CityRig.Btn(s.CreateObject("Canvas"), "ModifyBtn");
            btn.SceneObject.SetActive(false);
            booth.Add<modifycharacterBtnshw>(m => m.ModifyBtn = btn);
        });
        // This is the centre of the booth's trigger. The overlap is noticed only as time is
        // stepped, so the button is checked after 0.1 s.
        city.Hero.Position = new Vector3(0, 0, -20);
        city.H.Seconds(0.1f);
        Assert.True(btn.SceneObject.ActiveSelf);
        point.Modify();
        Assert.Equal(stand.Position, city.Hero.Position);
        Assert.False(cam.ActiveSelf);
        Assert.True(boothCam.ActiveSelf && custom.ActiveSelf && !main.ActiveSelf);
        // Back restores the main camera and canvas and hides the customisation canvas, but the
        // booth camera stays active and the hero is not returned to where he came from.
        point.Back();
        Assert.True(cam.ActiveSelf && boothCam.ActiveSelf && main.ActiveSelf && !custom.ActiveSelf);
        Assert.Equal(stand.Position, city.Hero.Position);
        city.H.Seconds(0.1f);
        Assert.False(btn.SceneObject.ActiveSelf); // he left the booth's volume
    }
}
