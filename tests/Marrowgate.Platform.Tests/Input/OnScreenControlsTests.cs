/*
 * Tests the on-screen stick and the camera drag area, which turn fingers or the held mouse into
 * virtual axes. Each finger belongs to one control at a time, and the stick has first claim.
 * Positions are in window pixels with y growing downward, while the axes count up as positive. The
 * tests place a finger, run a frame so a control can claim it, then move it and read the axes.
 */
using System.Numerics;
using Marrowgate.Platform.Input;

namespace Marrowgate.Platform.Tests.Input;

public class OnScreenControlsTests : InputFixture
{
    // Window 1000 x 500: the stick takes the left half's lower part, the drag area the right half.
    private VirtualJoystick Stick(Action<VirtualJoystick>? setup = null) =>
        H.Engine.CreateObject("stick").Add<VirtualJoystick>(j => { j.Radius = 100f; setup?.Invoke(j); });

    private TouchField Field() => H.Engine.CreateObject("drag").Add<TouchField>();

    private float Axis(string name) => Input.GetAxis(name);

    [Fact]
    public void A_finger_down_in_the_stick_area_drives_the_joystick_axes_until_it_lifts()
    {
        var stick = Stick();
        Script.Touch(1, new(200, 400));
        H.Frame();
        Assert.True(stick.IsPressed);
        // The floating centre lands under the finger, so touching down gives no deflection by
        // itself.
        Assert.Equal(0f, Axis("HorizontalJoystick"));

        Script.Touch(1, new(250, 320)); // right 50, up 80 pixels
        H.Frame();
        Assert.Equal(0.5f, Axis("HorizontalJoystick"), 4);
        Assert.Equal(0.8f, Axis("VerticalJoystick"), 4);

        Script.Touch(1, new(200, 200)); // up 200: clamped to full deflection
        H.Frame();
        Assert.Equal(1f, Axis("VerticalJoystick"), 4);

        // The offset from the centre is now 500 across and 0 up. The finger is kept by its id, so
        // leaving the area does not drop it.
        Script.Touch(1, new(700, 400)); // far right, outside the area: still held, clamped
        H.Frame();
        Assert.Equal(1f, Axis("HorizontalJoystick"), 4);
        Assert.Equal(0f, Axis("VerticalJoystick"), 4);

        Script.Lift(1);
        H.Frame();
        Assert.False(stick.IsPressed);
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(0f, Axis("HorizontalJoystick"));
    }

    [Fact]
    public void The_stick_ignores_fingers_that_come_down_outside_it_and_zeroes_when_disabled()
    {
        // With a fixed centre the first touch already deflects the stick: 100 pixels left of the
        // centre is a full -1.
        var stick = Stick(j => j.FloatingCentre = false);
        Script.Touch(1, new(800, 400));
        H.Frame();
        Assert.False(stick.IsPressed);

        Script.Touch(2, new(150, 350)); // area centre (250, 350): pushed fully left
        H.Frame();
        Assert.Equal(-1f, Axis("HorizontalJoystick"), 4);

        stick.Enabled = false;
        // Disabling clears the axis at once, with no frame in between, so a hidden stick cannot
        // leave the player walking.
        Assert.Equal(0f, Axis("HorizontalJoystick"));
    }

    [Fact]
    public void The_mouse_works_the_stick_on_the_desktop()
    {
        Stick();
        Script.MovePointer(new(100, 450)).Hold(MouseButton.Left);
        H.Frame();
        // The button stays held while the pointer rises 50 pixels, which is half the radius.
        Script.MovePointer(new(100, 400));
        H.Frame();
        Assert.Equal(0.5f, Axis("VerticalJoystick"), 4);
    }

    [Fact]
    public void The_drag_area_publishes_each_frames_drag_as_camera_axes()
    {
        var field = Field();
        Script.Touch(1, new(800, 200));
        H.Frame();
        Assert.True(field.IsPressed);

        Script.Touch(1, new(820, 190));
        H.Frame();
        Assert.Equal(new Vector2(20, -10), field.Delta);
        // The drag is scaled by a tenth, and y is turned over: 10 pixels up the window is -10 in
        // the delta but +1 on the axis.
        Assert.Equal(2f, Axis("Camera X"), 4);
        Assert.Equal(1f, Axis("Camera Y"), 4);

        H.Frame();
        // The finger is still down but has not moved, so the axis returns to zero; it carries
        // motion, not position.
        Assert.Equal(0f, Axis("Camera X"));

        Script.Lift(1);
        H.Frame();
        Assert.False(field.IsPressed);
    }

    [Fact]
    public void Marked_pressed_the_drag_area_follows_a_free_finger_that_came_down_elsewhere()
    {
        var stick = Stick();
        var field = Field();
        Script.Touch(1, new(100, 400)); // on the stick
        H.Frame();
        Script.Touch(2, new(400, 50)); // on a fire button outside both areas
        H.Frame();
        Assert.False(field.IsPressed);

        // Setting the flag by hand lets the area adopt a finger outside it. Finger 1 belongs to
        // the stick, so finger 2 is taken, and its next 30 pixels give 3.
        field.IsPressed = true;
        H.Frame();
        Script.Touch(2, new(430, 50));
        H.Frame();
        Assert.Equal(3f, Axis("Camera X"), 4);
        Assert.True(stick.IsPressed);

        field.IsPressed = false;
        Assert.Equal(0f, Axis("Camera X"));
    }

    [Fact]
    public void A_finger_on_the_stick_does_not_also_drag_the_camera()
    {
        // The area is given in fractions of the window, so this stick covers it all and overlaps
        // the drag area.
        Stick(j => { j.Area = new(0, 0, 1, 1); });
        var field = Field();
        Script.Touch(1, new(800, 200));
        H.Frame();
        Assert.False(field.IsPressed);
    }
}

public class OnScreenControlsOrderTests : InputFixture
{
    [Fact]
    public void A_marked_drag_area_leaves_a_finger_landing_on_the_stick_to_the_stick()
    {
        // The drag area exists first, so only the run order keeps it off the stick's finger.
        var field = H.Engine.CreateObject("drag").Add<TouchField>();
        var stick = H.Engine.CreateObject("stick").Add<VirtualJoystick>();
        field.IsPressed = true;
        Script.Touch(1, new(100, 400));
        H.Frame();
        Assert.True(stick.IsPressed);
        Assert.Equal(0f, field.Delta.Length());
        // The second move checks that the stick's claim lasts beyond the landing frame.
        Script.Touch(1, new(150, 400));
        H.Frame();
        Assert.Equal(0f, Input.GetAxis("Camera X"));
    }
}
