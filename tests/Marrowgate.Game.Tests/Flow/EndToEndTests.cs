/*
 * Calls Program.Main inside the test process with a script of console commands, then judges the
 * run by its exit code, captured text and stored preferences. Runs made by one test share a data
 * folder, so a second run can read back what the first one saved. The scripts need their waits,
 * since splash, doorways and scene loads take game time.
 */
using System.Globalization;
using Marrowgate.Desktop;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes.City;

namespace Marrowgate.Game.Tests.Flow;

/// <summary>The real game, headless, driven by console commands: splash, menu, home, city, gym and back.</summary>
[Collection(ProcessWide.Name)]
public sealed class EndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the folder is shared by the runs of one test
    /// and not between tests.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowgate-e2e-").FullName;


    public void Dispose()
    {
        // A file still held open raises IOException; swallowing it keeps leftover files from
        // failing a test that passed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Console output is redirected for the whole process, so the old writers are put back even
    /// when Main throws. The class's collection keeps its tests from running in parallel with
    /// others in that collection.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        var output = new StringWriter();
        var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            int code = Program.Main(["--headless", "--data-dir", _folder, .. args]);
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    /// <summary>
    /// The invariant culture keeps a decimal point, so 0.05 is never written as 0,05 in a tp
    /// command.
    /// </summary>
    private static string At(float x, float y, float z) => string.Create(CultureInfo.InvariantCulture, $"{x} {y} {z}");

    private static string Home => At(0f, 0.05f, Marrowgate.Game.Scenes.HomeScene.DoorwayCenter.Z);
    private static string Gym => At(CityMap.GymDoor.Center.X, CityMap.GroundY + 0.2f, CityMap.GymDoor.Center.Z);

    [Fact]
    public void Splash_menu_home_city_gym_and_back_by_doorways_and_the_exit_control()
    {
        // "load ToHome" stands in for the menu's Play until the menu is filled in.
        var (code, output, errors) = Run("--exec",
            "wait 4.5; find @MenuScript; load ToHome; frames 2; " +
            $"tp Player {Home}; wait 3; find @GameControl; " +
            $"tp Player {Gym}; wait 2; find @ExitToCity; call @ExitToCity ExitToCity.GoTo; wait 3; find @GameControl; quit");
        Assert.True(code == 0, output + errors);
        var lines = output.Split('\n');
        Assert.Contains(lines, l => l.StartsWith("MenuScript", StringComparison.Ordinal));
        // The script looks for GameControl twice, after the home doorway and after leaving the
        // gym, so two lines show that both arrivals had one.
        Assert.Equal(2, lines.Count(l => l.StartsWith("GameControl", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.StartsWith("ExitToCity", StringComparison.Ordinal));
        // The publisher reports its remote flags at error level by design; nothing else may.
        Assert.DoesNotContain(errors.Split('\n'), l => l.Contains("[Error]") && !l.Contains("****"));
    }

    [Fact]
    public void A_fresh_game_played_to_the_gym_and_back_keeps_money_ownership_and_the_return_point()
    {
        // The first wait outlasts the four-second splash. Money and ind2 change in the city before
        // the gym trip, so they must survive two more scene changes as well as the quit.
        var (code, output, errors) = Run("--exec",
            "wait 4.5; call @MenuScript MenuScript.Play; frames 2; " +
            $"tp Player {Home}; wait 3; call @Save Save.RewardSucces; set Save.save.ind2 1; " +
            $"tp Player {Gym}; wait 2; call @ExitToCity ExitToCity.GoTo; wait 3; get Player SceneObject.Position; quit");
        Assert.True(code == 0, output + errors);
        Assert.Contains("370.812", output);
        Assert.Contains("327.94", output);

        // A second run on the same folder reads the values back from storage.
        var (code2, prefs, _) = Run("--exec", "prefs");
        Assert.Equal(0, code2);
        Assert.Contains("money = 10000", prefs);
        Assert.Contains("ind2 = 1", prefs);
    }

    [Fact]
    public void A_reward_called_in_the_city_and_quit_at_once_is_kept()
    {
        // No wait stands between the reward and quit, so the value has to be stored without
        // relying on later frames.
        var (code, output, errors) = Run("--scene", "City", "--exec", "frames 2; call @Save Save.RewardSucces; quit");
        Assert.True(code == 0, output + errors);
        var (_, prefs, _) = Run("--exec", "prefs");
        Assert.Contains("money = 10000", prefs);
    }
}
