/*
 * Builds a small swipe menu in a headless engine and lets a test drive it by pointer. Build must
 * run first, because it creates the canvas, the pages and the manager that the other members read.
 * Pointer only sets the pointer state, so a frame has to follow before the menu can react; Swipe
 * joins the two into a whole gesture. Disposing the fixture disposes its harness.
 */
using System.Numerics;
using Marrowgate.Game.UI;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.UI;

/// <summary>A headless engine with a swipe menu of a few pages, and a pointer the tests move in screen pixels.</summary>
internal sealed class MenuKitFixture : IDisposable
{
    public readonly Harness H = new();
    public Engine Engine => H.Engine;
    public MMK_Manager Manager = null!;
    public SceneObject Canvas = null!;
    public SceneObject Main = null!;
    public Camera? Camera;
    public List<SceneObject> Pages = new();

    /// <summary>Pointer travel on the near plane per screen pixel across, at 1280 × 720 with a 60° camera.</summary>
    public static readonly float UnitsPerPixel = 2f * MathF.Tan(MathF.PI / 6f) * (1280f / 720f) * 0.3f / 1280f;

    /// <summary>
    /// Inverse of UnitsPerPixel with the sign kept: one pixel is about 0.000481 units, so a travel
    /// of -0.06 gives about -125 pixels.
    /// </summary>
    public static float PixelsFor(float travel) => travel / UnitsPerPixel;

    public MenuKitFixture Build(int pages = 4, int startingPanel = 1, bool templates = true, bool camera = true,
        Action<MMK_Manager>? setup = null, Action<MenuKitFixture, List<MMK_Panel>>? panels = null)
    {
        H.Load("Menu", scene =>
        {
            if (templates) MMK_Templates.Register(scene.Engine);
            if (camera)
            {
                var cam = scene.CreateObject("Main Camera");
                cam.Tag = Platform.Rendering.Camera.MainCameraTag;
                Camera = cam.Add<Camera>();
            }
            Canvas = scene.CreateObject("Canvas");
            Canvas.Add<Canvas>();
            Main = Canvas.CreateChild("Main");
            Main.Add<UiRect>().Stretch();
            var list = new List<MMK_Panel>();
            for (int i = 0; i < pages; i++)
            {
                var page = Main.CreateChild("Page" + (i + 1));
                page.Add<UiRect>().Stretch();
                Pages.Add(page);
                list.Add(new MMK_Panel { vPanel = page, vName = "P" + (i + 1) });
            }
            // Runs before the manager is added, so a test can insert, rename or extend panels and
            // the manager is handed the finished list.
            panels?.Invoke(this, list);
            Manager = Canvas.Add<MMK_Manager>(m =>
            {
                m.vPanelList = list;
                m.vStartingPanel = startingPanel;
                setup?.Invoke(m);
            });
        });
        // One frame passes before the return, so tests read the state the manager has once it has
        // started.
        H.Frame();
        return this;
    }

    public float ContainerX => Main.Get<UiRect>()!.OffsetMin.X;

    public void Pointer(float x, bool down, float y = 360f) => Engine.Ui.SetPointer(new Vector2(x, y), down);

    /// <summary>Press at x0, drag to x1 over a few frames, release there (one frame each step).</summary>
    public void Swipe(float x0, float x1, bool release = true, float y = 360f)
    {
        Pointer(x0, true, y); H.Frame();
        // Moves by thirds: a drag from 640 to 540 passes 606.7 and 573.3 before it reaches 540.
        for (int i = 1; i <= 3; i++) { Pointer(x0 + (x1 - x0) * i / 3f, true, y); H.Frame(); }
        if (release) { Pointer(x1, false, y); H.Frame(); }
    }

    public void Dispose() => H.Dispose();
}
