using System.Numerics;
using Marrowgate.Packages.Seams;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Packages.Traffic;

/// <summary>
/// Gets the hero in and out of vehicles. It sits on the hero's body and watches the boarding zones
/// he stands in ("HandleTrigger", "BuyTrigger1" to "BuyTrigger4", "HandleTrigger2" for the ship);
/// whether a zone counts is asked of the game every frame, so a purchase made inside one offers
/// boarding at once. In a counting zone the get-in control shows; boarding and leaving follow the
/// controls' `driving` value in every input mode, and the keys F (car, motorbike), G (ship in) and
/// H (ship out) press the shown control, exactly as a click would. Seated, the vehicle camera
/// replaces the follow camera; getting out puts the hero on free ground beside the vehicle.
/// </summary>
public class BoardingLogic : Behaviour
{
    public const string FreeZone = "HandleTrigger";
    public const string ShipZone = "HandleTrigger2";
    public static readonly string[] ZoneTags = [FreeZone, "BuyTrigger1", "BuyTrigger2", "BuyTrigger3", "BuyTrigger4", ShipZone];

    /// <summary>The camera used while seated; null takes the spawner's.</summary>
    public VehicleCamera? vehicleCamera;

    /// <summary>The vehicle the hero sits in, or null.</summary>
    [NotCopied] public VehicleComponent? seated;

    /// <summary>The zone that offers boarding now, or null.</summary>
    [NotCopied] public Collider? currentZone;

    [NotCopied] private readonly List<Collider> _zones = new();
    [NotCopied] private readonly List<Behaviour> _parked = new();
    [NotCopied] private readonly List<Collider> _overlaps = new();
    [NotCopied] private SceneObject? _shownIn, _shownIn2;
    [NotCopied] private Behaviour? _followCamera;
    [NotCopied] private Camera? _followCameraView, _vehicleCameraView, _otherView;
    [NotCopied] private bool _fallbackDriving;

    public bool IsSeated => seated is not null;

    public static bool IsZoneTag(string tag) => Array.IndexOf(ZoneTags, tag) >= 0;

    protected override void OnTriggerEnter(Collider other) => Track(other);

    protected override void OnTriggerStay(Collider other) => Track(other);

    protected override void OnTriggerExit(Collider other) => _zones.Remove(other);

    private void Track(Collider other)
    {
        if (other.IsTrigger && IsZoneTag(other.SceneObject.Tag) && !_zones.Contains(other)) _zones.Add(other);
    }

    /// <summary>The controls' wish to be in a vehicle; without controls the keys decide.</summary>
    private bool Driving => PlayerSeams.Controls?.Driving ?? _fallbackDriving;

    /// <summary>Whether a zone admits the hero now. Without the game's controls only the free zones count.</summary>
    public static bool Counts(string tag) =>
        PlayerSeams.Controls is { } controls ? controls.ZoneCounts(tag) : tag is FreeZone or ShipZone;

    protected override void OnUpdate()
    {
        var controls = PlayerSeams.Controls;
        _zones.RemoveAll(z => z.IsDestroyed || !z.IsActiveAndEnabled);

        currentZone = null;
        if (seated is null)
            foreach (var zone in _zones)
                if (VehicleOf(zone) is not null && Counts(zone.SceneObject.Tag)) { currentZone = zone; break; }
        bool shipZone = currentZone is not null && currentZone.SceneObject.CompareTag(ShipZone);
        ShowGetIn(controls?.GetInVehicleButton, ref _shownIn, currentZone is not null && !shipZone);
        ShowGetIn(controls?.GetInVehicle2Button, ref _shownIn2, currentZone is not null && shipZone);

        // Keys stand for clicks on the control that is showing; a panel's control on the same key wins.
        if (Input.GetActionKeyDown(ActionMap.Enter) && controls is not { EnterKeyTaken: true })
        {
            if (seated is { ship: false }) Press(c => c.PressGetOut(), false);
            else if (seated is null && currentZone is not null && !shipZone) Press(c => c.PressGetIn(), true);
        }
        if (Input.GetActionKeyDown(ActionMap.BoardShip) && seated is null && shipZone) Press(c => c.PressGetIn2(), true);
        if (Input.GetActionKeyDown(ActionMap.LeaveShip) && seated is { ship: true }) Press(c => c.PressGetOut2(), false);

        bool driving = Driving;
        if (seated is null && driving && currentZone is not null && VehicleOf(currentZone) is { } vehicle) Board(vehicle);
        else if (seated is not null && !driving) PutOut(forced: false);
    }

    private void Press(Action<IPlayerControls> click, bool wantIn)
    {
        if (PlayerSeams.Controls is { } c) click(c);
        else _fallbackDriving = wantIn;
    }

    /// <summary>Without the game's controls, what the motorbike's water rule asks for.</summary>
    public void RequestExit() => _fallbackDriving = false;

    private static VehicleComponent? VehicleOf(Collider zone) => zone.SceneObject.GetInParent<VehicleComponent>();

    private void ShowGetIn(SceneObject? button, ref SceneObject? shown, bool show)
    {
        if (show && button is not null)
        {
            if (shown != button) { button.SetActive(true); shown = button; }
        }
        else if (shown is not null)
        {
            if (!shown.IsDestroyed) shown.SetActive(false);
            shown = null;
        }
    }

    private void Board(VehicleComponent vehicle)
    {
        var controls = PlayerSeams.Controls;
        seated = vehicle;
        vehicle.driver = this;
        vehicle.status = VehicleStatus.Player;
        if (vehicle.Get<VehicleController>() is { } controller) controller.handBrake = false;
        ShowGetIn(null, ref _shownIn, false);
        ShowGetIn(null, ref _shownIn2, false);
        if (vehicle.ship)
        {
            controls?.GetOutVehicle2Button?.SetActive(true);
            controls?.Mesh?.SetActive(false);
            controls?.Skidmark?.SetActive(false);
        }
        else
        {
            controls?.GetOutVehicleButton?.SetActive(true);
        }

        // The hero rides along: his own body, shapes and walking are parked.
        _parked.Clear();
        foreach (var o in SceneObject.SelfAndDescendants())
            foreach (var b in o.Behaviours)
                if (b.Enabled && !b.IsDestroyed && (b is RigidBody or Collider || b.GetType().Namespace == "Marrowgate.Packages.Character") && !KeptInPlay(b))
                    _parked.Add(b);
        foreach (var b in _parked) b.Enabled = false;
        HoldAtSeat();
        // Seated on a bike or in a car he sits: his animator's riding state (the ship hides him).
        if (!vehicle.ship) SetRiding(true);

        // The vehicle camera takes over from the follow camera.
        _followCamera = FollowCamera.FollowCamera.instance is { IsDestroyed: false } follow && follow.Enabled ? follow : null;
        if (_followCamera is not null)
        {
            _followCamera.Enabled = false;
            _followCameraView = _followCamera.SceneObject.Get<Camera>() is { Enabled: true } view ? view : null;
            if (_followCameraView is not null) _followCameraView.Enabled = false;
        }
        var camera = vehicleCamera ?? TrafficSpawner.instance?.vehicleCamera;
        if (camera is { IsDestroyed: false })
        {
            // Whatever camera showed the hero on foot steps aside too.
            if (Engine.Rendering.MainCamera is { } main && main.SceneObject != camera.SceneObject && main != _followCameraView)
            {
                _otherView = main;
                main.Enabled = false;
            }
            camera.target = vehicle.SceneObject;
            camera.Snap();
            camera.Enabled = true;
            camera.SceneObject.SetActive(true);
            _vehicleCameraView = camera.SceneObject.Get<Camera>();
            if (_vehicleCameraView is not null) _vehicleCameraView.Enabled = true;
        }
        Log.Info($"BoardingLogic: '{SceneObject.Name}' boarded '{vehicle.SceneObject.Name}'");
    }

    protected override void OnLateUpdate()
    {
        if (seated is not null) HoldAtSeat();
    }

    [NotCopied] private Animator? _ridingAnimator;

    private void SetRiding(bool riding)
    {
        if (riding)
        {
            _ridingAnimator = SceneObject.GetInChildren<Animator>() is { Set: not null } a && a.HasParameter("Riding") ? a : null;
            _ridingAnimator?.SetBool("Riding", true);
        }
        else
        {
            if (_ridingAnimator is { IsDestroyed: false } a) a.SetBool("Riding", false);
            _ridingAnimator = null;
        }
    }

    /// <summary>Tag of a sensing volume the game hangs under the hero (a mission's gate counter).</summary>
    public const string SensorTag = "Target";

    /// <summary>
    /// A trigger tagged "Target" under the hero (and the body carrying only such triggers) keeps
    /// working while he drives: it senses for the game and pushes nothing.
    /// </summary>
    private static bool KeptInPlay(Behaviour b)
    {
        var o = b.SceneObject;
        if (!o.CompareTag(SensorTag)) return false;
        if (b is Collider c) return c.IsTrigger;
        if (b is RigidBody)
        {
            bool any = false;
            foreach (var other in o.Behaviours)
                if (other is Collider shape) { if (!shape.IsTrigger) return false; any = true; }
            return any;
        }
        return false;
    }

    private void HoldAtSeat()
    {
        if (seated is not { IsDestroyed: false } v) return;
        var vo = v.SceneObject;
        SceneObject.SetPositionAndRotation(vo.TransformPoint(v.seat), vo.Rotation);
    }

    /// <summary>
    /// Puts the hero out beside his vehicle: on free ground found by probing, his body and walking
    /// back, the vehicle parked. Forced (the vehicle is leaving the world): he gets out whatever the
    /// controls say, and they are told.
    /// </summary>
    public void PutOut(bool forced)
    {
        if (seated is not { } vehicle) return;
        var controls = PlayerSeams.Controls;
        var spot = FindExitSpot(vehicle);
        seated = null;
        vehicle.driver = null;
        if (vehicle.status == VehicleStatus.Player) vehicle.status = VehicleStatus.Parked;
        if (vehicle.Get<VehicleController>() is { IsDestroyed: false } controller)
            controller.input = new DriverInput { handBrake = true, steering = controller.input.steering };

        var yaw = vehicle.SceneObject.EulerAngles.Y;
        SceneObject.SetPositionAndRotation(spot, Placement.FromEuler(0f, yaw, 0f));
        SetRiding(false);
        foreach (var b in _parked) if (!b.IsDestroyed) b.Enabled = true;
        _parked.Clear();
        // His shapes were out of the world: no exits came. Zones he stands in report again next step.
        _zones.Clear();
        if (SceneObject.Get<RigidBody>() is { } body) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }

        if (vehicle.ship)
        {
            controls?.GetOutVehicle2Button?.SetActive(false);
            controls?.Mesh?.SetActive(true);
            controls?.Skidmark?.SetActive(true);
        }
        else
        {
            controls?.GetOutVehicleButton?.SetActive(false);
        }

        var camera = vehicleCamera ?? TrafficSpawner.instance?.vehicleCamera;
        if (camera is { IsDestroyed: false })
        {
            camera.target = null;
            if (_vehicleCameraView is { IsDestroyed: false } view) view.Enabled = false;
        }
        if (_followCamera is { IsDestroyed: false } follow) follow.Enabled = true;
        if (_followCameraView is { IsDestroyed: false } followView) followView.Enabled = true;
        if (_otherView is { IsDestroyed: false } otherView) otherView.Enabled = true;
        _otherView = null;
        _followCamera = null;
        _followCameraView = null;
        _vehicleCameraView = null;
        _fallbackDriving = false;
        Log.Info($"BoardingLogic: '{SceneObject.Name}' got out of '{vehicle.SceneObject.Name}'{(forced ? " (the vehicle is leaving)" : "")}");

        if (forced && controls is not null && controls.Driving) controls.VehicleLeft();
    }

    /// <summary>Free, dry ground beside the vehicle: rays down at rings of spots, nearest ring first.</summary>
    public Vector3 FindExitSpot(VehicleComponent vehicle)
    {
        var vo = vehicle.SceneObject;
        var physics = Engine.Physics;
        var right = vo.Right; right.Y = 0f;
        right = right.LengthSquared() > 1e-4f ? Vector3.Normalize(right) : Vector3.UnitX;
        var fwd = Vector3.Cross(right, Vector3.UnitY);
        Vector3[] directions = [-right, right, -fwd, fwd, Vector3.Normalize(-right - fwd), Vector3.Normalize(right - fwd), Vector3.Normalize(-right + fwd), Vector3.Normalize(right + fwd)];
        var body = vehicle.Get<RigidBody>();
        float first = MathF.Max(1f, vehicle.exitDistance);
        for (int ring = 0; ring < 12; ring++)
        {
            float d = first + ring * 1.5f;
            foreach (var dir in directions)
            {
                var probe = vo.Position + dir * (ring == 0 || Array.IndexOf(directions, dir) < 2 ? d : d + 1.2f);
                var from = new Vector3(probe.X, vo.Position.Y + 4f, probe.Z);
                if (!physics.Raycast(from, -Vector3.UnitY, out var hit, 12f)) continue;
                if (hit.Normal.Y < 0.7f || (body is not null && hit.Body == body) || hit.Body is { Motion: BodyMotion.Dynamic }) continue;
                var feet = hit.Point + new Vector3(0f, 0.05f, 0f);
                if (Blocked(feet, body)) continue;
                return feet;
            }
        }
        return vo.Position + Vector3.UnitY * 2.5f;
    }

    private bool Blocked(Vector3 feet, RigidBody? vehicleBody)
    {
        // Room for a standing body, and not in the water.
        int n = Engine.Physics.OverlapSphere(feet + new Vector3(0f, 1f, 0f), 0.45f, _overlaps, LayerMask.Everything, includeTriggers: true);
        for (int i = 0; i < n; i++)
        {
            var c = _overlaps[i];
            if (c.SceneObject.IsDestroyed || c.SceneObject == SceneObject || c.SceneObject.Root == SceneObject.Root) continue;
            if (c.IsTrigger)
            {
                if (c.SceneObject.CompareTag(Motorbike.WaterTag)) return true;
                continue;
            }
            return true;
        }
        return false;
    }
}
