using System.Numerics;
using Marrowgate.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Marrowgate.Platform.Physics;

/// <summary>
/// One solver body and the colliders on it: a <see cref="RigidBody"/>'s, or one static collider's own.
/// </summary>
internal sealed class BodyHost(JBody body, RigidBody? owner, SceneObject placed)
{
    public readonly JBody Body = body;
    /// <summary>Null for a static collider's own body.</summary>
    public readonly RigidBody? Owner = owner;
    /// <summary>The object whose placement the body follows.</summary>
    public readonly SceneObject Object = placed;
    public readonly List<Collider> Colliders = new();
    public int Index = -1;
    public int SyncedVersion = -1;
    public Vector3 SyncedScale = Vector3.One;
    /// <summary>Set once a collider of another object is on it (those need their own placement check).</summary>
    public int ChildColliderCount;
    /// <summary>Set once a placement outside the world was refused (said once per body).</summary>
    public bool RefusalLogged;
    public Action<Jitter2.Dynamics.Arbiter>? BeginCollide;

    public bool IsStaticBody => Owner is null || Owner.Motion == BodyMotion.Static;
}
