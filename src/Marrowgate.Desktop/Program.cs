using Marrowgate.Game.Scenes;
using Marrowgate.Platform.Core;

namespace Marrowgate.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        using var engine = new Engine();
        GameScenes.RegisterAll(engine);
        engine.Log.Info("Marrowgate 5 started");
        Console.WriteLine($"Marrowgate 5 — data folder {engine.DataPath}");
        _ = args;
        return 0;
    }
}
