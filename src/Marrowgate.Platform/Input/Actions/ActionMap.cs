using System.Globalization;
using Marrowgate.Platform.Diagnostics;
using Marrowgate.Platform.Storage;

namespace Marrowgate.Platform.Input;

/// <summary>
/// The player's actions and the keys they are on: two rebindable keyboard keys each, stored under
/// "bind.ID" in the settings store, and a fixed gamepad source. The input system builds the named
/// axes and buttons the kits read ("Horizontal", "Vertical", "Jump", "Fire1", "Fire2") from it,
/// following <see cref="Context"/> (the move keys on foot, the pedal keys in a vehicle), and adds
/// the gamepad's sticks and triggers to them.
/// </summary>
public sealed class ActionMap
{
    public const string StorePrefix = "bind.";

    /// <summary>The developer console's key: never given to an action.</summary>
    public const Key ConsoleKey = Key.BackQuote;

    public const string MoveForward = "move_forward", MoveBack = "move_back", MoveLeft = "move_left", MoveRight = "move_right";
    public const string Sprint = "sprint", Jump = "jump", Punch = "punch", Aim = "aim", Fire = "fire", Gun = "gun", Fists = "fists";
    public const string Dance = "dance", Enter = "enter", Throttle = "throttle", Brake = "brake";
    public const string SteerLeft = "steer_left", SteerRight = "steer_right", HandBrake = "handbrake", Boost = "boost";
    public const string CameraSwitch = "camera_switch", Radio = "radio", Map = "map", Pause = "pause";
    public const string Crouch = "crouch", BoardShip = "board_ship", LeaveShip = "leave_ship";
    public const string HeliUp = "heli_up", HeliDown = "heli_down", HeliForward = "heli_forward", HeliBack = "heli_back";
    public const string HeliLeft = "heli_left", HeliRight = "heli_right", HeliTurnLeft = "heli_turn_left", HeliTurnRight = "heli_turn_right";
    public const string CallVehicle = "call_vehicle";
    /// <summary>A shown panel's main control (a mission's Start and Claim, a shop's Buy, Continue).</summary>
    public const string Confirm = "confirm";

    private readonly List<InputAction> _actions;
    private readonly Dictionary<string, InputAction> _byId = new(StringComparer.Ordinal);
    private ActionContext _context = ActionContext.OnFoot;
    private float _deadZone = 0.2f;

    public ActionMap()
    {
        _actions =
        [
            new(MoveForward, "Move forward", ActionContext.OnFoot, Key.W, Key.Up),
            new(MoveBack, "Move back", ActionContext.OnFoot, Key.S, Key.Down),
            new(MoveLeft, "Move left", ActionContext.OnFoot, Key.A, Key.Left),
            new(MoveRight, "Move right", ActionContext.OnFoot, Key.D, Key.Right),
            new(Sprint, "Sprint", ActionContext.OnFoot, Key.LeftShift, Key.RightShift, pad: PadButton.LeftStick),
            new(Jump, "Jump", ActionContext.OnFoot, Key.Space, pad: PadButton.A),
            new(Punch, "Punch", ActionContext.OnFoot, Key.Q, pad: PadButton.B),
            new(Aim, "Aim", ActionContext.OnFoot, Key.LeftAlt, padTrigger: PadAxes.LeftTrigger),
            new(Fire, "Fire", ActionContext.OnFoot, Key.E, Key.LeftControl, padTrigger: PadAxes.RightTrigger),
            new(Gun, "Gun", ActionContext.OnFoot, Key.Digit1, pad: PadButton.DpadLeft),
            new(Fists, "Fists", ActionContext.OnFoot, Key.Digit2, pad: PadButton.DpadRight),
            new(Dance, "Dance", ActionContext.OnFoot, Key.B, pad: PadButton.X),
            new(Enter, "Enter or leave", ActionContext.Common, Key.F, pad: PadButton.Y),
            new(Throttle, "Throttle", ActionContext.Vehicle, Key.W, Key.Up, padTrigger: PadAxes.RightTrigger),
            new(Brake, "Brake / reverse", ActionContext.Vehicle, Key.S, Key.Down, padTrigger: PadAxes.LeftTrigger),
            new(SteerLeft, "Steer left", ActionContext.Vehicle, Key.A, Key.Left),
            new(SteerRight, "Steer right", ActionContext.Vehicle, Key.D, Key.Right),
            new(HandBrake, "Hand brake", ActionContext.Vehicle, Key.Space, pad: PadButton.A),
            new(Boost, "Boost", ActionContext.Vehicle, Key.LeftShift, Key.RightShift, pad: PadButton.X),
            new(CameraSwitch, "Camera switch", ActionContext.Vehicle, Key.V, pad: PadButton.LeftBumper),
            new(Radio, "Radio station", ActionContext.Vehicle, Key.R, pad: PadButton.RightBumper, alsoIn: ActionContext.Air),
            new(Map, "Map", ActionContext.Common, Key.M, pad: PadButton.View),
            new(Pause, "Pause", ActionContext.Common, Key.Escape, pad: PadButton.Start),
            // Keys the kits read themselves (their gamepad play, if any, goes through the game's pad controls).
            // Added after the others, so a key stored for one of those before keeps winning.
            new(Crouch, "Crouch", ActionContext.OnFoot, Key.C),
            new(BoardShip, "Board the ship", ActionContext.Ship, Key.G),
            new(LeaveShip, "Go ashore", ActionContext.Ship, Key.H),
            new(HeliUp, "Climb", ActionContext.Air, Key.Space),
            new(HeliDown, "Descend", ActionContext.Air, Key.LeftControl),
            new(HeliForward, "Fly forward", ActionContext.Air, Key.W),
            new(HeliBack, "Fly back", ActionContext.Air, Key.S),
            new(HeliLeft, "Slide left", ActionContext.Air, Key.A),
            new(HeliRight, "Slide right", ActionContext.Air, Key.D),
            new(HeliTurnLeft, "Turn left", ActionContext.Air, Key.Q),
            new(HeliTurnRight, "Turn right", ActionContext.Air, Key.E),
            // Panels are up in every moment, so their key is nobody else's (not dancing's B, say).
            new(Confirm, "Confirm (panels)", ActionContext.Common, Key.Return, pad: PadButton.A),
            // Calls are made on foot (the call panel hides in a vehicle); last, so older stored keys keep theirs.
            // It gives K up to an on-foot action the player puts there.
            new(CallVehicle, "Call vehicle", ActionContext.OnFoot, Key.K, yields: true),
        ];
        foreach (var a in _actions) _byId[a.Id] = a;
    }

    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>Rises with every change of keys or context (the input system rebuilds its axes then).</summary>
    public int Version { get; private set; }

    /// <summary>Which set of contextual actions the shared axes and buttons follow now.</summary>
    public ActionContext Context
    {
        get => _context;
        set
        {
            if (value == ActionContext.Common) value = ActionContext.OnFoot;
            if (_context == value) return;
            _context = value;
            Version++;
        }
    }

    /// <summary>Stick dead zone, 0..0.9.</summary>
    public float PadDeadZone
    {
        get => _deadZone;
        set => _deadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.9f) : 0.2f;
    }

    /// <summary>Right stick to camera axes: a factor.</summary>
    public float PadLookScale { get; set; } = 1f;

    /// <summary>The look axes' y turned over ("Mouse Y" and "Camera Y", mouse, stick and drag alike).</summary>
    public bool InvertLookY { get; set; }

    public InputAction? Find(string id) => _byId.GetValueOrDefault(id);

    /// <summary>The action of the same moment that already has <paramref name="key"/>; null when it is free for <paramref name="action"/>.</summary>
    public InputAction? ConflictFor(InputAction action, Key key)
    {
        if (key == Key.None) return null;
        foreach (var other in _actions)
            if (!ReferenceEquals(other, action) && other.SharesContextWith(action) && other.Uses(key)) return other;
        return null;
    }

    /// <summary>An action of the same moment holding <paramref name="key"/> that does not give way (see <see cref="InputAction.Yields"/>).</summary>
    private InputAction? HardConflictFor(InputAction action, Key key)
    {
        if (key == Key.None) return null;
        foreach (var other in _actions)
            if (!ReferenceEquals(other, action) && other.SharesContextWith(action) && other.Uses(key) && (!other.Yields || action.Yields)) return other;
        return null;
    }

    /// <summary>A giving-way action left keyless because others took its defaults: loading gets it there again by itself.</summary>
    private bool GaveWay(InputAction a) =>
        a.Yields && a.Keys[0] == Key.None && a.Keys[1] == Key.None
        && a.Defaults.All(d => d == Key.None || ConflictFor(a, d) is not null);

    /// <summary>Puts <paramref name="key"/> in a slot of an action (<see cref="Key.None"/> empties it). A key held by an action of the same moment is refused.</summary>
    public BindOutcome Rebind(string id, int slot, Key key)
    {
        if (Find(id) is not { } action) return new(BindResult.UnknownAction);
        if (slot is < 0 or >= InputAction.Slots) return new(BindResult.BadSlot);
        if (key == ConsoleKey) return new(BindResult.Reserved);
        if (HardConflictFor(action, key) is { } other) return new(BindResult.Conflict, other);
        // Whatever else holds it gives way: it loses the key.
        if (key != Key.None)
            foreach (var yielding in _actions)
                if (!ReferenceEquals(yielding, action) && yielding.SharesContextWith(action))
                    for (int s = 0; s < InputAction.Slots; s++)
                        if (yielding.Keys[s] == key) yielding.SetSlot(s, Key.None);
        // The same key in both slots is one key: the other slot empties.
        if (key != Key.None && action.Keys[1 - slot] == key) action.SetSlot(1 - slot, Key.None);
        action.SetSlot(slot, key);
        Version++;
        return new(BindResult.Bound);
    }

    public void ResetToDefaults()
    {
        foreach (var a in _actions) a.ResetToDefaults();
        Version++;
    }

    // ---- Reading -----------------------------------------------------------------------------

    public bool IsHeld(InputAction action, InputState state)
    {
        if (KeysHeld(action, state)) return true;
        if (!state.GamepadConnected) return false;
        if (action.Pad is { } pad && state.IsHeld(pad)) return true;
        return action.PadTrigger is { } trigger && state.Axes.TryGetValue(trigger, out var v) && v > 0.5f;
    }

    /// <summary>Whether one of the action's keyboard keys is held (the gamepad left out).</summary>
    public static bool KeysHeld(InputAction action, InputState state)
    {
        var keys = action.Keys;
        return (keys[0] != Key.None && state.IsHeld(keys[0])) || (keys[1] != Key.None && state.IsHeld(keys[1]));
    }

    /// <summary>The gamepad's share of a named axis (0 without a pad or for other axes).</summary>
    public bool TryPadAxis(string name, InputState state, out float value)
    {
        value = 0f;
        if (!state.GamepadConnected) return false;
        switch (name)
        {
            case "Horizontal":
            case "HorizontalJoystick":
                value = Stick(state, PadAxes.LeftX);
                return true;
            case "Vertical":
            case "VerticalJoystick":
                value = _context == ActionContext.Vehicle && name == "Vertical"
                    ? Trigger(state, PadAxes.RightTrigger) - Trigger(state, PadAxes.LeftTrigger)
                    : Stick(state, PadAxes.LeftY);
                return true;
            case "Camera X":
                value = Stick(state, PadAxes.RightX) * PadLookScale;
                return true;
            case "Camera Y":
                value = Stick(state, PadAxes.RightY) * PadLookScale;
                return true;
        }
        return false;
    }

    private float Stick(InputState state, string axis) =>
        state.Axes.TryGetValue(axis, out var v) ? PadAxes.ApplyDeadZone(v, _deadZone) : 0f;

    private static float Trigger(InputState state, string axis) =>
        state.Axes.TryGetValue(axis, out var v) ? Math.Clamp(v, 0f, 1f) : 0f;

    /// <summary>The keys of the actions the shared bindings follow now.</summary>
    internal (Key[] Pos, Key[] Neg) HorizontalKeys() => _context == ActionContext.Vehicle
        ? (KeysOf(SteerRight), KeysOf(SteerLeft)) : (KeysOf(MoveRight), KeysOf(MoveLeft));

    internal (Key[] Pos, Key[] Neg) VerticalKeys() => _context == ActionContext.Vehicle
        ? (KeysOf(Throttle), KeysOf(Brake)) : (KeysOf(MoveForward), KeysOf(MoveBack));

    internal Key[] JumpKeys() => KeysOf(_context == ActionContext.Vehicle ? HandBrake : Jump);

    internal Key[] KeysOf(string id)
    {
        var a = _byId[id];
        int n = (a.Keys[0] != Key.None ? 1 : 0) + (a.Keys[1] != Key.None ? 1 : 0);
        var keys = new Key[n];
        int i = 0;
        foreach (var k in a.Keys) if (k != Key.None) keys[i++] = k;
        return keys;
    }

    // ---- Stored keys -------------------------------------------------------------------------

    /// <summary>Key names as stored and shown to the player.</summary>
    public static string StoredName(Key key) => key == Key.None ? "" : key.ToString();

    public static bool TryParseStored(string text, out Key key)
    {
        key = Key.None;
        text = text.Trim();
        if (text.Length == 0) return true;
        if (Enum.TryParse(text, ignoreCase: true, out key) && Enum.IsDefined(key) && !int.TryParse(text, out _)) return true;
        return KeyNames.TryParse(text, out key);
    }

    /// <summary>The key's name as game data writes it ("space", "left shift", "e"), for controls that take a key by name.</summary>
    public static string DataName(Key key)
    {
        if (key == Key.None) return "";
        if (key is >= Key.Digit0 and <= Key.Digit9) return ((int)(key - Key.Digit0)).ToString(CultureInfo.InvariantCulture);
        string plain = key.ToString().ToLowerInvariant();
        if (KeyNames.TryParse(plain, out var k) && k == key) return plain;
        foreach (var candidate in DataNames)
            if (KeyNames.TryParse(candidate, out k) && k == key) return candidate;
        return plain;
    }

    private static readonly string[] DataNames =
    [
        "space", "return", "escape", "tab", "backspace", "delete", "insert", "home", "end", "page up", "page down",
        "left shift", "right shift", "left ctrl", "right ctrl", "left alt", "right alt", "up", "down", "left", "right",
        "`", "-", "=", "[", "]", "\\", ";", "'", ",", ".", "/",
    ];

    /// <summary>Short label of a key for the screen ("Space", "L Shift", "Up").</summary>
    public static string Label(Key key) => key switch
    {
        Key.None => "-",
        Key.LeftShift => "L Shift", Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl", Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt", Key.RightAlt => "R Alt",
        Key.Return => "Enter", Key.Escape => "Esc",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        Key.PageUp => "PgUp", Key.PageDown => "PgDn",
        Key.Minus => "-", Key.Equals => "=", Key.LeftBracket => "[", Key.RightBracket => "]", Key.Backslash => "\\",
        Key.Semicolon => ";", Key.Quote => "'", Key.Comma => ",", Key.Period => ".", Key.Slash => "/",
        _ => key.ToString(),
    };

    /// <summary>Writes every action that differs from its defaults; an action back at its defaults loses its key.</summary>
    public void Save(SettingsStore store)
    {
        foreach (var a in _actions)
        {
            var key = StorePrefix + a.Id;
            if (a.IsDefault || GaveWay(a)) store.DeleteKey(key);
            else store.SetString(key, StoredName(a.Keys[0]) + "," + StoredName(a.Keys[1]));
        }
    }

    /// <summary>
    /// Reads the stored keys. A value that names no key, is not text, gives the console key, or
    /// takes a key an earlier action of the same moment holds puts that action back on its
    /// defaults, with one log line; nothing else is touched.
    /// </summary>
    public void Load(SettingsStore store, GameLog log)
    {
        foreach (var a in _actions) a.ResetToDefaults();
        var stored = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in store.Describe())
            if (k.StartsWith(StorePrefix, StringComparison.Ordinal)) stored[k] = v;
        foreach (var a in _actions)
        {
            var storeKey = StorePrefix + a.Id;
            if (!stored.TryGetValue(storeKey, out var text)) continue;
            const string notText = "\0";
            bool isText = store.GetString(storeKey, notText) != notText;
            string why = "is not text";
            Key[] keys = [];
            if (!isText || !TryParseSlots(text, out keys, out why) || !TryTake(a, keys, out why))
            {
                a.ResetToDefaults();
                // Defaults that now clash with a rebound action leave this one's slots empty.
                if (ConflictFor(a, a.Keys[0]) is not null || ConflictFor(a, a.Keys[1]) is not null)
                {
                    a.SetSlot(0, Key.None);
                    a.SetSlot(1, Key.None);
                    why += "; its default keys are taken, so it has none";
                }
                log.Warning($"settings: {storeKey} = '{text}' {why}; using the defaults ({StoredName(a.Keys[0])},{StoredName(a.Keys[1])})");
            }
        }
        foreach (var k in stored.Keys)
            if (Find(k[StorePrefix.Length..]) is null) log.Warning($"settings: {k} names no action; ignored");
        Version++;
    }

    private static bool TryParseSlots(string text, out Key[] keys, out string why)
    {
        keys = new Key[InputAction.Slots];
        why = "";
        var parts = text.Split(',');
        if (parts.Length is < 1 or > InputAction.Slots)
        {
            why = "is not one or two key names";
            return false;
        }
        for (int i = 0; i < parts.Length; i++)
        {
            if (!TryParseStored(parts[i], out keys[i]))
            {
                why = $"names no key ('{parts[i].Trim()}')";
                return false;
            }
            if (keys[i] == ConsoleKey)
            {
                why = "gives the console key";
                return false;
            }
        }
        if (keys[0] == Key.None && keys[1] == Key.None)
        {
            why = "names no key";
            return false;
        }
        if (keys[0] == keys[1]) keys[1] = Key.None;
        return true;
    }

    private bool TryTake(InputAction a, Key[] keys, out string why)
    {
        why = "";
        foreach (var k in keys)
        {
            if (k == Key.None) continue;
            // Only actions read before this one count: the first of two on one key keeps it.
            foreach (var other in _actions)
            {
                if (ReferenceEquals(other, a)) break;
                if (other.SharesContextWith(a) && other.Uses(k))
                {
                    why = $"puts {StoredName(k)} on a second action ({other.Id})";
                    return false;
                }
            }
        }
        a.SetSlot(0, keys[0]);
        a.SetSlot(1, keys[1]);
        // A later action still on its defaults may now clash: it gives up the key.
        foreach (var later in _actions)
        {
            if (ReferenceEquals(later, a) || !later.SharesContextWith(a)) continue;
            for (int s = 0; s < InputAction.Slots; s++)
                if (later.Keys[s] != Key.None && a.Uses(later.Keys[s]) && _actions.IndexOf(later) > _actions.IndexOf(a))
                    later.SetSlot(s, Key.None);
        }
        return true;
    }
}
