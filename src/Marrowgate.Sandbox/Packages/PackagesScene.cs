using Marrowgate.Game.Scenes;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Sandbox.Packages;

/// <summary>
/// A proving ground for the ready-made kits: a road loop with traffic and people, vehicles to
/// board, a helicopter pad, a paddock with a horse, a clock tower, a messy room and effects.
/// Each corner is built in its own file.
/// </summary>
public static partial class PackagesScene
{
    public const string Name = "Packages";

    [GameScene(Name)]
    public static void Build(Scene scene)
    {
        // The hero and his camera first: every corner may look them up.
        BuildHero(scene);
        BuildTraffic(scene);
        BuildAirfield(scene);
        BuildRanch(scene);
        BuildSquare(scene);
    }

    /// <summary>"Player" with the character kit, the follow camera, light and sky (around the origin).</summary>
    static partial void BuildHero(Scene scene);

    /// <summary>Ground, the road loop with junctions and sidewalks, traffic, people, boardable vehicles, the stand-in controls (x, z within ±70).</summary>
    static partial void BuildTraffic(Scene scene);

    /// <summary>The helicopter pad and its helicopter (around x = 110, z = 0).</summary>
    static partial void BuildAirfield(Scene scene);

    /// <summary>The paddock and the horse (around x = −110, z = 0).</summary>
    static partial void BuildRanch(Scene scene);

    /// <summary>The clock tower, the messy room, trees, spinning signs, flickering lamps (around x = 0, z = 110).</summary>
    static partial void BuildSquare(Scene scene);
}
