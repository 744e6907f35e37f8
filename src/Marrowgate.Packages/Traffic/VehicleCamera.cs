using Marrowgate.Platform.Core;

namespace Marrowgate.Packages.Traffic;

/// <summary>
/// The camera used while the hero is seated: view 0 is the chase view, view k the k-th extra view.
/// (Surface agreed with the game; the behaviour is filled in by the traffic kit.)
/// </summary>
public class VehicleCamera : Behaviour
{
    public SceneObject? target;

    /// <summary>Extra fixed views (bonnet, wheel, far...), placed relative to the vehicle.</summary>
    public List<SceneObject> extraViews = [];

    /// <summary>0: chase; k: extraViews[k - 1].</summary>
    public int viewIndex;
}
