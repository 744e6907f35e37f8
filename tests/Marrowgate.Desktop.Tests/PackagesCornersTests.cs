/*
 * Plays two corners of the Packages scene by running Program.Main headless with a list of console
 * commands and reading the lines it prints. A script mixes calls, waits in game time and gets, so
 * one run covers a whole sequence, and the assertions pick the results by their position in the
 * output. Adding or moving a get in a script therefore shifts the indexes used below it.
 */
using Marrowgate.Desktop.Hosting;

namespace Marrowgate.Desktop.Tests;

/// <summary>The airfield and the square of the kits' proving ground, driven headless through the console.</summary>
public sealed class PackagesCornersTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowgate-corners-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private (int Code, string Out) Run(string commands)
    {
        // Standard output is shared by the process, so it is restored in the finally block
        // whatever Main does.
        var oldOut = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        try
        {
            int code = Program.Main(["--headless", "--data-dir", _folder, "--scene", "Packages", "--exec", commands]);
            return (code, output.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
        }
    }

    private static float Number(string line) => float.Parse(line.Trim(), System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void The_helicopter_boards_climbs_flies_lands_and_parks_heavy_again()
    {
        var (code, output) = Run(
            "call \"Airfield HUD\" HeliStandIn.In; get Airfield/Helicopter RigidBody.Mass; " +
            "call Airfield/Helicopter HelicopterMovement.SetPanelInput 1 0 0 0; wait 2; get Airfield/Helicopter SceneObject.Position.Y; " +
            "call Airfield/Helicopter HelicopterMovement.SetPanelInput 0 1 0 0; wait 2; get Airfield/Helicopter RigidBody.Speed; " +
            "call Airfield/Helicopter HelicopterMovement.SetPanelInput -1 0 0 0; wait 8; get Airfield/Helicopter HelicopterMovement.HeightAboveGround; " +
            "call \"Airfield HUD\" HeliStandIn.Out; get Airfield/Helicopter RigidBody.Mass; get Airfield/Helicopter HelicopterMovement.Enabled");
        Assert.True(code == 0, output);
        // With the "ok" lines dropped, one line is left for each get: mass aboard, height, speed,
        // height above ground, mass after leaving, and Enabled.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l != "ok").ToList();
        Assert.Equal(10f, Number(lines[0]));
        // The first panel input drives the climb and the second the forward flight. Each call sets
        // all four, so the climb input returns to 0 when forward is set.
        Assert.True(Number(lines[1]) > 9f, $"height after a 2 s climb: {lines[1]}");
        Assert.True(Number(lines[2]) > 10f, $"speed after 2 s forward: {lines[2]}");
        // The descent gets 8 s against 2 s of climbing, which leaves time to reach the ground
        // before the pilot gets out.
        Assert.True(Number(lines[3]) < 0.3f, $"height over the ground after the descent: {lines[3]}");
        Assert.Equal(20000f, Number(lines[4]));
        Assert.Equal("false", lines[5]);
    }

    [Fact]
    public void The_square_tidies_its_room_and_the_tower_countdown_stops_at_zero()
    {
        var (code, output) = Run(
            "get \"Messy Room\" InteriorDisplay.IsClean; call \"Square HUD\" SquareStandIn.Tidy; get \"Messy Room\" InteriorDisplay.IsClean; " +
            "get Countdown DigitalClock.Shown; wait 92; get Countdown DigitalClock.Shown; get Countdown DigitalClock.IsStopped");
        Assert.True(code == 0, output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l != "ok").ToList();
        // The countdown shows 01:30, which is 90 s, so waiting 92 s passes the end by 2 s and
        // shows that it holds at 00:00 instead of running on.
        Assert.Equal(["false", "true", "01:30", "00:00", "true"], lines);
    }
}
