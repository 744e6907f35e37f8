using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Packages.Effects;

/// <summary>
/// Spins its object about an axis at a steady rate on game time (a time scale of 0 holds it).
/// The axis is in the object's own space unless <see cref="WorldAxis"/>.
/// </summary>
public class Spinner : Behaviour
{
    public Vector3 Axis = Vector3.UnitY;
    public float DegreesPerSecond = 90f;
    public bool WorldAxis;

    [NotCopied] private bool _warned;

    /// <summary>Degrees turned so far.</summary>
    public float Turned { get; private set; }

    protected override void OnUpdate()
    {
        float dt = Time.Delta;
        if (!(dt > 0f)) return;
        if (!float.IsFinite(DegreesPerSecond) || !float.IsFinite(Axis.X) || !float.IsFinite(Axis.Y) || !float.IsFinite(Axis.Z) || Axis.LengthSquared() < 1e-12f)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"{GetType().Name} on '{Name}': axis {Axis} or speed {DegreesPerSecond} is not usable; it stays put");
            }
            return;
        }
        float step = DegreesPerSecond * dt;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), step * Placement.Deg2Rad);
        var o = SceneObject;
        o.LocalRotation = Quaternion.Normalize(WorldAxis
            ? (o.Parent is { } p ? Quaternion.Inverse(p.Rotation) * turn * p.Rotation : turn) * o.LocalRotation
            : o.LocalRotation * turn);
        Turned += step;
    }
}

/// <summary>
/// Turns a particle emitter (a sprinkler, a swirl of sparks) about an axis: its effect emits
/// along the object's forward, so the spray sweeps round. A <see cref="Spinner"/> under a name
/// the particle kit knows, defaulting to a sweep about the vertical.
/// </summary>
public class EmitterRotation : Spinner
{
    public EmitterRotation()
    {
        WorldAxis = true;
        DegreesPerSecond = 120f;
    }
}
