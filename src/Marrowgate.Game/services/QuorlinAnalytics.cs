namespace Marrowgate.Game.Services;

public enum AdAction { Undefined = 0, Clicked = 1, Show = 2, FailedShow = 3, RewardReceived = 4, Request = 5, Loaded = 6 }

public enum AdType { Undefined = 0, Video = 1, RewardedVideo = 2, Playable = 3, Interstitial = 4, OfferWall = 5, Banner = 6 }

public enum ProgressionStatus { Undefined = 0, Start = 1, Complete = 2, Fail = 3 }

/// <summary>
/// Progression, design and ad events, fanned out to the analytics sinks.
/// (Surface agreed between the game's parts; filled in with the ad facade.)
/// </summary>
public static class QuorlinAnalytics
{
    public static void NewProgressionEvent(string typeEvent, string level, string subLevel, int score) { }
    public static void NewDesignEvent(string eventId, string eventValue) { }
    public static void NewDesignEvent(string eventId, Dictionary<string, object> customFields, float eventValue) { }
    public static void NewAdEvent(AdAction adAction, AdType adType, string placementName) { }
}
