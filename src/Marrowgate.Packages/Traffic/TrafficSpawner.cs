using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Packages.Traffic;

/// <summary>
/// Keeps the streets around the hero populated with traffic and pedestrians: while a count is
/// below its limit it spawns a member on a lane (vehicles) or a sidewalk (people) at a distance
/// from <see cref="player"/>, out of the camera's view and clear of other bodies. The counts are
/// plain numbers others change too (wrecks, respawners, calls); the spawner adds one per spawn
/// and never recounts. A count pushed below 0 reads as 0 (logged once), so it never overfills.
/// </summary>
public class TrafficSpawner : Behaviour
{
    /// <summary>The live spawner; set on creation, cleared when it goes away.</summary>
    public static TrafficSpawner? instance { get => Instance.Value; set => Instance.Value = value; }
    private static readonly EngineSlot<TrafficSpawner> Instance = new();

    /// <summary>The hero, around whom members are spawned and removed.</summary>
    public SceneObject? player;

    /// <summary>Live member counts. Others change them too (wrecks, respawners, calls); the spawner never recounts.</summary>
    public int currentHumans;
    public int currentVehicles;

    public int maxHumans = 30;
    public int maxVehicles = 20;

    /// <summary>The camera used while the hero drives.</summary>
    public VehicleCamera? vehicleCamera;

    public TrafficLanes? lanes;
    /// <summary>Copied to make traffic: a vehicle root with controller, vehicle component and traffic driver.</summary>
    public List<SceneObject> vehicleTemplates = new();
    /// <summary>Copied to make pedestrians: a root tagged "People" with a sidewalk walker.</summary>
    public List<SceneObject> pedestrianTemplates = new();
    public float minSpawnDistance = 30f;
    public float maxSpawnDistance = 90f;
    /// <summary>Seconds between spawns of each kind.</summary>
    public float spawnInterval = 0.25f;
    /// <summary>Spawned members are removed beyond this distance when unseen.</summary>
    public float clearDistance = 150f;
    /// <summary>Room a spawned vehicle needs around its spot, metres.</summary>
    public float vehicleClearance = 4f;

    [NotCopied] private float _nextVehicle, _nextHuman;
    [NotCopied] private bool _warnedHumans, _warnedVehicles, _warnedPlayer;
    [NotCopied] private readonly List<Collider> _overlaps = new();
    [NotCopied] private int _spawned;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        Instance.Release(this);
    }

    protected override void OnUpdate()
    {
        ClampCounters();
        if (player is null || player.IsDestroyed)
        {
            if (!_warnedPlayer) { _warnedPlayer = true; Log.Warning($"TrafficSpawner on '{SceneObject.Name}' has no player; nothing is spawned"); }
            return;
        }
        float now = (float)Time.Now;
        if (now >= _nextVehicle && currentVehicles < maxVehicles && vehicleTemplates.Count > 0 && lanes is { lanes.Count: > 0 })
        {
            _nextVehicle = now + spawnInterval;
            TrySpawn(vehicle: true);
        }
        if (now >= _nextHuman && currentHumans < maxHumans && pedestrianTemplates.Count > 0 && lanes is { sidewalks.Count: > 0 })
        {
            _nextHuman = now + spawnInterval;
            TrySpawn(vehicle: false);
        }
    }

    /// <summary>Counters below 0 (others took off more than there were) read as 0.</summary>
    public void ClampCounters()
    {
        if (currentHumans < 0)
        {
            if (!_warnedHumans) { _warnedHumans = true; Log.Warning($"TrafficSpawner on '{SceneObject.Name}': currentHumans was {currentHumans}; it reads as 0"); }
            currentHumans = 0;
        }
        if (currentVehicles < 0)
        {
            if (!_warnedVehicles) { _warnedVehicles = true; Log.Warning($"TrafficSpawner on '{SceneObject.Name}': currentVehicles was {currentVehicles}; it reads as 0"); }
            currentVehicles = 0;
        }
    }

    /// <summary>Tries a few spots; spawns at the first that fits. True when something was spawned.</summary>
    public bool TrySpawn(bool vehicle)
    {
        var paths = vehicle ? lanes!.lanes : lanes!.sidewalks;
        var templates = vehicle ? vehicleTemplates : pedestrianTemplates;
        var origin = player!.Position;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            int index = Random.Range(0, paths.Count);
            var lane = paths[index];
            if (!TrafficLanes.IsUsable(paths, index)) continue;
            float length = lane.Length;
            // A car starts clear of the junctions at its lane's ends and of the cars on its lane.
            float at = vehicle ? Random.Range(MathF.Min(8f, length / 2f), MathF.Max(length / 2f, length - 14f)) : Random.Range(0f, length);
            if (vehicle && lanes.drivers.Any(d => d.lane == index && !d.IsDestroyed && d.along > at - 45f && d.along < at + 20f)) continue;
            var spot = lane.PointAt(at, out int segment, out var direction);
            float d = Vector3.Distance(new Vector3(spot.X, origin.Y, spot.Z), origin);
            if (d < minSpawnDistance || d > maxSpawnDistance) continue;
            if (InView(spot)) continue;
            if (vehicle && Engine.Physics.OverlapSphere(spot + Vector3.UnitY, vehicleClearance, _overlaps, LayerMask.DefaultRaycastLayers) > 0 && AnyBody(_overlaps)) continue;

            var template = templates[Random.Range(0, templates.Count)];
            if (template is null) continue;
            var heading = direction;
            heading.Y = 0f;
            bool backwards = !vehicle && Random.Value < 0.5f;
            if (backwards) heading = -heading;
            var rotation = heading.LengthSquared() > 1e-6f ? Placement.LookRotation(heading) : Quaternion.Identity;
            var copy = Engine.Spawn(template, spot + (vehicle ? new Vector3(0f, 0.6f, 0f) : Vector3.Zero), rotation);
            copy.Name = $"{template.Name} {++_spawned}";
            if (vehicle)
            {
                if (copy.Get<VehicleComponent>() is { } vc) vc.status = VehicleStatus.Traffic;
                if (copy.Get<TrafficDriver>() is { } driver)
                {
                    driver.lanes = lanes;
                    driver.lane = index;
                    driver.segment = segment;
                }
                if (copy.Get<RigidBody>() is { } body) body.Velocity = heading * (lane.speedLimit / 3.6f) * 0.6f;
                currentVehicles++;
            }
            else
            {
                if (copy.Get<SidewalkWalker>() is { } walker)
                {
                    walker.lanes = lanes;
                    walker.path = index;
                    walker.reverse = backwards;
                    walker.segment = backwards ? segment - 1 : segment;
                }
                currentHumans++;
            }
            var member = copy.Get<TrafficMember>() ?? copy.Add<TrafficMember>();
            member.human = !vehicle;
            member.vehicle = vehicle;
            member.clearDistance = clearDistance;
            return true;
        }
        return false;
    }

    private static bool AnyBody(List<Collider> colliders)
    {
        foreach (var c in colliders) if (c.AttachedBody is not null) return true;
        return false;
    }

    private bool InView(Vector3 spot)
    {
        var box = new Bounds(spot - new Vector3(2.5f, 0f, 2.5f), spot + new Vector3(2.5f, 2.5f, 2.5f));
        foreach (var c in Engine.Rendering.Cameras)
            if (c.IsActiveAndEnabled && c.CanSee(box)) return true;
        return false;
    }
}
