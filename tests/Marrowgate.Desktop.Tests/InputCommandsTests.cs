/*
 * Feeds console command lines to a CommandRunner and checks what the engine's input system and a
 * small UI panel make of them. The constructor builds the panel, points the UI at the input
 * system's pointer and collects console output in _out. Run alternates the runner with engine
 * frames, as commands take effect over frames; tests that must see a single frame's press step
 * that loop themselves. Both good and bad commands are judged by input state, click count, output
 * and the runner's failure count.
 */
using System.Numerics;
using Marrowgate.Desktop.DevConsole;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Desktop.Tests;

/// <summary>The console's key, pointer and pad commands, through the input system as a player's input goes.</summary>
public sealed class InputCommandsTests : IDisposable
{
    private readonly Harness _h = new(failOnBehaviourException: false);
    private readonly List<string> _out = new();
    private readonly ConsoleCommands _console;
    private readonly CommandRunner _runner;
    /// <summary>
    /// The test framework makes a new instance for each case, so clicks, output and script failures
    /// start from nothing each time.
    /// </summary>
    private int _clicks;

    public InputCommandsTests()
    {
        _h.Load("Panel", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.Add<Canvas>();
            var button = canvas.CreateChild("Go");
            // Placed from the top left corner, the button covers x 100 to 300 and y 50 to 110 in
            // window coordinates, so its centre is 200, 80.
            button.Add<UiRect>(r => { r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0f, 1f); r.AnchoredPosition = new Vector2(100, -50); r.SizeDelta = new Vector2(200, 60); });
            button.Add<Button>().OnClick.AddListener(() => _clicks++);
            var hidden = canvas.CreateChild("Hidden");
            hidden.Add<UiRect>();
            hidden.Add<Button>();
            // Hidden, Away and Crate each give the click command a different reason to refuse: an
            // inactive object, a rectangle beyond the screen, and an object with no rectangle at
            // all.
            hidden.SetActive(false);
            var away = canvas.CreateChild("Away");
            away.Add<UiRect>(r => { r.AnchoredPosition = new Vector2(5000, 0); });
            scene.CreateObject("Crate");
        });
        // Makes the UI take its pointer from the input system, which the commands drive, so a
        // scripted click can reach the button.
        _h.Engine.Ui.PointerSource = new InputPointerSource(_h.Engine.Input);
        _console = new ConsoleCommands(_h.Engine, _out.Add);
        _runner = new CommandRunner(_h.Engine, _console);
    }

    public void Dispose() => _h.Dispose();

    private InputSystem Input => _h.Engine.Input;

    /// <summary>Runs a script as the host does: commands between frames until it is done.</summary>
    private void Run(string script, int maxFrames = 600)
    {
        _runner.Enqueue(script, fromScript: true);
        // The frame limit keeps a script that never finishes from hanging the test. Reaching it
        // raises no error here, so the caller's assertions have to notice.
        for (int i = 0; i < maxFrames && !_runner.IsIdle; i++)
        {
            _runner.RunReady();
            // Stops before another frame once the script is done, so a test reads the input as the
            // last command left it.
            if (_runner.IsIdle) break;
            _h.Frame();
        }
    }

    [Fact]
    public void Click_on_a_control_presses_it_through_the_pointer_at_its_centre()
    {
        Run("click Go");
        Assert.Equal(1, _clicks);
        Assert.Equal(new Vector2(200, 80), Input.MousePosition);
        Assert.Contains(_out, l => l.StartsWith("click at 200,80 on Canvas/Go", StringComparison.Ordinal));

        // By coordinates, the same button; outside it, nothing.
        Run("click 150 70; click 600 400");
        Assert.Equal(2, _clicks);
        Assert.Equal(0, _runner.ScriptFailures);
    }

    [Fact]
    public void A_key_tap_is_one_press_and_down_holds_until_up()
    {
        int downs = 0;
        _runner.Enqueue("key e tap", fromScript: true);
        // GetKeyDown is true only in the frame of the press, so it is sampled after each frame.
        // The loop goes on past the end of the script to catch a second press.
        for (int i = 0; i < 5; i++) { _runner.RunReady(); _h.Frame(); if (Input.GetKeyDown(Key.E)) downs++; }
        Assert.Equal(1, downs);
        Assert.False(Input.GetKey(Key.E));

        // The name with a space needs quotes to stay one argument; the release below uses the
        // other spelling of the same key.
        Run("key \"left shift\" down; frames 3");
        Assert.True(Input.GetKey(Key.LeftShift));
        Run("key LeftShift up; frames 1");
        Assert.False(Input.GetKey(Key.LeftShift));
    }

    [Fact]
    public void Hold_keeps_the_key_down_for_its_game_time_and_the_script_resumes_with_it_released()
    {
        _h.FrameTime = 0.05f;
        int held = 0;
        // The second command can run only when the hold has ended, so an idle runner means the
        // key's time is over.
        _runner.Enqueue("hold w 0.5; get Engine.Current.Clock.Now", fromScript: true);
        for (int i = 0; i < 30 && !_runner.IsIdle; i++)
        {
            _runner.RunReady();
            if (_runner.IsIdle) break;
            _h.Frame();
            if (Input.GetKey(Key.W)) held++;
        }
        // 0.5 s at 0.05 s a frame is ten frames; nine is allowed because summed floats may cross
        // the end one frame early.
        Assert.InRange(held, 9, 10);   // 0.5 s at 20 frames a second
        Assert.False(Input.GetKey(Key.W));
        Assert.Equal(0, _runner.ScriptFailures);
    }

    [Fact]
    public void Pad_and_stick_plug_a_pad_in_and_press_its_button_and_push_its_stick()
    {
        _runner.Enqueue("pad a tap", fromScript: true);
        bool sawDown = false;
        // The press lasts a single frame, so any of the three may show it and the results are
        // joined with or.
        for (int i = 0; i < 3; i++) { _runner.RunReady(); _h.Frame(); sawDown |= Input.GetPadButtonDown(PadButton.A); }
        Assert.True(sawDown);
        Assert.True(Input.GamepadConnected);

        Run("stick left 0.5 -1; pad lb down; frames 1");
        Assert.Equal(0.5f, Input.GetPadAxis(PadAxes.LeftX));
        Assert.Equal(-1f, Input.GetPadAxis(PadAxes.LeftY));
        Assert.True(Input.GetPadButton(PadButton.LeftBumper));
        Run("stick left 0 0; pad lb up; frames 1");
        Assert.Equal(0f, Input.GetPadAxis(PadAxes.LeftX));
        Assert.False(Input.GetPadButton(PadButton.LeftBumper));
    }

    [Fact]
    public void Button_holds_a_mouse_button_for_a_drag_and_wheel_turns_the_wheel()
    {
        // The button goes down in one frame and the pointer moves in a later one, so the UI would
        // see a drag and not a jump.
        Run("mouse 100 100; button left down; frames 1; mouse 300 120; frames 1");
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(new Vector2(300, 120), Input.MousePosition);
        Run("button left up; frames 1; wheel 2");
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(2f * InputSystem.WheelAxisPerNotch, Input.GetAxis("Mouse ScrollWheel"), 4);
        // The bare name "shift" stands for the left key.
        Run("key shift down; frames 1");
        Assert.True(Input.GetKey(Key.LeftShift));
    }

    /// <summary>
    /// NaN and Infinity parse as valid floats, so the hold time needs a check beyond parsing. An
    /// inactive object gives the same message as a name that does not exist.
    /// </summary>
    [Theory]
    [InlineData("button thumb down", "not LEFT, RIGHT or MIDDLE")]
    [InlineData("button left tap", "not down or up")]
    [InlineData("wheel lots", "not a number of notches")]
    [InlineData("key bogus tap", "not a key name")]
    [InlineData("key w sideways", "not down, up or tap")]
    [InlineData("hold w -1", "not a time")]
    [InlineData("hold w NaN", "not a time")]
    [InlineData("hold w Infinity", "not a time")]
    [InlineData("hold nokey 1", "not a key name")]
    [InlineData("pad z tap", "not a gamepad button")]
    [InlineData("pad a press", "not down, up or tap")]
    [InlineData("stick left 2 0", "not a push")]
    [InlineData("stick middle 0 0", "not LEFT or RIGHT")]
    [InlineData("mouse 5000 10", "off the window")]
    [InlineData("click -1 10", "off the window")]
    [InlineData("click Crate", "no screen rectangle")]
    [InlineData("click Hidden", "no active object")]
    [InlineData("click Away", "off screen")]
    [InlineData("click Nobody", "no active object")]
    [InlineData("click 1 2 3", "usage")]
    public void Bad_input_prints_one_error_fails_the_script_and_leaves_the_input_alone(string line, string why)
    {
        var before = Input.Script.Pointer;
        Run(line);
        var errors = _out.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();
        Assert.Single(errors);
        Assert.Contains(why, errors[0]);
        Assert.Equal(1, _runner.ScriptFailures);
        // A rejected command must leave no trace: no scripted input active, the pointer where it
        // was, no pad plugged in and no click.
        Assert.False(Input.Script.IsActive);
        Assert.Equal(before, Input.Script.Pointer);
        Assert.False(Input.GamepadConnected);
        Assert.Equal(0, _clicks);
    }
}
