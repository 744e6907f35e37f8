/*
 * Checks GameControl, the hero's controller, from boarding and firing to rewards and the
 * IPlayerControls seam. Each test builds its own PlayerRig scene, calls the controller directly or
 * through the seam, and reads back static flags, scene objects or the log. Delays are tested by
 * stepping the harness through game time, often to just before and just after a deadline.
 * GameControl.driving, jump, accelFwd and manager are static, so two rigs alive at once would
 * share them.
 */
using System.Numerics;
using Marrowgate.Game.Player;
using Marrowgate.Game.Progress;
using Marrowgate.Packages.Seams;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Player;

public sealed class GameControlTests
{
    [Fact]
    public void Creation_publishes_the_controller_and_its_destruction_clears_it()
    {
        GameControl control;
        using (var rig = new PlayerRig())
        {
            control = rig.Control;
            Assert.Same(control, GameControl.manager);
            Assert.Same(control, PlayerSeams.Controls);
            Assert.Equal(ControlMode.simple, control.controlMode);
            // The fallback of -1 tells a stored 0 from a missing key, so a 0 here proves that
            // AdPlayed was written.
            Assert.Equal(0, rig.Harness.Engine.Store.GetInt("AdPlayed", -1));
            Assert.NotNull(control.mesh);
            Assert.Same(rig.VehicleCam, control.vehicleCamera);
            rig.Harness.Engine.Destroy(rig.Control.SceneObject);
            rig.Harness.Frame();
            Assert.Null(GameControl.manager);
            Assert.Null(PlayerSeams.Controls);
        }
    }

    [Fact]
    public void The_stored_touch_setting_picks_the_on_screen_controls()
    {
        using var rig = new PlayerRig();
        // The rig's own controller already exists, so the setting can only show on a second one.
        // No frame is stepped before the assertions: the mode has to be read from the store while
        // the component is being added.
        rig.Harness.Engine.Store.SetInt(GameControl.TouchControlsKey, 1);
        var second = rig.Harness.Engine.CreateObject("GameControl2").Add<GameControl>();
        Assert.Equal(ControlMode.touch, second.controlMode);
        Assert.Equal(InputMode.Touch, ((IPlayerControls)second).Mode);
    }

    [Fact]
    public void The_controls_switch_is_remembered_for_the_next_start()
    {
        using var rig = new PlayerRig();
        rig.Control.ToggleControls();
        Assert.Equal(ControlMode.touch, rig.Control.controlMode);
        // From here on the returned engine is the one to use. A fresh rig starts in simple mode,
        // so touch on the new controller can only have come through the store.
        var engine = rig.Harness.Restart();
        rig.Harness.LoadEmpty();
        Assert.Equal(ControlMode.touch, engine.CreateObject("GameControl").Add<GameControl>().controlMode);
    }

    // ---- Lock-out ------------------------------------------------------------------------------

    [Fact]
    public void A_second_get_in_within_the_lock_out_only_copies_the_camera_offset()
    {
        // Boarding starts a 3 second lock-out in drivingTimer. A second call inside it copies the
        // follow camera's current offset into TargetOffset but leaves the timer running: after 1
        // second about 2 remain, where a full boarding would put it back to 3.
        using var rig = new PlayerRig();
        rig.Follow.targetOffset = new Vector3(0, 1.7f, 0);
        rig.Control.GetInVehicle();
        Assert.True(GameControl.driving);
        Assert.True(rig.Control.InCar);
        Assert.False(rig.WeaponChanger.ActiveSelf);
        Assert.All(rig.SpeedCams, c => Assert.True(c.ActiveSelf));
        Assert.Equal(3f, rig.Control.drivingTimer);
        Assert.True(rig.Harness.Log.Contains("In"));

        rig.Harness.Seconds(1f);
        rig.Follow.targetOffset = new Vector3(0, 5f, 0);
        rig.Control.GetInVehicle();
        Assert.Equal(new Vector3(0, 5f, 0), rig.Control.TargetOffset);
        Assert.InRange(rig.Control.drivingTimer, 1.9f, 2.1f); // not restarted
        Assert.True(GameControl.driving);
    }

    /// <summary>
    /// The rows lie on either side of the 3 second lock-out: 1 and 2.9 seconds leave time on the
    /// timer, 3.05 is just past it. The flags, the weapon changer and the speed cameras must change
    /// together or not at all.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(2.9f, false)]
    [InlineData(3.05f, true)]
    public void Getting_out_is_refused_until_the_lock_out_has_run_down(float after, bool gotOut)
    {
        using var rig = new PlayerRig();
        rig.Follow.targetOffset = new Vector3(0, 1.7f, 0);
        rig.Control.GetInVehicle();
        rig.Follow.targetOffset = new Vector3(0, 3f, -4f); // the vehicle camera's offset while driving
        rig.Harness.Seconds(after);
        rig.Control.GetOutVehicle();

        // The offset saved on boarding comes back even when the exit is refused, so a refused call
        // still has this one effect on the camera.
        Assert.Equal(new Vector3(0, 1.7f, 0), rig.Follow.targetOffset); // restored either way
        Assert.Equal(!gotOut, GameControl.driving);
        Assert.Equal(!gotOut, rig.Control.InCar);
        Assert.Equal(gotOut, rig.WeaponChanger.ActiveSelf);
        Assert.All(rig.SpeedCams, c => Assert.Equal(!gotOut, c.ActiveSelf));
        // A successful exit starts a new 3 second lock-out. After a refusal the old timer is still
        // part way down, so no exact value is expected.
        if (gotOut) Assert.Equal(3f, rig.Control.drivingTimer);
    }

    [Fact]
    public void The_timer_runs_down_to_exactly_zero_and_the_ship_tests_it_and_sets_zero()
    {
        using var rig = new PlayerRig();
        rig.Control.GetInVehicle();
        rig.Control.GetInVehicle2();
        rig.Control.GetOutVehicle2();
        Assert.True(GameControl.driving); // both refused during the lock-out
        Assert.False(rig.Harness.Log.Contains("player in vehicle"));

        // This is longer than the 3 seconds on the timer, so without a floor it would read about
        // -0.1. Exactly 0 shows that it is clamped.
        rig.Harness.Seconds(3.1f);
        Assert.Equal(0f, rig.Control.drivingTimer);
        rig.Control.GetOutVehicle2();
        Assert.False(GameControl.driving);
        Assert.True(rig.Harness.Log.Contains("player in vehicle"));
        // Boarding the ship leaves the timer at 0, unlike GetInVehicle, which is why the next exit
        // can follow with no wait.
        rig.Control.GetInVehicle2();
        Assert.True(GameControl.driving);
        Assert.Equal(0f, rig.Control.drivingTimer);
        rig.Control.GetOutVehicle2(); // no lock-out after the ship
        Assert.False(GameControl.driving);
    }

    // ---- Gun -----------------------------------------------------------------------------------

    [Fact]
    public void Getting_out_in_gun_mode_shows_the_gun_at_once_and_the_gun_set_two_seconds_later()
    {
        // Gun mode survives the ride: boarding hides Gun, and getting out shows it again in the
        // same call. The Shooting set follows only after 2 seconds, which the waits of 1.9 and
        // then 2.1 seconds in total bracket.
        using var rig = new PlayerRig();
        rig.Control.GunActive();
        Assert.Same(rig.Shooting, rig.Anim.Set);
        rig.Control.GetInVehicle();
        Assert.False(rig.Gun.ActiveSelf);
        rig.Harness.Seconds(3.1f);
        // Setting General by hand makes the later switch visible. If the hero still held Shooting
        // from GunActive, the last assertion would prove nothing.
        rig.Anim.Set = rig.General; // the car kit plays the seated set
        rig.Control.GetOutVehicle();
        Assert.True(rig.Gun.ActiveSelf);
        rig.Harness.Seconds(1.9f);
        Assert.Same(rig.General, rig.Anim.Set);
        rig.Harness.Seconds(0.2f);
        Assert.Same(rig.Shooting, rig.Anim.Set);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Releasing_fire_lowers_the_gun_after_one_second(bool gunMode)
    {
        // Firing shows Gun2 and hides Gun in either mode. Releasing clears the flags, Aim and the
        // camera's deltaFOV at once, but Gun2 stays for 1 second more. Only then does the mode
        // matter: Gun comes back if GunActive was called and stays hidden otherwise.
        using var rig = new PlayerRig();
        if (gunMode) rig.Control.GunActive();
        rig.Follow.deltaFOV = 0.8f;
        rig.Control.OnClick();
        Assert.True(rig.Control.isfiring && rig.Control.farChnage);
        Assert.True(rig.Gun2.ActiveSelf);
        Assert.False(rig.Gun.ActiveSelf);
        Assert.True(rig.Anim.GetBool("Aim"));

        rig.Control.OnLeave();
        Assert.False(rig.Control.isfiring || rig.Control.farChnage);
        Assert.Equal(0f, rig.Follow.deltaFOV);
        Assert.False(rig.Anim.GetBool("Aim"));
        rig.Harness.Seconds(0.9f);
        Assert.True(rig.Gun2.ActiveSelf);
        rig.Harness.Seconds(0.2f);
        Assert.False(rig.Gun2.ActiveSelf);
        Assert.Equal(gunMode, rig.Gun.ActiveSelf);
    }

    // ---- Vehicle camera ------------------------------------------------------------------------

    [Theory]
    [InlineData(3, new[] { 1, 2, 3, 0, 1 })]
    [InlineData(0, new[] { 0, 0 })]
    public void CameraSwitch_cycles_the_chase_view_and_every_extra_view(int views, int[] expected)
    {
        // The index moves as (index + 1) modulo (views + 1), the chase view being 0. With 3 extra
        // views it runs 1, 2, 3, then 4 mod 4 = 0; with none, 1 mod 1 keeps it at 0.
        using var rig = new PlayerRig(extraViews: views);
        var seen = new List<int>();
        foreach (var _ in expected)
        {
            rig.Control.CameraSwitch();
            seen.Add(rig.VehicleCam.viewIndex);
        }
        Assert.Equal(expected, seen);
    }

    // ---- Rewards -------------------------------------------------------------------------------

    [Theory]
    [InlineData("success", "200Cash", 200, 200)]
    [InlineData("success", "100Cash", 100, 0)]
    [InlineData("failed", "200Cash", 200, 0)]
    [InlineData("fail", "200Cash", 200, 0)]
    [InlineData("Success", "200Cash", 200, 0)]
    public void EarnExtraCoins_pays_only_a_successful_200Cash_video(string status, string args, int coins, int paid)
    {
        using var rig = new PlayerRig();
        // Starting at 50 shows that the reward is added to the balance: the paying row must end at
        // 250 and the others at 50. The row with "Success" pays nothing because the status is
        // compared with its case.
        rig.Progress.money = 50;
        rig.Control.EarnExtraCoins(status, args, coins);
        Assert.Equal(50 + paid, rig.Progress.money);
        // The log line depends on the status alone: a successful 100Cash video writes it and still
        // pays nothing.
        Assert.Equal(status == "success", rig.Harness.Log.Contains("Earned Extra Coins"));
    }

    [Fact]
    public void A_rewarded_video_that_does_not_play_pays_nothing()
    {
        using var rig = new PlayerRig();
        rig.Control.RewardVideoGem();
        Assert.Equal(0, rig.Progress.money);
    }

    // ---- Aim -----------------------------------------------------------------------------------

    [Theory]
    [InlineData("ahead", true)]
    [InlineData("nothing", false)]
    [InlineData("straight above", false)]
    public void Firing_turns_the_hero_toward_the_aim_point_only_when_it_gives_a_heading(string aim, bool turns)
    {
        using var rig = new PlayerRig();
        var engine = rig.Harness.Engine;
        rig.Hero.Position = Vector3.Zero;
        // No aim used below points to a yaw of 70, so 90 means that he turned and 70 that he was
        // left alone.
        rig.Hero.Rotation = Placement.FromEuler(0, 70, 0);
        rig.Follow.Enabled = false; // the test places the camera itself
        rig.CameraObject.Position = new Vector3(0, 1.5f, 0);
        switch (aim)
        {
            case "ahead":
                var wall = engine.CreateObject("Wall");
                // The box is 1 unit thick, so the ray meets its near face at x = 9.5. Seen from
                // the hero that is along +X, a yaw of 90 degrees; the height of the hit must not
                // tilt him, hence the pitch of 0 below.
                wall.Position = new Vector3(10, 1.5f, 0);
                wall.Add<BoxCollider>(b => b.Size = new Vector3(1, 10, 10));
                rig.CameraObject.Rotation = Placement.LookRotation(Vector3.UnitX);
                break;
            case "nothing":
                rig.CameraObject.Rotation = Placement.LookRotation(new Vector3(0, 1, 1));
                break;
            case "straight above":
                var ceiling = engine.CreateObject("Ceiling");
                // The ray hits the underside at (0, 9.5, 0), straight over the hero. The
                // horizontal part of the direction is zero, so there is a hit but no heading to
                // turn to.
                ceiling.Position = new Vector3(0, 10, 0);
                ceiling.Add<BoxCollider>(b => b.Size = new Vector3(10, 1, 10));
                rig.CameraObject.Rotation = Placement.LookRotation(Vector3.UnitY);
                break;
        }
        rig.Harness.Frame();
        rig.Control.OnClick();
        rig.Harness.Frames(2);

        float yaw = rig.Hero.EulerAngles.Y;
        Assert.Equal(turns ? 90f : 70f, yaw, 2);
        Assert.Equal(0f, rig.Hero.EulerAngles.X, 2);
        // Both cases without a turn end at 70 degrees; this tells them apart, since the ceiling
        // must have been hit.
        if (aim != "nothing") Assert.NotNull(rig.Control.rayhit.Collider);
    }

    // ---- Bars ----------------------------------------------------------------------------------

    [Theory]
    [InlineData(0.99f, 0.25f, 1f)]
    [InlineData(0.5f, 0.25f, 0.52f)]
    [InlineData(1f, 0.25f, 1f)]
    public void RunBARRefill_adds_eight_hundredths_a_second_up_to_full(float fill, float frame, float expected)
    {
        // The refill is 0.08 a second times the length of the last frame. A 0.25 second frame adds
        // 0.02, so 0.5 becomes 0.52, while 0.99 would reach 1.01 and is capped at 1.
        using var rig = new PlayerRig();
        var bar = rig.Harness.Engine.CreateObject("Sprint").Add<Image>(i => i.FillAmount = fill);
        rig.Control.FastRunBar = bar;
        rig.Harness.Frame(frame);
        rig.Control.RunBARRefill();
        Assert.Equal(expected, bar.FillAmount, 4);
        rig.Control.RunBARRefill();
        if (expected >= 1f) Assert.Equal(1f, bar.FillAmount);
    }

    [Fact]
    public void Timed_sequences_switch_the_music_and_the_parked_vehicles()
    {
        using var rig = new PlayerRig();
        var engine = rig.Harness.Engine;
        var music = engine.CreateObject("Music");
        music.SetActive(false);
        var muscle = engine.CreateObject("Muscle02");
        muscle.SetActive(false);
        rig.Control.oyhoye = music;
        rig.Control.Muscle02 = muscle;
        rig.Control.PlayMusic();
        // The waits add up to 0.35, 2.35 and 10.45 seconds after PlayMusic. Each assertion gives
        // the latest moment for its step, not the exact one.
        rig.Harness.Seconds(0.35f);
        Assert.True(music.ActiveSelf);
        rig.Harness.Seconds(2f);
        Assert.True(muscle.ActiveSelf);
        rig.Harness.Seconds(8.1f);
        Assert.False(music.ActiveSelf);
    }

    [Fact]
    public void Pedals_jump_and_the_speed_gate_publish_their_values()
    {
        using var rig = new PlayerRig();
        var c = rig.Control;
        c.VehicleAccelForward(0.8f);
        c.VehicleAccelBack(0.4f);
        c.VehicleSteer(-1f);
        c.VehicleHandBrake(true);
        c.VehicleShift(true);
        c.Jumping();
        var seam = (IPlayerControls)c;
        Assert.Equal((0.8f, 0.4f, -1f, true, true, true), (seam.AccelFwd, seam.AccelBack, seam.SteerAmount, seam.Brake, seam.Shift, seam.Jump));
        // The seam writes as well as reads: clearing Jump through it must clear the static flag
        // that Jumping set.
        seam.Jump = false;
        Assert.False(GameControl.jump);
        c.Vehicle_acceleration();
        Assert.Equal(0f, GameControl.accelFwd);
        Assert.False(rig.Harness.Log.Contains("here i am"));
        c.StopTime();
        Assert.Equal(0f, rig.Harness.Engine.Clock.TimeScale);
        c.StartTime();
        Assert.Equal(1f, rig.Harness.Engine.Clock.TimeScale);
    }

    // ---- The kits' seam ------------------------------------------------------------------------

    [Theory]
    [InlineData("HandleTrigger", 0, true)]
    [InlineData("HandleTrigger2", 0, true)]
    [InlineData("BuyTrigger1", 1, true)]
    [InlineData("BuyTrigger2", 2, true)]
    [InlineData("BuyTrigger3", 3, true)]
    [InlineData("BuyTrigger4", 5, true)]
    [InlineData("BuyTrigger4", 4, false)] // the helicopter flag does not open the third car
    [InlineData("BuyTrigger1", 2, false)]
    [InlineData("BuyTrigger2", 0, false)]
    [InlineData("Untagged", 0, false)]
    [InlineData("buytrigger1", 1, false)]
    public void ZoneCounts_admits_a_bought_vehicle_only_with_its_own_flag_at_exactly_1(string tag, int owned, bool counts)
    {
        // The owned number is the index of the ind flag, not of the trigger: BuyTrigger4 goes with
        // ind5. The Handle triggers count with no flag set, and tags are matched with their case,
        // so "buytrigger1" is refused even when ind1 is 1.
        using var rig = new PlayerRig();
        var s = rig.Progress;
        switch (owned)
        {
            case 1: s.ind1 = 1; break;
            case 2: s.ind2 = 1; break;
            case 3: s.ind3 = 1; break;
            case 4: s.ind4 = 1; break;
            case 5: s.ind5 = 1; break;
        }
        var seam = (IPlayerControls)rig.Control;
        Assert.Equal(counts, seam.ZoneCounts(tag));
        // Tries the accepted rows again with their flags at 2, which a test for "not zero" would
        // still let in. Rows with owned at 0 are left out because the Handle triggers need no
        // flag.
        if (owned != 0 && counts)
        {
            s.ind1 = s.ind2 = s.ind3 = s.ind5 = 2; // only exactly 1 counts
            Assert.False(seam.ZoneCounts(tag));
        }
    }

    [Fact]
    public void Boarding_keys_act_only_while_their_button_is_shown()
    {
        // A press must do nothing when the button's object is inactive, tried on both get-in
        // buttons, and when only its Button component is disabled, tried on GetOut.
        using var rig = new PlayerRig();
        var seam = (IPlayerControls)rig.Control;
        Assert.Same(rig.GetIn.SceneObject, seam.GetInVehicleButton);
        Assert.Same(rig.GetOut2.SceneObject, seam.GetOutVehicle2Button);
        Assert.NotNull(seam.Mesh);

        rig.GetIn.SceneObject.SetActive(false);
        seam.PressGetIn();
        Assert.False(GameControl.driving);
        rig.GetIn.SceneObject.SetActive(true);
        seam.PressGetIn();
        Assert.True(GameControl.driving);

        // Waits out the lock-out. Inside it the exit would be refused anyway, and the disabled
        // button would prove nothing.
        rig.Harness.Seconds(3.1f);
        rig.GetOut.Enabled = false;
        seam.PressGetOut();
        Assert.True(GameControl.driving);
        rig.GetOut.Enabled = true;
        seam.PressGetOut();
        Assert.False(GameControl.driving);

        // Getting out started the timer again, so it has to run down before the ship's buttons are
        // tried.
        rig.Harness.Seconds(3.1f);
        rig.GetIn2.SceneObject.SetActive(false);
        seam.PressGetIn2();
        Assert.False(GameControl.driving);
        rig.GetIn2.SceneObject.SetActive(true);
        seam.PressGetIn2();
        Assert.True(GameControl.driving);
        seam.PressGetOut2();
        Assert.False(GameControl.driving);
    }
}
