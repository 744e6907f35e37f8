using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Marrowgate.Desktop.Hosting;

namespace Marrowgate.Desktop.Tests;

/// <summary>A fact that needs an X server and xdotool (which .ci/run installs) to send real X input.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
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
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [GeneratedRegex(@"^\((-?[\d.]+), (-?[\d.]+), ([\d.]+) x ([\d.]+)\)$")]
    private static partial Regex RectLine();

    [XInputFact]
    public void A_real_click_shorter_than_a_frame_starts_mission_1_and_a_tap_of_F9_saves_a_picture()
    {
        using var xvfb = XvfbServer.TryStart(out var reason) ?? throw new InvalidOperationException(reason);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Marrowgate.Desktop.dll"));
        foreach (var a in new[] { "--data-dir", _folder, "--scene", "City", "--exec",
            "wait 20; tp Player Mission1; frames 10; get \"City Missions/Missions Canvas/InfoPanel 1/Start Button\" UiRect.ScreenRect; wait 12; get Save.save.ind_panel; quit" })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = xvfb.Display;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";

        using var game = Process.Start(start)!;
        var errors = game.StandardError.ReadToEndAsync();
        var seen = new List<string>();
        Match? rect = null;
        var until = DateTime.UtcNow.AddSeconds(100);
        while (rect is null && DateTime.UtcNow < until && game.StandardOutput.ReadLine() is { } line)
        {
            seen.Add(line);
            if (RectLine().Match(line.Trim()) is { Success: true } m) rect = m;
        }
        Assert.True(rect is not null, "the mission card never showed:\n" + string.Join("\n", seen));
        float F(int g) => float.Parse(rect!.Groups[g].Value, CultureInfo.InvariantCulture);
        int x = (int)(F(1) + F(3) / 2), y = (int)(F(2) + F(4) / 2);

        // The window sits at the screen's corner (no window manager): window pixels are screen pixels.
        // Both the click and the key go down and up at once, far inside one frame of the software-drawn city.
        XDo(xvfb.Display, "mousemove", $"{x}", $"{y}", "sleep", "0.3", "click", "1");
        XDo(xvfb.Display, "sleep", "1", "key", "F9");

        var rest = game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(60_000), "the game did not quit");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{rest}\n{errors.Result}");
        Assert.Contains("true", rest.Split('\n', StringSplitOptions.TrimEntries));
        Assert.True(File.Exists(Path.Combine(_folder, "screenshot1.png")), "F9 saved no picture\n" + rest);
    }

    private static void XDo(string display, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        Assert.True(p.WaitForExit(20_000) && p.ExitCode == 0, "xdotool " + string.Join(" ", args) + ": " + p.StandardError.ReadToEnd());
    }
}
