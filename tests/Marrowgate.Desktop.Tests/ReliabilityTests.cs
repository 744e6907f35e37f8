/*
 * Pushes the host and its console into failures and extreme values, then checks exit codes,
 * messages and what is on disk. In ReliabilityTests, Host parses a command line and runs GameHost
 * with a ScriptedFrontend and, where a test asks for it, a file system that fails on cue;
 * StoredMoney then reads the result back from the file. ConsoleBoundsTests starts no host: it
 * gives single lines to ConsoleCommands over a small scene in a Harness, or calls the command-line
 * parser. Both classes clean up their own set-up after each test.
 */
using System.Numerics;
using Marrowgate.Desktop.DevConsole;
using Marrowgate.Desktop.Hosting;
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Storage;

namespace Marrowgate.Desktop.Tests;

/// <summary>The host as a failing machine and a hostile player meet it: writes that fail, two copies, bad folders, endless waits.</summary>
public sealed class ReliabilityTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowgate-reliable-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private string StorePath => Path.Combine(_folder, SettingsStore.FileName);

    /// <summary>Headless frames; calls <see cref="OnFrame"/> before each with the frame's number.</summary>
    private sealed class ScriptedFrontend : IFrontend
    {
        public Action<int>? OnFrame;
        private int _frame;

        public void Open(Engine engine, ConsoleCommands console, CommandRunner runner) { }

        public bool BeginFrame(out float realDelta)
        {
            // The count rises before the call, so the first frame is number 1.
            OnFrame?.Invoke(++_frame);
            // A fixed step, however long the frame really took, makes the same script cover the
            // same game time on each run.
            realDelta = 1f / 60f;
            return true;
        }

        public void EndFrame() { }
        public string? CaptureNow(string path) => "headless";
        public void Dispose() { }
    }

    /// <summary>
    /// The commands pass through the real parser, so they are split as on a command line. Building
    /// GameHost directly lets a test supply the frontend, the writers and the file system, and
    /// leaves the process's console streams alone.
    /// </summary>
    private (int Code, string Out, string Err) Host(string commands, IFileSystem? files = null, Action<int>? onFrame = null, string scene = "Demo")
    {
        Assert.True(CommandLine.TryParse(["--headless", "--data-dir", _folder, "--scene", scene, "--exec", commands], out var options, out var error), error);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = new GameHost(options, _ => new ScriptedFrontend { OnFrame = onFrame }, output, errors, files).Run();
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Opens a new store on the file, so the answer is what reached the disk and not a value the
    /// finished run held in memory.
    /// </summary>
    private int StoredMoney() => new SettingsStore(StorePath, new Platform.Diagnostics.GameLog()).GetInt("money");

    [Theory]
    [InlineData(FileStep.Write)]
    [InlineData(FileStep.Flush)]
    [InlineData(FileStep.Sync)]
    [InlineData(FileStep.Move)]
    public void A_step_failing_once_just_before_an_immediate_quit_leaves_the_value_reported_last_on_disk(FileStep step)
    {
        // The filter keeps the fault for the settings file, so that writing another file does not
        // use it up.
        var files = new FaultyFileSystem { PathFilter = SettingsStore.FileName };
        // Armed in the last frame: the write of 222 is the one that fails, then "quit" follows at once.
        var (code, output, err) = Host("pref money 111; frames 3; pref money 222; quit", files, frame => { if (frame == 3) files.Fail(step); });

        Assert.True(code == 0, err);
        // Shows that the armed fault really struck; without this the test would also pass on a run
        // where nothing failed.
        Assert.Equal(1, files.Injected);
        Assert.Equal("money = 222", output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last(l => l.StartsWith("money")));
        Assert.Equal(222, StoredMoney());
        // The failed attempt must not leave its temporary file behind.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void A_write_that_never_succeeds_ends_the_run_with_one_error_naming_the_file_and_a_failure_code()
    {
        // A first run on a working file system stores 50, the older value that has to survive the
        // failed run.
        Host("pref money 50; quit");
        // The huge count keeps the sync failing however often the write is tried again.
        var files = new FaultyFileSystem { PathFilter = SettingsStore.FileName }.Fail(FileStep.Sync, int.MaxValue);
        var (code, _, err) = Host("pref money 60; quit", files);

        Assert.Equal(GameHost.ExitNotSaved, code);
        var lost = err.Split('\n').Where(l => l.Contains("could not be saved") && l.Contains("lost")).ToList();
        Assert.Single(lost);
        Assert.Contains(StorePath, lost[0]);
        Assert.Equal(50, StoredMoney());
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_exits_with_a_line_naming_the_folder_and_the_holder()
    {
        // The test process holds the lock itself, which is why the message has to name its own
        // process id as the holder. The using block frees the folder for the last run.
        using (var held = DataFolderLock.TryTake(_folder, out var problem))
        {
            Assert.NotNull(held);
            var (code, _, err) = Host("pref money 5; quit");
            Assert.Equal(GameHost.ExitCommandFailed, code);
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(_folder, line);
            Assert.Contains($"process {Environment.ProcessId}", line);
            Assert.False(File.Exists(StorePath), "the refused copy wrote the store");
        }
        // Once the first is gone, the folder is free again.
        Assert.Equal(0, Host("pref money 5; quit").Code);
        Assert.Equal(5, StoredMoney());
    }

    [Fact]
    public void A_log_that_cannot_be_written_costs_one_line_on_standard_error_and_the_game_plays_and_saves()
    {
        // A directory under the log's name makes opening it as a file fail even for a user with
        // full rights, where a read-only mark might not.
        Directory.CreateDirectory(Path.Combine(_folder, Marrowgate.Platform.Core.Engine.LogFileName));
        var (code, _, err) = Host("pref money 9; quit");
        Assert.True(code == 0, err);
        Assert.Single(err.Split('\n'), l => l.Contains("cannot be written") && l.Contains("standard error"));
        Assert.Equal(9, StoredMoney());
    }

    [Theory]
    [InlineData("file")]
    [InlineData("/proc")]
    [InlineData("long")]
    public void A_data_folder_that_cannot_be_used_exits_2_with_one_line(string kind)
    {
        var file = Path.Combine(_folder, "plain");
        File.WriteAllText(file, "x");
        // Three different obstacles: a path that is already a plain file, /proc, which takes no
        // ordinary files, and a folder name of 300 characters, beyond the 255 that common file
        // systems allow.
        var dir = kind switch { "file" => file, "long" => Path.Combine(_folder, new string('d', 300), "x"), _ => kind };
        Assert.True(CommandLine.TryParse(["--headless", "--data-dir", dir, "--scene", "Demo"], out var options, out _));
        var errors = new StringWriter();
        int code = new GameHost(options, _ => new ScriptedFrontend(), new StringWriter(), errors).Run();
        Assert.Equal(GameHost.ExitUsage, code);
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot be used", line);
        // Lines of a .NET stack trace begin this way, so their absence shows that the player gets
        // a message and not a raw exception.
        Assert.DoesNotContain("   at ", errors.ToString());
    }

    [Fact]
    public void A_saved_place_outside_the_world_does_not_brick_the_city_and_the_file_is_kept()
    {
        // Written with the game's own format, so the file itself is well formed and only the place
        // is absurd: one coordinate lies near the lowest float, another at 1e30.
        var bad = PlayerDataFormat.Write(new PlayerData(-3.4e38f, 0f, 1e30f, 0f, "City"));
        File.WriteAllBytes(Path.Combine(_folder, SaveSystem.FileName), bad);
        // The second pass starts from the file the first one left, so the city has to load, and
        // the warning has to come, again.
        for (int run = 0; run < 2; run++)
        {
            var (code, _, err) = Host("frames 60; get Player SceneObject.Position", scene: Marrowgate.Game.Scenes.CityLoadingScene.Name);
            Assert.True(code == 0, err);
            Assert.Contains("outside the world", err);
        }
        Assert.Equal(bad, File.ReadAllBytes(Path.Combine(_folder, SaveSystem.FileName)));
    }

    [Fact]
    public void Pref_on_a_key_the_progress_record_mirrors_sets_the_record_too()
    {
        // After pref, the value is read from both sides: get looks into the live record and "pref
        // money" asks for the stored setting. Three frames pass in between, so the new value also
        // has to hold while the scene runs.
        var (code, output, err) = Host("frames 5; pref money 4321; pref mis7 1; frames 3; get Save.save.money; get Save.save.mis7; pref money; quit",
            scene: Marrowgate.Game.Scenes.City.CityScene.Name);
        Assert.True(code == 0, err);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The match is on a whole line, so a bare 4321 has to come from get; pref prints "money =
        // 4321".
        Assert.Contains("4321", lines);
        Assert.Contains("money = 4321", lines.Last(l => l.StartsWith("money")));
        Assert.Equal(4321, StoredMoney());
    }
}

/// <summary>The console's and the command line's bounds: nothing that never ends, nothing that is not a number.</summary>
public sealed class ConsoleBoundsTests : IDisposable
{
    private readonly Harness _h = new(failOnBehaviourException: false);
    private readonly List<string> _out = new();
    private readonly ConsoleCommands _console;

    public ConsoleBoundsTests()
    {
        _h.Load("Street", scene =>
        {
            var player = scene.CreateObject("Player");
            // A place away from the origin, so a refused move that reset the player to zero would
            // be noticed.
            player.Position = new Vector3(1, 0, 2);
            player.Add<Probe>();
        });
        _console = new ConsoleCommands(_h.Engine, _out.Add);
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Several cases sit just past a limit: 86401 is one second over a day (24 × 3600 = 86400),
    /// 10000001 one frame too many, and 100.5 slightly above the highest time scale. 1e-45 rounds
    /// to the smallest float above zero, so a plain check for more than zero would let it through.
    /// </summary>
    [Theory]
    [InlineData("wait 1e38", "one day")]
    [InlineData("wait 86401", "one day")]
    [InlineData("wait 2147483647", "one day")]
    [InlineData("wait 1e-45", "one day")]
    [InlineData("frames 2147483647", "more than 10000000")]
    [InlineData("frames 10000001", "more than 10000000")]
    [InlineData("timescale 1e-45", "not a time scale")]
    [InlineData("timescale 0.0001", "not a time scale")]
    [InlineData("timescale 100.5", "not a time scale")]
    [InlineData("tp Player 1e38 1e38 1e38", "outside the world")]
    [InlineData("tp Player 0 -1000000 0", "outside the world")]
    [InlineData("tp Player NaN 0 0", "not a position")]
    [InlineData("set Player SceneObject.Position (NaN, 0, 0)", "not a finite value")]
    [InlineData("set Player SceneObject.Position (0, Infinity, 0)", "not a finite value")]
    [InlineData("set Player SceneObject.Position (1e30, 0, 0)", "outside the world")]
    [InlineData("set Player Probe.Speed NaN", "not a finite value")]
    public void Values_that_never_end_or_are_no_numbers_are_errors_and_change_nothing(string line, string message)
    {
        var result = _console.Execute(line);
        Assert.False(result.Ok, line);
        Assert.Contains(message, _out.Last());
        // A refused wait must not carry a waiting time in its result either.
        Assert.Equal((0, 0d), (result.WaitFrames, result.WaitSeconds));
        // Place, speed and time scale are checked after each line, whichever of them it aimed at,
        // so a side effect on another value shows too.
        Assert.Equal(new Vector3(1, 0, 2), _h.Engine.Find("Player")!.Position);
        Assert.Equal(2.5f, Probe.instance!.Speed);
        Assert.Equal(1f, _h.Engine.Clock.TimeScale);
    }

    /// <summary>
    /// The accepted neighbours of the refused lines, such as 86400 against 86401 and 100 against
    /// 100.5. A time scale of 0 is allowed although 0.0001 is not, so the permitted values are zero
    /// and then 0.001 to 100.
    /// </summary>
    [Theory]
    [InlineData("wait 86400")]
    [InlineData("frames 10000000")]
    [InlineData("timescale 0")]
    [InlineData("timescale 0.001")]
    [InlineData("timescale 100")]
    [InlineData("tp Player 100000 10000 -100000")]
    public void The_edges_are_accepted(string line) => Assert.True(_console.Execute(line).Ok, string.Join("\n", _out));

    /// <summary>
    /// Both limits belong to the range: 0.0001 passes and 0.00009 does not, 1 passes and 1.01 does
    /// not. NaN needs its own case because each ordered comparison with it is false, so a test for
    /// "too small or too large" alone would accept it.
    /// </summary>
    [Theory]
    [InlineData("1e-45", false)]
    [InlineData("0.00009", false)]
    [InlineData("1.01", false)]
    [InlineData("NaN", false)]
    [InlineData("0.0001", true)]
    [InlineData("1", true)]
    public void Frame_time_on_the_command_line_lies_between_a_tenth_of_a_millisecond_and_a_second(string value, bool ok)
    {
        Assert.Equal(ok, CommandLine.TryParse(["--headless", "--frame-time", value], out _, out var error));
        if (!ok) Assert.Contains("--frame-time", error);
    }
}
