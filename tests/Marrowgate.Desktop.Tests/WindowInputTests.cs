/*
 * Plays the real game in a child process on a virtual X server and judges it by its output, exit
 * code and saved files. Each test starts a server, launches the game with a script, waits for the
 * script to print a control's rectangle, and then clicks its centre through xdotool. The script's
 * later waits leave time for that input before it prints the resulting state and quits.
 * XInputFactAttribute skips these tests where the tools are missing.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Marrowgate.Desktop.Hosting;

namespace Marrowgate.Desktop.Tests;

/// <summary>A fact that needs an X server and xdotool (which .ci/run installs) to send real X input.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    /// <summary>
    /// Lazy runs this probe once and shares the answer between the attributes. It starts a server
    /// to prove that one can run, then disposes it; null means the tests can go ahead.
    /// </summary>
    private static readonly Lazy<string?> Unavailable = new(() =>
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (!path.Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xdotool")))) return "xdotool is not installed";
        using var server = XvfbServer.TryStart(out var reason);
        return server is null ? "no X server can be started: " + reason : null;
    });

    public XInputFactAttribute()
    {
        if (Unavailable.Value is { } reason) Skip = reason;
    }
}

/// <summary>The real window on a virtual X server, played with real X pointer and key events.</summary>
public sealed partial class WindowInputTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowgate-xinput-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing the test.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Matches a whole line such as "(100, 50, 200 x 40)": x, y, width and height. Only the
    /// position may be negative.
    /// </summary>
    [GeneratedRegex(@"^\((-?[\d.]+), (-?[\d.]+), ([\d.]+) x ([\d.]+)\)$")]
    private static partial Regex RectLine();

    [XInputFact]
    public void A_real_click_shorter_than_a_frame_starts_mission_1_a_tap_of_F9_saves_a_picture_and_one_of_F3_shows_the_frame_counter()
    {
        using var xvfb = XvfbServer.TryStart(out var reason) ?? throw new InvalidOperationException(reason);
        using var game = StartGame(xvfb,
            "wait 20; tp Player Mission1; frames 10; get \"City Missions/Missions Canvas/InfoPanel 1/Start Button\" UiRect.ScreenRect; wait 12; get Save.save.ind_panel; get @FPSdisplay FPSdisplay.Enabled; quit",
            "--scene", "City");
        // Standard error is drained in the background; otherwise a full pipe could block the game
        // while the test is reading standard output.
        var errors = game.StandardError.ReadToEndAsync();
        // Returns as soon as the rectangle is printed, so the input below falls within the
        // script's next wait.
        var (x, y) = CentreOfFirstRect(game, "the mission card never showed");

        // The window sits at the screen's corner (no window manager): window pixels are screen pixels.
        // Both the click and the key go down and up at once, far inside one frame of the software-drawn city.
        XDo(xvfb.Display, "mousemove", $"{x}", $"{y}", "sleep", "0.3", "click", "1");
        XDo(xvfb.Display, "sleep", "1", "key", "F9");
        // The window's own keys read the same queue of presses as the game's.
        XDo(xvfb.Display, "sleep", "0.5", "key", "F3");

        // Blocks until the game closes its output, and holds only what came after the rectangle
        // line.
        var rest = game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(60_000), "the game did not quit");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{rest}\n{errors.Result}");
        var lines = rest.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        // Takes the third-last and second-last lines, the answers to the two final get commands;
        // one more line follows them.
        Assert.Equal(["true", "true"], lines[^3..^1]);
        Assert.True(File.Exists(Path.Combine(_folder, "screenshot1.png")), "F9 saved no picture\n" + rest);
    }

    [XInputFact]
    public void Five_clicks_each_made_as_the_pointer_jumps_onto_a_consent_box_tick_it_five_times()
    {
        using var xvfb = XvfbServer.TryStart(out var reason) ?? throw new InvalidOperationException(reason);
        using var game = StartGame(xvfb, "wait 10; get \"Box 1\" UiRect.ScreenRect; wait 9; get \"Box 1\" Toggle.IsOn; quit");
        var errors = game.StandardError.ReadToEndAsync();
        var (x, y) = CentreOfFirstRect(game, "the consent panel never showed");

        // Pointer jump and click in one instant (raw X events run ahead of the window library's pointer).
        for (int i = 0; i < 5; i++) XDo(xvfb.Display, "mousemove", $"{x}", $"{y}", "click", "1", "sleep", "0.4", "mousemove", "5", "5", "sleep", "0.4");

        var rest = game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(60_000), "the game did not quit");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{rest}\n{errors.Result}");
        // From an unticked box, five toggles end ticked, while losing one click would leave it
        // unticked.
        Assert.Contains("true", rest.Split('\n', StringSplitOptions.TrimEntries));
    }

    private Process StartGame(XvfbServer xvfb, string script, params string[] more)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Marrowgate.Desktop.dll"));
        // ArgumentList passes the script as one argument, so its spaces and quotes need no
        // escaping.
        foreach (var a in new[] { "--data-dir", _folder }.Concat(more).Concat(["--exec", script])) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = xvfb.Display;
        // Tells Mesa to render on the CPU, so no graphics card is needed.
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        return Process.Start(start)!;
    }

    /// <summary>
    /// Reads the game's output until a rectangle appears, the output ends or 100 seconds have
    /// passed, checked between lines. On failure it reports the lines read so far.
    /// </summary>
    private static (int X, int Y) CentreOfFirstRect(Process game, string missing)
    {
        var seen = new List<string>();
        var until = DateTime.UtcNow.AddSeconds(100);
        while (DateTime.UtcNow < until && game.StandardOutput.ReadLine() is { } line)
        {
            seen.Add(line);
            if (RectLine().Match(line.Trim()) is { Success: true } m)
            {
                float F(int g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
                // For "(100, 50, 200 x 40)" the centre is (200, 70).
                return ((int)(F(1) + F(3) / 2), (int)(F(2) + F(4) / 2));
            }
        }
        Assert.Fail(missing + ":\n" + string.Join("\n", seen));
        // Assert.Fail throws, so this is only here because the compiler requires a return.
        return default;
    }

    /// <summary>
    /// Runs the arguments as one chain of xdotool commands and waits for it to finish, so
    /// successive calls keep their order.
    /// </summary>
    private static void XDo(string display, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        Assert.True(p.WaitForExit(20_000) && p.ExitCode == 0, "xdotool " + string.Join(" ", args) + ": " + p.StandardError.ReadToEnd());
    }
}
