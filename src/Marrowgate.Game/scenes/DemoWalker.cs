using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Scenes;

/// <summary>Walks back and forth between two points, turning at each end (a stand-in for agents).</summary>
public sealed class DemoWalker : Behaviour
{
    public Vector3 From;
    public Vector3 To;
    public float Speed = 1.4f;

    private bool _outward = true;

    protected override void OnStart()
    {
        SceneObject.Position = From;
        Face(To);
    }

    protected override void OnUpdate()
    {
        var target = _outward ? To : From;
        var position = SceneObject.Position;
        var step = Speed * Time.Delta;
        var toTarget = target - position;
        if (toTarget.Length() <= step)
        {
            SceneObject.Position = target;
            _outward = !_outward;
            Face(_outward ? To : From);
            return;
        }
        SceneObject.Position = position + Vector3.Normalize(toTarget) * step;
    }

    private void Face(Vector3 point)
    {
        var dir = point - SceneObject.Position;
        dir.Y = 0;
        if (dir.LengthSquared() > 1e-6f) SceneObject.Rotation = Placement.LookRotation(dir);
    }
}
