using System.Numerics;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// The sun's box for one frame's shadow map: a square seen along the sun that holds a sphere
/// round the near part of the view (where shadows read), deepened toward the sun so tall
/// casters outside the view still cast into it. The sphere's size does not change as the camera
/// turns and its centre moves in whole texels, so shadow edges do not crawl.
/// </summary>
internal readonly struct ShadowFit
{
    /// <summary>Metres toward the sun beyond the sphere that may still hold casters.</summary>
    public const float CasterReach = 160f;

    /// <summary>World to the light's view (row vectors, as System.Numerics), then its box.</summary>
    public readonly Matrix4x4 View, Projection;
    public readonly Vector3 Centre;
    public readonly float Radius;
    /// <summary>One texel's width in metres, and the depth range's length.</summary>
    public readonly float Texel, Depth;

    public Matrix4x4 ViewProjection => View * Projection;

    public ShadowFit(Vector3 eye, Vector3 forward, float fovYDegrees, float aspect, float distance, Vector3 sunDir, int mapSize)
    {
        forward = Vector3.Normalize(forward);
        sunDir = Vector3.Normalize(sunDir);
        float tanV = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        // The sphere round the frustum from the eye to `distance`, centred on the view axis.
        float hw = distance * tanV * aspect, hh = distance * tanV;
        float farSq = hw * hw + hh * hh;
        // Centre along the axis at which the eye and the far corners are equally far.
        float along = Math.Clamp((distance * distance + farSq) / (2f * distance), 0f, distance);
        Centre = eye + forward * along;
        Radius = MathF.Sqrt(MathF.Max(along * along, (distance - along) * (distance - along) + farSq)) * 1.01f;
        var up = MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        View = Matrix4x4.CreateLookAt(Vector3.Zero, sunDir, up);
        Texel = 2f * Radius / Math.Max(1, mapSize);
        var c = Vector3.Transform(Centre, View);
        float x = MathF.Round(c.X / Texel) * Texel, y = MathF.Round(c.Y / Texel) * Texel;
        // The light's view looks down -Z: the centre lies at depth -c.Z.
        float zNear = -c.Z - Radius - CasterReach, zFar = -c.Z + Radius;
        Depth = zFar - zNear;
        Projection = Matrix4x4.CreateOrthographicOffCenter(x - Radius, x + Radius, y - Radius, y + Radius, zNear, zFar);
    }

    /// <summary>Whether a sphere may cast into the box (or lie in it).</summary>
    public bool Holds(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre, ViewProjection);
        float rx = radius / Radius;
        float rz = radius / Depth;
        return MathF.Abs(p.X) <= 1f + rx && MathF.Abs(p.Y) <= 1f + rx && p.Z >= -rz && p.Z <= 1f + rz;
    }

    /// <summary>Whether a box may cast into the shadow box: its bounding sphere does.</summary>
    public bool Holds(in Platform.Rendering.Bounds box) =>
        Holds((box.Min + box.Max) * 0.5f, (box.Max - box.Min).Length() * 0.5f);
}
