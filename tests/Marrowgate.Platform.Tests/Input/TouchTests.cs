/*
 * Tests the touch list and the pointer view that merges fingers with the mouse. A touch goes from
 * began through moved or stationary to ended, and is dropped one frame after that. Positions and
 * deltas are compared as raw window pixels.
 */
using System.Numerics;
using Marrowgate.Platform.Input;

namespace Marrowgate.Platform.Tests.Input;

public class TouchTests : InputFixture
{
    [Fact]
    public void Touch_phases_follow_the_finger_from_down_to_lifted()
    {
        Script.Touch(3, new(10, 20));
        H.Frame();
        Assert.Equal(new Touch(3, new(10, 20), Vector2.Zero, TouchPhase.Began), Assert.Single(Input.Touches));

        H.Frame();
        // The argument is an index in the list, not the finger's id, which is 3.
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);

        Script.Touch(3, new(15, 10));
        H.Frame();
        Assert.Equal(new Touch(3, new(15, 10), new(5, -10), TouchPhase.Moved), Input.GetTouch(0));

        Script.Lift(3);
        H.Frame();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        H.Frame();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void The_primary_pointer_is_the_first_finger_else_the_held_mouse()
    {
        Script.MovePointer(new(50, 60));
        H.Frame();
        // A hovering mouse has a position but is no pointer until its button is held.
        Assert.Null(Input.PrimaryPointer);
        Assert.Equal(new Vector2(50, 60), Input.PointerPosition);

        Script.Hold(MouseButton.Left);
        H.Frame();
        Assert.Equal(new Touch(InputSystem.MousePointerId, new(50, 60), Vector2.Zero, TouchPhase.Began), Input.PrimaryPointer);

        Script.Touch(1, new(5, 5));
        H.Frame();
        // A finger outranks the mouse even though the mouse was held first.
        Assert.Equal(1, Input.PrimaryPointer!.Value.Id);
        Assert.Equal(new Vector2(5, 5), Input.PointerPosition);

        Script.Lift(1).Release(MouseButton.Left);
        H.Frame();
        Assert.All(Input.Pointers, p => Assert.Equal(TouchPhase.Ended, p.Phase));
    }
}
