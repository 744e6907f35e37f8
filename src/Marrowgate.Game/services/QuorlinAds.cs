using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Services;

/// <summary>The ad host: a persistent behaviour that owns the reload waits, since the facade is not a behaviour.</summary>
public class QuorlinAds : Behaviour
{
    public static QuorlinAds? _instance;

    public static QuorlinAds? Live =>
        _instance is { IsDestroyed: false } i && i.SceneObject.Engine is { } e && e == Engine.CurrentOrNull ? i : null;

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
        if (_instance != this) return;
        _instance = null;
        if (QuorlinMax.RetryHost == this) QuorlinMax.RetryHost = null;
    }
}
