/*
 * Builds a small City scene by hand and sends cars through trigger boxes to check what a speed
 * camera measures, shows, freezes and pays. The constructor makes the ground, save, controls,
 * decider and main camera; AddGate then adds a wired camera gate, and Car or Gliding adds a
 * vehicle. DriveUntil steps frames until the gate reacts, after which a test reads the panels, the
 * clock's time scale and the saved money. GameControl.accelFwd is static and drives the throttle,
 * while Gliding cars ignore it because their velocity is imposed. The last test puts the same kind
 * of trigger box in front of a turning marker instead of a camera.
 */
using System.Globalization;
using System.Numerics;
using Marrowgate.Game.Missions;
using Marrowgate.Game.Player;
using Marrowgate.Game.Progress;
using Marrowgate.Packages.Seams;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Missions;

/// <summary>Speed cameras on a flat road, passed by cars driven through the real vehicle controller.</summary>
public sealed class SpeedCamTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly Save _save;
    private readonly GameControl _control;
    private readonly speedDecider _decider;
    private readonly SceneObject _mainCam, _mainCanvas, _canvas;

    public SpeedCamTests()
    {
        // Stored before GameControl is created below, so the setting is already in place when that
        // component appears.
        _h.Engine.Store.SetInt(GameControl.TouchControlsKey, 1);
        var s = _h.LoadEmpty("City");
        var ground = s.CreateObject("Ground");
        // The box is 1 thick and centred at -0.5, which puts the road surface at y = 0.
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>(c => c.Size = new Vector3(400f, 1f, 800f));
        _save = s.CreateObject("Save").Add<Save>();
        _control = s.CreateObject("GameControl").Add<GameControl>();
        _decider = s.CreateObject("speedDecider").Add<speedDecider>(d => d.speedToPass = 90f);
        _mainCam = s.CreateObject("Main Camera");
        _mainCam.Tag = Camera.MainCameraTag;
        _mainCam.Add<Camera>();
        _mainCanvas = s.CreateObject("HUD Canvas");
        _mainCanvas.Add<Canvas>();
        _canvas = s.CreateObject("Missions Canvas");
        _canvas.Add<Canvas>();
        // Steps the scene once so that the shared objects have been through a frame before a test
        // adds its gate.
        _h.Frame();
    }

    public void Dispose()
    {
        _h.Dispose();
    }

    /// <summary>
    /// Keeps the parts of one gate that the tests inspect, so they need not search the scene for
    /// inactive panels.
    /// </summary>
    private sealed record Gate(SpeedCamCheckpoint Camera, SceneObject Still, SceneObject Passed, SceneObject Slow, Continue Continue);

    private static TextLabel Text(SceneObject parent, string name) => parent.CreateChild(name).Add<TextLabel>();

    private Gate AddGate(string name, float z, int reward)
    {
        var gate = _h.Engine.CreateObject(name);
        gate.Position = new Vector3(0f, 0f, z);
        // The trigger spans x -6 to 6, y 0 to 4 and one unit either side of z; a gate at z = 30
        // begins at 29 and ends at 31.
        gate.Add<BoxCollider>(c => { c.Size = new Vector3(12f, 4f, 2f); c.Center = new Vector3(0f, 2f, 0f); c.IsTrigger = true; });
        var spot = gate.CreateChild("Shot");
        spot.Position = new Vector3(9f, 4f, z + 15f);
        // The direction leads from the spot back to the gate. With z = 150 the spot is (9, 4,
        // 165), and adding (-9, -3, -15) gives (0, 1, 150), just above the road inside the
        // trigger.
        spot.Rotation = Placement.LookRotation(new Vector3(-9f, -3f, -15f));
        var still = _h.Engine.CreateObject(name + " Still");
        // Shares the main camera tag but is switched off below, so until the gate fires the
        // ordinary main camera is the active one with that tag.
        still.Tag = Camera.MainCameraTag;
        still.Add<Camera>();
        still.SetActive(false);
        var passed = _canvas.CreateChild(name + " Passed");
        var button = passed.CreateChild("Continue");
        // Sits under the passed panel, which is how a Continue is matched to its own camera when
        // several gates exist.
        var cont = button.Add<Continue>();
        var slow = _canvas.CreateChild(name + " Slow");
        slow.Add<AutoHide>();
        var camera = gate.Add<SpeedCamCheckpoint>(c =>
        {
            c.ChkCam = still;
            c.ChkPointCam_Postn = spot;
            c.MainCam = _mainCam;
            c.MainCanvas = _mainCanvas;
            c.chk_RewardCanvas = passed;
            c.speedtext = Text(passed, "speedtext");
            c.Reward_text = Text(passed, "Reward_text");
            c.SpeedTooLow_Canvas = slow;
            c.req_speed = Text(slow, "req_speed");
            c.curr_speed = Text(slow, "curr_speed");
            c.Reward = reward;
        });
        passed.SetActive(false);
        slow.SetActive(false);
        return new Gate(camera, still, passed, slow, cont);
    }

    /// <summary>
    /// Places a complete car 0.6 above the given point and sets its status, which defaults to the
    /// player's; pass Traffic for a car the cameras should not react to.
    /// </summary>
    private (SceneObject Root, VehicleComponent Vehicle) Car(Vector3 at, VehicleStatus status = VehicleStatus.Player)
    {
        var root = _h.Engine.CreateObject("Car");
        root.Position = at + new Vector3(0f, 0.6f, 0f);
        VehicleFactory.BuildCar(root, Color.Red);
        var vehicle = root.Get<VehicleComponent>()!;
        vehicle.status = status;
        return (root, vehicle);
    }

    /// <summary>A car carried at a steady velocity (a kinematic body): its speed does not change from one step to the next.</summary>
    private VehicleComponent Gliding(Vector3 at, float metresPerSecond, VehicleStatus status = VehicleStatus.Player)
    {
        // The extra 3 plus Car's 0.6 puts the root at y = 3.6, clear of the road yet below the
        // gate's top at 4. A kinematic body does not fall, so it keeps that height.
        var (root, vehicle) = Car(at + new Vector3(0f, 3f, 0f), status);
        var body = root.Get<RigidBody>()!;
        body.IsKinematic = true;
        body.Velocity = new Vector3(0f, 0f, metresPerSecond);
        return vehicle;
    }

    /// <summary>
    /// Uses the invariant culture so that expected texts have a decimal point whatever the
    /// machine's locale.
    /// </summary>
    private static string Number(float v) => v.ToString("G", CultureInfo.InvariantCulture);

    /// <summary>
    /// Checks the condition before each frame and once more at the end, so done must tolerate
    /// repeated calls. If it already holds, no frame is run; if it is still false after maxFrames,
    /// the test fails instead of looping forever.
    /// </summary>
    private void DriveUntil(Func<bool> done, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames && !done(); i++) _h.Frame();
        Assert.True(done(), "the car never got there");
    }

    [Fact]
    public void A_fast_pass_freezes_play_on_the_still_shot_until_continue_pays_the_reward()
    {
        // The gate stands 150 away to give the car room to accelerate past 90 from rest.
        var gate = AddGate("Cam", 150f, 700);
        var (car, vehicle) = Car(Vector3.Zero);
        _h.Seconds(1f);
        GameControl.accelFwd = 1f;
        float entry = 0f;
        DriveUntil(() => gate.Camera.hit);
        // Reading the speed after the hit is exact because play is frozen by then; the panel text
        // below is compared with this same value.
        entry = vehicle.speed;
        Assert.True(entry >= 90f, $"entered at {entry}");
        Assert.Equal(0f, _h.Engine.Clock.TimeScale);
        // The throttle was set to 1 above, so zero here shows that the camera released it.
        Assert.Equal(0f, GameControl.accelFwd);
        Assert.True(_h.Log.Contains("enters"));
        Assert.Equal(Number(entry), gate.Camera.speedtext!.Text);
        Assert.Equal(" 700", gate.Camera.Reward_text!.Text);
        Assert.True(gate.Passed.ActiveSelf);
        Assert.True(gate.Still.ActiveSelf);
        Assert.Equal(gate.Camera.ChkPointCam_Postn!.Position, gate.Still.Position);
        Assert.False(_mainCam.ActiveSelf);
        Assert.False(_mainCanvas.ActiveSelf);
        Assert.Same(gate.Still.Get<Camera>(), _h.Engine.Rendering.MainCamera);
        Assert.False(gate.Slow.ActiveSelf);

        // Frozen: the reset of the gate waits with game time.
        _h.Frames(200);
        Assert.True(gate.Camera.hit);
        Assert.Equal(0f, _h.Engine.Clock.TimeScale);

        gate.Continue.continueToGame();
        Assert.Equal(1f, _h.Engine.Clock.TimeScale);
        Assert.Equal(700, _save.money);
        Assert.False(gate.Still.ActiveSelf);
        Assert.False(gate.Passed.ActiveSelf);
        Assert.True(_mainCam.ActiveSelf);
        Assert.True(_mainCanvas.ActiveSelf);
        // A second press on the same pass must leave the money at 700, so the reward is paid once.
        gate.Continue.continueToGame();
        Assert.Equal(700, _save.money);
        // The gate re-arms 2 s after play resumes; 2.1 s steps just beyond that.
        _h.Seconds(2.1f);
        Assert.False(gate.Camera.hit);
        _ = car;
    }

    [Fact]
    public void A_slow_pass_shows_the_speed_needed_and_the_speed_driven_for_2_s_and_freezes_nothing()
    {
        // At 25 away the car is still well under 90 when it reaches the gate.
        var gate = AddGate("Cam", 25f, 700);
        var (_, vehicle) = Car(Vector3.Zero);
        _h.Seconds(1f);
        GameControl.accelFwd = 1f;
        float entry = 0f;
        // The lambda also records the speed in the frame where the panel appears, because play
        // continues and the car goes on accelerating.
        DriveUntil(() => { if (gate.Slow.ActiveSelf) entry = vehicle.speed; return gate.Slow.ActiveSelf; });
        Assert.InRange(entry, 10f, 89f);
        Assert.Equal("90", gate.Camera.req_speed!.Text);
        // Parsing and formatting again must give back the same text, which shows that the label
        // holds a plain invariant number.
        Assert.Equal(Number(float.Parse(gate.Camera.curr_speed!.Text, CultureInfo.InvariantCulture)), gate.Camera.curr_speed.Text);
        // The label was taken when the car entered the trigger, at or slightly before the recorded
        // speed, hence a range reaching 3 below entry but not above it.
        Assert.InRange(float.Parse(gate.Camera.curr_speed.Text, CultureInfo.InvariantCulture), entry - 3f, entry);
        Assert.False(gate.Camera.hit);
        Assert.Equal(1f, _h.Engine.Clock.TimeScale);
        Assert.False(gate.Passed.ActiveSelf);
        Assert.Equal(1f, GameControl.accelFwd);
        _h.Seconds(2.05f);
        Assert.False(gate.Slow.ActiveSelf);
    }

    [Fact]
    public void A_car_at_exactly_the_speed_to_pass_passes()
    {
        var gate = AddGate("Cam", 30f, 500);
        var vehicle = Gliding(new Vector3(0f, 0f, 20f), 25f);
        _h.Frame();
        // 25 m/s is 90 km/h on paper, but the threshold is copied from the speed the vehicle
        // reports after a frame. Rounding therefore cannot decide the test, and a strict
        // greater-than comparison in the camera would fail it.
        _decider.speedToPass = vehicle.speed;
        DriveUntil(() => gate.Camera.hit || gate.Slow.ActiveSelf, 200);
        Assert.True(gate.Camera.hit, $"{_decider.speedToPass} vs {gate.Camera.curr_speed!.Text} now {vehicle.speed}");
        Assert.Equal(Number(_decider.speedToPass), gate.Camera.speedtext!.Text);
    }

    [Fact]
    public void A_second_fast_pass_within_2_s_of_game_time_is_ignored()
    {
        var gate = AddGate("Cam", 30f, 500);
        Gliding(new Vector3(0f, 0f, 20f), 30f);
        DriveUntil(() => gate.Camera.hit, 200);
        gate.Continue.continueToGame();
        Assert.Equal(500, _save.money);
        _h.Seconds(1f);
        // The second car starts 1 s after play resumes and gets 0.6 s, so its pass falls inside
        // the 2 s pause. At 40 m/s it covers 24 units, from z = 20 to about 44, beyond the gate's
        // far side at 31; the position check proves it really went through.
        var second = Gliding(new Vector3(0f, 0f, 20f), 40f);
        _h.Seconds(0.6f);
        Assert.True(second.SceneObject.Position.Z > 35f);
        Assert.Equal(1f, _h.Engine.Clock.TimeScale);
        Assert.False(gate.Passed.ActiveSelf);
        Assert.False(gate.Slow.ActiveSelf);
        Assert.Equal(500, _save.money);
    }

    [Fact]
    public void Traffic_cars_pedestrians_and_shapes_without_a_vehicle_change_no_panel()
    {
        var gate = AddGate("Cam", 30f, 500);
        Gliding(new Vector3(-3f, 0f, 20f), 40f, VehicleStatus.Traffic);
        var walker = _h.Engine.CreateObject("Walker");
        walker.Tag = "People";
        // The walker stands inside the trigger from the start, whereas the traffic car and the
        // crate travel into it.
        walker.Position = new Vector3(3f, 3f, 30f);
        walker.Add<RigidBody>(b => b.UseGravity = false);
        walker.Add<CapsuleCollider>();
        var stray = _h.Engine.CreateObject("Crate");
        var shape = stray.CreateChild("Shape");
        // The Vehicle tag is on the child shape while its parent has no vehicle component, so the
        // tag alone must not count as a car; one log entry reports it.
        shape.Tag = "Vehicle";
        stray.Position = new Vector3(0f, 3f, 20f);
        stray.Add<RigidBody>(b => { b.UseGravity = false; b.Velocity = new Vector3(0f, 0f, 30f); });
        shape.Add<BoxCollider>();
        _h.Seconds(1f);
        Assert.False(gate.Camera.hit);
        Assert.False(gate.Slow.ActiveSelf);
        Assert.False(gate.Passed.ActiveSelf);
        Assert.Equal(1f, _h.Engine.Clock.TimeScale);
        Assert.Single(_h.Log.Entries, e => e.Message.Contains("has no vehicle component on its parent"));
    }

    [Fact]
    public void Continue_acts_on_the_camera_whose_panel_holds_it_though_every_camera_is_on()
    {
        // Cam A stands at z = 300, far beyond the car's reach, so it is active but has not fired
        // when Continue is pressed.
        var first = AddGate("Cam A", 300f, 500);
        var second = AddGate("Cam B", 30f, 1500);
        Gliding(new Vector3(0f, 0f, 20f), 30f);
        DriveUntil(() => second.Camera.hit, 200);
        second.Continue.continueToGame();
        Assert.Equal(1500, _save.money);
        Assert.False(second.Still.ActiveSelf);
        Assert.False(second.Passed.ActiveSelf);
        Assert.True(_mainCam.ActiveSelf);
        Assert.False(first.Camera.hit);
    }

    [Fact]
    public void A_continue_outside_every_panel_takes_the_last_camera_to_fire_and_with_none_only_resumes()
    {
        // Has no panel above it, so it cannot find a camera through its parents and must fall back
        // on the last one that fired.
        var loose = _h.Engine.CreateObject("Loose Continue").Add<Continue>();
        // Time is stopped by hand because no camera has fired; the call must still set it running
        // again.
        _h.Engine.Clock.TimeScale = 0f;
        loose.continueToGame();
        Assert.Equal(1f, _h.Engine.Clock.TimeScale);
        Assert.True(_h.Log.Contains("no speed camera to continue from"));

        var gate = AddGate("Cam", 30f, 900);
        Gliding(new Vector3(0f, 0f, 20f), 30f);
        DriveUntil(() => gate.Camera.hit, 200);
        loose.continueToGame();
        Assert.Same(gate.Camera, loose.spcc);
        Assert.Equal(900, _save.money);
        Assert.False(gate.Passed.ActiveSelf);
    }

    [Fact]
    public void Without_a_speed_decider_a_pass_is_not_measured_and_says_so_once()
    {
        _h.Engine.Destroy(_decider.SceneObject);
        // Lets the destruction take effect before the gate and the car exist.
        _h.Frame();
        var gate = AddGate("Cam", 30f, 900);
        Gliding(new Vector3(0f, 0f, 20f), 30f);
        _h.Seconds(1f);
        Assert.False(gate.Camera.hit);
        Assert.False(gate.Slow.ActiveSelf);
        Assert.Single(_h.Log.Entries, e => e.Message.Contains("no speedDecider"));
    }

    [Fact]
    public void The_hero_car_through_a_marker_gate_pauses_the_marker_for_2_s()
    {
        var target = _h.Engine.CreateObject("Next Camera");
        target.Position = new Vector3(50f, 0f, 100f);
        var marker = _h.Engine.CreateObject("Marker");
        var turning = marker.Add<rotat>(r => r.target = target);
        var gate = _h.Engine.CreateObject("Marker Gate");
        gate.Position = new Vector3(0f, 2f, 30f);
        // The object is at y = 2 and the box centre adds 2 more, so the trigger spans y 2 to 6 and
        // a gliding car at 3.6 meets it.
        gate.Add<BoxCollider>(c => { c.Size = new Vector3(12f, 4f, 2f); c.Center = new Vector3(0f, 2f, 0f); c.IsTrigger = true; });
        gate.Add<OnEnterPlayerChk>(o => o.ParticleChkPoint = marker);
        // A traffic car goes first, covering 30 units from z = 10 to 40 in the second that
        // follows, and must leave the marker turning.
        Gliding(new Vector3(-3f, 0f, 10f), 30f, VehicleStatus.Traffic);
        _h.Seconds(1f);
        Assert.True(turning.Enabled);
        Gliding(new Vector3(3f, 0f, 20f), 30f);
        DriveUntil(() => !turning.Enabled, 200);
        Assert.True(_h.Log.Contains("Player Enters the Trigger"));
        // 1.9 s and then 0.2 s more bracket the 2 s pause from both sides.
        _h.Seconds(1.9f);
        Assert.False(turning.Enabled);
        _h.Seconds(0.2f);
        Assert.True(turning.Enabled);
    }
}
