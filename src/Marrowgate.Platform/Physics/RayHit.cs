using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Physics;

/// <summary>
/// The nearest shape a ray met. <see cref="SceneObject"/> is the hit object: the object carrying
/// the body the struck shape belongs to, or the shape's own object when it belongs to none.
/// </summary>
public readonly struct RayHit
{
    internal RayHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }

    /// <summary>The struck shape.</summary>
    public Collider? Collider { get; }

    public RigidBody? Body => Collider?.AttachedBody;

    /// <summary>The hit object (see the type's summary); tags are tested on it.</summary>
    public SceneObject? SceneObject => Collider?.HitObject;

    public string? Tag => SceneObject?.Tag;
}
