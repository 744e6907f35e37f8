using Marrowgate.Packages.Traffic;

namespace Marrowgate.Game.Population;

// The traffic kit's parts a wreck switches off.
public partial class DestroyGameObject
{
    partial void FlattenWheels()
    {
        if (Get<VehicleController>() is { } controller) controller.wheelSettings.radius = 0f;
        else Missing("VehicleController", "nothing to flatten");
    }

    partial void DisableDriving()
    {
        if (Get<VehicleController>() is { } controller) controller.Enabled = false;
        else Missing("VehicleController");
        if (Get<CarComponents>() is { } parts) parts.Enabled = false;
        else Missing("CarComponents");
        // Parked and player cars have no traffic driver: nothing to say.
        if (Get<TrafficDriver>() is { } driver) driver.Enabled = false;
    }
}
