using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>How the gates find the car behind a "Vehicle" shape: the vehicle component sits on the shape's parent.</summary>
internal static class VehicleProbe
{
    public const string VehicleTag = VehicleFactory.VehicleTag;

    /// <summary>The vehicle behind this shape, whether the hero drives it and its speed in km/h; false when there is none.</summary>
    public static bool TryRead(SceneObject shape, out bool playerDriven, out float speed)
    {
        playerDriven = false;
        speed = 0f;
        if (!shape.CompareTag(VehicleTag) || shape.Parent?.Get<VehicleComponent>() is not { } vehicle) return false;
        playerDriven = vehicle.IsPlayerDriven;
        speed = vehicle.speed;
        return true;
    }
}
