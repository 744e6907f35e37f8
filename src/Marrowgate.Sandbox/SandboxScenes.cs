using Marrowgate.Game.Scenes;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Sandbox;

/// <summary>The proving grounds the host offers besides the game's scenes: the kits' (<c>--scene Packages</c>) and the publisher layer's test scenes.</summary>
public static class SandboxScenes
{
    public static IEnumerable<(string Name, Action<Scene> Build)> Builders() => GameScenes.Builders(typeof(SandboxScenes).Assembly);

    public static void RegisterAll(Engine engine)
    {
        foreach (var (name, build) in Builders()) engine.Scenes.Register(name, build);
    }
}
