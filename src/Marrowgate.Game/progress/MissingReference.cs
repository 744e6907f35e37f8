using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Progress;

/// <summary>Logs a scene reference that was left empty, once per behaviour and field, so per-frame code can skip it quietly.</summary>
internal sealed class MissingReference
{
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public bool Check<T>(Behaviour owner, T? value, string field) where T : class
    {
        if (value is not null) return true;
        if (_reported.Add(field))
            owner.Log.Warning($"{owner.GetType().Name} on '{owner.Name}': {field} is not set; that step is skipped");
        return false;
    }
}
