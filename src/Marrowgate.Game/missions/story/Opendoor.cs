/*
 * Plays MrTan's entry into his house, once per door. OnTriggerEnter opens the door, ends his run
 * and starts GoIn. GoIn seats him, shuts the door, hides him and finally enables the animators of
 * the men inside, 1.7 seconds after he entered.
 */
using System.Collections;
using System.Numerics;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Timing;

namespace Marrowgate.Game.Missions.Story;

/// <summary>MrTan's door: opens for him, shuts behind him and wakes the five men inside.</summary>
public class Opendoor : Behaviour
{
    public const float SitSeconds = 0.5f, ShutSeconds = 1f, WakeSeconds = 0.2f;

    public SceneObject? door;
    public SceneObject? MrTan;
    public SceneObject? BoomsLang;
    public SceneObject? w1;
    public SceneObject? w2;
    public SceneObject? w3;
    public SceneObject? w4;

    [NotCopied] private bool _inside;

    /// <summary>
    /// Hook for subclasses, called once for the accepted entry and before the door moves;
    /// MrTanopenDoor logs there.
    /// </summary>
    protected virtual void Entering() { }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_inside || !other.SceneObject.CompareTag("MrTan")) return;
        _inside = true;
        Entering();
        if (door is not null) door.LocalEulerAngles = new Vector3(0f, -50f, 0f);
        // The collider may sit below or above the animator, so parents are searched first, then
        // children.
        var animator = other.SceneObject.GetInParent<Animator>() ?? other.SceneObject.GetInChildren<Animator>(includeInactive: true);
        if (animator is not null)
        {
            // Without root motion the run clip no longer carries him forward.
            animator.ApplyRootMotion = false;
            animator.SetBool("run", false);
        }
        StartSequence(GoIn(animator));
    }

    private IEnumerator GoIn(Animator? animator)
    {
        yield return Wait.Seconds(SitSeconds);
        (animator ?? MrTan?.GetInChildren<Animator>(includeInactive: true))?.SetBool("sit", true);
        yield return Wait.Seconds(ShutSeconds);
        if (door is not null) door.LocalEulerAngles = Vector3.Zero;
        // He is hidden only once the door is shut again.
        MrTan?.SetActive(false);
        yield return Wait.Seconds(WakeSeconds);
        foreach (var man in new[] { BoomsLang, w1, w2, w3, w4 })
            if (man?.GetInChildren<Animator>(includeInactive: true) is { } a) a.Enabled = true;
    }
}
