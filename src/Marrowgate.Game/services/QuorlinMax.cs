namespace Marrowgate.Game.Services;

/// <summary>
/// The ad facade game code calls. Every full-screen request ends in the reward callback
/// (status "success" or "fail", the request's text and integer).
/// (Surface agreed between the game's parts; filled in with the ad facade.)
/// </summary>
public static class QuorlinMax
{
    public static void ShowInterstitial(Action<string, string, int>? callback, string callbackArgsString, int callbackArgsInt) =>
        callback?.Invoke("fail", callbackArgsString, callbackArgsInt);

    public static void ShowStaticInterstitial(Action<string, string, int>? callback, string callbackArgsString, int callbackArgsInt) =>
        callback?.Invoke("fail", callbackArgsString, callbackArgsInt);

    public static void ShowRewarded(Action<string, string, int>? callback, string callbackArgsString, int callbackArgsInt) =>
        callback?.Invoke("fail", callbackArgsString, callbackArgsInt);

    public static bool IsRewardedAdReady() => false;
    public static void ShowBannerAd() { }
    public static void ShowBannerAdTop() { }
    public static void ShowBannerAdBottom() { }
    public static void HideBannerAd() { }
    public static void ShowMRecAd() { }
    public static void ShowMRecAdLeft() { }
    public static void ShowMRecAdRight() { }
    public static void HideMRecAd() { }
}
