using Marrowgate.Game.Scenes;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;

namespace Marrowgate.Desktop.Window;

/// <summary>A character to draw as a figure: its marker and rig, either of which may be missing.</summary>
internal readonly record struct Character(SceneObject Root, Figure? Figure, HumanoidRig? Rig, Animator? Animator);

/// <summary>
/// The characters of the loaded scenes: objects carrying a <see cref="Figure"/> or a humanoid
/// rig. Renderers, lights, effects and cameras come from the rendering system's own lists.
/// </summary>
internal sealed class SceneView
{
    public readonly List<Character> Characters = new();

    public void Gather(Engine engine)
    {
        Characters.Clear();
        foreach (var o in engine.ActiveObjects())
        {
            Figure? figure = null;
            HumanoidRig? rig = null;
            Animator? animator = null;
            var behaviours = o.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                switch (behaviours[i])
                {
                    case Figure f when f.IsActiveAndEnabled: figure = f; break;
                    case HumanoidRig r when r.IsActiveAndEnabled: rig = r; break;
                    case Animator a when a.IsActiveAndEnabled: animator = a; break;
                }
            }
            if (figure is not null || rig is not null) Characters.Add(new Character(o, figure, rig, animator));
        }
    }
}
