using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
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
public sealed partial class PhysicsWorld : EngineSystem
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
    private SceneObject? _rayIgnore;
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
        if (!WorldLimits.Contains(o.Position) || !WorldLimits.IsFinite(o.Rotation))
        {
            // Refused: the object goes back to where its body is, which never leaves the world.
            if (!h.RefusalLogged)
                Engine.Log.Warning($"physics: '{o.Name}' was put at {o.Position}, outside the world ({WorldLimits.Describe}); it stays at {b.Position.ToNumerics()}");
            h.RefusalLogged = true;
            o.SetPositionAndRotation(b.Position.ToNumerics(), b.Orientation.ToNumerics());
            h.SyncedVersion = o.PlacementVersion;
            return;
        }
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
                    var bounds = c.TriggerBounds;
                    var box = c.TriggerBox;
                    UpdateTriggerBounds(c, h);
                    // A ball turning in place (a spinning pickup) fills the same space: refiling it
                    // and waking what is near would only cost the grid's repacking every step.
                    if (SameVolume(bounds, box, c)) continue;
                    _staticTriggers.Remove(c);
                    _staticTriggers.Add(c);
                }
                WakeAround(c);
            }
    }

    private static bool SameVolume(in JBoundingBox bounds, in BoxOverlap.OrientedBox box, Collider c) =>
        bounds.Min == c.TriggerBounds.Min && bounds.Max == c.TriggerBounds.Max && (!c.TriggerIsBox || box.SameAs(c.TriggerBox));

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
            // Only the body moved (the usual case): recomputing the frame through world space
            // would only add rounding, enough far from the origin to rebuild the shape each step.
            if (FrameChainUnchanged(c, h))
            {
                c.SyncedVersion = co.PlacementVersion;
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
        // Finite forces can still add up past any speed: such a push is dropped.
        if (dv != Vector3.Zero && WorldLimits.IsSpeed(b.Velocity.ToNumerics() + dv)) b.Velocity += dv.ToJ();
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

    protected internal override void Shutdown()
    {
        _triggers.Clear();
        _world.Dispose();
    }
}
