using Marrowgate.Game.Population;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Player;

// Vehicles in the water: a driven one throws the hero out with a splash; every one sinks.
public partial class SwimmingAnimator
{
    public VehicleComponent? aiv;

    [NotCopied] private readonly HashSet<SceneObject> _sunk = new();

    partial void VehicleIn(Collider other)
    {
        var root = other.SceneObject.Parent ?? other.SceneObject;
        if (root.IsDestroyed || !_sunk.Add(root)) return; // each of its shapes enters: one sinking
        aiv = root.Get<VehicleComponent>() ?? root.GetInParent<VehicleComponent>();
        // A ship belongs on the water.
        if (aiv is { ship: true }) return;
        if (aiv is { IsPlayerDriven: true })
        {
            GetOut = GameControl.manager;
            GetOut?.GetOutVehicle();
            if (Inwatersound.Length > 0)
            {
                if (audiosource is null) Log.Warning($"SwimmingAnimator on '{Name}': audiosource is not set; no splash");
                else audiosource.PlayOneShot(Inwatersound[Random.Range(0, Inwatersound.Length)], 1f);
            }
        }
        var wreck = root.Get<DestroyGameObject>() ?? root.GetInParent<DestroyGameObject>();
        if (wreck is null) Log.Warning($"SwimmingAnimator on '{Name}': '{root.Name}' has no DestroyGameObject; it stays in the water");
        else wreck.Destroy();
    }
}
