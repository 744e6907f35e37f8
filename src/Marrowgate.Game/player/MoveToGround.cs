using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Player;

/// <summary>Snaps its object onto whatever lies along <see cref="Direction"/> (below, as a rule).</summary>
public class MoveToGround : Behaviour
{
    public Vector3 Direction = -Vector3.UnitY;
    public Vector3 Ofset;

    public void SetPositionToGround()
    {
        var self = SceneObject;
        self.Position += Vector3.UnitY;
        // The object was moved by code just now: let the ray see the world as it is.
        Engine.Physics.SyncTransforms();
        var direction = self.TransformDirection(Direction);
        // Its own shapes are never the ground it stands on.
        if (!Engine.Physics.Raycast(self.Position, direction, out var hit, float.PositiveInfinity, LayerMask.Everything, ignore: self)) return;
        Log.Info("Did hit " + hit.Distance);
        self.Position = hit.Point + Ofset;
    }

    public void SetPositionToGroundIfActive()
    {
        if (SceneObject.ActiveInHierarchy) SetPositionToGround();
    }
}
