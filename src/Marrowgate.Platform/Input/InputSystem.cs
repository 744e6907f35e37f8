using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Input;

/// <summary>
/// The frame's input: keys, named axes and buttons, the mouse, touches and the on-screen
/// controls' virtual axes. Everything is latched once at the start of the frame from
/// <see cref="Source"/>, so every pass of the frame (physics steps, updates, GUI) reads the
/// same values; a key's "down" and "up" hold for the whole frame it happened in.
///
/// Screen positions are window pixels with the origin at the top-left corner and y pointing
/// down, for the mouse, touches and control areas alike. The axes "Mouse Y", "Vertical" and the
/// on-screen controls' vertical axes are positive upward all the same.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    /// <summary>"Mouse X" and "Mouse Y" per pixel of mouse motion.</summary>
    public const float MouseAxisPerPixel = 0.1f;

    /// <summary>"Mouse ScrollWheel" per wheel notch.</summary>
    public const float WheelAxisPerNotch = 0.1f;

    /// <summary>Id of the mouse in <see cref="Pointers"/> (while its left button is held).</summary>
    public const int MousePointerId = -1;

    private InputState _current = new();
    private InputState _previous = new();
    private readonly Dictionary<string, AxisBinding> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonBinding> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _virtualAxes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Vector2> _lastContacts = new();
    private readonly List<Touch> _touches = new();
    private readonly List<Touch> _pointers = new();
    private readonly Dictionary<int, object> _pointerOwners = new();
    private readonly List<IPointerControl> _controls = new();
    private readonly HashSet<int> _seenContacts = new();
    private bool _anyKeyDown, _anyKey;
    private int _appliedActions = -1;

    public InputSystem()
    {
        AddAxis(new AxisBinding("Horizontal", [Key.D, Key.Right], [Key.A, Key.Left]));
        AddAxis(new AxisBinding("Vertical", [Key.W, Key.Up], [Key.S, Key.Down]));
        AddButton(new ButtonBinding("Jump", [Key.Space], []));
        AddButton(new ButtonBinding("Fire1", [Key.LeftControl], [MouseButton.Left]));
        AddButton(new ButtonBinding("Fire2", [Key.LeftAlt], [MouseButton.Right]));
        AddButton(new ButtonBinding("Submit", [Key.Return], []));
        AddButton(new ButtonBinding("Cancel", [Key.Escape], []));
    }

    /// <summary>Where device state comes from; the desktop host sets its own, tests a <see cref="ScriptedInput"/>.</summary>
    public IInputSource Source { get; set; } = new NoInput();

    /// <summary>
    /// Input written by the console and tests on top of <see cref="Source"/>: held keys and buttons
    /// add to the device's, a scripted pointer stands in for the mouse until the mouse moves.
    /// The window and a headless run read it the same way.
    /// </summary>
    public ScriptedInput Script { get; } = new() { IsOverlay = true };

    /// <summary>The game asks the host to capture and hide the mouse cursor (mouse look).</summary>
    public bool CursorLocked { get; set; }

    /// <summary>
    /// Whether the host captures the cursor now: the game asks for mouse look and no panel with
    /// controls is up (one frees the pointer for its clicks, and the mouse stops looking around).
    /// </summary>
    public bool CursorCaptured => CursorLocked && !Engine.Ui.PointerPanelShown;

    // Mouse look waits while a panel has the pointer the game had captured; dragging with the
    // right button still looks around (the side scenes keep a button up all the time).
    private bool MouseLookHeld => CursorLocked && Engine.Ui.PointerPanelShown && !_current.IsHeld(MouseButton.Right);

    /// <summary>The game asks the host to show the mouse cursor (while not locked).</summary>
    public bool CursorVisible { get; set; } = true;

    public Vector2 WindowSize => _current.WindowSize;

    // ---- Actions and the gamepad ----------------------------------------------------------------

    /// <summary>The player's rebindable actions; the shared axes and buttons are built from it.</summary>
    public ActionMap Actions { get; } = new();

    public bool GetAction(string id) => !ActionsHeldBack && Actions.Find(id) is { } a && ActionHeld(a, _current);
    public bool GetActionDown(string id) => !ActionsHeldBack && Actions.Find(id) is { } a && ActionHeld(a, _current) && !ActionHeld(a, _previous);
    public bool GetActionUp(string id) => !ActionsHeldBack && Actions.Find(id) is { } a && !ActionHeld(a, _current) && ActionHeld(a, _previous);

    private bool ActionHeld(InputAction a, InputState state) => PadActionsHeldBack ? ActionMap.KeysHeld(a, state) : Actions.IsHeld(a, state);

    private long _padHeldBackUntil = -1;

    /// <summary>
    /// The gamepad's buttons stop standing for the player's actions for the rest of this frame and
    /// the next: a highlight that moves over a panel's controls in play calls it every frame it is
    /// up, so the A that presses a control does not also jump. The buttons themselves still read.
    /// </summary>
    public void HoldPadActionsBack() => _padHeldBackUntil = Engine.Clock.FrameCount + 1;

    public bool PadActionsHeldBack => Engine.Clock.FrameCount <= _padHeldBackUntil;

    private long _heldBackUntil = -1;

    /// <summary>
    /// The action reads answer "not pressed" for the rest of this frame and the next: a screen that
    /// takes keys for itself (the rebinding prompt, the settings screen) calls it every frame it
    /// is up, so a key meant for it never also pauses the game or opens the map.
    /// </summary>
    public void HoldActionsBack() => _heldBackUntil = Engine.Clock.FrameCount + 1;

    public bool ActionsHeldBack => Engine.Clock.FrameCount <= _heldBackUntil;

    /// <summary>
    /// The action's keyboard keys only, as bound now: for code that reads keys where the gamepad
    /// has a handler of its own (the kits' keys), so a pad press is not taken twice.
    /// </summary>
    public bool GetActionKey(string id) => !ActionsHeldBack && Actions.Find(id) is { } a && ActionMap.KeysHeld(a, _current);
    public bool GetActionKeyDown(string id) => !ActionsHeldBack && PressedKeys(id);

    /// <summary>One of the action's keys went down this frame, whether or not actions are held back (for the screen holding them).</summary>
    public bool PressedKeys(string id) => Actions.Find(id) is { } a && ActionMap.KeysHeld(a, _current) && !ActionMap.KeysHeld(a, _previous);

    public bool GamepadConnected => _current.GamepadConnected;
    public bool GamepadJustConnected => _current.GamepadConnected && !_previous.GamepadConnected;
    public bool GamepadJustDisconnected => !_current.GamepadConnected && _previous.GamepadConnected;

    public bool GetPadButton(PadButton b) => _current.IsHeld(b);
    public bool GetPadButtonDown(PadButton b) => _current.IsHeld(b) && !_previous.IsHeld(b);
    public bool GetPadButtonUp(PadButton b) => !_current.IsHeld(b) && _previous.IsHeld(b);

    /// <summary>A gamepad axis (<see cref="PadAxes"/>) as the device reports it; 0 without a pad.</summary>
    public float GetPadAxis(string name) => _current.GamepadConnected && _current.Axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>The device the player used last (hints show its keys or buttons).</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>The first key that went down this frame (rebinding listens with it); <see cref="Key.None"/> if none.</summary>
    public Key FirstKeyDown { get; private set; }

    protected override void OnAttached()
    {
        Actions.Load(Engine.Store, Engine.Log);
        ApplyActions();
    }

    /// <summary>Rebuilds "Horizontal", "Vertical", "Jump", "Fire1" and "Fire2" from the action map.</summary>
    private void ApplyActions()
    {
        _appliedActions = Actions.Version;
        var (hp, hn) = Actions.HorizontalKeys();
        var (vp, vn) = Actions.VerticalKeys();
        // Keep the smoothed value across a rebuild, so boarding mid-turn does not snap the axis.
        float h = _axes.TryGetValue("Horizontal", out var oldH) ? oldH.Value : 0f;
        float v = _axes.TryGetValue("Vertical", out var oldV) ? oldV.Value : 0f;
        AddAxis(new AxisBinding("Horizontal", hp, hn) { Value = h });
        AddAxis(new AxisBinding("Vertical", vp, vn) { Value = v });
        AddButton(new ButtonBinding("Jump", Actions.JumpKeys(), []));
        AddButton(new ButtonBinding("Fire1", Actions.KeysOf(ActionMap.Fire), [MouseButton.Left]));
        AddButton(new ButtonBinding("Fire2", Actions.KeysOf(ActionMap.Aim), [MouseButton.Right]));
    }

    // ---- Bindings -------------------------------------------------------------------------

    public void AddAxis(AxisBinding axis) => _axes[axis.Name] = axis;

    public void AddButton(ButtonBinding button) => _buttons[button.Name] = button;

    // ---- Keys -----------------------------------------------------------------------------

    public bool GetKey(Key key) => _current.IsHeld(key);
    public bool GetKeyDown(Key key) => _current.IsHeld(key) && !_previous.IsHeld(key);
    public bool GetKeyUp(Key key) => !_current.IsHeld(key) && _previous.IsHeld(key);

    /// <summary>By name ("escape", "f5", "left shift"); an unknown name throws.</summary>
    public bool GetKey(string name) => GetKey(KeyNames.Parse(name));
    public bool GetKeyDown(string name) => GetKeyDown(KeyNames.Parse(name));
    public bool GetKeyUp(string name) => GetKeyUp(KeyNames.Parse(name));

    public bool AnyKey => _anyKey;
    public bool AnyKeyDown => _anyKeyDown;

    // ---- Buttons --------------------------------------------------------------------------

    public bool GetButton(string name) => Held(Button(name), _current);
    public bool GetButtonDown(string name) { var b = Button(name); return Held(b, _current) && !Held(b, _previous); }
    public bool GetButtonUp(string name) { var b = Button(name); return !Held(b, _current) && Held(b, _previous); }

    // The gamepad presses the shared buttons through the action they stand for.
    private bool Held(ButtonBinding b, InputState state)
    {
        if (b.IsHeld(state)) return true;
        if (!state.GamepadConnected) return false;
        if (b.Name == "Submit") return state.IsHeld(PadButton.A);
        if (b.Name == "Cancel") return state.IsHeld(PadButton.B);
        if (PadActionsHeldBack) return false;
        string? action = b.Name switch
        {
            "Jump" => Actions.Context == ActionContext.Vehicle ? ActionMap.HandBrake : ActionMap.Jump,
            "Fire1" => ActionMap.Fire,
            "Fire2" => ActionMap.Aim,
            "Submit" => null,
            _ => null,
        };
        return action is not null && Actions.Find(action) is { } a
            && ((a.Pad is { } p && state.IsHeld(p)) || (a.PadTrigger is { } t && state.Axes.TryGetValue(t, out var v) && v > 0.5f));
    }

    private ButtonBinding Button(string name) => _buttons.TryGetValue(name, out var b)
        ? b
        : throw new ArgumentException($"'{name}' is not an input button", nameof(name));

    public bool GetMouseButton(int button) => InRange(button) && _current.IsHeld((MouseButton)button);
    public bool GetMouseButtonDown(int button) => InRange(button) && _current.IsHeld((MouseButton)button) && !_previous.IsHeld((MouseButton)button);
    public bool GetMouseButtonUp(int button) => InRange(button) && !_current.IsHeld((MouseButton)button) && _previous.IsHeld((MouseButton)button);

    private static bool InRange(int button) => button is >= 0 and <= 2;

    // ---- Axes -----------------------------------------------------------------------------

    /// <summary>
    /// A named axis: key axes ("Horizontal", "Vertical", smoothed), mouse axes ("Mouse X", "Mouse Y",
    /// "Mouse ScrollWheel"), virtual axes set by on-screen controls ("HorizontalJoystick", "Camera X")
    /// and device axes of the same name (a stick wins over keys when pushed further).
    /// An axis nobody has set reads 0 (a warning is logged once).
    /// </summary>
    public float GetAxis(string name) => ReadAxis(name, raw: false);

    /// <summary>As <see cref="GetAxis"/>, with key axes unsmoothed (-1, 0 or 1).</summary>
    public float GetAxisRaw(string name) => ReadAxis(name, raw: true);

    private float ReadAxis(string name, bool raw)
    {
        switch (name)
        {
            case "Mouse X": return MouseLookHeld ? 0f : _current.PointerDelta.X * MouseAxisPerPixel;
            case "Mouse Y": return MouseLookHeld ? 0f : -_current.PointerDelta.Y * MouseAxisPerPixel * (Actions.InvertLookY ? -1f : 1f);
            case "Mouse ScrollWheel": return _current.Wheel * WheelAxisPerNotch;
        }
        bool found = false;
        float value = 0f;
        if (_axes.TryGetValue(name, out var axis)) { found = true; value = raw ? axis.Raw : axis.Value; }
        if (_current.Axes.TryGetValue(name, out var device))
        {
            found = true;
            if (MathF.Abs(device) > MathF.Abs(value)) value = device;
        }
        if (_virtualAxes.TryGetValue(name, out var virt))
        {
            found = true;
            if (MathF.Abs(virt) > MathF.Abs(value)) value = virt;
        }
        if (Actions.TryPadAxis(name, _current, out var pad))
        {
            found = true;
            if (MathF.Abs(pad) > MathF.Abs(value)) value = pad;
        }
        if (!found && _warnedAxes.Add(name)) Engine.Log.Warning($"input axis '{name}' is not set up; it reads 0");
        return Actions.InvertLookY && name == "Camera Y" ? -value : value;
    }

    /// <summary>Sets an axis the on-screen controls (or game code) drive; it keeps its value until set again.</summary>
    public void SetVirtualAxis(string name, float value) => _virtualAxes[name] = float.IsFinite(value) ? value : 0f;

    public void ClearVirtualAxis(string name) => _virtualAxes.Remove(name);

    // ---- Pointer and touches ----------------------------------------------------------------

    /// <summary>The mouse position in the window (top-left origin, y down).</summary>
    public Vector2 MousePosition => _current.PointerPosition;

    /// <summary>Mouse motion this frame, in pixels.</summary>
    public Vector2 MouseDelta => _current.PointerDelta;

    /// <summary>Fingers on the screen this frame, including those that lifted this frame (phase Ended).</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Touches plus the mouse while its left button is held (id <see cref="MousePointerId"/>).</summary>
    public IReadOnlyList<Touch> Pointers => _pointers;

    /// <summary>The UI's pointer: the first touch, else the mouse while its left button is held; null when neither.</summary>
    public Touch? PrimaryPointer => _pointers.Count > 0 ? _pointers[0] : null;

    /// <summary>Where the UI's pointer is: the first touch's position, else the mouse's.</summary>
    public Vector2 PointerPosition => _touches.Count > 0 ? _touches[0].Position : _current.PointerPosition;

    // ---- On-screen controls -------------------------------------------------------------------

    /// <summary>Controls run in order of <see cref="IPointerControl.Order"/>, then of registration.</summary>
    internal void Register(IPointerControl control)
    {
        if (_controls.Contains(control)) return;
        int at = _controls.Count;
        while (at > 0 && _controls[at - 1].Order > control.Order) at--;
        _controls.Insert(at, control);
    }

    internal void Unregister(IPointerControl control)
    {
        _controls.Remove(control);
        foreach (var (id, owner) in _pointerOwners.ToArray())
            if (owner == control) _pointerOwners.Remove(id);
    }

    /// <summary>Takes a pointer for a control; false when another control has it.</summary>
    internal bool TryClaim(int pointerId, object control)
    {
        if (_pointerOwners.TryGetValue(pointerId, out var owner)) return owner == control;
        _pointerOwners[pointerId] = control;
        return true;
    }

    internal bool IsClaimed(int pointerId) => _pointerOwners.ContainsKey(pointerId);

    internal Touch? FindPointer(int id)
    {
        foreach (var p in _pointers) if (p.Id == id) return p;
        return null;
    }

    // ---- The frame -----------------------------------------------------------------------------

    protected internal override void BeginFrame()
    {
        (_previous, _current) = (_current, _previous);
        _current.CopyFrom(_previous);
        _current.BeginPoll();
        try
        {
            Source.Poll(_current);
            if (!ReferenceEquals(Source, Script)) Script.Merge(_current, Engine.Clock.Now);
        }
        catch (Exception e)
        {
            Engine.Log.Error("input source failed; input reads as released this frame", e);
            _current.Clear();
        }
        ReleaseQueuedEdges();

        if (Actions.Version != _appliedActions) ApplyActions();
        float dt = Engine.Clock.UnscaledDelta;
        foreach (var axis in _axes.Values) axis.Update(_current, dt);
        LatchAnyKey();
        LatchDevice();
        LatchTouches();
        LatchPointers();

        if (_pointerOwners.Count > 0)
            foreach (var id in _pointerOwners.Keys.ToArray())
                if (FindPointer(id) is null) _pointerOwners.Remove(id);
        // A copy: a control's update may disable another control.
        if (_controls.Count > 0)
            foreach (var control in _controls.ToArray()) control.UpdateFromInput(this);
    }

    // Per control, the states still to show, oldest first (kept once made: taps cost nothing after the first).
    private readonly Queue<bool>?[] _queued = new Queue<bool>?[InputEdge.ControlCount];
    private readonly bool[] _queuing = new bool[InputEdge.ControlCount];
    private readonly List<int> _queuedControls = new();

    /// <summary>
    /// Gives every press and release its own frame: a tap that began and ended between two frames
    /// is down in this one and up in the next, so it acts once whatever the frame rate.
    /// </summary>
    private void ReleaseQueuedEdges()
    {
        if (_current.Edges.Count == 0 && _queuedControls.Count == 0) return;
        foreach (var edge in _current.Edges)
        {
            if ((uint)edge.Control >= (uint)_queued.Length) continue;
            Enqueue(edge.Control, edge.Down);
        }
        for (int n = _queuedControls.Count - 1; n >= 0; n--)
        {
            int control = _queuedControls[n];
            var queue = _queued[control]!;
            // The device's state now comes last.
            Enqueue(control, _current.IsHeld(control));
            if (queue.Count == 0)
            {
                _queuing[control] = false;
                _queuedControls.RemoveAt(n);
                continue;
            }
            _current.SetHeld(control, queue.Dequeue());
        }
    }

    private void Enqueue(int control, bool down)
    {
        var queue = _queued[control];
        bool last = queue is { Count: > 0 } ? LastOf(queue) : _previous.IsHeld(control);
        if (down == last) return;
        queue ??= _queued[control] = new Queue<bool>(4);
        if (!_queuing[control])
        {
            _queuing[control] = true;
            _queuedControls.Add(control);
        }
        queue.Enqueue(down);
    }

    // States alternate, so the last one follows from the first and the count.
    private static bool LastOf(Queue<bool> queue) => queue.Peek() ^ (queue.Count % 2 == 0);

    private void LatchDevice()
    {
        FirstKeyDown = Key.None;
        for (var k = Key.None + 1; (int)k < KeyNames.Count; k++)
            if (_current.IsHeld(k) && !_previous.IsHeld(k)) { FirstKeyDown = k; break; }
        bool keyboard = _anyKeyDown || _current.PointerDelta != Vector2.Zero || _current.Wheel != 0f
            || _current.IsHeld(MouseButton.Left) || _current.IsHeld(MouseButton.Right);
        if (keyboard) { LastDevice = InputDevice.KeyboardMouse; return; }
        if (!_current.GamepadConnected) return;
        bool pad = false;
        for (int b = 0; b < PadAxes.ButtonCount && !pad; b++) pad = _current.IsHeld((PadButton)b);
        foreach (var axis in PadAxes.All)
            if (_current.Axes.TryGetValue(axis, out var v) && MathF.Abs(v) > 0.5f) pad = true;
        if (pad) LastDevice = InputDevice.Gamepad;
    }

    private void LatchAnyKey()
    {
        _anyKey = _anyKeyDown = false;
        for (var k = Key.None + 1; (int)k < KeyNames.Count; k++)
        {
            if (!_current.IsHeld(k)) continue;
            _anyKey = true;
            if (!_previous.IsHeld(k)) { _anyKeyDown = true; break; }
        }
    }

    private void LatchTouches()
    {
        _touches.Clear();
        var seen = _seenContacts;
        seen.Clear();
        foreach (var (id, position) in _current.Contacts)
        {
            if (!seen.Add(id)) continue;
            if (_lastContacts.TryGetValue(id, out var last))
                _touches.Add(new Touch(id, position, position - last, position == last ? TouchPhase.Stationary : TouchPhase.Moved));
            else
                _touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
        }
        foreach (var (id, last) in _lastContacts)
            if (!seen.Contains(id)) _touches.Add(new Touch(id, last, Vector2.Zero, TouchPhase.Ended));
        _lastContacts.Clear();
        foreach (var t in _touches)
            if (t.IsActive) _lastContacts[t.Id] = t.Position;
    }

    private void LatchPointers()
    {
        _pointers.Clear();
        // Touches first, so the first touch is the primary pointer.
        _pointers.AddRange(_touches);
        bool held = _current.IsHeld(MouseButton.Left), was = _previous.IsHeld(MouseButton.Left);
        if (!held && !was) return;
        var phase = held && !was ? TouchPhase.Began
            : !held ? TouchPhase.Ended
            : _current.PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        var delta = phase == TouchPhase.Began ? Vector2.Zero : _current.PointerDelta;
        _pointers.Add(new Touch(MousePointerId, _current.PointerPosition, delta, phase));
    }
}

/// <summary>An on-screen control fed by the input system right after it latches the frame's input.</summary>
internal interface IPointerControl
{
    /// <summary>Lower runs first: sticks take their fingers before a drag area can adopt one.</summary>
    int Order { get; }

    void UpdateFromInput(InputSystem input);
}
