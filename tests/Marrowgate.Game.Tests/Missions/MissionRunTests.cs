/*
 * Plays single missions on a MissionRig, which builds the scene around one mission type and offers
 * steps such as Offer, StartRun, PassGate and ClaimReward. A run goes from the offer at the start
 * point through the gate chain to the finish zone and the claim, or ends in a time-out or a scene
 * reload. The tests read the outcome from the panels, the Start, Complete and Fail events, the
 * progress object and the settings store. Progress and the event source are static, so rigs are
 * disposed and handlers removed before the next test relies on them. Stored flags and broken
 * references are handed to the rig's constructor, because the missions read them while the scene
 * is coming up.
 */
using Marrowgate.Game.Missions;
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Audio;

namespace Marrowgate.Game.Tests.Missions;

public sealed class MissionRunTests
{
    // ---- Offer and withdraw ----------------------------------------------------------------------

    [Fact]
    public void Walking_into_the_start_point_offers_the_mission_and_walking_out_withdraws_it()
    {
        using var rig = new MissionRig<Mission09>();
        Assert.False(rig.InfoPanel.ActiveSelf);
        rig.Offer();
        Assert.True(rig.InfoPanel.ActiveSelf);
        rig.MoveTo(MissionRig<Mission09>.Away);
        Assert.False(rig.InfoPanel.ActiveSelf);
    }

    [Fact]
    public void While_any_mission_runs_the_start_point_offers_nothing_but_leaving_still_closes_the_panel()
    {
        using var rig = new MissionRig<Mission09>();
        // This progress flag alone stands for a running mission here; no run is actually started.
        rig.Progress.ind_panel = true;
        rig.Offer();
        Assert.False(rig.InfoPanel.ActiveSelf);
        // The panel is opened by hand because the offer was refused, which leaves the exit from
        // the start point as the only thing that can close it.
        rig.InfoPanel.SetActive(true);
        rig.MoveTo(MissionRig<Mission09>.Away);
        Assert.False(rig.InfoPanel.ActiveSelf);
    }

    [Fact]
    public void Only_the_mission_body_opens_the_offer()
    {
        using var rig = new MissionRig<Mission09>();
        // Any tag other than the one the rig gave the body will do; the start point must ignore
        // the same body at the same place.
        rig.Body.Tag = "Player";
        rig.Offer();
        Assert.False(rig.InfoPanel.ActiveSelf);
    }

    [Fact]
    public void A_completed_mission_is_hidden_before_its_first_frame_and_cannot_start()
    {
        // The flag has to be in the store before the scene is built, since that is when the
        // mission decides to hide itself.
        using var rig = new MissionRig<Mission07>(stored: new Dictionary<string, int> { ["mis7"] = 1 });
        Assert.False(rig.Own.ActiveSelf);
        Assert.False(rig.Sign.ActiveSelf);
        // Called directly, past the hidden start point, to show that the refusal sits in
        // StartMission too and not just in the missing panel.
        rig.Mission.StartMission();
        Assert.False(rig.Progress.ind_panel);
        Assert.Empty(rig.Events);
    }

    /// <summary>
    /// Only exactly 1 means completed. Values such as 2 or -1 count as not done, and reading them
    /// must not rewrite them to 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_stored_flag_other_than_1_leaves_the_mission_offered_and_the_value_as_it_was(int stored)
    {
        using var rig = new MissionRig<Mission07>(stored: new Dictionary<string, int> { ["mis7"] = stored });
        Assert.True(rig.Own.ActiveSelf);
        rig.Offer();
        Assert.True(rig.InfoPanel.ActiveSelf);
        Assert.Equal(stored, rig.Harness.Engine.Store.GetInt("mis7"));
    }

    // ---- Start -------------------------------------------------------------------------------

    [Fact]
    public void Starting_shows_the_arrow_the_counter_and_the_first_gate_and_sends_Start()
    {
        using var rig = new MissionRig<Mission05>();
        rig.StartRun();
        Assert.True(rig.Progress.ind_panel);
        Assert.False(rig.InfoPanel.ActiveSelf);
        Assert.True(rig.ArrowObject.ActiveSelf);
        Assert.True(rig.CounterPanel.ActiveSelf);
        Assert.True(rig.CounterText.ActiveSelf);
        Assert.True(rig.Chain.ActiveSelf);
        Assert.True(rig.ClockObject.ActiveSelf);
        Assert.True(rig.Mission.timerIsRunning);
        // The level travels as text, and the exact list also rules out a second Start.
        Assert.Equal([("Start", "5")], rig.Events);
        // The chain object as a whole is active, yet just its first gate is out; later gates wait
        // for their turn.
        Assert.True(rig.Gates[0].SceneObject.ActiveSelf);
        Assert.False(rig.Gates[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_start_while_a_run_goes_on_logs_and_changes_nothing()
    {
        var harness = new Platform.Hosting.Harness();
        using var rig = new MissionRig<Mission09>(harness: harness);
        rig.StartRun();
        rig.PassGate(0);
        Assert.Equal(1, rig.Counter.point);
        // A neighbouring start point's panel pressed as well: the same flag guards every mission.
        rig.Mission.StartMission();
        // One Start and CheckpointId still at 1 show that the refused call neither sent an event
        // nor reset the chain.
        Assert.Equal([("Start", "9")], rig.Events);
        Assert.Equal(1, rig.Controller.CheckpointId);
        Assert.True(rig.Harness.Log.Contains("a mission is already running"));
    }

    [Fact]
    public void Two_neighbouring_start_points_cannot_start_two_runs()
    {
        // Assigned inside the extra callback, which runs while the rig builds its scene, so it is
        // set before the first use below.
        Mission10 other = null!;
        using var rig = new MissionRig<Mission09>(extra: s =>
        {
            var o = s.CreateObject("Mission010");
            var chain = o.CreateChild("Chain");
            chain.Add<CheckpointController>();
            // The chain begins hidden, so finding it still inactive after the refused start shows
            // that the second mission did not open its gates.
            chain.SetActive(false);
            other = o.Add<Mission10>(m =>
            {
                m.InfoPanel = o.CreateChild("Info");
                m.RewardPanel = o.CreateChild("Reward");
                m.CheckpointController = chain;
                m.Player = s.Roots.First(r => r.Name == "Player").FindChild("Target");
            });
        });
        rig.StartRun();
        // The second mission has its own panels and chain; what it shares with the first is the
        // progress flag, and that is what must stop it.
        other.StartMission();
        Assert.False(other.IsRunning);
        Assert.False(other.CheckpointController!.ActiveSelf);
        Assert.Equal([("Start", "9")], rig.Events);
    }

    // ---- Gate chain ----------------------------------------------------------------------------

    [Fact]
    public void Gates_come_one_at_a_time_in_order_and_the_arrow_points_at_the_current_one()
    {
        using var rig = new MissionRig<Mission09>(gates: 3);
        rig.StartRun();
        var arrow = rig.ArrowObject.Get<LookAtTargetController>()!;
        // Before each gate is passed, the arrow, the visible gate and the counter must agree on g.
        // With three gates the counter goes 0, 1, 2 and ends at 3.
        for (int g = 0; g < 3; g++)
        {
            Assert.Same(rig.Gates[g].SceneObject, arrow.Target);
            for (int other = 0; other < 3; other++) Assert.Equal(other == g, rig.Gates[other].SceneObject.ActiveSelf);
            // Entering a later gate's place first counts nothing: it is not out yet.
            if (g < 2) rig.PassGate(g + 1);
            Assert.Equal(g, rig.Counter.point);
            rig.PassGate(g);
            Assert.Equal(g + 1, rig.Counter.point);
        }
        // After the last gate the id equals the number of gates while CurrentCheckpoint stays on
        // the last one instead of becoming null. Its listener is gone, so entering it again cannot
        // advance the chain.
        Assert.Equal(3, rig.Controller.CheckpointId);
        Assert.Same(rig.Gates[2], rig.Controller.CurrentCheckpoint);
        Assert.Equal(0, rig.Gates[2].ListenerCount);
        Assert.False(rig.ArrowObject.ActiveSelf);
        // Passing the gates does not end the run; it goes on until the reward is claimed or the
        // run fails.
        Assert.True(rig.Mission.IsRunning);
        Assert.True(rig.Harness.Log.Contains("Activate"));
    }

    [Fact]
    public void An_empty_gate_list_leaves_the_chain_idle()
    {
        // With no gates, starting must not index the empty list: the id stays 0 and there is no
        // current gate.
        using var rig = new MissionRig<Mission09>(gates: 0);
        rig.StartRun();
        Assert.Null(rig.Controller.CurrentCheckpoint);
        Assert.Equal(0, rig.Controller.CheckpointId);
    }

    [Fact]
    public void Empty_entries_of_the_gate_list_are_stepped_over_with_one_line()
    {
        using var rig = new MissionRig<Mission09>(gates: 2);
        // The start steps over index 0 and takes the gate at 1; passing it steps over index 2 and
        // takes the gate at 3. The hole at 2 is therefore met once and logged once.
        rig.Controller.CheckpointsList = [null, rig.Gates[0], null, rig.Gates[1]];
        rig.StartRun();
        Assert.Same(rig.Gates[0], rig.Controller.CurrentCheckpoint);
        rig.PassGate(0);
        Assert.Same(rig.Gates[1], rig.Controller.CurrentCheckpoint);
        rig.PassGate(1);
        Assert.False(rig.ArrowObject.ActiveSelf);
        Assert.Equal(1, rig.Harness.Log.Entries.Count(e => e.Message.Contains("CheckpointsList[2] is empty")));
    }

    [Fact]
    public void Goal_raises_the_gate_as_entering_it_does()
    {
        using var rig = new MissionRig<Mission09>(gates: 2);
        rig.StartRun();
        // Calling goal notifies the chain, which moves on to the next gate. The counter stays at
        // 0, so points come from the body entering the gate and not from this notification.
        rig.Gates[0].goal();
        Assert.Same(rig.Gates[1], rig.Controller.CurrentCheckpoint);
        Assert.Equal(0, rig.Counter.point);
    }

    // ---- Reward --------------------------------------------------------------------------------

    [Fact]
    public void The_finish_zone_opens_the_reward_panel_and_the_claim_pays_exactly_once()
    {
        using var rig = new MissionRig<Mission09>(gates: 2);
        // Non-zero starting amounts show that the reward is added and not assigned: 100 + 2500 =
        // 2600 money and 1 + 2 = 3 gems.
        rig.Progress.money = 100;
        rig.Progress.gem = 1;
        rig.StartRun();
        rig.PassAllGatesAndFinish();
        Assert.True(rig.RewardPanel.ActiveSelf);
        Assert.True(rig.Harness.Log.Contains("Target"));

        rig.ClaimReward();
        Assert.Equal(2600, rig.Progress.money);
        Assert.Equal(3, rig.Progress.gem);
        Assert.Equal(1, rig.Progress.mis9);
        Assert.Equal(1, rig.Progress.mission_int);
        // Clearing the flag is what lets another mission start after this one.
        Assert.False(rig.Progress.ind_panel);
        Assert.Equal(0, rig.Counter.point);
        Assert.False(rig.Own.ActiveSelf);
        Assert.False(rig.Sign.ActiveSelf);
        Assert.False(rig.RewardPanel.ActiveSelf);
        Assert.False(rig.CounterPanel.ActiveSelf);
        Assert.False(rig.Chain.ActiveInHierarchy);
        Assert.True(rig.AudioEffect.Get<AudioSource>()!.IsPlaying);
        Assert.Equal([("Start", "9"), ("Complete", "9")], rig.Events);
        // The settings store is read after one more frame, by which time the new progress must
        // have been written to it.
        rig.Harness.Frame();
        Assert.Equal(1, rig.Harness.Engine.Store.GetInt("mis9"));
        Assert.Equal(2600, rig.Harness.Engine.Store.GetInt("money"));

        // The finish re-entered, the control pressed twice, the console: nothing more is paid.
        rig.ClaimReward();
        rig.Mission.GetReward9();
        Assert.Equal(2600, rig.Progress.money);
        Assert.Equal(3, rig.Progress.gem);
        Assert.Equal(1, rig.Progress.mission_int);
        Assert.Equal(2, rig.Events.Count);
        Assert.True(rig.Harness.Log.Contains("no run of this mission to reward"));
    }

    [Fact]
    public void An_ad_that_raises_while_showing_does_not_stop_the_reward()
    {
        // The harness is made first so that both settings are stored before the rig builds the ads
        // objects, which read them on the way up.
        var harness = new Platform.Hosting.Harness();
        harness.Engine.Store.SetInt("NeedGDPR", 0);
        harness.Engine.Store.SetString(Packages.Publisher.HouseAdNetwork.ModeKey, "throw");
        using var rig = new MissionRig<Mission10>(gates: 1, harness: harness, extra: s => Marrowgate.Game.Scenes.Common.AdsPkg.Build(s));
        rig.Harness.Seconds(1.2f); // the ad units load
        rig.StartRun();
        rig.ClaimReward();
        // The exception must end up in the log and not travel out of the claim; money, flag and
        // Complete event then follow as in a normal run.
        Assert.Contains(rig.Harness.Log.Errors, e => e.Exception is Packages.Publisher.HouseAdShowException);
        Assert.True(rig.Harness.Log.Contains("the interstitial failed to show"));
        Assert.Equal(2500, rig.Progress.money);
        Assert.Equal(1, rig.Progress.mis10);
        Assert.Equal([("Start", "10"), ("Complete", "10")], rig.Events);
    }

    [Fact]
    public void A_claim_without_a_run_pays_nothing()
    {
        using var rig = new MissionRig<Mission14>();
        // No run was started, so the claim must leave money, flag and mission count at 0 and keep
        // the mission in the scene.
        rig.Mission.GetReward14();
        Assert.Equal(0, rig.Progress.money);
        Assert.Equal(0, rig.Progress.mis14);
        Assert.Equal(0, rig.Progress.mission_int);
        Assert.Empty(rig.Events);
        Assert.True(rig.Own.ActiveSelf);
    }

    [Fact]
    public void Mission01_sends_Complete_after_paying_and_the_others_right_after_the_ad_request()
    {
        // Stays -1 if Complete is never sent, so a missing event cannot be mistaken for a payment
        // of 0.
        int paidAtComplete = -1;
        using var first = new MissionRig<Mission01>(gates: 1);
        // The event is static and would keep calling this handler in later tests, hence the
        // removal in the finally block.
        MissionEvents.Sent += Watch;
        try
        {
            first.StartRun();
            first.ClaimReward();
            Assert.Equal(2500, paidAtComplete);
        }
        finally { MissionEvents.Sent -= Watch; }

        void Watch(string type, string level)
        {
            // Reads the money at the moment of the event, which is the only way to see the order;
            // afterwards both orders leave the same total.
            if (type == "Complete") paidAtComplete = Save.save!.money;
        }
    }

    [Fact]
    public void Others_send_Complete_before_the_money_is_added()
    {
        int paidAtComplete = -1;
        using var rig = new MissionRig<Mission06>(gates: 1);
        void Watch(string type, string level)
        {
            if (type == "Complete") paidAtComplete = Save.save!.money;
        }
        MissionEvents.Sent += Watch;
        try
        {
            rig.StartRun();
            rig.ClaimReward();
            // Mission06 reports Complete while the money is still 0 and pays afterwards, the
            // reverse of Mission01. A listener that reads the balance therefore sees different
            // amounts depending on the mission.
            Assert.Equal(0, paidAtComplete);
            Assert.Equal(2500, rig.Progress.money);
        }
        finally { MissionEvents.Sent -= Watch; }
    }

    [Fact]
    public void Claiming_stops_every_clock_of_the_run()
    {
        // Each kind of clock gets a rig of its own, disposed before the next one is built, because
        // the rigs share the static progress.
        using (var clock = new MissionRig<Mission08>())
        {
            clock.StartRun();
            clock.ClaimReward();
            Assert.False(clock.Mission.timerIsRunning);
            Assert.False(clock.ClockObject.ActiveSelf);
        }
        using (var target = new MissionRig<Mission12>(gates: 3))
        {
            target.StartRun();
            // After 25 s the warning is on, so the claim has something to switch off.
            target.Harness.Seconds(25f);
            Assert.True(target.Warning.Enabled);
            target.ClaimReward();
            Assert.False(target.Mission.ind);
            // The counter i is set back to its starting value j, so a later run would have its
            // full time.
            Assert.Equal(target.Mission.j, target.Mission.i);
            Assert.False(target.Label.Enabled);
            Assert.False(target.Warning.Enabled);
        }
        using (var dash = new MissionRig<Mission13>(gates: 3))
        {
            dash.StartRun();
            dash.Harness.Seconds(9f);
            dash.ClaimReward();
            Assert.False(dash.Mission.ind);
            Assert.Equal(0f, dash.Mission.i);
            Assert.False(dash.Slider.ActiveSelf);
            Assert.False(dash.Warning.Enabled);
            // The clock is given 13 more seconds after the claim; one left running could still
            // send a Fail in that time.
            dash.Harness.Seconds(13f);
            Assert.DoesNotContain(dash.Events, e => e.Type == "Fail");
        }
    }

    // ---- Failure and restart --------------------------------------------------------------------

    [Fact]
    public void A_timed_out_run_closes_its_reward_panel_and_cannot_be_claimed()
    {
        // The short total is set before the scene starts, so the run is over after 5 s of
        // stepping.
        using var rig = new MissionRig<Mission05>(gates: 1, setup: m => m.TotalTime = 5f);
        rig.StartRun();
        rig.PassGate(0);
        // The reward panel is already open when time runs out, the case in which a late claim
        // could otherwise be paid.
        rig.MoveTo(rig.FinishPosition);
        Assert.True(rig.RewardPanel.ActiveSelf);
        rig.Harness.Seconds(5f);
        Assert.Contains(("Fail", "5"), rig.Events);
        // The finish zone left play with the chain, so no exit ever came: the time-out closed the panel.
        Assert.False(rig.Chain.ActiveInHierarchy);
        Assert.False(rig.RewardPanel.ActiveSelf);
        rig.ClaimReward();
        Assert.Equal(0, rig.Progress.money);
        Assert.Equal(0, rig.Progress.mis5);
    }

    [Fact]
    public void After_a_failure_the_counter_is_0_and_the_next_start_begins_again_at_the_first_gate()
    {
        using var rig = new MissionRig<Mission07>(gates: 3, setup: m => m.TotalTime = 4f);
        rig.StartRun();
        rig.PassGate(0);
        rig.PassGate(1);
        Assert.Equal(2, rig.Counter.point);
        // The body leaves the gate area before the time-out, so the second run does not begin with
        // it standing in a gate.
        rig.MoveTo(MissionRig<Mission07>.Away);
        rig.Harness.Seconds(4f);
        Assert.Equal(0, rig.Counter.point);
        Assert.False(rig.Progress.ind_panel);
        Assert.False(rig.ArrowObject.ActiveSelf);
        Assert.True(rig.TimeOverPanel.ActiveSelf);
        // The time-over panel stays for 2 s; the extra 0.05 s covers frame rounding.
        rig.Harness.Seconds(2.05f);
        Assert.False(rig.TimeOverPanel.ActiveSelf);

        rig.StartRun();
        Assert.Equal(0, rig.Controller.CheckpointId);
        Assert.Same(rig.Gates[0], rig.Controller.CurrentCheckpoint);
        Assert.True(rig.Gates[0].SceneObject.ActiveSelf);
        Assert.False(rig.Gates[2].SceneObject.ActiveSelf);
        // Exactly one listener on the first gate shows that the restart did not add a second to
        // one left from the failed run, which would advance the chain twice per entry.
        Assert.Equal(1, rig.Gates[0].ListenerCount);
        Assert.Equal(0, rig.Gates[2].ListenerCount);
        // Equals the 4 s from the setup: the countdown uses up TimeRemaining and leaves TotalTime
        // alone, so each run starts with the full time.
        Assert.Equal(150f - 146f, rig.Mission.TotalTime);
        Assert.InRange(rig.Mission.TimeRemaining, 3.9f, 4f);
        Assert.Equal(2, rig.Events.Count(e => e.Type == "Start"));
        Assert.Equal(1, rig.Events.Count(e => e.Type == "Fail"));
        Assert.False(rig.MissionMusic.ActiveSelf);
    }

    [Fact]
    public void Loading_the_scene_again_ends_a_run_without_any_event_or_payment()
    {
        using var rig = new MissionRig<Mission09>(gates: 2);
        rig.StartRun();
        // The reward panel is open but unclaimed, the latest point at which a reload can still
        // lose the run.
        rig.PassAllGatesAndFinish();
        int events = rig.Events.Count;
        var before = rig.Mission;
        rig.Harness.Engine.Scenes.LoadNow("City");
        rig.Harness.Frames(2);
        // Read again after the reload, because the scene brings a new progress object and the
        // rig's own reference belongs to the old scene.
        var fresh = Save.save!;
        Assert.False(fresh.ind_panel);
        Assert.Equal(0, fresh.money);
        Assert.Equal(0, fresh.mis9);
        Assert.Equal(events, rig.Events.Count);
        var again = rig.Harness.Engine.FindFirst<Mission09>()!;
        Assert.NotSame(before, again);
        Assert.False(again.IsRunning);
        // The new mission has no run, so the claim must be refused even though the old one had
        // reached its finish.
        again.GetReward9();
        Assert.Equal(0, fresh.money);
    }

    // ---- Bad scene data ---------------------------------------------------------------------------

    [Fact]
    public void A_missing_reference_is_named_once_and_leaves_that_mission_idle()
    {
        using var rig = new MissionRig<Mission07>(setup: m => m.CheckpointController = null);
        // The message must match exactly and appear once; the mission then stays idle, so neither
        // the start point nor a direct call can begin a run.
        Assert.Equal(1, rig.Harness.Log.Entries.Count(e => e.Message == "Mission07: no CheckpointController"));
        Assert.True(rig.Mission.IsIdle);
        rig.Offer();
        Assert.False(rig.InfoPanel.ActiveSelf);
        rig.Mission.StartMission();
        Assert.False(rig.Progress.ind_panel);
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void A_gate_target_above_the_gate_count_is_logged_at_start()
    {
        // No run is started here: the check that point is reachable belongs to the mission's
        // setup, so bad data shows as soon as the scene is up.
        using var rig = new MissionRig<Mission02>(gates: 2, setup: m => m.point = 5);
        Assert.True(rig.Harness.Log.Contains("gate target 5 is above the 2 gates"));
    }
}
