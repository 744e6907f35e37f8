using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Progress;

/// <summary>The way back from a side scene: opens "ToCity".</summary>
public class ExitToCity : Behaviour
{
    public void GoTo() => Scenes.Load("ToCity");

    // Kept for the scenes' controls; advertising is not asked for here.
    public void RequestInterstitial() { }
    public void requestNewInterstitial() { }
    public void HandleOnAdClosed(object? sender, EventArgs? args) { }
}
