using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Player;

#pragma warning disable CS8981 // the scene data names this behaviour in lower case
/// <summary>A water plane that follows the camera across, keeping its own height.</summary>
public class watercam : Behaviour
#pragma warning restore CS8981
{
    public SceneObject? trans;

    protected override void OnUpdate()
    {
        if (trans is null || trans.IsDestroyed) return;
        var p = trans.Position;
        SceneObject.Position = new Vector3(p.X, SceneObject.Position.Y, p.Z);
    }
}
