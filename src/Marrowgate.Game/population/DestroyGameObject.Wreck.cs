/*
 * Turns bullet hits into a wreck. Health only subtracts while health remains; the hit that empties
 * it runs the burst, then calls Destroy, which starts the timed destroyed sequence. Onetimeplayed
 * limits the burst to one run and _destroying does the same for the removal, so Destroy can also
 * be called without a burst.
 */
using System.Collections;
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Timing;

namespace Marrowgate.Game.Population;

// The wreck: ten bullets and the vehicle burns, is thrown up and is gone 5.5 s later.
public partial class DestroyGameObject
{
    [NotCopied] private bool _destroying;

    /// <summary>One bullet: 10 off; at 0 or less the wreck, once.</summary>
    public void Health()
    {
        AiHealth -= 10f;
        // From 100, the tenth hit leaves 0 and goes on to the wreck; later hits still subtract but
        // stop here.
        if (AiHealth > 0f || Onetimeplayed) return;
        FlattenWheels();
        if (audioSource is not null) audioSource.PlayOneShot(impact, 0.7f);
        else Missing(nameof(audioSource));
        if (Mybody is { IsDestroyed: false } body)
        {
            body.Mass = 100f;
            body.AddForce(body.SceneObject.Up * m_Thrust);
            body.Drag = 1f;
        }
        else Missing(nameof(Mybody));
        Deformparts();
        if (myBody is { } renderer) renderer.SetColor(y, x);
        else Missing(nameof(myBody));
        Onetimeplayed = true;
        if (FireExpl is not null)
        {
            var at = myBody?.SceneObject.Position ?? SceneObject.Position;
            Engine.Spawn(FireExpl, at, Quaternion.Identity).Get<ParticleEffect>()?.Play();
        }
        else Missing(nameof(FireExpl));
        Destroy();
    }

    /// <summary>Switches the driving off and removes the member 5.5 s later.</summary>
    public void Destroy()
    {
        // Stands before the guard, so a repeated call switches driving off again but starts no
        // second sequence.
        DisableDriving();
        if (_destroying) return;
        _destroying = true;
        StartSequence(destroyed());
    }

    public IEnumerator destroyed()
    {
        yield return Wait.Seconds(2f);
        // Freezes the wreck for its last 3.5 s; the body is checked again because it may have gone
        // during the wait.
        if (Mybody is { IsDestroyed: false } body) body.IsKinematic = true;
        yield return Wait.Seconds(3.5f);
        Destroy(myRoot ?? SceneObject);
    }

    public void Deformparts()
    {
        foreach (var part in bodyparts) Destroy(part);
    }

    partial void FlattenWheels();

    partial void DisableDriving();
}
