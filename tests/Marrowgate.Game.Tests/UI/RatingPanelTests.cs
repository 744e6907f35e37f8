/*
 * Checks the rating panel from its first showing to the stored answer that keeps it shut. LoadMenu
 * builds the rating canvas with a caller object and runs a frame, after which a test presses the
 * panel's methods directly and reads active flags, the store, opened addresses and logged
 * warnings. The key RateQG links the tests: Sure writes it, and a later load reads it to decide
 * whether to open. Restarting the harness and loading again shows what outlives a session.
 */
using Marrowgate.Game.Scenes.Menu;
using Marrowgate.Game.UI;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Game.Tests.UI;

public sealed class RatingPanelTests
{
    /// <summary>
    /// Returns the panel held in PanelRate.Instance, which after a second load can be the one kept
    /// from the first load and not the newly built copy.
    /// </summary>
    private static PanelRate LoadMenu(Harness h, string name = "Menu")
    {
        h.Load(name, s =>
        {
            RatingCanvas.Build(s);
            s.CreateObject("Caller").Add<PanelRateCall>();
        });
        h.Frame();
        return PanelRate.Instance!;
    }

    [Fact]
    public void Two_stars_show_the_thanks_for_a_second_store_RateQG_at_Sure_and_open_nothing()
    {
        using var h = new Harness();
        var rate = LoadMenu(h);
        Assert.True(rate.Parent!.ActiveSelf);
        rate.Rate(2);
        // The first child of each star is its filled mark, so Rate(2) turns on the marks at
        // indexes 0 and 1.
        Assert.Equal([true, true, false, false, false], rate.MyStars.Select(s => s!.Children[0].ActiveSelf));
        rate.Sure();
        Assert.Equal(1, h.Engine.Store.GetInt("RateQG"));          // stored at the confirmation, not at the close
        Assert.True(rate.Thanks!.ActiveSelf);
        Assert.False(rate.BtnSure!.ActiveSelf);
        // The two waits bracket the delayed close: still open 0.9 s after Sure, shut by 1.1 s,
        // with the buttons restored for the next showing.
        h.Seconds(0.9f);
        Assert.True(rate.Parent.ActiveSelf);
        h.Seconds(0.2f);
        Assert.False(rate.Parent.ActiveSelf);
        Assert.False(rate.Thanks.ActiveSelf);
        Assert.True(rate.BtnSure.ActiveSelf && rate.BtnLater!.ActiveSelf);
        Assert.Empty(h.Engine.App.OpenedAddresses);
    }

    [Fact]
    public void Three_stars_open_the_store_page_and_close_at_once_and_it_stays_shut_after_a_restart()
    {
        using var h = new Harness();
        var rate = LoadMenu(h);
        rate.Rate(3);
        rate.Sure();
        Assert.False(rate.Parent!.ActiveSelf);
        Assert.Equal([rate.UrlAndroid], h.Engine.App.OpenedAddresses);

        h.Restart();
        rate = LoadMenu(h);
        Assert.False(rate.Parent!.ActiveSelf);
    }

    [Fact]
    public void Later_only_closes_so_the_panel_is_back_after_a_restart()
    {
        using var h = new Harness();
        var rate = LoadMenu(h);
        rate.Close();
        Assert.False(rate.Parent!.ActiveSelf);
        // Closing without Sure leaves no answer in the store, so the next load opens the panel
        // again.
        h.Restart();
        Assert.True(LoadMenu(h).Parent!.ActiveSelf);
    }

    [Theory]
    [InlineData("int", 2, false)]
    [InlineData("int", 1, false)]
    [InlineData("int", -1, false)]
    [InlineData("float", 1, true)]   // another kind reads as 0
    [InlineData("text", 1, true)]
    public void Open_opens_only_for_a_stored_0(string kind, int value, bool opens)
    {
        using var h = new Harness();
        switch (kind)
        {
            case "int": h.Engine.Store.SetInt("RateQG", value); break;
            case "float": h.Engine.Store.SetFloat("RateQG", value); break;
            default: h.Engine.Store.SetString("RateQG", value.ToString()); break;
        }
        Assert.Equal(opens, LoadMenu(h).Parent!.ActiveSelf);
    }

    [Theory]
    [InlineData(9, 5)]
    [InlineData(-2, 0)]
    [InlineData(0, 0)]
    public void Rate_out_of_range_fills_what_there_is_and_keeps_the_number(int nbr, int filled)
    {
        using var h = new Harness();
        var rate = LoadMenu(h);
        rate.Rate(nbr);
        Assert.Equal(nbr, rate.NbrStars);
        // Filling stops at the ends of the list: 9 lights all five stars and -2 lights none, while
        // NbrStars keeps the raw number.
        Assert.Equal(filled, rate.MyStars.Count(s => s!.Children[0].ActiveSelf));
    }

    [Fact]
    public void Missing_stars_are_logged_once_and_skipped()
    {
        using var h = new Harness();
        var rate = LoadMenu(h);
        // The null takes index 0 and pushes the real stars up by one. Rate(4) then covers indexes
        // 0 to 3, which lights three real stars, and the second call adds no further warning.
        rate.MyStars.Insert(0, null);
        rate.Rate(3);
        rate.Rate(4);
        Assert.Single(h.Log.Warnings, w => w.Message.Contains("MyStars"));
        Assert.Equal(3, rate.MyStars.Count(s => s is not null && s.Children[0].ActiveSelf));
    }

    [Fact]
    public void The_canvas_is_kept_across_loads_and_a_second_copy_removes_itself()
    {
        using var h = new Harness();
        var first = LoadMenu(h, "A");
        // Each load builds another canvas while the first one lives on, so the copies from B and
        // the second A must remove themselves for the counts below to stay at one.
        LoadMenu(h, "B");
        LoadMenu(h, "A");
        Assert.Same(first, PanelRate.Instance);
        Assert.Single(h.Engine.FindAll<CanvasPanelRate>());
        Assert.Single(h.Engine.FindAll<PanelRate>());
    }

    [Fact]
    public void PanelRateCall_without_a_panel_logs_and_skips()
    {
        using var h = new Harness();
        h.Load("Bare", s => s.CreateObject("Caller").Add<PanelRateCall>());
        h.Frame();
        Assert.Contains(h.Log.Warnings, w => w.Message.Contains("PanelRate.Instance"));
        Assert.Null(PanelRate.Instance);
    }
}
