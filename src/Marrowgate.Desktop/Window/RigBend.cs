using System.Numerics;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// What game code and IK did to a figure's rig this frame, for the painter: the turn of the
/// upper body (spine or chest away from its rest, in the figure's own axes) and where IK put
/// each hand (world space). Bones at rest give nothing, so the figure draws from its pose alone.
/// </summary>
internal readonly record struct RigBend(Matrix4x4? Upper, Vector3? HandL, Vector3? HandR)
{
    // Below this the turn is taken for rounding, not for an aim.
    private const float RestTolerance = 1e-5f;

    public static RigBend Of(HumanoidRig rig, SceneObject root)
    {
        var rootInverse = Quaternion.Inverse(root.Rotation);
        var rest = rig.RestRotations;

        // The chest carries the spine's turn with its own; without a chest, the spine alone.
        Matrix4x4? upper = null;
        var top = rig[HumanBone.Chest] is { } ? HumanBone.Chest : HumanBone.Spine;
        if (rig[top] is { } bone)
        {
            var restChain = Rest(rest, HumanBone.Hips) * Rest(rest, HumanBone.Spine);
            if (top == HumanBone.Chest) restChain *= Rest(rest, HumanBone.Chest);
            var turn = Quaternion.Normalize(rootInverse * bone.Rotation * Quaternion.Inverse(restChain));
            if (!AtRest(turn)) upper = Matrix4x4.CreateFromQuaternion(turn);
        }

        return new RigBend(upper,
            Hand(rig, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand),
            Hand(rig, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand));
    }

    /// <summary>The hand's world position when IK has bent its arm away from the rest pose.</summary>
    private static Vector3? Hand(HumanoidRig rig, HumanBone upperArm, HumanBone lowerArm, HumanBone hand)
    {
        if (rig[upperArm] is not { } u || rig[lowerArm] is not { } l || rig[hand] is not { } h) return null;
        bool bent = !AtRest(u.LocalRotation * Quaternion.Inverse(Rest(rig.RestRotations, upperArm)))
                    || !AtRest(l.LocalRotation * Quaternion.Inverse(Rest(rig.RestRotations, lowerArm)));
        return bent ? h.Position : null;
    }

    private static Quaternion Rest(Quaternion[] rest, HumanBone bone) =>
        (int)bone < rest.Length ? rest[(int)bone] : Quaternion.Identity;

    private static bool AtRest(Quaternion q) => MathF.Abs(q.W) > 1f - RestTolerance || float.IsNaN(q.W);

    /// <summary>The shortest rotation turning direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 1f - 1e-7f) return Quaternion.Identity;
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(from, MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
