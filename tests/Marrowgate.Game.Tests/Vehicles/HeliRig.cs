/*
 * Builds a flat test field with a hero, a helicopter, cameras, a HUD and a landing pad, wired to
 * each other as the boarding code needs. Objects are created in order of dependence inside H.Load:
 * Heli receives the hero, camera, panels and seat made before it, and the pad's station receives
 * the door and the exit button. After loading, the constructor sets ownership and runs a frame.
 * Tests then bring the hero over with WalkToDoor and act through Keys, the buttons or the
 * behaviours themselves.
 */
using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Vehicles;
using Marrowgate.Packages.FollowCamera;
using Marrowgate.Packages.Helicopter;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Vehicles;

/// <summary>The hero on foot beside a parked helicopter on the airport pad, a second pad 60 units east.</summary>
public sealed class HeliRig : IDisposable
{
    public readonly Harness H = new();
    public readonly ScriptedInput Keys = new();
    public Save Progress = null!;
    public SceneObject Hero = null!, HeroTarget = null!, Cam = null!, MainPanel = null!, Body = null!, Door = null!, Seat = null!, OutPos = null!, Ring = null!, Sound = null!, AnimObject = null!, FlightPanel = null!, Pad = null!, Drone = null!;
    public Heli Heli = null!;
    public HeliCamera Chase = null!;
    public FollowCamera Follow = null!;
    public HelicopterMovement Movement = null!;
    public HelicopterRotor Rotor = null!;
    public Button GetIn = null!, GetOut = null!;
    public HeliStation Station = null!;
    public Scene Scene = null!;
    public static readonly Vector3 HeliAt = new(0, 0, 0);
    /// <summary>
    /// Ground position of the second pad; the trigger object itself is placed 2 units higher.
    /// </summary>
    public static readonly Vector3 PadAt = new(60, 0, 0);

    /// <summary>
    /// ind4 is the helicopter's ownership flag, 1 for owned. yaw turns the parked craft, so that
    /// mixed-up local and world axes show in a test.
    /// </summary>
    public HeliRig(int ind4 = 1, float yaw = 30f)
    {
        // Set before the load, so the scene reads scripted keys from its first frame.
        H.Engine.Input.Source = Keys;
        H.Load("City", s =>
        {
            Scene = s;
            Progress = s.CreateObject("Save").Add<Save>();
            var ground = s.CreateObject("Ground");
            ground.Position = new Vector3(0, -0.5f, 0);
            ground.Add<BoxCollider>(b => b.Size = new Vector3(500, 1, 500));

            Hero = s.CreateObject("Player");
            Hero.Tag = "Player";
            Hero.Position = new Vector3(-20, 0, 0);
            // Frozen rotation keeps the capsule from toppling over when physics pushes it.
            Hero.Add<RigidBody>(r => { r.Mass = 70; r.FreezeRotation = true; });
            Hero.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
            HeroTarget = Hero.CreateChild("Target");
            HeroTarget.Tag = "Target";
            HeroTarget.LocalPosition = new Vector3(0, 0.9f, 0);
            // A trigger at the middle of the hero's capsule, 0.9 up, which overlaps other volumes
            // without pushing against them.
            HeroTarget.Add<SphereCollider>(c => { c.Radius = 0.4f; c.IsTrigger = true; });

            Cam = s.CreateObject("Main Camera");
            Cam.Tag = Camera.MainCameraTag;
            Cam.Add<Camera>();
            Follow = Cam.Add<FollowCamera>(f => f.target = Hero);
            // Both camera behaviours sit on the same object, so going from foot to flight is a
            // matter of which one drives it.
            Chase = Cam.Add<HeliCamera>();

            var hud = s.CreateObject("HUD");
            hud.Add<Canvas>();
            MainPanel = hud.CreateChild("Main Panel");
            FlightPanel = hud.CreateChild("Flight Panel");
            GetIn = hud.CreateChild("Heli GetIn").Add<Button>();
            // Both buttons carry the same key, so F boards or leaves depending on which of them is
            // showing.
            GetIn.SceneObject.Add<ButtonKey>(k => k.key = "F");
            GetOut = hud.CreateChild("Heli GetOut").Add<Button>();
            GetOut.SceneObject.Add<ButtonKey>(k => k.key = "F");

            Body = s.CreateObject("Helicopter");
            Body.Tag = "Helicop";
            Body.Position = HeliAt;
            Body.EulerAngles = new Vector3(0, yaw, 0);
            Body.Add<RigidBody>(r => { r.Mass = 1500; r.FreezeRotation = true; });
            Body.Add<BoxCollider>(b => { b.Size = new Vector3(2.4f, 2.6f, 5f); b.Center = new Vector3(0, 1.3f, 0); });
            // The movement keeps its own heading, so it has to start equal to the body's yaw;
            // otherwise the two would disagree from the first frame.
            Movement = Body.Add<HelicopterMovement>(m => m.currentYRotation = yaw);
            Rotor = Body.Add<HelicopterRotor>();
            Drone = Body.CreateChild("Heli Target");
            Drone.Tag = "Heli";
            Drone.LocalPosition = new Vector3(0, 2, 0);
            Seat = Body.CreateChild("Seat");
            Seat.LocalPosition = new Vector3(0.5f, 1f, 1f);
            OutPos = Body.CreateChild("OutPos");
            // 3 units to the left, clear of the hull, whose side is at 1.2. The point lies inside
            // the door trigger, so a hero who is let out stands where he can board again.
            OutPos.LocalPosition = new Vector3(-3f, 0.1f, 0f);
            Ring = Body.CreateChild("Landing Ring");
            Sound = Body.CreateChild("Engine Sound");
            AnimObject = Body.CreateChild("Blades");
            AnimObject.Add<Animator>(a => a.Set = new AnimationSet("Blades"));
            Door = Body.CreateChild("Door");
            Door.LocalPosition = new Vector3(-2.4f, 1f, 0f);
            // A trigger centred at -2.4 and 2.5 wide, covering -3.65 to -1.15 on the craft's left,
            // so it begins right at the hull's side.
            Door.Add<BoxCollider>(b => { b.Size = new Vector3(2.5f, 2.4f, 4f); b.IsTrigger = true; });
            Heli = Door.Add<Heli>(h =>
            {
                h.GetIn = GetIn; h.GetOut = GetOut; h.Player = Hero; h.PlayerCamera = Cam; h.MainPanel = MainPanel;
                h.Anim = AnimObject; h.HeliSound = Sound; h.Trig = Seat; h.OutPos = OutPos; h.Target = Ring; h.HeliPanel = FlightPanel;
            });
            // Bound by object, component and method name, so these must match what Door carries;
            // nameof keeps them in step when something is renamed.
            GetIn.OnClick.Bindings.Add(new OperationBinding(Door, nameof(Heli), nameof(Heli.In)));
            GetOut.OnClick.Bindings.Add(new OperationBinding(Door, nameof(Heli), nameof(Heli.Out)));

            Pad = s.CreateObject("HeliPadPark");
            Pad.Position = PadAt + new Vector3(0, 2, 0);
            // Six high and centred at 2, it spans -1 to 5, so a craft standing on the ground at 0
            // is well inside; sideways it reaches 6 units from the centre.
            Pad.Add<BoxCollider>(b => { b.Size = new Vector3(12, 6, 12); b.IsTrigger = true; });
            // The station is given the door's trigger, so it is the door and not the hull that it
            // can recognise.
            Station = Pad.Add<HeliStation>(p => { p.GetOutButton = GetOut; p.HeliTrigger = Door; });
        });
        // Progress exists only once the load has run, and the flag is set before the frame below
        // so the behaviours see it in that update.
        Progress.ind4 = ind4;
        H.Frame();
    }

    public RigidBody BodyRb => Body.Get<RigidBody>()!;

    /// <summary>Puts the hero at the door and lets physics notice.</summary>
    public void WalkToDoor()
    {
        // The door's world position already includes the craft's yaw. Only the height is replaced,
        // putting the hero's feet just above the ground and within the trigger, which reaches down
        // to -0.2.
        Hero.Position = Door.Position with { Y = 0.05f };
        H.Frames(4);
    }

    public void Dispose() => H.Dispose();
}
