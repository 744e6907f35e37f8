/*
 * Hangs a bone from a kinematic anchor by a BallJoint and checks that the joint holds, limits the
 * swing, lets go when disabled and survives a switch from kinematic to dynamic. Hang builds the
 * scene and hands it to the caller, which must dispose it. Tests then advance time through the
 * scene's harness, since joint state is read only after frames have run.
 */
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Platform.Tests.Physics;

public class BallJointTests
{
    /// <summary>A kinematic anchor with a dynamic bone hanging below it by a joint at the anchor's foot.</summary>
    private static (PhysicsScene S, SceneObject Bone, BallJoint Joint) Hang(float limit, bool kinematicBone = false)
    {
        // The anchor box is centred at y = 10 and 0.2 high, so its foot is at 9.9. The bone's
        // centre at 9.4 plus the joint's local anchor of 0.5 gives the same point, so the joint
        // starts without any stretch to correct.
        var s = new PhysicsScene();
        var top = s.Create("top", new Vector3(0, 10, 0));
        var anchor = top.Add<RigidBody>(r => r.IsKinematic = true);
        top.Add<BoxCollider>(b => b.Size = new Vector3(0.2f, 0.2f, 0.2f));
        var bone = s.Create("bone", new Vector3(0, 9.4f, 0));
        bone.Add<RigidBody>(r => { r.IsKinematic = kinematicBone; r.Mass = 2f; });
        bone.Add<CapsuleCollider>(c => { c.Radius = 0.1f; c.Height = 1f; });
        var joint = bone.Add<BallJoint>(j => { j.ConnectedBody = anchor; j.Anchor = new Vector3(0, 0.5f, 0); j.Axis = Vector3.UnitY; j.SwingLimit = limit; });
        return (s, bone, joint);
    }

    [Fact]
    public void A_jointed_bone_stays_at_its_anchor_instead_of_falling()
    {
        var (s, bone, joint) = Hang(60f);
        using var _ = s;
        s.Harness.Seconds(2f);
        Assert.True(joint.IsConnected);
        Assert.True(Vector3.Distance(bone.TransformPoint(joint.Anchor), new Vector3(0, 9.9f, 0)) < 0.05f);
        bone.Get<BallJoint>()!.Enabled = false;
        s.Harness.Seconds(1f);
        Assert.False(joint.IsConnected);
        // One second of free fall is about 4.9 m, taking the bone from 9.4 to roughly 4.5.
        Assert.True(bone.Position.Y < 6f); // let go, it falls
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    public void A_bone_pushed_sideways_swings_no_further_than_its_cone(float limit)
    {
        var (s, bone, joint) = Hang(limit);
        using var _ = s;
        s.Harness.Frame();
        bone.Get<RigidBody>()!.AngularVelocity = new Vector3(0, 0, 40f);
        float widest = 0f;
        for (int i = 0; i < 120; i++)
        {
            s.Harness.Frame();
            // The bone swings back after reaching the cone, so the widest angle is gathered frame
            // by frame instead of read at the end.
            widest = MathF.Max(widest, Turning.Angle(bone.Up, Vector3.UnitY));
        }
        // The lower bound shows that the push really swung the bone. For a limit of 20 the widest
        // angle must fall between 12 and 28 degrees, the excess allowing for a soft stop.
        Assert.True(widest > limit * 0.6f, $"swung {widest}");
        Assert.True(widest < limit + 8f, $"swung {widest} past {limit}");
        Assert.True(joint.IsConnected);
    }

    [Fact]
    public void The_joint_holds_once_a_kinematic_bone_becomes_dynamic()
    {
        var (s, bone, joint) = Hang(45f, kinematicBone: true);
        using var _ = s;
        s.Harness.Seconds(0.5f);
        // While kinematic, the bone neither falls nor gets pulled by the joint.
        Assert.Equal(9.4f, bone.Position.Y, 3);
        bone.Get<RigidBody>()!.IsKinematic = false; // the ragdoll let go
        s.Harness.Seconds(2f);
        Assert.True(Vector3.Distance(bone.TransformPoint(joint.Anchor), new Vector3(0, 9.9f, 0)) < 0.05f);
    }

    [Fact]
    public void A_joint_with_no_body_to_hold_warns_once_and_holds_nothing()
    {
        using var s = new PhysicsScene();
        var bone = s.Create("bone", new Vector3(0, 5, 0));
        bone.Add<RigidBody>();
        bone.Add<SphereCollider>();
        // ConnectedBody is left unset, which is what triggers the warning.
        var joint = bone.Add<BallJoint>();
        s.Harness.Seconds(0.5f);
        Assert.False(joint.IsConnected);
        // Half a second covers many frames, so a warning repeated on each of them would fail here.
        Assert.Single(s.Harness.Log.Warnings, w => w.Message.Contains("BallJoint"));
    }
}
