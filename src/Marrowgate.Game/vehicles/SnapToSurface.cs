using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Vehicles;

/// <summary>Sets its object down on whatever lies below it (a roof, the ground) before the first frame.</summary>
public class SnapToSurface : Behaviour
{
    public float height = 0f;
    public float from = 400f;

    protected override void OnStart()
    {
        var top = SceneObject.Position with { Y = from };
        if (Engine.Physics.Raycast(top, -Vector3.UnitY, out var hit, from + 100f, LayerMask.Everything))
            SceneObject.Position = hit.Point + new Vector3(0f, height, 0f);
    }
}
