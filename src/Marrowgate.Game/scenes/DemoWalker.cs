using System.Numerics;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Scenes;

/// <summary>
/// Walks back and forth between two points, turning at each end (a stand-in for agents).
/// While <see cref="Running"/> it runs, and tells its animator so.
/// </summary>
public sealed class DemoWalker : Behaviour
{
    public Vector3 From;
    public Vector3 To;
    public float Speed = 1.4f;
    public float RunSpeed = 4f;
    public bool Running;

    private bool _outward = true;

    protected override void OnStart()
    {
        SceneObject.Position = From;
        Face(To);
    }

    protected override void OnUpdate()
    {
        Get<Animator>()?.SetBool("Running", Running);
        var target = _outward ? To : From;
        var position = SceneObject.Position;
        var step = (Running ? RunSpeed : Speed) * Time.Delta;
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
