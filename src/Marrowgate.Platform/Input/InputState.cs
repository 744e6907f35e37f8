using System.Numerics;

namespace Marrowgate.Platform.Input;

/// <summary>
/// What the devices report for one frame: keys and buttons held, the pointer, the wheel and the
/// contacts on the screen. The host fills it once per frame (<see cref="IInputSource.Poll"/>);
/// the input system derives this frame's presses and releases by comparing with the last one.
/// Coordinates are window pixels, origin top-left, y down.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _keys = new bool[KeyNames.Count];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _pad = new bool[PadAxes.ButtonCount];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly List<(int Id, Vector2 Position)> _contacts = new();
    private readonly List<InputEdge> _edges = new();

    /// <summary>Mouse position in the window.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Mouse movement since the last poll, in pixels; also reported while the cursor is locked.</summary>
    public Vector2 PointerDelta { get; set; }

    /// <summary>Wheel notches turned since the last poll, positive away from the player.</summary>
    public float Wheel { get; set; }

    /// <summary>Size of the window's drawing area, in pixels.</summary>
    public Vector2 WindowSize { get; set; } = new(1280, 720);

    /// <summary>Fingers on the screen now (a finger that lifted is simply left out).</summary>
    public IReadOnlyList<(int Id, Vector2 Position)> Contacts => _contacts;

    /// <summary>Device axes by name (a gamepad stick written as "Horizontal", say), -1..1.</summary>
    public IReadOnlyDictionary<string, float> Axes => _axes;

    public bool IsHeld(Key key) => _keys[(int)key];

    public void SetKey(Key key, bool held) => _keys[(int)key] = held && key != Key.None;

    public bool IsHeld(MouseButton button) => _mouse[(int)button];

    /// <summary>A gamepad is plugged in (its buttons and axes read released while not).</summary>
    public bool GamepadConnected { get; set; }

    public bool IsHeld(PadButton button) => (uint)button < (uint)_pad.Length && _pad[(int)button];

    public void SetPadButton(PadButton button, bool held)
    {
        if ((uint)button < (uint)_pad.Length) _pad[(int)button] = held;
    }

    public void SetMouseButton(MouseButton button, bool held) => _mouse[(int)button] = held;

    public void SetAxis(string name, float value) => _axes[name] = Math.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f);

    public void ClearAxis(string name) => _axes.Remove(name);

    public void AddContact(int id, Vector2 position) => _contacts.Add((id, position));

    /// <summary>
    /// Presses and releases the device saw since the last poll, oldest first, when it can tell
    /// (a tap that began and ended between two polls leaves no trace in the held state). The input
    /// system gives each its own frame, so nothing shorter than a frame is lost.
    /// </summary>
    public IReadOnlyList<InputEdge> Edges => _edges;

    public void AddEdge(Key key, bool down)
    {
        if (key != Key.None) _edges.Add(new InputEdge(InputEdge.KeyIndex(key), down));
    }

    public void AddEdge(MouseButton button, bool down) => _edges.Add(new InputEdge(InputEdge.MouseIndex(button), down));

    public void AddEdge(PadButton button, bool down)
    {
        if ((uint)button < (uint)_pad.Length) _edges.Add(new InputEdge(InputEdge.PadIndex(button), down));
    }

    /// <summary>A key, mouse button or pad button by its <see cref="InputEdge"/> index.</summary>
    internal bool IsHeld(int control) =>
        control < KeyNames.Count ? _keys[control]
        : control < KeyNames.Count + 3 ? _mouse[control - KeyNames.Count]
        : _pad[control - KeyNames.Count - 3];

    internal void SetHeld(int control, bool held)
    {
        if (control < KeyNames.Count) SetKey((Key)control, held);
        else if (control < KeyNames.Count + 3) _mouse[control - KeyNames.Count] = held;
        else _pad[control - KeyNames.Count - 3] = held;
    }

    /// <summary>Everything released and still; size of the window kept.</summary>
    public void Clear()
    {
        Array.Clear(_keys);
        Array.Clear(_mouse);
        Array.Clear(_pad);
        GamepadConnected = false;
        _axes.Clear();
        _contacts.Clear();
        _edges.Clear();
        PointerDelta = Vector2.Zero;
        Wheel = 0f;
    }

    /// <summary>Motion, wheel and contacts are reported afresh by each poll; held keys, buttons, axes and the position carry over.</summary>
    internal void BeginPoll()
    {
        PointerDelta = Vector2.Zero;
        Wheel = 0f;
        _contacts.Clear();
        _edges.Clear();
    }

    internal void CopyFrom(InputState other)
    {
        Array.Copy(other._keys, _keys, _keys.Length);
        Array.Copy(other._mouse, _mouse, _mouse.Length);
        Array.Copy(other._pad, _pad, _pad.Length);
        GamepadConnected = other.GamepadConnected;
        _axes.Clear();
        foreach (var (k, v) in other._axes) _axes[k] = v;
        _contacts.Clear();
        _contacts.AddRange(other._contacts);
        _edges.Clear();
        PointerPosition = other.PointerPosition;
        PointerDelta = other.PointerDelta;
        Wheel = other.Wheel;
        WindowSize = other.WindowSize;
    }
}

/// <summary>One press (<see cref="Down"/>) or release of a key, mouse button or pad button, as a source saw it.</summary>
/// <param name="Control">Keys first, then the three mouse buttons, then the pad's buttons.</param>
public readonly record struct InputEdge(int Control, bool Down)
{
    public static int ControlCount => KeyNames.Count + 3 + PadAxes.ButtonCount;
    public static int KeyIndex(Key key) => (int)key;
    public static int MouseIndex(MouseButton button) => KeyNames.Count + (int)button;
    public static int PadIndex(PadButton button) => KeyNames.Count + 3 + (int)button;
}

/// <summary>Where the frame's device state comes from: the desktop host's devices, or a test script.</summary>
public interface IInputSource
{
    /// <summary>
    /// Writes the devices' state now into <paramref name="state"/>. Keys, buttons, device axes
    /// and the pointer position still hold what this source wrote last frame; the pointer delta,
    /// the wheel and the list of contacts start empty, since they describe this poll only.
    /// </summary>
    void Poll(InputState state);
}

/// <summary>No devices: nothing is ever held (the headless default until a test or host sets a source).</summary>
public sealed class NoInput : IInputSource
{
    public void Poll(InputState state) => state.Clear();
}
