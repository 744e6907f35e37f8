/*
 * Tests the immediate-mode GUI, where a behaviour redraws its controls in OnGui in each pass and
 * learns of a click from the return value of the call. LoadButton draws one button and one label
 * with sizes taken from the screen. The first test moves the pointer and notes the frame in which
 * the button returned true; the second reads the draw commands the pass recorded. The expected
 * figures rest on the harness's 1280 x 720 screen.
 */
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;
using System.Numerics;

namespace Marrowgate.Platform.Tests.UI;

public class GuiTests
{
    /// <summary>A loading-demo style button sized from the screen.</summary>
    public class LoadButton : Behaviour
    {
        public GuiSkin Skin = new();
        /// <summary>
        /// Holds the frame number of each click, so a test sees both how often and when the button
        /// returned true.
        /// </summary>
        public List<int> ClickedFrames = new();

        protected internal override void OnGui()
        {
            var screen = Engine.Rendering.Screen;
            // Must come before the two font sizes, which are written to whichever skin is current.
            Gui.Skin = Skin;
            Gui.Skin.Button.FontSize = (int)(screen.Height * 0.05f);
            Gui.Skin.Label.FontSize = (int)(screen.Height * 0.045f);
            var rect = new Rect(screen.Width * 0.31f, screen.Height * 0.6f, screen.Width * 0.4f, screen.Height * 0.1f);
            // The rectangle is in pixels from the top left. Button both draws and answers, so it
            // has to be called in each pass even when nobody clicks.
            if (Gui.Button(rect, "Load 2nd level")) ClickedFrames.Add(Engine.Clock.FrameCount);
            Gui.Label(new Rect(0, 0, screen.Width, screen.Height), "12.0 ms (83 fps)",
                new GuiStyle { FontSize = screen.Height * 5 / 100, TextColor = new Color(0, 0, 0.5f), Alignment = TextAlignment.LowerCenter });
        }
    }

    [Fact]
    public void Gui_button_is_true_only_in_the_frame_it_is_clicked()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var b = h.Engine.CreateObject("scene1").Add<LoadButton>();
        var inside = new Vector2(640, 470);   // x 31..71 %, y 60..70 % of 1280 x 720

        h.Engine.Ui.SetPointer(inside, false); h.Frame();
        // Held for two frames, so a button that answered true while pressed would add entries
        // here.
        h.Engine.Ui.SetPointer(inside, true); h.Frames(2);
        h.Engine.Ui.SetPointer(inside, false); h.Frame();
        // Read after the release frame and before the next one, so it is the number OnGui saw when
        // the click happened.
        int clickFrame = h.Engine.Clock.FrameCount;
        h.Frames(3);

        // Pressed inside, released outside: no click.
        h.Engine.Ui.SetPointer(inside, true); h.Frame();
        h.Engine.Ui.SetPointer(new Vector2(10, 10), false); h.Frame();

        Assert.Equal([clickFrame], b.ClickedFrames);
    }

    [Fact]
    public void Gui_pass_records_draw_commands_with_the_style_of_the_call()
    {
        using var h = new Harness();
        h.LoadEmpty();
        h.Engine.CreateObject("scene1").Add<LoadButton>();
        h.Frame();

        var cmds = h.Engine.Ui.GuiCommands;
        // One button and one label, in the order of the calls.
        Assert.Equal(2, cmds.Count);
        Assert.Equal(GuiCommandKind.Button, cmds[0].Kind);
        // 720 * 0.05 = 36, taken from the skin. The label's 36 comes from the style passed to its
        // call: 720 * 5 / 100.
        Assert.Equal(36, cmds[0].FontSize);
        Assert.Equal(396.8f, cmds[0].Rect.X, 0.01f);
        Assert.Equal(432f, cmds[0].Rect.Y, 0.01f);
        Assert.Equal(512f, cmds[0].Rect.Width, 0.01f);
        Assert.Equal(72f, cmds[0].Rect.Height, 0.01f);
        Assert.Equal(TextAlignment.LowerCenter, cmds[1].Alignment);
        Assert.Equal(36, cmds[1].FontSize);

        h.Frame();
        Assert.Equal(2, h.Engine.Ui.GuiCommands.Count);   // each pass starts a new list
    }
}
