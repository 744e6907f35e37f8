using System.Diagnostics;
using System.Numerics;
using Marrowgate.Platform.Navigation;

namespace Marrowgate.Bench;

internal static class NavigationBench
{
    /// <summary>1 km × 1 km of ground, 10 × 10 city blocks of 80 m with 20 m streets between and around them.</summary>
    public static NavBakeInput City()
    {
        var input = new NavBakeInput().Surface(NavBox.FromMinMax(new Vector3(0, -1, 0), new Vector3(1000, 0, 1000)));
        for (int i = 0; i < 10; i++)
        for (int j = 0; j < 10; j++)
            input.Obstacle(NavBox.FromMinMax(new Vector3(i * 100 + 10, 0, j * 100 + 10), new Vector3(i * 100 + 90, 30, j * 100 + 90)));
        return input;
    }

    public static void Run()
    {
        var input = City();
        NavMesh.Bake(input); // warm the code paths up
        var t0 = Stopwatch.GetTimestamp();
        var mesh = NavMesh.Bake(input);
        double bake = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        var path = new NavPath();
        var from = new Vector3(3, 0, 3);
        var to = new Vector3(997, 0, 997);
        double query = Measure.MedianMs(() => mesh.CalculatePath(from, to, NavMesh.AllAreas, path), samples: 500, warmup: 50, warmupSeconds: 1);
        // A route that has to turn: from one corner of the city to the middle of a far street.
        var across = new Vector3(955, 0, 47);
        double turning = Measure.MedianMs(() => mesh.CalculatePath(new Vector3(3, 0, 997), across, 1, path), samples: 500, warmup: 50);

        Measure.Print("nav.path_city", query, "ms");
        Measure.Print("nav.bake_city", bake, "ms", "0.0");
        Measure.Print("nav.path_city_turning", turning, "ms");
        Measure.Print("nav.city_corners", mesh.CornerCount, "corners", "0");

        // The same city with 1000 street props (2 m boxes) on the pavements: many more corners.
        var props = City();
        var random = new Random(7);
        for (int k = 0; k < 1000; k++)
        {
            int i = random.Next(10), j = random.Next(10);
            var p = new Vector3(i * 100 + 10 + random.NextSingle() * 78, 0, j * 100 + 3 + random.NextSingle() * 2);
            props.Obstacle(NavBox.FromMinMax(p, p + new Vector3(2, 1, 2)));
        }
        t0 = Stopwatch.GetTimestamp();
        var cluttered = NavMesh.Bake(props);
        Measure.Print("nav.bake_city_props", Stopwatch.GetElapsedTime(t0).TotalMilliseconds, "ms", "0.0");
        Measure.Print("nav.path_city_props", Measure.MedianMs(() => cluttered.CalculatePath(from, to, NavMesh.AllAreas, path), samples: 100, warmup: 10, warmupSeconds: 1), "ms");
        Measure.Print("nav.city_props_corners", cluttered.CornerCount, "corners", "0");
    }
}
