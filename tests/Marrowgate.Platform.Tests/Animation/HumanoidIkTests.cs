/*
 * Runs a humanoid rig through whole engine frames and checks what hand goals, look-at and direct
 * bone writes do to its bones. A test builds the scene, attaches a small Behaviour whose hook
 * writes to the Animator, steps the Harness, and reads world positions and rotations back from the
 * bones. The goals are written in OnIk and the spine turn in OnLateUpdate, so their effect can be
 * read only after a frame has run. The animated pose is restored every frame, so a goal or turn
 * lasts only while its hook keeps writing it.
 */
using System.Numerics;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Platform.Tests.Animation;

public class HumanoidIkTests
{
    /// <summary>Pulls the right hand to a target in the IK pass, like the game's hand IK.</summary>
    private sealed class HandIk : Behaviour
    {
        /// <summary>
        /// Stays null until the callback passed to Add fills it in, which must happen before the
        /// first frame calls OnIk.
        /// </summary>
        public Animator Animator = null!;
        public SceneObject? Target;
        public bool Active = true;
        /// <summary>
        /// Logs the layer of every call, so a test can prove both that the hook ran and how often.
        /// </summary>
        public List<int> Layers = new();
        public float Weight = 1f;

        protected internal override void OnIk(int layer)
        {
            Layers.Add(layer);
            if (!Active || Target is null)
            {
                // Writes zero weights instead of only returning, so the outcome does not depend on
                // whether the animator keeps the weights of an earlier frame.
                Animator.SetIkPositionWeight(AvatarGoal.RightHand, 0f);
                Animator.SetIkRotationWeight(AvatarGoal.RightHand, 0f);
                Animator.SetLookAtWeight(0f);
                return;
            }
            Animator.SetIkPositionWeight(AvatarGoal.RightHand, Weight);
            Animator.SetIkRotationWeight(AvatarGoal.RightHand, Weight);
            Animator.SetIkPosition(AvatarGoal.RightHand, Target.Position);
            Animator.SetIkRotation(AvatarGoal.RightHand, Target.Rotation);
        }
    }

    /// <summary>
    /// Builds the rig on a hero that already has its Animator; the template test does it the other
    /// way round, so both orders are covered. The caller must dispose the returned harness.
    /// </summary>
    private static (Harness H, SceneObject Hero, Animator Animator) Humanoid()
    {
        var (h, hero, a) = AnimationFixtures.Scene(AnimationFixtures.General());
        HumanoidRig.Build(hero);
        return (h, hero, a);
    }

    [Fact]
    public void The_rig_has_every_bone_as_a_named_child_in_a_standing_figure()
    {
        var (h, hero, a) = Humanoid();
        // A deconstructed variable cannot itself be declared with using, so this alias is what
        // disposes the harness when the test ends.
        using var _h = h;
        Assert.True(a.IsHuman);
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            // Walking the enum means that a bone added there without a matching object in the rig
            // fails here.
            var o = a.GetBone(bone);
            Assert.NotNull(o);
            Assert.Equal(bone.ToString(), o!.Name);
            Assert.Same(hero, o.Root);
        }
        var head = a.GetBone(HumanBone.Head)!.Position;
        var hips = a.GetBone(HumanBone.Hips)!.Position;
        Assert.InRange(head.Y, 1.5f, 1.8f);
        Assert.InRange(hips.Y, 0.8f, 1.1f);
        Assert.True(a.GetBone(HumanBone.LeftHand)!.Position.X < 0f); // left is -X
        Assert.True(a.GetBone(HumanBone.RightFoot)!.Position.Y < 0.1f);
        // With no rig built, GetBone answers null and does not throw.
        Assert.Null(AnimationFixtures.Scene(AnimationFixtures.General()).Animator.GetBone(HumanBone.Head));
    }

    [Fact]
    public void The_ik_hook_runs_after_the_animation_and_hand_goals_move_the_hand_to_the_goal()
    {
        var (h, hero, a) = Humanoid();
        using var _h = h;
        var target = h.Engine.CreateObject("Grip");
        // Must lie within the arm's reach, because the hand is expected to land on it to three
        // decimals.
        target.Position = new Vector3(0.35f, 1.25f, 0.35f);
        target.Rotation = Placement.FromEuler(0f, 45f, 0f);
        var ik = hero.Add<HandIk>(b => { b.Animator = a; b.Target = target; });
        var hand = a.GetBone(HumanBone.RightHand)!;
        // Taken before any frame runs. It later proves that the hand had a real distance to cover,
        // and serves as the scale for the half-weight check.
        float startDistance = Vector3.Distance(hand.Position, target.Position);

        h.Frame();
        Assert.Equal([0], ik.Layers);
        Assert.Equal(0f, Vector3.Distance(hand.Position, target.Position), 3);
        // The dot of two unit quaternions is the cosine of half the angle between them, so 0.9999
        // allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(hand.Rotation, target.Rotation) > 0.9999f);
        Assert.True(startDistance > 0.2f);

        // Bone lengths are kept.
        var upper = a.GetBone(HumanBone.RightUpperArm)!;
        var lower = a.GetBone(HumanBone.RightLowerArm)!;
        // 0.17 * 1.8 gives an upper arm of 0.306, which the solver must bend at the joints and not
        // stretch.
        Assert.Equal(0.17f * 1.8f, Vector3.Distance(upper.Position, lower.Position), 2);

        // A goal out of reach stretches the arm toward it; half weight goes half way.
        target.Position = new Vector3(3f, 1.4f, 0f);
        h.Frame();
        // The hand cannot arrive at a goal three units away, so only the direction from the
        // shoulder is compared; a dot of 0.999 allows about 2.6 degrees.
        var toTarget = Vector3.Normalize(target.Position - upper.Position);
        Assert.True(Vector3.Dot(Vector3.Normalize(hand.Position - upper.Position), toTarget) > 0.999f);

        target.Position = new Vector3(0.35f, 1.25f, 0.35f);
        ik.Weight = 0.5f;
        h.Frame();
        float halfway = Vector3.Distance(hand.Position, target.Position);
        // The lower bound rules out a full-weight result and the upper one a hand that barely
        // moved. The blend starts from the animated pose, not from the stretched arm of the
        // previous frame.
        Assert.InRange(halfway, 0.05f, startDistance * 0.75f);
    }

    [Fact]
    public void Without_goals_the_bones_return_to_the_animated_pose_every_frame()
    {
        var (h, hero, a) = Humanoid();
        using var _h = h;
        var target = h.Engine.CreateObject("Grip");
        target.Position = new Vector3(0.35f, 1.25f, 0.35f);
        var ik = hero.Add<HandIk>(b => { b.Animator = a; b.Target = target; });
        var hand = a.GetBone(HumanBone.RightHand)!;
        // Vector3 is a struct, so this is a copy that stays put while the bone moves.
        var rest = hand.Position;
        h.Frame();
        // Without this check the return to rest below would also pass if the hand had never moved.
        Assert.NotEqual(rest, hand.Position);

        ik.Active = false;
        h.Frame();
        Assert.Equal(0f, Vector3.Distance(rest, hand.Position), 5);
    }

    private sealed class Looker : Behaviour
    {
        public Animator Animator = null!;
        public Vector3 Point;
        public float Body;

        protected internal override void OnIk(int layer)
        {
            Animator.SetLookAtPosition(Point);
            Animator.SetLookAtWeight(1f, Body, 1f);
        }
    }

    [Fact]
    public void Look_at_turns_the_head_and_with_body_weight_the_spine_toward_the_point()
    {
        var (h, hero, a) = Humanoid();
        using var _h = h;
        // The point lies to the right of a hero facing +Z, at about head height, so the full turn
        // is close to 90 degrees.
        var looker = hero.Add<Looker>(l => { l.Animator = a; l.Point = new Vector3(5f, 1.6f, 0f); });
        var head = a.GetBone(HumanBone.Head)!;
        var spine = a.GetBone(HumanBone.Spine)!;

        h.Frame();
        var toPoint = Vector3.Normalize(looker.Point - head.Position);
        Assert.True(Vector3.Dot(head.Forward, toPoint) > 0.999f);
        // Compared exactly: with a body weight of zero the spine must not be touched at all.
        Assert.Equal(Quaternion.Identity, spine.LocalRotation);

        looker.Body = 1f;
        h.Frame();
        // The direction is worked out again because turning the spine can move the head.
        Assert.True(Vector3.Dot(head.Forward, Vector3.Normalize(looker.Point - head.Position)) > 0.999f);
        Assert.True(Placement.Yaw(spine.Forward) is > 30f and < 60f); // spine and chest share the turn
    }

    /// <summary>Aims the spine after the animation pose, as the game's spine aim does in its late update.</summary>
    private sealed class SpineTurner : Behaviour
    {
        public Animator Animator = null!;
        /// <summary>
        /// Has to write after the animation pose of the frame, which would otherwise replace the
        /// turn.
        /// </summary>
        protected internal override void OnLateUpdate() =>
            Animator.SetBoneLocalRotation(HumanBone.Spine, Placement.FromEuler(0f, 30f, 0f));
    }

    [Fact]
    public void Bones_turned_by_game_code_after_the_animation_hold_for_the_frame()
    {
        var (h, hero, a) = Humanoid();
        using var _h = h;
        var turner = hero.Add<SpineTurner>(t => t.Animator = a);
        h.Frame();
        // Reads the chest, not the spine, to show that the turn carries down to the bones below.
        Assert.Equal(30f, Placement.Yaw(a.GetBone(HumanBone.Chest)!.Forward), 2);

        turner.Enabled = false;
        h.Frame();
        Assert.Equal(0f, Placement.Yaw(a.GetBone(HumanBone.Chest)!.Forward), 2);
    }

    [Fact]
    public void A_humanoid_copied_from_a_template_finds_its_own_bones()
    {
        var template = Template.Define("Pedestrian", root =>
        {
            HumanoidRig.Build(root, height: 1.6f);
            root.Add<Animator>(a => a.Set = AnimationFixtures.General());
        });
        using var h = new Harness();
        h.LoadEmpty();
        var copy = h.Engine.Spawn(template, new Vector3(4f, 0f, 0f), Quaternion.Identity);
        var head = copy.Get<Animator>()!.GetBone(HumanBone.Head)!;
        // A copy that still pointed at the template's bones would return a head under another
        // root.
        Assert.Same(copy, head.Root);
        Assert.Equal(4f, head.Position.X, 4);
        Assert.True(head.Position.Y < 1.6f);
    }
}
