/*
 * Runs Program.Main inside the test process and judges it by exit code, captured output and the
 * files left in a temporary data folder; option parsing is also checked straight through
 * CommandLine.TryParse. Run swaps the console streams and puts them back, and Headless sets the
 * shared options in front of a test's own. xUnit makes a new instance for each test case, so each
 * has its own folder, which Dispose deletes. Console streams and environment variables belong to
 * the whole process, so a test that changes them has to restore them.
 */
using Marrowgate.Desktop.Hosting;

namespace Marrowgate.Desktop.Tests;

/// <summary>The program run in-process, headless, with its standard streams captured.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowgate-desktop-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed because a file is still in use does not turn a passed
        // test into a failed one. Only IOException is swallowed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        var output = new StringWriter();
        var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        // The streams go back in the finally block even when Main throws, or later tests would
        // write into these abandoned writers.
        try
        {
            int code = Program.Main(args);
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    private string[] Headless(params string[] more) => ["--headless", "--data-dir", _folder, .. more];

    [Theory]
    [InlineData("")]
    [InlineData(":987")]
    public void Without_a_reachable_display_the_window_mode_says_so_instead_of_crashing(string display)
    {
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        // Passing null removes the variable, so the first case runs with no display named and the
        // second with one that is not expected to answer.
        Environment.SetEnvironmentVariable("DISPLAY", display.Length == 0 ? null : display);
        try
        {
            var (code, _, err) = Run("--data-dir", _folder, "--frames", "1");
            Assert.Equal(1, code);
            Assert.Contains("--headless", err);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }

    [Fact]
    public void Starts_and_exits_cleanly()
    {
        // No --data-dir: the environment variable names the folder.
        Environment.SetEnvironmentVariable("MARROWGATE_DATA_DIR", _folder);
        try
        {
            var (code, _, errors) = Run("--headless", "--frames", "1");
            Assert.True(code == 0, errors);
            Assert.True(File.Exists(Path.Combine(_folder, "marrowgate.log")));
        }
        finally
        {
            // Null removes the variable again; left set, it would name a deleted folder for later
            // runs that give no --data-dir.
            Environment.SetEnvironmentVariable("MARROWGATE_DATA_DIR", null);
        }
    }

    [Fact]
    public void Headless_demo_runs_its_frames_and_prints_the_prefs()
    {
        // Both runs share the folder. The first shows that 300 frames of the scene store nothing
        // by themselves, the second that pref puts its value into settings.json.
        var (code, output, _) = Run(Headless("--scene", "Demo", "--frames", "300", "--exec", "prefs"));
        Assert.Equal(0, code);
        Assert.Contains("(no stored settings)", output);

        (code, output, _) = Run(Headless("--scene", "Demo", "--frames", "300", "--exec", "pref money 5; prefs"));
        Assert.Equal(0, code);
        Assert.Contains("money = 5", output);
        Assert.True(File.Exists(Path.Combine(_folder, "settings.json")));
    }

    [Fact]
    public void Waits_in_a_script_run_game_time_and_quit_ends_early()
    {
        var script = Path.Combine(_folder, "run.txt");
        // At 0.05 s a frame the wait lasts about ten frames. The quit stands before both "frames
        // 1000" and the later --exec command, so the key "after" in the output would mean that the
        // queue went on past it.
        File.WriteAllText(script, "# a comment\nwait 0.5\nget @Camera SceneObject.Name\nquit\nframes 1000\n");
        var (code, output, _) = Run(Headless("--frame-time", "0.05", "--script", script, "--exec", "pref after 1"));
        Assert.Equal(0, code);
        Assert.Contains("Main Camera", output);
        Assert.DoesNotContain("after", output);
    }

    [Fact]
    public void A_failed_command_gives_exit_code_1_but_the_rest_still_runs()
    {
        // The failing command comes first, so "ran = 1" can appear only if the runner carried on,
        // while the exit code still has to remember the failure.
        var (code, output, _) = Run(Headless("--exec", "tp Nobody 1 2 3; pref ran 1"));
        Assert.Equal(1, code);
        Assert.Contains("error: no active object named 'Nobody'", output);
        Assert.Contains("ran = 1", output);
    }

    [Fact]
    public void An_unknown_scene_exits_2_and_leaves_stored_progress_alone()
    {
        var settings = Path.Combine(_folder, "settings.json");
        File.WriteAllText(settings, """{ "Version": 1, "Ints": { "money": 900 }, "Floats": {}, "Texts": {} }""");
        // Bytes are compared rather than values, so even a rewrite with the same money would show,
        // as would the script's "pref money 0".
        var before = File.ReadAllBytes(settings);
        var (code, _, errors) = Run(Headless("--scene", "Atlantis", "--exec", "pref money 0"));
        Assert.Equal(2, code);
        Assert.Contains("no scene named 'Atlantis'", errors);
        Assert.Equal(before, File.ReadAllBytes(settings));
    }

    [Theory]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-3")]
    [InlineData("--frame-time", "0")]
    [InlineData("--seed", "x")]
    [InlineData("--bogus")]
    [InlineData("--scene")]
    [InlineData("--script", "/nonexistent/script.txt")]
    [InlineData("--frame-log")]
    public void A_bad_option_names_itself_prints_the_usage_and_exits_2(params string[] args)
    {
        var (code, _, errors) = Run(args);
        Assert.Equal(2, code);
        var lines = errors.Split('\n');
        // The first element is the option itself, so the first error line has to name it even when
        // the fault lies in its value, as with "many" or "-3", or in a missing value, as with a
        // bare --scene.
        Assert.Contains(args[0], lines[0]);
        Assert.Contains("usage:", errors);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--screenshot FILE", output);
    }

    [Theory]
    [InlineData(new[] { "--windowed", "--fullscreen" }, "exclude each other")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "needs a window")]
    [InlineData(new[] { "--headless", "--frame-log", "frames.csv" }, "needs a window")]
    public void Options_that_contradict_each_other_are_refused(string[] args, string message)
    {
        // Only the parser is called, so the contradiction has to be found before any window or
        // file is involved.
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void Options_are_read_with_their_values()
    {
        // The seed of -4 shows that a value may begin with a dash without being taken for an
        // option. "a; b" is split at the semicolon, and the second --exec adds to the list instead
        // of replacing it, which gives a, b, c in order.
        Assert.True(CommandLine.TryParse(
            ["--data-dir", "d", "--scene", "City", "--headless", "--frames", "10", "--frame-time", "0.02", "--seed", "-4", "--exec", "a; b", "--exec", "c"],
            out var o, out var error), error);
        Assert.Equal(("d", "City", true, 10, 0.02f, -4), (o.DataDir, o.Scene, o.Headless, o.Frames, o.FrameTime, o.Seed));
        Assert.Equal(["a", "b", "c"], o.Commands);
    }
}
