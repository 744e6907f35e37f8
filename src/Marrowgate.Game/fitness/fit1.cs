/*
 * Plays "fit" 1 and gives its two barbell objects opposite active flags whenever GymStation starts
 * or stops the exercise.
 */
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Fitness;

/// <summary>The barbell bench ("fit" 1).</summary>
public class fit1 : GymStation
{
    public SceneObject? shtanga_stat;
    public SceneObject? shtanga_mob;

    public override int FitValue => 1;

    protected override void ShowEquipment(bool inHands)
    {
        shtanga_stat?.SetActive(!inHands);
        shtanga_mob?.SetActive(inHands);
    }
}
