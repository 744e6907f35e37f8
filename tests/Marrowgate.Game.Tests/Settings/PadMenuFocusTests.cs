/*
 * Walks pad focus around three buttons in a bare menu scene and clicks the one it rests on. The
 * constructor loads the scene, swaps in a scripted input source, connects a pad and runs a frame,
 * so a test starts with Top already focused. Press queues one button and runs the frame in which
 * it is read.
 */
using System.Numerics;
using Marrowgate.Game.Settings;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Settings;

public sealed class PadMenuFocusTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly ScriptedInput _pad = new();
    private PadMenuFocus _focus = null!;
    private Button _top = null!, _bottom = null!, _right = null!;
    private readonly List<string> _clicked = new();

    public PadMenuFocusTests()
    {
        _h.Load("Menu", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add<Canvas>();
            Button Make(string name, Vector2 at)
            {
                var o = canvas.CreateChild(name);
                o.Add<UiRect>(r => { r.AnchoredPosition = at; r.SizeDelta = new Vector2(200f, 60f); });
                o.Add<Image>();
                var b = o.Add<Button>();
                b.OnClick.AddListener(() => _clicked.Add(name));
                return b;
            }
            // Bottom lies straight below Top and Right lies 400 units beside Bottom. Nothing
            // stands directly above Right, so the up press in the walk has to accept a diagonal
            // neighbour, Top.
            _top = Make("Top", new Vector2(0f, 100f));
            _bottom = Make("Bottom", new Vector2(0f, -100f));
            _right = Make("Right", new Vector2(400f, -100f));
            _focus = PadMenuFocus.Build(s);
        });
        _h.Engine.Input.Source = _pad;
        _pad.ConnectPad();
        _h.Frame();
    }

    public void Dispose() => _h.Dispose();

    private void Press(PadButton b) { _pad.Press(b); _h.Frame(); }

    [Fact]
    public void The_d_pad_walks_the_controls_and_a_presses_the_one_lit()
    {
        Assert.Same(_top, _focus.Focus);
        Assert.True(_focus.frame!.SceneObject.ActiveSelf);
        Press(PadButton.DpadDown);
        Assert.Same(_bottom, _focus.Focus);
        Press(PadButton.DpadRight);
        Assert.Same(_right, _focus.Focus);
        Press(PadButton.DpadUp);
        Assert.Same(_top, _focus.Focus);
        Press(PadButton.A);
        Assert.Equal(["Top"], _clicked);
    }

    [Fact]
    public void Without_a_pad_there_is_no_highlight()
    {
        // The constructor has already connected a pad and shown the frame, so this checks that a
        // lit highlight goes out.
        _pad.ConnectPad(false);
        _h.Frame();
        Assert.False(_focus.frame!.SceneObject.ActiveSelf);
    }
}
