/*
 * Plays "fit" 2; one flag from GymStation hides the single resting object and shows the two held
 * ones, and stopping reverses that.
 */
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Fitness;

/// <summary>The dumbbell rack ("fit" 2).</summary>
public class fit2 : GymStation
{
    public SceneObject? gantel_stat;
    public SceneObject? gantel_mob1;
    public SceneObject? gantel_mob2;

    public override int FitValue => 2;

    protected override void ShowEquipment(bool inHands)
    {
        gantel_stat?.SetActive(!inHands);
        gantel_mob1?.SetActive(inHands);
        gantel_mob2?.SetActive(inHands);
    }
}
