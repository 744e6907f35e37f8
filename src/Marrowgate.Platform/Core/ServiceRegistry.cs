namespace Marrowgate.Platform.Core;

/// <summary>
/// The shared services of one engine, one per type. Game code keeps what would otherwise be
/// process-wide (its singletons, the values it hands the kits) here, so a second engine in the
/// same process (a restart, a parallel test) starts with none of the first one's state.
/// Main thread only, like the rest of the engine.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();
    private readonly Dictionary<object, object> _slots = new(ReferenceEqualityComparer.Instance);

    /// <summary>The service of type <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        _services.Add(typeof(T), made);
        return made;
    }

    /// <summary>The service of type <typeparamref name="T"/> if one was made or set, else null.</summary>
    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Puts <paramref name="service"/> in place of any earlier one; null removes it.</summary>
    public void Set<T>(T? service) where T : class
    {
        if (service is null) _services.Remove(typeof(T));
        else _services[typeof(T)] = service;
    }

    public int Count => _services.Count + _slots.Count;

    internal object? FindSlot(object slot) => _slots.GetValueOrDefault(slot);

    internal void SetSlot(object slot, object? value)
    {
        if (value is null) _slots.Remove(slot);
        else _slots[slot] = value;
    }
}

/// <summary>
/// One reference kept per engine, for a class's single instance: each engine (each restart, each
/// parallel test) sees only what was stored while it was current (<see cref="Engine.CurrentOrNull"/>);
/// with no engine current it reads as none and a write is dropped.
/// </summary>
public sealed class EngineSlot<T> where T : class
{
    public T? Value
    {
        get => Engine.CurrentOrNull?.Services.FindSlot(this) as T;
        set => Engine.CurrentOrNull?.Services.SetSlot(this, value);
    }

    /// <summary>Empties the slot if it still holds <paramref name="owner"/> (a single instance going away).</summary>
    public void Release(T owner)
    {
        if (ReferenceEquals(Value, owner)) Value = null;
    }
}

/// <summary>
/// A static that belongs to the current engine (<see cref="Engine.CurrentOrNull"/>): reads come
/// from that engine's <see cref="ServiceRegistry"/>. With no engine current a throwaway value is
/// read, so writes made then go nowhere and nothing outlives an engine.
/// </summary>
public static class EngineLocal<T> where T : class, new()
{
    public static T Value => Engine.CurrentOrNull?.Services.Get<T>() ?? new T();
}
