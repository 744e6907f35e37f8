using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Packages.Helicopter;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.UI;
using FollowCam = Marrowgate.Packages.FollowCamera.FollowCamera;

namespace Marrowgate.Game.Vehicles;

/// <summary>
/// The helicopter's door, on a child of its body with a trigger volume: offers boarding to the
/// hero once the helicopter is unlocked, and switches hero, cameras, controls and body between
/// parked (heavy, kit off) and flying (light, kit on, hero hidden on the seat).
/// </summary>
public class Heli : Behaviour
{
    public const float ParkedMass = 20000f;
    public const float FlyingMass = 10f;

    public Button? GetIn;
    public Button? GetOut;
    public SceneObject? Player;
    public SceneObject? PlayerCamera;
    public SceneObject? MainPanel;
    public SceneObject? Anim;
    public SceneObject? HeliSound;
    public SceneObject? Trig;
    public SceneObject? OutPos;
    public SceneObject? Target;
    public SceneObject? HeliPanel;
    public bool bul;

    [NotCopied] private MissingReference? _missing;

    private MissingReference Missing => _missing ??= new MissingReference();

    /// <summary>The helicopter body: the parent of this object.</summary>
    public SceneObject? Body => SceneObject.Parent;

    protected override void OnStart()
    {
        Show(GetIn, false);
        Show(GetOut, false);
        SetCameras(flying: false);
        SetKit(false);
        HeliSound?.SetActive(false);
        Target?.SetActive(false);
        SetMass(ParkedMass);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Tag == "Target" && Save.save?.ind4 == 1) Show(GetIn, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == "Target") Show(GetIn, false);
    }

    /// <summary>Boards. The buttons are the only guard: it does not look at the current state.</summary>
    public void In()
    {
        Show(GetOut, true);
        Show(GetIn, false);
        Player?.SetActive(false);
        MainPanel?.SetActive(false);

        SetCameras(flying: true);

        if (Missing.Check(this, Player, nameof(Player)) && Missing.Check(this, Trig, nameof(Trig)))
        {
            Player!.SetParent(Trig);
            Player.Position = Trig!.Position;
            if (Player.Get<RigidBody>() is { } body) body.IsKinematic = true;
            if (Body is { } heli) Player.Rotation = heli.Rotation;
        }

        SetKit(true);
        HeliSound?.SetActive(true);
        SetMass(FlyingMass);
        // A parked body may be asleep: awake, the pad under it sees it and can take the get-out back on lift-off.
        Body?.Get<RigidBody>()?.WakeUp();
        Target?.SetActive(true);
        bul = true;
    }

    /// <summary>Leaves: the hero stands at <see cref="OutPos"/>, and the helicopter stays parked where it is.</summary>
    public void Out()
    {
        if (Player is not null && Missing.Check(this, OutPos, nameof(OutPos))) Player.Position = OutPos!.Position;
        Show(GetOut, false);
        Player?.SetActive(true);
        MainPanel?.SetActive(true);

        if (Trig is not null)
            foreach (var child in Trig.Children.ToArray())
            {
                child.SetParent(null);
                // A tilted helicopter must not leave the hero standing askew.
                child.Rotation = Placement.FromEuler(0f, child.EulerAngles.Y, 0f);
            }
        if (Player?.Get<RigidBody>() is { } body) body.IsKinematic = false;

        SetCameras(flying: false);
        SetKit(false);
        HeliSound?.SetActive(false);
        SetMass(ParkedMass);
        Target?.SetActive(false);
        bul = false;
    }

    /// <summary>The map is open: the on-screen flight controls stop counting and their panel hides.</summary>
    public void MapOpen()
    {
        if (Movement() is { } movement) movement.mobile_turned_on = false;
        HeliPanel?.SetActive(false);
    }

    public void MapClose()
    {
        if (Movement() is { } movement) movement.mobile_turned_on = true;
        HeliPanel?.SetActive(true);
    }

    private HelicopterMovement? Movement()
    {
        var m = HeliKit.Movement(Body);
        if (m is null) Missing.Check<HelicopterMovement>(this, null, "helicopter movement component on the parent body");
        return m;
    }

    private void SetKit(bool on)
    {
        if (Movement() is { } movement) movement.Enabled = on;
        if (HeliKit.Rotor(Body) is { } rotor) rotor.Enabled = on;
        if (Anim?.Get<Animator>() is { } animator) animator.Enabled = on;
    }

    private void SetCameras(bool flying)
    {
        if (!Missing.Check(this, PlayerCamera, nameof(PlayerCamera))) return;
        if (PlayerCamera!.Get<FollowCam>() is { } follow) follow.Enabled = !flying;
        if (PlayerCamera.Get<HeliCamera>() is { } chase) chase.Enabled = flying;
        // The shake puts the camera back at its rest spot every frame; the chase camera moves on the
        // physics step, before that, so the shake would hold it on the ground.
        if (PlayerCamera.Get<Player.CamShake>() is { } shake) shake.Enabled = !flying;
    }

    private void SetMass(float mass)
    {
        if (Body?.Get<RigidBody>() is { } body) body.Mass = mass;
        else Missing.Check<RigidBody>(this, null, "rigid body on the parent body");
    }

    private static void Show(Button? button, bool shown) => button?.SceneObject.SetActive(shown);
}
