/*
 * Builds a four-state animation set in which one integer picks the state, so any gait can be
 * entered directly from any other.
 */
using Marrowgate.Platform.Animation;

namespace Marrowgate.Packages.Horse;

/// <summary>The horse's animation set: "Idle" (tagged "Idle", the standing state), "Walk", "Trot", "Gallop", chosen by the integer "Gait".</summary>
public static class HorseAnimations
{
    public static AnimationSet Create(string name = "Horse")
    {
        var set = new AnimationSet(name);
        // HorseController.WriteAnimation looks these names up with HasParameter and skips a
        // missing one silently, so renaming one here stops its updates without an error.
        set.AddInteger("Gait").AddFloat("Speed");
        var idle = set.AddState("Idle", length: 3f, tag: "Idle");
        var walk = set.AddState("Walk", length: 1.2f, tag: "Walk");
        var trot = set.AddState("Trot", length: 0.7f, tag: "Trot");
        var gallop = set.AddState("Gallop", length: 0.45f, tag: "Gallop");
        // Both sides cast HorseGait to int: a galloping horse writes 3, which matches only the
        // gallop transition.
        set.AddTransitionFromAny(idle).WhenInteger("Gait", ConditionMode.Equals, (int)HorseGait.Idle);
        set.AddTransitionFromAny(walk).WhenInteger("Gait", ConditionMode.Equals, (int)HorseGait.Walk);
        set.AddTransitionFromAny(trot).WhenInteger("Gait", ConditionMode.Equals, (int)HorseGait.Trot);
        set.AddTransitionFromAny(gallop).WhenInteger("Gait", ConditionMode.Equals, (int)HorseGait.Gallop);
        return set;
    }
}
