using System.Collections;
using Marrowgate.Game.Services;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Timing;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Progress;

/// <summary>The main menu's buttons: play, more games, rate, share, exit and the ad button.</summary>
public class MenuScript : Behaviour
{
    public const string ShareSubject = "Marrowgate 5";

    public bool isProcessing;
    public SceneObject? MainCanvas;
    public SceneObject? Camera;
    public SceneObject? MainCamera;

    /// <summary>The publisher's page of games.</summary>
    public string moreGamesAddress = "https://games.marrowgate.example/developer";
    /// <summary>The game's own page is this followed by the application id.</summary>
    public string rateBaseAddress = "https://games.marrowgate.example/details?id=";
    /// <summary>The listing link the share text carries.</summary>
    public string shareLink = "https://games.marrowgate.example/details?id=com.marrowgate.five";

    /// <summary>Optional panel that says the share text is on the clipboard; shown for <see cref="noticeSeconds"/>.</summary>
    public SceneObject? shareNotice;
    public TextLabel? shareNoticeText;
    public float noticeSeconds = 2.5f;

    private readonly MissingReference _missing = new();
    private Sequence? _notice;

    protected override void OnStart()
    {
        if (_missing.Check(this, MainCanvas, nameof(MainCanvas))) MainCanvas!.SetActive(false);
        shareNotice?.SetActive(false);
    }

    public void Play() => Scenes.Load("ToHome");

    public void MoreGames() => Engine.App.OpenAddress(moreGamesAddress);

    // The id is escaped, so an odd one cannot change what address opens.
    public void Rate() => Engine.App.OpenAddress(rateBaseAddress + Uri.EscapeDataString(Engine.App.ApplicationId));

    public void ShareTo() => StartSequence(ShareScreenshot());

    public void Exit() => Engine.Quit();

    public void PlayAd()
    {
        QuorlinMax.ShowInterstitial(static (_, _, _) => { }, "", 0);
        Time.TimeScale = 1f;
    }

    /// <summary>The text a share hands on: the game's name and its listing link.</summary>
    public string ShareText => $"{ShareSubject} {shareLink}";

    // The desktop has no share sheet: the text goes to the clipboard and a notice says so.
    public IEnumerator ShareScreenshot()
    {
        isProcessing = true;
        yield return Wait.EndOfFrame;
        Engine.App.ClipboardText = ShareText;
        Log.Info($"MenuScript: share text copied to the clipboard: {ShareText}");
        if (shareNotice is not null)
        {
            if (shareNoticeText is not null) shareNoticeText.Text = "Link copied to the clipboard";
            shareNotice.SetActive(true);
            StopSequence(_notice);
            _notice = StartSequence(HideNotice());
        }
        isProcessing = false;
    }

    private IEnumerator HideNotice()
    {
        yield return Wait.Seconds(noticeSeconds);
        shareNotice?.SetActive(false);
    }
}
