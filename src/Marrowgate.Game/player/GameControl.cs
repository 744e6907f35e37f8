/*
 * Turns presses from buttons, keys and hold controls into state that the vehicle and movement code
 * reads through IPlayerControls. OnCreate publishes the object as both manager and
 * PlayerSeams.Controls, and OnStart then looks up the references it needs and starts the opening
 * sequences. From there the public methods react to presses, while OnUpdate only aims during fire
 * and counts down the boarding lock-out. Pedals, steering, jump and the driving flag live in
 * GameContext, so they are shared and outlast this object. Changes that must come later, such as
 * putting a gun away, run as timed sequences.
 */
using System.Collections;
using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Services;
using Marrowgate.Packages.Seams;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Timing;
using Marrowgate.Platform.UI;
using FollowCam = Marrowgate.Packages.FollowCamera.FollowCamera;

namespace Marrowgate.Game.Player;

/// <summary>
/// The hub between the on-screen controls, the hero and the kits that move him and the vehicles.
/// It publishes what the player asked for in statics the kits read, and moves nothing itself
/// except turning the hero toward the aim point while firing.
/// </summary>
public class GameControl : Behaviour, IPlayerControls
{
    /// <summary>Stored setting of ours: 1 plays with the on-screen controls, anything else with keys and mouse.</summary>
    public const string TouchControlsKey = "opt.touchControls";

    /// <summary>Seconds after a get-in or get-out during which the other one is refused.</summary>
    public const float LockOutSeconds = 3f;

    /// <summary>
    /// Null before OnCreate and after OnDestroyed, so readers such as HoldButton and KeyHint test
    /// it and fall back to ControlMode.simple.
    /// </summary>
    public static GameControl? manager { get => GameContext.Current.Manager; set => GameContext.Current.Manager = value; }
    /// <summary>
    /// This and the next values sit in the current GameContext, not in the object. HoldButton
    /// writes them directly and can still let go of a pedal when no controller is left.
    /// </summary>
    public static float accelFwd { get => GameContext.Current.AccelFwd; set => GameContext.Current.AccelFwd = value; }
    public static float accelBack { get => GameContext.Current.AccelBack; set => GameContext.Current.AccelBack = value; }
    public static float steerAmount { get => GameContext.Current.SteerAmount; set => GameContext.Current.SteerAmount = value; }
    public static bool shift { get => GameContext.Current.Shift; set => GameContext.Current.Shift = value; }
    public static bool brake { get => GameContext.Current.Brake; set => GameContext.Current.Brake = value; }
    public static bool driving { get => GameContext.Current.Driving; set => GameContext.Current.Driving = value; }
    public static bool jump { get => GameContext.Current.Jump; set => GameContext.Current.Jump = value; }

    /// <summary>
    /// Not the same as driving: GetInVehicle sets both, GetInVehicle2 sets only driving.
    /// </summary>
    public bool InCar;
    public AnimationSet? General;
    public AnimationSet? Shooting;
    public ControlMode controlMode = ControlMode.simple;
    public SceneObject? mesh;
    public SceneObject? skidmark;
    public Button? getInVehicle, getOutVehicle;
    public Button? getInVehicle2, getOutVehicle2;
    public VehicleCamera? vehicleCamera;
    /// <summary>
    /// Seconds of lock-out left, shared by both pairs of get-in and get-out methods. They go ahead
    /// only at exactly 0.
    /// </summary>
    public float drivingTimer;
    public SceneObject? Player;
    public Animator? anim;
    public Button? dancebtn, PunchBtn;
    public bool changeFar;
    public bool isfiring;
    public SceneObject?[] SpeedChkCams = [];
    public SceneObject? oyhoye;
    public AudioClip? dancemusic;
    public AudioSource? ad;
    public AudioClip?[] inwatersound = [];
    public bool femalee;
    /// <summary>
    /// The hero has his gun out. Boarding hides the gun objects but leaves this set, which is how
    /// GetOutVehicle knows to bring the gun back.
    /// </summary>
    public bool Gunactive;
    public bool farChnage;
    public bool RunningFast;
    public SceneObject? Gun;
    public SceneObject? Gun2;
    public Image? Healthbar;
    public Image? FastRunBar;
    public SceneObject? Muscle02, Ambulance;
    public SceneObject? WeaponChnager;
    public SceneObject? Text1, Text2, Text3, Text4, Text5;
    public Button? FireBtn1, FireBtn2;
    public SceneObject? CrossHair;
    /// <summary>
    /// The follow camera's offset as it was on foot, taken in GetInVehicle and put back on leaving
    /// the vehicle.
    /// </summary>
    public Vector3 TargetOffset;
    public RayHit rayhit;
    /// <summary>
    /// Passed to the raycast in Aim as its mask, so these are the layers the aim ray can hit, not
    /// the ones it skips.
    /// </summary>
    public LayerMask IgnoreItself = LayerMask.DefaultRaycastLayers;

    /// <summary>
    /// Names already warned about by Missing; stays null until the first warning.
    /// </summary>
    [NotCopied] private HashSet<string>? _reported;

    protected override void OnCreate()
    {
        manager = this;
        // The desktop plays with keys and mouse unless the player picked the on-screen controls.
        if (Prefs.GetInt(TouchControlsKey) == 1) controlMode = ControlMode.touch;
        // The kits know only this seam and the IPlayerControls interface, not this class.
        PlayerSeams.Controls = this;
    }

    protected override void OnDestroyed()
    {
        // Clears the shared reference only while it still points here, so that destroying an old
        // controller does not unhook one that has since taken its place. The seam below follows
        // the same rule.
        if (manager == this) manager = null;
        if (ReferenceEquals(PlayerSeams.Controls, this)) PlayerSeams.Controls = null;
    }

    protected override void OnStart()
    {
        // StopTime leaves the scale at 0, and the scale belongs to the whole program, so a new
        // start must set it back.
        Time.TimeScale = 1f;
        Prefs.SetInt("AdPlayed", 0);
        // Replaces whatever the scene had set in this field, with null too when there is no
        // spawner.
        vehicleCamera = TrafficSpawner.instance?.vehicleCamera;
        if (vehicleCamera is null) Missing(nameof(vehicleCamera), "the traffic spawner holds no vehicle camera");
        // The flag is kept in GameContext and could still be true from an earlier controller.
        driving = false;
        mesh = Engine.Find("Durid Low (1)");
        if (mesh is null) Missing(nameof(mesh), "no object named \"Durid Low (1)\"");
        if (Player is null) Missing(nameof(Player));
        // The visible body child carries the hero's animator; the window poses the figure from it.
        anim = Player?.Get<Animator>() ?? Player?.GetInChildren<Animator>();
        StartSequence(startMusic());
        // Dance and PlaySound play through this source, so it has to sit on the same object as
        // this behaviour.
        ad = Get<AudioSource>();
        StartSequence(ActivePlayerMuscle());
    }

    protected override void OnUpdate()
    {
        if (isfiring) Aim();
        // Stopping at exactly 0 matters: the boarding methods compare with != 0f, so a timer that
        // ran on to -0.01 would refuse boarding for good.
        drivingTimer = MathF.Max(0f, drivingTimer - Time.Delta);
    }

    /// <summary>Turns the hero toward what the centre of the view points at.</summary>
    private void Aim()
    {
        var camera = Engine.Rendering.MainCamera;
        if (camera is null) return;
        var ray = camera.ViewportPointToRay(0.5f, 0.5f);
        bool hit = Engine.Physics.Raycast(ray.Origin, ray.Direction, out var found, float.PositiveInfinity, IgnoreItself);
        // Stored on a miss as well, so rayhit does not by itself tell whether anything was hit.
        rayhit = found;
        if (!hit || manager?.Player is not { } hero) return;
        // Height is dropped so that he turns level and does not tip toward the point. Hero at (2,
        // 1, 3) and hit at (5, 4, 7) give (3, 0, 4). The limit below, 1e-8 on the squared length,
        // is a level distance of 0.0001.
        var flat = new Vector3(found.Point.X - hero.Position.X, 0f, found.Point.Z - hero.Position.Z);
        // A hit straight above or below gives no direction to face: keep the heading he has.
        if (flat.LengthSquared() < 1e-8f) return;
        hero.Rotation = Placement.LookRotation(flat);
    }

    // ---- Pedals, steering, jump ----------------------------------------------------------------

    public void VehicleAccelForward(float amount) => accelFwd = amount;
    public void VehicleAccelBack(float amount) => accelBack = amount;
    public void VehicleSteer(float amount) => steerAmount = amount;
    public void VehicleHandBrake(bool HBrakeing) => brake = HBrakeing;
    public void VehicleShift(bool Shifting) => shift = Shifting;

    /// <summary>
    /// Lets go of the forward pedal, despite the name.
    /// </summary>
    public void Vehicle_acceleration() => accelFwd = 0f;

    /// <summary>
    /// Only raises the request. Whoever acts on the jump can lower it through IPlayerControls.Jump,
    /// whose setter writes the same value.
    /// </summary>
    public void Jumping() => jump = true;

    // ---- Boarding ------------------------------------------------------------------------------

    public void GetInVehicle()
    {
        if (FollowCam.instance is { } follow) TargetOffset = follow.targetOffset;
        // Within the lock-out the press is dropped, not queued. A get-in at second 10 blocks both
        // get-in and get-out until second 13.
        if (drivingTimer != 0f) return;
        InCar = true;
        WeaponChnager?.SetActive(false);
        Log.Info("In");
        driving = true;
        drivingTimer = LockOutSeconds;
        // Hides both gun objects without touching Gunactive, so the choice of weapon outlasts the
        // ride.
        DeactivePlayerGunIk();
        foreach (var cam in SpeedChkCams) cam?.SetActive(true);
        // Every get-in control (click, key, pad) comes here: the music follows a boarding that happened.
        AudioControl.sound?.Start_vehicle();
    }

    public void GetOutVehicle()
    {
        if (FollowCam.instance is { } follow) follow.targetOffset = TargetOffset;
        if (drivingTimer != 0f) return;
        WeaponChnager?.SetActive(true);
        InCar = false;
        driving = false;
        drivingTimer = LockOutSeconds;
        if (Gunactive)
        {
            // The gun shows at once; the shooting animation set follows two seconds later from the
            // sequence.
            ActivePlayerGunIk();
            StartSequence(waitforshootanimator());
        }
        foreach (var cam in SpeedChkCams) cam?.SetActive(false);
        AudioControl.sound?.End_vehicle();
    }

    /// <summary>
    /// The vehicle he sat in left the world and the kit has already put him out: he is on foot now,
    /// whatever the lock-out says, and the lock-out is not started again.
    /// </summary>
    public void VehicleLeft()
    {
        // The same restoring steps as GetOutVehicle, but drivingTimer is neither read nor written.
        // If the vehicle goes one second after boarding, the remaining two seconds still hold off
        // the next get-in.
        if (FollowCam.instance is { } follow) follow.targetOffset = TargetOffset;
        driving = false;
        InCar = false;
        WeaponChnager?.SetActive(true);
        foreach (var cam in SpeedChkCams) cam?.SetActive(false);
        AudioControl.sound?.End_vehicle();
    }

    public void GetInVehicle2()
    {
        // Respects a lock-out started by GetInVehicle or GetOutVehicle but starts none, so
        // GetOutVehicle2 can follow at once.
        if (drivingTimer != 0f) return;
        driving = true;
        drivingTimer = 0f;
        AudioControl.sound?.Start_vehicle();
    }

    public void GetOutVehicle2()
    {
        if (drivingTimer != 0f) return;
        Log.Info("player in vehicle");
        driving = false;
        drivingTimer = 0f;
        AudioControl.sound?.End_vehicle();
    }

    // ---- Gun, fists, dance ---------------------------------------------------------------------

    public void ActivePlayerGunIk() => Gun?.SetActive(true);

    public void DeactivePlayerGunIk()
    {
        Gun?.SetActive(false);
        Gun2?.SetActive(false);
    }

    public void GunActive()
    {
        // Gunactive is what GetOutVehicle and waitForgunDeactive consult later; the animation set
        // changes right away. Showing the gun object is left to ActivePlayerGunIk.
        Gunactive = true;
        if (anim is not null) anim.Set = Shooting;
    }

    public void GunDeActive()
    {
        Gunactive = false;
        if (anim is not null) anim.Set = General;
    }

    /// <summary>Fire pressed.</summary>
    public void OnClick()
    {
        // While firing, Gun2 stands in for Gun; waitForgunDeactive swaps them back after the
        // release.
        Gun?.SetActive(false);
        Gun2?.SetActive(true);
        anim?.SetBool("Aim", true);
        farChnage = true;
        // From the next OnUpdate on, Aim turns the hero each frame until OnLeave clears this.
        isfiring = true;
        // A finger on the fire button turns the camera too.
        if (Engine.FindFirst<TouchField>() is { } field) field.IsPressed = true;
    }

    /// <summary>Fire released.</summary>
    public void OnLeave()
    {
        if (CrossHair is not null)
        {
            // An animator left running could write over the scale set on the next line.
            if (CrossHair.Get<Animator>() is { } crossAnim) crossAnim.Enabled = false;
            CrossHair.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        }
        // Gun2 stays in view for one more second, while the aim pose and the turning stop at once.
        StartSequence(waitForgunDeactive());
        if (FollowCam.instance is { } follow) follow.deltaFOV = 0f;
        anim?.SetBool("Aim", false);
        isfiring = false;
        farChnage = false;
    }

    public void OnScopeOpen() => changeFar = true;

    public void onClickPunch() => anim?.SetBool("Punch", true);

    public void Onleave() => anim?.SetBool("Punch", false);

    public void Dance()
    {
        anim?.SetTrigger("dance");
        // The trigger is set on each press, but the sound starts only when the source is quiet, so
        // quick presses do not pile up copies of it.
        if (ad is not null && !ad.IsPlaying) ad.PlayOneShot(dancemusic);
    }

    public void startTalking() => anim?.SetBool("PlayerTalk", true);

    public void RunFast() => RunningFast = true;

    public void StopRuningFast() => RunningFast = false;

    public void RunBARRefill()
    {
        if (FastRunBar is null) { Missing(nameof(FastRunBar)); return; }
        // Meant to be called once per frame, since it adds a single frame's share: 0.08 a second,
        // or 0.0016 for a frame of 0.02 s. An empty bar takes 12.5 seconds to fill.
        if (FastRunBar.FillAmount < 1f) FastRunBar.FillAmount += Time.Delta * 0.08f;
    }

    public void PlaySound()
    {
        Log.Info("Playing Water sound");
        // An empty list has no index to pick, so leave before drawing one.
        if (inwatersound.Length == 0) return;
        var clip = inwatersound[Random.Range(0, inwatersound.Length)];
        if (ad is null) { Missing(nameof(ad)); return; }
        ad.PlayOneShot(clip, 1f);
    }

    public void CameraSwitch()
    {
        if (vehicleCamera is null) { Missing(nameof(vehicleCamera)); return; }
        vehicleCamera.viewIndex++;
        // The index runs from 0 up to and including the count, one position more than there are
        // extra views. With two extra views it goes 0, 1, 2, 0.
        if (vehicleCamera.viewIndex > vehicleCamera.extraViews.Count) vehicleCamera.viewIndex = 0;
    }

    public void HealthBar(float health)
    {
        if (Healthbar is null) { Missing(nameof(Healthbar)); return; }
        // Written as it comes, so the caller passes a share of the full bar, not points: 50 of 100
        // is 0.5.
        Healthbar.FillAmount = health;
    }

    // ---- Rewards, time, music ------------------------------------------------------------------

    public void RewardVideoGem() => QuorlinMax.ShowRewarded(EarnExtraCoins, "200Cash", 200);

    public void EarnExtraCoins(string status, string strArgs, int earnedCoins)
    {
        // Runs as the callback of RewardVideoGem. It pays a fixed 200, and only when both the
        // status and the tag match exactly; earnedCoins is not used.
        if (status != "success") return;
        Log.Info("Earned Extra Coins");
        if (strArgs != "200Cash") return;
        if (Save.save is { } save) save.money += 200;
        else Missing("Save.save", "no progress record to pay into");
    }

    public void StopTime() => Time.TimeScale = 0f;

    public void StartTime() => Time.TimeScale = 1f;

    public void PlayMusic() => StartSequence(startMusic());

    /// <summary>The menu's controls switch: flips between keys and mouse and the on-screen controls, and remembers it.</summary>
    public void ToggleControls()
    {
        controlMode = controlMode == ControlMode.touch ? ControlMode.simple : ControlMode.touch;
        // OnCreate takes only 1 as touch, so 0 here brings back keys and mouse on the next start.
        Prefs.SetInt(TouchControlsKey, controlMode == ControlMode.touch ? 1 : 0);
        Prefs.Flush();
    }

    // ---- Timed sequences -----------------------------------------------------------------------

    private IEnumerator startMusic()
    {
        yield return Wait.Seconds(0.3f);
        oyhoye?.SetActive(true);
        // Hiding runs as its own sequence, so the object shows from 0.3 to 10.3 seconds after the
        // start.
        StartSequence(StopMusic());
    }

    private IEnumerator StopMusic()
    {
        yield return Wait.Seconds(10f);
        oyhoye?.SetActive(false);
    }

    private IEnumerator ActivePlayerMuscle()
    {
        yield return Wait.Seconds(2f);
        Muscle02?.SetActive(true);
        Ambulance?.SetActive(true);
    }

    private IEnumerator waitForgunDeactive()
    {
        yield return Wait.Seconds(1f);
        Gun2?.SetActive(false);
        // Read after the wait, so a gun put away during that second stays hidden.
        if (Gunactive) Gun?.SetActive(true);
    }

    private IEnumerator waitforshootanimator()
    {
        yield return Wait.Seconds(2f);
        if (anim is not null) anim.Set = Shooting;
    }

    /// <summary>One line per missing reference, not one per frame.</summary>
    private void Missing(string field, string? why = null)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        // Add returns false for a name already present, which ends repeat calls here. Only the
        // name counts: a second reason for the same field is not logged.
        if (!_reported.Add(field)) return;
        Log.Warning($"GameControl on '{Name}': {field} is not set{(why is null ? "" : " (" + why + ")")}; skipped");
    }

    // ---- What the kits read --------------------------------------------------------------------

    InputMode IPlayerControls.Mode => controlMode == ControlMode.touch ? InputMode.Touch : InputMode.Simple;
    float IPlayerControls.AccelFwd => accelFwd;
    float IPlayerControls.AccelBack => accelBack;
    float IPlayerControls.SteerAmount => steerAmount;
    bool IPlayerControls.Brake => brake;
    bool IPlayerControls.Shift => shift;
    bool IPlayerControls.Driving => driving;

    bool IPlayerControls.Jump
    {
        get => jump;
        set => jump = value;
    }

    /// <summary>
    /// Set by RunFast and StopRuningFast, and directly by the HoldButton sprint control.
    /// </summary>
    bool IPlayerControls.SprintHeld => RunningFast;
    SceneObject? IPlayerControls.GetInVehicleButton => ObjectOf(getInVehicle);
    SceneObject? IPlayerControls.GetOutVehicleButton => ObjectOf(getOutVehicle);
    SceneObject? IPlayerControls.GetInVehicle2Button => ObjectOf(getInVehicle2);
    SceneObject? IPlayerControls.GetOutVehicle2Button => ObjectOf(getOutVehicle2);
    SceneObject? IPlayerControls.Mesh => mesh;
    SceneObject? IPlayerControls.Skidmark => skidmark;

    bool IPlayerControls.ZoneCounts(string zoneTag) => ZoneCounts(zoneTag);

    bool IPlayerControls.EnterKeyTaken => Marrowgate.Game.Scenes.Common.ActionKey.Answers(Engine, ActionMap.Enter);

    /// <summary>Whether a boarding zone with this tag admits the hero now: owned vehicles only once bought.</summary>
    public static bool ZoneCounts(string? zoneTag) => zoneTag switch
    {
        "HandleTrigger" or "HandleTrigger2" => true,
        "BuyTrigger1" => Save.save?.ind1 == 1,
        "BuyTrigger2" => Save.save?.ind2 == 1,
        "BuyTrigger3" => Save.save?.ind3 == 1,
        "BuyTrigger4" => Save.save?.ind5 == 1,
        _ => false,
    };

    // Keys stand for the click: they only work while the button is on screen.
    void IPlayerControls.PressGetIn() { if (Shown(getInVehicle)) GetInVehicle(); }
    void IPlayerControls.PressGetOut() { if (Shown(getOutVehicle)) GetOutVehicle(); }
    void IPlayerControls.PressGetIn2() { if (Shown(getInVehicle2)) GetInVehicle2(); }
    void IPlayerControls.PressGetOut2() { if (Shown(getOutVehicle2)) GetOutVehicle2(); }
    /// <summary>
    /// Skips the check for a visible button that the Press methods make; the lock-out in
    /// GetOutVehicle still applies.
    /// </summary>
    void IPlayerControls.GetOutVehicle() => GetOutVehicle();
    void IPlayerControls.VehicleLeft() => VehicleLeft();
    void IPlayerControls.PlaySound() => PlaySound();

    /// <summary>
    /// A null button fails the pattern too, so a key whose button was not set does nothing.
    /// </summary>
    private static bool Shown(Button? b) => b is { IsDestroyed: false, IsActiveAndEnabled: true };

    /// <summary>
    /// Gives null for a destroyed button as well as an unset one, so the kits need only a null
    /// test.
    /// </summary>
    private static SceneObject? ObjectOf(Button? b) => b is { IsDestroyed: false } ? b.SceneObject : null;
}
