using System.Numerics;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Platform.Core;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, an active flag, a placement in the
/// hierarchy and the behaviours attached to it. Create one with <see cref="Scene.CreateObject"/>,
/// <see cref="CreateChild"/>, <see cref="Engine.CreateObject"/> or as a copy of a template.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<SceneObject> _children = new();
    private readonly List<Behaviour> _behaviours = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private int _layer;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    internal SceneObject(string name, Scene? scene, SceneObject? parent)
    {
        Name = name;
        _parent = parent;
        Scene = scene;
        parent?._children.Add(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics and ray-cast layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are numbered 0 to 31");
            _layer = value;
        }
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>The scene this object lives in; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public Engine? Engine => Scene?.Engine;

    /// <summary>True for objects of a template: they are copied, never run.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>Marked for destruction: it gets no more callbacks and finds skip it.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Callbacks run for it: in a loaded scene, not a template, not destroyed.</summary>
    internal bool IsLive => Scene is { IsRunning: true } && !IsTemplate && !IsDestroyed;

    /// <summary>Bumped whenever this object's world placement may have changed (physics watches it).</summary>
    public int PlacementVersion { get; private set; }

    // When this object's own placement or parent last changed, on one process-wide count. A shape
    // on a child of a moving body keeps its frame while nothing between it and the body changed,
    // so physics need not recompute that frame (through world space, with rounding) every step.
    private static long _localChanges;
    internal long LocalChangeStamp { get; private set; }
    internal static long LocalChangeCount => Interlocked.Read(ref _localChanges);

    private void MarkLocalChanged() => LocalChangeStamp = Interlocked.Increment(ref _localChanges);

    // ---- Hierarchy -------------------------------------------------------------

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public SceneObject Root => _parent is null ? this : _parent.Root;

    /// <summary>Names from the scene root down to this object, joined with '/'.</summary>
    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;

    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name, Scene, this) { IsTemplate = IsTemplate };
        child.MarkWorldDirty();
        return child;
    }

    /// <summary>Re-parents; by default the world placement is kept.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");

        var worldPos = Position;
        var worldRot = Rotation;
        bool wasActive = ActiveInHierarchy;

        if (_parent is null) Scene?.RemoveRoot(this);
        else _parent._children.Remove(this);

        _parent = parent;
        MarkLocalChanged();
        if (parent is null)
        {
            Scene?.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
            if (parent.Scene != Scene) MoveToScene(parent.Scene);
        }

        if (keepWorldPlacement)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        MarkWorldDirty();
        if (wasActive != ActiveInHierarchy) Engine?.Lifecycle.ActivationChanged(this);
    }

    /// <summary>Leaves the parent without joining the scene's roots (used when destroyed).</summary>
    internal void DetachFromHierarchy()
    {
        if (_parent is null) Scene?.RemoveRoot(this);
        else _parent._children.Remove(this);
        _parent = null;
        MarkLocalChanged();
    }

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var c in _children) c.MoveToScene(scene);
    }

    public int SiblingIndex
    {
        get => _parent is null ? Scene?.RootIndexOf(this) ?? 0 : _parent._children.IndexOf(this);
        set
        {
            if (_parent is null) { Scene?.SetRootIndex(this, value); return; }
            _parent._children.Remove(this);
            _parent._children.Insert(Math.Clamp(value, 0, _parent._children.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Depth-first, this object first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        for (int i = 0; i < _children.Count; i++)
            foreach (var d in _children[i].SelfAndDescendants())
                yield return d;
    }

    /// <summary>A descendant by a path of names ("Arm/Hand"), or null.</summary>
    public SceneObject? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current._children)
                if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    // ---- Activation --------------------------------------------------------------

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && (_parent is null || _parent.ActiveInHierarchy);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        if (was != ActiveInHierarchy) Engine?.Lifecycle.ActivationChanged(this);
    }

    /// <summary>Keeps this object (it must be a root) alive when scenes are replaced.</summary>
    public void KeepAcrossLoads()
    {
        var engine = Engine ?? throw new InvalidOperationException($"'{Name}' is not in a scene");
        if (_parent is not null) SetParent(null);
        engine.Scenes.MoveToPersistent(this);
    }

    // ---- Behaviours ----------------------------------------------------------------

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>
    /// Attaches a new behaviour. <paramref name="setup"/> runs before the behaviour's
    /// creation callback, like field values filled in a scene.
    /// </summary>
    public T Add<T>(Action<T>? setup = null) where T : Behaviour, new()
    {
        var b = new T();
        setup?.Invoke(b);
        Attach(b);
        return b;
    }

    /// <summary>Attaches an existing, unattached behaviour instance.</summary>
    public Behaviour Attach(Behaviour b)
    {
        if (b.SceneObjectOrNull is not null) throw new InvalidOperationException($"{b.GetType().Name} is already attached to '{b.SceneObjectOrNull.Name}'");
        b.SceneObjectOrNull = this;
        b.Hooks = Lifecycle.HooksOf(b.GetType());
        _behaviours.Add(b);
        Engine?.Lifecycle.BehaviourAttached(b);
        return b;
    }

    internal void DetachBehaviour(Behaviour b) => _behaviours.Remove(b);

    public T? Get<T>() where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t && !b.IsDestroyed) return t;
        return null;
    }

    public bool TryGet<T>(out T found) where T : class
    {
        found = Get<T>()!;
        return found is not null;
    }

    public IEnumerable<T> GetAll<T>() where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t && !b.IsDestroyed) yield return t;
    }

    /// <summary>On this object or the nearest ancestor that has one.</summary>
    public T? GetInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o._parent)
            if (o.Get<T>() is { } t) return t;
        return null;
    }

    /// <summary>On this object or a descendant, depth-first; inactive objects are skipped unless asked.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            if (o.Get<T>() is { } t) return t;
        }
        return null;
    }

    public IEnumerable<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var t in o.GetAll<T>()) yield return t;
        }
    }

    // ---- Placement -------------------------------------------------------------------

    // A placement that is not a number anywhere would reach the physics library and the renderer
    // and poison both: it is refused, with one line per object.
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!WorldLimits.IsFinite(value)) { Refuse("position", value); return; }
            _localPosition = value; MarkLocalChanged(); MarkWorldDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var normal = Quaternion.Normalize(value);
            if (!WorldLimits.IsFinite(normal)) { Refuse("rotation", value); return; }
            _localRotation = normal; MarkLocalChanged(); MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!WorldLimits.IsFinite(value)) { Refuse("scale", value); return; }
            _localScale = value; MarkLocalChanged(); MarkWorldDirty();
        }
    }

    private bool _refusalLogged;

    private void Refuse(string what, object value)
    {
        if (_refusalLogged) return;
        _refusalLogged = true;
        Engine?.Log.Warning($"'{Name}': a {what} that is not a finite number ({value}) was refused; the object stays where it was");
    }

    public Vector3 LocalEulerAngles
    {
        get => Placement.ToEuler(_localRotation);
        set => LocalRotation = Placement.FromEuler(value);
    }

    /// <summary>Local to world, row-vector convention (v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                _world = _parent is null ? local : local * _parent.LocalToWorld;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Placement.ToEuler(Rotation);
        set => Rotation = Placement.FromEuler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated, unevenly scaled parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>A point in this object's space to world space (position, rotation and scale).</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>A direction to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A vector to world space (rotation and scale, no position).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Placement.LookRotation(dir, worldUp);
    }

    public void LookAt(SceneObject target) => LookAt(target.Position);

    /// <summary>Moves by an offset, in world space or in this object's own space.</summary>
    public void Translate(Vector3 offset, bool inLocalSpace = true) =>
        Position += inLocalSpace ? TransformDirection(offset) : offset;

    /// <summary>Turns by Euler degrees about this object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Placement.FromEuler(eulerDegrees);

    /// <summary>Turns about a world axis through this object's position.</summary>
    public void RotateAround(Vector3 axis, float degrees) =>
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Placement.Deg2Rad) * Rotation;

    private void MarkWorldDirty()
    {
        // A dirty object's descendants are dirty already (nobody read them since).
        if (_worldDirty) { PlacementVersion++; return; }
        _worldDirty = true;
        PlacementVersion++;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldDirty();
    }

    public override string ToString() => Name;
}
