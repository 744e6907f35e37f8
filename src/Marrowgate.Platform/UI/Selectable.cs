using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.UI;

public enum SelectableState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A control the pointer can use. It catches the pointer over its object's rectangle even
/// without a graphic. A control that is not <see cref="Interactable"/> still blocks the pointer
/// but reacts to nothing.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool Interactable = true;

    /// <summary>The graphic the host tints by <see cref="State"/>, usually the control's own image.</summary>
    public Graphic? TargetGraphic;

    [NotCopied] private bool _hovered;
    [NotCopied] private bool _pressed;

    public bool IsHovered => _hovered;
    public bool IsPressed => _pressed;

    public SelectableState State =>
        !Interactable ? SelectableState.Disabled
        : _pressed ? SelectableState.Pressed
        : _hovered ? SelectableState.Highlighted
        : SelectableState.Normal;

    /// <summary>Usable now: enabled on an active object and interactable.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    protected internal override void OnCreate() => TargetGraphic ??= Get<Graphic>();

    public virtual void OnPointerEnter(PointerEventData e) => _hovered = true;
    public virtual void OnPointerExit(PointerEventData e) => _hovered = false;
    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable) _pressed = true; }
    public virtual void OnPointerUp(PointerEventData e) => _pressed = false;

    protected internal override void OnDisable()
    {
        _hovered = false;
        _pressed = false;
    }
}

/// <summary>A push button: a click calls <see cref="OnClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) OnClick.Invoke(this);
    }

    /// <summary>Clicks the button from code (does nothing while it cannot be used).</summary>
    public void Press()
    {
        if (IsInteractable) OnClick.Invoke(this);
    }
}

/// <summary>An on/off switch: a click flips <see cref="IsOn"/> and calls <see cref="OnValueChanged"/>.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    /// <summary>Shown while on (its enabled flag follows the value).</summary>
    public Graphic? Checkmark;

    public UiEvent<bool> OnValueChanged = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the value without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (Checkmark is not null) Checkmark.Enabled = value;
        if (notify) OnValueChanged.Invoke(this, value);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) IsOn = !IsOn;
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        if (Checkmark is not null) Checkmark.Enabled = _isOn;
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging
/// along its rectangle. Its <see cref="Fill"/> stretches from the start to the value and its
/// <see cref="Handle"/> sits at the value.
/// </summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _value;

    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public UiRect? Fill;
    public UiRect? Handle;

    public UiEvent<float> OnValueChanged = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction from min to max.</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private float Clamp(float v)
    {
        float lo = Math.Min(MinValue, MaxValue), hi = Math.Max(MinValue, MaxValue);
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        value = Clamp(value);
        bool changed = value != _value;
        _value = value;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(this, value);
    }

    private void UpdateVisuals()
    {
        float t = Math.Clamp(NormalizedValue, 0f, 1f);
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = vertical ? 1 : 0;
        if (Fill is not null)
        {
            var min = Fill.AnchorMin;
            var max = Fill.AnchorMax;
            if (reverse) { SetAxis(ref min, axis, 1f - t); SetAxis(ref max, axis, 1f); }
            else { SetAxis(ref min, axis, 0f); SetAxis(ref max, axis, t); }
            Fill.SetAnchors(min, max);
        }
        if (Handle is not null)
        {
            var min = Handle.AnchorMin;
            var max = Handle.AnchorMax;
            float at = reverse ? 1f - t : t;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            Handle.SetAnchors(min, max);
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable) SetFromPointer(e.Position);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var rect = Get<UiRect>();
        if (rect is null) return;
        var size = rect.Size;
        var local = rect.ScreenToLocal(screen);
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float t = vertical ? (size.Y > 0 ? local.Y / size.Y : 0) : (size.X > 0 ? local.X / size.X : 0);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        NormalizedValue = t;
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        _value = Clamp(_value);
        UpdateVisuals();
    }
}
