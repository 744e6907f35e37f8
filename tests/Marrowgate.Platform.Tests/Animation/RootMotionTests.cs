/*
 * Checks how a state's root velocity and turn speed become motion of the object. Each test steps
 * the engine at 60 frames a second and compares the hero's position and heading with what the
 * Animator reports. The report is made whether or not ApplyRootMotion lets it move the hero.
 */
using System.Numerics;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Tests.Animation;

public class RootMotionTests
{
    [Fact]
    public void Root_motion_moves_the_object_at_the_states_speed_in_its_facing_direction()
    {
        var (h, hero, a) = AnimationFixtures.Scene(AnimationFixtures.General());
        using var _h = h;
        hero.Position = new Vector3(10f, 0f, 5f);
        hero.Rotation = Placement.FromEuler(0f, 90f, 0f); // facing +X
        a.ApplyRootMotion = true;
        a.SetBool("walk", true);
        h.Frame(); // enters Walk at the end of this frame
        // Read after the frame that enters Walk, so that the two seconds measured are all walking.
        var start = hero.Position;

        h.Seconds(2f);
        Assert.Equal(3f, hero.Position.X - start.X, 2); // 1.5 u/s for 2 s
        Assert.Equal(start.Z, hero.Position.Z, 3);
        // DeltaPosition covers the last frame only: 1.5 / 60 = 0.025 units.
        Assert.Equal(1.5f / 60f, a.DeltaPosition.Length(), 4);
        Assert.Equal(1.5f, a.Velocity.X, 3);

        // Half speed playback: half the motion.
        a.Speed = 0.5f;
        var before = hero.Position;
        h.Seconds(1f);
        // 1.5 u/s at half speed for one second gives 0.75.
        Assert.Equal(0.75f, hero.Position.X - before.X, 2);
    }

    [Fact]
    public void With_root_motion_off_the_motion_is_only_reported()
    {
        var (h, hero, a) = AnimationFixtures.Scene(AnimationFixtures.General());
        using var _h = h;
        a.SetBool("walk", true);
        h.Frame();
        h.Frames(30);
        Assert.Equal(Vector3.Zero, hero.Position);
        Assert.Equal(1.5f / 60f, a.DeltaPosition.Z, 4);

        // Idle has no motion.
        a.SetBool("walk", false);
        // The state changes at the end of a frame, so the first frame may still walk and the
        // second reports Idle.
        h.Frames(2);
        Assert.Equal(Vector3.Zero, a.DeltaPosition);
    }

    [Fact]
    public void Root_turn_and_side_motion_follow_the_state()
    {
        var set = new AnimationSet("S");
        var turn = set.AddState("TurnRight");
        turn.RootTurnSpeed = 90f;
        turn.RootVelocity = new Vector3(1f, 0f, 0f);
        var (h, hero, a) = AnimationFixtures.Scene(set);
        using var _h = h;
        a.ApplyRootMotion = true;
        h.Seconds(1f);
        Assert.Equal(90f, hero.EulerAngles.Y, 0);
        // Moving right at 1 u/s while turning 90 degrees a second traces a quarter circle of
        // radius 2/π, ending near X 0.64 and Z -0.64.
        Assert.True(hero.Position.X > 0.5f); // sideways to its right while turning toward it
        Assert.True(hero.Position.Z < 0f);
    }
}
