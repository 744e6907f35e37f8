using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Services;

/// <summary>
/// The publisher layer's manager. For now it holds the three remote flags other parts read;
/// they stay false until a remote fetch sets them.
/// </summary>
public class QuorlinManager : Behaviour
{
    public static QuorlinManager? _instance;

    /// <summary>The reward pop-up may show.</summary>
    public static bool ShowPopupCG;
    /// <summary>Reward texts may show.</summary>
    public static bool ShowTextReward;
    /// <summary>The banner sits top-centre on a black strip instead of top-right.</summary>
    public static bool BannerMidBlack;

    /// <summary>Back to a fresh run's values.</summary>
    public static void ResetRemoteFlags()
    {
        ShowPopupCG = ShowTextReward = BannerMidBlack = false;
    }
}
