/*
 * Checks the link from the input system to the UI pointer: scripted mouse input is read by the
 * engine's input during a frame, and InputPointerSource then reports its position and left button
 * state.
 */
using System.Numerics;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Platform.Tests.UI;

public class InputPointerSourceTests
{
    [Fact]
    public void The_mouse_drives_the_ui_pointer_through_the_input_system()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var script = new ScriptedInput();
        h.Engine.Input.Source = script;
        var source = new InputPointerSource(h.Engine.Input);

        script.MovePointer(new Vector2(100, 50));
        h.Frame();
        Assert.Equal(new Vector2(100, 50), source.Position);
        Assert.False(source.IsDown);

        // The script only queues the state; the source shows it after the next frame has polled
        // the input.
        script.Hold(MouseButton.Left);
        h.Frame();
        Assert.True(source.IsDown);
        script.Release(MouseButton.Left);
        h.Frame();
        Assert.False(source.IsDown);
    }
}
