/*
 * Decides which shape pairs reach the solver, records trigger overlaps and new contacts, and tells
 * the objects on both sides about them. During the solver step the pair filter hands overlapping
 * trigger pairs to the tracker, while OnBeginCollide queues contact records. FixedStep writes body
 * poses back before it calls FinishTriggers and then DispatchContacts, so hooks see the placements
 * of the finished step. UpdatePairFilter must run before the solver step whenever the filter is
 * marked dirty.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Physics;

// Trigger pairs and contacts found in a step, and their hooks.
public sealed partial class PhysicsWorld
{
    // ---- Triggers and contacts ---------------------------------------------------------------

    private bool PairStillValid(TriggerTracker.Pair p)
    {
        // Rechecks a recorded pair without testing geometry. It goes by the layer and trigger flag
        // each shape was built with, not by the object's current settings.
        var a = p.A;
        var b = p.B;
        if (a.Host is not { } ha || b.Host is not { } hb || ha == hb) return false;
        if (!a.BuiltTrigger && !b.BuiltTrigger) return false;
        if (!LayersCollide(a.BuiltLayer, b.BuiltLayer)) return false;
        return !(ha.IsStaticBody && hb.IsStaticBody);
    }

    /// <summary>
    /// The solver does not retest a sleeping body's pairs, so a missing touch only means something
    /// for a collider on an awake, non-static body.
    /// </summary>
    private static bool IsTested(Collider c) => c.Host is { } h && !h.IsStaticBody && h.Body.IsActive;

    private void FinishTriggers()
    {
        // EndStep comes first because it settles the three lists read below. Exits go out before
        // enters, so a shape passing from one volume to another in a single step hears of the
        // leaving first.
        _triggers.EndStep(_pairStillValid, _isTested);
        Dispatch(_triggers.Exited, PhysicsHookKinds.TriggerExit);
        Dispatch(_triggers.Entered, PhysicsHookKinds.TriggerEnter);
        Dispatch(_triggers.Stayed, PhysicsHookKinds.TriggerStay);
    }

    private void Dispatch(List<TriggerTracker.Pair> pairs, PhysicsHookKinds kind)
    {
        // Hooks cannot step the world, so the lists stay as they are while we walk them.
        foreach (var p in pairs)
        {
            Notify(p.A, p.B, kind);
            Notify(p.B, p.A, kind);
        }
    }

    private void Notify(Collider self, Collider other, PhysicsHookKinds kind)
    {
        int lookups = Lifecycle.TriggerHookLookups;
        // The stamp remembers that a search found no trigger hooks, and it holds until the counter
        // changes: stamped at 7, the collider is skipped while the counter reads 7 and searched
        // again at 8.
        if (self.NoTriggerHooksAt == lookups) return;
        var own = self.SceneObjectOrNull;
        if (own is null) return;
        var bodyObject = self.AttachedBody?.SceneObjectOrNull;
        if (!HasTriggerHooks(own) && (bodyObject is null || !HasTriggerHooks(bodyObject)))
        {
            self.NoTriggerHooksAt = lookups;
            return;
        }
        _hooks!.Trigger(own, kind, other);
        // The hooks just run may have moved the shape to another body.
        bodyObject = self.AttachedBody?.SceneObjectOrNull;
        // When one object carries both collider and body, the comparison keeps it from being told
        // twice.
        if (bodyObject is not null && bodyObject != own) _hooks.Trigger(bodyObject, kind, other);
    }

    private static bool HasTriggerHooks(SceneObject o)
    {
        var list = o.Behaviours;
        for (int i = 0; i < list.Count; i++)
            if ((list[i].Hooks & BehaviourHooks.Trigger) != 0) return true;
        return false;
    }

    /// <summary>
    /// Velocities are copied when the contact begins, since the solver may have changed them by the
    /// time the hooks run.
    /// </summary>
    private readonly record struct ContactRecord(
        Collider First, Collider Second, Vector3 Point, Vector3 Normal,
        Vector3 FirstVelocity, Vector3 SecondVelocity, Vector3 FirstPointVelocity, Vector3 SecondPointVelocity);

    private void OnBeginCollide(BodyHost h, Arbiter arbiter)
    {
        // Only the host of Body1 records the arbiter, so being told through both bodies still
        // gives one record.
        if (arbiter.Body1 != h.Body) return;
        ref var d = ref arbiter.Handle.Data;
        if (!_shapes.TryGetValue(d.Key.Key1, out var s1) || !_shapes.TryGetValue(d.Key.Key2, out var s2)) return;
        var first = s1.Owner;
        var second = s2.Owner;
        // The key's shape order need not match the body order. First must belong to Body1, because
        // the offsets, velocities and normal below are taken per body.
        if (Unsafe.As<RigidBodyShape>(s1).RigidBody != arbiter.Body1) (first, second) = (second, first);

        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        JVector r1, r2, n;
        // One contact point stands for the whole arbiter: the lowest slot in use. With slots 1 and
        // 3 set, slot 1 is taken.
        uint mask = d.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) { r1 = d.Contact0.RelativePosition1; r2 = d.Contact0.RelativePosition2; n = d.Contact0.Normal; }
        else if ((mask & ContactData.MaskContact1) != 0) { r1 = d.Contact1.RelativePosition1; r2 = d.Contact1.RelativePosition2; n = d.Contact1.Normal; }
        else if ((mask & ContactData.MaskContact2) != 0) { r1 = d.Contact2.RelativePosition1; r2 = d.Contact2.RelativePosition2; n = d.Contact2.Normal; }
        else if ((mask & ContactData.MaskContact3) != 0) { r1 = d.Contact3.RelativePosition1; r2 = d.Contact3.RelativePosition2; n = d.Contact3.Normal; }
        else
        {
            // With no slot in use, the point falls halfway between the bodies and the normal is
            // zero, so hooks can receive a zero normal.
            var mid = (b1.Position + b2.Position) * 0.5f;
            r1 = mid - b1.Position;
            r2 = mid - b2.Position;
            n = JVector.Zero;
        }
        var v1 = b1.Velocity.ToNumerics();
        var v2 = b2.Velocity.ToNumerics();
        // Velocity at the contact point is linear velocity plus spin cross offset: a spin of
        // (0,0,2) at offset (1,0,0) adds (0,2,0).
        var p1 = v1 + Vector3.Cross(b1.AngularVelocity.ToNumerics(), r1.ToNumerics());
        var p2 = v2 + Vector3.Cross(b2.AngularVelocity.ToNumerics(), r2.ToNumerics());
        _contacts.Add(new ContactRecord(first, second, (b1.Position + r1).ToNumerics(), n.ToNumerics(), v1, v2, p1, p2));
    }

    private void DispatchContacts()
    {
        if (_contacts.Count == 0) return;
        // The batch is copied and the list emptied before any hook runs, so the loop never walks
        // the live list.
        var batch = _contacts.ToArray();
        _contacts.Clear();
        foreach (var r in batch)
        {
            // The solver's normal pushes the second body.
            SendContact(r.First, r.Second, r.Point, -r.Normal, r.FirstVelocity, r.SecondVelocity, r.SecondPointVelocity - r.FirstPointVelocity);
            // Each side gets the other's point velocity minus its own: with 3 for the first and 1
            // for the second along an axis, the first is given -2 and the second 2.
            SendContact(r.Second, r.First, r.Point, r.Normal, r.SecondVelocity, r.FirstVelocity, r.FirstPointVelocity - r.SecondPointVelocity);
        }
    }

    private void SendContact(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 velocity, Vector3 otherVelocity, Vector3 relative)
    {
        var bodyObject = self.AttachedBody?.SceneObjectOrNull;
        var own = self.SceneObjectOrNull;
        Contact? contact = null;
        // Targets are fixed before any hook runs, body object first, so a hook that moves the
        // shape to another body does not change who is told.
        foreach (var target in bodyObject is not null && bodyObject != own ? [bodyObject, own] : (SceneObject?[])[own])
        {
            if (target is null || !PhysicsHooks.Wants(target, PhysicsHookKinds.Contact)) continue;
            contact ??= new Contact(self, other, point, normal, velocity, otherVelocity, relative);
            _hooks!.Contact(target, contact);
        }
    }

    private void ShapesChanged()
    {
        _movingDirty = true;
        // Only a flag is set, so many shape changes between steps cost one UpdatePairFilter.
        _filterDirty = true;
    }

    /// <summary>
    /// The pair filter is asked about every near pair at every step. It changes nothing while all
    /// layers collide and the solver's tree holds no trigger shapes and no kinematic bodies, so it
    /// is left out then.
    /// </summary>
    private void UpdatePairFilter()
    {
        _filterDirty = false;
        // A cleared bit in any row means some layer pair is kept apart: parting layers 3 and 5
        // leaves row 3 at 0xFFFFFFDF.
        bool needed = Array.Exists(_layerCollides, static m => m != ~0u);
        foreach (var h in _hosts)
        {
            if (needed) break;
            if (h.Owner is { Motion: BodyMotion.Kinematic }) needed = true;
            // Detached triggers do not count, as they are filed in the static trigger grid.
            foreach (var c in h.Colliders)
                if (c.BuiltTrigger && !c.Detached) needed = true;
        }
        _world.BroadPhaseFilter = needed ? _filter : null;
    }

    /// <summary>Decides which shape pairs the solver tests; trigger pairs are recorded here and never collide.</summary>
    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (ShapeOwner.Of(proxyA) is not { } a || ShapeOwner.Of(proxyB) is not { } b) return true;
            // Layer rows are kept symmetric, so one lookup answers for either proxy order.
            if ((world._layerCollides[a.BuiltLayer] & (1u << b.BuiltLayer)) == 0) return false;
            var shapeA = Unsafe.As<RigidBodyShape>(proxyA);
            var shapeB = Unsafe.As<RigidBodyShape>(proxyB);
            var bodyA = shapeA.RigidBody;
            var bodyB = shapeB.RigidBody;
            var ma = bodyA.MotionType;
            var mb = bodyB.MotionType;
            // Bodies that cannot be pushed make no contacts with each other.
            if (!a.BuiltTrigger && !b.BuiltTrigger) return ma == MotionType.Dynamic || mb == MotionType.Dynamic;
            if (ma == MotionType.Static && mb == MotionType.Static) return false;
            // The tree pairs fattened boxes; most near misses fail on the tight ones.
            var boundsA = shapeA.WorldBoundingBox;
            var boundsB = shapeB.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in boundsA, in boundsB)) return false;
            // FixedStep runs the solver without multithreading, so the tracker is reached from one
            // thread here.
            if (ShapesOverlap(shapeA, in bodyA.Data, shapeB, in bodyB.Data)) world._triggers.Touch(a, b);
            // Overlapping or not, a trigger pair is refused, so the solver never makes contacts
            // for it.
            return false;
        }
    }
}
