using System.Numerics;

namespace Marrowgate.Platform.Rendering;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public static Bounds FromCenterSize(Vector3 center, Vector3 size) => new(center - size * 0.5f, center + size * 0.5f);

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public Bounds Encapsulate(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));

    /// <summary>The box around a local box carried by a transform (row-vector convention).</summary>
    public static Bounds Transform(Bounds local, Matrix4x4 toWorld)
    {
        var c = Vector3.Transform(local.Center, toWorld);
        var e = local.Extents;
        // Extents of the transformed box: sum of the absolute, scaled basis vectors.
        var ext = new Vector3(
            MathF.Abs(toWorld.M11) * e.X + MathF.Abs(toWorld.M21) * e.Y + MathF.Abs(toWorld.M31) * e.Z,
            MathF.Abs(toWorld.M12) * e.X + MathF.Abs(toWorld.M22) * e.Y + MathF.Abs(toWorld.M32) * e.Z,
            MathF.Abs(toWorld.M13) * e.X + MathF.Abs(toWorld.M23) * e.Y + MathF.Abs(toWorld.M33) * e.Z);
        return new Bounds(c - ext, c + ext);
    }
}

/// <summary>A ray from a camera: an origin and a unit direction.</summary>
public readonly record struct ViewRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>A plane n·p + d = 0 whose normal points into the volume it bounds.</summary>
public readonly record struct ViewPlane(Vector3 Normal, float D)
{
    public float Distance(Vector3 p) => Vector3.Dot(Normal, p) + D;

    public static ViewPlane Through(Vector3 point, Vector3 inwardNormal)
    {
        var n = Vector3.Normalize(inwardNormal);
        return new ViewPlane(n, -Vector3.Dot(n, point));
    }
}

/// <summary>What a camera can see: six inward planes (near, far, left, right, bottom, top).</summary>
public sealed class ViewVolume
{
    public ViewVolume(ViewPlane[] planes)
    {
        if (planes.Length != 6) throw new ArgumentException("a view volume has six planes", nameof(planes));
        _planes = planes;
        Planes = planes;
    }

    // Visibility tests every renderer against every camera each frame: walk the array itself,
    // not the read-only list (whose enumerator is allocated and called through an interface).
    private readonly ViewPlane[] _planes;

    public IReadOnlyList<ViewPlane> Planes { get; }

    public bool Contains(Vector3 p)
    {
        foreach (var plane in _planes)
            if (plane.Distance(p) < 0f) return false;
        return true;
    }

    /// <summary>True when the box is inside or crosses the volume (boxes near a corner may count as in).</summary>
    public bool Intersects(Bounds b)
    {
        foreach (var plane in _planes)
        {
            var n = plane.Normal;
            // The box corner furthest along the inward normal.
            var far = new Vector3(n.X >= 0 ? b.Max.X : b.Min.X, n.Y >= 0 ? b.Max.Y : b.Min.Y, n.Z >= 0 ? b.Max.Z : b.Min.Z);
            if (plane.Distance(far) < 0f) return false;
        }
        return true;
    }
}
