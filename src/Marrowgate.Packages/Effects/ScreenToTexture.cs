using Marrowgate.Platform.Core;
using Marrowgate.Platform.UI;

namespace Marrowgate.Packages.Effects;

/// <summary>
/// Captures the screen into a named texture and shows it in an image: a snapshot frame, a
/// frozen background behind a pause card. <see cref="Capture"/> is the operation a control calls.
/// </summary>
public class ScreenToTexture : Behaviour
{
    public string TextureName = "ScreenCapture";

    /// <summary>Shows the capture; the image on this object when left empty.</summary>
    public Image? Target;

    public bool CaptureOnStart;

    public int Captures { get; private set; }

    protected override void OnStart()
    {
        if (CaptureOnStart) Capture();
    }

    public void Capture()
    {
        if (string.IsNullOrWhiteSpace(TextureName))
        {
            Log.Warning($"ScreenToTexture on '{Name}': no texture name; nothing captured");
            return;
        }
        Engine.Rendering.Screen.CaptureToTexture(TextureName);
        Target ??= Get<Image>();
        if (Target is { IsDestroyed: false } image) image.Sprite = TextureName;
        Captures++;
    }
}
