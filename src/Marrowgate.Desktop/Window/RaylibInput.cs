using System.Numerics;
using Marrowgate.Platform.Input;
using Raylib_cs;
using Key = Marrowgate.Platform.Input.Key;
using PMouseButton = Marrowgate.Platform.Input.MouseButton;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// The window's keyboard, mouse and first gamepad as the engine's input source. While the
/// developer console is open the game sees no keys. The gamepad reports its buttons and its
/// sticks and triggers as the pad axes (<see cref="PadAxes"/>); the action map turns them into
/// moving, steering, the camera and the actions. Plugging and unplugging is seen each frame.
/// </summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly (Key Key, KeyboardKey Native)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<int, (Key Key, KeyboardKey Native)> ByNative = KeyMap.ToDictionary(m => (int)m.Native);

    /// <summary>Raylib's axes to ours: sticks with y turned to point up, triggers from -1..1 to 0..1.</summary>
    internal static readonly (string Axis, GamepadAxis Native, bool Trigger, float Sign)[] AxisMap =
    [
        (PadAxes.LeftX, GamepadAxis.LeftX, false, 1f),
        (PadAxes.LeftY, GamepadAxis.LeftY, false, -1f),
        (PadAxes.RightX, GamepadAxis.RightX, false, 1f),
        (PadAxes.RightY, GamepadAxis.RightY, false, -1f),
        (PadAxes.LeftTrigger, GamepadAxis.LeftTrigger, true, 1f),
        (PadAxes.RightTrigger, GamepadAxis.RightTrigger, true, 1f),
    ];

    internal static readonly (PadButton Button, GamepadButton Native)[] ButtonMap =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1),
        (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.View, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
    ];

    /// <summary>Raylib reports a trigger from -1 (at rest) to 1 (pulled).</summary>
    internal static float TriggerValue(float raw) => float.IsFinite(raw) ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;

    private bool _first = true;
    private bool _padWasPresent;
    private bool _captured;
    private bool _hidden;
    private readonly bool[] _keysSeen = new bool[KeyNames.Count];
    private readonly bool[] _buttonsSeen = new bool[3];
    private readonly bool[] _rawPressed = new bool[3];
    private readonly int[] _rawClicks = new int[3];
    private readonly List<(int Button, bool Down)> _rawButtons = new();
    private XRawButtons? _raw;
    private bool _rawTried;

    /// <summary>Set by the window while the console has the keyboard.</summary>
    public bool KeyboardTaken { get; set; }

    // The library's queue of this frame's presses, drained once: the window's own keys (the
    // console, F3, F11) and the game's taps both read it.
    private readonly List<int> _pressed = new();
    private bool _pressedFresh;

    /// <summary>Takes this frame's presses from the window library; the window calls it first thing each frame.</summary>
    public void NewFrame()
    {
        _pressed.Clear();
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed()) _pressed.Add(code);
        _pressedFresh = true;
    }

    /// <summary>The key went down since the last frame, however briefly (a tap shorter than a frame too).</summary>
    public bool WasPressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || _pressed.Contains((int)key);

    public void Poll(InputState state)
    {
        bool pad = Raylib.IsGamepadAvailable(0);
        foreach (var (key, native) in KeyMap) state.SetKey(key, !KeyboardTaken && Raylib.IsKeyDown(native));
        QueueShortTaps(state);
        state.GamepadConnected = pad;
        foreach (var (button, native) in ButtonMap)
            state.SetPadButton(button, pad && !KeyboardTaken && Raylib.IsGamepadButtonDown(0, native));

        state.SetMouseButton(PMouseButton.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        state.SetMouseButton(PMouseButton.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        state.SetMouseButton(PMouseButton.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        QueueShortClicks(state);
        // Captured for mouse look, the library's position wanders off without bound: the pointer
        // rests at the crosshair then, so a shot never clicks a control it happens to stray over.
        state.PointerPosition = _captured
            ? new Vector2(Raylib.GetScreenWidth() * 0.5f, Raylib.GetScreenHeight() * 0.5f)
            : Raylib.GetMousePosition();
        // The first frame's delta is the whole way from the window corner: drop it.
        state.PointerDelta = _first ? Vector2.Zero : Raylib.GetMouseDelta();
        _first = false;
        state.Wheel = Raylib.GetMouseWheelMove();
        state.WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        if (pad && !KeyboardTaken)
        {
            // Dead zones are the action map's (a setting); raw values here.
            foreach (var (axis, native, trigger, sign) in AxisMap)
            {
                float raw = Raylib.GetGamepadAxisMovement(0, native);
                state.SetAxis(axis, trigger ? TriggerValue(raw) : raw * sign);
            }
        }
        else if (_padWasPresent || KeyboardTaken)
        {
            foreach (var (axis, _, _, _) in AxisMap) state.ClearAxis(axis);
        }
        _padWasPresent = pad;
    }

    /// <summary>
    /// The window library keeps every press of the last poll in a queue, while its held state only
    /// shows the end: a key pressed and let go between two polls is a tap the held state never saw,
    /// and one let go and pressed again looks as if it never moved. Both become edges for the input
    /// system to play out over frames of their own.
    /// </summary>
    private void QueueShortTaps(InputState state)
    {
        if (!_pressedFresh) NewFrame();
        _pressedFresh = false;
        foreach (int code in _pressed)
        {
            if (KeyboardTaken || !ByNative.TryGetValue(code, out var m)) continue;
            bool now = state.IsHeld(m.Key);
            if (!now) { state.AddEdge(m.Key, true); state.AddEdge(m.Key, false); }
            else if (_keysSeen[(int)m.Key]) { state.AddEdge(m.Key, false); state.AddEdge(m.Key, true); }
        }
        foreach (var (key, _) in KeyMap) _keysSeen[(int)key] = state.IsHeld(key);
    }

    /// <summary>
    /// The window library has no queue for mouse buttons: a click that went down and up between two
    /// polls is seen only in the X server's raw events. Each such click becomes a press and a
    /// release a frame later (once the library's pointer has caught up), counted only while the
    /// library saw the button up all along (so a click it saw is never taken twice) and only while
    /// the pointer is over the window or captured by it.
    /// </summary>
    private void QueueShortClicks(InputState state)
    {
        if (!_rawTried)
        {
            _rawTried = true;
            _raw = XRawButtons.TryOpen();
        }
        if (_raw is null) return;
        _raw.Drain(_rawButtons);
        bool ours = _captured || Raylib.IsCursorOnScreen();
        for (int b = 0; b < 3; b++)
        {
            var button = (PMouseButton)b;
            bool now = state.IsHeld(button), was = _buttonsSeen[b];
            _buttonsSeen[b] = now;
            // Seen down by the library: it has this click, and a raw press before it is spent.
            if (now || was) { _rawPressed[b] = false; _rawClicks[b] = 0; continue; }
            // Clicks found a frame ago: the raw events run ahead of the library's pointer, which has
            // only now caught up with a move made just before them (a jump and a click at once).
            for (; _rawClicks[b] > 0; _rawClicks[b]--)
            {
                state.AddEdge(button, true);
                state.AddEdge(button, false);
            }
            int x = button switch { PMouseButton.Left => 1, PMouseButton.Middle => 2, _ => 3 };
            foreach (var (raw, down) in _rawButtons)
            {
                if (raw != x) continue;
                if (down) _rawPressed[b] = true;
                else if (_rawPressed[b])
                {
                    // The press may have come in the poll before: it still pairs with this release.
                    _rawPressed[b] = false;
                    if (ours) _rawClicks[b]++;
                }
            }
        }
    }

    public void Dispose()
    {
        _raw?.Dispose();
        _raw = null;
    }

    /// <summary>Captures the cursor for mouse look only while the game asks and the console is shut.</summary>
    public void ApplyCursor(bool locked, bool visible)
    {
        if (locked != _captured)
        {
            _captured = locked;
            if (locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            _hidden = locked;
        }
        if (!locked && _hidden == visible)
        {
            _hidden = !visible;
            if (visible) Raylib.ShowCursor();
            else Raylib.HideCursor();
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var special = new Dictionary<Key, KeyboardKey>
        {
            [Key.Return] = KeyboardKey.Enter,
            [Key.BackQuote] = KeyboardKey.Grave,
            [Key.Equals] = KeyboardKey.Equal,
            [Key.Quote] = KeyboardKey.Apostrophe,
        };
        for (int d = 0; d <= 9; d++) special[Key.Digit0 + d] = KeyboardKey.Zero + d;
        var map = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            if (special.TryGetValue(key, out var native) || Enum.TryParse(key.ToString(), out native)) map.Add((key, native));
        }
        return map.ToArray();
    }

    /// <summary>Platform keys that have no native key (a gap here means a key the game can never see).</summary>
    internal static IEnumerable<Key> Unmapped() =>
        Enum.GetValues<Key>().Where(k => k != Key.None && KeyMap.All(m => m.Key != k));
}
