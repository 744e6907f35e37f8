/*
 * Runs the whole program in-process through Program.Main, feeds it console commands with --exec,
 * and checks the text it prints. Each call of Run is a complete start and exit, and the runs of
 * one test share a temporary data folder, so stored settings pass from one to the next. The small
 * parsing helpers turn printed positions back into numbers for the comparisons.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Marrowgate.Desktop.Hosting;
using Marrowgate.Game.Hud;

namespace Marrowgate.Desktop.Tests;

/// <summary>The desktop's settings, keys and maps driven through the console, headless, in-process.</summary>
public sealed partial class DesktopEndToEndTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowgate-desktopx-").FullName;

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException; swallowing it keeps leftover
        // files from failing a test that passed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private (int Code, string Out, string Err) Run(string commands)
    {
        // The console streams belong to the whole process, so they are put back in the finally
        // block even if Main throws.
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        var output = new StringWriter();
        var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            int code = Program.Main(["--headless", "--data-dir", _folder, "--scene", Marrowgate.Game.Scenes.City.CityScene.Name, "--exec", commands]);
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    /// <summary>
    /// Captures X, Y and Z of a printed vector: "(338, 19.7, 168)" gives groups 1 to 3. Only plain
    /// decimals separated by a comma and one space match.
    /// </summary>
    [GeneratedRegex(@"\((-?[\d.]+), (-?[\d.]+), (-?[\d.]+)\)")]
    private static partial Regex Vector();

    private static float[] Heights(string output) =>
        Vector().Matches(output).Select(m => float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)).ToArray();

    [Fact]
    public void Jump_rebound_to_k_survives_a_restart_and_k_makes_the_hero_jump_while_space_no_longer_does()
    {
        // This run only rebinds and exits. The next one starts afresh on the same folder, so K can
        // work there only if the binding was stored.
        var (code, output, err) = Run("call Settings InputScript.Rebind jump 0 K");
        Assert.True(code == 0, err);
        Assert.Contains("jump slot 0 = K", output);

        (code, output, err) = Run(
            "frames 90; get Player SceneObject.Position; " +
            "call Settings InputScript.Press Space; frames 10; get Player SceneObject.Position; " +
            "frames 60; call Settings InputScript.Press K; frames 10; get Player SceneObject.Position");
        Assert.True(code == 0, err);
        // One height for each get, in script order: before any key, 10 frames after Space, and 10
        // frames after K.
        var y = Heights(output);
        Assert.Equal(3, y.Length);
        Assert.Equal(y[0], y[1], 2);          // Space: still on his feet
        Assert.True(y[2] > y[0] + 0.2f, output); // K: in the air
    }

    [Fact]
    public void A_waypoint_set_on_the_map_is_the_last_point_of_the_route_line()
    {
        var (code, output, err) = Run(
            "wait 20; tp Player 338 19.7 168; frames 5; " +
            "call Settings InputScript.Press M; frames 2; get \"Full Map\" FullMap.IsOpen; " +
            "call \"Full Map\" FullMap.ClickWorld 460 330; call Settings InputScript.Press M; frames 3; " +
            "get \"Full Map\" FullMap.IsOpen; get Waypoint MapWaypoint.Point; get MapLine PolylineRenderer.Points");
        Assert.True(code == 0, err);
        var lines = output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("true", lines);
        Assert.Contains("false", lines);
        // The waypoint's line and the route's list (the teleport's own line names the hero first).
        var shown = string.Join("\n", lines.Where(l => l.StartsWith('(') || l.StartsWith('[')));
        // The script asks for the waypoint before the line, so the first vector is the waypoint
        // and the rest are the route in order.
        var points = Vector().Matches(shown).Select(m => (X: F(m.Groups[1].Value), Y: F(m.Groups[2].Value), Z: F(m.Groups[3].Value))).ToList();
        Assert.True(points.Count >= 3, output);   // the waypoint, then the route from the hero
        var waypoint = points[0];
        var last = points[^1];
        // The click gives only X and Z, so Y has no fixed expectation and is compared with the
        // route's end below. The last argument is the number of decimals compared.
        Assert.Equal(460f, waypoint.X, 2);
        Assert.Equal(330f, waypoint.Z, 2);
        Assert.Equal(waypoint.X, last.X, 1);
        Assert.Equal(waypoint.Z, last.Z, 1);
        Assert.Equal(waypoint.Y, last.Y, 1);
    }

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
