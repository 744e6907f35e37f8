using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Packages.Seams;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Sandbox.Packages;

/// <summary>
/// Stands in for the game's player controller in the Packages scene: publishes pedals, steering,
/// hand brake, shift, jump and the in/out wish to the kits, fed by the keyboard and a few
/// on-screen buttons, with the same 3 s lock-out after a car get-in or get-out. Ownership of the
/// "BuyTrigger" zones comes from the progress record (`ind1`, `ind2`, `ind3`, `ind5`), else from
/// the stored settings of the same names.
/// </summary>
public sealed class StandInControls : Behaviour, IPlayerControls
{
    public const float LockOutSeconds = 3f;

    public InputMode controlMode = InputMode.Simple;
    public float accelFwd, accelBack, steerAmount;
    public bool shift, brake, driving, jump, sprint;
    public bool InCar;
    public float drivingTimer;

    public SceneObject? getInVehicle, getOutVehicle, getInVehicle2, getOutVehicle2;
    public SceneObject? mesh, skidmark;

    /// <summary>Splashes played on a ride into water (counted, for the scene's tests).</summary>
    public int splashes;

    public InputMode Mode => controlMode;
    public float AccelFwd => accelFwd;
    public float AccelBack => accelBack;
    public float SteerAmount => steerAmount;
    public bool Brake => brake;
    public bool Shift => shift;
    public bool Driving => driving;
    public bool Jump { get => jump; set => jump = value; }
    public bool SprintHeld => sprint;
    public SceneObject? GetInVehicleButton => getInVehicle;
    public SceneObject? GetOutVehicleButton => getOutVehicle;
    public SceneObject? GetInVehicle2Button => getInVehicle2;
    public SceneObject? GetOutVehicle2Button => getOutVehicle2;
    public SceneObject? Mesh => mesh;
    public SceneObject? Skidmark => skidmark;

    protected override void OnCreate() => PlayerSeams.Controls = this;

    protected override void OnDestroyed()
    {
        if (PlayerSeams.Controls == this) PlayerSeams.Controls = null;
    }

    protected override void OnStart()
    {
        driving = false;
        foreach (var b in new[] { getInVehicle, getOutVehicle, getInVehicle2, getOutVehicle2 }) b?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        drivingTimer = MathF.Max(0f, drivingTimer - Time.Delta);
        if (Input.GetKeyDown(Key.C)) CameraSwitch();
        sprint = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
    }

    public bool ZoneCounts(string zoneTag) => zoneTag switch
    {
        "HandleTrigger" or "HandleTrigger2" => true,
        "BuyTrigger1" => Owned("ind1", LiveSave?.ind1),
        "BuyTrigger2" => Owned("ind2", LiveSave?.ind2),
        "BuyTrigger3" => Owned("ind3", LiveSave?.ind3),
        "BuyTrigger4" => Owned("ind5", LiveSave?.ind5),
        _ => false,
    };

    // A record left behind by an engine that has gone away says nothing about this run.
    private Save? LiveSave => Save.save is { IsDestroyed: false } s && s.SceneObject.Engine == SceneObject.Engine ? s : null;

    private bool Owned(string key, int? recorded) => (recorded ?? Prefs.GetInt(key)) == 1;

    // ---- Operations the on-screen controls call ----------------------------------------------

    public void VehicleAccelForward(float amount) => accelFwd = amount;
    public void VehicleAccelBack(float amount) => accelBack = amount;
    public void VehicleSteer(float amount) => steerAmount = amount;
    public void VehicleHandBrake(bool HBrakeing) => brake = HBrakeing;
    public void VehicleShift(bool Shifting) => shift = Shifting;
    public void Jumping() => jump = true;

    public void GetInVehicle()
    {
        if (drivingTimer != 0f) return;
        InCar = true;
        driving = true;
        drivingTimer = LockOutSeconds;
    }

    public void GetOutVehicle()
    {
        if (drivingTimer != 0f) return;
        InCar = false;
        driving = false;
        drivingTimer = LockOutSeconds;
    }

    /// <summary>The kit put the hero out of a vehicle that left the world: on foot now, lock-out or not.</summary>
    public void VehicleLeft()
    {
        InCar = false;
        driving = false;
        drivingTimer = 0f;
    }

    public void GetInVehicle2()
    {
        if (drivingTimer == 0f) driving = true;
    }

    public void GetOutVehicle2()
    {
        if (drivingTimer == 0f) driving = false;
    }

    public void PressGetIn() => GetInVehicle();
    public void PressGetOut() => GetOutVehicle();
    public void PressGetIn2() => GetInVehicle2();
    public void PressGetOut2() => GetOutVehicle2();

    public void PlaySound()
    {
        splashes++;
        Log.Info("Playing Water sound");
    }

    /// <summary>Next view of the vehicle camera: 0, 1, …, N, 0.</summary>
    public void CameraSwitch() => TrafficSpawner.instance?.vehicleCamera?.NextView();

    /// <summary>Keyboard and axes (simple) or the published values (touch).</summary>
    public void SwitchMode() => controlMode = controlMode == InputMode.Simple ? InputMode.Touch : InputMode.Simple;

    protected override void OnGui()
    {
        var screen = Engine.Rendering.Screen;
        Gui.Box(new Rect(14, screen.Height - 44, 860, 30),
            "F: get in/out    G / H: board / leave ship    W S: drive    A D: steer    Space: hand brake    Shift: boost    C: camera");
    }
}
