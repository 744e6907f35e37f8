using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Physics;

/// <summary>
/// Holds this object's rigid body to <see cref="ConnectedBody"/> at a shared point, letting it turn
/// freely within a cone about <see cref="Axis"/> (ragdoll shoulders, hips, necks). The joint takes
/// hold at the next physics step once both bodies are in the world, follows them when they are
/// rebuilt, and lets go when it is disabled or either body goes. It acts only while one of the two
/// bodies is dynamic.
/// </summary>
public sealed class BallJoint : Behaviour
{
    /// <summary>The body this one hangs from (a parent bone, as a rule).</summary>
    public RigidBody? ConnectedBody;

    /// <summary>The shared point, in this object's space (a bone's joint end).</summary>
    public Vector3 Anchor;

    /// <summary>The centre line of the cone, in this object's space.</summary>
    public Vector3 Axis = Vector3.UnitY;

    /// <summary>Largest tilt from the centre line, degrees (kept within 0.1 and 179.9).</summary>
    public float SwingLimit = 45f;

    [NotCopied] internal Jitter2.Dynamics.Constraints.BallSocket? Socket;
    [NotCopied] internal Jitter2.Dynamics.Constraints.ConeLimit? Cone;
    [NotCopied] internal Jitter2.Dynamics.RigidBody? Body1, Body2;
    [NotCopied] internal bool Warned;

    /// <summary>The joint is holding in the solver now.</summary>
    public bool IsConnected => Socket is { IsValid: true };

    protected internal override void OnFixedUpdate() => Engine.Physics.KeepJoint(this);

    protected internal override void OnDisable() => Engine.Physics.DropJoint(this);

    protected internal override void OnDestroyed() => Engine.Physics.DropJoint(this);
}
