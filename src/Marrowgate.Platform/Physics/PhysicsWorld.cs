using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Marrowgate.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Marrowgate.Platform.Physics;

/// <summary>
/// The engine's physics world: bodies, shapes, trigger volumes, contacts and ray casts, on the
/// Jitter2 solver, stepped once per physics step (after every OnFixedUpdate) on the main thread,
/// in the solver's deterministic mode: the same inputs give the same results in every run.
///
/// Rules the game can rely on:
/// <list type="bullet">
/// <item>Each step: placements changed by code are pushed to the bodies (a teleport), forces are
///   applied, the solver steps, body poses are written back to their objects, then trigger hooks
///   (exits, enters, stays) and contact hooks run.</item>
/// <item>A trigger pair is a trigger shape and another shape (trigger or not) overlapping, with at
///   least one of them on a moving (dynamic or kinematic) body, on layers that collide. It gets one
///   OnTriggerEnter at its first step, OnTriggerStay at each later step, one OnTriggerExit at the
///   first step it no longer overlaps. Both sides are told: behaviours on each shape's object and
///   on its body's object, each given the other side's collider.</item>
/// <item>A shape that leaves the world (disabled, its object deactivated or destroyed) ends its
///   pairs at the next physics step: the other side gets OnTriggerExit; the departed side gets
///   nothing. A teleport is judged at the next step like any move: out of a volume gives an exit,
///   into one an enter, through one (in and out between two steps) nothing.</item>
/// <item>Bodies asleep inside a static volume stay inside it (the solver does not retest them).</item>
/// <item>Ray casts and overlap queries never report trigger shapes, nor shapes of destroyed objects;
///   a ray starting inside a shape does not hit that shape. Queries see bodies as of the last step
///   (call <see cref="SyncTransforms"/> to see code moves made since).</item>
/// <item>Trigger and contact hooks reach live behaviours, even one enabled during this frame's
///   physics steps and not started yet.</item>
/// </list>
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    private readonly World _world;
    private readonly List<BodyHost> _hosts = new();
    private readonly Dictionary<ulong, IColliderShape> _shapes = new();
    private readonly uint[] _layerCollides = new uint[32];
    private readonly TriggerTracker _triggers = new();
    private readonly List<ContactRecord> _contacts = new();
    private readonly List<Collider> _partners = new();
    private readonly TriggerGrid _staticTriggers = new();
    private readonly List<IDynamicTreeProxy> _query = new();
    private readonly SphereShape _probe = new(1f);
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly Func<TriggerTracker.Pair, bool> _pairStillValid;
    private readonly Func<Collider, bool> _isTested;
    private readonly PairFilter _filter;
    private bool _filterDirty = true;
    private PhysicsHooks? _hooks;
    private int _rayMask;
    private int _nextColliderId;
    private float _stepDelta = 0.02f;
    private bool _layersChanged;

    public PhysicsWorld()
    {
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            // Our physics step is 0.02 s; the solver wants at most 1/60 s, so two substeps of 0.01 s.
            SubstepCount = 2,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        _filter = new PairFilter(this);
        _world.BroadPhaseFilter = _filter;
        Array.Fill(_layerCollides, uint.MaxValue);
        _rayPre = RayPreFilter;
        _rayPost = static r => r.Lambda > 0f;
        _pairStillValid = PairStillValid;
        _isTested = IsTested;
    }

    protected override void OnAttached()
    {
        _hooks = new PhysicsHooks(Engine);
        _stepDelta = Engine.Clock.FixedDelta;
    }

    // ---- Settings ------------------------------------------------------------------------

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Let resting bodies fall asleep (on by default).</summary>
    public bool AllowSleep
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Solver substeps per physics step (2: 0.01 s each at the usual 0.02 s step).</summary>
    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Bodies of <see cref="RigidBody"/> behaviours in the world.</summary>
    public int BodyCount
    {
        get
        {
            int n = 0;
            foreach (var h in _hosts) if (h.Owner is not null) n++;
            return n;
        }
    }

    /// <summary>Trigger pairs overlapping after the last step.</summary>
    public int TriggerPairCount => _triggers.Count;

    /// <summary>Whether shapes on layers <paramref name="a"/> and <paramref name="b"/> collide and trigger (all pairs do by default).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (GetLayerCollision(a, b) == collide) return;
        if (collide)
        {
            _layerCollides[a] |= 1u << b;
            _layerCollides[b] |= 1u << a;
        }
        else
        {
            _layerCollides[a] &= ~(1u << b);
            _layerCollides[b] &= ~(1u << a);
        }
        // Contacts already made between the two layers are dropped by rebuilding the shapes.
        _layersChanged = true;
        _filterDirty = true;
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return LayersCollide(a, b);
    }

    private bool LayersCollide(int a, int b) => (_layerCollides[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are numbered 0 to 31");
    }

    // ---- Stepping ------------------------------------------------------------------------

    protected internal override void FixedStep(float delta)
    {
        if (!(delta > 0f)) return;
        if (delta != _stepDelta)
        {
            _stepDelta = delta;
            foreach (var h in _hosts) if (h.Owner is { } rb) ApplyDamping(rb);
        }
        _contacts.Clear();
        Sync(delta);
        if (_filterDirty) UpdatePairFilter();
        // With nothing that moves, a solver step changes nothing and finds no pairs: skip its fixed cost.
        if (HasMovingBody()) _world.Step(delta, multiThread: false);
        TestStaticTriggers();
        WriteBack();
        FinishTriggers();
        DispatchContacts();
    }

    private bool HasMovingBody()
    {
        foreach (var h in _hosts)
            if (!h.IsStaticBody) return true;
        return false;
    }

    /// <summary>Pushes placement changes made by code to the bodies now, for queries made before the next step.</summary>
    public void SyncTransforms() => Sync(0f);

    private void Sync(float delta)
    {
        if (_layersChanged)
        {
            _layersChanged = false;
            foreach (var h in _hosts.ToArray())
                foreach (var c in h.Colliders.ToArray()) Rebuild(c);
        }

        for (int i = _hosts.Count - 1; i >= 0; i--)
        {
            if (i >= _hosts.Count) continue;
            var h = _hosts[i];
            if (h.Owner is { } owner)
            {
                if (owner.IsDestroyed || h.Object.IsDestroyed)
                {
                    Unregister(owner);
                    continue;
                }
                for (int c = h.Colliders.Count - 1; c >= 0; c--)
                    if (h.Colliders[c].IsDestroyed) Unregister(h.Colliders[c]);
            }
            else if (h.Colliders.Count > 0 && (h.Colliders[0].IsDestroyed || h.Object.IsDestroyed))
            {
                Unregister(h.Colliders[0]);
                continue;
            }

            if (h.Object.PlacementVersion != h.SyncedVersion) Teleport(h);
            if (h.ChildColliderCount > 0) CheckChildColliders(h);
            var colliders = h.Colliders;
            for (int c = colliders.Count - 1; c >= 0; c--)
                if (c < colliders.Count && colliders[c].SceneObjectOrNull!.Layer != colliders[c].BuiltLayer) Rebuild(colliders[c]);

            if (delta > 0f && h.Owner is { Motion: BodyMotion.Dynamic } rb) ApplyForces(rb, h.Body, delta);
        }
    }

    private void Teleport(BodyHost h)
    {
        var o = h.Object;
        _ = o.LocalToWorld;
        h.SyncedVersion = o.PlacementVersion;
        var scale = o.LossyScale;
        if (!JitterMath.NearlyEqual(scale, h.SyncedScale))
        {
            h.SyncedScale = scale;
            foreach (var c in h.Colliders.ToArray()) Rebuild(c);
        }
        var b = h.Body;
        var position = o.Position.ToJ();
        var rotation = o.Rotation.ToJ();
        bool moved = false;
        if (!JitterMath.NearlyEqual(b.Position.ToNumerics(), o.Position)) { b.Position = position; moved = true; }
        if (!JitterMath.NearlyEqual(b.Orientation.ToNumerics(), o.Rotation)) { b.Orientation = rotation; moved = true; }
        if (moved && h.IsStaticBody)
            foreach (var c in h.Colliders)
            {
                if (c.Detached)
                {
                    _staticTriggers.Remove(c);
                    UpdateTriggerBounds(c, h);
                    _staticTriggers.Add(c);
                }
                WakeAround(c);
            }
    }

    private void CheckChildColliders(BodyHost h)
    {
        var colliders = h.Colliders;
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            if (i >= colliders.Count) continue;
            var c = colliders[i];
            var co = c.SceneObjectOrNull!;
            if (co == h.Object || co.PlacementVersion == c.SyncedVersion) continue;
            // Re-parented under another body, or out from under this one?
            var owner = ResolveHost(c);
            if (owner != h)
            {
                Unregister(c);
                Register(c);
                continue;
            }
            var frame = FrameOf(c, h);
            c.SyncedVersion = co.PlacementVersion;
            if (!frame.NearlyEquals(c.BuiltFrame)) Rebuild(c);
        }
    }

    private static void ApplyForces(RigidBody rb, JBody b, float delta)
    {
        // Most bodies get no force in a step: leave them untouched.
        if (rb.PendingForce == Vector3.Zero && rb.PendingAcceleration == Vector3.Zero && rb.PendingTorque == Vector3.Zero) return;
        var dv = rb.PendingForce / rb.Mass * delta + rb.PendingAcceleration * delta;
        if (dv != Vector3.Zero) b.Velocity += dv.ToJ();
        if (rb.PendingTorque != Vector3.Zero)
        {
            var invInertia = b.Data.InverseInertiaWorld.ToMatrix();
            var dw = JVector.Transform(rb.PendingTorque.ToJ() * delta, invInertia);
            b.AngularVelocity += dw;
        }
        rb.PendingForce = rb.PendingAcceleration = rb.PendingTorque = Vector3.Zero;
    }

    private void WriteBack()
    {
        foreach (var h in _hosts)
        {
            if (h.Owner is not { } rb || rb.Motion == BodyMotion.Static) continue;
            var b = h.Body;
            if (!b.IsActive) continue;
            // A kinematic body at rest follows its object (a parent may carry it); one moving
            // at a velocity moves its object.
            if (rb.Motion == BodyMotion.Kinematic && b.Velocity.LengthSquared() == 0f && b.AngularVelocity.LengthSquared() == 0f) continue;
            var o = h.Object;
            o.SetPositionAndRotation(b.Position.ToNumerics(), b.Orientation.ToNumerics());
            // An object left dirty does not see its version bumped by a later move of its parent,
            // nor do its children: clean it unless it stands alone.
            if (o.Children.Count > 0 || o.Parent is not null) _ = o.LocalToWorld;
            h.SyncedVersion = o.PlacementVersion;
        }
    }

    // ---- Triggers and contacts ---------------------------------------------------------------

    private bool PairStillValid(TriggerTracker.Pair p)
    {
        var a = p.A;
        var b = p.B;
        if (a.Host is not { } ha || b.Host is not { } hb || ha == hb) return false;
        if (!a.BuiltTrigger && !b.BuiltTrigger) return false;
        if (!LayersCollide(a.BuiltLayer, b.BuiltLayer)) return false;
        return !(ha.IsStaticBody && hb.IsStaticBody);
    }

    private static bool IsTested(Collider c) => c.Host is { } h && !h.IsStaticBody && h.Body.IsActive;

    private void FinishTriggers()
    {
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
        if (bodyObject is not null && bodyObject != own) _hooks.Trigger(bodyObject, kind, other);
    }

    private static bool HasTriggerHooks(SceneObject o)
    {
        var list = o.Behaviours;
        for (int i = 0; i < list.Count; i++)
            if ((list[i].Hooks & BehaviourHooks.Trigger) != 0) return true;
        return false;
    }

    private readonly record struct ContactRecord(
        Collider First, Collider Second, Vector3 Point, Vector3 Normal,
        Vector3 FirstVelocity, Vector3 SecondVelocity, Vector3 FirstPointVelocity, Vector3 SecondPointVelocity);

    private void OnBeginCollide(BodyHost h, Arbiter arbiter)
    {
        if (arbiter.Body1 != h.Body) return;
        ref var d = ref arbiter.Handle.Data;
        if (!_shapes.TryGetValue(d.Key.Key1, out var s1) || !_shapes.TryGetValue(d.Key.Key2, out var s2)) return;
        var first = s1.Owner;
        var second = s2.Owner;
        if (Unsafe.As<RigidBodyShape>(s1).RigidBody != arbiter.Body1) (first, second) = (second, first);

        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        JVector r1, r2, n;
        uint mask = d.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) { r1 = d.Contact0.RelativePosition1; r2 = d.Contact0.RelativePosition2; n = d.Contact0.Normal; }
        else if ((mask & ContactData.MaskContact1) != 0) { r1 = d.Contact1.RelativePosition1; r2 = d.Contact1.RelativePosition2; n = d.Contact1.Normal; }
        else if ((mask & ContactData.MaskContact2) != 0) { r1 = d.Contact2.RelativePosition1; r2 = d.Contact2.RelativePosition2; n = d.Contact2.Normal; }
        else if ((mask & ContactData.MaskContact3) != 0) { r1 = d.Contact3.RelativePosition1; r2 = d.Contact3.RelativePosition2; n = d.Contact3.Normal; }
        else
        {
            var mid = (b1.Position + b2.Position) * 0.5f;
            r1 = mid - b1.Position;
            r2 = mid - b2.Position;
            n = JVector.Zero;
        }
        var v1 = b1.Velocity.ToNumerics();
        var v2 = b2.Velocity.ToNumerics();
        var p1 = v1 + Vector3.Cross(b1.AngularVelocity.ToNumerics(), r1.ToNumerics());
        var p2 = v2 + Vector3.Cross(b2.AngularVelocity.ToNumerics(), r2.ToNumerics());
        _contacts.Add(new ContactRecord(first, second, (b1.Position + r1).ToNumerics(), n.ToNumerics(), v1, v2, p1, p2));
    }

    private void DispatchContacts()
    {
        if (_contacts.Count == 0) return;
        var batch = _contacts.ToArray();
        _contacts.Clear();
        foreach (var r in batch)
        {
            // The solver's normal pushes the second body.
            SendContact(r.First, r.Second, r.Point, -r.Normal, r.FirstVelocity, r.SecondVelocity, r.SecondPointVelocity - r.FirstPointVelocity);
            SendContact(r.Second, r.First, r.Point, r.Normal, r.SecondVelocity, r.FirstVelocity, r.FirstPointVelocity - r.SecondPointVelocity);
        }
    }

    private void SendContact(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 velocity, Vector3 otherVelocity, Vector3 relative)
    {
        var bodyObject = self.AttachedBody?.SceneObjectOrNull;
        var own = self.SceneObjectOrNull;
        Contact? contact = null;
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
        bool needed = Array.Exists(_layerCollides, static m => m != ~0u);
        foreach (var h in _hosts)
        {
            if (needed) break;
            if (h.Owner is { Motion: BodyMotion.Kinematic }) needed = true;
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
            if (ShapesOverlap(shapeA, in bodyA.Data, shapeB, in bodyB.Data)) world._triggers.Touch(a, b);
            return false;
        }
    }

    // ---- Queries ---------------------------------------------------------------------------

    /// <summary>The nearest non-trigger shape on the default layers (all but layer 2) along a ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, out hit, maxDistance, LayerMask.DefaultRaycastLayers);

    /// <summary>The nearest non-trigger shape on <paramref name="layerMask"/> within <paramref name="maxDistance"/> along a ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, LayerMask layerMask)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f) || layerMask.Value == 0) return false;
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
        return !c.BuiltTrigger && o is not null && !o.IsDestroyed && (_rayMask & (1 << o.Layer)) != 0;
    }

    /// <summary>Non-trigger shapes (unless asked) on <paramref name="layerMask"/> that overlap a sphere; fills <paramref name="results"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, LayerMask layerMask, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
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
            if (o is null || o.IsDestroyed || !layerMask.Contains(o.Layer) || (owner.BuiltTrigger && !includeTriggers) || results.Contains(owner)) continue;
            var shape = Unsafe.As<RigidBodyShape>(proxy);
            ref var data = ref shape.RigidBody.Data;
            if (NarrowPhase.Overlap(in probe, in shape, in identity, in data.Orientation, in c, in data.Position))
                results.Add(owner);
        }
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

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results) =>
        OverlapSphere(center, radius, results, LayerMask.Everything);

    // ---- Registration (called by the behaviours' OnEnable and OnDisable) ------------------------------

    internal void Register(RigidBody rb)
    {
        if (rb.Host is not null) return;
        rb.World = this;
        var h = CreateHost(rb, rb.SceneObject);
        rb.Host = h;
        ApplyDamping(rb);
        // Shapes below that have no nearer body join this one.
        foreach (var o in rb.SceneObject.SelfAndDescendants())
        {
            var list = o.Behaviours;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not Collider c || !c.InWorld || c.Host == h || c is MeshCollider) continue;
                if (ResolveHost(c) != h) continue;
                Detach(c);
                Attach(c, h);
            }
        }
        ApplyMass(h);
    }

    internal void Unregister(RigidBody rb)
    {
        var h = rb.Host;
        if (h is null) return;
        var colliders = h.Colliders.ToArray();
        foreach (var c in colliders) Detach(c);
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
        if (c.Id == 0) c.Id = ++_nextColliderId;
        c.World = this;
        var h = ResolveHost(c);
        if (h is null)
        {
            h = CreateHost(null, c.SceneObject);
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
        if (c.Host is not { } h) return;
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
        _ = placed.LocalToWorld;
        b.Position = placed.Position.ToJ();
        b.Orientation = placed.Rotation.ToJ();
        var h = new BodyHost(b, owner, placed)
        {
            SyncedVersion = placed.PlacementVersion,
            SyncedScale = placed.LossyScale,
        };
        h.BeginCollide = a => OnBeginCollide(h, a);
        b.BeginCollide += h.BeginCollide;
        b.Tag = h;
        h.Index = _hosts.Count;
        _hosts.Add(h);
        ShapesChanged();
        return h;
    }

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
        if (c.SceneObjectOrNull != h.Object) h.ChildColliderCount++;
        BuildInto(c, h);
        if (h.Owner is not null) ApplyMass(h);
        WakeAround(c);
    }

    private void Detach(Collider c)
    {
        if (c.Host is not { } h) return;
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
            ApplyMass(h);
            if (!h.IsStaticBody) h.Body.SetActivationState(true);
        }
    }

    private static ShapeFrame FrameOf(Collider c, BodyHost h)
    {
        var co = c.SceneObjectOrNull!;
        _ = co.LocalToWorld;
        var scale = co.LossyScale;
        if (co == h.Object) return new ShapeFrame(Vector3.Zero, Quaternion.Identity, scale);
        var inverse = Quaternion.Inverse(h.Object.Rotation);
        var offset = Vector3.Transform(co.Position - h.Object.Position, inverse);
        return new ShapeFrame(offset, Quaternion.Normalize(inverse * co.Rotation), scale);
    }

    private void BuildInto(Collider c, BodyHost h)
    {
        ShapesChanged();
        var o = c.SceneObjectOrNull!;
        c.BuiltFrame = FrameOf(c, h);
        c.SyncedVersion = o.PlacementVersion;
        c.BuiltLayer = o.Layer;
        c.BuiltTrigger = c.IsTrigger;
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
            var probe = new ShapeProbe(ms, ++_probeStamp);
            foreach (int slot in grid.LargeSlots) TestStaticSlot(slot, ref probe);
            var r = TriggerGrid.RangeOf(probe.Bounds);
            if (r.Large)
            {
                for (int slot = 0; slot < grid.SlotCount; slot++)
                    if (!grid.VolumeAt(slot).Collider.GridCells.Large) TestStaticSlot(slot, ref probe);
                continue;
            }
            uint layerBit = 1u << ms.Layer;
            var layers = _layerCollides;
            JVector min = probe.Bounds.Min, max = probe.Bounds.Max;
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
        if (!c.BuiltTrigger || c.Host is not { } host) return;
        ref var data = ref host.Body.Data;
        foreach (var s in c.Shapes)
        {
            JBoundingBox box;
            if (c.Detached) box = c.TriggerBounds;
            else s.CalculateBoundingBox(data.Orientation, data.Position, out box);
            _query.Clear();
            _world.DynamicTree.Query(_query, box);
            foreach (var proxy in _query)
                if (proxy is RigidBodyShape { RigidBody: { } other } && other.MotionType != MotionType.Static) other.SetActivationState(true);
        }
    }

    protected internal override void Shutdown()
    {
        _triggers.Clear();
        _world.Dispose();
    }
}
