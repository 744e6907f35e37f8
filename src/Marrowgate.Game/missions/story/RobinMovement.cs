using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions.Story;

/// <summary>Robin walking off: 1 unit a second along his forward axis. The scene starts it disabled.</summary>
public class RobinMovement : Behaviour
{
    public const float Speed = 1f;

    protected override void OnUpdate() => SceneObject.Position += SceneObject.Forward * (Speed * Time.Delta);
}
