using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Platform.UI;

/// <summary>
/// Something drawn on a canvas in its object's rectangle. A graphic that is a raycast target
/// catches the pointer, so it blocks everything drawn behind it.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    public UiRect? UiRect => Get<UiRect>();

    /// <summary>The rectangle in window pixels (upper left, y down).</summary>
    public Rect ScreenRect
    {
        get
        {
            var c = Canvas.RootOf(SceneObject);
            return c is null ? default : c.CanvasToScreen(UiRect.ComputeLayout(SceneObject).CanvasRect);
        }
    }
}

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A coloured rectangle, optionally with a sprite, optionally filled only in part (bars).</summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Sprite name, resolved by the host; null draws the plain colour.</summary>
    public string? Sprite;

    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>Where the fill starts: 0 left/bottom/top (radial), 1 right/top/right.</summary>
    public int FillOrigin;

    /// <summary>Radial fills run clockwise unless cleared.</summary>
    public bool FillClockwise = true;

    public bool PreserveAspect;

    /// <summary>The drawn fraction, always kept in 0..1 (used when <see cref="Type"/> is Filled).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

/// <summary>A background image of a screen or group; a plain <see cref="Image"/> by another name.</summary>
public class Panel : Image
{
    public Panel() => Color = new Color(1f, 1f, 1f, 0.4f);
}
