using Marrowgate.Platform.Animation;

namespace Marrowgate.Game.Player;

/// <summary>On an animation state: root motion is off for as long as the state plays.</summary>
public class RootMotionOff : StateBehaviour
{
    public float ColliderTestTime;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state) => animator.ApplyRootMotion = false;

    public override void OnStateExit(Animator animator, AnimatorStateInfo state) => animator.ApplyRootMotion = true;
}
