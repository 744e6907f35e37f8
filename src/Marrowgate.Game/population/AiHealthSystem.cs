/*
 * Takes 10 off the health per hit and, at zero, runs one timed removal: particles after 1 s,
 * destruction 4 s later.
 */
using System.Collections;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Timing;

namespace Marrowgate.Game.Population;

/// <summary>A stand-alone health for scene bindings: ten hits and its parent goes up in smoke.</summary>
public class AiHealthSystem : Behaviour
{
    public float AImaxHealth = 100f;
    public SceneObject? destroyParticles;

    [NotCopied] private bool _removing;

    public void OnHit()
    {
        AImaxHealth -= 10f;
        Log.Info("AiHealth" + AImaxHealth);
        // Further hits may land during the removal; the flag keeps them from starting a second
        // one.
        if (AImaxHealth <= 0f && !_removing)
        {
            _removing = true;
            StartSequence(Remove());
        }
    }

    private IEnumerator Remove()
    {
        AImaxHealth = 0f;
        yield return Wait.Seconds(1f);
        destroyParticles?.SetActive(true);
        // Without a parent the object itself is destroyed.
        Destroy(SceneObject.Parent ?? SceneObject, 4f);
        Log.Info("Aidefeated");
    }
}
