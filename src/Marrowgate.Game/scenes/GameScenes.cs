using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Scenes;

/// <summary>Registers every scene of the game with the engine and sets the build list.</summary>
public static class GameScenes
{
    public static void RegisterAll(Engine engine)
    {
        engine.Scenes.Register(DemoScene.Name, DemoScene.Build);
        // The demo opens first until the game's own start scenes exist.
        engine.Scenes.SetBuildList(DemoScene.Name);
    }
}
