/*
 * Runs the whole program inside the test process by calling its entry point with a console script,
 * then checks the lines it printed. Each test has its own data folder, and runs within one test
 * share it, which is how saved state is carried from one start to the next. The resource test at
 * the end needs no program run and works on harness engines instead.
 */
using Marrowgate.Desktop;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Tests.UI;

/// <summary>The game run in-process, headless, from the splash to the main menu, driven by console commands.</summary>
[Collection(ProcessWide.Name)]
public sealed class MenuKitEndToEndTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowgate-menukit-").FullName;

    public void Dispose()
    {
        // A folder that can't be deleted yet is left behind and doesn't fail the test.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Console.Out belongs to the whole process, so it is put back even when the program throws.
    /// Lines are trimmed and empty ones dropped, so a command that prints an empty value leaves no
    /// entry in the result.
    /// </summary>
    private string[] Run(string exec)
    {
        var oldOut = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        int code;
        try
        {
            code = Program.Main(["--headless", "--data-dir", _folder, "--exec", exec]);
        }
        finally
        {
            Console.SetOut(oldOut);
        }
        Assert.True(code == 0, output.ToString());
        return output.ToString().Split('\n', StringSplitOptions.TrimEntries).Where(l => l.Length > 0).ToArray();
    }

    [Fact]
    public void The_garage_button_slides_to_the_garage()
    {
        var lines = Run("wait 8; call GarageBtn Button.Press; get @MMK_Manager MMK_Manager.vCurrentNbr; get @MMK_Manager MMK_Manager.IsGoingTo; wait 0.6; get @MMK_Manager MMK_Manager.IsGoingTo");
        Assert.DoesNotContain(lines, l => l.StartsWith("error"));
        // The current index, 1, anchors the check: the next line must be the direction while the
        // slide is under way. After the 0.6 s wait the direction must be empty, which shows as no
        // further line or as a pair of quotes.
        int at = Array.IndexOf(lines, "1");
        Assert.True(at >= 0, string.Join(" | ", lines));
        Assert.Equal("Increase", lines[at + 1]);
        Assert.True(lines.Length == at + 2 || lines[at + 2] is "" or "\"\"", string.Join(" | ", lines));
    }

    [Fact]
    public void A_confirmed_rating_closes_the_panel_for_good()
    {
        var lines = Run("wait 8; call @PanelRate PanelRate.Rate 4; call @PanelRate PanelRate.Sure; get PanelRate.Instance.Parent.ActiveSelf; pref RateQG; call @PanelRate PanelRate.Rate 9");
        Assert.DoesNotContain(lines, l => l.StartsWith("error"));
        Assert.Contains("false", lines);
        Assert.Contains("RateQG = 1", lines);
        // A second start on the same folder: the panel must stay closed because of what the first
        // run saved.
        lines = Run("wait 8; get PanelRate.Instance.Parent.ActiveSelf");
        Assert.Contains("false", lines);
    }

    [Fact]
    public void A_fresh_start_shows_the_rating_panel()
    {
        var lines = Run("wait 8; get PanelRate.Instance.Parent.ActiveSelf");
        Assert.Contains("true", lines);
    }

    [Fact]
    public void Resources_by_path_load_templates_and_report_an_unknown_path_once()
    {
        using var h = new Harness();
        var t = Template.Define("T", _ => { });
        h.Engine.Resources.Register("A/B", t);
        Assert.Same(t, h.Engine.Resources.Load<Template>("A/B"));
        Assert.Null(h.Engine.Resources.Load<Template>("A/C"));
        Assert.Null(h.Engine.Resources.Load<Template>("A/C"));
        Assert.Null(h.Engine.Resources.Load<string>("A/B"));
        // Three loads returned null but only two warnings are expected, since asking for the same
        // unknown path again must not log again.
        Assert.Equal(2, h.Log.Warnings.Count());
        Assert.Null(h.Engine.Resources.SpriteFile("../secret"));
        using var other = new Harness();
        Assert.False(other.Engine.Resources.Contains("A/B"));
        Assert.Equal(0.95f, new MotionBlur { Amount = 3f }.Amount);
    }
}
