/*
 * Drives a HorseController through a simulated hero and checks mounting, gaits, steering, refusals
 * and the on-screen hint. Each test builds its own HeroFixture, places a horse near or far, then
 * feeds held or pressed keys and lets the harness run frames before it reads the result. The horse
 * needs those frames: reach comes from a trigger box, and speed and turning build up over time.
 * Rider state is checked from both ends, the horse's (IsMounted, rider, MountedChanged) and the
 * hero's (driver, rigid body, animator).
 */
using System.Numerics;
using Marrowgate.Packages.Character;
using Marrowgate.Packages.Horse;
using Marrowgate.Packages.Tests.Character;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Packages.Tests.Horse;

public class HorseTests
{
    /// <summary>A horse 1.5 m ahead of the hero, facing +Z, with a mount volume around it.</summary>
    private static HorseController Horse(HeroFixture f, Vector3? at = null)
    {
        // The solid box is the horse's body and the larger trigger box is the mount reach. At the
        // default x of 1.5 the trigger spans x from -0.2 to 3.2, while the body fills just 1.15 to
        // 1.85.
        var o = f.Engine.CreateObject("Horse");
        o.Position = at ?? new Vector3(1.5f, 0f, 0f);
        o.Add<RigidBody>(b => b.IsKinematic = true);
        o.Add<BoxCollider>(b => { b.Size = new Vector3(0.7f, 0.9f, 1.9f); b.Center = new Vector3(0f, 1.3f, 0f); });
        o.Add<BoxCollider>(b => { b.Size = new Vector3(3.4f, 2.2f, 3.6f); b.Center = new Vector3(0f, 1.1f, 0f); b.IsTrigger = true; });
        o.CreateChild("Seat").LocalPosition = new Vector3(0f, 0.75f, 0f);
        o.Add<Animator>(a => a.Set = HorseAnimations.Create());
        // The controller goes on last, when the Seat child, the boxes and the animator already
        // exist. The five frames give the trigger contact time to register, since callers read
        // RiderInReach or mount straight after this call.
        var horse = o.Add<HorseController>();
        f.Harness.Frames(5);
        return horse;
    }

    [Fact]
    public void Sit_mounts_the_hero_in_reach_and_sit_again_puts_him_down_beside_it()
    {
        using var f = new HeroFixture();
        var horse = Horse(f);
        var notices = new List<bool>();
        horse.MountedChanged += notices.Add;
        Assert.True(horse.RiderInReach);

        horse.sit();
        Assert.True(horse.IsMounted);
        Assert.Same(f.Player, horse.rider);
        // Riding switches off the hero's own driver and makes his body kinematic, so neither his
        // walking nor physics can pull him off the seat. Getting down must undo both.
        Assert.False(f.Driver.Enabled);
        Assert.True(f.Rigid.IsKinematic);
        // The rider's animator, with the hand bones the reins follow.
        Assert.Same(f.Animator, horse.riderAnimator);
        Assert.NotNull(horse.riderAnimator!.GetBone(HumanBone.LeftHand));
        Assert.NotNull(horse.riderAnimator.GetBone(HumanBone.RightHand));
        f.Harness.Frames(5);
        Assert.Equal("Ride", f.Animator.CurrentState.Tag);
        Assert.Equal(horse.seat!.Position, f.Player.Position);

        horse.sit();
        Assert.False(horse.IsMounted);
        Assert.True(f.Driver.Enabled);
        Assert.False(f.Rigid.IsKinematic);
        f.Harness.Seconds(0.5f);
        // Height is left out of this distance, so it measures how far to the side he was put. The
        // lower bound of 1 keeps him clear of the horse's body, the upper one keeps him near it.
        float apart = Vector3.Distance(f.Flat(f.Player.Position), f.Flat(horse.SceneObject.Position));
        Assert.InRange(apart, 1f, 2.5f);
        Assert.True(f.Player.Position.Y < 0.2f && f.Player.Position.Y > -0.1f);
        // An exact list also proves that each change is announced once: a repeated notice would
        // make it longer.
        Assert.Equal([true, false], notices);
    }

    [Fact]
    public void The_mount_key_mounts_in_simple_mode_and_nothing_happens_out_of_reach()
    {
        using var f = new HeroFixture();
        // At x = 12 the trigger begins at 10.3, well away from the hero, so the key press must be
        // ignored.
        var horse = Horse(f, new Vector3(12f, 0f, 0f));
        f.Keys.Press(horse.mountKey);
        f.Harness.Frame();
        Assert.False(horse.IsMounted);

        horse.SceneObject.Position = new Vector3(1.5f, 0f, 0f);
        f.Harness.Frames(3);
        f.Keys.Press(horse.mountKey);
        f.Harness.Frame();
        Assert.True(horse.IsMounted);
        // A frame without a new press separates the two presses, so the second is a fresh one that
        // gets him off.
        f.Harness.Frame();
        f.Keys.Press(horse.mountKey);
        f.Harness.Frame();
        Assert.False(horse.IsMounted);
    }

    [Theory]
    [InlineData(new Key[0], HorseGait.Idle, "Idle")]
    [InlineData(new[] { Key.W, Key.C }, HorseGait.Walk, "Walk")]
    [InlineData(new[] { Key.W }, HorseGait.Trot, "Trot")]
    [InlineData(new[] { Key.W, Key.LeftShift }, HorseGait.Gallop, "Gallop")]
    public void Gaits_by_the_riding_keys(Key[] held, HorseGait gait, string state)
    {
        using var f = new HeroFixture();
        var horse = Horse(f, new Vector3(1.5f, 0f, -40f));
        horse.SceneObject.Position = new Vector3(1.5f, 0f, 0f);
        f.Harness.Frames(3);
        Assert.True(horse.Mount(f.Player));
        foreach (var k in held) f.Keys.Hold(k);
        // The start is taken after mounting, so any shift caused by mounting does not count as
        // riding.
        var from = horse.SceneObject.Position;
        f.Harness.Seconds(3f);
        Assert.Equal(gait, horse.Gait);
        // The horse's own animator: layer 0 plays the gait; standing is the state tagged "Idle".
        var anim = horse.animator!;
        Assert.Equal(state, anim.GetCurrentStateInfo(0).Tag);
        // Expected speeds are read from the horse's own fields, so retuning them does not break
        // the test.
        float expected = gait switch
        {
            HorseGait.Walk => horse.walkSpeed,
            HorseGait.Trot => horse.trotSpeed,
            HorseGait.Gallop => horse.gallopSpeed,
            _ => 0f,
        };
        Assert.Equal(expected, horse.Speed, 2);
        // Idle must not drift at all. For the moving gaits, three seconds of riding must cover
        // more than one second's worth at full speed, which leaves room for speeding up.
        if (gait == HorseGait.Idle) Assert.Equal(from, horse.SceneObject.Position);
        else Assert.True(horse.SceneObject.Position.Z > from.Z + expected);
        // The rider goes along.
        Assert.Equal(horse.seat!.Position, f.Player.Position);
    }

    [Fact]
    public void A_fence_ahead_stops_the_horse()
    {
        using var f = new HeroFixture();
        var horse = Horse(f);
        var fence = f.Engine.CreateObject("Fence");
        fence.Position = new Vector3(1.5f, 0.7f, 8f);
        // The fence is centred on z = 8 and 0.25 deep, so its near face is at 7.875. It spans x
        // from -3.5 to 6.5, right across the horse's path.
        fence.Add<BoxCollider>(b => b.Size = new Vector3(10f, 1.4f, 0.25f));
        horse.Mount(f.Player);
        f.Keys.Hold(Key.W).Hold(Key.LeftShift);
        f.Harness.Seconds(4f);
        // Passing 5 proves the horse really ran up to the fence, and the upper bound keeps its
        // front end, halfLength ahead of its centre, from getting through.
        Assert.InRange(horse.SceneObject.Position.Z, 5f, 8f - horse.halfLength + 0.01f);
    }

    [Fact]
    public void Turning_by_the_sideways_keys()
    {
        using var f = new HeroFixture();
        var horse = Horse(f);
        horse.Mount(f.Player);
        f.Keys.Hold(Key.D);
        f.Harness.Seconds(0.5f);
        // D must turn to positive yaw, and half a second must stay short of a quarter turn. The
        // rider has to face round with the horse.
        Assert.True(Placement.Yaw(horse.SceneObject.Forward) is > 10f and < 90f);
        Assert.True(Placement.Yaw(f.Player.Forward) is > 10f and < 90f);
    }

    [Fact]
    public void A_rider_without_a_rig_is_refused_with_one_log_line_and_the_horse_stays_put()
    {
        using var f = new HeroFixture(withRig: false);
        var horse = Horse(f);
        var at = horse.SceneObject.Position;
        f.Keys.Hold(Key.W);
        horse.sit();
        // The second attempt is refused as well but must not log again, which the single-warning
        // check below proves.
        horse.sit();
        f.Harness.Seconds(1f);
        Assert.False(horse.IsMounted);
        Assert.Null(horse.riderAnimator);
        Assert.Equal(at, horse.SceneObject.Position);
        Assert.Single(f.Harness.Log.Warnings, w => w.Message.Contains("no humanoid rig"));
        Assert.True(f.Driver.Enabled);
    }

    [Fact]
    public void A_speed_that_is_not_a_number_logs_once_and_the_horse_stays_put()
    {
        using var f = new HeroFixture();
        var horse = Horse(f);
        // W with Left Shift asks for a gallop, so the broken speed is the one in use. The horse
        // must stay idle rather than let NaN reach its position.
        horse.gallopSpeed = float.NaN;
        horse.Mount(f.Player);
        var at = horse.SceneObject.Position;
        f.Keys.Hold(Key.W).Hold(Key.LeftShift);
        f.Harness.Seconds(1f);
        Assert.Equal(at, horse.SceneObject.Position);
        Assert.Equal(HorseGait.Idle, horse.Gait);
        Assert.Single(f.Harness.Log.Warnings, w => w.Message.Contains("not a number"));
    }

    [Fact]
    public void A_rider_removed_while_riding_frees_the_horse()
    {
        using var f = new HeroFixture();
        var horse = Horse(f);
        var notices = new List<bool>();
        horse.MountedChanged += notices.Add;
        horse.Mount(f.Player);
        // Deactivating the rider is enough to count as removal. The horse must notice within one
        // frame and announce the dismount itself.
        f.Player.SetActive(false);
        f.Harness.Frame();
        Assert.False(horse.IsMounted);
        Assert.Equal([true, false], notices);
    }
}

/// <summary>
/// Checks that the hint follows distance, reach and riding state, on a horse built by hand without
/// a Seat child or a solid body.
/// </summary>
public class HorsePromptTests
{
    [Fact]
    public void The_hint_names_the_key_near_the_horse_and_hides_far_off()
    {
        using var f = new HeroFixture();
        var o = f.Engine.CreateObject("Horse");
        o.Position = new Vector3(40f, 0f, 0f);
        o.Add<RigidBody>(b => b.IsKinematic = true);
        o.Add<BoxCollider>(b => { b.Size = new Vector3(3.4f, 2.2f, 3.6f); b.Center = new Vector3(0f, 1.1f, 0f); b.IsTrigger = true; });
        o.Add<Animator>(a => a.Set = HorseAnimations.Create());
        var horse = o.Add<HorseController>();
        var hud = f.Engine.CreateObject("Hint");
        var panel = hud.CreateChild("Panel");
        var label = panel.Add<Marrowgate.Platform.UI.TextLabel>();
        hud.Add<HorsePrompt>(p => { p.horse = horse; p.panel = panel; p.label = label; });
        f.Harness.Frames(3);
        Assert.False(panel.ActiveSelf);

        // From 15 the trigger reaches down to x = 13.3, so the hero is near but cannot mount yet.
        // The lower-case "press E" cannot match the in-reach text, which starts with a capital.
        o.Position = new Vector3(15f, 0f, 0f);
        f.Harness.Seconds(1.1f);
        Assert.True(panel.ActiveSelf);
        Assert.Contains("press E", label.Text);

        o.Position = new Vector3(1.5f, 0f, 0f);
        f.Harness.Frames(3);
        Assert.Equal("Press E to ride the horse", label.Text);

        horse.sit();
        f.Harness.Frame();
        Assert.StartsWith("E: get off", label.Text);
    }
}
