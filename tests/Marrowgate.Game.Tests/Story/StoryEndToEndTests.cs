/*
 * Drives the game through its console in a temporary folder and judges it by exit code, printed
 * output and the recorded progression. The commands are kept in one block per mission, each ending
 * in a separator so that blocks can be joined in play order, and Run puts the splash wait and the
 * scene load in front. The get commands inside the blocks print values that the long test counts
 * as bare true and false lines, so adding or removing one changes those counts.
 */
using Marrowgate.Game.Missions;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes.City;

namespace Marrowgate.Game.Tests.Story;

/// <summary>The real game, headless, driven through the console: the story missions played from start to claim.</summary>
[Collection(ProcessWide.Name)]
public sealed class StoryEndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each run starts with its own empty folder and
    /// no saved progress from another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowgate-story-").FullName;


    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // is ignored; the folder may then stay behind.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    // From the splash, which starts the publisher's stand-ins, so the progression sink records.
    private (int Code, string Out, string Err) Run(string commands) =>
        ConsoleRun.Exec(_folder, $"wait 4.5; load {CityStory.TrialScene}; frames 2; " + commands);

    /// <summary>
    /// The 3.2 s wait after the van reaches the drop point outlasts the closing shot, which
    /// RobinTests finds over after 3.1 s. InCar is read after it, giving the first of the two false
    /// lines counted below.
    /// </summary>
    private const string Play17 =
        "call @Mission17 Mission17.StartMission; " +
        "wait 4; call @TextDelay TextDelay.Next; wait 4; call @TextDelay TextDelay.Next; wait 4; call @TextDelay TextDelay.Next; " +
        "wait 4; call @TextDelay TextDelay.Next; wait 4; call @TextDelay TextDelay.Next; " +
        "call @Mis17Main Mis17Main.COntinue; find @RobinCar; tp Player @RobinCar; frames 3; " +
        "call @Mis17Main Mis17Main.Enter_Car; set @GameControl GameControl.controlMode touch; call @GameControl GameControl.GetInVehicle; frames 3; " +
        "find miss17Stop; tp Van miss17Stop; wait 3.2; get @GameControl GameControl.InCar; call @Mission17 Mission17.GetReward17; ";

    /// <summary>Eleven bullets and the death steps for each spawned man, picked out by NAME#k.</summary>
    private static string Fight(string name, int count)
    {
        // For a count of 2 this gives 24 commands: eleven bullets and one ragdoll call for #0,
        // then the same for #1. The names contain a space, so they are quoted.
        var commands = new System.Text.StringBuilder();
        for (int k = 0; k < count; k++)
        {
            for (int b = 0; b < 11; b++) commands.Append($"call \"{name}#{k}\" MyHealthManager.DamageByBullet; ");
            commands.Append($"call \"{name}#{k}\" ChaseNDShootPlayer.ActiveRagdolol true; ");
        }
        return commands.ToString();
    }

    /// <summary>
    /// The 1.6 s wait passes the 1.5 s spawn delay. OneTime is read 5.5 s after the shots and is
    /// still false; 0.7 s later the clear-out has come. The block therefore prints true, false,
    /// true, true.
    /// </summary>
    private static readonly string Play18 =
        "call @Mission18 Mission18.StartMission; wait 1.6; get @Mission18 Mission18.Instantiated; " + Fight("Yard Gunman", CityStory.YardGunmen) +
        "wait 5.5; get @Mission18 Mission18.OneTime; wait 0.7; get @Mission18 Mission18.Welldone.ActiveSelf; tp Player \"Yard Case\"; frames 3; get @Mission18 Mission18.RewardPanel.ActiveSelf; " +
        "call @Mission18 Mission18.GetReward18; ";

    /// <summary>
    /// Here the clear-out is read just once, after 6.2 s, the same total as 5.5 + 0.7 in the yard,
    /// so this block prints three true lines and no false.
    /// </summary>
    private static readonly string Play19 =
        "call @Mission19 Mission19.StartMission; frames 2; tp Player @Miss19OwnerTalk; wait 17; call @Mission19 Mission19.Oncontinue; wait 8.5; " +
        "get @Mission19 Mission19.Instantiated; " + Fight("House Gunman", CityStory.HouseGunmen) +
        "wait 6.2; get @Mission19 Mission19.Welldone.ActiveSelf; tp Player \"MrTan Case\"; frames 3; get @Mission19 Mission19.RewardPanel.ActiveSelf; " +
        "call @Mission19 Mission19.GetReward19; ";

    [Fact]
    public void Missions_17_18_and_19_played_through_the_console_pay_once_each_and_report_their_progression()
    {
        var (code, output, errors) = Run("wait 14; " + Play17 + Play18 + Play19 + "frames 1; prefs; quit");
        Assert.True(code == 0, output + errors);
        Assert.DoesNotContain("error:", output);
        foreach (var key in new[] { "mis17", "mis18", "mis19" }) Assert.Contains($"{key} = 1", output);
        Assert.Contains("mission = 3", output);
        // The exact sum shows both that the run began with no money and that no claim paid twice.
        Assert.Contains($"money = {CityStory.Money17 + CityStory.Money18 + CityStory.Money19}", output);
        Assert.Contains($"gem = {CityStory.Gem17 + CityStory.Gem18 + CityStory.Gem19}", output);
        // Spawned, cleared, the case's panel open: three "true" lines for each fight. Two "false":
        // the hero out of the van, and the yard's dead still lying there 5.5 s after the shots
        // holding the clear-out back; the city's own gangs, alive all along, never do.
        var lines = output.Split('\n').Select(l => l.Trim()).ToList();
        // Only lines holding the bare word count, so a true inside a longer line doesn't disturb
        // the number.
        Assert.Equal(6, lines.Count(l => l == "true"));
        Assert.Equal(2, lines.Count(l => l == "false"));
        Assert.Equal(["Start 17", "Complete 17", "Start 18", "Complete 18", "Start 19", "Complete 19"], Progression());
    }

    [Fact]
    public void Mission_17_from_the_talk_to_the_drop_point_and_the_claim()
    {
        var (code, output, errors) = Run(Play17 + "frames 1; prefs; quit");
        Assert.True(code == 0, output + errors);
        Assert.Contains("mis17 = 1", output);
        Assert.Contains("mission = 1", output);
        Assert.Contains($"money = {CityStory.Money17}", output);
        Assert.Contains($"gem = {CityStory.Gem17}", output);
        Assert.DoesNotContain("error:", output);
        Assert.Equal(["Start 17", "Complete 17"], Progression());
    }

    private List<string> Progression()
    {
        // If nothing was recorded, reading this path throws, so a silent sink fails the test
        // instead of giving an empty list.
        var path = Path.Combine(_folder, "publisher", "progression.jsonl");
        var found = new List<string>();
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var root = doc.RootElement;
            // Other kinds of event share the file and are skipped. A line with status Start and
            // progression01 17 becomes "Start 17", and file order is kept, so the tests can
            // compare the sequence.
            if (root.GetProperty("kind").GetString() != "progression") continue;
            found.Add(root.GetProperty("status").GetString() + " " + root.GetProperty("progression01").GetString());
        }
        return found;
    }
}
