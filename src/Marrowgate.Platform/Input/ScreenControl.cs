using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Input;

/// <summary>
/// An on-screen control that takes a finger (or the mouse) coming down inside <see cref="Area"/>
/// and publishes two virtual axes from it. The input system updates every control right after it
/// latches the frame's input, in <see cref="Order"/>.
/// </summary>
public abstract class ScreenControl : Behaviour, IPointerControl
{
    /// <summary>Where a finger can take the control; in window fractions unless <see cref="AreaInPixels"/>.</summary>
    public ScreenRect Area;
    public bool AreaInPixels;
    public string HorizontalAxis = "";
    public string VerticalAxis = "";

    /// <summary>The finger this control holds, if any.</summary>
    [NotCopied] private protected int? Pointer;
    [NotCopied] private InputSystem? _input;

    /// <summary>The area in window pixels for the current window.</summary>
    public ScreenRect PixelArea(InputSystem input) => AreaInPixels ? Area : Area.ScaledTo(input.WindowSize);

    protected internal override void OnEnable()
    {
        _input = Engine.Input;
        _input.Register(this);
        Rest();
    }

    protected internal override void OnDisable()
    {
        _input?.Unregister(this);
        Pointer = null;
        Rest();
    }

    /// <summary>Lower runs first: sticks take their fingers before a drag area can adopt one.</summary>
    private protected abstract int Order { get; }

    private protected abstract void UpdateFromInput(InputSystem input);

    /// <summary>Puts the published values back at rest.</summary>
    private protected abstract void Rest();

    private protected void SetAxes(float horizontal, float vertical)
    {
        var input = _input ?? Engine.Input;
        input.SetVirtualAxis(HorizontalAxis, horizontal);
        input.SetVirtualAxis(VerticalAxis, vertical);
    }

    int IPointerControl.Order => Order;

    void IPointerControl.UpdateFromInput(InputSystem input) => UpdateFromInput(input);
}
