using System.Numerics;

namespace Marrowgate.Platform.Input;

/// <summary>
/// Input written by a test, frame by frame. Changes take effect at the next frame's start:
/// <c>Press(Key.F5); harness.Frame();</c> gives a frame in which F5 went down. <see cref="Press"/>
/// lasts one frame, <see cref="Hold"/> lasts until <see cref="Release"/>.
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
    private Vector2 _pointer;
    private Vector2 _pointerDelta;
    private float _wheel;

    public Vector2 WindowSize { get; set; } = new(1280, 720);

    /// <summary>Down in the next frame and up in the one after.</summary>
    public ScriptedInput Press(Key key) { _tapped.Add(key); return this; }

    /// <summary>Down in the next frame and held until released.</summary>
    public ScriptedInput Hold(Key key) { _held.Add(key); return this; }

    public ScriptedInput Release(Key key) { _held.Remove(key); _tapped.Remove(key); return this; }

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
        _pointerDelta += position - _pointer;
        _pointer = position;
        return this;
    }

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
        _padHeld.Clear(); _padTapped.Clear();
        return this;
    }

    public void Poll(InputState state)
    {
        state.Clear();
        foreach (var k in _held) state.SetKey(k, true);
        foreach (var k in _tapped) state.SetKey(k, true);
        foreach (var b in _mouseHeld) state.SetMouseButton(b, true);
        foreach (var b in _mouseTapped) state.SetMouseButton(b, true);
        foreach (var (name, value) in _axes) state.SetAxis(name, value);
        state.GamepadConnected = GamepadConnected;
        if (GamepadConnected)
        {
            foreach (var b in _padHeld) state.SetPadButton(b, true);
            foreach (var b in _padTapped) state.SetPadButton(b, true);
        }
        foreach (var id in _contacts.Keys.Order()) state.AddContact(id, _contacts[id]);
        state.PointerPosition = _pointer;
        state.PointerDelta = _pointerDelta;
        state.Wheel = _wheel;
        state.WindowSize = WindowSize;

        _tapped.Clear();
        _mouseTapped.Clear();
        _padTapped.Clear();
        _pointerDelta = Vector2.Zero;
        _wheel = 0f;
    }
}
