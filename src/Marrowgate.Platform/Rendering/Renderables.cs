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
}

public enum MeshKind { Box, Sphere, Cylinder, Capsule, Plane, Generated }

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
}

/// <summary>Draws a mesh with its materials at its object's placement (scaled by the object's scale).</summary>
public class MeshRenderer : Behaviour
{
    public MeshKind Mesh = MeshKind.Box;
    public List<Material> Materials = new();

    /// <summary>Vertices and triangle indices for <see cref="MeshKind.Generated"/>, in local space.</summary>
    public Vector3[]? Vertices;
    public int[]? Triangles;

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
}

/// <summary>A view into the world. The enabled camera tagged "MainCamera" is the main camera.</summary>
public class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public Color Background = new(0.55f, 0.7f, 0.9f);
}

public enum LightKind { Directional, Point, Spot }

public class Light : Behaviour
{
    public LightKind Kind = LightKind.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
}
