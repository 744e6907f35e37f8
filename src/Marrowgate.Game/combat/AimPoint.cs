using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Combat;

/// <summary>
/// On a camera, after its follow behaviour: keeps <see cref="point"/> far down the centre of the
/// view. The camera only settles in its own late update (its shake snaps it back to a rest spot
/// during the frame), so anything aiming along the view reads this point instead of the camera.
/// </summary>
public class AimPoint : Behaviour
{
    public SceneObject? point;
    public float distance = 40f;

    protected override void OnLateUpdate()
    {
        if (point is { IsDestroyed: false } p) p.Position = SceneObject.Position + SceneObject.Forward * distance;
    }
}
