using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Platform.Tests.Animation;

/// <summary>Small animation sets shaped like the hero's, and a scene with one animated object.</summary>
internal static class AnimationFixtures
{
    /// <summary>On foot: Idle, Walk (1.5 u/s forward), Punch (bool), Dance (trigger, back to Idle at its end).</summary>
    public static AnimationSet General()
    {
        var set = new AnimationSet("General")
            .AddBool("walk").AddBool("Punch").AddTrigger("dance").AddInteger("fit").AddFloat("speed");
        var idle = set.AddState("Idle", length: 2f, tag: "Idle");
        var walk = set.AddState("Walk", length: 1f, tag: "Move");
        walk.RootSpeed = 1.5f;
        var punch = set.AddState("Punch", length: 0.5f, tag: "Attack");
        var dance = set.AddState("Dance", length: 1f, loop: false);
        set.AddTransition(idle, walk).WhenBool("walk", true);
        set.AddTransition(walk, idle).WhenBool("walk", false);
        set.AddTransition(idle, punch).WhenBool("Punch", true);
        set.AddTransition(punch, idle).WhenBool("Punch", false);
        set.AddTransitionFromAny(dance).WhenTrigger("dance");
        set.AddTransition(dance, idle).AfterExitTime(1f);
        return set;
    }

    /// <summary>With a gun: Aim as default; shares "walk" and "fit" with <see cref="General"/>, declares "fit" as a float.</summary>
    public static AnimationSet Shooting()
    {
        var set = new AnimationSet("Shooting").AddBool("Aim").AddBool("walk").AddFloat("fit").AddTrigger("dance");
        var aim = set.AddState("GunIdle", tag: "Gun");
        var walk = set.AddState("GunWalk", tag: "Move");
        set.DefaultState = aim;
        set.AddTransition(aim, walk).WhenBool("walk", true);
        return set;
    }

    public static (Harness Harness, SceneObject Hero, Animator Animator) Scene(AnimationSet set)
    {
        var h = new Harness();
        h.LoadEmpty();
        var hero = h.Engine.CreateObject("Hero");
        var animator = hero.Add<Animator>(a => a.Set = set);
        return (h, hero, animator);
    }
}
