/*
 * Builds a screen that shows ads through QuorlinMax by hand and reports each outcome in one status
 * label. Build creates the canvas, puts this behaviour on it, stores the label in the status field
 * and binds each button to a public method by name. A click runs that method, which calls
 * QuorlinMax. The rewarded and interstitial calls pass a callback that ends in Say, while the
 * banner and MREC calls report nothing back. No money is credited here: the reward handlers only
 * log and write text.
 */
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Game.Services;
using System.Numerics;
using Marrowgate.Game.Scenes;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Sandbox.Publisher;

/// <summary>
/// The publisher layer's sample screen: a button for each kind of ad, to try the facade by hand.
/// Not part of the game's flow (registered, not in the build list).
/// </summary>
public sealed class ExampleAds : Behaviour
{
    public const string SceneName = "ExampleAds";

    public TextLabel? status;

    /// <summary>
    /// The text and number passed here describe the reward, and OnLoot prints the amount handed to
    /// the callback rather than a constant of its own.
    /// </summary>
    public void GetLoot() => QuorlinMax.ShowRewarded(OnLoot, "gained", 100);

    public void DoubleMoney() => QuorlinMax.ShowRewarded(OnDouble, "moneyDoubled", 2);

    /// <summary>
    /// There is no reward to describe, so the text and amount are blank and the callback drops
    /// them, showing just the status it was given.
    /// </summary>
    public void Interstitial() => QuorlinMax.ShowInterstitial((s, _, _) => Say("Interstitial: " + s), "", 0);

    public void StaticInterstitial() => QuorlinMax.ShowStaticInterstitial((s, _, _) => Say("Static interstitial: " + s), "", 0);

    public void ShowBanner() => QuorlinMax.ShowBannerAd();

    public void HideBanner() => QuorlinMax.HideBannerAd();

    public void ShowMRec() => QuorlinMax.ShowMRecAdRight(); // bottom right, clear of the buttons

    public void HideMRec() => QuorlinMax.HideMRecAd();

    /// <summary>The consent SDK's thumbnail ad; no such SDK runs on the desktop.</summary>
    public void ThumbnailAd() => Say("Thumbnail ads need the consent SDK, which is off here");

    /// <summary>
    /// The status parameter hides the label field of the same name, so the label can only be
    /// reached through Say here. Any status other than the exact, case-sensitive "success" counts
    /// as no reward.
    /// </summary>
    private void OnLoot(string status, string text, int amount)
    {
        if (status == "success")
        {
            Log.Info("Earned Extra Coins");
            Say("Earned extra coins: " + amount);
        }
        else Say("No loot: the ad did not finish");
    }

    private void OnDouble(string status, string text, int factor)
    {
        if (status == "success")
        {
            Log.Info("Grabbed double money");
            Say("Money doubled");
        }
        else
        {
            Log.Info("No reward granted");
            Say("No reward granted");
        }
    }

    /// <summary>
    /// The label is null until Build assigns it, so a message that comes without one is dropped
    /// instead of throwing.
    /// </summary>
    private void Say(string text)
    {
        if (status is not null) status.Text = text;
    }

    [GameScene(SceneName)]
    public static void Build(Scene scene)
    {
        AdsPkg.Build(scene);
        scene.CreateObject("Camera").Add<Camera>(c => c.Background = new Color(0.12f, 0.14f, 0.18f));

        var canvas = scene.CreateObject("Example Ads");
        canvas.Add<Canvas>();
        // The behaviour must sit on the canvas object itself, because the button bindings below
        // name that object as their target.
        var screen = canvas.Add<ExampleAds>();

        var title = canvas.CreateChild("Title");
        Place(title, new Vector2(40, -120), new Vector2(600, 40));
        title.Add<TextLabel>(t => { t.Text = "Ad samples"; t.FontSize = 32; t.Color = Color.White; t.RaycastTarget = false; });
        var status = canvas.CreateChild("Status");
        Place(status, new Vector2(40, -170), new Vector2(900, 30));
        screen.status = status.Add<TextLabel>(t =>
        {
            t.Text = "Ads load in a second; the stored setting dev.adMode picks fill, nofill, failedload, faileddisplay or throw";
            t.FontSize = 18;
            t.Color = new Color(0.8f, 0.85f, 0.95f);
            t.RaycastTarget = false;
        });

        // The publisher controls of the menu's settings page, to try by hand.
        var side = canvas.CreateChild("Settings Side");
        // Takes the right 45% of the canvas, up to 80% of its height. With a width of 1280 it
        // starts at 704, clear of the buttons, whose right column ends at 620.
        side.Add<UiRect>(r =>
        {
            r.AnchorMin = new Vector2(0.55f, 0f);
            r.AnchorMax = new Vector2(1f, 0.8f);
            r.SizeDelta = Vector2.Zero;
        });
        AdsPkg.BuildServicesSettings(side);

        (string Label, string Operation)[] buttons =
        [
            ("Loot (rewarded)", nameof(GetLoot)), ("Double money (rewarded)", nameof(DoubleMoney)),
            ("Interstitial", nameof(Interstitial)), ("Static interstitial", nameof(StaticInterstitial)),
            ("Show banner", nameof(ShowBanner)), ("Hide banner", nameof(HideBanner)),
            ("Show MREC", nameof(ShowMRec)), ("Hide MREC", nameof(HideMRec)),
            ("Thumbnail ad", nameof(ThumbnailAd)),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (label, operation) = buttons[i];
            var b = canvas.CreateChild(label);
            // Two columns, filled row by row: even indices at x 40, odd at 340, each row 64 lower.
            // Index 3 gives 340, -284; the ninth button, index 8, gives 40, -476.
            Place(b, new Vector2(40 + i % 2 * 300, -220 - i / 2 * 64), new Vector2(280, 52));
            var face = b.Add<Image>(img => img.Color = new Color(0.95f, 0.6f, 0.15f));
            b.Add<Button>(btn =>
            {
                btn.TargetGraphic = face;
                btn.OnClick.Bindings.Add(new OperationBinding(canvas, nameof(ExampleAds), operation));
            });
            var caption = b.CreateChild("Caption");
            caption.Add<UiRect>().Stretch();
            caption.Add<TextLabel>(t =>
            {
                t.Text = label;
                t.FontSize = 20;
                t.Alignment = TextAlignment.MiddleCenter;
                t.Color = new Color(0.1f, 0.08f, 0.05f);
                // The caption is stretched over the whole button, so it must not catch the pointer
                // in place of the face beneath it.
                t.RaycastTarget = false;
            });
        }
    }

    /// <summary>
    /// Anchors and pivot all sit at the top left corner, so a negative y moves down from the top
    /// edge and SizeDelta is the actual size.
    /// </summary>
    private static void Place(SceneObject o, Vector2 topLeft, Vector2 size) =>
        o.Add<UiRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0, 1);
            r.Pivot = new Vector2(0, 1);
            r.AnchoredPosition = topLeft;
            r.SizeDelta = size;
        });
}
