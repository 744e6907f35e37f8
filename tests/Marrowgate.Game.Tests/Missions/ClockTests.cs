/*
 * Checks the three kinds of mission timer: a clock shown as minutes and seconds, a countdown that
 * stops at a gate target, and a twelve-second dash that counts up. A MissionRig builds one mission
 * with its label, warning, slider and gates. A test starts a run, advances the harness clock or
 * passes gates, and then reads the timer fields and the recorded Start and Fail events. The start
 * itself uses up a frame of the time, which the expected values allow for.
 */
using Marrowgate.Game.Missions;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Tests.Missions;

public sealed class ClockTests
{
    /// <summary>
    /// One second is added and the fraction dropped: 59.5 becomes 60.5 and shows 01:00, while 58.9
    /// becomes 59.9 and shows 00:59. Below zero the clock stays at 00:00, so -7 does not show a
    /// negative time.
    /// </summary>
    [Theory]
    [InlineData(149.98f, "02:30")]
    [InlineData(59.5f, "01:00")]
    [InlineData(58.9f, "00:59")]
    [InlineData(0.5f, "00:01")]
    [InlineData(0.001f, "00:01")]
    [InlineData(-0.01f, "00:00")]
    [InlineData(-7f, "00:00")]
    public void The_clock_shows_the_time_left_plus_one_second(float t, string shown) =>
        Assert.Equal(shown, CountdownClockMission.FormatClock(t));

    [Fact]
    public void A_150_s_clock_reads_02_30_first_00_01_last_00_00_at_zero_then_times_out_once()
    {
        using var rig = new MissionRig<Mission01>();
        // A quarter second is exact in binary, so hundreds of frames add up without rounding
        // drift.
        rig.Harness.FrameTime = 0.25f;
        rig.StartRun();
        Assert.Equal("02:30", rig.Label.Text);
        // The start frame plus 598 more: 0.25 s left.
        rig.Harness.Frames(598);
        Assert.Equal(0.25f, rig.Mission.TimeRemaining, 3);
        Assert.Equal("00:01", rig.Label.Text);
        // This frame takes more than the 0.25 s left. The clock shows zero first, and the failure
        // follows in the next frame.
        rig.Harness.Frame(0.3f);
        Assert.Equal("00:00", rig.Label.Text);
        Assert.DoesNotContain(rig.Events, e => e.Type == "Fail");
        rig.Harness.Frame();
        Assert.Equal([("Start", "1"), ("Fail", "1")], rig.Events);
        Assert.False(rig.Mission.timerIsRunning);
        Assert.False(rig.ClockObject.ActiveSelf);
        // Further frames show that the failure is not raised again once the timer has stopped.
        rig.Harness.Frames(20);
        Assert.Single(rig.Events, e => e.Type == "Fail");
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_clock_set_to_no_number_counts_as_run_out(float value)
    {
        using var rig = new MissionRig<Mission06>();
        rig.StartRun();
        // NaN compares false with any number and infinity never runs down, so a plain test against
        // zero would leave either run going for ever.
        rig.Mission.TimeRemaining = value;
        rig.Harness.Frame();
        Assert.Contains(("Fail", "6"), rig.Events);
        Assert.False(rig.Progress.ind_panel);
    }

    [Fact]
    public void ChangeTextColor_turns_the_clock_red()
    {
        using var rig = new MissionRig<Mission08>();
        rig.Mission.ChangeTextColor();
        Assert.Equal(Color.Red, rig.Label.Color);
    }

    // ---- Countdown to target ---------------------------------------------------------------------

    [Fact]
    public void The_count_shows_whole_seconds_before_the_frame_and_turns_red_at_10_not_before()
    {
        using var rig = new MissionRig<Mission11>(setup: m => m.i = 10.05f);
        // j keeps the limit the mission was set up with, while i is the running count.
        Assert.Equal(10.05f, rig.Mission.j);
        rig.Harness.FrameTime = 0.04f;
        rig.StartRun();
        // The count went 10.05 -> 10.01 after the start frame.
        Assert.Equal(10.01f, rig.Mission.i, 3);
        Assert.Equal("10", rig.Label.Text);
        Assert.Equal(Color.White, rig.Label.Color);
        Assert.False(rig.Warning.Enabled);
        // The label uses the count before the subtraction (10.01, shown as 10), but the warning
        // looks at the count after it (9.97, not above 10). This is why a "10" can be white in one
        // frame and red in the next.
        rig.Harness.Frame();
        // k was taken before this frame's subtraction: still "10", now red with the warning on.
        Assert.Equal("10", rig.Label.Text);
        Assert.Equal(9.97f, rig.Mission.i, 3);
        Assert.Equal(Color.Red, rig.Label.Color);
        Assert.True(rig.Warning.Enabled);
        rig.Harness.Frame();
        Assert.Equal("9", rig.Label.Text);
    }

    [Fact]
    public void Mission02_warns_from_120_s()
    {
        // Starting at 125 leaves about 120.1 after 4.9 s, just above this mission's threshold of
        // 120, and about 119.9 after another 0.2 s.
        using var rig = new MissionRig<Mission02>(setup: m => m.i = 125f);
        rig.StartRun();
        rig.Harness.Seconds(4.9f);
        Assert.False(rig.Warning.Enabled);
        rig.Harness.Seconds(0.2f);
        Assert.True(rig.Warning.Enabled);
        Assert.Equal(Color.Red, rig.Label.Color);
    }

    [Fact]
    public void Reaching_the_gate_target_stops_the_count_and_the_run_goes_on_untimed()
    {
        // The target is two of the three gates, so the last gate and the reward are reached after
        // the timing has ended.
        using var rig = new MissionRig<Mission12>(gates: 3, setup: m => { m.i = 20f; m.point = 2; });
        rig.StartRun();
        // About 8 s of the 20 remain, so the warning is on and the gates have something to switch
        // off.
        rig.Harness.Seconds(12f);
        Assert.True(rig.Warning.Enabled);
        rig.PassGate(0);
        rig.PassGate(1);
        Assert.False(rig.Mission.ind);
        // The count goes back to its full limit instead of staying where it stopped.
        Assert.Equal(20f, rig.Mission.i);
        Assert.False(rig.Label.Enabled);
        Assert.Equal(Color.White, rig.Label.Color);
        Assert.False(rig.Warning.Enabled);
        // Thirty seconds is longer than the whole limit, so a count still running would have
        // failed the mission.
        rig.Harness.Seconds(30f);
        Assert.DoesNotContain(rig.Events, e => e.Type == "Fail");
        Assert.True(rig.Mission.IsRunning);
        rig.PassGate(2);
        rig.MoveTo(rig.FinishPosition);
        rig.ClaimReward();
        Assert.Equal(1, rig.Progress.mis12);
    }

    [Fact]
    public void Running_out_before_the_target_fails_once_and_the_next_start_counts_from_the_limit_again()
    {
        using var rig = new MissionRig<Mission11>(gates: 3, setup: m => m.i = 12f);
        rig.StartRun();
        rig.Harness.Seconds(12.1f);
        Assert.Single(rig.Events, e => e.Type == "Fail");
        Assert.False(rig.Mission.ind);
        // After the failure the limit is put back, ready for the next start.
        Assert.Equal(12f, rig.Mission.i);
        Assert.False(rig.Label.Enabled);
        Assert.False(rig.Warning.Enabled);
        Assert.True(rig.TimeOverPanel.ActiveSelf);
        // The time-over panel closes by itself after about two seconds.
        rig.Harness.Seconds(2.1f);
        Assert.False(rig.TimeOverPanel.ActiveSelf);
        rig.StartRun();
        Assert.True(rig.Mission.ind);
        // The restarted count is at 12 less the start frame, not at what was left of the failed
        // run.
        Assert.InRange(rig.Mission.i, 11.9f, 12f);
    }

    // ---- Twelve-second dash ---------------------------------------------------------------------

    [Fact]
    public void The_dash_warns_from_8_s_and_times_out_at_12_s()
    {
        using var rig = new MissionRig<Mission03>(gates: 3);
        rig.Harness.FrameTime = 0.1f;
        rig.StartRun();
        Assert.True(rig.Slider.ActiveSelf);
        Assert.True(rig.BarAnim.GetBool("slid"));
        Assert.True(rig.BarAnim.IsInState(TimeBarFill.RunningState));
        // With the 0.1 s start frame this comes to about 7.9 s, just short of the warning at 8.
        rig.Harness.Seconds(7.8f);
        Assert.False(rig.Warning.Enabled);
        rig.Harness.Seconds(0.2f);
        Assert.True(rig.Warning.Enabled);
        // About 8.1 of 12 s have gone, which leaves roughly 0.33 of the bar.
        Assert.InRange(rig.Slider.Get<Platform.UI.Image>()!.FillAmount, 0.25f, 0.4f);
        // The dash stands at about 11.85 s here, and the next 0.2 s carries it past 12.
        rig.Harness.Seconds(3.75f);
        Assert.DoesNotContain(rig.Events, e => e.Type == "Fail");
        rig.Harness.Seconds(0.2f);
        Assert.Equal([("Start", "3"), ("Fail", "3")], rig.Events);
        Assert.False(rig.Slider.ActiveSelf);
        Assert.False(rig.Warning.Enabled);
        Assert.False(rig.Mission.ind);
        Assert.Equal(0f, rig.Mission.i);
    }

    [Fact]
    public void A_refill_zone_puts_the_dash_back_to_0_restarts_the_bar_and_silences_the_warning()
    {
        Platform.Core.SceneObject refill = null!;
        // The zone's object is made while the scene is built, so that it belongs to the mission's
        // checkpoint chain. Its behaviour is added afterwards, because it needs rig.Own and
        // rig.Slider, which exist only once the rig does.
        using var rig = new MissionRig<Mission13>(gates: 3, extra: s =>
        {
            var chain = s.Roots.First(r => r.Name == "Mission013").FindChild("Checkpoints")!;
            refill = chain.CreateChild("Refill");
            refill.Position = new System.Numerics.Vector3(30f, 1f, 0f);
            refill.Add<Platform.Physics.BoxCollider>(c => { c.Size = new System.Numerics.Vector3(6f, 4f, 2f); c.IsTrigger = true; });
        });
        refill.Add<Animsetbool1>(a => { a.mission = rig.Own; a.obj = rig.Slider; });
        rig.StartRun();
        rig.Harness.Seconds(9f);
        Assert.True(rig.Warning.Enabled);
        // Nine of twelve seconds gone leaves a quarter of the bar, clearly different from the full
        // bar expected after the refill.
        Assert.InRange(rig.Slider.Get<Platform.UI.Image>()!.FillAmount, 0.2f, 0.3f);
        rig.MoveTo(refill.Position);
        Assert.InRange(rig.Mission.i, 0f, 0.1f);
        Assert.False(rig.Warning.Enabled);
        Assert.True(rig.Slider.ActiveSelf);
        Assert.True(rig.BarAnim.IsInState(TimeBarFill.RunningState));
        Assert.InRange(rig.Slider.Get<Platform.UI.Image>()!.FillAmount, 0.98f, 1f);
        // About 20 s have passed since the start but only 11 since the refill, so the dash must
        // still be running. The next 1.1 s takes it past 12.
        rig.Harness.Seconds(11f);
        Assert.DoesNotContain(rig.Events, e => e.Type == "Fail");
        rig.Harness.Seconds(1.1f);
        Assert.Contains(("Fail", "13"), rig.Events);
    }

    [Fact]
    public void The_dash_refill_of_the_other_mission_finds_no_dash_and_says_so()
    {
        using var rig = new MissionRig<Mission03>();
        // Animsetbool1 looks for a Mission13, but here it is given the object of a Mission03.
        // Entering the zone has to leave a log line.
        var zone = rig.Harness.Engine.CreateObject("Refill").Add<Animsetbool1>(a => { a.mission = rig.Own; a.obj = rig.Slider; });
        zone.SceneObject.Position = new System.Numerics.Vector3(40f, 1f, 0f);
        zone.SceneObject.Add<Platform.Physics.BoxCollider>(c => { c.Size = new System.Numerics.Vector3(4f, 4f, 4f); c.IsTrigger = true; });
        rig.StartRun();
        rig.MoveTo(zone.SceneObject.Position);
        Assert.True(rig.Harness.Log.Contains("no Mission13 on mission"));
    }

    [Fact]
    public void Reaching_the_dash_target_stops_its_clock()
    {
        using var rig = new MissionRig<Mission03>(gates: 2);
        rig.StartRun();
        rig.PassGate(0);
        rig.PassGate(1);
        Assert.False(rig.Mission.ind);
        Assert.False(rig.Slider.ActiveSelf);
        // Fifteen seconds is beyond the twelve-second limit, so the absence of a failure shows
        // that the dash clock has stopped.
        rig.Harness.Seconds(15f);
        Assert.DoesNotContain(rig.Events, e => e.Type == "Fail");
    }
}
