using System.Numerics;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Population;

/// <summary>
/// A respawner post: keeps one copy of <see cref="myRoot"/> alive while the hero is within
/// <see cref="clearDistance"/>; a copy left behind is removed, and comes back where it was left,
/// 1 unit higher, when the hero returns. A copy removed by anything else (a wreck, the water)
/// counts as gone and the post makes a new one by the same rule.
/// </summary>
public class DestroyObject : Behaviour
{
    public float clearDistance = 200f;

    /// <summary>The template; also moved to remember where the last copy was.</summary>
    public SceneObject? myRoot;

    /// <summary>0 while a copy is alive, 1 while none is.</summary>
    public int ind;

    public SceneObject? ob;

    /// <summary>A marker that follows the live copy.</summary>
    public SceneObject? pos;

    public bool human;
    public bool vehicle;

    [NotCopied] private Vector3 _lastPosition;
    [NotCopied] private bool _warned;

    protected override void OnStart()
    {
        if (myRoot is null)
        {
            Log.Warning($"DestroyObject on '{Name}': myRoot is not set; nothing is spawned");
            ind = 1;
            return;
        }
        // The template starts at its post, so a copy lost elsewhere comes back here.
        myRoot.SetPositionAndRotation(SceneObject.Position, SceneObject.Rotation);
        SpawnCopy(SceneObject.Position, SceneObject.Rotation);
    }

    protected override void OnUpdate()
    {
        if (myRoot is null) return;
        if (ind == 0 && (ob is null || ob.IsDestroyed))
        {
            // Removed by something else: gone, counted once, respawned by the rule below.
            ind = 1;
            ob = null;
            Count(-1);
        }
        if (ind == 0 && ob is not null)
        {
            _lastPosition = ob.Position;
            if (pos is not null) pos.Position = _lastPosition;
        }
        var hero = TrafficSpawner.instance?.player;
        if (hero is null || hero.IsDestroyed) return;
        float d = Vector3.Distance(pos?.Position ?? _lastPosition, hero.Position);
        if (d > clearDistance && ind == 0 && ob is not null)
        {
            myRoot.SetPositionAndRotation(ob.Position + Vector3.UnitY, ob.Rotation);
            ind = 1;
            Destroy(ob);
            ob = null;
            Count(-1);
        }
        else if (d < clearDistance && ind == 1)
        {
            SpawnCopy(myRoot.Position, myRoot.Rotation);
        }
    }

    private void SpawnCopy(Vector3 position, Quaternion rotation)
    {
        ob = Engine.Spawn(myRoot!, position, rotation);
        // A template kept as an inactive scene object makes inactive copies.
        if (!ob.ActiveSelf) ob.SetActive(true);
        // This post keeps the count of its copy; the copy's own remover must not count it again.
        foreach (var remover in ob.GetAllInChildren<DestroyGameObject>(includeInactive: true))
        {
            remover.human = false;
            remover.vehicle = false;
        }
        ind = 0;
        _lastPosition = position;
        if (pos is not null) pos.Position = position;
        Count(+1);
    }

    private void Count(int delta)
    {
        if (TrafficSpawner.instance is not { } spawner)
        {
            if (!_warned && (human || vehicle)) { _warned = true; Log.Info($"DestroyObject on '{Name}': no traffic spawner to count the copy"); }
            return;
        }
        if (human) spawner.currentHumans += delta;
        if (vehicle) spawner.currentVehicles += delta;
    }
}
