using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Progress;

/// <summary>A control that asks for an interstitial.</summary>
public class LoadingAD : Behaviour
{
    public void Ad_show() => FlowChecks.RequestInterstitial();
}
