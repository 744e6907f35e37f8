using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Marrowgate.Platform.Physics;

/// <summary>A box: full size and centre in the object's own space. Both can change at run time.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    /// <summary>Full extents along the object's axes, before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set => SetGeometry(ref _size, value);
    }

    public Vector3 Center
    {
        get => _center;
        set => SetGeometry(ref _center, value);
    }

    internal override RigidBodyShape CreateCore(Vector3 scale, out Vector3 localOffset, out Quaternion localRotation)
    {
        var size = Vector3.Max(Abs(_size * scale), new Vector3(1e-4f));
        localOffset = _center * scale;
        localRotation = Quaternion.Identity;
        return new ColliderBox(this, size.ToJ());
    }
}
