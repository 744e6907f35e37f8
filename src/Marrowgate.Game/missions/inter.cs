/*
 * Drops one copy of myRoot, unrotated, at qd's position when the traffic spawner's player gets
 * near. OnUpdate checks every frame while aa and bb are both true, and spawning clears bb, which
 * ends the checks.
 */
using System.Numerics;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

#pragma warning disable CS8981 // the game's own lower-case name
/// <summary>Spawns a copy of its template at a spot, once, the first time the player comes within 20 units.</summary>
public class inter : Behaviour
{
    public const float Reach = 20f;

    public SceneObject? myRoot;
    public SceneObject? qd;
    public bool aa;
    public bool bb = true;

    [NotCopied] private bool _reported;

    protected override void OnUpdate()
    {
        if (!bb || !aa || TrafficSpawner.instance?.player is not { } player) return;
        if (qd is null || myRoot is null)
        {
            if (!_reported) Log.Warning($"{nameof(inter)} on '{Name}': no {(qd is null ? nameof(qd) : nameof(myRoot))}; nothing spawned");
            _reported = true;
            return;
        }
        // Measured from qd, not from this object: at 19.9 units the copy spawns, at exactly 20 it
        // does not.
        if (Vector3.Distance(qd.Position, player.Position) >= Reach) return;
        Log.Info("aaaaaaaaaaa");
        Engine.Spawn(myRoot, qd.Position, Quaternion.Identity);
        bb = false;
    }
}
