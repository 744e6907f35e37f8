using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>Mission 17's direction arrow: faces its endpoint every frame.</summary>
public class ArrowController : Behaviour
{
    public SceneObject? endpoint;
    public Mis17Main? miss17;

    protected override void OnStart()
    {
        miss17 ??= Engine.FindFirst<Mis17Main>();
        if (miss17 is { } main && main.x >= 0 && main.x < main.endpoint.Length) endpoint = main.endpoint[main.x];
        Log.Info(endpoint?.Name ?? "no endpoint");
    }

    protected override void OnUpdate()
    {
        if (endpoint is { IsDestroyed: false } at && at.Position != SceneObject.Position) SceneObject.LookAt(at.Position);
    }
}
