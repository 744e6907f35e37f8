using Marrowgate.Game.Services;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Progress;

/// <summary>Small helpers the doorways and switches share: the empty ad completion and missing-reference lines.</summary>
internal static class FlowChecks
{
    /// <summary>Nothing here waits for the advertisement to end.</summary>
    public static void RequestInterstitial() => QuorlinMax.ShowInterstitial(static (_, _, _) => { }, "", 0);

    /// <summary>Like <see cref="Has"/>, but says it only the first time (for references tested on every body that passes).</summary>
    public static bool HasOnce(Behaviour owner, object? reference, string field, ref bool told)
    {
        if (reference is not null) return true;
        if (!told) Has(owner, reference, field);
        told = true;
        return false;
    }

    /// <summary>True when the reference is set; otherwise one log line naming behaviour, object and field.</summary>
    public static bool Has(Behaviour owner, object? reference, string field)
    {
        if (reference is not null) return true;
        owner.Log.Warning($"{owner.GetType().Name} on '{owner.Name}': field '{field}' is not set; step skipped");
        return false;
    }
}
