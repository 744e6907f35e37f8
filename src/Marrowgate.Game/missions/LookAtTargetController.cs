using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>The guide arrow: after everything moved this frame it turns toward its target, smoothly or at once.</summary>
public class LookAtTargetController : Behaviour
{
    public SceneObject? Target;
    public bool smooth = true;
    public float damping = 6f;

    protected override void OnLateUpdate()
    {
        if (Target is null) return;
        var direction = Target.Position - SceneObject.Position;
        if (direction.LengthSquared() < 1e-10f) return;
        var look = Placement.LookRotation(direction);
        if (!smooth)
        {
            SceneObject.Rotation = look;
            return;
        }
        // Slerp does not clamp its weight: a long frame must not turn past the target.
        float weight = Math.Clamp(Time.Delta * damping, 0f, 1f);
        SceneObject.Rotation = System.Numerics.Quaternion.Slerp(SceneObject.Rotation, look, weight);
    }
}
