/*
 * Moves the object by hand each frame, without a rigid body: its speed grows by gravity until it
 * reaches RestHeight, it waits there for RestSeconds, then jumps back up.
 */
using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Scenes;

/// <summary>Drops its object from a height onto the ground again and again (until bodies fall by physics).</summary>
public sealed class DemoFaller : Behaviour
{
    public float DropHeight = 9f;
    public float RestHeight = 0.5f;
    public float RestSeconds = 1.5f;

    private float _speed;
    private float _rested;
    private Vector3 _start;

    /// <summary>
    /// Keeps the placed X and Z and replaces only the height.
    /// </summary>
    protected override void OnStart() => _start = SceneObject.Position with { Y = DropHeight };

    protected override void OnUpdate()
    {
        var p = SceneObject.Position;
        if (p.Y <= RestHeight)
        {
            _rested += Time.Delta;
            if (_rested < RestSeconds) return;
            _rested = 0;
            _speed = 0;
            SceneObject.Position = _start;
            return;
        }
        _speed += 9.81f * Time.Delta;
        // The clamp stops exactly at RestHeight, which sends the next update into the resting
        // branch.
        SceneObject.Position = p with { Y = MathF.Max(RestHeight, p.Y - _speed * Time.Delta) };
    }
}
