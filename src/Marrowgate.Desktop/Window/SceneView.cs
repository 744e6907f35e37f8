using Marrowgate.Game.Scenes;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Desktop.Window;

/// <summary>What the renderer draws this frame, gathered in one walk over the active objects.</summary>
internal sealed class SceneView
{
    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<Figure> Figures = new();
    public Camera? MainCamera;
    public Light? Sun;

    public void Gather(Engine engine)
    {
        Renderers.Clear();
        Figures.Clear();
        MainCamera = null;
        Sun = null;
        foreach (var o in engine.ActiveObjects())
        {
            var behaviours = o.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                var b = behaviours[i];
                if (!b.IsActiveAndEnabled) continue;
                switch (b)
                {
                    case MeshRenderer r:
                        Renderers.Add(r);
                        break;
                    case Figure f:
                        Figures.Add(f);
                        break;
                    case Camera c when MainCamera is null && o.CompareTag(Camera.MainCameraTag):
                        MainCamera = c;
                        break;
                    case Light l when Sun is null && l.Kind == LightKind.Directional:
                        Sun = l;
                        break;
                }
            }
        }
    }
}
