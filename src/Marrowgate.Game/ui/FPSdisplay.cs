using System.Globalization;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.UI;

/// <summary>Frame time and rate at the bottom centre of the screen, smoothed; real time, so pause screens read true.</summary>
public class FPSdisplay : Behaviour
{
    public float deltaTime;

    [NotCopied] private readonly GuiStyle _style = new() { Alignment = TextAlignment.LowerCenter, TextColor = new Color(0f, 0f, 0.5f, 1f) };

    protected override void OnUpdate() => deltaTime += (Time.UnscaledDelta - deltaTime) * 0.1f;

    public string Text => string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, deltaTime > 0f ? 1f / deltaTime : 0f);

    protected override void OnGui()
    {
        var screen = Engine.Rendering.Screen;
        _style.FontSize = screen.Height * 5 / 100;
        Gui.Label(new Rect(0, 0, screen.Width, screen.Height), Text, _style);
    }
}
