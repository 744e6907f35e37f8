/*
 * Keeps the solver's bodies in step with the scene's bodies and colliders, and finds what lies
 * inside static trigger volumes. A RigidBody gets one BodyHost around one solver body; a collider
 * with no body on its object or above gets a static host of its own. Registering goes through
 * ResolveHost and Attach, leaving through Detach, and Rebuild swaps a collider's shapes on the
 * host it has. BuildInto sends shapes either to the solver body or, for static triggers other than
 * meshes, to the grid in _staticTriggers. FixedStep calls TestStaticTriggers after the solver step
 * to record overlaps from that grid in _triggers.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Marrowgate.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Marrowgate.Platform.Physics;

// Registration of bodies and shapes, and the solver bodies that host them.
public sealed partial class PhysicsWorld
{
    // ---- Registration (called by the behaviours' OnEnable and OnDisable) ------------------------------

    internal void Register(RigidBody rb)
    {
        if (rb.Host is not null) return;
        rb.World = this;
        var h = CreateHost(rb, rb.SceneObject);
        // Must be set before the walk below: ResolveHost only recognises a body whose Host is not
        // null.
        rb.Host = h;
        ApplyDamping(rb);
        // Shapes below that have no nearer body join this one.
        foreach (var o in rb.SceneObject.SelfAndDescendants())
        {
            var list = o.Behaviours;
            for (int i = 0; i < list.Count; i++)
            {
                // Colliders not in the world yet are left alone, as their own Register will
                // resolve to this host. Meshes stay static even under a body.
                if (list[i] is not Collider c || !c.InWorld || c.Host == h || c is MeshCollider) continue;
                // A body between this object and the collider is nearer and keeps it, so
                // ResolveHost returns that body's host instead.
                if (ResolveHost(c) != h) continue;
                // Detaching also removes the static host the collider may have owned; attaching
                // builds its shapes again in the new body's frame.
                Detach(c);
                Attach(c, h);
            }
        }
        // Attach has done this for each shape that joined, but a body that gained none still needs
        // its mass set.
        ApplyMass(h);
    }

    internal void Unregister(RigidBody rb)
    {
        var h = rb.Host;
        if (h is null) return;
        // Detach removes from h.Colliders, so the loops need a copy, and the second one still
        // needs the list once the host is gone.
        var colliders = h.Colliders.ToArray();
        foreach (var c in colliders) Detach(c);
        // Cleared before the colliders register again, so that ResolveHost passes over this body
        // and looks further up.
        rb.Host = null;
        RemoveHost(h);
        // Shapes still running become static, or join a body further up.
        foreach (var c in colliders)
        {
            var o = c.SceneObjectOrNull;
            if (c.IsLive && !c.IsDestroyed && o is { IsDestroyed: false, ActiveInHierarchy: true }) Register(c);
        }
    }

    internal void Register(Collider c)
    {
        if (c.InWorld) return;
        // Zero means no id yet. Ids start at 1, and a collider keeps its own when it leaves and
        // comes back.
        if (c.Id == 0) c.Id = ++_nextColliderId;
        c.World = this;
        var h = ResolveHost(c);
        if (h is null)
        {
            h = CreateHost(null, c.SceneObject);
            // Marks the host as this collider's alone, which tells Detach to remove the host along
            // with it.
            c.OwnStaticHost = h;
        }
        Attach(c, h);
    }

    internal void Unregister(Collider c)
    {
        if (!c.InWorld) return;
        Detach(c);
    }

    internal void Rebuild(Collider c)
    {
        // Detach leaves c.World set, so property changes on a disabled collider still arrive here;
        // its next Register builds from the new values.
        if (c.Host is not { } h) return;
        // Removal comes first: it relies on the old shape list and the Detached flag, and
        // BuildInto overwrites or appends to both.
        RemoveShapes(c);
        BuildInto(c, h);
        if (h.Owner is not null) ApplyMass(h);
        WakeAround(c);
    }

    internal void ApplyMotion(RigidBody rb)
    {
        if (rb.Host is not { } h) return;
        var b = h.Body;
        b.MotionType = RigidBody.ToMotionType(rb.Motion);
        // The list of moving shapes leaves out static bodies, so a change of motion can add or
        // drop this body's shapes.
        ShapesChanged();
        switch (rb.Motion)
        {
            case BodyMotion.Kinematic:
                // Kinematic bodies move only when told to.
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                break;
            case BodyMotion.Dynamic:
                ApplyMass(h);
                b.SetActivationState(true);
                break;
        }
        foreach (var c in h.Colliders) WakeAround(c);
    }

    /// <summary>
    /// Works out inertia from the solid shapes and scales it to the body's mass; the host must have
    /// an owner. The masses the shapes report serve only as relative weights: if they add up to 4
    /// and rb.Mass is 8, the summed inertia is doubled. Call it again whenever the set of shapes,
    /// their geometry or their trigger state changes.
    /// </summary>
    internal void ApplyMass(BodyHost h)
    {
        var rb = h.Owner!;
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var c in h.Colliders)
        {
            if (c.BuiltTrigger || c is MeshCollider) continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
                inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
                volume += shapeMass;
            }
        }
        // Trigger shapes weigh nothing; a body made only of them gets a plain inertia.
        inertia = volume > 1e-9f && inertia.Determinant() > 1e-12f
            ? JSymmetricMatrix.Multiply(inertia, rb.Mass / volume)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.Mass);
        h.Body.SetMassInertia(inertia, rb.Mass, false);
    }

    internal void ApplyDamping(RigidBody rb)
    {
        if (rb.Body is not { } b) return;
        // With a drag of 1 and a step of 0.02 s the fraction is 1 - 1/1.02, about 0.0196. It stays
        // below 1 however large the drag, so damping cannot reverse a velocity. FixedStep applies
        // it again when the step length changes.
        b.Damping = (PerStep(rb.Drag), PerStep(rb.AngularDrag));
    }

    // The solver's damping is a fraction of velocity lost per step; drag is per second.
    private float PerStep(float drag) => drag <= 0f ? 0f : 1f - 1f / (1f + drag * _stepDelta);

    // ---- Hosts and shapes --------------------------------------------------------------------

    private BodyHost CreateHost(RigidBody? owner, SceneObject placed)
    {
        var b = _world.CreateRigidBody();
        if (owner is not null) owner.Configure(b);
        else b.MotionType = MotionType.Static;
        // Read for its effect: it brings the object's world placement up to date before the
        // position, rotation and version below are taken from it.
        _ = placed.LocalToWorld;
        var at = placed.Position;
        if (!WorldLimits.Contains(at))
        {
            Engine.Log.Warning($"physics: '{placed.Name}' starts at {at}, outside the world ({WorldLimits.Describe}); its body starts at the nearest point inside");
            at = WorldLimits.Clamp(at);
        }
        b.Position = at.ToJ();
        b.Orientation = placed.Rotation.ToJ();
        // Recording the version and scale used here keeps the next Sync from taking the object's
        // starting placement for a teleport.
        var h = new BodyHost(b, owner, placed)
        {
            SyncedVersion = placed.PlacementVersion,
            SyncedScale = placed.LossyScale,
        };
        // The delegate is kept on the host because RemoveHost needs the same instance to
        // unsubscribe.
        h.BeginCollide = a => OnBeginCollide(h, a);
        b.BeginCollide += h.BeginCollide;
        b.Tag = h;
        h.Index = _hosts.Count;
        _hosts.Add(h);
        ShapesChanged();
        return h;
    }

    /// <summary>
    /// Removes without shifting the list: the last host takes the freed slot. With five hosts,
    /// removing index 1 moves the host at 4 to 1. The moved host's Index must follow, or its own
    /// removal would hit the wrong slot. When h is itself the last, it is swapped with itself and
    /// still ends at -1.
    /// </summary>
    private void RemoveHost(BodyHost h)
    {
        if (h.BeginCollide is not null) h.Body.BeginCollide -= h.BeginCollide;
        if (h.Body.IsValid) _world.Remove(h.Body);
        int last = _hosts.Count - 1;
        var moved = _hosts[last];
        _hosts[h.Index] = moved;
        moved.Index = h.Index;
        _hosts.RemoveAt(last);
        h.Index = -1;
        ShapesChanged();
    }

    /// <summary>The host a collider belongs to: the nearest enabled body on its object or above; null for static.</summary>
    private static BodyHost? ResolveHost(Collider c)
    {
        if (c is MeshCollider) return null;
        for (var o = c.SceneObjectOrNull; o is not null; o = o.Parent)
        {
            var list = o.Behaviours;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is RigidBody { Host: { } h, IsDestroyed: false }) return h;
        }
        return null;
    }

    private void Attach(Collider c, BodyHost h)
    {
        c.Host = h;
        c.NoTriggerHooksAt = -1;
        h.Colliders.Add(c);
        // Counts colliders on objects other than the body's own; Sync skips CheckChildColliders
        // while it is zero. Detach must use the same condition to keep the count right.
        if (c.SceneObjectOrNull != h.Object) h.ChildColliderCount++;
        BuildInto(c, h);
        if (h.Owner is not null) ApplyMass(h);
        WakeAround(c);
    }

    private void Detach(Collider c)
    {
        if (c.Host is not { } h) return;
        // Needs c.Host to reach the solver body, so it runs before Host is cleared.
        RemoveShapes(c);
        h.Colliders.Remove(c);
        if (c.SceneObjectOrNull != h.Object) h.ChildColliderCount--;
        c.Host = null;
        c.NoTriggerHooksAt = -1;
        if (c.OwnStaticHost is { } own)
        {
            c.OwnStaticHost = null;
            RemoveHost(own);
        }
        else if (h.Owner is { Host: not null })
        {
            // Less shape means a different inertia, and a sleeping body may have been resting on
            // the part that went, so it is woken.
            ApplyMass(h);
            if (!h.IsStaticBody) h.Body.SetActivationState(true);
        }
    }

    /// <summary>
    /// True when no object from the collider's up to (not including) its body's changed its own
    /// placement or parent since the frame was built: the frame is the same, whatever the body did.
    /// </summary>
    private static bool FrameChainUnchanged(Collider c, BodyHost h)
    {
        long built = c.BuiltFrameStamp;
        if (built < 0) return false;
        for (var o = c.SceneObjectOrNull; o is not null; o = o.Parent)
        {
            // Tested before the stamp, so a move of the body's own object does not count as a
            // change.
            if (o == h.Object) return true;
            if (o.LocalChangeStamp > built) return false;
        }
        // The walk reached the root without meeting the body's object, so nothing is known about
        // the frame and the caller must work it out.
        return false;
    }

    private static ShapeFrame FrameOf(Collider c, BodyHost h)
    {
        var co = c.SceneObjectOrNull!;
        _ = co.LocalToWorld;
        var scale = co.LossyScale;
        // Exact values rather than computed ones: no rounding, and a centred shape needs no
        // transformed wrapper.
        if (co == h.Object) return new ShapeFrame(Vector3.Zero, Quaternion.Identity, scale);
        var inverse = Quaternion.Inverse(h.Object.Rotation);
        // Turns the world offset into the body's axes. For a body at (10, 0, 0) turned 90 degrees
        // about Y and a collider at (10, 0, -1), the offset (0, 0, -1) becomes (1, 0, 0). It stays
        // in world units, since the body's scale is not divided out.
        var offset = Vector3.Transform(co.Position - h.Object.Position, inverse);
        return new ShapeFrame(offset, Quaternion.Normalize(inverse * co.Rotation), scale);
    }

    private void BuildInto(Collider c, BodyHost h)
    {
        ShapesChanged();
        var o = c.SceneObjectOrNull!;
        c.BuiltFrame = FrameOf(c, h);
        c.BuiltFrameStamp = SceneObject.LocalChangeCount;
        c.SyncedVersion = o.PlacementVersion;
        // Layer and trigger state are stored as built, and the overlap tests go by these. Sync
        // compares BuiltLayer with the object's layer to notice a change.
        c.BuiltLayer = o.Layer;
        c.BuiltTrigger = c.IsTrigger;
        // BuildShapes appends, so c.Shapes must be empty by now; RemoveShapes clears it.
        c.BuildShapes(c.BuiltFrame, c.Shapes);
        if (c.BuiltTrigger && h.Owner is null && c is not MeshCollider)
        {
            // Static volumes stay out of the solver's tree: there they would cost every moving
            // body pair bookkeeping for nothing. TestStaticTriggers looks for what is inside them.
            c.Detached = true;
            UpdateTriggerBounds(c, h);
            _staticTriggers.Add(c);
            return;
        }
        foreach (var s in c.Shapes)
        {
            // Preserve leaves the body's mass and inertia alone; ApplyMass sets them, leaving
            // triggers out.
            h.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapes[s.ShapeId] = (IColliderShape)s;
        }
    }

    private static void UpdateTriggerBounds(Collider c, BodyHost h)
    {
        ref var data = ref h.Body.Data;
        var bounds = JBoundingBox.SmallBox;
        bool first = true;
        foreach (var s in c.Shapes)
        {
            s.CalculateBoundingBox(data.Orientation, data.Position, out var box);
            bounds = first ? box : JBoundingBox.CreateMerged(bounds, box);
            first = false;
        }
        c.TriggerBounds = bounds;
        // Only a single unwrapped box counts. An off-centre or turned box is a ColliderTransformed
        // and takes the general overlap test.
        c.TriggerIsBox = c.Shapes is [ColliderBox];
        c.TriggerBox = c.TriggerIsBox
            ? new BoxOverlap.OrientedBox(data.Position.ToNumerics(), data.Orientation.ToNumerics(), ((ColliderBox)c.Shapes[0]).Size.ToNumerics() * 0.5f)
            : default;
    }

    /// <summary>
    /// Records the static triggers each awake moving shape overlaps. Sleeping shapes are skipped:
    /// their pairs are kept by the tracker, as for pairs the solver does not retest.
    /// </summary>
    private void TestStaticTriggers()
    {
        if (_staticTriggers.All.Count == 0) return;
        if (_movingDirty) CollectMovingShapes();
        var grid = _staticTriggers;
        grid.Prepare();
        var moving = _moving;
        for (int m = 0; m < moving.Count; m++)
        {
            var ms = moving[m];
            if (!ms.Body.IsActive) continue;
            // A fresh stamp per moving shape lets TestStaticNarrow recognise volumes this shape
            // has already met.
            var probe = new ShapeProbe(ms, ++_probeStamp);
            foreach (int slot in grid.LargeSlots) TestStaticSlot(slot, ref probe);
            var r = TriggerGrid.RangeOf(probe.Bounds);
            if (r.Large)
            {
                // A shape too large for cell lookup is checked against all volumes, except the
                // large ones just tested above.
                for (int slot = 0; slot < grid.SlotCount; slot++)
                    if (!grid.VolumeAt(slot).Collider.GridCells.Large) TestStaticSlot(slot, ref probe);
                continue;
            }
            uint layerBit = 1u << ms.Layer;
            var layers = _layerCollides;
            JVector min = probe.Bounds.Min, max = probe.Bounds.Max;
            // Cells divide only X and Z, so height is left to the bounds check inside.
            for (int x = r.X0; x <= r.X1; x++)
                for (int z = r.Z0; z <= r.Z1; z++)
                    foreach (ref readonly var e in grid.At(x, z))
                    {
                        // Bounds and layer first, from the cell itself: most volumes fail here.
                        if (e.Bounds.Min.X > max.X || e.Bounds.Max.X < min.X || e.Bounds.Min.Z > max.Z || e.Bounds.Max.Z < min.Z ||
                            e.Bounds.Min.Y > max.Y || e.Bounds.Max.Y < min.Y || (layers[e.Layer] & layerBit) == 0) continue;
                        TestStaticNarrow(e.Slot, ref probe);
                    }
        }
    }

    /// <summary>A shape on a body that can move, as the static volume test walks them.</summary>
    private readonly record struct MovingShape(Collider Collider, RigidBodyShape Shape, JBody Body, int Layer, bool IsBox, Vector3 Half);

    // Shapes of bodies that can move, in host order; collected again after any shape, body or motion change.
    private readonly List<MovingShape> _moving = new();
    private bool _movingDirty = true;

    private void CollectMovingShapes()
    {
        _movingDirty = false;
        _moving.Clear();
        foreach (var h in _hosts)
        {
            if (h.IsStaticBody) continue;
            foreach (var c in h.Colliders)
                foreach (var s in c.Shapes)
                    _moving.Add(new MovingShape(c, s, h.Body, c.BuiltLayer, s is ColliderBox,
                        s is ColliderBox box ? box.Size.ToNumerics() * 0.5f : Vector3.Zero));
        }
    }

    /// <summary>A moving shape being checked against the static volumes near it this step.</summary>
    private struct ShapeProbe(in MovingShape moving, int stamp)
    {
        public readonly Collider Collider = moving.Collider;
        public readonly RigidBodyShape Shape = moving.Shape;
        public readonly JBody Body = moving.Body;
        public readonly bool IsBox = moving.IsBox;
        public readonly int Layer = moving.Layer;
        private readonly Vector3 _half = moving.Half;
        public readonly JBoundingBox Bounds = moving.Shape.WorldBoundingBox;
        public readonly int Stamp = stamp;
        public BoxOverlap.OrientedBox Box;
        private bool _boxReady;

        /// <summary>Works out <see cref="Box"/> on first use; only for plain boxes.</summary>
        public void EnsureBox()
        {
            // The box is cached in the struct itself, which is why probes are passed by ref: a
            // copy would lose it.
            if (_boxReady) return;
            ref var d = ref Body.Data;
            Box = new BoxOverlap.OrientedBox(d.Position.ToNumerics(), d.Orientation.ToNumerics(), _half);
            _boxReady = true;
        }
    }

    private int _probeStamp;

    private void TestStaticSlot(int slot, ref ShapeProbe probe)
    {
        var t = _staticTriggers.VolumeAt(slot).Collider;
        // The same layer and bounds rejection the cell loop does inline, for slots reached without
        // going through a cell.
        if ((_layerCollides[t.BuiltLayer] & (1u << probe.Layer)) == 0 || JBoundingBox.Disjoint(in t.TriggerBounds, in probe.Bounds)) return;
        TestStaticNarrow(slot, ref probe);
    }

    private void TestStaticNarrow(int slot, ref ShapeProbe probe)
    {
        // A shape spanning several cells meets the same volume in each: one test gives the answer.
        ref int stamp = ref _staticTriggers.StampOf(slot);
        if (stamp == probe.Stamp) return;
        stamp = probe.Stamp;
        ref var v = ref _staticTriggers.VolumeAt(slot);
        var t = v.Collider;
        bool overlap;
        if (v.IsBox && probe.IsBox)
        {
            probe.EnsureBox();
            overlap = BoxOverlap.Test(in v.Box, in probe.Box);
        }
        else
        {
            if (t.Host is not { } th) return;
            overlap = false;
            ref var td = ref th.Body.Data;
            ref var bd = ref probe.Body.Data;
            foreach (var ts in t.Shapes)
                if (ShapesOverlap(ts, in td, probe.Shape, in bd)) { overlap = true; break; }
        }
        if (overlap) _triggers.Touch(t, probe.Collider);
    }

    private static bool ShapesOverlap(RigidBodyShape a, in RigidBodyData da, RigidBodyShape b, in RigidBodyData db) =>
        a is ColliderBox boxA && b is ColliderBox boxB
            ? BoxOverlap.Test(da.Position.ToNumerics(), da.Orientation.ToNumerics(), boxA.Size.ToNumerics() * 0.5f,
                db.Position.ToNumerics(), db.Orientation.ToNumerics(), boxB.Size.ToNumerics() * 0.5f)
            : NarrowPhase.Overlap(in a, in b, in da.Orientation, in db.Orientation, in da.Position, in db.Position);

    private void RemoveShapes(Collider c)
    {
        ShapesChanged();
        // Goes by how the shapes were built, not by IsTrigger, which has already changed when its
        // setter calls Rebuild.
        if (c.Detached)
        {
            c.Detached = false;
            _staticTriggers.Remove(c);
        }
        else if (c.Host is { } h && h.Body.IsValid)
            foreach (var s in c.Shapes)
            {
                h.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                _shapes.Remove(s.ShapeId);
            }
        c.Shapes.Clear();
    }

    /// <summary>
    /// Wakes what may now overlap differently: the collider's own body, its trigger partners, and
    /// bodies inside a trigger's new bounds. The solver does not test pairs where nothing moves.
    /// </summary>
    private void WakeAround(Collider c)
    {
        if (c.Host is { } h && !h.IsStaticBody) h.Body.SetActivationState(true);
        _partners.Clear();
        _triggers.PartnersOf(c, _partners);
        foreach (var p in _partners)
            if (p.Host is { } ph && !ph.IsStaticBody) ph.Body.SetActivationState(true);
        // Only a trigger needs the search below, and only once it is attached.
        if (!c.BuiltTrigger || c.Host is not { } host) return;
        ref var data = ref host.Body.Data;
        foreach (var s in c.Shapes)
        {
            JBoundingBox box;
            // A detached trigger already has merged bounds for its shapes; others get a box worked
            // out per shape.
            if (c.Detached) box = c.TriggerBounds;
            else s.CalculateBoundingBox(data.Orientation, data.Position, out box);
            _query.Clear();
            _world.DynamicTree.Query(_query, box);
            foreach (var proxy in _query)
                if (proxy is RigidBodyShape { RigidBody: { } other } && other.MotionType != MotionType.Static) other.SetActivationState(true);
        }
    }
}
