using System.Numerics;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Fitness;
/// <summary>What the stations share: finding the hero's animation controller, once, with one line when it is not there.</summary>
internal static class FitnessHero
{
    public static Animator? AnimatorOf(SceneObject? player) => player?.Get<Animator>() ?? player?.GetInChildren<Animator>(includeInactive: true);

    public static void Show(Button? button, bool shown) => button?.SceneObject.SetActive(shown);

    public static void ReportMissing(Behaviour owner, string field) =>
        owner.Log.Warning($"{owner.GetType().Name} on '{owner.Name}': {field} is not set; the station does nothing");
}

/// <summary>
/// A treadmill or the punch bag: walking in shows the start button; starting plays the exercise on
/// the hero at the station's fixed spot until the stop button is pressed.
/// </summary>
public abstract class FitnessSpot : Behaviour
{
    public Button? button1;
    public Button? button2;
    public SceneObject? player;

    [NotCopied] private bool _reported;

    /// <summary>The hero's animation bool this station drives.</summary>
    public abstract string Exercise { get; }

    /// <summary>Where the hero is put, facing (0, <see cref="Yaw"/>, 0).</summary>
    public abstract Vector3 Spot { get; }

    public abstract float Yaw { get; }

    protected override void OnStart()
    {
        FitnessHero.Show(button1, false);
        FitnessHero.Show(button2, false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player") FitnessHero.Show(button1, true);
    }

    protected override void OnTriggerExit(Collider other) => FitnessHero.Show(button1, false);

    protected void Begin()
    {
        if (!TryHero(out var hero, out var anim)) return;
        anim.SetBool(Exercise, true);
        hero.Position = Spot;
        hero.EulerAngles = new Vector3(0f, Yaw, 0f);
        if (hero.Get<RigidBody>() is { } body) body.Velocity = Vector3.Zero;
        FitnessHero.Show(button2, true);
        FitnessHero.Show(button1, false);
    }

    /// <summary>The stop button: the exercise ends, the hero stays where he is.</summary>
    public void stop()
    {
        if (TryHero(out _, out var anim)) anim.SetBool(Exercise, false);
        FitnessHero.Show(button2, false);
    }

    private bool TryHero(out SceneObject hero, out Animator anim)
    {
        hero = player!;
        anim = FitnessHero.AnimatorOf(player)!;
        if (player is not null && anim is not null) return true;
        if (!_reported) FitnessHero.ReportMissing(this, player is null ? nameof(player) : "player's animation controller");
        _reported = true;
        return false;
    }
}
