using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Platform.UI;

/// <summary>How one kind of GUI control looks.</summary>
public sealed class GuiStyle
{
    /// <summary>Font size in pixels.</summary>
    public int FontSize = 14;
    public Color TextColor = Color.White;
    public TextAlignment Alignment = TextAlignment.UpperLeft;
    /// <summary>Fill behind the text; clear draws none.</summary>
    public Color Background = Color.Clear;
    /// <summary>Fill while the pointer is over the control (buttons).</summary>
    public Color HoverBackground = Color.Clear;

    public GuiStyle Clone() => (GuiStyle)MemberwiseClone();
}

/// <summary>The looks of the GUI controls. Set <see cref="Gui.Skin"/> to one inside OnGui.</summary>
public sealed class GuiSkin
{
    public GuiStyle Label = new();
    public GuiStyle Button = new()
    {
        Alignment = TextAlignment.MiddleCenter,
        Background = new Color(0.2f, 0.2f, 0.2f, 0.85f),
        HoverBackground = new Color(0.3f, 0.3f, 0.3f, 0.9f),
    };
    public GuiStyle Box = new() { Alignment = TextAlignment.UpperCenter, Background = new Color(0f, 0f, 0f, 0.5f) };
}

public enum GuiCommandKind { Label, Button, Box }

/// <summary>One control the GUI pass drew, with the style values it had at the call.</summary>
/// <param name="Rect">In window pixels (upper left, y down).</param>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string Text, int FontSize, Color TextColor,
    TextAlignment Alignment, Color Background, bool Hovered);

/// <summary>
/// The immediate-mode GUI, for use inside <c>OnGui</c>. Rectangles are window pixels (upper
/// left, y down). Each call records a draw command for the host; buttons answer the pointer of
/// the frame: <see cref="Button(Rect, string)"/> is true in the frame the pointer is released
/// over it after being pressed over it.
/// </summary>
public static class Gui
{
    private static UiSystem Ui => Engine.Current.Ui;

    public static GuiSkin Skin
    {
        get => Ui.GuiSkin;
        set => Ui.GuiSkin = value ?? Ui.DefaultSkin;
    }

    public static void Label(Rect rect, string text) => Label(rect, text, Skin.Label);

    public static void Label(Rect rect, string text, GuiStyle style) => Add(GuiCommandKind.Label, rect, text, style, false);

    public static void Box(Rect rect, string text) => Add(GuiCommandKind.Box, rect, text, Skin.Box, false);

    public static bool Button(Rect rect, string text) => Button(rect, text, Skin.Button);

    public static bool Button(Rect rect, string text, GuiStyle style)
    {
        var ui = Ui;
        bool hovered = ui.HasPointer && rect.Contains(ui.PointerPosition);
        Add(GuiCommandKind.Button, rect, text, style, hovered);
        return ui.PointerReleasedThisFrame && hovered && rect.Contains(ui.PointerPressPosition);
    }

    private static void Add(GuiCommandKind kind, Rect rect, string text, GuiStyle style, bool hovered) =>
        Ui.AddGuiCommand(new GuiCommand(kind, rect, text ?? "", style.FontSize, style.TextColor, style.Alignment,
            hovered && style.HoverBackground.A > 0f ? style.HoverBackground : style.Background, hovered));
}
