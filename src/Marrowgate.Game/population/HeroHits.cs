using Marrowgate.Game.Combat;
using Marrowgate.Game.Player;
using Marrowgate.Packages.Character;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Population;

/// <summary>What every hitter of the hero does after taking health: the bar, and the death once.</summary>
internal static class HeroHits
{
    // Hitters told once that the bar cannot be reached.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Behaviour, object> Warned = new();

    /// <summary>Writes the hero's health to the bar through his <see cref="CollidngPeople.gc"/>; returns health / 100.</summary>
    public static float WriteBar(Behaviour hitter, SceneObject hero, HealthCounter counter)
    {
        float health = counter.PlayerHelth / 100f;
        var people = hero.Get<CollidngPeople>() ?? hero.GetInParent<CollidngPeople>();
        // He feels it: a thud and a flash of his body, whoever hit him.
        Marrowgate.Game.Scenes.Figure.Flash(hero);
        if (people?.hurtVoice is { IsDestroyed: false } voice && people.hurtSound is not null) voice.PlayOneShot(people.hurtSound);
        if (people?.gc is { IsDestroyed: false } gc) gc.HealthBar(health);
        else if (Warned.TryAdd(hitter, true))
            hitter.Log.Warning($"{hitter.GetType().Name} on '{hitter.Name}': the hero '{hero.Name}' has no CollidngPeople.gc; the health bar is not updated");
        return health;
    }

    /// <summary>
    /// Runs the death sequence of the hero, once per life (a hero already dead only loses more
    /// health). True when this call started it: the caller may then ask for its one interstitial.
    /// </summary>
    public static bool Kill(Behaviour hitter, SceneObject hero, HealthCounter counter)
    {
        if (counter.deathStarted) return false;
        counter.deathStarted = true;
        var movement = hero.Get<CharacterMovement>() ?? hero.GetInParent<CharacterMovement>();
        if (movement is not null) movement.Death();
        else
        {
            hitter.Log.Warning($"{hitter.GetType().Name} on '{hitter.Name}': the hero '{hero.Name}' has no CharacterMovement; the death runs without it");
            Marrowgate.Packages.Seams.PlayerSeams.DeathHandler?.Invoke(hero);
        }
        return true;
    }
}
