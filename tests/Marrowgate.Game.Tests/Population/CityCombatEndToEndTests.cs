using System.Globalization;
using Marrowgate.Desktop;

namespace Marrowgate.Game.Tests.Population;

/// <summary>The game run in-process, headless, through console scripts in the city with its population.</summary>
[Collection(ProcessWide.Name)]
public sealed class CityCombatEndToEndTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowgate-combat-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private string Run(string script)
    {
        var oldOut = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        try
        {
            int code = Program.Main(["--headless", "--data-dir", _folder, "--seed", "3", "--exec", script]);
            Assert.True(code == 0, output.ToString());
            return output.ToString();
        }
        finally
        {
            Console.SetOut(oldOut);
        }
    }

    private const string Scene = "ToCity";

    // The city opens with its intro flight over the districts (and, on a first visit, a showcase
    // before it, marked as seen here): the scripts start once the hero's own camera is back.
    private const string Opening = "pref cam 1; load " + Scene + "; wait 8";

    [Fact]
    public void Centre_screen_shots_fell_the_man_and_his_cash_pays_eleven_to_twenty_three()
    {
        var output = Run($"{Opening}; set Save.save.money 0; tp Man Player 0 0 8; call @GameControl GameControl.GunActive; call @GameControl GameControl.ActivePlayerGunIk; call @GameControl GameControl.OnClick; wait 3; tp Player @MoneyHit; frames 5; pref money");
        var line = output.Split('\n').Last(l => l.StartsWith("money = "));
        int paid = int.Parse(line["money = ".Length..].Trim(), CultureInfo.InvariantCulture);
        Assert.InRange(paid, 11, 23);
        Assert.DoesNotContain("error", output);
    }

    [Fact]
    public void On_a_first_visit_the_same_shots_land_once_the_showcase_and_flight_hand_the_hero_his_camera()
    {
        // The intro owns the main camera for its 9 s showcase and 4.5 s flight, with the HUD (and its
        // fire control) hidden: a press the player could not make then aims from the intro's camera.
        const string Shots = "set Save.save.money 0; tp Man Player 0 0 8; call @GameControl GameControl.GunActive; call @GameControl GameControl.ActivePlayerGunIk; call @GameControl GameControl.OnClick; wait 3; tp Player @MoneyHit; frames 5; pref money";
        var output = Run($"load {Scene}; wait 14; {Shots}");
        var line = output.Split('\n').Last(l => l.StartsWith("money = "));
        Assert.InRange(int.Parse(line["money = ".Length..].Trim(), CultureInfo.InvariantCulture), 11, 23);
    }

    [Fact]
    public void An_enemy_brought_close_kills_the_hero_and_the_city_starts_again_with_full_health()
    {
        var output = Run($"{Opening}; set HealthCounter.instance.PlayerHelth 3; tp Enemy Player 0 0 15; wait 2; get HealthCounter.instance.PlayerHelth; wait 4; get HealthCounter.instance.PlayerHelth");
        var values = output.Split('\n').Select(l => l.Trim())
            .Where(l => float.TryParse(l, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            .Select(l => float.Parse(l, CultureInfo.InvariantCulture)).ToList();
        Assert.True(values.Count >= 2, output);
        Assert.True(values[^2] <= 0f, output);
        Assert.Equal(100f, values[^1]);
    }
}
