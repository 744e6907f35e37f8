using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Input;

/// <summary>
/// An on-screen stick: a finger (or the mouse) that comes down inside <see cref="Area"/> drives
/// two virtual axes until it lifts, wherever it moves meanwhile. Full deflection is
/// <see cref="Radius"/> pixels from the centre; the vertical axis is positive upward. Values are
/// set right after input is latched, so every behaviour reads this frame's stick.
/// </summary>
public sealed class VirtualJoystick : ScreenControl
{
    public VirtualJoystick()
    {
        Area = new(0f, 0.4f, 0.5f, 0.6f);
        HorizontalAxis = "HorizontalJoystick";
        VerticalAxis = "VerticalJoystick";
    }

    public float Radius = 80f;
    /// <summary>The stick's centre is where the finger came down; otherwise the centre of the area.</summary>
    public bool FloatingCentre = true;

    [NotCopied] private Vector2 _origin;
    [NotCopied] private Vector2 _value;

    /// <summary>The stick's deflection, x right and y up, within the unit circle.</summary>
    public Vector2 Value => _value;

    public bool IsPressed => Pointer is not null;

    private protected override int Order => 0;

    private protected override void Rest() => Publish(Vector2.Zero);

    private protected override void UpdateFromInput(InputSystem input)
    {
        if (Pointer is { } id)
        {
            if (input.FindPointer(id) is { IsActive: true } p) { Publish(Deflection(p.Position)); return; }
            Pointer = null;
            Publish(Vector2.Zero);
        }
        var area = PixelArea(input);
        foreach (var p in input.Pointers)
        {
            if (p.Phase != TouchPhase.Began || !area.Contains(p.Position) || !input.TryClaim(p.Id, this)) continue;
            Pointer = p.Id;
            _origin = FloatingCentre ? p.Position : area.Centre;
            Publish(Deflection(p.Position));
            return;
        }
    }

    private Vector2 Deflection(Vector2 position)
    {
        var d = (position - _origin) / MathF.Max(Radius, 1e-3f);
        d.Y = -d.Y;
        float length = d.Length();
        return length > 1f ? d / length : d;
    }

    private void Publish(Vector2 value)
    {
        _value = value;
        SetAxes(value.X, value.Y);
    }
}
