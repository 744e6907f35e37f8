/*
 * Plays one of three exercises on a single animator by writing 3, 4 or 5 to its "fit" integer, and
 * 0 to end it. Begin hides the gun at once, while Stop_fit starts a sequence that shows it again
 * after a delay.
 */
using System.Collections;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Timing;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Fitness;

/// <summary>The corner with three floor exercises ("fit" 3 to 5); the gun is put away while exercising.</summary>
public class fit3 : Behaviour
{
    public const float GunBackSeconds = 0.5f;

    public SceneObject? player;
    public SceneObject? Gun;
    public Animator? anim;
    public Button? stop_button;

    [NotCopied] private bool _reported;

    protected override void OnStart()
    {
        anim = FitnessHero.AnimatorOf(player);
        if (anim is null) Report();
        stop_button?.SceneObject.SetActive(false);
    }

    public void Start_fit1() => Begin(3);
    public void Start_fit2() => Begin(4);
    public void Start_fit3() => Begin(5);

    public void Stop_fit()
    {
        StartSequence(GunBack());
        anim?.SetInteger("fit", 0);
        stop_button?.SceneObject.SetActive(false);
    }

    private void Begin(int value)
    {
        // Returns before the gun is hidden, so a missing animator leaves the hero armed.
        if (anim is null) { Report(); return; }
        Gun?.SetActive(false);
        anim.SetInteger("fit", value);
        stop_button?.SceneObject.SetActive(true);
    }

    private IEnumerator GunBack()
    {
        yield return Wait.Seconds(GunBackSeconds);
        Gun?.SetActive(true);
    }

    private void Report()
    {
        if (_reported) return;
        _reported = true;
        // Names the cause: an unset player, or a player on which no animator was found.
        FitnessHero.ReportMissing(this, player is null ? nameof(player) : "player's animation controller");
    }
}
