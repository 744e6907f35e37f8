using Marrowgate.Platform.Core;

namespace Marrowgate.Packages.Traffic;

/// <summary>
/// Keeps the streets around the hero populated with traffic and pedestrians.
/// (Surface agreed with the game; the behaviour is filled in by the traffic kit.)
/// </summary>
public class TrafficSpawner : Behaviour
{
    /// <summary>The live spawner; set on creation, cleared when it goes away.</summary>
    public static TrafficSpawner? instance;

    /// <summary>The hero, around whom members are spawned and removed.</summary>
    public SceneObject? player;

    /// <summary>Live member counts. Others change them too (wrecks, respawners, calls); the spawner never recounts.</summary>
    public int currentHumans;
    public int currentVehicles;

    public int maxHumans = 30;
    public int maxVehicles = 20;

    /// <summary>The camera used while the hero drives.</summary>
    public VehicleCamera? vehicleCamera;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
