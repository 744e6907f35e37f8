using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Input;

/// <summary>
/// The camera drag area: a finger (or the mouse) that comes down inside <see cref="Area"/> drags
/// until it lifts; each frame's movement, times <see cref="Sensitivity"/>, is published on the
/// axes "Camera X" and "Camera Y" (positive right and up, like the mouse axes).
/// Game code may mark the area as pressed (<see cref="IsPressed"/> := true) so that a finger that
/// came down elsewhere, say on the fire button, drags the camera too: the field then takes the
/// last listed finger that no other control holds.
/// </summary>
public sealed class TouchField : ScreenControl
{
    public TouchField()
    {
        Area = new(0.5f, 0f, 0.5f, 1f);
        HorizontalAxis = "Camera X";
        VerticalAxis = "Camera Y";
    }

    /// <summary>Axis units per pixel of drag (the mouse axes use <see cref="InputSystem.MouseAxisPerPixel"/>).</summary>
    public float Sensitivity = InputSystem.MouseAxisPerPixel;

    [NotCopied] private bool _pressed;
    [NotCopied] private Vector2 _delta;

    /// <summary>Being dragged. Setting it true adopts a finger at the next frame; false lets go.</summary>
    public bool IsPressed
    {
        get => _pressed;
        set
        {
            _pressed = value;
            if (!value) { Pointer = null; Publish(Vector2.Zero); }
        }
    }

    /// <summary>The drag this frame, in pixels (y down, as on the screen).</summary>
    public Vector2 Delta => _delta;

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _pressed = false;
    }

    private protected override int Order => 1;

    private protected override void Rest() => Publish(Vector2.Zero);

    private protected override void UpdateFromInput(InputSystem input)
    {
        if (Pointer is { } id)
        {
            if (input.FindPointer(id) is { IsActive: true } p) { Publish(p.Delta); return; }
            IsPressed = false;
        }
        Touch? taken = null;
        var area = PixelArea(input);
        foreach (var p in input.Pointers)
            if (p.Phase == TouchPhase.Began && area.Contains(p.Position) && !input.IsClaimed(p.Id)) { taken = p; break; }
        if (taken is null && _pressed)
        {
            // Marked pressed by the game: follow a free finger, the last listed.
            for (int i = input.Pointers.Count - 1; i >= 0 && taken is null; i--)
                if (input.Pointers[i] is { IsActive: true } p && !input.IsClaimed(p.Id)) taken = p;
        }
        if (taken is { } t && input.TryClaim(t.Id, this))
        {
            Pointer = t.Id;
            _pressed = true;
        }
        Publish(Vector2.Zero);
    }

    private void Publish(Vector2 delta)
    {
        _delta = delta;
        SetAxes(delta.X * Sensitivity, -delta.Y * Sensitivity);
    }
}
