/*
 * Picks benchmark suites by name from one table and runs them one after another in this process,
 * so static state that a suite leaves behind reaches the next.
 */
namespace Marrowgate.Bench;

/// <summary>Prints performance figures as "name: value unit" lines. Run in Release.</summary>
public static class Program
{
    private static readonly Dictionary<string, Action> Suites = new(StringComparer.Ordinal)
    {
        ["engine"] = EngineBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["navigation"] = NavigationBench.Run,
        ["render"] = RenderBench.Run,
        ["menu"] = MenuBench.Run,
        ["city"] = CityBench.Run,
        ["traffic"] = TrafficBench.Run,
        ["missions"] = MissionsBench.Run,
        ["population"] = PopulationBench.Run,
        ["vehicles"] = VehiclesBench.Run,
        ["story"] = StoryBench.Run,
        ["hud"] = HudBench.Run,
        ["services"] = ServicesBench.Run,
        ["reliability"] = ReliabilityBench.Run,
    };

    public static int Main(string[] args)
    {
        var names = args.Length == 0 ? Suites.Keys.ToArray() : args;
        foreach (var name in names)
        {
            // Names are checked only when their turn comes, and case counts: "engine City" runs
            // the engine suite first, then stops here with exit code 2.
            if (!Suites.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"unknown suite '{name}'; suites: {string.Join(", ", Suites.Keys)}");
                return 2;
            }
            run();
        }
        return 0;
    }
}
