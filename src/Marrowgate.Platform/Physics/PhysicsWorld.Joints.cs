/*
 * Ties two bodies together with a ball socket and a cone that limits swing. KeepJoint can be
 * called repeatedly: it leaves a matching joint alone, and otherwise drops the old constraints
 * before building new ones, or drops them and stops when either body is unusable.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Marrowgate.Platform.Physics;

// Joints between bodies.
public sealed partial class PhysicsWorld
{
    /// <summary>Makes the joint's constraints if they are missing or their bodies were rebuilt.</summary>
    internal void KeepJoint(BallJoint joint)
    {
        var own = joint.SceneObjectOrNull?.Get<RigidBody>();
        var b1 = own?.Body;
        var b2 = joint.ConnectedBody is { IsDestroyed: false } other ? other.Body : null;
        if (b1 is null || b2 is null || !b1.IsValid || !b2.IsValid || ReferenceEquals(b1, b2))
        {
            DropJoint(joint);
            if (!joint.Warned && (own is null || joint.ConnectedBody is null || ReferenceEquals(b1, b2)))
            {
                joint.Warned = true;
                Engine.Log.Warning($"BallJoint on '{joint.Name}': needs a rigid body of its own and another as ConnectedBody; it holds nothing");
            }
            return;
        }
        // Solver bodies are compared, not components, because registering a RigidBody again gives
        // it a new solver body.
        if (joint.IsConnected && ReferenceEquals(joint.Body1, b1) && ReferenceEquals(joint.Body2, b2)) return;
        DropJoint(joint);
        var o = joint.SceneObject;
        var anchor = o.TransformPoint(joint.Anchor);
        var axis = o.TransformDirection(joint.Axis);
        // A zero axis cannot be normalized below without giving NaN, so the object's up direction
        // stands in.
        if (axis.LengthSquared() < 1e-12f) axis = o.Up;
        // Degrees: a limit of 0 becomes 0.1 and 200 becomes 179.9.
        float limit = Math.Clamp(joint.SwingLimit, 0.1f, 179.9f);
        var socket = _world.CreateConstraint<BallSocket>(b1, b2);
        socket.Initialize(anchor.ToJ());
        var cone = _world.CreateConstraint<ConeLimit>(b1, b2);
        cone.Initialize(Vector3.Normalize(axis).ToJ(), AngularLimit.FromDegree(0f, limit));
        joint.Socket = socket;
        joint.Cone = cone;
        joint.Body1 = b1;
        joint.Body2 = b2;
    }

    internal void DropJoint(BallJoint joint)
    {
        // A body leaving the world takes its constraints with it; only live ones are removed here.
        if (joint.Socket is { IsValid: true } s) _world.Remove(s);
        if (joint.Cone is { IsValid: true } c) _world.Remove(c);
        joint.Socket = null;
        joint.Cone = null;
        joint.Body1 = joint.Body2 = null;
    }
}
