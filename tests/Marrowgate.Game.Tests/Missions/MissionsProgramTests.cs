/*
 * Drives the program through semicolon-separated console scripts and judges each run by its exit
 * code, its printed lines and the publisher's progression log. Run hands a script and the
 * instance's temporary folder to ConsoleRun, and Progression then reads the log from that same
 * folder, so it has to follow a run. Because the folder outlives a single run, a second Run in the
 * same test starts from what the first one stored. Dispose removes the folder.
 */
using Marrowgate.Game.Progress;
using Marrowgate.Packages.Seams;

namespace Marrowgate.Game.Tests.Missions;

/// <summary>
/// The real program, headless, from the splash (which starts the publisher's sinks) into the city:
/// mission 1 played through every gate and claimed; mission 5 left to run out.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class MissionsProgramTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowgate-missions-program-").FullName;


    public void Dispose()
    {
        // An IOException, such as a file still held open, is swallowed so that cleanup cannot fail
        // a passed test; other exceptions still surface.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private (int Code, string Out, string Err) Run(string script)
    {
        return ConsoleRun.Exec(_folder, script);
    }

    /// <summary>
    /// ReadAllLines throws when the file is missing, so a run that logged no progression fails here
    /// rather than at an assertion.
    /// </summary>
    private string[] Progression() =>
        File.ReadAllLines(Path.Combine(_folder, "publisher", "progression.jsonl"));

    /// <summary>
    /// Ends with a separator so that a test can append its first command directly.
    /// </summary>
    private const string IntoCity = "wait 4.5; load City; frames 2; ";

    [Fact]
    public void Mission_1_from_start_point_through_eight_gates_to_the_claim_is_stored_and_gone_next_time()
    {
        var script = IntoCity + "find @Mission01; tp Player Mission1; frames 3; get Mission1 Mission01.InfoPanel.ActiveSelf; " +
            "call @Mission01 Mission01.StartMission; frames 2; ";
        // The find comes before the teleport, so each pass prints the gate that is out and then
        // drives through it. The inner quotes keep a path with spaces as one argument.
        for (int g = 1; g <= 8; g++)
            script += $"find @Checkpoint; tp Player \"City Missions/Mission1/Checkpoints/Checkpoint {g}\"; frames 3; ";
        script += "find @Checkpoint; find @GetReward; tp Player \"City Missions/Mission1/Checkpoints/Finish\"; frames 3; " +
            "get Mission1 Mission01.RewardPanel.ActiveSelf; call @Mission01 Mission01.GetReward1; frames 1; prefs; quit";
        var (code, output, errors) = Run(script);
        Assert.True(code == 0, output + errors);
        var lines = output.Split('\n').Select(l => l.Trim()).ToList();
        Assert.Contains(lines, l => l.StartsWith("City Missions/Mission1 ", StringComparison.Ordinal));
        // One gate out at a time, each a new one; none after the last.
        var gates = lines.Where(l => l.Contains("/Checkpoints/Checkpoint ", StringComparison.Ordinal) && l.Contains("tag=checkpoint", StringComparison.Ordinal)).ToList();
        Assert.Equal(8, gates.Count);
        Assert.Equal(8, gates.Distinct().Count());
        Assert.Contains("no active object matches '@Checkpoint'", output);
        // The script prints two booleans, one for InfoPanel and one for RewardPanel, so two "true"
        // lines mean both were showing.
        Assert.Equal(2, lines.Count(l => l == "true"));
        Assert.Contains("mis1 = 1", lines);
        Assert.Contains("mission = 1", lines);
        Assert.Contains("money = 1500", lines);
        Assert.Contains("gem = 1", lines);
        var progression = Progression();
        Assert.Single(progression, l => l.Contains("\"status\":\"Start\"") && l.Contains("\"progression01\":\"1\""));
        Assert.Single(progression, l => l.Contains("\"status\":\"Complete\"") && l.Contains("\"progression01\":\"1\""));
        // The publisher's stand-ins log at error level by design; nothing of the missions may.
        Assert.DoesNotContain(errors.Split('\n'), l => l.StartsWith("[Error]", StringComparison.Ordinal) && (l.Contains("Mission") || l.Contains("threw")));

        // Same folder, new process run: the stored claim must hide mission 1 and leave mission 2
        // on offer.
        var (again, next, nextErrors) = Run(IntoCity + "find @Mission01; find @Mission02; quit");
        Assert.True(again == 0, next + nextErrors);
        Assert.Contains("no active object matches '@Mission01'", next);
        Assert.Contains("City Missions/Mission2 ", next);
    }

    [Fact]
    public void Mission_5_left_to_run_out_fails_once_shows_time_over_for_2_s_and_is_offered_again()
    {
        // Setting TimeRemaining to 0.01 makes the mission expire within the next two frames. The
        // three finds then bracket the panel's 2 s: at once, after 1.9 s, and after 2.1 s.
        var (code, output, errors) = Run(IntoCity +
            "tp Player Mission5; frames 3; call @Mission05 Mission05.StartMission; frames 2; tp Player 336 20 172; frames 3; " +
            "set Mission5 Mission05.TimeRemaining 0.01; frames 2; find \"Time Over Panel\"; wait 1.9; find \"Time Over Panel\"; wait 0.2; find \"Time Over Panel\"; " +
            "tp Player Mission5; frames 3; get Mission5 Mission05.InfoPanel.ActiveSelf; quit");
        Assert.True(code == 0, output + errors);
        // Of the three finds, the first two hit and the third misses.
        Assert.Equal(2, output.Split('\n').Count(l => l.StartsWith("City Missions/Missions Canvas/Time Over Panel", StringComparison.Ordinal)));
        Assert.Contains("no active object matches 'Time Over Panel'", output);
        // The one boolean asked for is InfoPanel after the player returns to the start point.
        Assert.Single(output.Split('\n'), l => l.Trim() == "true");
        var progression = Progression();
        Assert.Single(progression, l => l.Contains("\"status\":\"Fail\"") && l.Contains("\"progression01\":\"5\""));
        Assert.Single(progression, l => l.Contains("\"status\":\"Start\"") && l.Contains("\"progression01\":\"5\""));
    }
}
