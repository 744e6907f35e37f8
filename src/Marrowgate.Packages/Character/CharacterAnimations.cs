using Marrowgate.Platform.Animation;

namespace Marrowgate.Packages.Character;

/// <summary>
/// A ready animation set for a walking figure: idle, walk, run, swim, ride, punch, aim, dance
/// and death, each state tagged with its own name. <see cref="CharacterMovement"/> writes the
/// locomotion parameters; the game writes the rest ("Punch", "Aim", "Reloading", "dance", "PlayerHealth"…).
/// </summary>
public static class CharacterAnimations
{
    public const float WalkFrom = 0.3f;
    public const float RunFrom = 3f;

    /// <summary>Seconds the pose takes to fade into a punch (other changes take the default fade).</summary>
    public const float PunchFade = 0.1f;

    public static AnimationSet Create(string name = "Character")
    {
        var set = new AnimationSet(name);
        set.AddFloat("Speed").AddFloat("Forward").AddFloat("Jump");
        set.AddBool("OnGround", true).AddBool("Swimming").AddBool("Crouch").AddBool("Riding");
        set.AddBool("Punch").AddBool("Aim").AddBool("Reloading").AddBool("firePstn").AddBool("PlayerTalk").AddBool("PlayerHealth");
        set.AddTrigger("dance");

        var idle = set.AddState("Idle", length: 2f, tag: "Idle");
        var walk = set.AddState("Walk", length: 1.1f, tag: "Walk");
        var run = set.AddState("Run", length: 0.7f, tag: "Run");
        var swim = set.AddState("Swim", length: 1.4f, tag: "Swim");
        var ride = set.AddState("Ride", length: 2f, tag: "Ride");
        var punch = set.AddState("Punch", length: 0.6f, tag: "Punch");
        var aim = set.AddState("Aim", length: 1f, tag: "Aim");
        var dance = set.AddState("Dance", length: 4f, loop: false, tag: "Dance");
        var death = set.AddState("Death", length: 1.5f, loop: false, tag: "Death");

        // Checked first, in this order, from whatever state plays.
        set.AddTransitionFromAny(death).WhenBool("PlayerHealth", true);
        set.AddTransitionFromAny(swim).WhenBool("Swimming", true).WhenBool("PlayerHealth", false);
        set.AddTransitionFromAny(ride).WhenBool("Riding", true).WhenBool("Swimming", false).WhenBool("PlayerHealth", false);

        set.AddTransition(death, idle).WhenBool("PlayerHealth", false);
        set.AddTransition(swim, idle).WhenBool("Swimming", false);
        set.AddTransition(ride, idle).WhenBool("Riding", false);

        foreach (var from in new[] { idle, walk, run })
        {
            // A quick fade into the jab, so the fist still lands when the key is pressed.
            set.AddTransition(from, punch).WhenBool("Punch", true).FadeOver(PunchFade);
            set.AddTransition(from, aim).WhenBool("Aim", true);
        }
        set.AddTransition(punch, idle).WhenBool("Punch", false);
        set.AddTransition(aim, idle).WhenBool("Aim", false);

        set.AddTransition(idle, dance).WhenTrigger("dance");
        set.AddTransition(dance, walk).WhenFloat("Speed", ConditionMode.Greater, WalkFrom);
        set.AddTransition(dance, idle).AfterExitTime(1f);

        set.AddTransition(idle, run).WhenFloat("Speed", ConditionMode.Greater, RunFrom);
        set.AddTransition(idle, walk).WhenFloat("Speed", ConditionMode.Greater, WalkFrom);
        set.AddTransition(walk, run).WhenFloat("Speed", ConditionMode.Greater, RunFrom);
        set.AddTransition(walk, idle).WhenFloat("Speed", ConditionMode.Less, WalkFrom * 0.7f);
        set.AddTransition(run, walk).WhenFloat("Speed", ConditionMode.Less, RunFrom * 0.85f);
        return set;
    }
}
