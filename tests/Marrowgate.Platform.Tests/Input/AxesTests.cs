/*
 * Tests the values that named axes give for keys, devices, the mouse and virtual sources. Key axes
 * have a raw reading that jumps at once and a smoothed one that moves 3 units per second, so frame
 * lengths are passed explicitly to make each step exactly 0.3. Mouse axes instead report the
 * motion of a single frame, at a tenth of a unit per pixel.
 */
using System.Numerics;
using Marrowgate.Platform.Input;

namespace Marrowgate.Platform.Tests.Input;

public class AxesTests : InputFixture
{
    [Theory]
    [InlineData(Key.D, "Horizontal", 1f)]
    [InlineData(Key.Right, "Horizontal", 1f)]
    [InlineData(Key.A, "Horizontal", -1f)]
    [InlineData(Key.Left, "Horizontal", -1f)]
    [InlineData(Key.W, "Vertical", 1f)]
    [InlineData(Key.Up, "Vertical", 1f)]
    [InlineData(Key.S, "Vertical", -1f)]
    [InlineData(Key.Down, "Vertical", -1f)]
    public void Key_axes_read_raw_at_once_and_smoothed_over_a_third_of_a_second(Key key, string axis, float sign)
    {
        Script.Hold(key);
        H.Frame(0.1f);
        Assert.Equal(sign, Input.GetAxisRaw(axis));
        // One 0.1 s frame gives 0.3. Three more would reach 1.2, which is clamped to 1. After
        // release the value falls at the same rate, from 1 to 0.7 and then to 0.
        Assert.Equal(0.3f * sign, Input.GetAxis(axis), 4);
        H.Frames(3, 0.1f);
        Assert.Equal(sign, Input.GetAxis(axis));

        Script.Release(key);
        H.Frame(0.1f);
        Assert.Equal(0f, Input.GetAxisRaw(axis));
        Assert.Equal(0.7f * sign, Input.GetAxis(axis), 4);
        H.Frames(3, 0.1f);
        Assert.Equal(0f, Input.GetAxis(axis));
    }

    [Fact]
    public void Opposite_keys_cancel_and_a_reversal_starts_from_zero()
    {
        Script.Hold(Key.D);
        H.Frames(2, 0.1f);
        Assert.Equal(0.6f, Input.GetAxis("Horizontal"), 4);

        Script.Release(Key.D).Hold(Key.A);
        H.Frame(0.1f);
        // The value drops from 0.6 to zero before it moves the new way, so it reads -0.3 and not
        // 0.3.
        Assert.Equal(-0.3f, Input.GetAxis("Horizontal"), 4);

        // A is still held, so both directions are down and the raw value is their sum, zero.
        Script.Hold(Key.D);
        H.Frame(0.1f);
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Key_axes_move_while_game_time_is_stopped()
    {
        // Smoothing has to use real frame time, or a paused game would leave the axis stuck at
        // zero.
        H.Engine.Clock.TimeScale = 0f;
        Script.Hold(Key.W);
        H.Frames(4, 0.1f);
        Assert.Equal(1f, Input.GetAxis("Vertical"));
    }

    [Fact]
    public void A_device_axis_wins_when_pushed_further_than_the_keys()
    {
        Script.SetAxis("Horizontal", -0.5f);
        H.Frame(0.1f);
        Assert.Equal(-0.5f, Input.GetAxis("Horizontal"));
        Script.Hold(Key.D);
        H.Frames(3, 0.1f);
        // The keys have climbed to 0.9, which is larger in size than the device's -0.5, so they
        // take over despite the opposite sign.
        Assert.Equal(0.9f, Input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void Mouse_axes_report_this_frames_motion_with_y_up()
    {
        // This first move only sets a known starting point, so that the next one has an exact
        // difference of 30 across and 20 up.
        Script.MovePointer(new(100, 100));
        H.Frame();
        Script.MovePointer(new(130, 80)).Scroll(2);
        H.Frame();
        Assert.Equal(new Vector2(130, 80), Input.MousePosition);
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(2f, Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(0.2f, Input.GetAxis("Mouse ScrollWheel"), 4);

        H.Frame();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Equal(0f, Input.GetAxis("Mouse ScrollWheel"));

        // A locked cursor stays put but still reports motion.
        Script.MoveMouseBy(new(-10, 0));
        H.Frame();
        Assert.Equal(new Vector2(130, 80), Input.MousePosition);
        Assert.Equal(-1f, Input.GetAxis("Mouse X"), 4);
    }

    [Fact]
    public void Virtual_axes_are_read_like_any_other_and_unknown_axes_read_zero_with_one_warning()
    {
        Input.SetVirtualAxis("HorizontalJoystick", 0.4f);
        // A virtual axis is readable before a frame has run and keeps its value until it is set
        // again.
        Assert.Equal(0.4f, Input.GetAxis("HorizontalJoystick"));
        H.Frame();
        Assert.Equal(0.4f, Input.GetAxis("HorizontalJoystick"));

        Assert.Equal(0f, Input.GetAxis("Nonsense"));
        Assert.Equal(0f, Input.GetAxis("Nonsense"));
        Assert.Single(H.Log.Warnings, w => w.Message.Contains("'Nonsense'"));
    }
}
