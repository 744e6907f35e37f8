/*
 * Plays short stretches of the game by giving Program.Main a command script and reading what it
 * prints. Run redirects the console, starts a headless game on the test's own data folder and
 * returns the exit code with both texts. A script sets the hero in place, sends input and asks for
 * values; the test then picks those values out of the output in the order they were asked for.
 * Because of this, adding a get or reordering commands in a script changes what its assertions
 * see.
 */
using Marrowgate.Desktop.Hosting;

namespace Marrowgate.Desktop.Tests;

/// <summary>
/// Mission 1 as a player plays it, headless and in-process: only the console's scripted keys and
/// clicks (tp to cover distance), the outcome read back with get and prefs.
/// </summary>
public sealed class PlayedByHandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case starts on an empty folder and
    /// no save carries over to another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowgate-byhand-").FullName;

    public void Dispose()
    {
        // A file still held open leaves the folder behind and does not turn a passed test into a
        // failure.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private (int Code, string Out, string Err) Run(string commands) => Run(Marrowgate.Game.Scenes.City.CityScene.Name, commands);

    private (int Code, string Out, string Err) Run(string scene, string commands)
    {
        // The console writers belong to the whole process, so the old ones are kept and put back
        // in the finally block, even when the game throws.
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        var output = new StringWriter();
        var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            int code = Program.Main(["--headless", "--data-dir", _folder, "--scene", scene, "--exec", commands]);
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    /// <summary>
    /// The frames after tp let the game notice where the hero now stands before the next command
    /// looks for a card. Both constants end in a separator, so further commands can be joined
    /// straight on.
    /// </summary>
    private const string ToTheStart = "wait 20; tp Player Mission1; frames 5; ";
    private const string ToTheFinish = "tp Player \"City Missions/Mission1/Checkpoints/Finish\"; frames 5; ";

    /// <summary>
    /// Trimming removes the carriage return of Windows line ends, and empty entries are dropped, so
    /// lines can be compared whole.
    /// </summary>
    private static string[] Lines(string output) => output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [InlineData("click \"Start Button\"", "click \"Claim Button\"")]
    [InlineData("key enter tap", "key enter tap")]
    [InlineData("key f tap", "key f tap")]
    [InlineData("pad a tap", "pad a tap")]
    public void Mission_1_is_started_and_its_reward_claimed_through_the_input_alone(string start, string claim)
    {
        var (code, output, err) = Run(
            ToTheStart + "get Save.save.ind_panel; " + start + "; get Save.save.ind_panel; " +
            ToTheFinish + "get \"RewardPanel 1\" SceneObject.ActiveSelf; " + claim + "; frames 2; prefs");
        Assert.True(code == 0, err + output);
        var lines = Lines(output);
        // The first "false" is the answer to the first get. The start command prints one line of
        // its own, so the answer to the second get stands two lines further on.
        int first = Array.IndexOf(lines, "false");
        Assert.True(first >= 0 && lines[first + 2] == "true", output);   // not running, then running
        Assert.Contains("true", lines.Skip(first + 3));                  // the reward card came up
        Assert.Contains("mis1 = 1", lines);
        Assert.Contains("money = 1500", lines);
    }

    [Fact]
    public void Start_does_not_answer_before_the_hero_is_in_the_zone_and_bad_input_fails_the_run_unchanged()
    {
        // The three errors are the click on a button that is not up, the unknown key and the
        // negative hold. The Enter tap is valid input that finds nothing to confirm. The script
        // runs on past errors, so the last get still answers, but the exit code reports the
        // failure.
        var (code, output, _) = Run("wait 20; key enter tap; click \"Start Button\"; key nosuch tap; hold w -2; get Save.save.ind_panel");
        Assert.Equal(GameHost.ExitCommandFailed, code);
        var lines = Lines(output);
        Assert.Equal(3, lines.Count(l => l.StartsWith("error:", StringComparison.Ordinal)));
        Assert.Equal("false", lines[^1]);
    }

    [Fact]
    public void Enter_over_the_pause_screen_continues_the_game_and_leaves_the_mission_card_behind_it_alone()
    {
        var (code, output, err) = Run(ToTheStart + "key escape tap; get Engine.Current.Clock.TimeScale; key enter tap; get Engine.Current.Clock.TimeScale; get Save.save.ind_panel; " +
            "get \"InfoPanel 1\" SceneObject.ActiveSelf");
        Assert.True(code == 0, err + output);
        var lines = Lines(output);
        // In order: paused at 0, running again at 1, the mission not started, its card still up.
        // One Enter therefore acted on the pause screen only.
        Assert.Equal(["0", "1", "false", "true"], lines.Where(l => l is "0" or "1" or "true" or "false").ToArray());
    }

    [Fact]
    public void At_a_shop_B_only_dances_and_the_confirm_key_buys()
    {
        var (code, output, err) = Run("wait 20; set Save.save.money 100000; tp Player buyVehicle2; frames 5; " +
            "key b tap; get Save.save.money; key enter tap; frames 2; get Save.save.money");
        Assert.True(code == 0, err + output);
        // Only the two money answers consist of digits alone. Lines has already dropped empty
        // entries, which All would accept and int.Parse would reject.
        var money = Lines(output).Where(l => l.All(char.IsAsciiDigit)).Select(int.Parse).ToArray();
        Assert.Equal(2, money.Length);
        Assert.Equal(100000, money[0]);
        Assert.True(money[1] < 100000, output);
    }

    [Fact]
    public void In_the_gym_the_pads_A_only_jumps_and_the_confirm_key_takes_the_way_back_to_the_city()
    {
        // The scene name is asked for after each press: still the gym after the pad's A, the city
        // after Enter. The waits leave time for a scene change, so the first answer would show one
        // that A had set off.
        var (code, output, err) = Run("ToGym", "wait 3; pad a tap; wait 2; get Engine.Current.Scenes.ActiveScene.Name; key enter tap; wait 3; get Engine.Current.Scenes.ActiveScene.Name");
        Assert.True(code == 0, err + output);
        var names = Lines(output).Where(l => l is "ToGym" or "City").ToArray();
        Assert.Equal(["ToGym", "City"], names);
    }

    [Fact]
    public void The_call_panel_frees_the_cursor_while_it_is_out_and_mouse_look_takes_it_back_when_it_goes()
    {
        var (code, output, err) = Run("wait 20; get Engine.Current.Input.CursorCaptured; key k tap; frames 2; get Engine.Current.Input.CursorCaptured; " +
            "key k tap; frames 2; get Engine.Current.Input.CursorCaptured");
        Assert.True(code == 0, err + output);
        // The same key opens and shuts the panel, so the three answers are before, during and
        // after it.
        Assert.Equal(["true", "false", "true"], Lines(output).Where(l => l is "true" or "false").ToArray());
    }
}
