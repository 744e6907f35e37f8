using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.UI;

/// <summary>
/// What a control calls when it fires: the operation bindings set in the scene (each with its
/// constant arguments), then the listeners added in code. A binding whose target is missing is
/// logged and skipped; a listener that throws is reported and the others still run.
/// Bindings are copied with a template; code listeners are not.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    public List<OperationBinding> Bindings = new();
    [NotCopied] private List<Action>? _listeners;

    public int ListenerCount => _listeners?.Count ?? 0;

    public void AddListener(Action listener) => (_listeners ??= new()).Add(listener);

    public void RemoveListener(Action listener) => _listeners?.Remove(listener);

    /// <summary>Removes the code listeners; scene bindings stay.</summary>
    public void RemoveAllListeners() => _listeners?.Clear();

    public void Invoke() => Invoke(null);

    internal void Invoke(Behaviour? owner)
    {
        var engine = owner?.Engine ?? Engine.Current;
        foreach (var b in Bindings.ToArray()) b.Invoke(engine.Log);
        if (_listeners is not { Count: > 0 }) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { UiEvents.Report(engine, owner, e); }
        }
    }
}

/// <summary>
/// A control's value-changed event. <see cref="Bindings"/> call with their constant arguments;
/// <see cref="ValueBindings"/> call their operation with the new value as the only argument.
/// </summary>
[Serializable]
public sealed class UiEvent<T>
{
    public List<OperationBinding> Bindings = new();
    public List<OperationBinding> ValueBindings = new();
    [NotCopied] private List<Action<T>>? _listeners;

    public int ListenerCount => _listeners?.Count ?? 0;

    public void AddListener(Action<T> listener) => (_listeners ??= new()).Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners?.Remove(listener);

    public void RemoveAllListeners() => _listeners?.Clear();

    public void Invoke(T value) => Invoke(null, value);

    internal void Invoke(Behaviour? owner, T value)
    {
        var engine = owner?.Engine ?? Engine.Current;
        foreach (var b in Bindings.ToArray()) b.Invoke(engine.Log);
        foreach (var b in ValueBindings.ToArray())
            new OperationBinding(b.Target, b.Behaviour, b.Operation, value).Invoke(engine.Log);
        if (_listeners is not { Count: > 0 }) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { UiEvents.Report(engine, owner, e); }
        }
    }
}

internal static class UiEvents
{
    public static void Report(Engine engine, Behaviour? owner, Exception e)
    {
        if (owner is not null) engine.ReportException(owner, "listener", e);
        else engine.Log.Error("UI listener threw", e);
    }
}
