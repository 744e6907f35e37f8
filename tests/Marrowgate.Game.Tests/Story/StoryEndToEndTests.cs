using Marrowgate.Desktop;
using Marrowgate.Game.Missions;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes.City;

namespace Marrowgate.Game.Tests.Story;

/// <summary>The real game, headless, driven through the console: the story missions played from start to claim.</summary>
public sealed class StoryEndToEndTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowgate-story-").FullName;

    public StoryEndToEndTests() => SaveSystem.instance = null;

    public void Dispose()
    {
        SaveSystem.instance = null;
        Mission19.instance = null;
        Miss19OwnerTalk.instance = null;
        FollowTargetMis19.instance = null;
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private (int Code, string Out, string Err) Run(string commands)
    {
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        var output = new StringWriter();
        var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            // From the splash, which starts the publisher's stand-ins, so the progression sink records.
            int code = Program.Main(["--headless", "--data-dir", _folder, "--exec", $"wait 4.5; load {CityStory.TrialScene}; frames 2; " + commands]);
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    private const string Mission17 =
        "call @Mission17 Mission17.StartMission; " +
        "wait 4; call @TextDelay TextDelay.Next; wait 4; call @TextDelay TextDelay.Next; wait 4; call @TextDelay TextDelay.Next; " +
        "wait 4; call @TextDelay TextDelay.Next; wait 4; call @TextDelay TextDelay.Next; " +
        "call @Mis17Main Mis17Main.COntinue; find @RobinCar; tp Player @RobinCar; frames 3; " +
        "call @Mis17Main Mis17Main.Enter_Car; set @GameControl GameControl.controlMode touch; call @GameControl GameControl.GetInVehicle; frames 3; " +
        "find miss17Stop; tp Van miss17Stop; wait 3.2; get @GameControl GameControl.InCar; call @Mission17 Mission17.GetReward17; ";

    [Fact]
    public void Mission_17_from_the_talk_to_the_drop_point_and_the_claim()
    {
        var (code, output, errors) = Run(Mission17 + "frames 1; prefs; quit");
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
        var path = Path.Combine(_folder, "publisher", "progression.jsonl");
        var found = new List<string>();
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.GetProperty("kind").GetString() != "progression") continue;
            found.Add(root.GetProperty("status").GetString() + " " + root.GetProperty("progression01").GetString());
        }
        return found;
    }
}
