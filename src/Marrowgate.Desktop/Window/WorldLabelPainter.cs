using Marrowgate.Platform.Core;
using Raylib_cs;

namespace Marrowgate.Desktop.Window;

/// <summary>Draws the world labels the UI laid out this frame: a dark plate and the name, faded by distance.</summary>
internal static class WorldLabelPainter
{
    public static int Draw(Engine engine, UiTypeface type)
    {
        var screen = engine.Rendering.Screen;
        // Names grow with the window like the HUD does.
        float scale = screen.Width / 1280f;
        var placed = engine.Ui.WorldLabels.Layout(engine.Rendering.MainCamera, screen.Width, screen.Height, engine.Ui.MeasureText, scale);
        foreach (var l in placed)
        {
            byte plate = (byte)(150 * l.Alpha), ink = (byte)(255 * l.Alpha);
            // A rounded plate like the UI's cards, its corners a third of its height.
            var box = new Rectangle(l.Box.X, l.Box.Y, l.Box.Width, l.Box.Height);
            Raylib.DrawRectangleRounded(box, 0.66f * box.Height / MathF.Max(1f, MathF.Min(box.Width, box.Height)), 6, new Color((byte)10, (byte)12, (byte)18, plate));
            float size = MathF.Max(1f, MathF.Round(l.FontSize));
            float w = type.Measure(l.Text, size);
            type.DrawLine(l.Text, new System.Numerics.Vector2(l.Box.X + (l.Box.Width - w) / 2f, l.Box.Y + (l.Box.Height - size) / 2f), size, new Color(ink, ink, ink, ink));
        }
        return placed.Count;
    }
}
