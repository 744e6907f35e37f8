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
            int code = Program.Main(["--headless", "--data-dir", _folder, "--scene", DesktopHud.PreviewScene, "--exec", commands]);
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    [GeneratedRegex(@"\((-?[\d.]+), (-?[\d.]+), (-?[\d.]+)\)")]
    private static partial Regex Vector();

    private static float[] Heights(string output) =>
        Vector().Matches(output).Select(m => float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)).ToArray();

    [Fact]
    public void Jump_rebound_to_k_survives_a_restart_and_k_makes_the_hero_jump_while_space_no_longer_does()
    {
        var (code, output, err) = Run("call Settings InputScript.Rebind jump 0 K");
        Assert.True(code == 0, err);
        Assert.Contains("jump slot 0 = K", output);

        (code, output, err) = Run(
            "frames 90; get Player SceneObject.Position; " +
            "call Settings InputScript.Press Space; frames 10; get Player SceneObject.Position; " +
            "frames 60; call Settings InputScript.Press K; frames 10; get Player SceneObject.Position");
        Assert.True(code == 0, err);
        var y = Heights(output);
        Assert.Equal(3, y.Length);
        Assert.Equal(y[0], y[1], 2);          // Space: still on his feet
        Assert.True(y[2] > y[0] + 0.2f, output); // K: in the air
    }
}
