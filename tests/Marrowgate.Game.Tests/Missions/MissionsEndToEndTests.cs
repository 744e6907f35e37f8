/*
 * Plays whole missions in the registered game scenes by feeding scripts to the developer console
 * and reading what it prints. Game wraps one engine over a data folder; its Exec runs a script to
 * the end while stepping frames, and the small parsers turn printed positions and settings into
 * values for the next script. Positions and gate counts come from the loaded city, so moving
 * objects in the scene does not break the tests. A second Game opened on the same folder after the
 * first is disposed shows what was really stored.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Marrowgate.Desktop.DevConsole;
using Marrowgate.Game.Missions;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Packages.Seams;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Tests.Missions;

/// <summary>
/// The game headless, driven step by step through the developer console in-process, what it prints
/// read back between steps: the city loaded by its name, missions found, the hero teleported to the
/// positions found for start point, gates and finish, the reward claimed, the stored settings read
/// back; then the data folder opened again.
/// </summary>
public sealed partial class MissionsEndToEndTests : IDisposable
{
    /// <summary>
    /// A uniquely named folder for each test, so stored progress from one cannot hide missions in
    /// another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowgate-missions-").FullName;
    private readonly List<(string Type, string Level)> _events = new();

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one; at worst the
        // temporary folder stays behind.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>The game's scenes on a fresh engine over the test's data folder, with a console and its script runner.</summary>
    private sealed class Game : IDisposable
    {
        private readonly Engine _engine;
        private readonly CommandRunner _runner;
        private readonly StringWriter _out = new();

        public Game(string folder, Action<string, string>? missionEvents = null)
        {
            _engine = new Engine(new EngineOptions { DataFolder = folder, Seed = 1 });
            if (missionEvents is not null) MissionEvents.Sent += missionEvents;
            GameScenes.RegisterAll(_engine);
            var console = new ConsoleCommands(_engine, line => _out.WriteLine(line));
            _runner = new CommandRunner(_engine, console);
        }

        public Engine Engine => _engine;

        /// <summary>Runs a script to its end, stepping frames as it waits; returns what the console printed.</summary>
        public string Exec(string script)
        {
            // Drops the output of earlier scripts, so the caller parses only what this one
            // printed.
            _out.GetStringBuilder().Clear();
            // The runner's failure count adds up over its lifetime, so this script is judged by
            // the difference.
            int failures = _runner.ScriptFailures;
            _runner.Enqueue(ConsoleText.SplitCommands(script), fromScript: true);
            // Bounds a script that never finishes: 100,000 steps of 1/60 s are about 28 minutes of
            // game time.
            for (int guard = 0; guard < 100_000; guard++)
            {
                // Commands run before the idle check and the step, so a script without waits ends
                // without advancing the game at all.
                _runner.RunReady();
                if (_runner.IsIdle) break;
                _engine.Step(1f / 60f);
            }
            Assert.True(_runner.ScriptFailures == failures, _out.ToString());
            return _out.ToString();
        }

        public void Dispose() => _engine.Dispose();
    }

    /// <summary>
    /// Exec reports a failed command through an assertion whose message is the console output, so
    /// catching that assertion gives the text to check.
    /// </summary>
    private static string FailingExec(Game game, string script)
    {
        var e = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => game.Exec(script));
        return e.Message;
    }

    /// <summary>
    /// The three groups are x, y and z, each with an optional minus sign and decimals.
    /// </summary>
    [GeneratedRegex(@"at \((-?[\d.]+), (-?[\d.]+), (-?[\d.]+)\)")]
    private static partial Regex At();

    /// <summary>The position the first line of a find printed.</summary>
    private static string PositionIn(string found)
    {
        var m = At().Match(found);
        Assert.True(m.Success, "nothing found: " + found);
        // Rebuilds the numbers in the form tp takes, so "at (336, 20, 172)" becomes "336 20 172".
        return $"{m.Groups[1].Value} {m.Groups[2].Value} {m.Groups[3].Value}";
    }

    /// <summary>
    /// Keeps only lines containing " = ", so "mis1 = 1" becomes key "mis1" with value "1". The
    /// split limit of 2 leaves a further " = " inside the value, and a key printed twice would
    /// raise.
    /// </summary>
    private static Dictionary<string, string> Prefs(string printed) =>
        printed.Split('\n').Select(l => l.Trim()).Where(l => l.Contains(" = ")).Select(l => l.Split(" = ", 2))
            .ToDictionary(p => p[0], p => p[1]);

    [Fact]
    public void Mission_1_played_through_the_console_pays_once_is_stored_and_is_gone_on_the_next_run()
    {
        using (var game = new Game(_folder, (type, level) => _events.Add((type, level))))
        {
            var found = game.Exec("load City; frames 2; find @Mission01");
            string start = PositionIn(found);
            game.Exec($"tp Player {start}; frames 3");
            Assert.Equal("true", game.Exec("get Mission1 Mission01.InfoPanel.ActiveSelf").Trim());
            game.Exec("call @Mission01 Mission01.StartMission; frames 2");
            Assert.True(Save.save!.ind_panel);
            var mission = game.Engine.FindFirst<Mission01>()!;
            // Taken from the scene, so the loop follows the mission's real number of gates.
            int gates = mission.CheckpointController!.Get<CheckpointController>()!.CheckpointsList.Length;
            for (int g = 0; g < gates; g++)
            {
                var gate = game.Exec("find @Checkpoint");
                // The find lists active objects only, so a single line proves that just one gate
                // is out at a time.
                Assert.Single(gate.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                game.Exec($"tp Player {PositionIn(gate)}; frames 3");
                Assert.Equal(g + 1, game.Engine.FindFirst<Point>()!.point);
            }
            Assert.Contains("no active object", game.Exec("find @Checkpoint"));
            game.Exec($"tp Player {PositionIn(game.Exec("find @GetReward"))}; frames 3");
            Assert.True(mission.RewardPanel!.ActiveSelf);
            var prefs = Prefs(game.Exec("call @Mission01 Mission01.GetReward1; frames 1; prefs"));
            Assert.Equal("1", prefs["mis1"]);
            Assert.Equal("1", prefs["mission"]);
            // The city's Mission01 pays 1500 money and 1 gem; these amounts belong to the scene
            // and change with it.
            Assert.Equal("1500", prefs["money"]);
            Assert.Equal("1", prefs["gem"]);
            Assert.Equal([("Start", "1"), ("Complete", "1")], _events);

            // The mission left play with its object, so the console cannot press it again; a stale control can.
            Assert.Contains("no active object carries a Mission01", FailingExec(game, "call @Mission01 Mission01.GetReward1"));
            mission.GetReward1();
            prefs = Prefs(game.Exec("frames 1; prefs"));
            Assert.Equal("1500", prefs["money"]);
            Assert.Equal("1", prefs["mission"]);
        }
        // The first game is disposed by now, so the completed flag can only come from the data
        // folder.
        using (var again = new Game(_folder, (type, level) => _events.Add((type, level))))
        {
            Assert.Contains("no active object matches '@Mission01'", again.Exec("load City; frames 2; find @Mission01"));
            // Finding another mission shows that the city did load and that Mission01 alone is
            // missing.
            Assert.Contains("Mission05", again.Exec("find @Mission05"));
        }
    }

    [Fact]
    public void Mission_5_left_to_run_out_fails_once_shows_time_over_for_2_s_and_is_offered_again()
    {
        using var game = new Game(_folder, (type, level) => _events.Add((type, level)));
        string start = PositionIn(game.Exec("load City; frames 2; find @Mission05"));
        // The hero is moved away after the start, so that returning later counts as a new entry
        // into the start point.
        game.Exec($"tp Player {start}; frames 3; call @Mission05 Mission05.StartMission; frames 2; tp Player 336 20 172; frames 3");
        var mission = game.Engine.FindFirst<Mission05>()!;
        Assert.True(mission.timerIsRunning);
        // 0.01 s is less than one frame of 1/60 s, so the first of the two frames already uses it
        // up.
        game.Exec("set Mission5 Mission05.TimeRemaining 0.01; frames 2");
        Assert.Equal([("Start", "5"), ("Fail", "5")], _events);
        Assert.True(mission.TimePanel!.ActiveSelf);
        Assert.False(Save.save!.ind_panel);
        // About 1.9 s after the failure the panel must still be up; the next 0.2 s carry the total
        // past 2 s.
        game.Exec("wait 1.9");
        Assert.True(mission.TimePanel.ActiveSelf);
        game.Exec("wait 0.2");
        Assert.False(mission.TimePanel.ActiveSelf);
        game.Exec($"tp Player {start}; frames 3");
        Assert.True(mission.InfoPanel!.ActiveSelf);
        Assert.Single(_events, e => e.Type == "Fail");
    }
}
