using Marrowgate.Packages.Traffic;

namespace Marrowgate.Game.Population;

// The traffic kit's parts a wreck switches off.
public partial class DestroyGameObject
{
    partial void FlattenWheels()
    {
        if (Get<VehicleController>() is { } controller) controller.wheelSettings.radius = 0f;
        else MissingParts();
    }

    partial void DisableDriving()
    {
        var controller = Get<VehicleController>();
        var parts = Get<CarComponents>();
        if (controller is not null) controller.Enabled = false;
        if (parts is not null) parts.Enabled = false;
        if (controller is null || parts is null) MissingParts();
        // Parked and player cars have no traffic driver: nothing to say.
        if (Get<TrafficDriver>() is { } driver) driver.Enabled = false;
    }

    /// <summary>One line for whichever of the driving parts this member lacks (a pedestrian has none).</summary>
    private void MissingParts()
    {
        var missing = new List<string>(2);
        if (Get<VehicleController>() is null) missing.Add(nameof(VehicleController));
        if (Get<CarComponents>() is null) missing.Add(nameof(CarComponents));
        Missing("vehicle parts", "no " + string.Join(" or ", missing) + " on this member");
    }
}
