using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.UI;

namespace Marrowgate.Platform.Tests.UI;

/// <summary>A headless engine with one 1280 × 720 screen canvas and helpers to place elements and click.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int screenWidth = 1280, int screenHeight = 720)
    {
        H = new Harness();
        H.LoadEmpty();
        H.Engine.Rendering.Screen.SetSize(screenWidth, screenHeight);
        Canvas = H.Engine.CreateObject("Canvas").Add<Canvas>();
    }

    public Harness H { get; }
    public Engine Engine => H.Engine;
    public UiSystem Ui => H.Engine.Ui;
    public Canvas Canvas { get; }
    public SceneObject Root => Canvas.SceneObject;

    /// <summary>A child with a rectangle given by its lower-left corner and size in canvas units (anchored at the lower left).</summary>
    public SceneObject Place(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var o = (parent ?? Root).CreateChild(name);
        o.Add<UiRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.SetOffsets(new Vector2(x, y), new Vector2(x + w, y + h));
        });
        return o;
    }

    public Button AddButton(string name, float x, float y, float w, float h, List<string> journal, SceneObject? parent = null)
    {
        var o = Place(name, x, y, w, h, parent);
        o.Add<Image>();
        var b = o.Add<Button>();
        b.OnClick.AddListener(() => journal.Add(name));
        return b;
    }

    /// <summary>Window pixel of a canvas point (canvas y up, window y down).</summary>
    public Vector2 Pixel(float canvasX, float canvasY) => Canvas.CanvasToScreen(new Vector2(canvasX, canvasY));

    /// <summary>Presses in one frame and releases in the next, at a canvas point.</summary>
    public void Click(float canvasX, float canvasY)
    {
        var p = Pixel(canvasX, canvasY);
        Ui.SetPointer(p, true);
        H.Frame();
        Ui.SetPointer(p, false);
        H.Frame();
    }

    public void Dispose() => H.Dispose();
}
