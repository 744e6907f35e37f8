using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Physics;

/// <summary>
/// What a behaviour is told when its body (or static shape) first touches another: one contact per
/// pair of shapes, at the step they start touching. Velocities are those just before the impact.
/// </summary>
public sealed class Contact
{
    internal Contact(Collider own, Collider other, Vector3 point, Vector3 normal, Vector3 ownVelocity, Vector3 otherVelocity, Vector3 relativeVelocity)
    {
        Collider = own;
        Other = other;
        Point = point;
        Normal = normal;
        Velocity = ownVelocity;
        OtherVelocity = otherVelocity;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The receiving side's own shape.</summary>
    public Collider Collider { get; }

    /// <summary>The shape touched.</summary>
    public Collider Other { get; }

    public SceneObject OtherObject => Other.SceneObject;

    public string OtherTag => Other.Tag;

    /// <summary>The body of the shape touched; null for static geometry.</summary>
    public RigidBody? OtherBody => Other.AttachedBody;

    public RigidBody? Body => Collider.AttachedBody;

    /// <summary>First contact point, world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal at the contact, pointing from the other shape toward this side.</summary>
    public Vector3 Normal { get; }

    /// <summary>This side's body velocity just before the impact (zero for static geometry).</summary>
    public Vector3 Velocity { get; }

    /// <summary>The other body's velocity just before the impact.</summary>
    public Vector3 OtherVelocity { get; }

    /// <summary>Velocity of the other side relative to this one at the contact point, before the impact.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Speed of the impact: length of <see cref="RelativeVelocity"/>.</summary>
    public float RelativeSpeed => RelativeVelocity.Length();
}
