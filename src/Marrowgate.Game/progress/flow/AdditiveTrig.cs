using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Progress;

/// <summary>The probe the district volumes react to: after its first second it follows the camera, turning by yaw only.</summary>
public class AdditiveTrig : Behaviour
{
    public SceneObject? Camera;
    public float time;

    private bool _toldNoCamera;

    protected override void OnUpdate()
    {
        time += Time.Delta;
        if (time <= 1f || !FlowChecks.HasOnce(this, Camera, nameof(Camera), ref _toldNoCamera)) return;
        SceneObject.SetPositionAndRotation(Camera!.Position, Placement.FromEuler(0f, Camera.EulerAngles.Y, 0f));
    }
}
