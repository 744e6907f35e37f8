using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Progress;

/// <summary>Quits the application from a scene control.</summary>
public class ApplicationManager : Behaviour
{
    public void Quit() => Engine.Quit();
}
