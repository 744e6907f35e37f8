using System.Runtime.CompilerServices;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.UI;

/// <summary>
/// A static that belongs to the running engine: each engine sees its own value, so a new engine
/// (the next test, a restart) starts with none.
/// </summary>
internal sealed class EngineSlot<T> where T : class
{
    private sealed class Box { public T? Value; }

    private readonly ConditionalWeakTable<Engine, Box> _boxes = new();

    public T? Value
    {
        get => Engine.CurrentOrNull is { } e && _boxes.TryGetValue(e, out var b) ? b.Value : null;
        set
        {
            if (Engine.CurrentOrNull is not { } e) return;
            _boxes.GetOrCreateValue(e).Value = value;
        }
    }
}
