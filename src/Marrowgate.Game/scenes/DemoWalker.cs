/*
 * Paces its object between From and To, with _outward remembering which end is the current target.
 * OnStart places the object at From and OnUpdate steers it, turning round on arrival. Both look up
 * a NavAgent and return early when there is one, so the straight-line movement and Face serve only
 * objects without an agent.
 */
using System.Numerics;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Navigation;

namespace Marrowgate.Game.Scenes;

/// <summary>
/// Goes back and forth between two points: by its navigation agent when it has one, else in a
/// straight line. While <see cref="Running"/> it runs, and tells its animator so.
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
        if (Get<NavAgent>() is { } agent)
        {
            agent.UpdateRotation = true;
            agent.AngularSpeed = 360f;
            agent.Warp(From);
            agent.SetDestination(To);
            return;
        }
        SceneObject.Position = From;
        Face(To);
    }

    protected override void OnUpdate()
    {
        Get<Animator>()?.SetBool("Running", Running);
        float speed = Running ? RunSpeed : Speed;
        if (Get<NavAgent>() is { } agent)
        {
            agent.Speed = speed;
            if (!agent.HasPath || agent.RemainingDistance <= 0.2f)
            {
                _outward = !_outward;
                agent.SetDestination(_outward ? To : From);
            }
            return;
        }

        var target = _outward ? To : From;
        var position = SceneObject.Position;
        var step = speed * Time.Delta;
        var toTarget = target - position;
        // Landing exactly on a target within one step prevents overshoot: 1.4 a second over 0.02 s
        // is a step of 0.028. It also keeps a zero vector from Normalize, which would give NaN.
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
        // A point straight above, below or on the object gives no heading, so the old rotation
        // stays.
        if (dir.LengthSquared() > 1e-6f) SceneObject.Rotation = Placement.LookRotation(dir);
    }
}
