namespace Marrowgate.Platform.Animation;

/// <summary>
/// Logic attached to a state of an animation set, told when an animator enters and leaves
/// that state. Sets are shared assets, so one instance serves every animator using the set:
/// keep per-character state on the animator's object, not in fields here.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state) { }
}
