/*
 * Tests what rewarded videos, gem pickups and the reward kiosk add to the player's Save. Ladder
 * builds a menu of video buttons around a VideoAd, whose EarnExtraCoins is mostly called directly,
 * as if a video had ended; one test runs the whole way through the house ad network instead. Field
 * sets up a hero, a passer-by, a gem and a kiosk, and tests move the bodies into the triggers.
 * Both load a small hand-built scene under the name City and run one frame before a test begins.
 */
using System.Numerics;
using Marrowgate.Game.Economy;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Services;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Economy;

public sealed class RewardTests
{
    /// <summary>
    /// A reward menu with its rungs, labels and panel. Payouts change Progress, and the open rung
    /// follows from Ad.videoAds.
    /// </summary>
    private sealed class Ladder : IDisposable
    {
        public readonly Harness H = new();
        public Save Progress = null!;
        public VideoAd Ad = null!;
        public Button[] Rungs = null!;
        public SceneObject Panel = null!;
        public TextLabel Text = null!;
        public List<SceneObject> Labels = new();

        public Ladder(int rungs = 7, bool showText = false, bool showPopup = true, int startAt = 0)
        {
            // These flags are static and outlive a test, so both are set for each ladder, and
            // before the scene that depends on them is loaded.
            QuorlinManager.ShowTextReward = showText;
            QuorlinManager.ShowPopupCG = showPopup;
            H.Load("City", s =>
            {
                Progress = s.CreateObject("Save").Add<Save>();
                var menu = s.CreateObject("Reward Menu");
                menu.Add<Canvas>();
                // Rungs start disabled, so one found pressable was opened by VideoAd.
                Rungs = Enumerable.Range(0, rungs).Select(i => menu.CreateChild("Rung " + i).Add<Button>(b => b.Interactable = false)).ToArray();
                foreach (var r in Rungs)
                {
                    var label = menu.CreateChild("Coins " + r.Name);
                    label.SetActive(false);
                    Labels.Add(label);
                }
                Panel = menu.CreateChild("Reward Panel");
                Panel.SetActive(false);
                Text = Panel.CreateChild("Reward Text").Add<TextLabel>();
                // Added last, because its setup reads the rungs, labels, panel and text made
                // above.
                Ad = menu.Add<VideoAd>(v =>
                {
                    v.VideoAdsBtn = Rungs.Select(r => (SceneObject?)r.SceneObject).ToArray();
                    v.TextCoins = Labels.Select(l => (SceneObject?)l).ToList();
                    v.Reward_Panel = Panel;
                    v.reward_text = Text;
                    v.videoAds = startAt;
                });
            });
            H.Frame();
        }

        /// <summary>
        /// Indices of the rungs that can be pressed, in ascending order; [2] means that only the
        /// third is open.
        /// </summary>
        public int[] Pressable() => Rungs.Select((r, i) => (r, i)).Where(x => x.r.Interactable).Select(x => x.i).ToArray();

        public void Dispose()
        {
            H.Dispose();
        }
    }

    [Theory]
    [InlineData(100)]
    [InlineData(1000)]
    public void The_100CASH_key_pays_1000_whichever_rung_asked_and_shows_the_integer(int shown)
    {
        using var f = new Ladder();
        // The key decides the pay and the integer is only displayed: with 100 the money is 1000
        // and the text reads "100".
        f.Ad.EarnExtraCoins("success", "100CASH", shown);
        Assert.Equal(1000, f.Progress.money);
        Assert.Equal(shown.ToString(), f.Text.Text);
        Assert.True(f.Panel.ActiveSelf);
        Assert.Equal(1, f.Ad.videoAds);
        Assert.Equal(1, f.H.Engine.Store.GetInt("videoAds"));
        Assert.Contains(f.H.Log.Entries, e => e.Message == "Earned Extra Coins");
    }

    [Theory]
    [InlineData("250CASH", 1250)]
    [InlineData("500CASH", 1500)]
    [InlineData("750CASH", 1750)]
    [InlineData("1000CASH", 2000)]
    public void Each_cash_key_pays_its_amount(string key, int pays)
    {
        using var f = new Ladder();
        // The integer 1 matches none of the amounts, so the pay can only come from the key.
        // 250CASH pays 1250, its number plus 1000.
        f.Ad.EarnExtraCoins("success", key, 1);
        Assert.Equal(pays, f.Progress.money);
    }

    [Fact]
    public void One_rung_is_pressable_after_each_cash_payout_and_none_after_the_last()
    {
        using var f = new Ladder(rungs: 6);
        Assert.Equal([0], f.Pressable());
        for (int paid = 1; paid <= 6; paid++)
        {
            f.Ad.EarnExtraCoins("success", "250CASH", 1250);
            // The open rung's index equals the payouts so far: after the second, rung 2 is open.
            // After the sixth there is no rung 6, so none is.
            Assert.Equal(paid < 6 ? [paid] : Array.Empty<int>(), f.Pressable());
        }
        Assert.Equal(6 * 1250, f.Progress.money);
        f.Ad.EarnExtraCoins("success", "3GEM", 3); // the gem video re-applies the ladder, still empty
        Assert.Empty(f.Pressable());
    }

    [Fact]
    public void The_gem_video_pays_three_gems_without_moving_the_ladder()
    {
        using var f = new Ladder();
        f.Ad.EarnExtraCoins("success", "100CASH", 100);
        // The ladder stands at 1 from the cash payout and must still be there after the gems.
        f.Ad.EarnExtraCoins("success", "3GEM", 3);
        Assert.Equal(3, f.Progress.gem);
        Assert.Equal(1000, f.Progress.money);
        Assert.Equal(1, f.Ad.videoAds);
        Assert.Equal([1], f.Pressable());
        Assert.Equal("3", f.Text.Text);
    }

    [Fact]
    public void Without_the_popup_flag_a_granted_video_pays_silently()
    {
        using var f = new Ladder(showPopup: false);
        f.Ad.EarnExtraCoins("success", "500CASH", 1500);
        Assert.Equal(1500, f.Progress.money);
        Assert.Equal("1500", f.Text.Text);
        // The text is filled in all the same; only the panel stays closed.
        Assert.False(f.Panel.ActiveSelf);
    }

    [Theory]
    [InlineData("fail", "100CASH")]
    [InlineData("", "100CASH")]
    [InlineData(null, "100CASH")]
    [InlineData("success", "200Cash")]
    [InlineData("success", "")]
    [InlineData("success", null)]
    public void Anything_but_a_granted_known_key_pays_nothing_and_leaves_the_ladder(string? status, string? key)
    {
        using var f = new Ladder();
        f.Ad.EarnExtraCoins(status!, key!, 1000);
        Assert.Equal(0, f.Progress.money);
        Assert.Equal(0, f.Progress.gem);
        Assert.Equal(0, f.Ad.videoAds);
        Assert.Equal([0], f.Pressable());
        Assert.False(f.Panel.ActiveSelf);
        // A granted video with an unknown key must leave exactly one warning. For the other
        // statuses the test makes no claim about warnings.
        if (status == "success") Assert.Single(f.H.Log.Warnings, w => w.Message.Contains("VideoAd"));
    }

    [Fact]
    public void The_ladder_starts_again_on_every_load_whatever_was_stored()
    {
        using var f = new Ladder();
        f.H.Engine.Store.SetInt("videoAds", 4);
        f.Ad.EarnExtraCoins("success", "100CASH", 100);
        // The stored 4 is overwritten with 1, not raised to 5: the count comes from the component
        // and the store only receives it.
        Assert.Equal(1, f.H.Engine.Store.GetInt("videoAds"));
        f.H.Engine.Scenes.LoadNow("City");
        f.H.Frame();
        // The load replaced the scene, so the new VideoAd has to be looked up; f.Ad belongs to the
        // old one. It starts at 0 although the store holds 1.
        var again = f.H.Engine.FindFirst<VideoAd>()!;
        Assert.Equal(0, again.videoAds);
        Assert.True(again.VideoAdsBtn[0]!.Get<Button>()!.Interactable);
        Assert.False(again.VideoAdsBtn[1]!.Get<Button>()!.Interactable);
    }

    [Fact]
    public void A_scene_value_starts_further_up_and_the_labels_follow_the_text_flag()
    {
        // Disposed at the end of this block, before the second ladder sets the static flags anew.
        using (var f = new Ladder(startAt: 2, showText: true))
        {
            Assert.Equal([2], f.Pressable());
            Assert.All(f.Labels, l => Assert.True(l.ActiveSelf));
        }
        using var g = new Ladder();
        Assert.All(g.Labels, l => Assert.False(l.ActiveSelf));
    }

    [Fact]
    public void With_no_video_ready_a_rung_press_pays_nothing()
    {
        using var f = new Ladder();
        // This scene builds no ad package, so no video can be granted, and pressing alone must not
        // pay.
        f.Ad.rewardvideo0();
        f.Ad.RewardVideoGem();
        f.Ad.PlayAd();
        Assert.Equal(0, f.Progress.money);
        Assert.Equal(0, f.Progress.gem);
    }

    [Fact]
    public void Granted_house_videos_from_the_first_two_rungs_both_pay_1000_and_climb_the_ladder()
    {
        using var h = new Harness();
        h.Engine.Store.SetInt("NeedGDPR", 0); // consent settled on an earlier launch
        VideoAd ad = null!;
        Save progress = null!;
        h.Load("City", s =>
        {
            // Builds the ad objects into the scene, so a press goes through a real house video and
            // its callback.
            Game.Scenes.Common.AdsPkg.Build(s);
            progress = s.CreateObject("Save").Add<Save>();
            var rungs = Enumerable.Range(0, 3).Select(i => s.CreateObject("Rung " + i)).ToArray();
            foreach (var r in rungs) r.Add<Button>(b => b.Interactable = false);
            var text = s.CreateObject("Reward Text").Add<TextLabel>();
            ad = s.CreateObject("Ladder").Add<VideoAd>(v => { v.VideoAdsBtn = rungs; v.reward_text = text; });
        });
        h.Frames(2);
        h.Seconds(1.1f); // the video units load
        ad.rewardvideo0();
        // Long enough for the video to run through and grant its reward; the payout is checked
        // while the ad is still on screen.
        h.Seconds(5.2f);
        Assert.Equal(1000, progress.money);
        Assert.Equal("100", ad.reward_text!.Text);
        // The finished ad must be closed before the next can show, and the wait after it gives the
        // next video time to load.
        Marrowgate.Packages.Publisher.HouseAdNetwork.Current!.CloseFullScreen();
        h.Seconds(1.1f);
        ad.RewardVideo1();
        h.Seconds(5.2f);
        Assert.Equal(2000, progress.money);
        // Both rungs pay 1000, but the first displays 100 and the second 1000, so money and text
        // are checked separately.
        Assert.Equal("1000", ad.reward_text.Text);
        Assert.Equal(2, ad.videoAds);
        Assert.True(ad.VideoAdsBtn[2]!.Get<Button>()!.Interactable);
    }

    [Fact]
    public void A_payout_with_no_progress_record_is_an_error()
    {
        using var f = new Ladder();
        f.H.Engine.Destroy(f.Progress.SceneObject);
        // The frame lets the destruction take effect, so the payout finds no Save.
        f.H.Frame();
        f.Ad.EarnExtraCoins("success", "100CASH", 100);
        Assert.Contains(f.H.Log.Errors, e => e.Message.Contains("VideoAd"));
        // A payout that could not be booked must not use up a rung.
        Assert.Equal(0, f.Ad.videoAds);
    }

    /// <summary>
    /// Hero and passer-by start 50 m from the gem on opposite sides, clear of both triggers, so
    /// nothing fires until a test moves them.
    /// </summary>
    private sealed class Field : IDisposable
    {
        public readonly Harness H = new();
        public Save Progress = null!;
        public SceneObject Hero = null!, Walker = null!, Gem = null!, Kiosk = null!, KioskPanel = null!;

        public Field()
        {
            H.Load("City", s =>
            {
                Progress = s.CreateObject("Save").Add<Save>();
                Hero = s.CreateObject("Player");
                Hero.Tag = "Player";
                Hero.Position = new Vector3(0, 0, 50);
                // Kinematic bodies stay where a test puts them; gravity and collisions do not move
                // them.
                Hero.Add<RigidBody>(r => r.IsKinematic = true);
                Hero.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
                var target = Hero.CreateChild("Target");
                target.Tag = "Target";
                // The small box spans heights 0.95 to 1.25, inside the gem's 0.5 to 1.5, so it
                // overlaps the gem when the hero stands at the origin.
                target.LocalPosition = new Vector3(0, 1.1f, 0);
                target.Add<BoxCollider>(b => b.Size = new Vector3(0.3f, 0.3f, 0.3f));
                Walker = s.CreateObject("Walker");
                Walker.Tag = "People";
                Walker.Position = new Vector3(0, 0, -50);
                Walker.Add<RigidBody>(r => r.IsKinematic = true);
                Walker.Add<BoxCollider>(b => b.Size = new Vector3(1, 2, 1));
                Gem = s.CreateObject("Gem");
                Gem.Position = new Vector3(0, 1, 0);
                Gem.Add<BoxCollider>(b => { b.Size = new Vector3(1, 1, 1); b.IsTrigger = true; });
                Gem.Add<Gempos>();
                Kiosk = s.CreateObject("Kiosk");
                Kiosk.Position = new Vector3(20, 0, 0);
                Kiosk.Add<BoxCollider>(b => { b.Size = new Vector3(4, 4, 4); b.IsTrigger = true; });
                KioskPanel = s.CreateObject("Ladder Panel");
                KioskPanel.SetActive(false);
                Kiosk.Add<ActiveReward>(a => a.RewardPanl = KioskPanel);
            });
            H.Frame();
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void A_gem_pays_once_and_only_to_the_mission_body()
    {
        using var f = new Field();
        // His box reaches up to height 1 and so overlaps the gem: the zero below is due to who he
        // is, not to a miss.
        f.Walker.Position = new Vector3(0, 0, 0);
        f.H.Frames(5);
        Assert.Equal(0, f.Progress.gem);
        Assert.False(f.Gem.IsDestroyed);

        f.Hero.Position = new Vector3(0, 0, 0);
        f.H.Frames(3);
        Assert.Equal(1, f.Progress.gem);
        Assert.True(f.Gem.IsDestroyed);
        // Stepping out and back in would pay a second time if the gem's trigger were still alive.
        f.Hero.Position = new Vector3(0, 0, 5);
        f.H.Frames(2);
        f.Hero.Position = new Vector3(0, 0, 0);
        f.H.Frames(3);
        Assert.Equal(1, f.Progress.gem);
    }

    [Fact]
    public void The_kiosk_opens_its_panel_for_the_hero_only()
    {
        using var f = new Field();
        // He stays inside while the hero comes and goes, so the panel must close on the hero's
        // exit even with another body in the trigger.
        f.Walker.Position = new Vector3(20, 0, 0);
        f.H.Frames(3);
        Assert.False(f.KioskPanel.ActiveSelf);
        f.Hero.Position = new Vector3(20, 0, 0);
        f.H.Frames(3);
        Assert.True(f.KioskPanel.ActiveSelf);
        Assert.Contains(f.H.Log.Entries, e => e.Message == "enter");
        f.Hero.Position = new Vector3(20, 0, 30);
        f.H.Frames(3);
        Assert.False(f.KioskPanel.ActiveSelf);
        Assert.Contains(f.H.Log.Entries, e => e.Message == "exit");
    }

    [Fact]
    public void The_gem_control_adds_one_gem_and_logs_an_error_without_a_record()
    {
        using var f = new Field();
        var plus = f.H.Engine.CreateObject("Gem Plus").Add<Money_gem_plus>();
        plus.Plus_gem();
        plus.Plus_gem();
        Assert.Equal(2, f.Progress.gem);
        f.H.Engine.Destroy(f.Progress.SceneObject);
        f.H.Frame();
        // With the Save gone the press must log an error that names the component, and not throw.
        plus.Plus_gem();
        Assert.Contains(f.H.Log.Errors, e => e.Message.Contains("Money_gem_plus"));
    }
}
