using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Services;

/// <summary>The ad host: a persistent behaviour that owns the reload waits, since the facade is not a behaviour.</summary>
public class QuorlinAds : Behaviour
{
    private static readonly EngineSlot<QuorlinAds> Stored = new();

    /// <summary>The live instance of the running engine (none in a new engine).</summary>
    public static QuorlinAds? _instance { get => PublisherStatics.LiveIn(Stored.Value); set => Stored.Value = value; }

    public static QuorlinAds? Live => _instance;

    protected override void OnCreate()
    {
        if (Live is { } first && first != this)
        {
            Destroy(this);
            return;
        }
        _instance = this;
        if (SceneObject.Parent is null) SceneObject.KeepAcrossLoads();
        QuorlinMax.ConfigureFromSettings();
        QuorlinMax.RetryHost = this;
    }

    protected override void OnDestroyed()
    {
        if (Stored.Value != this) return;
        Stored.Value = null;
        if (QuorlinMax.RetryHost == this) QuorlinMax.RetryHost = null;
    }
}
