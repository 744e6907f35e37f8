/*
 * Turns contacts of the fist's trigger into punch damage. The armed flag lives on CollidngPeople,
 * where Punching sets it and stopPunching clears it; PunchScript reads it at each contact and
 * clears it after one with a person or special enemy, so one arming lands at most one punch.
 * Damage goes through the victim's own component, and the visible feedback through
 * Shooting.Landed, which gunshots use too.
 */
using Marrowgate.Game.Player;
using Marrowgate.Game.Population;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Combat;

/// <summary>The hero's fist: armed by the punch animation, it hurts the first person or enemy it touches.</summary>
public class PunchScript : Behaviour
{
    public CollidngPeople? cp;
    public AICharacterControl? aicc;

    protected override void OnStart()
    {
        cp ??= Engine.FindFirst<CollidngPeople>();
        if (cp is null) Log.Warning($"PunchScript on '{Name}': cp is not set (no CollidngPeople in the scene); the fist never hurts");
    }

    protected override void OnTriggerStay(Collider other)
    {
        // Contacts with other tags fall through below and leave the fist armed, so brushing a wall
        // does not use up the punch.
        if (cp is null || !cp.isPunching) return;
        var body = other.SceneObject;
        if (other.Tag == "People")
        {
            var person = body.Get<AICharacterControl>() ?? other.AttachedBody?.SceneObject.Get<AICharacterControl>();
            if (person is not null)
            {
                aicc = person;
                person.findTarget = true;
                person.BloodParticle?.Get<ParticleEffect>()?.Play();
                person.Health();
                Shooting.Landed(person.SceneObject);
            }
            cp.isPunching = false;
        }
        else if (other.Tag == "SpecialEnemy")
        {
            var enemy = body.Get<ChaseNDShootPlayer>() ?? body.Parent?.Get<ChaseNDShootPlayer>();
            if (enemy is null)
            {
                Log.Warning($"PunchScript on '{Name}': '{body.Name}' is tagged \"SpecialEnemy\" but has no ChaseNDShootPlayer; the punch is lost");
                // Disarming here also keeps the warning from repeating on every further contact
                // step.
                cp.isPunching = false;
                return;
            }
            if (enemy.PlayerHit is not null) Engine.Spawn(enemy.PlayerHit, SceneObject.Position, SceneObject.Rotation);
            if (enemy.Get<MyHealthManager>() is { } health)
            {
                health.DamageByPunch();
                Shooting.Landed(enemy.SceneObject);
                // Read after the damage, so the punch that empties the health also drops the body.
                if (health.MyHealth <= 0f) enemy.ActiveRagdolol(true);
            }
            else Log.Warning($"PunchScript on '{Name}': the enemy '{enemy.Name}' has no MyHealthManager; no damage");
            cp.isPunching = false;
        }
    }
}
