/*
 * Answers ray casts and sphere overlaps from the solver's dynamic tree. The Raycast overloads lead
 * to CastRay, which leaves the layer mask in a field, beside the ignored object, for RayPreFilter
 * to read as the tree offers candidates. OverlapSphere gathers candidates by bounding box, then
 * tests the exact shapes. The filter fields and the query buffer belong to the world, so two
 * queries on one world must not run at the same time.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Physics;

// Ray casts and overlap queries.
public sealed partial class PhysicsWorld
{
    // ---- Queries ---------------------------------------------------------------------------

    /// <summary>The nearest non-trigger shape on the default layers (all but layer 2) along a ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, out hit, maxDistance, LayerMask.DefaultRaycastLayers);

    /// <summary>The nearest non-trigger shape on <paramref name="layerMask"/> within <paramref name="maxDistance"/> along a ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, LayerMask layerMask) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, ignore: null);

    /// <summary>
    /// As the other ray casts, passing through the shapes of <paramref name="ignore"/>: those on it or
    /// below it in the hierarchy, and those of the body it carries.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, LayerMask layerMask, SceneObject? ignore)
    {
        hit = default;
        // The filter callback has no parameter for this, so it travels in a field; the finally
        // block clears it even when the cast throws.
        _rayIgnore = ignore;
        try { return CastRay(origin, direction, out hit, maxDistance, layerMask); }
        finally { _rayIgnore = null; }
    }

    private bool CastRay(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, LayerMask layerMask)
    {
        hit = default;
        float length = direction.Length();
        // The negated comparisons also reject NaN, which a plain "less than or equal" test would
        // let through.
        if (!(length > 1e-12f) || !(maxDistance > 0f) || layerMask.Value == 0) return false;
        // With a unit direction, lambda is a distance: direction (0, 0, 5) and lambda 3 give a hit
        // 3 units away, not 15.
        var dir = direction / length;
        _rayMask = layerMask.Value;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, _rayPost, out proxy, out normal, out lambda)
            // The solver's bound is exclusive; a hit exactly at the distance counts.
            : _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), MathF.BitIncrement(maxDistance), _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape) return false;
        hit = new RayHit(origin + dir * lambda, normal.ToNumerics(), lambda, shape.Owner);
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        var o = c.SceneObjectOrNull;
        // The layer is read from the object now, whereas the trigger flag is the one its shapes
        // were last built with.
        return !c.BuiltTrigger && o is not null && !o.IsDestroyed && (_rayMask & (1 << o.Layer)) != 0
            && (_rayIgnore is null || !IsIgnored(c, o, _rayIgnore));
    }

    private static bool IsIgnored(Collider c, SceneObject o, SceneObject ignore)
    {
        // A static shape has no attached body, and null cannot equal ignore, which the caller has
        // checked.
        if (c.AttachedBody?.SceneObjectOrNull == ignore) return true;
        for (var p = o; p is not null; p = p.Parent)
            if (p == ignore) return true;
        return false;
    }

    /// <summary>Non-trigger shapes (unless asked) on <paramref name="layerMask"/> that overlap a sphere; fills <paramref name="results"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, LayerMask layerMask, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        // Results are already cleared here, so a zero, negative or NaN radius leaves an empty
        // list, not the previous answer.
        if (!(radius > 0f)) return 0;
        var c = center.ToJ();
        var r = new JVector(radius, radius, radius);
        var box = new JBoundingBox(c - r, c + r);
        _query.Clear();
        _world.DynamicTree.Query(_query, box);
        _probe.Radius = radius;
        var identity = JQuaternion.Identity;
        var probe = _probe;
        foreach (var proxy in _query)
        {
            if (proxy is not IColliderShape s) continue;
            var owner = s.Owner;
            var o = owner.SceneObjectOrNull;
            // A collider made of several shapes, such as a mesh with one per triangle, appears in
            // the query repeatedly; Contains keeps it to one entry.
            if (o is null || o.IsDestroyed || !layerMask.Contains(o.Layer) || (owner.BuiltTrigger && !includeTriggers) || results.Contains(owner)) continue;
            // This cast is unchecked, so it relies on IColliderShape being implemented only by
            // RigidBodyShape types among the tree's proxies.
            var shape = Unsafe.As<RigidBodyShape>(proxy);
            ref var data = ref shape.RigidBody.Data;
            if (NarrowPhase.Overlap(in probe, in shape, in identity, in data.Orientation, in c, in data.Position))
                results.Add(owner);
        }
        // BuildInto keeps static triggers out of the tree, so the query above cannot find them.
        // They are tested one by one, and the break adds each at most once however many of its
        // shapes overlap.
        if (includeTriggers)
            foreach (var t in _staticTriggers.All)
            {
                var o = t.SceneObjectOrNull;
                if (o is null || o.IsDestroyed || !layerMask.Contains(o.Layer) || t.Host is not { } h) continue;
                ref var data = ref h.Body.Data;
                foreach (var s in t.Shapes)
                {
                    var shape = s;
                    if (!NarrowPhase.Overlap(in probe, in shape, in identity, in data.Orientation, in c, in data.Position)) continue;
                    results.Add(t);
                    break;
                }
            }
        return results.Count;
    }

    /// <summary>
    /// Unlike the default ray cast, this includes layer 2; triggers stay excluded.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results) =>
        OverlapSphere(center, radius, results, LayerMask.Everything);
}
