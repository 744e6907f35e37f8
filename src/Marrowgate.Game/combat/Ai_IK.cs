/*
 * In each IK pass, pins the right hand to the target object's position and rotation at full weight
 * while ikActive is set, and writes zero weights while it is not.
 */
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Combat;

/// <summary>A character's right hand follows a target in the IK pass.</summary>
public class Ai_IK : Behaviour
{
    public Animator? animator;
    public bool ikActive;
    public SceneObject? rightHandObj;

    protected override void OnStart() => animator ??= Get<Animator>();

    protected override void OnIk(int layer)
    {
        if (animator is null) return;
        if (!ikActive)
        {
            animator.SetIkPositionWeight(AvatarGoal.RightHand, 0f);
            animator.SetIkRotationWeight(AvatarGoal.RightHand, 0f);
            animator.SetLookAtWeight(0f);
            return;
        }
        // Without a target no weight or goal is written in this pass; only turning ikActive off
        // writes the zeros.
        if (rightHandObj is null) return;
        animator.SetIkPositionWeight(AvatarGoal.RightHand, 1f);
        animator.SetIkRotationWeight(AvatarGoal.RightHand, 1f);
        animator.SetIkPosition(AvatarGoal.RightHand, rightHandObj.Position);
        animator.SetIkRotation(AvatarGoal.RightHand, rightHandObj.Rotation);
    }
}
