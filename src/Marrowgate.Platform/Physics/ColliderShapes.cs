using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Marrowgate.Platform.Physics;

/// <summary>A solver shape that knows the collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

// One subclass per solver shape type, so plain shapes keep their direct support functions
// (a transformed wrapper is used only when a shape sits off its body's origin).

internal sealed class ColliderBox(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderSphere(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderTransformed(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transform)
    : TransformedShape(shape, translation, transform), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal static class ShapeOwner
{
    /// <summary>
    /// The collider of one of our solver shapes, or null. Checks the sealed shape classes one by
    /// one (the common box first): cheaper than the interface test on the solver's hot paths.
    /// </summary>
    public static Collider? Of(object proxy) => proxy switch
    {
        ColliderBox b => b.Owner,
        ColliderSphere s => s.Owner,
        ColliderCapsule c => c.Owner,
        ColliderTransformed t => t.Owner,
        ColliderTriangle t => t.Owner,
        IColliderShape other => other.Owner,
        _ => null,
    };
}
