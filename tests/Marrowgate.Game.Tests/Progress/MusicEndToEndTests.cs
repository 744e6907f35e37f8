namespace Marrowgate.Game.Tests.Progress;

/// <summary>The city's music through the real game's console, in-process and headless.</summary>
[Collection(ProcessWide.Name)]
public sealed class MusicEndToEndTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowgate-music-e2e-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Boarding_the_free_car_with_F_plays_the_vehicle_track_three_seconds_on_and_not_the_on_foot_one()
    {
        // A second visit: the vehicles' showcase was seen, the hero has his controls.
        var (code, output, err) = ConsoleRun.Exec(_folder, "pref cam 1; load ToCity; wait 8; tp Player \"Free Car\" -2.2 0 0; frames 3; " +
            "call Settings InputScript.Press F; frames 2; get GameControl.manager.InCar; wait 3; " +
            "get AudioControl.sound.Audio_vehicle.ActiveSelf; get Audio_vehicle AudioSource.IsPlaying; get AudioControl.sound.Audio_player.ActiveSelf; " +
            "get VehicleRadio.instance.Playing");
        Assert.True(code == 0, err);
        Assert.DoesNotContain("error:", output);
        var answers = output.Split('\n').Select(l => l.Trim()).SkipWhile(l => !l.StartsWith("pressed", StringComparison.Ordinal)).Skip(1).Take(5).ToArray();
        // In the car; the vehicle track on and sounding; the on-foot track off; no station (the radio is off).
        Assert.Equal(["true", "true", "true", "false", "-1"], answers);
    }
}
