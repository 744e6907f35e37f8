using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Packages.Effects;

/// <summary>Starts every particle effect on this object and below it as soon as it is created (also inactive ones' effects once they run).</summary>
public class PlayOnCreate : Behaviour
{
    /// <summary>Effects started.</summary>
    public int Started { get; private set; }

    protected override void OnCreate()
    {
        foreach (var fx in SceneObject.GetAllInChildren<ParticleEffect>(includeInactive: true))
        {
            fx.Play();
            Started++;
        }
    }
}
