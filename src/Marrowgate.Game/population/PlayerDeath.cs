using System.Collections;
using Marrowgate.Game.Player;
using Marrowgate.Packages.Seams;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Timing;

namespace Marrowgate.Game.Population;

/// <summary>
/// The hero's death: what <c>CharacterMovement.Death()</c> of his movement component runs. Gun
/// away, death pose, the "wasted" screen and clip, and 3.5 s later the scene starts again.
/// </summary>
public class PlayerDeath : Behaviour
{
    public const float ReloadSeconds = 3.5f;

    public static PlayerDeath? instance { get => GameContext.Current.Death; set => GameContext.Current.Death = value; }

    /// <summary>The death screen shown over the game.</summary>
    public SceneObject? WastedScreen;

    /// <summary>Played once on the hero's own audio source.</summary>
    public AudioClip? Wasted;

    /// <summary>Death sequences started by this scene (one per life).</summary>
    [NotCopied] public int sequencesStarted;

    protected override void OnCreate()
    {
        instance = this;
        PlayerSeams.DeathHandler = Run;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
        if (PlayerSeams.DeathHandler == (Action<SceneObject>)Run) PlayerSeams.DeathHandler = null;
    }

    /// <summary>The death sequence on the hero <paramref name="hero"/>.</summary>
    public void Run(SceneObject hero)
    {
        sequencesStarted++;
        if (GameControl.manager?.Gun is { } gun) gun.SetActive(false);
        var anim = HeroAnimator(hero);
        if (anim is not null)
        {
            anim.SetBool("firePstn", false);
            anim.SetBool("PlayerHealth", true);
        }
        if (WastedScreen is null) Log.Warning($"PlayerDeath on '{Name}': WastedScreen is not set; no death screen");
        else WastedScreen.SetActive(true);
        if (hero.Get<AudioSource>() is { } voice) voice.PlayOneShot(Wasted);
        else Log.Warning($"PlayerDeath on '{Name}': the hero '{hero.Name}' has no audio source; the clip is skipped");
        StartSequence(ReloadScene());
    }

    private IEnumerator ReloadScene()
    {
        yield return Wait.Seconds(ReloadSeconds);
        if (Scenes.ActiveScene is { } scene) Scenes.Load(scene.Name);
    }

    internal static Animator? HeroAnimator(SceneObject hero) =>
        hero.Get<Animator>() ?? hero.GetInChildren<Animator>() ?? GameControl.manager?.anim;
}
