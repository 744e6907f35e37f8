using Marrowgate.Platform.Diagnostics;

namespace Marrowgate.Platform.Animation;

/// <summary>
/// The parameter values of one animator, for the names its current set declares. A name the
/// set does not declare, or used as the wrong kind, is warned about once and otherwise ignored.
/// </summary>
internal sealed class ParameterTable
{
    private struct Slot
    {
        public AnimationParameterKind Kind;
        public float Value; // bools and triggers 0/1, integers exact up to 2^24
    }

    private readonly Dictionary<string, Slot> _slots = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>Declares the set's parameters; values of names declared before with the same kind are kept.</summary>
    public void Rebind(AnimationSet? set)
    {
        var old = new Dictionary<string, Slot>(_slots, StringComparer.Ordinal);
        _slots.Clear();
        if (set is null) return;
        foreach (var p in set.Parameters)
        {
            var slot = old.TryGetValue(p.Name, out var kept) && kept.Kind == p.Kind
                ? kept
                : new Slot { Kind = p.Kind, Value = p.DefaultValue };
            _slots[p.Name] = slot;
        }
    }

    public bool TryRead(string name, AnimationParameterKind kind, Func<string> owner, GameLog log, out float value)
    {
        if (_slots.TryGetValue(name, out var slot) && slot.Kind == kind)
        {
            value = slot.Value;
            return true;
        }
        Warn(name, kind, owner, log);
        value = 0f;
        return false;
    }

    public void Write(string name, AnimationParameterKind kind, float value, Func<string> owner, GameLog log)
    {
        if (_slots.TryGetValue(name, out var slot) && slot.Kind == kind)
        {
            slot.Value = value;
            _slots[name] = slot;
            return;
        }
        Warn(name, kind, owner, log);
    }

    /// <summary>Read without warnings, for transitions (their names were checked when the set was built).</summary>
    public float Peek(string name) => _slots.TryGetValue(name, out var slot) ? slot.Value : 0f;

    public void Clear(string name)
    {
        if (_slots.TryGetValue(name, out var slot))
        {
            slot.Value = 0f;
            _slots[name] = slot;
        }
    }

    private void Warn(string name, AnimationParameterKind kind, Func<string> owner, GameLog log)
    {
        if (!_warned.Add(name)) return;
        log.Warning(_slots.TryGetValue(name, out var slot)
            ? $"{owner()}: animation parameter '{name}' is a {slot.Kind}, not a {kind}"
            : $"{owner()}: no animation parameter '{name}'");
    }
}
