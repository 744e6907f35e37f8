using System.Numerics;
using Marrowgate.Platform.Input;
using Raylib_cs;
using Key = Marrowgate.Platform.Input.Key;
using PMouseButton = Marrowgate.Platform.Input.MouseButton;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// The window's keyboard, mouse and first gamepad as the engine's input source. While the
/// developer console is open the game sees no keys. The left stick drives "Horizontal" and
/// "Vertical", the right stick "Camera X" and "Camera Y"; pad A, X and Start press Space,
/// Left Control and Escape (jump, fire, cancel).
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private const float StickDeadZone = 0.15f;
    private static readonly (Key Key, KeyboardKey Native)[] KeyMap = BuildKeyMap();
    private static readonly (string Axis, GamepadAxis Native, float Sign)[] StickMap =
    [
        ("Horizontal", GamepadAxis.LeftX, 1f),
        ("Vertical", GamepadAxis.LeftY, -1f),
        ("Camera X", GamepadAxis.RightX, 1f),
        ("Camera Y", GamepadAxis.RightY, -1f),
    ];
    private static readonly (GamepadButton Button, Key Key)[] PadKeys =
    [
        (GamepadButton.RightFaceDown, Key.Space),
        (GamepadButton.RightFaceLeft, Key.LeftControl),
        (GamepadButton.MiddleRight, Key.Escape),
    ];

    private bool _first = true;
    private bool _padWasPresent;
    private bool _captured;
    private bool _hidden;

    /// <summary>Set by the window while the console has the keyboard.</summary>
    public bool KeyboardTaken { get; set; }

    public void Poll(InputState state)
    {
        bool pad = Raylib.IsGamepadAvailable(0);
        foreach (var (key, native) in KeyMap) state.SetKey(key, !KeyboardTaken && Raylib.IsKeyDown(native));
        if (pad && !KeyboardTaken)
            foreach (var (button, key) in PadKeys)
                if (Raylib.IsGamepadButtonDown(0, button)) state.SetKey(key, true);

        state.SetMouseButton(PMouseButton.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        state.SetMouseButton(PMouseButton.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        state.SetMouseButton(PMouseButton.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        state.PointerPosition = Raylib.GetMousePosition();
        // The first frame's delta is the whole way from the window corner: drop it.
        state.PointerDelta = _first ? Vector2.Zero : Raylib.GetMouseDelta();
        _first = false;
        state.Wheel = Raylib.GetMouseWheelMove();
        state.WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        if (pad)
        {
            foreach (var (axis, native, sign) in StickMap)
            {
                float v = Raylib.GetGamepadAxisMovement(0, native) * sign;
                state.SetAxis(axis, MathF.Abs(v) < StickDeadZone ? 0f : v);
            }
        }
        else if (_padWasPresent)
        {
            foreach (var (axis, _, _) in StickMap) state.ClearAxis(axis);
        }
        _padWasPresent = pad;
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
