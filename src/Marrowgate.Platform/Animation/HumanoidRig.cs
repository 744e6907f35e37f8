using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Animation;

/// <summary>
/// The skeleton of a humanoid: one child object per <see cref="HumanBone"/> under the
/// character's root, standing on the root's origin and facing its +Z, and the rest pose the
/// animator returns the bones to every frame before game code and IK turn them.
/// </summary>
public sealed class HumanoidRig : Behaviour
{
    public const float DefaultHeight = 1.8f;

    private static readonly int BoneCount = Enum.GetValues<HumanBone>().Length;

    /// <summary>Bone objects by <see cref="HumanBone"/> index (copied with templates, remapped to the copy).</summary>
    public SceneObject?[] Bones = new SceneObject?[BoneCount];

    /// <summary>Local rotations of the rest pose, by bone index.</summary>
    public Quaternion[] RestRotations = Enumerable.Repeat(Quaternion.Identity, BoneCount).ToArray();

    public float Height = DefaultHeight;

    private static int _generation;

    /// <summary>Bumped whenever a rig comes to life, so animators that found none look again.</summary>
    internal static int Generation => Volatile.Read(ref _generation);

    protected internal override void OnCreate() => Interlocked.Increment(ref _generation);

    public SceneObject? this[HumanBone bone] => Bones[(int)bone] is { IsDestroyed: false } o ? o : null;

    // Placement of each bone in its parent, as fractions of the height. Elbows and knees are
    // slightly bent so the limb's bending plane is known.
    private static readonly (HumanBone Bone, HumanBone? Parent, Vector3 Offset)[] Layout =
    [
        (HumanBone.Hips, null, new(0f, 0.53f, 0f)),
        (HumanBone.Spine, HumanBone.Hips, new(0f, 0.06f, 0f)),
        (HumanBone.Chest, HumanBone.Spine, new(0f, 0.12f, 0f)),
        (HumanBone.Neck, HumanBone.Chest, new(0f, 0.13f, 0f)),
        (HumanBone.Head, HumanBone.Neck, new(0f, 0.05f, 0f)),
        (HumanBone.LeftUpperArm, HumanBone.Chest, new(-0.11f, 0.10f, 0f)),
        (HumanBone.LeftLowerArm, HumanBone.LeftUpperArm, new(0f, -0.17f, -0.015f)),
        (HumanBone.LeftHand, HumanBone.LeftLowerArm, new(0f, -0.15f, 0.03f)),
        (HumanBone.LeftFingers, HumanBone.LeftHand, new(0f, -0.05f, 0f)),
        (HumanBone.RightUpperArm, HumanBone.Chest, new(0.11f, 0.10f, 0f)),
        (HumanBone.RightLowerArm, HumanBone.RightUpperArm, new(0f, -0.17f, -0.015f)),
        (HumanBone.RightHand, HumanBone.RightLowerArm, new(0f, -0.15f, 0.03f)),
        (HumanBone.RightFingers, HumanBone.RightHand, new(0f, -0.05f, 0f)),
        (HumanBone.LeftUpperLeg, HumanBone.Hips, new(-0.05f, -0.02f, 0f)),
        (HumanBone.LeftLowerLeg, HumanBone.LeftUpperLeg, new(0f, -0.245f, 0.015f)),
        (HumanBone.LeftFoot, HumanBone.LeftLowerLeg, new(0f, -0.245f, -0.015f)),
        (HumanBone.RightUpperLeg, HumanBone.Hips, new(0.05f, -0.02f, 0f)),
        (HumanBone.RightLowerLeg, HumanBone.RightUpperLeg, new(0f, -0.245f, 0.015f)),
        (HumanBone.RightFoot, HumanBone.RightLowerLeg, new(0f, -0.245f, -0.015f)),
    ];

    /// <summary>Builds the standard skeleton under <paramref name="root"/> and attaches the rig to it.</summary>
    public static HumanoidRig Build(SceneObject root, float height = DefaultHeight)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!(height > 0f)) throw new ArgumentOutOfRangeException(nameof(height), height, "a figure is taller than 0");
        if (root.Get<HumanoidRig>() is not null) throw new InvalidOperationException($"'{root.Name}' already has a humanoid rig");

        var bones = new SceneObject?[BoneCount];
        foreach (var (bone, parent, offset) in Layout)
        {
            var o = (parent is { } p ? bones[(int)p]! : root).CreateChild(bone.ToString());
            o.LocalPosition = offset * height;
            bones[(int)bone] = o;
        }
        return root.Add<HumanoidRig>(r =>
        {
            r.Bones = bones;
            r.Height = height;
        });
    }

    /// <summary>Puts every bone back in its rest rotation (the pose the animation starts each frame from).</summary>
    internal void ResetPose()
    {
        for (int i = 0; i < Bones.Length; i++)
            if (Bones[i] is { IsDestroyed: false } o && o.LocalRotation != RestRotations[i])
                o.LocalRotation = RestRotations[i];
    }

    /// <summary>The limb of a goal: upper bone, lower bone and end bone.</summary>
    internal static (HumanBone Upper, HumanBone Lower, HumanBone End) LimbOf(AvatarGoal goal) => goal switch
    {
        AvatarGoal.LeftHand => (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand),
        AvatarGoal.RightHand => (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand),
        AvatarGoal.LeftFoot => (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
        _ => (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot),
    };
}
