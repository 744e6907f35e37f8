using Marrowgate.Game.Progress;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Scenes.Common;

/// <summary>
/// Beside a doorway: when the hero walks in, the position store learns where he is going, where
/// he stood and which way he faced, and writes its file. Coming back, the city puts him before
/// the building facing away; always setting the position first keeps the +2 of a load from piling up.
/// </summary>
public sealed class DoorwayMemory : Behaviour
{
    public SceneObject? player;
    public string destination = "";

    protected override void OnTriggerEnter(Collider other)
    {
        if (player is null || other.SceneObject != player) return;
        if (SaveSystem.instance is not { } store)
        {
            Log.Warning($"DoorwayMemory on '{Name}': no position store (SaveSystem.instance); position not kept");
            return;
        }
        store.setLevel(destination);
        store.setPos(player.Position);
        store.setRot(player.EulerAngles.Y);
        store.Save();
    }
}
