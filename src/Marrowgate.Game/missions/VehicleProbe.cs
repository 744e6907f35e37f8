using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>What a gate reads of the vehicle behind a collision shape.</summary>
public interface IVehicleReading
{
    bool IsPlayerDriven { get; }

    /// <summary>Speed in km/h.</summary>
    float speed { get; }
}

/// <summary>How the gates find the car behind a "Vehicle" shape: the vehicle component sits on the shape's parent.</summary>
internal static class VehicleProbe
{
    public const string VehicleTag = "Vehicle";

    /// <summary>The hero's car behind this shape, with its speed; false for anything else.</summary>
    public static bool TryRead(SceneObject shape, out bool found, out bool playerDriven, out float speed)
    {
        found = playerDriven = false;
        speed = 0f;
        if (!shape.CompareTag(VehicleTag) || shape.Parent is not { } car) return false;
        if (car.Get<IVehicleReading>() is not { } vehicle) return false;
        found = true;
        playerDriven = vehicle.IsPlayerDriven;
        speed = vehicle.speed;
        return true;
    }
}
