/*
 * Plays the bike and helicopter purchases through console scripts and judges them by the text
 * printed. Run executes one script against the test's data folder and requires exit code 0, and At
 * turns a printed object line into a position. xUnit creates the class anew for each test, so
 * every test begins with an empty folder, while a second Run within a test sees what the first one
 * saved.
 */
using System.Globalization;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Game.Vehicles;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Game.Tests.Vehicles;

/// <summary>The real game through its console, in-process and headless.</summary>
[Collection(ProcessWide.Name)]
public sealed class EndToEndTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowgate-vehicles-e2e-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private string Run(string script)
    {
        var (code, output, _) = ConsoleRun.Exec(_folder, script);
        Assert.Equal(0, code);
        return output;
    }

    /// <summary>
    /// Reads the coordinates after " at (", which is five characters long: a line holding "at (1.5,
    /// 0, -3)" gives (1.5, 0, -3). The line must contain that text, since a missing marker isn't
    /// detected here and the slice would start in the wrong place.
    /// </summary>
    private static System.Numerics.Vector3 At(string line)
    {
        var inside = line[(line.IndexOf(" at (", StringComparison.Ordinal) + 5)..];
        var parts = inside[..inside.IndexOf(')')].Split(',').Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        return new(parts[0], parts[1], parts[2]);
    }

    [Fact]
    public void The_bike_bought_and_called_arrives_beside_the_hero_and_rides_off()
    {
        // The bike is looked up twice, once after the call and once after three seconds of
        // throttle, so the first and last printed positions show both its arrival and its ride.
        var output = Run("load ToCity; wait 5; set Save.save.money 5000; tp Player @buyMoto; frames 5; call @buyMoto buyMoto.Buy; frames 2; pref money; pref ind1; " +
            "call @mask mask.CallMoto; frames 5; find Player; find Motorbike; set GameControl.manager.controlMode touch; call @GameControl GameControl.GetInVehicle; frames 30; " +
            "call @GameControl GameControl.VehicleAccelForward 1; wait 3; get GameControl.manager.InCar; find Motorbike");
        Assert.DoesNotContain("error:", output);
        Assert.Contains("money = 0", output);
        Assert.Contains("ind1 = 1", output);
        var lines = output.Split('\n');
        // The tag is required as well as the name, so another line that begins with "Player "
        // isn't taken for the hero's.
        var hero = At(lines.First(l => l.StartsWith("Player ", StringComparison.Ordinal) && l.Contains("tag=Player", StringComparison.Ordinal)));
        var bikes = lines.Where(l => l.StartsWith("Motorbike ", StringComparison.Ordinal)).Select(At).ToArray();
        Assert.True(System.Numerics.Vector3.Distance(hero, bikes[0]) < 6f, $"bike {bikes[0]} hero {hero}");
        Assert.Contains("true", lines.SkipWhile(l => !l.StartsWith("ok", StringComparison.Ordinal)).Select(l => l.Trim()));
        Assert.True(System.Numerics.Vector3.Distance(bikes[0], bikes[^1]) > 3f, $"the bike stayed at {bikes[^1]}");
    }

    [Fact]
    public void The_helicopter_bought_and_called_flies_the_hero_to_the_harbour_pad_and_both_shops_stay_gone()
    {
        // The helicopter is moved to 3 m above the harbour pad rather than flown there; the 30
        // frames let it come down before the hero gets out.
        var output = Run("load ToCity; wait 5; set Save.save.money 15000; call @buyHeli buyHeli.Buy; frames 2; call @mask mask.CallAir; frames 60; tp Player @Heli; frames 5; " +
            "call @Heli Heli.In; wait 2; tp Helicopter HeliPadHarbour 0 3 0; frames 30; call @Heli Heli.Out; find Player; get @Heli Heli.bul; find HeliPadHarbour");
        Assert.DoesNotContain("error:", output);
        var lines = output.Split('\n');
        var hero = At(lines.First(l => l.StartsWith("Player ", StringComparison.Ordinal) && l.Contains("tag=Player", StringComparison.Ordinal)));
        var pad = At(lines.First(l => l.Contains("HeliPadHarbour ", StringComparison.Ordinal)));
        Assert.True(System.Numerics.Vector3.Distance(hero, pad) < 10f, $"hero {hero} pad {pad}");
        Assert.Contains("false", lines.Select(l => l.Trim()));

        // A new start on the same folder, so the shops' absence must come from the save and not
        // from the earlier session.
        var again = Run("load ToCity; wait 3; find @buyHeli; find @buyship");
        Assert.Contains("no active object matches '@buyHeli'", again);
        Assert.Contains("no active object matches '@buyship'", again);
    }
}
