/*
 * Runs one equipment station as a trigger volume with an idle and an exercising state. A collider
 * tagged "Target" swaps the jump button for the start button on entry and back on exit; Start_fit
 * and Stop_fit then switch the animator's "fit" integer, the buttons, the hero's input and the
 * equipment together. Subclasses supply the "fit" number and the equipment swap.
 */
using Marrowgate.Packages.Character;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Fitness;
/// <summary>
/// A gym station with equipment: the hero's mission body walking in offers the start button (and
/// hides the jump); exercising holds the hero still with the equipment in his hands.
/// </summary>
public abstract class GymStation : Behaviour
{
    public SceneObject? player;
    /// <summary>
    /// Overwritten in OnStart with the lookup from player, so a value assigned before that does not
    /// last.
    /// </summary>
    public Animator? anim;
    public Button? start_button;
    public Button? stop_button;
    public Button? jump_button;
    public SceneObject? gem_plus;

    /// <summary>
    /// Set by the first report, so repeated presses on a station without an animator report once.
    /// </summary>
    [NotCopied] private bool _reported;

    /// <summary>The value of "fit" this station plays.</summary>
    public abstract int FitValue { get; }

    protected abstract void ShowEquipment(bool inHands);

    protected override void OnStart()
    {
        anim = FitnessHero.AnimatorOf(player);
        if (anim is null) Report(player is null ? nameof(player) : "player's animation controller");
        FitnessHero.Show(start_button, false);
        FitnessHero.Show(stop_button, false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Target") return;
        FitnessHero.Show(start_button, true);
        FitnessHero.Show(jump_button, false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != "Target") return;
        FitnessHero.Show(start_button, false);
        FitnessHero.Show(jump_button, true);
    }

    public void Start_fit()
    {
        // Checked before anything changes, so a missing animator cannot leave the hero without
        // input and no exercise playing.
        if (anim is null) { Report("anim"); return; }
        anim.SetInteger("fit", FitValue);
        FitnessHero.Show(start_button, false);
        FitnessHero.Show(stop_button, true);
        SetInput(false);
        ShowEquipment(inHands: true);
        gem_plus?.SetActive(true);
    }

    public void Stop_fit()
    {
        if (anim is null) { Report("anim"); return; }
        anim.SetInteger("fit", 0);
        FitnessHero.Show(start_button, true);
        FitnessHero.Show(stop_button, false);
        SetInput(true);
        ShowEquipment(inHands: false);
        gem_plus?.SetActive(false);
    }

    private void SetInput(bool on)
    {
        // A player without this component is skipped silently; the exercise still starts.
        if (player?.Get<CharacterUserInput>() is { } input) input.Enabled = on;
    }

    private void Report(string field)
    {
        if (_reported) return;
        _reported = true;
        FitnessHero.ReportMissing(this, field);
    }
}
