using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Vehicles;

/// <summary>What a call needs of a vehicle's respawner post: its live copy, its template, its parked flag.</summary>
public interface IVehiclePost
{
    /// <summary>The live copy (the respawner's <c>ob</c>).</summary>
    SceneObject? Live { get; set; }

    /// <summary>The vehicle template (<c>myRoot</c>).</summary>
    SceneObject? Template { get; }

    /// <summary>0 while a copy is alive, 1 while it is parked away (<c>ind</c>).</summary>
    int Parked { get; set; }

    /// <summary>The copy counts among the traffic spawner's vehicles.</summary>
    bool CountsAsVehicle { get; }

    /// <summary>Takes a copy made by a call as its own (the post keeps its count, nothing else does).</summary>
    void Adopt(SceneObject copy);
}

/// <summary>Finds the respawner on a post object.</summary>
public static class VehiclePosts
{
    public static IVehiclePost? Of(SceneObject? post) => post?.Get<IVehiclePost>();
}
