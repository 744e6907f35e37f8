using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is scaled to the screen, matching its width, its height or a blend.</summary>
    ScaleWithScreenSize,
}

public enum CanvasRenderMode
{
    /// <summary>Drawn over the whole window, on top of the 3D view; receives the pointer.</summary>
    ScreenOverlay,
    /// <summary>A flat board placed in the world by its object (floating health bars); no pointer events.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. Its rectangle is the whole canvas; children lay out inside it with
/// <see cref="UiRect"/>. Canvases draw in rising <see cref="SortOrder"/>, ties in enabling order.
/// </summary>
public class Canvas : Behaviour
{
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenOverlay;
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>0 matches the screen width, 1 the height, values between blend the two.</summary>
    public float MatchWidthOrHeight;

    /// <summary>Pixels per unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;

    public int SortOrder;

    /// <summary>Size of a world-space canvas in its own units (a screen canvas takes the screen's).</summary>
    public Vector2 WorldSize = new(100f, 100f);

    /// <summary>Not inside another canvas (nested canvases lay out like ordinary UI objects).</summary>
    public bool IsRoot => SceneObjectOrNull?.Parent?.GetInParent<Canvas>() is null;

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace) return 1f;
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0f ? ScaleFactor : 1f;
            var screen = Engine.Rendering.Screen;
            if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f) return 1f;
            float w = MathF.Log2(screen.Width / ReferenceResolution.X);
            float h = MathF.Log2(screen.Height / ReferenceResolution.Y);
            float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, w + (h - w) * m);
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace) return WorldSize;
            var screen = Engine.Rendering.Screen;
            float s = Scale;
            return new Vector2(screen.Width / s, screen.Height / s);
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    internal UiLayout RootLayout => new(new Rect(0f, 0f, Size.X, Size.Y), Size, Vector2.One);

    /// <summary>Canvas units (lower left, y up) to window pixels (upper left, y down).</summary>
    public Rect CanvasToScreen(Rect r)
    {
        float s = Scale;
        float screenH = Engine.Rendering.Screen.Height;
        return new Rect(r.X * s, screenH - (r.Y + r.Height) * s, r.Width * s, r.Height * s);
    }

    public Vector2 CanvasToScreen(Vector2 p)
    {
        float s = Scale;
        return new Vector2(p.X * s, Engine.Rendering.Screen.Height - p.Y * s);
    }

    /// <summary>Window pixels (upper left, y down) to canvas units (lower left, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = Scale;
        return new Vector2(screen.X / s, (Engine.Rendering.Screen.Height - screen.Y) / s);
    }

    /// <summary>
    /// A point of a world-space canvas to the world: the canvas is centred on its object, in the
    /// object's x-y plane, one canvas unit per object unit (scale the object to size it).
    /// </summary>
    public Vector3 CanvasToWorld(Vector2 p)
    {
        var size = Size;
        return SceneObject.TransformPoint(new Vector3(p.X - size.X * 0.5f, p.Y - size.Y * 0.5f, 0f));
    }

    /// <summary>The outermost enabled-or-not canvas on the object or above it.</summary>
    public static Canvas? RootOf(SceneObject o)
    {
        Canvas? found = null;
        for (var p = o; p is not null; p = p.Parent)
            if (p.Get<Canvas>() is { } c) found = c;
        return found;
    }

    protected internal override void OnEnable() => Engine.Ui.Register(this);
    protected internal override void OnDisable() => Engine.Ui.Unregister(this);
}
