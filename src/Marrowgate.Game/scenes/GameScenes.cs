using System.Reflection;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Scenes;

/// <summary>Registers every scene of the game with the engine and sets the build list.</summary>
public static class GameScenes
{
    /// <summary>Scenes in build order: index 0 opens first.</summary>
    public static readonly string[] BuildList = [SplashScene.Name, MenuScene.Name];

    public static void RegisterAll(Engine engine)
    {
        // F9, F5 and the frame counter work wherever the game starts (--scene City too).
        foreach (var (name, build) in Builders())
            engine.Scenes.Register(name, scene => { build(scene); Menu.MenuKitPreview.DeveloperKeys(scene); });
        engine.Scenes.SetBuildList(BuildList);
    }

    /// <summary>Every method marked <see cref="GameSceneAttribute"/> in the game, by scene name.</summary>
    public static IEnumerable<(string Name, Action<Scene> Build)> Builders() => Builders(typeof(GameScenes).Assembly);

    /// <summary>Every method marked <see cref="GameSceneAttribute"/> in <paramref name="assembly"/>, by scene name.</summary>
    public static IEnumerable<(string Name, Action<Scene> Build)> Builders(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
                foreach (var mark in method.GetCustomAttributes<GameSceneAttribute>())
                    yield return (mark.Name, method.CreateDelegate<Action<Scene>>());
    }
}
