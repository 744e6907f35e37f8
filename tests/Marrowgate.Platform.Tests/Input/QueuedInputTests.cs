/*
 * Drives an engine frame by frame through a fake input device and checks how edges reported
 * between two polls are spread over the frames that follow. A test fills the device's held keys or
 * edge list, runs frames on the harness, and reads the down, held and up answers back from the
 * engine's input system. Held keys stay until a test changes them, while edges are handed over in
 * one poll and then dropped.
 */
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Platform.Tests.Input;

/// <summary>Presses and releases that happen between two frames each get a frame of their own.</summary>
public sealed class QueuedInputTests : IDisposable
{
    /// <summary>A device polled once a frame that also reports what happened in between, as the window's does.</summary>
    private sealed class EdgeDevice : IInputSource
    {
        public readonly HashSet<Key> Held = new();
        public Vector2 Pointer;
        public readonly List<(Key? Key, bool Down)> Edges = new();

        public void Poll(InputState state)
        {
            // The state is rebuilt on each poll, so a key taken out of Held needs no call of its
            // own to read as up.
            state.Clear();
            foreach (var k in Held) state.SetKey(k, true);
            state.PointerPosition = Pointer;
            // List order is kept, because release then press means something else than press then
            // release. A null key stands for the left mouse button.
            foreach (var (key, down) in Edges)
                if (key is { } k) state.AddEdge(k, down);
                else state.AddEdge(MouseButton.Left, down);
            // Without this the next poll would report the same edges again, and one tap would
            // count over and over.
            Edges.Clear();
        }
    }

    private readonly Harness _h = new();
    private readonly EdgeDevice _device = new();

    public QueuedInputTests()
    {
        _h.LoadEmpty();
        _h.Engine.Input.Source = _device;
    }

    public void Dispose() => _h.Dispose();

    private InputSystem Input => _h.Engine.Input;

    private (bool Down, bool Held, bool Up) Read(Key key) => (Input.GetKeyDown(key), Input.GetKey(key), Input.GetKeyUp(key));

    [Fact]
    public void A_tap_between_two_frames_is_down_in_one_frame_and_up_in_the_next_and_counts_once()
    {
        int downs = 0;
        _device.Edges.AddRange([(Key.E, true), (Key.E, false)]);
        for (int i = 0; i < 4; i++)
        {
            _h.Frame();
            if (Input.GetKeyDown(Key.E)) downs++;
            if (i == 0) Assert.Equal((true, true, false), Read(Key.E));
            if (i == 1) Assert.Equal((false, false, true), Read(Key.E));
        }
        Assert.Equal(1, downs);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Several_taps_in_one_poll_each_show_as_a_press(int taps)
    {
        for (int i = 0; i < taps; i++) _device.Edges.AddRange([(Key.F, true), (Key.F, false)]);
        int downs = 0, ups = 0;
        // A tap takes two frames, one for the press and one for the release, so three taps fill
        // six; the two spare frames would expose a surplus edge.
        for (int i = 0; i < 2 * taps + 2; i++)
        {
            _h.Frame();
            if (Input.GetKeyDown(Key.F)) downs++;
            if (Input.GetKeyUp(Key.F)) ups++;
        }
        Assert.Equal((taps, taps), (downs, ups));
        Assert.False(Input.GetKey(Key.F));
    }

    [Fact]
    public void A_key_let_go_and_pressed_again_between_frames_shows_the_release_then_the_press()
    {
        _device.Held.Add(Key.W);
        _h.Frame();
        // W stays in Held, so both polls see it down and only the edges tell of the release.
        _device.Edges.AddRange([(Key.W, false), (Key.W, true)]);
        _h.Frame();
        Assert.Equal((false, false, true), Read(Key.W));
        _h.Frame();
        Assert.Equal((true, true, false), Read(Key.W));
        _h.Frame();
        Assert.Equal((false, true, false), Read(Key.W));
    }

    [Fact]
    public void A_plain_press_without_edges_is_untouched_by_the_queue()
    {
        _device.Held.Add(Key.Space);
        _h.Frame();
        Assert.Equal((true, true, false), Read(Key.Space));
        // An edge that agrees with what the held state already showed adds no frame.
        _device.Edges.Add((Key.Space, true));
        _h.Frame();
        Assert.Equal((false, true, false), Read(Key.Space));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_clicks_a_button_once()
    {
        var canvas = _h.Engine.CreateObject("Canvas");
        canvas.Add<Canvas>();
        var o = canvas.CreateChild("Button");
        o.Add<UiRect>(r => { r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f); r.SizeDelta = new Vector2(200, 100); });
        int clicks = 0;
        o.Add<Button>().OnClick.AddListener(() => clicks++);
        _h.Engine.Ui.PointerSource = new InputPointerSource(Input);
        // The point must fall on the 200 by 100 button anchored at the canvas middle; 640, 360 is
        // the middle of a 1280 by 720 view.
        _device.Pointer = new Vector2(640, 360);
        _h.Frame();

        _device.Edges.AddRange([(null, true), (null, false)]);
        // Press, release, and one spare frame in which a second click would show.
        _h.Frames(3);
        Assert.Equal(1, clicks);
    }
}
