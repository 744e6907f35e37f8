using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>A direction arrow that always faces its end point.</summary>
public class ArrowController1 : Behaviour
{
    public SceneObject? endpoint;

    protected override void OnUpdate()
    {
        if (endpoint is not null) SceneObject.LookAt(endpoint.Position);
    }
}
