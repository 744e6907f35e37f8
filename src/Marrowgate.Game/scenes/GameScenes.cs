using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Scenes;

/// <summary>Registers every scene of the game with the engine and sets the build list.</summary>
public static class GameScenes
{
    public static void RegisterAll(Engine engine)
    {
        _ = engine;
    }
}
