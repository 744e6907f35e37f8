namespace Marrowgate.Platform.Input;

/// <summary>
/// When an action is meant: on foot, in a vehicle, at the ship, in the helicopter, or always. Two
/// actions conflict on a key only when they can be meant at the same time (a common action
/// conflicts with every other).
/// </summary>
public enum ActionContext { Common, OnFoot, Vehicle, Ship, Air }

/// <summary>
/// Something the player does (jump, throttle, open the map) with up to two keyboard keys the
/// player may rebind, and a fixed gamepad source (a button or a trigger).
/// </summary>
public sealed class InputAction
{
    public const int Slots = 2;

    private readonly Key[] _keys = new Key[Slots];
    private readonly Key[] _defaults = new Key[Slots];

    public InputAction(string id, string label, ActionContext context, Key first, Key second = Key.None,
        PadButton? pad = null, string? padTrigger = null, ActionContext alsoIn = ActionContext.Common, bool yields = false)
    {
        Yields = yields;
        Id = id;
        Label = label;
        Context = context;
        _defaults[0] = first;
        _defaults[1] = second;
        Pad = pad;
        PadTrigger = padTrigger;
        AlsoIn = alsoIn;
        ResetToDefaults();
    }

    /// <summary>Stable name, used in stored keys ("jump" is kept as "bind.jump").</summary>
    public string Id { get; }

    /// <summary>What the settings page shows.</summary>
    public string Label { get; }

    public ActionContext Context { get; }

    /// <summary>A second moment the action is meant in (the radio plays in the helicopter too); <see cref="ActionContext.Common"/> for none.</summary>
    public ActionContext AlsoIn { get; }

    /// <summary>
    /// Its keys give way: binding another action of the same moment to one of them empties that
    /// slot here instead of being refused (an action added late, on a key players may already use).
    /// </summary>
    public bool Yields { get; }

    /// <summary>Gamepad button that also does this action, if any.</summary>
    public PadButton? Pad { get; }

    /// <summary>Gamepad trigger axis (<see cref="PadAxes"/>) that does this action when pulled past half, if any.</summary>
    public string? PadTrigger { get; }

    /// <summary>The keys now, slot 0 and 1; <see cref="Key.None"/> is an empty slot.</summary>
    public IReadOnlyList<Key> Keys => _keys;

    public IReadOnlyList<Key> Defaults => _defaults;

    public bool IsDefault => _keys[0] == _defaults[0] && _keys[1] == _defaults[1];

    public bool Uses(Key key) => key != Key.None && (_keys[0] == key || _keys[1] == key);

    /// <summary>True when this and <paramref name="other"/> can be meant at once, so may not share a key.</summary>
    public bool SharesContextWith(InputAction other) =>
        Context == ActionContext.Common || other.Context == ActionContext.Common || other.MeantIn(Context)
        || (AlsoIn != ActionContext.Common && other.MeantIn(AlsoIn));

    private bool MeantIn(ActionContext c) => Context == c || (AlsoIn != ActionContext.Common && AlsoIn == c);

    internal void SetSlot(int slot, Key key) => _keys[slot] = key;

    internal void ResetToDefaults()
    {
        _keys[0] = _defaults[0];
        _keys[1] = _defaults[1];
    }

    public override string ToString() => $"{Id} ({_keys[0]}, {_keys[1]})";
}

/// <summary>What a rebinding request came to.</summary>
public enum BindResult
{
    Bound,
    /// <summary>Another action that can be meant at the same time has the key; nothing changed.</summary>
    Conflict,
    /// <summary>The key is kept for the developer console.</summary>
    Reserved,
    UnknownAction,
    BadSlot,
}

/// <param name="ConflictWith">The action that holds the key, for <see cref="BindResult.Conflict"/>.</param>
public readonly record struct BindOutcome(BindResult Result, InputAction? ConflictWith = null)
{
    public bool Ok => Result == BindResult.Bound;
}
