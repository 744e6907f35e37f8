/*
 * Tests the Save record, which holds cash, gems, purchases and mission flags, keeps them in the
 * engine's store and shows them on the HUD. Build loads a City scene with the labels, marker and
 * panel that the record refers to. Values put in the store before Build are read into the fields;
 * changes made to the fields afterwards reach the store and the labels in the next frame, or at a
 * pause, an unload or a quit. Tests therefore run a frame between a change and its check, unless
 * they test one of those other ways.
 */
using System.Globalization;
using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Progress;

public sealed class SaveTests : IDisposable
{
    private readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    private sealed record Hud(Save Save, TextLabel Money, TextLabel Gem, TextLabel Missions, SceneObject Marker, SceneObject NoReward);

    /// <summary>
    /// With ui set, the marker is placed through a UiRect, otherwise through its plain local
    /// position, so that both ways of moving it can be tested.
    /// </summary>
    private Hud Build(float markerX = 40f, float markerY = -12f, bool ui = true)
    {
        Hud? hud = null;
        _h.Load("City", scene =>
        {
            var canvas = scene.CreateObject("HUD");
            canvas.Add<Canvas>();
            var money = canvas.CreateChild("cash").Add<TextLabel>();
            var gem = canvas.CreateChild("gems").Add<TextLabel>();
            var missions = canvas.CreateChild("missions").Add<TextLabel>();
            var marker = canvas.CreateChild("marker");
            if (ui) marker.Add<UiRect>(r => r.AnchoredPosition = new Vector2(markerX, markerY));
            else marker.LocalPosition = new Vector3(markerX, markerY, 0f);
            // A depth other than 0, so the tests can see that the record flattens the marker to 0.
            marker.LocalPosition = marker.LocalPosition with { Z = 5f };
            var noReward = canvas.CreateChild("no reward");
            var save = scene.CreateObject("Save").Add<Save>(s =>
            {
                s.money_text = money;
                s.gem_text = gem;
                s.mission_text = missions;
                s.mission_image = marker;
                s.no_reward_panel = noReward;
            });
            hud = new Hud(save, money, gem, missions, marker, noReward);
        });
        return hud!;
    }

    /// <summary>
    /// Reads x from wherever Build put it: the anchored position if there is a UiRect, else the
    /// local position.
    /// </summary>
    private static float MarkerX(SceneObject marker) => marker.Get<UiRect>() is { } r ? r.AnchoredPosition.X : marker.LocalPosition.X;

    /// <summary>
    /// Despite their names, xcord and ycord are both places along x: the start of the slide at 40,
    /// and its end 396 further on at 436. The marker's own y stays at -12.
    /// </summary>
    [Fact]
    public void A_fresh_install_shows_zeros_publishes_the_record_and_leaves_the_marker_where_the_scene_put_it()
    {
        var hud = Build();
        Assert.Same(hud.Save, Save.save);
        Assert.False(hud.NoReward.ActiveSelf);
        _h.Frame();
        Assert.Equal(("0", "0", "0"), (hud.Money.Text, hud.Gem.Text, hud.Missions.Text));
        Assert.Equal(40f, hud.Save.xcord);
        Assert.Equal(436f, hud.Save.ycord);
        Assert.Equal(40f, MarkerX(hud.Marker));
        Assert.Equal(-12f, hud.Marker.Get<UiRect>()!.AnchoredPosition.Y);
        Assert.Equal(0f, hud.Marker.LocalPosition.Z);
        // The default of -1 would come back if the key were missing, so 0 proves that the frame
        // stored it.
        Assert.Equal(0, _h.Engine.Store.GetInt("mission", -1));

        _h.Engine.Scenes.Unload("City");
        Assert.Null(Save.save);
    }

    /// <summary>
    /// The marker covers 396 units in 15 equal steps from its start at 40. Seven missions give 40 +
    /// 184.8 = 224.8; 15 give 436, and 19 stay there.
    /// </summary>
    [Theory]
    [InlineData(7, true, 40f + 396f * 7f / 15f)]
    [InlineData(15, true, 436f)]
    [InlineData(19, true, 436f)]
    [InlineData(7, false, 40f + 396f * 7f / 15f)]
    [InlineData(19, false, 436f)]
    public void The_marker_slides_with_the_mission_count_and_stops_after_fifteen(int missions, bool ui, float expected)
    {
        // Stored before Build, because the record takes its values from the store when it is
        // created.
        _h.Engine.Store.SetInt("mission", missions);
        var hud = Build(ui: ui);
        _h.Frame();
        Assert.Equal(expected, MarkerX(hud.Marker), 3);
        Assert.Equal(0f, hud.Marker.LocalPosition.Z);

        // slid() works from the start position it found, not from where the marker is now.
        hud.Save.mission_int = 0;
        hud.Save.slid();
        Assert.Equal(40f, MarkerX(hud.Marker), 3);
    }

    /// <summary>
    /// Only cash is grouped by culture; gems are shown as plain digits, so 1234 has no separator
    /// under any of these cultures.
    /// </summary>
    [Theory]
    [InlineData("en-US", 1234567, "1,234,567")]
    [InlineData("de-DE", 1234567, "1.234.567")]
    [InlineData("", 1234567, "1,234,567")]
    [InlineData("en-US", 999, "999")]
    [InlineData("de-DE", 0, "0")]
    [InlineData("en-US", -25000, "-25,000")]
    public void Cash_shows_digit_groups_of_the_players_culture(string culture, int money, string shown)
    {
        // The culture belongs to the running thread, so it is put back in the finally block even
        // when a check fails; otherwise it could leak into later tests.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture);
        try
        {
            var hud = Build();
            hud.Save.money = money;
            hud.Save.gem = 1234;
            _h.Frame();
            Assert.Equal(shown, hud.Money.Text);
            Assert.Equal("1234", hud.Gem.Text);
            // The store keeps the number itself, whatever the culture.
            Assert.Equal(money, _h.Engine.Store.GetInt("money"));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The 27 keys get different values from 100 to 126, so two swapped keys would show up as two
    /// wrong numbers. Mission n holds 106 + n, which makes mis16 122.
    /// </summary>
    [Fact]
    public void Every_value_is_read_from_and_written_to_its_own_key()
    {
        var store = _h.Engine.Store;
        string[] keys = ["money", "gem", "ind1", "ind2", "ind3", "ind4", "ind5", .. Enumerable.Range(1, 19).Select(Save.MissionKey), "mission"];
        for (int i = 0; i < keys.Length; i++) store.SetInt(keys[i], 100 + i);
        var hud = Build();
        var s = hud.Save;
        // Has to list the fields in the same order as keys, since the comparison goes by position.
        int[] read = [s.money, s.gem, s.ind1, s.ind2, s.ind3, s.ind4, s.ind5, .. Enumerable.Range(1, 19).Select(n => s.Mission(n)), s.mission_int];
        Assert.Equal(Enumerable.Range(100, keys.Length), read);
        // The fields declared out of order still map to their own numbers.
        Assert.Equal((122, 123, 124, 125), (s.mis16, s.mis17, s.mis18, s.mis19));

        s.mis18 = 7;
        s.mis19 = 9;
        s.ind4 = 1;
        _h.Frame();
        Assert.Equal((7, 9, 1), (store.GetInt("mis18"), store.GetInt("mis19"), store.GetInt("ind4")));
    }

    /// <summary>
    /// Setting reset_all only asks for the reset; the next frame carries it out and lowers the
    /// flag, so it happens once. ind_panel is not among the values cleared.
    /// </summary>
    [Fact]
    public void Reset_zeroes_everything_stored_in_the_next_frame_but_leaves_a_running_mission_running()
    {
        var hud = Build();
        var s = hud.Save;
        s.money = 5;
        s.gem = 6;
        s.ind2 = 1;
        s.mis17 = 1;
        s.mission_int = 3;
        s.ind_panel = true;
        _h.Frame();
        s.reset_all = true;
        _h.Frame();
        Assert.False(s.reset_all);
        Assert.True(s.ind_panel);
        Assert.Equal((0, 0, 0, 0, 0), (s.money, s.gem, s.ind2, s.mis17, s.mission_int));
        _h.Restart();
        // With -1 as the default, 0 shows that the zeros were stored and the keys not merely
        // dropped.
        Assert.Equal((0, 0, 0), (_h.Engine.Store.GetInt("money", -1), _h.Engine.Store.GetInt("ind2", -1), _h.Engine.Store.GetInt("mis17", -1)));
    }

    /// <summary>
    /// RewardSucces adds 10000 to the field alone, so the quit itself has to copy the field to the
    /// store and write it out. Without that, the store would still give 0 after the restart.
    /// </summary>
    [Fact]
    public void A_reward_given_between_frames_survives_a_quit_before_the_next_frame()
    {
        var hud = Build();
        _h.Frame();
        // As the console's "call @Save Save.RewardSucces; quit": no frame runs after the call.
        hud.Save.RewardSucces();
        _h.Engine.NotifyQuit();
        Assert.False(_h.Engine.Store.HasUnsavedChanges);
        _h.Restart();
        Assert.Equal(10000, _h.Engine.Store.GetInt("money"));
    }

    /// <summary>
    /// No frame runs between either change and its check, so the pause and the unload must each
    /// save by themselves. HasUnsavedChanges has to be false too, since a value in the store may
    /// not yet be on disk.
    /// </summary>
    [Fact]
    public void A_change_is_written_when_the_record_goes_away_or_the_window_is_minimised()
    {
        var hud = Build();
        _h.Frame();
        hud.Save.gem = 42;
        _h.Engine.NotifyApplicationPause(true);
        Assert.Equal(42, _h.Engine.Store.GetInt("gem"));
        Assert.False(_h.Engine.Store.HasUnsavedChanges);

        hud.Save.ind1 = 1;
        _h.Engine.Scenes.Unload("City");
        Assert.Equal(1, _h.Engine.Store.GetInt("ind1"));
        Assert.False(_h.Engine.Store.HasUnsavedChanges);
    }

    /// <summary>
    /// The first call starts the second and the call at 0.5 does not extend it: the panel still
    /// shows at 0.95 and is gone at 1.05. A restarted timer would keep it up until 1.5.
    /// </summary>
    [Fact]
    public void Rewards_add_cash_and_the_no_reward_notice_hides_one_second_after_the_first_call()
    {
        var hud = Build();
        _h.Frame();
        hud.Save.RewardSucces();
        hud.Save.RewardSucces();
        Assert.Equal(20000, hud.Save.money);

        hud.Save.RewardUnsucces();
        Assert.True(hud.NoReward.ActiveSelf);
        _h.Seconds(0.5f);
        hud.Save.RewardUnsucces();
        _h.Seconds(0.45f);
        Assert.True(hud.NoReward.ActiveSelf);
        _h.Seconds(0.1f);
        Assert.False(hud.NoReward.ActiveSelf);
    }

    /// <summary>
    /// The record has none of its references here. Three frames would repeat a warning three times
    /// if it were not held to one for each reference, and the reward still has to be added without
    /// a label to show it.
    /// </summary>
    [Fact]
    public void Missing_scene_references_are_logged_once_each_and_skipped()
    {
        Save? save = null;
        _h.Load("Bare", scene => save = scene.CreateObject("Save").Add<Save>());
        _h.Frames(3);
        save!.RewardSucces();
        save.RewardUnsucces();
        save.plus_money_gem();
        Assert.Equal(10000, save.money);
        Assert.Single(_h.Log.Warnings, w => w.Message.Contains("money_text"));
        Assert.Single(_h.Log.Warnings, w => w.Message.Contains("mission_image"));
    }

    /// <summary>
    /// The sum wraps in the field first, and the next frame has to put it right. For int.MaxValue
    /// plus 10000 the field holds -2147473649, which looks like an ordinary debt unless it is
    /// compared with the value before the change. The case from 100 to -19900 is such a debt and
    /// must stay.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 10_000, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 200, int.MaxValue)]
    [InlineData(2_000_000_000, 2_000_000_000, int.MaxValue)]
    [InlineData(100, -20_000, -19_900)]            // a purchase past zero is a plain sum
    [InlineData(int.MinValue + 5, -10, int.MinValue)]
    [InlineData(5, int.MaxValue, int.MaxValue)]    // one step of the largest size does not wrap
    public void Cash_and_gems_stop_at_the_ends_of_the_integers_instead_of_wrapping(int start, int change, int expected)
    {
        var hud = Build();
        hud.Save.SetStoredValue("money", start);
        hud.Save.SetStoredValue("gem", start);
        // Lets the start value settle in the store first, so that the change below is a step of
        // its own.
        _h.Frame();
        unchecked
        {
            hud.Save.money += change;
            hud.Save.gem += change;
        }
        _h.Frame();
        Assert.Equal((expected, expected), (hud.Save.money, hud.Save.gem));
        Assert.Equal((expected, expected), (_h.Engine.Store.GetInt("money"), _h.Engine.Store.GetInt("gem")));
    }

    /// <summary>
    /// Each frame writes the record's fields over the store, so a value put in the store alone
    /// would be lost. Setting the record as well makes both agree.
    /// </summary>
    [Fact]
    public void A_stored_value_set_from_outside_is_kept_by_the_next_frames_write()
    {
        var hud = Build();
        _h.Frame();
        foreach (var (key, value) in new[] { ("money", 777), ("gem", 5), ("ind3", 1), ("mis12", 1), ("mission", 4) })
        {
            Assert.True(hud.Save.SetStoredValue(key, value), key);
            _h.Engine.Store.SetInt(key, value);
        }
        // Keys that are not the record's own are refused with false: mission 20 is past the last
        // of 19, and a number with a leading zero is not taken for mis12.
        Assert.False(hud.Save.SetStoredValue("mis20", 1));
        Assert.False(hud.Save.SetStoredValue("mis012", 1));
        Assert.False(hud.Save.SetStoredValue("opt.music", 1));
        _h.Frame();
        Assert.Equal((777, 5, 1, 1, 4), (hud.Save.money, hud.Save.gem, hud.Save.ind3, hud.Save.mis12, hud.Save.mission_int));
        Assert.Equal(777, _h.Engine.Store.GetInt("money"));
        Assert.Equal(1, _h.Engine.Store.GetInt("mis12"));
    }
}
