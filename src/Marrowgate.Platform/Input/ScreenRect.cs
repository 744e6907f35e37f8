using System.Numerics;

namespace Marrowgate.Platform.Input;

/// <summary>A rectangle on the screen in window pixels, origin top-left, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Centre => new(X + Width / 2f, Y + Height / 2f);

    /// <summary>Edges included on the left and top, excluded on the right and bottom.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    /// <summary>This rectangle read as fractions of the window (0..1), in pixels of a window of this size.</summary>
    public ScreenRect ScaledTo(Vector2 windowSize) =>
        new(X * windowSize.X, Y * windowSize.Y, Width * windowSize.X, Height * windowSize.Y);
}
