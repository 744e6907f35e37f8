using System.Globalization;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Services;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Economy;

/// <summary>
/// The ladder of rewarded-video buttons: one rung can be pressed at a time, and each granted
/// cash video moves it up a rung. The ladder starts again whenever the scene is loaded.
/// </summary>
public class VideoAd : Behaviour
{
    public const string LadderKey = "videoAds";
    public const string GemKey = "3GEM";

    public SceneObject?[] VideoAdsBtn = [];
    public List<SceneObject?> TextCoins = new();
    public SceneObject? Reward_Panel;
    public TextLabel? reward_text;
    public int videoAds;
    public int watchedvideos;

    /// <summary>What each cash key pays; the integer handed back with it is only shown.</summary>
    public static readonly IReadOnlyDictionary<string, int> CashPayouts = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["100CASH"] = 1000,
        ["250CASH"] = 1250,
        ["500CASH"] = 1500,
        ["750CASH"] = 1750,
        ["1000CASH"] = 2000,
    };

    protected override void OnStart()
    {
        for (int i = 0; i < VideoAdsBtn.Length; i++)
        {
            watchedvideos += 1;
            if (watchedvideos <= videoAds) continue;
            if (ButtonAt(i) is { } button) button.Interactable = true;
            break;
        }
        if (!QuorlinManager.ShowTextReward) return;
        foreach (var label in TextCoins) label?.SetActive(true);
    }

    public void rewardvideo0() => QuorlinMax.ShowRewarded(EarnExtraCoins, "100CASH", 100);
    public void RewardVideo1() => QuorlinMax.ShowRewarded(EarnExtraCoins, "100CASH", 1000);
    public void RewardVideo2() => QuorlinMax.ShowRewarded(EarnExtraCoins, "250CASH", 1250);
    public void RewardVideo3() => QuorlinMax.ShowRewarded(EarnExtraCoins, "500CASH", 1500);
    public void RewardVideo4() => QuorlinMax.ShowRewarded(EarnExtraCoins, "750CASH", 1750);
    public void RewardVideo5() => QuorlinMax.ShowRewarded(EarnExtraCoins, "1000CASH", 2000);
    public void RewardVideoGem() => QuorlinMax.ShowRewarded(EarnExtraCoins, GemKey, 3);

    /// <summary>The reward callback: pays by the key alone, and only for a granted video.</summary>
    public void EarnExtraCoins(string status, string strArgs, int earnedCoins)
    {
        if (status != "success") return;
        bool gem = strArgs == GemKey;
        if (!gem && (strArgs is null || !CashPayouts.ContainsKey(strArgs)))
        {
            Log.Warning($"VideoAd on '{Name}': a granted video came back with the unknown reward key '{strArgs ?? "(null)"}'; nothing paid");
            return;
        }
        if (Save.save is not { } save)
        {
            Log.Error($"VideoAd on '{Name}': no progress record (Save.save) to pay the '{strArgs}' reward into; nothing paid");
            return;
        }
        Log.Info("Earned Extra Coins");
        if (reward_text is not null) reward_text.Text = earnedCoins.ToString(CultureInfo.InvariantCulture);
        if (QuorlinManager.ShowPopupCG) Reward_Panel?.SetActive(true);
        if (gem)
        {
            save.gem += 3;
        }
        else
        {
            save.money += CashPayouts[strArgs!];
            videoAds += 1;
            // Written for the record; the ladder never reads it back, so every load starts afresh.
            Prefs.SetInt(LadderKey, videoAds);
        }
        CheckVideoWatched();
    }

    /// <summary>Only the rung at the ladder position can be pressed.</summary>
    public void CheckVideoWatched()
    {
        for (int i = 0; i < VideoAdsBtn.Length; i++)
            if (ButtonAt(i) is { } button) button.Interactable = i == videoAds;
    }

    public void PlayAd() => QuorlinMax.ShowInterstitial(GoToNextLevel, "", 0);

    public void GoToNextLevel(string status, string strArgs, int value) { }

    private Button? ButtonAt(int i) => VideoAdsBtn[i] is { IsDestroyed: false } o ? o.Get<Button>() : null;
}
