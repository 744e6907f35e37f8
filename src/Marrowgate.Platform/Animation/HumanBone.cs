namespace Marrowgate.Platform.Animation;

/// <summary>Bones of the standard humanoid rig; each is a child object named after its bone.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    Neck,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    LeftFingers,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    RightFingers,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}

/// <summary>The four limb ends inverse kinematics can pull toward a goal.</summary>
public enum AvatarGoal { LeftHand, RightHand, LeftFoot, RightFoot }
