using System.Collections;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Timing;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Fitness;

/// <summary>The somersault mat: each press plays a 3 s somersault where the hero stands; the button stays.</summary>
public class FitnessSalto : Behaviour
{
    public const float Seconds = 3f;

    public Button? button1;
    public SceneObject? player;

    [NotCopied] private bool _reported;

    protected override void OnStart() => FitnessHero.Show(button1, false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player") FitnessHero.Show(button1, true);
    }

    protected override void OnTriggerExit(Collider other) => FitnessHero.Show(button1, false);

    public void Salto()
    {
        var anim = FitnessHero.AnimatorOf(player);
        if (anim is null)
        {
            if (!_reported) FitnessHero.ReportMissing(this, player is null ? nameof(player) : "player's animation controller");
            _reported = true;
            return;
        }
        anim.SetBool("Salto", true);
        StartSequence(Land(anim));
    }

    // Each press runs its own; the first to finish ends the somersault.
    private IEnumerator Land(Platform.Animation.Animator anim)
    {
        yield return Wait.Seconds(Seconds);
        if (!anim.IsDestroyed) anim.SetBool("Salto", false);
    }
}
