using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions.Story;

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
        if (endpoint is not { IsDestroyed: false } at) return;
        // Level, so a near endpoint does not tip the arrow over.
        var self = SceneObject;
        var to = at.Position with { Y = self.Position.Y };
        if (Vector3.DistanceSquared(to, self.Position) > 1e-6f) self.LookAt(to);
    }
}
