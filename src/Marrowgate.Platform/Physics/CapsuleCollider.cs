using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Marrowgate.Platform.Physics;

/// <summary>Axis of a capsule in its object's space.</summary>
public enum CapsuleAxis { X, Y, Z }

/// <summary>
/// A capsule: <see cref="Height"/> is the full height including both caps (at least twice the
/// radius), along <see cref="Axis"/>. The radius scales with the larger of the two other axes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set => SetGeometry(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => SetGeometry(ref _height, value);
    }

    public CapsuleAxis Axis
    {
        get => _axis;
        set => SetGeometry(ref _axis, value);
    }

    public Vector3 Center
    {
        get => _center;
        set => SetGeometry(ref _center, value);
    }

    internal override RigidBodyShape CreateCore(Vector3 scale, out Vector3 localOffset, out Quaternion localRotation)
    {
        var s = Abs(scale);
        (float along, float across, localRotation) = _axis switch
        {
            // The solver's capsule runs along its local Y.
            CapsuleAxis.X => (s.X, MathF.Max(s.Y, s.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)),
            CapsuleAxis.Z => (s.Z, MathF.Max(s.X, s.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
            _ => (s.Y, MathF.Max(s.X, s.Z), Quaternion.Identity),
        };
        float radius = MathF.Max(1e-4f, MathF.Abs(_radius) * across);
        float length = MathF.Max(0f, MathF.Abs(_height) * along - 2f * radius);
        localOffset = _center * scale;
        return new ColliderCapsule(this, radius, length);
    }
}
