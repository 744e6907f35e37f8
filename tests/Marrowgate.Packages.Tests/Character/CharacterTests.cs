/*
 * Tests the hero's movement, step climbing and animation on the scene that HeroFixture builds.
 * Requests reach CharacterMovement in two ways: through the CharacterUserInput driver, which reads
 * scripted keys, the on-screen stick or the fake controls, or through direct calls to Move. The
 * tests then step the harness and check position, speed, animator tag or log. Results build up
 * over frames, so the stepped times and tolerances leave room for speeding up and settling.
 */
using System.Numerics;
using Marrowgate.Packages.Character;
using Marrowgate.Packages.Seams;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;

namespace Marrowgate.Packages.Tests.Character;

public class CharacterTests
{
    [Fact]
    public void Touch_mode_takes_a_pending_jump_at_once_and_clears_it()
    {
        using var f = new HeroFixture();
        var controls = f.UseControls(InputMode.Touch);
        f.Harness.Frames(10);
        // The jump needs ground under him, so he gets ten frames to settle and this is checked
        // before the flag is set.
        Assert.True(f.Movement.IsGrounded);
        controls.Jump = true;
        f.Harness.Frame();
        Assert.False(controls.Jump);
        f.Harness.Seconds(0.2f);
        Assert.True(f.Player.Position.Y > 0.3f, $"hero at {f.Player.Position.Y} did not jump");
    }

    [Fact]
    public void Simple_mode_leaves_the_controller_jump_alone_and_jumps_on_the_jump_button()
    {
        using var f = new HeroFixture();
        var controls = f.UseControls(InputMode.Simple);
        controls.Jump = true;
        f.Harness.Seconds(0.3f);
        // In this mode the flag is neither obeyed nor cleared: the hero stays below 0.1 after 0.3
        // s, and the flag is still set even after the Space jump.
        Assert.True(controls.Jump);
        Assert.True(f.Player.Position.Y < 0.1f);

        f.Keys.Press(Key.Space);
        f.Harness.Seconds(0.2f);
        Assert.True(f.Player.Position.Y > 0.3f);
        Assert.True(controls.Jump);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(270f, -1f, 0f)]
    public void Forward_input_walks_the_way_the_main_camera_looks(float cameraYaw, float dx, float dz)
    {
        using var f = new HeroFixture();
        // The pitch of 25 must not steer the walk. Only the yaw counts, so 90 turns forward from
        // +Z to +X and 270 turns it to -X.
        f.CameraObject.EulerAngles = new Vector3(25f, cameraYaw, 0f);
        f.Keys.Hold(Key.W);
        f.Harness.Seconds(1f);
        var moved = f.Flat(f.Player.Position);
        Assert.True(moved.Length() > 2f, $"moved only {moved.Length()}");
        var dir = Vector3.Normalize(moved);
        Assert.Equal(dx, dir.X, 1);
        Assert.Equal(dz, dir.Z, 1);
        // And the hero turned to face where he walks.
        Assert.True(Vector3.Dot(f.Flat(f.Player.Forward), new Vector3(dx, 0f, dz)) > 0.95f);
    }

    [Fact]
    public void Right_input_is_to_the_camera_right_and_sprint_is_faster_than_a_run()
    {
        using var f = new HeroFixture();
        f.Keys.Hold(Key.D);
        f.Harness.Seconds(1f);
        Assert.True(f.Player.Position.X > 2f);
        Assert.InRange(f.Movement.HorizontalSpeed, f.Movement.RunSpeed - 0.3f, f.Movement.RunSpeed + 0.3f);
        Assert.Equal("Run", f.Animator.CurrentState.Tag);

        f.Keys.Hold(Key.LeftShift);
        f.Harness.Seconds(0.5f);
        Assert.InRange(f.Movement.HorizontalSpeed, f.Movement.SprintSpeed - 0.3f, f.Movement.SprintSpeed + 0.3f);
    }

    [Fact]
    public void Touch_mode_reads_the_on_screen_stick_not_the_keys()
    {
        using var f = new HeroFixture();
        var controls = f.UseControls(InputMode.Touch);
        f.Keys.Hold(Key.D);
        f.Harness.Seconds(0.5f);
        Assert.True(f.Flat(f.Player.Position).Length() < 0.05f);

        // D stays down while the stick points forward, so a sideways drift beyond 0.1 would mean
        // the keys still leak in.
        f.Engine.Input.SetVirtualAxis(CharacterUserInput.TouchVertical, 1f);
        f.Harness.Seconds(0.5f);
        Assert.True(f.Player.Position.Z > 1f);
        Assert.True(MathF.Abs(f.Player.Position.X) < 0.1f);

        controls.SprintHeld = true;
        f.Harness.Seconds(0.5f);
        Assert.True(f.Movement.HorizontalSpeed > f.Movement.RunSpeed + 1f);
    }

    [Fact]
    public void A_disabled_input_driver_gives_no_movement_and_stops_the_hero()
    {
        using var f = new HeroFixture();
        f.Keys.Hold(Key.W);
        f.Harness.Seconds(0.5f);
        Assert.True(f.Movement.HorizontalSpeed > 2f);

        f.Driver.Enabled = false;
        // W stays held throughout. The 0.3 s lets him slow down before his position is sampled,
        // and re-enabling the driver must get him moving with no new key press.
        f.Harness.Seconds(0.3f);
        var at = f.Player.Position;
        f.Harness.Seconds(1f);
        Assert.True(Vector3.Distance(at, f.Player.Position) < 0.05f);
        Assert.True(f.Movement.HorizontalSpeed < 0.05f);

        f.Driver.Enabled = true;
        f.Harness.Seconds(0.5f);
        Assert.True(f.Movement.HorizontalSpeed > 2f);
    }

    [Fact]
    public void In_water_the_hero_swims_at_the_height_he_was_put_without_gravity()
    {
        using var f = new HeroFixture();
        // The water volume puts the hero at −7 when he wades in.
        f.Water(new Vector3(0f, -4f, 30f), new Vector3(40f, 8.2f, 40f), putsAtMinusSeven: true);
        // The volume spans Y from -8.1 to 0.1 and Z from 10 to 50. Its top lies just above the
        // ground, so a hero walking along +Z touches it and is put at -7, below the ground slab.
        f.Keys.Hold(Key.W);
        f.Harness.Seconds(3f);
        f.Keys.Release(Key.W);
        f.Harness.Seconds(2f);
        Assert.True(f.Player.Position.Z > 10f);
        Assert.True(f.Movement.InWater);
        Assert.False(f.Rigid.UseGravity);
        Assert.Equal(-7f, f.Player.Position.Y, 2);
        Assert.Equal("Swim", f.Animator.CurrentState.Tag);

        float z = f.Player.Position.Z;
        f.Keys.Hold(Key.W);
        f.Harness.Seconds(1.5f);
        Assert.Equal(-7f, f.Player.Position.Y, 2);
        Assert.True(f.Player.Position.Z > z + 2f);
        Assert.True(f.Movement.HorizontalSpeed <= f.Movement.SwimSpeed + 0.01f);

        // Out of the water gravity takes him again.
        f.Keys.Release(Key.W);
        f.Player.Position = new Vector3(0f, 3f, -10f);
        f.Harness.Seconds(1.5f);
        Assert.False(f.Movement.InWater);
        Assert.True(f.Rigid.UseGravity);
        Assert.True(f.Player.Position.Y < 0.2f);
    }

    [Fact]
    public void Swim_height_can_be_set()
    {
        using var f = new HeroFixture();
        // This water lies from Y -12 to -4, wholly under the ground slab. The hero at -6 is 1.8
        // tall, so he is submerged and clear of the slab, and no volume script sets his height.
        f.Water(new Vector3(0f, -8f, 0f), new Vector3(40f, 8f, 40f));
        f.Player.Position = new Vector3(0f, -6f, 0f);
        f.Harness.Seconds(0.5f);
        f.Movement.SwimHeight = -7f;
        f.Harness.Seconds(1f);
        Assert.Equal(-7f, f.Player.Position.Y, 2);
        f.Movement.SwimHeight = float.NaN;
        f.Harness.Frame();
        Assert.Equal(-7f, f.Player.Position.Y, 2);
    }

    [Fact]
    public void Grounded_on_the_floor_and_not_in_the_air()
    {
        using var f = new HeroFixture();
        f.Harness.Seconds(0.3f);
        Assert.True(f.Movement.IsGrounded);
        f.Player.Position = new Vector3(0f, 6f, 0f);
        f.Harness.Seconds(0.1f);
        Assert.False(f.Movement.IsGrounded);
        // A jump asked in the air is not kept for the landing.
        f.Movement.Move(Vector3.Zero, false, true);
        // The wait covers the fall from 6 and the landing, so a jump that was kept would leave him
        // off the ground or above 0.1.
        f.Harness.Seconds(1.5f);
        Assert.True(f.Movement.IsGrounded);
        Assert.True(f.Player.Position.Y < 0.1f);
    }

    [Fact]
    public void Death_runs_the_registered_handler_else_logs()
    {
        using var f = new HeroFixture();
        // The fixture has cleared PlayerSeams, so no handler is set and the log line is the
        // fallback. The handler set next is static state, which Dispose clears.
        f.Movement.Death();
        Assert.True(f.Harness.Log.Contains("Player: died (no death handler)"));

        SceneObject? died = null;
        PlayerSeams.DeathHandler = o => died = o;
        f.Movement.Death();
        Assert.Same(f.Player, died);
    }

    [Fact]
    public void A_velocity_that_is_not_a_number_logs_once_and_stays_put()
    {
        using var f = new HeroFixture();
        // With the driver off, the NaN velocity below is the only movement request, so no valid
        // one can mask it.
        f.Driver.Enabled = false;
        f.Harness.Seconds(0.3f);
        var at = f.Player.Position;
        for (int i = 0; i < 30; i++)
        {
            // The jump flag is set too, so staying within 0.02 shows that a bad velocity drops the
            // jump with it.
            f.Movement.Move(new Vector3(float.NaN, 0f, 1f), false, true);
            f.Harness.Frame();
        }
        Assert.True(Vector3.Distance(at, f.Player.Position) < 0.02f);
        Assert.Single(f.Harness.Log.Warnings, w => w.Message.Contains("not a number"));
    }

    [Theory]
    [InlineData("RunSpeed")]
    [InlineData("TurnSpeed")]
    [InlineData("JumpSpeed")]
    [InlineData("GroundAcceleration")]
    public void A_speed_setting_that_is_not_a_number_logs_once_and_stays_put(string setting)
    {
        using var f = new HeroFixture();
        f.Harness.Seconds(0.3f);
        // The setting is looked up by name as a public field; renaming one without changing the
        // InlineData makes GetField return null and the test throw.
        typeof(CharacterMovement).GetField(setting)!.SetValue(f.Movement, float.NaN);
        var at = f.Player.Position;
        f.Keys.Hold(Key.W);
        for (int i = 0; i < 30; i++)
        {
            // Space is pressed at frames 0, 10 and 20, so that JumpSpeed is put to use as well as
            // the walking settings.
            if (i % 10 == 0) f.Keys.Press(Key.Space);
            f.Harness.Frame();
        }
        Assert.True(float.IsFinite(f.Player.Position.X) && float.IsFinite(f.Player.Rotation.W));
        // A bad speed stands him still; a bad turn or jump setting only loses the turn or the jump.
        if (setting is "RunSpeed" or "GroundAcceleration") Assert.True(Vector3.Distance(at, f.Player.Position) < 0.05f);
        Assert.Single(f.Harness.Log.Warnings, w => w.Message.Contains("not a number"));
    }

    [Fact]
    public void A_body_without_a_rigid_body_is_moved_directly()
    {
        using var f = new HeroFixture();
        var walker = f.Engine.CreateObject("Walker");
        var move = walker.Add<CharacterMovement>();
        f.Harness.Frame();
        for (int i = 0; i < 60; i++)
        {
            // 1.5 units a second over 60 frames, about one second, gives 1.5 units; the range
            // below allows 0.2 either way.
            move.Move(new Vector3(1.5f, 0f, 0f), false, false);
            f.Harness.Frame();
        }
        Assert.InRange(walker.Position.X, 1.3f, 1.7f);
        Assert.True(Vector3.Dot(walker.Forward, Vector3.UnitX) > 0.95f);
    }
}

public class CharacterStepTests
{
    [Theory]
    [InlineData(0.16f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.9f, false)]
    public void The_hero_walks_up_a_kerb_but_not_a_wall(float height, bool climbs)
    {
        using var f = new HeroFixture();
        var kerb = f.Engine.CreateObject("Kerb");
        // Centred at Z 23 and 40 deep, the block has its near face at Z 3 and its top at the given
        // height. A hero of radius 0.35 stops near 2.65 if blocked, which is under the limit of
        // 3.2.
        kerb.Position = new Vector3(0f, height / 2f, 23f);
        kerb.Add<Marrowgate.Platform.Physics.BoxCollider>(b => b.Size = new Vector3(10f, height, 40f));
        f.Keys.Hold(Marrowgate.Platform.Input.Key.W);
        f.Harness.Seconds(2.5f);
        if (climbs)
        {
            Assert.True(f.Player.Position.Z > 4f, $"stuck at z {f.Player.Position.Z}");
            Assert.Equal(height, f.Player.Position.Y, 1);
        }
        else Assert.True(f.Player.Position.Z < 3.2f);
    }

    [Theory]
    [InlineData(0.18f, 0.3f)]
    [InlineData(0.22f, 0.28f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0.25f, 0.22f)]
    public void The_hero_walks_up_a_flight_of_steps(float rise, float run)
    {
        using var f = new HeroFixture();
        const int steps = 8;
        for (int i = 0; i < steps; i++)
        {
            // Each step a solid block from the floor up to its tread.
            float top = rise * (i + 1);
            var step = f.Engine.CreateObject($"Step {i + 1}");
            // Each block is 20 deep, so its near face stands at 3 + run * i. For a rise of 0.22
            // and a run of 0.28, the second face is at 3.28 with its top at 0.44, and the eighth
            // top is at 1.76.
            step.Position = new Vector3(0f, top / 2f, 3f + run * i + 10f);
            step.Add<Marrowgate.Platform.Physics.BoxCollider>(b => b.Size = new Vector3(4f, top, 20f));
        }
        f.Keys.Hold(Marrowgate.Platform.Input.Key.W);
        f.Harness.Seconds(4f);
        // The 0.05 is slack for contact, yet the last step is still demanded: with the lowest
        // rise, 0.18, stopping one step short misses by 0.13.
        Assert.True(f.Player.Position.Y > rise * steps - 0.05f, $"stopped at height {f.Player.Position.Y:0.00}, z {f.Player.Position.Z:0.00}");
    }
}

public class CharacterAnimationTests
{
    [Fact]
    public void The_ready_set_plays_what_the_game_asks_for_dance_death_and_back()
    {
        using var f = new HeroFixture();
        var a = f.Animator;
        Assert.Equal("Idle", a.CurrentState.Tag);
        a.SetTrigger("dance");
        f.Harness.Frames(2);
        Assert.Equal("Dance", a.CurrentState.Tag);
        f.Harness.Seconds(4.5f);
        Assert.Equal("Idle", a.CurrentState.Tag);

        // The death sequence sets "PlayerHealth": the death pose wins over anything else.
        a.SetBool("PlayerHealth", true);
        // W is held so that walking competes with the death pose.
        f.Keys.Hold(Marrowgate.Platform.Input.Key.W);
        f.Harness.Seconds(0.5f);
        Assert.Equal("Death", a.CurrentState.Tag);
        Assert.Empty(f.Harness.Log.Warnings);
    }
}
