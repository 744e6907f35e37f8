using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest enabled <see cref="RigidBody"/>
/// on its object or up the hierarchy; without one it is static level geometry. Shapes take the
/// object's world scale. A trigger shape (<see cref="IsTrigger"/>) pushes nothing: it reports
/// bodies entering, staying in and leaving it. Ray casts never hit trigger shapes.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;

    /// <summary>A volume that reports overlaps instead of colliding. Changeable at run time.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.Rebuild(this);
        }
    }

    /// <summary>The tag of the collider's own object.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>The body this shape belongs to; null for static shapes.</summary>
    public RigidBody? AttachedBody => Host?.Owner;

    /// <summary>The object behaviours are looked up on for ray hits: the body's object, else the shape's own.</summary>
    public SceneObject HitObject => AttachedBody?.SceneObject ?? SceneObject;

    // ---- State kept by the physics world --------------------------------------------------

    [NotCopied] internal PhysicsWorld? World;
    [NotCopied] internal BodyHost? Host;
    [NotCopied] internal BodyHost? OwnStaticHost;
    [NotCopied] internal List<RigidBodyShape> Shapes = new();
    [NotCopied] internal int Id;
    [NotCopied] internal int BuiltLayer;
    [NotCopied] internal bool BuiltTrigger;
    [NotCopied] internal int SyncedVersion = -1;
    [NotCopied] internal ShapeFrame BuiltFrame;
    // The local-change count when BuiltFrame was taken (see SceneObject.LocalChangeStamp).
    [NotCopied] internal long BuiltFrameStamp = -1;
    // A static trigger keeps its shapes out of the solver's tree; the world tests it against
    // moving shapes itself, within these bounds.
    [NotCopied] internal bool Detached;
    [NotCopied] internal Jitter2.LinearMath.JBoundingBox TriggerBounds;
    [NotCopied] internal TriggerGrid.CellRange GridCells;
    // The trigger-hook look-up count at which this shape's object and its body's object were found
    // to have no trigger hooks; while it holds, telling them is skipped.
    [NotCopied] internal int NoTriggerHooksAt = -1;
    // A static volume made of one plain box keeps that box with its axes worked out.
    [NotCopied] internal bool TriggerIsBox;
    [NotCopied] internal BoxOverlap.OrientedBox TriggerBox;

    internal bool InWorld => Host is not null;

    protected internal sealed override void OnEnable() => SceneObject.Engine?.Physics.Register(this);

    protected internal sealed override void OnDisable() => World?.Unregister(this);

    /// <summary>Geometry changed: rebuild the solver shape if it is in the world.</summary>
    private protected void GeometryChanged() => World?.Rebuild(this);

    /// <summary>Sets a geometry field; a real change rebuilds the shape.</summary>
    private protected void SetGeometry<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        GeometryChanged();
    }

    /// <summary>Builds the solver shapes for this collider in the frame of its body.</summary>
    internal virtual void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> output)
    {
        var core = CreateCore(frame.Scale, out var localOffset, out var localRotation);
        var rotation = frame.Rotation * localRotation;
        var offset = frame.Offset + Vector3.Transform(localOffset, frame.Rotation);
        if (JitterMath.NearlyZero(offset) && JitterMath.NearlyIdentity(rotation))
        {
            output.Add(core);
            return;
        }
        output.Add(new ColliderTransformed(this, core, offset.ToJ(), JMatrix.CreateFromQuaternion(rotation.ToJ())));
    }

    /// <summary>
    /// The shape at the collider's own origin with the object's scale applied; the offset and
    /// turn of the shape inside the object (centre, capsule axis) are given in the object's axes.
    /// </summary>
    internal abstract RigidBodyShape CreateCore(Vector3 scale, out Vector3 localOffset, out Quaternion localRotation);

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}

/// <summary>Where a collider's shape sits in its body's frame, and the world scale it takes.</summary>
internal readonly record struct ShapeFrame(Vector3 Offset, Quaternion Rotation, Vector3 Scale)
{
    public bool NearlyEquals(in ShapeFrame other) =>
        JitterMath.NearlyEqual(Offset, other.Offset) && JitterMath.NearlyEqual(Rotation, other.Rotation) && JitterMath.NearlyEqual(Scale, other.Scale);
}
