/*
 * Checks FigurePainter's pose blending on animator states built by hand, so no scene, engine or
 * window has to run. PoseFor gives the pose at either end, Blended or Pose.Lerp gives one between
 * them, and the tests compare joints of the results. The two static states are only read, so the
 * tests do not depend on their order.
 */
using Marrowgate.Desktop.Window;
using Marrowgate.Game.Scenes;
using Marrowgate.Platform.Animation;

namespace Marrowgate.Desktop.Tests;

/// <summary>The figure's joints ease from one clip's pose into the next instead of snapping.</summary>
public sealed class PoseBlendTests
{
    private static readonly AnimatorStateInfo WalkMidStride = new("Walk", "Walk", 0.25f, 1.1f, true);
    private static readonly AnimatorStateInfo RunStart = new("Run", "Run", 0.05f, 0.7f, true);

    [Fact]
    public void A_change_of_clip_mid_stride_draws_poses_between_the_two_and_reaches_the_new_one()
    {
        var walk = FigurePainter.PoseFor(WalkMidStride);
        var run = FigurePainter.PoseFor(RunStart);
        Assert.NotEqual(walk.LegSwingL, run.LegSwingL);

        var start = FigurePainter.Blended(WalkMidStride, RunStart, 0f);
        Assert.Equal(walk, start);
        var mid = FigurePainter.Blended(WalkMidStride, RunStart, 0.5f);
        // The 0.1 margin at both ends fails a blend that merely stays on one clip or jumps to the
        // other.
        Assert.InRange(mid.LegSwingL, MathF.Min(walk.LegSwingL, run.LegSwingL) + 0.1f, MathF.Max(walk.LegSwingL, run.LegSwingL) - 0.1f);
        Assert.InRange(mid.Lean, MathF.Min(walk.Lean, run.Lean) + 0.1f, MathF.Max(walk.Lean, run.Lean) - 0.1f);
        Assert.Equal(run, FigurePainter.Blended(WalkMidStride, RunStart, 1f));
        // With no outgoing clip there is nothing to ease from, so even at 0.3 the full run pose is
        // expected.
        Assert.Equal(run, FigurePainter.Blended(AnimatorStateInfo.None, RunStart, 0.3f));
    }

    [Fact]
    public void A_swimmers_wheeling_arm_blends_the_short_way_round()
    {
        // The stroke's swing counts past 360: from idle the arm must not spin a full turn on the way.
        var swim = new AnimatorStateInfo("Swim", "Swim", 0.9f, 1.4f, true);
        var idle = new AnimatorStateInfo("Idle", "Idle", 0.2f, 2f, true);
        var a = FigurePainter.PoseFor(idle).ArmSwingR;
        var b = FigurePainter.PoseFor(swim).ArmSwingR;
        float mid = FigurePainter.Pose.Lerp(FigurePainter.PoseFor(idle), FigurePainter.PoseFor(swim), 0.5f).ArmSwingR;
        float travelled = MathF.Abs(mid - a);
        // Wraps the gap into -180 to 180 before taking its size: 350 gives (350 + 540) % 360 - 180
        // = -10, so 10 degrees. Adding 540 keeps the left side of the second % positive for
        // negative gaps.
        float shortWay = MathF.Abs(((b - a) % 360f + 540f) % 360f - 180f);
        Assert.True(travelled <= shortWay / 2f + 0.01f, $"from {a} toward {b} went {travelled} at half way");
    }

    [Fact]
    public void Standing_up_from_the_saddle_passes_through_a_half_bent_knee()
    {
        var ride = new AnimatorStateInfo("Ride", "Ride", 0.1f, 2f, true);
        var idle = new AnimatorStateInfo("Idle", "Idle", 0f, 2f, true);
        var mid = FigurePainter.Blended(ride, idle, 0.5f);
        Assert.InRange(mid.KneeL, 10f, 70f);
        Assert.Equal(FigurePose.Idle, FigurePainter.PoseOf(idle));
    }
}
