using System.Numerics;
using Raylib_cs;
using PColor = Marrowgate.Platform.Rendering.Color;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// The sky behind the 3D picture: deeper overhead, the fog's own colour at the horizon (so far
/// things fade into the sky they stand against) and a sun disc with a glow. Flat 2D shapes drawn
/// before the world, which covers them where it stands; no depth is written.
/// </summary>
internal static class SkyPainter
{
    /// <summary>The colour straight up for a horizon of this colour: darker and bluer.</summary>
    public static PColor Zenith(PColor horizon) =>
        new(horizon.R * 0.55f, horizon.G * 0.68f + 0.02f, MathF.Min(1f, horizon.B * 0.85f + 0.08f));

    /// <summary>Where the horizon crosses the picture, in pixels from the top (may lie outside it).</summary>
    public static float HorizonY(Vector3 forward, float fieldOfView, int height)
    {
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -0.999f, 0.999f));
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        return height * 0.5f * (1f + MathF.Tan(pitch) / tanHalf);
    }

    /// <summary>Where a direction from the eye lands in the picture; false behind the eye.</summary>
    public static bool Project(Vector3 dir, Vector3 forward, Vector3 up, Vector3 right, float fieldOfView, int width, int height, out Vector2 at)
    {
        at = default;
        float z = Vector3.Dot(dir, forward);
        if (z <= 0.05f) return false;
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        float aspect = width / (float)height;
        at = new Vector2(
            width * 0.5f * (1f + Vector3.Dot(dir, right) / z / (tanHalf * aspect)),
            height * 0.5f * (1f - Vector3.Dot(dir, up) / z / tanHalf));
        return true;
    }

    public static void Paint(Vector3 eye, Vector3 forward, Vector3 up, Vector3 right, float fieldOfView, int width, int height, PColor horizon, Vector3 sunDir)
    {
        _ = eye;
        float y = HorizonY(forward, fieldOfView, height);
        var top = RaylibRenderer.ToRaylib(Zenith(horizon));
        var low = RaylibRenderer.ToRaylib(horizon);
        if (y > 0f)
        {
            // The gradient spans most of a screen above the horizon; higher up is the zenith's colour.
            float span = height * 0.9f;
            float from = y - span;
            if (from > 0f) Raylib.DrawRectangle(0, 0, width, (int)MathF.Ceiling(from), top);
            Raylib.DrawRectangleGradientV(0, (int)from, width, (int)MathF.Ceiling(span) + 1, top, low);
        }
        var toSun = -Vector3.Normalize(sunDir);
        if (toSun.Y < -0.05f || !Project(toSun, forward, up, right, fieldOfView, width, height, out var at)) return;
        float r = height * 0.035f;
        // Near the horizon the sun reddens.
        float warm = Math.Clamp(1f - toSun.Y * 3f, 0f, 1f);
        var disc = new Raylib_cs.Color((byte)255, (byte)(250 - 70 * warm), (byte)(225 - 140 * warm), (byte)255);
        var glow = new Raylib_cs.Color((byte)255, (byte)(235 - 60 * warm), (byte)(190 - 110 * warm), (byte)90);
        Raylib.DrawCircleGradient((int)at.X, (int)at.Y, r * 5f, glow, new Raylib_cs.Color(glow.R, glow.G, glow.B, (byte)0));
        Raylib.DrawCircleV(at, r, disc);
    }
}
