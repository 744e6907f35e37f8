using System.Numerics;
using Marrowgate.Desktop.Window;
using Marrowgate.Game.Scenes;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Desktop.Tests;

/// <summary>A figure with a rig shows what game code and IK did to its bones.</summary>
public sealed class RigPoseTests
{
    private static readonly Color Shirt = new(0.3f, 0.5f, 0.7f);

    private static (Harness Harness, Character WithRig, Character WithoutRig, HumanoidRig Rig) Hero()
    {
        var h = new Harness();
        h.LoadEmpty();
        var body = h.Engine.CreateObject("Body");
        body.Position = new Vector3(2f, 0f, -3f);
        body.EulerAngles = new Vector3(0f, 40f, 0f);
        var figure = body.Add<Figure>(f => { f.Shirt = Shirt; f.Pose = FigurePose.Aim; });
        var rig = HumanoidRig.Build(body);
        return (h, new Character(body, figure, rig, null), new Character(body, figure, null, null), rig);
    }

    /// <summary>The drawn parts in a fixed order: torso, hips, arms (left first), hands, legs, shoes (right last).</summary>
    private static Matrix4x4[] Parts(in Character c)
    {
        var list = new DrawList();
        FigurePainter.Paint(list, c, now: 1.25);
        var parts = FigureShapes.Shapes;
        Matrix4x4[] Of(ShapeMesh shape) => list.Shapes.Where(b => b.Shape == shape).SelectMany(b => b.Instances[..b.Count]).ToArray();
        return [.. Of(parts.Torso), .. Of(parts.Pelvis), .. Of(parts.Arm), .. Of(parts.Hand), .. Of(parts.Leg), .. Of(parts.Shoe)];
    }

    /// <summary>The torso's facing in the world (its local +Z), from a packed instance.</summary>
    private static Vector3 Facing(in Matrix4x4 packed) => Vector3.Normalize(new Vector3(packed.M13, packed.M23, packed.M33));

    private static Vector3 Centre(in Matrix4x4 packed) => new(packed.M14, packed.M24, packed.M34);

    [Fact]
    public void A_rig_at_rest_draws_exactly_as_a_figure_without_one()
    {
        var (h, withRig, withoutRig, _) = Hero();
        using (h) Assert.Equal(Parts(withoutRig), Parts(withRig));
    }

    [Theory]
    [InlineData(HumanBone.Spine)]
    [InlineData(HumanBone.Chest)]
    public void A_spine_turned_30_degrees_turns_the_drawn_torso_and_arms_by_that(HumanBone bone)
    {
        var (h, withRig, withoutRig, rig) = Hero();
        using (h)
        {
            var before = Parts(withoutRig);
            rig[bone]!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * MathF.PI / 180f);
            var after = Parts(withRig);

            // The torso (first part) turns 30° about the upright; the hips (second part) and legs stay.
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Facing(before[0]), Facing(after[0])), -1f, 1f)) * 180f / MathF.PI;
            Assert.InRange(turn, 29.5f, 30.5f);
            Assert.Equal(before[1], after[1]);
            Assert.Equal(before[^1], after[^1]);
            // The raised gun arm swings round with the chest: its centre moves.
            Assert.True(Vector3.Distance(Centre(before[2]), Centre(after[2])) > 0.1f);
        }
    }

    [Fact]
    public void An_arm_bent_by_ik_points_the_drawn_arm_at_the_rig_hand()
    {
        var (h, withRig, _, rig) = Hero();
        using (h)
        {
            var goal = withRig.Root.TransformPoint(new Vector3(0.25f, 1.3f, 0.45f));
            rig[HumanBone.RightUpperArm]!.Rotation = IkTurn(rig, goal);
            var hand = rig[HumanBone.RightHand]!.Position;

            var drawnHand = Parts(withRig).Select(m => Centre(m)).OrderBy(c => Vector3.Distance(c, hand)).First();
            Assert.True(Vector3.Distance(drawnHand, hand) < 0.15f, $"drawn hand {drawnHand}, rig hand {hand}");
        }
    }

    // Swings the straight upper arm so the hand lies on the goal's line from the shoulder.
    private static Quaternion IkTurn(HumanoidRig rig, Vector3 goal)
    {
        var upper = rig[HumanBone.RightUpperArm]!;
        var hand = rig[HumanBone.RightHand]!;
        return RigBend.FromTo(hand.Position - upper.Position, goal - upper.Position) * upper.Rotation;
    }
}
