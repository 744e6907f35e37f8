/*
 * Turns a stored radius and centre into a ColliderSphere under the object's scale; the setters
 * pass changes through SetGeometry, and CreateCore reads the current values.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Marrowgate.Platform.Physics;

/// <summary>A sphere; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set => SetGeometry(ref _radius, value);
    }

    public Vector3 Center
    {
        get => _center;
        set => SetGeometry(ref _center, value);
    }

    internal override RigidBodyShape CreateCore(Vector3 scale, out Vector3 localOffset, out Quaternion localRotation)
    {
        var s = Abs(scale);
        // The signed scale is used here, so a negative axis mirrors the centre.
        localOffset = _center * scale;
        localRotation = Quaternion.Identity;
        // Radius 0.5 at scale (1, 3, 2) gives 1.5; the 1e-4 floor keeps a zero radius or scale
        // from giving a zero-sized sphere.
        return new ColliderSphere(this, MathF.Max(1e-4f, MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z))));
    }
}
