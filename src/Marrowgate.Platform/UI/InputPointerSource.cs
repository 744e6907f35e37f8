using System.Numerics;
using Marrowgate.Platform.Input;

namespace Marrowgate.Platform.UI;

/// <summary>Feeds the UI from the input system: the primary touch, else the mouse with button 0.</summary>
public sealed class InputPointerSource(InputSystem input) : IPointerSource
{
    public bool HasPointer => true;
    public Vector2 Position => input.PrimaryPointer?.Position ?? input.PointerPosition;
    public bool IsDown => input.PrimaryPointer is { IsActive: true };
}
