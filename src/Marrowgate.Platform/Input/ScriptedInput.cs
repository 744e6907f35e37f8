using System.Numerics;

namespace Marrowgate.Platform.Input;

/// <summary>
/// Input written by a test, frame by frame. Changes take effect at the next frame's start:
/// <c>Press(Key.F5); harness.Frame();</c> gives a frame in which F5 went down. <see cref="Press"/>
/// is a tap (down and up again before the next frame, which the input system spreads over two
/// frames), <see cref="Hold"/> lasts until <see cref="Release"/>.
/// As the input system's <see cref="InputSystem.Script"/> it adds to the devices instead of
/// replacing them.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _tapped = new();
    private readonly HashSet<MouseButton> _mouseHeld = new();
    private readonly HashSet<MouseButton> _mouseTapped = new();
    private readonly HashSet<PadButton> _padHeld = new();
    private readonly HashSet<PadButton> _padTapped = new();
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Vector2> _contacts = new();
    private readonly Dictionary<Key, double> _releaseAt = new();
    private readonly List<Key> _due = new();
    private Vector2 _pointer;
    private Vector2 _pointerDelta;
    private float _wheel;
    private bool _pointerScripted;

    /// <summary>Adds to another source's state (see <see cref="Merge"/>) rather than being the only one.</summary>
    public bool IsOverlay { get; init; }

    public Vector2 WindowSize { get; set; } = new(1280, 720);

    /// <summary>Down in the next frame and up in the one after.</summary>
    public ScriptedInput Press(Key key) { _tapped.Add(key); return this; }

    /// <summary>Down in the next frame and held until released.</summary>
    public ScriptedInput Hold(Key key) { _held.Add(key); return this; }

    public ScriptedInput Release(Key key) { _held.Remove(key); _tapped.Remove(key); _releaseAt.Remove(key); return this; }

    /// <summary>Held from the next frame until the first frame that starts at or after <paramref name="gameTime"/>.</summary>
    public ScriptedInput HoldUntil(Key key, double gameTime)
    {
        _held.Add(key);
        _releaseAt[key] = gameTime;
        return this;
    }

    public ScriptedInput Press(MouseButton button) { _mouseTapped.Add(button); return this; }

    public ScriptedInput Hold(MouseButton button) { _mouseHeld.Add(button); return this; }

    public ScriptedInput Release(MouseButton button) { _mouseHeld.Remove(button); _mouseTapped.Remove(button); return this; }

    /// <summary>A gamepad plugged in (true) or pulled out (false) from the next frame on.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Plugs a gamepad in for the next frame on (pad buttons and axes need one).</summary>
    public ScriptedInput ConnectPad(bool connected = true) { GamepadConnected = connected; return this; }

    public ScriptedInput Press(PadButton button) { _padTapped.Add(button); return this; }

    public ScriptedInput Hold(PadButton button) { _padHeld.Add(button); return this; }

    public ScriptedInput Release(PadButton button) { _padHeld.Remove(button); _padTapped.Remove(button); return this; }

    /// <summary>Moves the mouse to a window position; the move shows as the next frame's delta.</summary>
    public ScriptedInput MovePointer(Vector2 position)
    {
        // Over a device the move starts where the mouse really is.
        if (IsOverlay && !_pointerScripted) _pointer = LastDevicePointer;
        _pointerDelta += position - _pointer;
        _pointer = position;
        _pointerScripted = true;
        return this;
    }

    /// <summary>Where the scripted pointer is (or the device's, while the script has not moved it).</summary>
    public Vector2 Pointer => _pointerScripted || !IsOverlay ? _pointer : LastDevicePointer;

    private Vector2 LastDevicePointer { get; set; }

    /// <summary>Mouse motion without moving the pointer, as with a locked cursor.</summary>
    public ScriptedInput MoveMouseBy(Vector2 delta) { _pointerDelta += delta; return this; }

    /// <summary>Wheel notches for the next frame.</summary>
    public ScriptedInput Scroll(float notches) { _wheel += notches; return this; }

    /// <summary>A device axis value (like a gamepad stick) held until changed or cleared.</summary>
    public ScriptedInput SetAxis(string name, float value) { _axes[name] = value; return this; }

    public ScriptedInput ClearAxis(string name) { _axes.Remove(name); return this; }

    /// <summary>Puts a finger down at, or moves it to, a window position.</summary>
    public ScriptedInput Touch(int id, Vector2 position) { _contacts[id] = position; return this; }

    public ScriptedInput Lift(int id) { _contacts.Remove(id); return this; }

    /// <summary>Releases every key, button, axis and finger.</summary>
    public ScriptedInput ReleaseAll()
    {
        _held.Clear(); _tapped.Clear(); _mouseHeld.Clear(); _mouseTapped.Clear(); _axes.Clear(); _contacts.Clear();
        _padHeld.Clear(); _padTapped.Clear(); _releaseAt.Clear();
        return this;
    }

    /// <summary>True while anything scripted is held, pushed or touching (the script's state is not at rest).</summary>
    public bool IsActive => _held.Count + _tapped.Count + _mouseHeld.Count + _mouseTapped.Count + _padHeld.Count + _padTapped.Count + _axes.Count + _contacts.Count > 0;

    public bool IsHeld(Key key) => _held.Contains(key);
    public bool IsHeld(MouseButton button) => _mouseHeld.Contains(button);
    public bool IsHeld(PadButton button) => _padHeld.Contains(button);

    public void Poll(InputState state)
    {
        state.Clear();
        Merge(state, double.PositiveInfinity);
        state.PointerPosition = _pointer;
        state.WindowSize = WindowSize;
    }

    /// <summary>
    /// Adds this frame's scripted input to <paramref name="state"/>: held keys and buttons on top of
    /// the device's, taps as a press and a release, axes in place of the device's, the pointer in
    /// place of the mouse's while the script moved it last. Holds timed to end by
    /// <paramref name="now"/> (game time) are let go first.
    /// </summary>
    public void Merge(InputState state, double now)
    {
        if (_releaseAt.Count > 0)
        {
            _due.Clear();
            foreach (var (key, at) in _releaseAt) if (now >= at) _due.Add(key);
            foreach (var key in _due) Release(key);
        }
        foreach (var k in _held) state.SetKey(k, true);
        foreach (var k in _tapped) Tap(state, k, state.IsHeld(k), static (s, key, down) => s.AddEdge(key, down));
        foreach (var b in _mouseHeld) state.SetMouseButton(b, true);
        foreach (var b in _mouseTapped) Tap(state, b, state.IsHeld(b), static (s, button, down) => s.AddEdge(button, down));
        foreach (var (name, value) in _axes) state.SetAxis(name, value);
        state.GamepadConnected |= GamepadConnected;
        if (GamepadConnected)
        {
            foreach (var b in _padHeld) state.SetPadButton(b, true);
            foreach (var b in _padTapped) Tap(state, b, state.IsHeld(b), static (s, button, down) => s.AddEdge(button, down));
        }
        if (_contacts.Count > 0)
            foreach (var id in _contacts.Keys.Order()) state.AddContact(id, _contacts[id]);
        if (IsOverlay)
        {
            // The real mouse moving takes the pointer back.
            if (state.PointerDelta != Vector2.Zero) _pointerScripted = false;
            LastDevicePointer = state.PointerPosition;
            if (_pointerScripted) state.PointerPosition = _pointer;
        }
        state.PointerDelta += _pointerDelta;
        state.Wheel += _wheel;

        _tapped.Clear();
        _mouseTapped.Clear();
        _padTapped.Clear();
        _pointerDelta = Vector2.Zero;
        _wheel = 0f;
    }

    // A tap on something already held adds nothing.
    private static void Tap<T>(InputState state, T control, bool held, Action<InputState, T, bool> edge)
    {
        if (held) return;
        edge(state, control, true);
        edge(state, control, false);
    }
}
