using System.Numerics;
using Raylib_cs;
using URect = Marrowgate.Platform.UI.Rect;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// Icons drawn from shapes instead of pictures, so they stay sharp at any UI scale: the main
/// menu's four pages and the rating panel's stars. An image whose sprite is named here is drawn so, in its tint, centred in
/// the largest square its rectangle holds.
/// </summary>
internal static class VectorIcons
{
    public static bool Has(string sprite) => sprite is "menu/play" or "menu/garage" or "menu/rewards" or "menu/settings" or "icon/star";

    public static void Draw(string sprite, URect r, Color tint)
    {
        if (tint.A == 0 || r.Width <= 0f || r.Height <= 0f) return;
        float s = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        switch (sprite)
        {
            case "menu/play":
                Triangle(c + new Vector2(-0.3f, -0.36f) * s, c + new Vector2(-0.3f, 0.36f) * s, c + new Vector2(0.38f, 0f) * s, tint);
                break;
            case "menu/garage":
                Car(c, s, tint);
                break;
            case "menu/rewards":
                Star(c, s * 0.46f, s * 0.2f, tint);
                break;
            case "icon/star":
                Star(c, s * 0.52f, s * 0.22f, tint);
                break;
            case "menu/settings":
                for (int i = -1; i <= 1; i++)
                {
                    float y = c.Y + i * 0.26f * s;
                    Raylib.DrawRectangleRounded(new Rectangle(c.X - 0.4f * s, y - 0.035f * s, 0.8f * s, 0.07f * s), 1f, 4, tint);
                    float knob = c.X + (i == 0 ? 0.16f : i < 0 ? -0.18f : -0.02f) * s;
                    Raylib.DrawCircleV(new Vector2(knob, y), 0.1f * s, tint);
                }
                break;
        }
    }

    private static void Car(Vector2 c, float s, Color tint)
    {
        // Body, a cabin narrowing to its roof, and two wheels standing out below.
        Raylib.DrawRectangleRounded(new Rectangle(c.X - 0.46f * s, c.Y - 0.06f * s, 0.92f * s, 0.26f * s), 0.5f, 6, tint);
        var bl = c + new Vector2(-0.3f, -0.05f) * s;
        var br = c + new Vector2(0.3f, -0.05f) * s;
        var tl = c + new Vector2(-0.17f, -0.3f) * s;
        var tr = c + new Vector2(0.2f, -0.3f) * s;
        Triangle(bl, br, tr, tint);
        Triangle(bl, tr, tl, tint);
        var hub = new Color((byte)(tint.R / 3), (byte)(tint.G / 3), (byte)(tint.B / 3), tint.A);
        foreach (float x in (ReadOnlySpan<float>)[-0.26f, 0.26f])
        {
            var wheel = c + new Vector2(x, 0.2f) * s;
            Raylib.DrawCircleV(wheel, 0.13f * s, tint);
            Raylib.DrawCircleV(wheel, 0.05f * s, hub);
        }
    }

    private static void Star(Vector2 c, float outer, float inner, Color tint)
    {
        for (int i = 0; i < 10; i++)
        {
            float a0 = i * MathF.PI / 5f, a1 = (i + 1) * MathF.PI / 5f;
            float r0 = i % 2 == 0 ? outer : inner, r1 = i % 2 == 0 ? inner : outer;
            Triangle(c, c + new Vector2(MathF.Sin(a0), -MathF.Cos(a0)) * r0, c + new Vector2(MathF.Sin(a1), -MathF.Cos(a1)) * r1, tint);
        }
    }

    /// <summary>Raylib fills triangles wound counter-clockwise on screen only: wind them so.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0f) Raylib.DrawTriangle(a, b, c, color);
        else Raylib.DrawTriangle(a, c, b, color);
    }
}
