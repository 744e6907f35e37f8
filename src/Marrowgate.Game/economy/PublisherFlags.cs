namespace Marrowgate.Game.Economy;

/// <summary>
/// The publisher's display flags the reward ladder reads (remote defaults: off). Kept here until
/// the publisher manager carries them; then these forward to it.
/// </summary>
public static class PublisherFlags
{
    /// <summary>Show the payout labels next to the video buttons.</summary>
    public static bool ShowTextReward;

    /// <summary>Show the reward panel after a granted video.</summary>
    public static bool ShowPopupCG;
}
