using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Rendering;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Channels as bytes 0..255 (for the host's drawing calls).</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    private static byte ToByte(float c) => (byte)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
}

/// <summary>
/// Mesh shapes. The built-in ones are unit shapes centred on the object, fitting in a 1 × 1 × 1
/// box before the object's scale: a box, a sphere of diameter 1, an upright cylinder and capsule
/// of diameter 1 and height 1, and a flat 1 × 1 plane facing up. <see cref="MeshKind.Shape"/> draws
/// the renderer's shared <see cref="MeshRenderer.Shape"/>.
/// </summary>
public enum MeshKind { Box, Sphere, Cylinder, Capsule, Plane, Generated, Shape }

/// <summary>A surface look: a colour, shared between renderers unless copied.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }
    public Color Color { get; set; }

    /// <summary>Texture name, resolved by the host; null draws the plain colour.</summary>
    public string? Texture { get; set; }

    public Material Clone() => new(Name, Color) { Texture = Texture };

    public override string ToString() => Name;
}

/// <summary>Told by its object's renderer when the renderer comes into or goes out of every camera's view.</summary>
public interface IVisibilityHandler
{
    void OnBecameVisible();
    void OnBecameInvisible();
}

/// <summary>Draws a mesh with its materials at its object's placement (scaled by the object's scale).</summary>
public class MeshRenderer : Behaviour
{
    public MeshKind Mesh = MeshKind.Box;

    /// <summary>The materials as set in the scene; copies of a template share them.</summary>
    public List<Material> Materials = new();

    /// <summary>The shared mesh for <see cref="MeshKind.Shape"/>: copies of a template keep the same one.</summary>
    public ShapeMesh? Shape;

    /// <summary>Vertices and triangle indices for <see cref="MeshKind.Generated"/>, in local space.</summary>
    public Vector3[]? Vertices;
    public int[]? Triangles;

    /// <summary>Optional colour per vertex of a generated mesh, multiplying the material's (one merged mesh can hold many colours).</summary>
    public Color[]? Colors;

    /// <summary>
    /// Draw the inside faces too. Off for closed meshes (every built-in shape, boxes merged into a
    /// mesh), whose back faces can never be seen.
    /// </summary>
    public bool TwoSided;

    /// <summary>
    /// How far this is drawn, as a share of the viewing camera's far clip (the player's draw
    /// distance): small props drop out sooner. 0 leaves it to the renderer (by size for the
    /// built-in shapes, the far clip for generated meshes).
    /// </summary>
    public float DrawRange;

    // Which materials this renderer has made its own (changed without touching the shared ones).
    [NotCopied] private List<Material>? _ownCopies;

    [NotCopied] internal bool WasVisible;

    public Material? Material
    {
        get => Materials.Count > 0 ? Materials[0] : null;
        set
        {
            if (value is null) { Materials.Clear(); return; }
            if (Materials.Count == 0) Materials.Add(value);
            else Materials[0] = value;
        }
    }

    /// <summary>
    /// Material <paramref name="index"/> as this renderer's own copy, so changing it does not
    /// recolour every other renderer that shares it. Null when there is no such material.
    /// </summary>
    public Material? GetOwnMaterial(int index)
    {
        if (index < 0 || index >= Materials.Count) return null;
        var m = Materials[index];
        _ownCopies ??= new();
        if (_ownCopies.Contains(m)) return m;
        var copy = m.Clone();
        Materials[index] = copy;
        _ownCopies.Add(copy);
        return copy;
    }

    /// <summary>Colours material <paramref name="index"/> of this renderer only; false when there is no such material.</summary>
    public bool SetColor(int index, Color color)
    {
        var m = GetOwnMaterial(index);
        if (m is null) return false;
        m.Color = color;
        return true;
    }

    /// <summary>The mesh's box in its own space, before the object's placement.</summary>
    public Bounds LocalBounds
    {
        get
        {
            if (Mesh == MeshKind.Shape) return Shape?.Bounds ?? default;
            if (Mesh != MeshKind.Generated)
                return Mesh == MeshKind.Plane
                    ? new Bounds(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f))
                    : new Bounds(new Vector3(-0.5f), new Vector3(0.5f));
            if (Vertices is not { Length: > 0 } v) return default;
            // Visibility asks every frame; a merged city mesh has thousands of vertices. Like the
            // renderer's upload, the box follows the array: assign a new one to change the mesh.
            if (!ReferenceEquals(v, _boundsOf))
            {
                var b = new Bounds(v[0], v[0]);
                for (int i = 1; i < v.Length; i++) b = b.Encapsulate(v[i]);
                _bounds = b;
                _boundsOf = v;
            }
            return _bounds;
        }
    }

    private Vector3[]? _boundsOf;
    private Bounds _bounds;

    /// <summary>The world-space box around the mesh at the object's current placement.</summary>
    public Bounds Bounds => Bounds.Transform(LocalBounds, SceneObject.LocalToWorld);

    /// <summary>Enabled on an active object, and inside the view of at least one enabled camera.</summary>
    public bool IsVisible => IsActiveAndEnabled && Engine.Rendering.IsSeenByAnyCamera(this);

    /// <summary>Raised in the presentation pass when <see cref="IsVisible"/> turns true or false.</summary>
    public event Action<MeshRenderer, bool>? VisibilityChanged;

    internal void NotifyVisibility(bool visible)
    {
        WasVisible = visible;
        try { VisibilityChanged?.Invoke(this, visible); }
        catch (Exception e) { Engine.ReportException(this, visible ? "BecameVisible" : "BecameInvisible", e); }
        foreach (var b in SceneObject.Behaviours)
        {
            if (b is not IVisibilityHandler h || !b.IsActiveAndEnabled) continue;
            try
            {
                if (visible) h.OnBecameVisible();
                else h.OnBecameInvisible();
            }
            catch (Exception e) { Engine.ReportException(b, visible ? "OnBecameVisible" : "OnBecameInvisible", e); }
        }
    }

    protected internal override void OnEnable() => Engine.Rendering.Register(this);

    protected internal override void OnDisable()
    {
        WasVisible = false;
        Engine.Rendering.Unregister(this);
    }
}

public enum LightKind { Directional, Point, Spot }

/// <summary>A light at its object's placement; directional and spot lights shine along the object's forward.</summary>
public class Light : Behaviour
{
    public LightKind Kind = LightKind.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;

    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float SpotAngle = 30f;

    public Vector3 Direction => SceneObject.Forward;

    protected internal override void OnEnable() => Engine.Rendering.Register(this);
    protected internal override void OnDisable() => Engine.Rendering.Unregister(this);
}
