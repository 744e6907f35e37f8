/*
 * Runs text commands through `ConsoleCommands` against a live engine and checks both the printed
 * lines and the state left behind. The constructor loads a small scene and sends console output
 * into `_out`; `Run` executes one line, asserts whether it succeeded and returns what it printed.
 * The two queue tests put a `CommandRunner` over the same console and step frames by hand, while
 * the last two call the `ConsoleText` parsing alone. xUnit builds a new instance of the test class
 * for each test case, so scene and settings start afresh, but the static fields of `Probe` carry
 * over.
 */
using System.Numerics;
using Marrowgate.Desktop.DevConsole;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Desktop.Tests;

/// <summary>
/// Target of the get, set and call commands. The tests spell its member names inside command
/// strings, so a rename or a changed default still compiles and fails only when they run.
/// </summary>
public sealed class Probe : Behaviour
{
    public static Probe? instance;
    /// <summary>
    /// Not reset between tests, so a test that reads it must assign it first.
    /// </summary>
    public static int Counter;

    public int Health = 100;
    public float Speed = 2.5f;
    public string Label = "hero";
    public string signingKey = "";
    public Vector3 Target = new(1, 2, 3);
    /// <summary>
    /// Readonly so that the set command has a field it must refuse; `Double`, having no setter,
    /// does the same for properties.
    /// </summary>
    public readonly int Fixed = 7;
    public int Calls;

    public int Double => Health * 2;

    protected override void OnCreate() => instance = this;

    public void Heal(int amount) => Health += amount;

    public int Add(int a, int b) => a + b;

    /// <summary>
    /// Throws so that a test can check that the call command turns an exception into a failed
    /// result carrying its message.
    /// </summary>
    public void Fail() => throw new InvalidOperationException("broken on purpose");
}

public sealed class Marker : Behaviour
{
}

public sealed class ConsoleCommandsTests : IDisposable
{
    private readonly Harness _harness = new(failOnBehaviourException: false);
    private readonly List<string> _out = new();
    private readonly ConsoleCommands _console;

    public ConsoleCommandsTests()
    {
        // Both roots get a child named Hand, but only the player's carries a `Marker`: a search by
        // name finds two objects, a search by behaviour one. The start position (1, 0, 2) is
        // compared again after the commands that must fail.
        _harness.Load("Street", scene =>
        {
            var player = scene.CreateObject("Player");
            player.Tag = "Player";
            player.Position = new Vector3(1, 0, 2);
            player.Add<Probe>();
            player.CreateChild("Hand").Add<Marker>();
            var other = scene.CreateObject("Crate");
            other.Tag = "Prop";
            other.CreateChild("Hand");
        });
        // Registered but not loaded, so Lonely exists only once a load command has run.
        _harness.Engine.Scenes.Register("Other", scene => scene.CreateObject("Lonely"));
        _console = new ConsoleCommands(_harness.Engine, _out.Add);
    }

    public void Dispose() => _harness.Dispose();

    private Engine Engine => _harness.Engine;
    /// <summary>
    /// Looked up on each use, so it follows the current scene; it can't be used after Player has
    /// been unloaded.
    /// </summary>
    private Probe Probe => Engine.Find("Player")!.Get<Probe>()!;

    /// <summary>
    /// Clears `_out` first, so the returned text holds this command's lines only, joined by
    /// newlines. Pass `ok: false` for a command that must fail; on a mismatch the assertion message
    /// includes the output.
    /// </summary>
    private string Run(string line, bool ok = true)
    {
        _out.Clear();
        var result = _console.Execute(line);
        Assert.True(result.Ok == ok, $"'{line}' gave {(result.Ok ? "ok" : "failure")}: {string.Join(" | ", _out)}");
        return string.Join("\n", _out);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("@Probe")]
    public void Objects_are_named_by_name_or_by_behaviour(string name)
    {
        Assert.Equal("(5, 6, 7)", Run($"tp {name} 5 6 7").Split(" at ")[1]);
        Assert.Equal(new Vector3(5, 6, 7), Engine.Find("Player")!.Position);
    }

    [Fact]
    public void A_path_names_the_child_under_that_root_only()
    {
        Run("tp Crate/Hand 0 9 0");
        Assert.Equal(9, Engine.Find("Crate/Hand")!.Position.Y);
        Assert.NotEqual(9, Engine.Find("Player/Hand")!.Position.Y);
    }

    [Fact]
    public void Find_lists_paths_and_behaviours_by_name_tag_or_behaviour()
    {
        var byName = Run("find Hand");
        Assert.Contains("Player/Hand", byName);
        Assert.Contains("Crate/Hand", byName);
        Assert.Contains("[Marker]", byName);

        // No object is named Prop; Crate is found through its tag.
        Assert.StartsWith("Crate  tag=Prop", Run("find Prop"));
        var byBehaviour = Run("find @Marker");
        Assert.Contains("Player/Hand", byBehaviour);
        Assert.DoesNotContain("Crate", byBehaviour);
        // Finding nothing still counts as success, since `Run` expects ok here.
        Assert.Contains("no active object", Run("find Nobody"));
    }

    [Fact]
    public void Call_binds_arguments_and_prints_the_result()
    {
        Assert.Equal("5", Run("call Player Probe.Add 2 3"));
        // An operation that returns nothing prints ok in place of a result.
        Assert.Equal("ok", Run("call Player Probe.Heal 5"));
        Assert.Equal(105, Probe.Health);
    }

    [Theory]
    [InlineData("call Player Probe.Heal lots", "does not take")]
    [InlineData("call Player Probe.Nothing", "no public operation")]
    [InlineData("call Player Missing.Heal 1", "has no Missing")]
    [InlineData("call Ghost Probe.Heal 1", "no active object named 'Ghost'")]
    [InlineData("call Player Probe.Fail", "broken on purpose")]
    [InlineData("call Player", "usage: call")]
    public void Call_errors_name_the_problem_and_change_nothing(string line, string message)
    {
        Assert.Contains(message, Run(line, ok: false));
        Assert.Equal(100, Probe.Health);
    }

    [Fact]
    public void Get_and_set_reach_fields_properties_and_nested_struct_members()
    {
        Assert.Equal("2.5", Run("get Player Probe.Speed"));
        Assert.Equal("(1, 2, 3)", Run("get Player Probe.Target"));
        Assert.Equal("200", Run("get Player Probe.Double"));

        Run("set Player Probe.Health 42");
        Assert.Equal(42, Probe.Health);
        Run("set Player Probe.Label \"two words\"");
        Assert.Equal("two words", Probe.Label);
        Run("set Player Probe.Target (4, 5, 6)");
        Assert.Equal(new Vector3(4, 5, 6), Probe.Target);
        // A member of a struct is written back into the field that holds it.
        Run("set Player Probe.Target.Y 9");
        Assert.Equal(9, Probe.Target.Y);
        // Starts from the behaviour's `SceneObject` property instead of a behaviour name. Position
        // is a struct too, so the changed copy has to be stored back for X to stick.
        Run("set Player SceneObject.Position.X 8");
        Assert.Equal(8, Engine.Find("Player")!.Position.X);
    }

    [Fact]
    public void Static_members_are_found_by_the_short_type_name()
    {
        Probe.Counter = 3;
        // With no object named, the path starts at a type; a behaviour value prints as its
        // object's name and its type.
        Assert.Equal("Player.Probe", Run("get Probe.instance"));
        Assert.Equal("100", Run("get Probe.instance.Health"));
        Run("set Probe.Counter 11");
        Assert.Equal(11, Probe.Counter);
        Run("set Probe.instance.Health 1");
        Assert.Equal(1, Probe.Health);
    }

    [Fact]
    public void A_key_is_written_but_never_printed_back()
    {
        Assert.Equal("", Run("get Player Probe.signingKey"));
        Assert.Equal("signingKey = (hidden)", Run("set Player Probe.signingKey s3cr3t"));
        // Read straight from the field, because the console's reply can't show whether the value
        // was stored.
        Assert.Equal("s3cr3t", Probe.signingKey);
        Assert.Equal("(hidden: a key is never shown)", Run("get Player Probe.signingKey"));
    }

    [Theory]
    [InlineData("get Player Probe.Nope", "has no public field or property 'Nope'")]
    [InlineData("set Player Probe.Health many", "not a value of type Int32")]
    [InlineData("set Player Probe.Double 3", "read-only")]
    [InlineData("set Player Probe.Fixed 3", "read-only")]
    [InlineData("get Nowhere.thing", "no type named 'Nowhere'")]
    [InlineData("get Player Probe", "is not BEHAVIOUR.FIELD")]
    public void Get_and_set_errors_change_nothing(string line, string message)
    {
        Assert.Contains(message, Run(line, ok: false));
        Assert.Equal(100, Probe.Health);
    }

    [Fact]
    public void Prefs_lists_sorted_and_pref_stores_by_the_kind_of_value()
    {
        Assert.Equal("(no stored settings)", Run("prefs"));
        Run("pref money 250");
        Run("pref volume 0.5");
        Run("pref name Ada");
        // The text decides the stored type: 250 becomes an int, 0.5 a float and Ada a string.
        Assert.Equal(250, Engine.Store.GetInt("money"));
        Assert.Equal(0.5f, Engine.Store.GetFloat("volume"));
        Assert.Equal("Ada", Engine.Store.GetString("name"));
        // The pref command saves at once, which is why the settings file is expected below.
        Assert.False(Engine.Store.HasUnsavedChanges);
        Assert.Equal("money = 250\nname = Ada\nvolume = 0.5", Run("prefs"));
        Assert.Equal("money = 250", Run("pref money"));
        Assert.Equal("gem is not set", Run("pref gem"));
        Assert.True(File.Exists(Path.Combine(_harness.DataFolder, "settings.json")));
    }

    [Fact]
    public void Timescale_prints_sets_and_refuses_nonsense()
    {
        Assert.Equal("timescale = 1", Run("timescale"));
        Assert.Equal("timescale = 0.25", Run("timescale 0.25"));
        Run("timescale -1", ok: false);
        Run("timescale fast", ok: false);
        // Still the value of the last accepted command, so neither refused one touched the clock.
        Assert.Equal(0.25f, Engine.Clock.TimeScale);
    }

    [Fact]
    public void Load_replaces_the_scene_and_an_unknown_one_changes_nothing()
    {
        Assert.Contains("no scene 'Nowhere'", Run("load Nowhere", ok: false));
        Assert.NotNull(Engine.Find("Player"));
        // No frame runs before the checks, so the scene must be replaced by the time the command
        // returns.
        Run("load Other");
        Assert.Null(Engine.Find("Player"));
        Assert.NotNull(Engine.Find("Lonely"));
    }

    [Theory]
    [InlineData("fly away", "unknown command 'fly'")]
    [InlineData("tp Player 1 2", "usage: tp")]
    [InlineData("tp Player 1 two 3", "not a position")]
    [InlineData("wait soon", "usage: wait")]
    [InlineData("frames -2", "usage: frames")]
    [InlineData("set Player Probe.Label \"open", "quote is not closed")]
    [InlineData("screenshot shot.png", "no window")]
    public void Wrong_commands_print_an_error(string line, string message)
    {
        Assert.Contains(message, Run(line, ok: false));
        Assert.Equal(new Vector3(1, 0, 2), Engine.Find("Player")!.Position);
    }

    [Fact]
    public void Quit_asks_the_engine_to_stop_and_help_lists_every_command()
    {
        var help = Run("help");
        // Goes through the registered names, so a command added without a help entry fails here.
        foreach (var name in _console.Names) Assert.Contains(name, help);
        Run("quit");
        Assert.True(Engine.QuitRequested);
    }

    [Fact]
    public void Wait_runs_frames_until_that_much_game_time_passed()
    {
        var runner = new CommandRunner(Engine, _console);
        runner.Enqueue("timescale 2; wait 1; tp Player 0 0 0", fromScript: true);
        runner.RunReady();
        // The first pass has run timescale and stopped at wait; tp is still queued.
        Assert.True(runner.IsWaiting);
        int frames = 0;
        while (!runner.IsIdle)
        {
            _harness.Frame(0.1f);
            frames++;
            runner.RunReady();
        }
        // At time scale 2 a 0.1 s frame advances game time by 0.2 s, so waiting 1 s takes 1 / 0.2
        // = 5 frames.
        Assert.Equal(5, frames);
        Assert.Equal(Vector3.Zero, Engine.Find("Player")!.Position);
        Assert.Equal(0, runner.ScriptFailures);
    }

    [Fact]
    public void Frames_holds_the_queue_for_that_many_frames_and_failures_are_counted()
    {
        var runner = new CommandRunner(Engine, _console);
        runner.Enqueue("frames 3; nonsense; tp Player 0 1 0", fromScript: true);
        runner.RunReady();
        // Two of the three frames must leave the queue held; the third, below, releases it.
        for (int i = 0; i < 2; i++)
        {
            _harness.Frame();
            runner.RunReady();
            Assert.True(runner.IsWaiting);
        }
        _harness.Frame();
        runner.RunReady();
        Assert.True(runner.IsIdle);
        // The unknown command adds one failure without stopping the queue: tp after it still sets
        // Y to 1.
        Assert.Equal(1, runner.ScriptFailures);
        Assert.Equal(1, Engine.Find("Player")!.Position.Y);
    }

    /// <summary>
    /// Pieces are trimmed and empty ones dropped, so "b ;; c" gives b and c. Quote marks stay in
    /// the piece, for splitting into words comes later.
    /// </summary>
    [Theory]
    [InlineData("a; b ;; c", new[] { "a", "b", "c" })]
    [InlineData("pref say \"x; y\"; quit", new[] { "pref say \"x; y\"", "quit" })]
    public void Command_lists_split_on_semicolons_outside_quotes(string text, string[] expected) =>
        Assert.Equal(expected, ConsoleText.SplitCommands(text));

    [Fact]
    public void Words_keep_quoted_text_and_vectors_whole()
    {
        Assert.True(ConsoleText.TryTokenize("set A B.C (1, 2, 3) \"two words\"", out var words, out _));
        // Here the quote marks are gone, while the vector keeps its parentheses and inner spaces
        // as a single word.
        Assert.Equal(["set", "A", "B.C", "(1, 2, 3)", "two words"], words);
    }
}
