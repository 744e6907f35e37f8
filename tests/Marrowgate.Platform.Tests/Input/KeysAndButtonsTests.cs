/*
 * Tests the down, held and up states of keys, mouse buttons and named buttons, and how the input
 * system treats the source it polls. A hold lasts until it is released, while a press lets go by
 * itself on the following frame. Two small sources stand in for the script: one throws, and one
 * writes only changes. A probe behaviour records what game code sees in each pass of a frame.
 */
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;

namespace Marrowgate.Platform.Tests.Input;

public class KeysAndButtonsTests : InputFixture
{
    /// <summary>
    /// Reads the three states together in the order down, held, up, so that one comparison also
    /// catches a state that is wrongly set.
    /// </summary>
    private (bool Down, bool Held, bool Up) Read(Key key) => (Input.GetKeyDown(key), Input.GetKey(key), Input.GetKeyUp(key));

    [Fact]
    public void A_held_key_is_down_only_in_its_first_frame_and_up_only_in_the_frame_released()
    {
        Script.Hold(Key.Space);
        H.Frame();
        Assert.Equal((true, true, false), Read(Key.Space));
        H.Frames(3);
        Assert.Equal((false, true, false), Read(Key.Space));

        Script.Release(Key.Space);
        H.Frame();
        Assert.Equal((false, false, true), Read(Key.Space));
        H.Frame();
        Assert.Equal((false, false, false), Read(Key.Space));
    }

    [Fact]
    public void A_press_lasts_one_frame()
    {
        Script.Press(Key.F5);
        H.Frame();
        Assert.Equal((true, true, false), Read(Key.F5));
        Assert.True(Input.AnyKeyDown);
        H.Frame();
        Assert.Equal((false, false, true), Read(Key.F5));
        // In the release frame the key reads as up but no longer as held.
        Assert.False(Input.AnyKey);
    }

    [Fact]
    public void Every_pass_of_a_frame_sees_the_same_press()
    {
        var seen = new List<string>();
        H.Engine.CreateObject("probe").Add<Probe>(p => p.Seen = seen);
        // The probe gets a frame to start before the key is pressed. It records nothing yet, since
        // Escape is not down.
        H.Frame(0.02f); // the probe starts
        Script.Press(Key.Escape);
        H.Frame(0.04f); // two physics steps
        // Both physics steps come before the update and must see the same down edge. If the edge
        // were used up by the first reader, the later entries would be missing.
        Assert.Equal(["fixed", "fixed", "update", "late"], seen);
    }

    [Fact]
    public void Input_runs_while_game_time_is_stopped()
    {
        H.Engine.Clock.TimeScale = 0f;
        Script.Press(Key.Escape);
        H.Frame();
        Assert.True(Input.GetKeyDown("escape"));
    }

    [Theory]
    [InlineData("escape", Key.Escape)]
    [InlineData("f5", Key.F5)]
    [InlineData("F9", Key.F9)]
    [InlineData("left shift", Key.LeftShift)]
    [InlineData("right shift", Key.RightShift)]
    [InlineData("space", Key.Space)]
    [InlineData("return", Key.Return)]
    [InlineData("u", Key.U)]
    [InlineData("7", Key.Digit7)]
    [InlineData("up", Key.Up)]
    [InlineData("`", Key.BackQuote)]
    public void Keys_read_the_same_by_name(string name, Key key)
    {
        // Names ignore case for function keys, and a digit means the key with that digit, not a
        // numeric key code.
        Assert.Equal(key, KeyNames.Parse(name));
        Script.Press(key);
        H.Frame();
        Assert.True(Input.GetKeyDown(name));
        Assert.True(Input.GetKey(name));
    }

    [Fact]
    public void Unknown_key_and_button_names_throw()
    {
        // Misspelt names fail loudly, unlike unknown axes, which read zero with a warning.
        Assert.Throws<ArgumentException>(() => Input.GetKey("lefty shift"));
        Assert.Throws<ArgumentException>(() => Input.GetButtonDown("Fire9"));
    }

    [Fact]
    public void Buttons_follow_their_keys_and_mouse_buttons()
    {
        Script.Hold(Key.Space).Hold(MouseButton.Left);
        H.Frame();
        Assert.True(Input.GetButtonDown("Jump"));
        Assert.True(Input.GetButtonDown("Fire1"));
        Assert.True(Input.GetMouseButtonDown(0));

        // A second way of holding Fire1 does not press it again.
        Script.Hold(Key.LeftControl);
        // The button is the combined state of its sources, and its edges come from that combined
        // state. Control goes down while the mouse button already holds Fire1, so there is no new
        // down, and releasing the mouse gives no up while Control remains. Only the last release
        // does.
        H.Frame();
        Assert.False(Input.GetButtonDown("Fire1"));
        Script.Release(MouseButton.Left);
        H.Frame();
        Assert.False(Input.GetButtonUp("Fire1"));
        Assert.True(Input.GetMouseButtonUp(0));
        Script.Release(Key.LeftControl).Release(Key.Space);
        H.Frame();
        Assert.True(Input.GetButtonUp("Fire1"));
        Assert.True(Input.GetButtonUp("Jump"));
    }

    [Fact]
    public void A_failing_source_is_logged_and_reads_as_released()
    {
        Script.Hold(Key.W);
        H.Frame();
        // The exception must not escape the frame. W was held under the old source, so treating
        // the failed poll as all released produces an up edge.
        Input.Source = new Failing();
        H.Frame();
        Assert.True(Input.GetKeyUp(Key.W));
        Assert.True(H.Log.Contains("input source failed"));
    }

    [Fact]
    public void Cursor_requests_are_plain_flags_for_the_host()
    {
        Assert.False(Input.CursorLocked);
        Input.CursorLocked = true;
        Input.CursorVisible = false;
        H.Frame();
        Assert.True(Input.CursorLocked);
        Assert.False(Input.CursorVisible);
    }

    private sealed class Failing : IInputSource
    {
        public void Poll(InputState state) => throw new InvalidOperationException("device gone");
    }

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// The test replaces this list with its own through the setup callback, so it can read the
        /// entries without finding the probe again.
        /// </summary>
        public List<string> Seen = new();
        private InputSystem In => Engine.Input;
        protected internal override void OnFixedUpdate() { if (In.GetKeyDown(Key.Escape)) Seen.Add("fixed"); }
        protected internal override void OnUpdate() { if (In.GetKeyDown(Key.Escape)) Seen.Add("update"); }
        protected internal override void OnLateUpdate() { if (In.GetKeyDown(Key.Escape)) Seen.Add("late"); }
    }
}

public class InputSourceTests : InputFixture
{
    /// <summary>A host that only writes what changed since its last poll.</summary>
    private sealed class ChangesOnly : IInputSource
    {
        public Action<InputState>? Next;
        /// <summary>
        /// The callback is cleared after one use, so later polls write nothing and show what the
        /// system itself keeps or resets.
        /// </summary>
        public void Poll(InputState state) { Next?.Invoke(state); Next = null; }
    }

    [Fact]
    public void Held_keys_carry_over_between_polls_but_motion_wheel_and_contacts_do_not()
    {
        var source = new ChangesOnly();
        Input.Source = source;
        source.Next = s =>
        {
            s.SetKey(Key.W, true);
            s.PointerDelta = new(5, 0);
            s.Wheel = 1f;
            s.AddContact(1, new(10, 10));
        };
        H.Frame();
        Assert.Equal(0.5f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(1, Input.TouchCount);

        H.Frame();
        Assert.True(Input.GetKey(Key.W));
        Assert.False(Input.GetKeyDown(Key.W));
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Equal(0f, Input.GetAxis("Mouse ScrollWheel"));
        // The contact was not reported again, which counts as a lift. The touch stays readable for
        // this one frame with its final phase.
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
    }
}
