/*
 * Switches the animator off at start and on when a collider enters the trigger; which collider it
 * is goes unchecked, and nothing here switches the animator off again afterwards.
 */
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Combat;

/// <summary>Holds its object's animation until something enters its volume.</summary>
public class AnimatorON : Behaviour
{
    public Animator? anim;

    protected override void OnStart()
    {
        anim ??= Get<Animator>();
        if (anim is not null) anim.Enabled = false;
        else Log.Warning($"AnimatorON on '{Name}': anim is not set; nothing to start");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (anim is not null) anim.Enabled = true;
    }
}
