using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Input;

/// <summary>
/// An on-screen stick: a finger (or the mouse) that comes down inside <see cref="Area"/> drives
/// two virtual axes until it lifts, wherever it moves meanwhile. Full deflection is
/// <see cref="Radius"/> pixels from the centre; the vertical axis is positive upward. Values are
/// set right after input is latched, so every behaviour reads this frame's stick.
/// </summary>
public sealed class VirtualJoystick : Behaviour, IPointerControl
{
    /// <summary>Where a finger can take the stick; in window fractions unless <see cref="AreaInPixels"/>.</summary>
    public ScreenRect Area = new(0f, 0.4f, 0.5f, 0.6f);
    public bool AreaInPixels;
    public float Radius = 80f;
    /// <summary>The stick's centre is where the finger came down; otherwise the centre of the area.</summary>
    public bool FloatingCentre = true;
    public string HorizontalAxis = "HorizontalJoystick";
    public string VerticalAxis = "VerticalJoystick";

    [NotCopied] private int? _pointer;
    [NotCopied] private Vector2 _origin;
    [NotCopied] private Vector2 _value;
    [NotCopied] private InputSystem? _input;

    /// <summary>The stick's deflection, x right and y up, within the unit circle.</summary>
    public Vector2 Value => _value;

    public bool IsPressed => _pointer is not null;

    /// <summary>The area in window pixels for the current window.</summary>
    public ScreenRect PixelArea(InputSystem input) => AreaInPixels ? Area : Area.ScaledTo(input.WindowSize);

    protected internal override void OnEnable()
    {
        _input = Engine.Input;
        _input.Register(this);
        Publish(Vector2.Zero);
    }

    protected internal override void OnDisable()
    {
        _input?.Unregister(this);
        _pointer = null;
        Publish(Vector2.Zero);
    }

    int IPointerControl.Order => 0;

    void IPointerControl.UpdateFromInput(InputSystem input)
    {
        if (_pointer is { } id)
        {
            if (input.FindPointer(id) is { IsActive: true } p) { Publish(Deflection(p.Position)); return; }
            _pointer = null;
            Publish(Vector2.Zero);
        }
        var area = PixelArea(input);
        foreach (var p in input.Pointers)
        {
            if (p.Phase != TouchPhase.Began || !area.Contains(p.Position) || !input.TryClaim(p.Id, this)) continue;
            _pointer = p.Id;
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
        var input = _input ?? Engine.Input;
        input.SetVirtualAxis(HorizontalAxis, value.X);
        input.SetVirtualAxis(VerticalAxis, value.Y);
    }
}
