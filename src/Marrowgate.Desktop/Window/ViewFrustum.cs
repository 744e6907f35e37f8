using System.Numerics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Desktop.Window;

/// <summary>The camera's view volume in world space, for skipping what cannot be seen.</summary>
internal readonly struct ViewFrustum
{
    private readonly Vector4[] _planes;

    public ViewFrustum(Vector3 position, Vector3 forward, Vector3 up, float fovYDegrees, float aspect, float near, float far)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, right);
        float halfV = fovYDegrees * MathF.PI / 360f;
        float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        _planes =
        [
            Plane(forward, position + forward * near),
            Plane(-forward, position + forward * far),
            // Side planes through the eye, normals pointing inward.
            Plane(-right * MathF.Cos(halfH) + forward * MathF.Sin(halfH), position),
            Plane(right * MathF.Cos(halfH) + forward * MathF.Sin(halfH), position),
            Plane(-up * MathF.Cos(halfV) + forward * MathF.Sin(halfV), position),
            Plane(up * MathF.Cos(halfV) + forward * MathF.Sin(halfV), position),
        ];
    }

    private static Vector4 Plane(Vector3 normal, Vector3 point) => new(normal, -Vector3.Dot(normal, point));

    /// <summary>False only when the box lies wholly outside one of the planes (a box near a corner may count as in).</summary>
    public bool MaySee(in Bounds box)
    {
        foreach (var p in _planes)
        {
            // The box corner furthest along the inward normal.
            float x = p.X >= 0 ? box.Max.X : box.Min.X, y = p.Y >= 0 ? box.Max.Y : box.Min.Y, z = p.Z >= 0 ? box.Max.Z : box.Min.Z;
            if (p.X * x + p.Y * y + p.Z * z + p.W < 0f) return false;
        }
        return true;
    }

    /// <summary>False only when the sphere lies wholly outside.</summary>
    public bool MaySee(Vector3 centre, float radius)
    {
        foreach (var p in _planes)
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        return true;
    }
}
