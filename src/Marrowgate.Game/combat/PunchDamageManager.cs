using Marrowgate.Game.Player;
using Marrowgate.Game.Population;
using Marrowgate.Game.Services;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Combat;

/// <summary>An armed enemy's fist: once its own enemy has armed it, one touch on the hero costs him 1.2.</summary>
public class PunchDamageManager : Behaviour
{
    public SceneObject? BloodParticles;
    public float health;

    [NotCopied] private ChaseNDShootPlayer? _enemy;
    [NotCopied] private bool _warned;

    /// <summary>The enemy this fist belongs to: the nearest up its parent chain.</summary>
    public ChaseNDShootPlayer? Owner => _enemy is { IsDestroyed: false } e ? e : _enemy = GetInParent<ChaseNDShootPlayer>();

    protected override void OnTriggerStay(Collider other)
    {
        // Each fist answers to its own enemy, not to whichever enemy started last.
        var enemy = Owner;
        if (enemy is null)
        {
            if (!_warned) { _warned = true; Log.Warning($"PunchDamageManager on '{Name}': no ChaseNDShootPlayer above this fist; it never hurts"); }
            return;
        }
        if (!enemy.EnemyPunching) return;
        Log.Info("enter");
        if (other.Tag != "Player") return;
        Log.Info("player");
        if (BloodParticles is not null)
        {
            Engine.Spawn(BloodParticles, SceneObject.Position, SceneObject.Rotation);
            BloodParticles.Get<ParticleEffect>()?.Play();
        }
        var hero = other.SceneObject;
        Log.Info(hero.Name);
        var counter = hero.Get<HealthCounter>() ?? hero.GetInParent<HealthCounter>() ?? HealthCounter.instance;
        if (counter is null)
        {
            Log.Warning($"PunchDamageManager on '{Name}': the hero '{hero.Name}' has no HealthCounter; no damage");
            return;
        }
        var heroRoot = counter.SceneObject;
        counter.Healthsystem2();
        health = HeroHits.WriteBar(this, heroRoot, counter);
        enemy.EnemyPunching = false;
        if (counter.PlayerHelth > 0f) return;
        bool first = HeroHits.Kill(this, heroRoot, counter);
        enemy.anim?.SetBool("Punch", false);
        if (first) QuorlinMax.ShowInterstitial(GoToNextLevel, "", 0);
    }

    public void GoToNextLevel(string status, string argString, int argInt) { }
}
