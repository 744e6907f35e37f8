using Marrowgate.Packages.Decoration;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Progress;

/// <summary>A control that tidies every furnished room in the loaded scenes.</summary>
public class CleanUpAll : Behaviour
{
    public void CleanupScene()
    {
        foreach (var display in Engine.FindAll<InteriorDisplay>()) display.CleanUp();
    }
}
