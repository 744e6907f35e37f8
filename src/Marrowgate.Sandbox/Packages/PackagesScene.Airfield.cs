/*
 * Builds an airfield with a helipad, a parked helicopter, a hangar, a key sign and a flight HUD,
 * and holds the behaviours that let the hero board and fly. BuildAirfield first makes sure a
 * camera exists, then builds the helicopter and the sign and hands both to BuildFlightUi, which
 * joins them to the HUD, the chase view and HeliStandIn. At run time HeliStandIn.OnUpdate decides
 * when boarding or leaving is offered, and In and Out switch hero, cameras, flight components and
 * mass together, with Flying as the state between them. HeliChaseView steers the camera while In
 * has it enabled. OpenAir supplies the mesh and UI builders and the smoothing that the chase view
 * uses.
 */
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Game.Scenes;
using System.Numerics;
using Marrowgate.Packages.Helicopter;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;
using FollowCam = Marrowgate.Packages.FollowCamera.FollowCamera;

namespace Marrowgate.Sandbox.Packages;

public static partial class PackagesScene
{
    /// <summary>
    /// World positions with ground level at y = 0. The pad, helicopter and sign are placed relative
    /// to HelipadCentre, but the taxi lines, hangar, windsock and fallback camera use their own
    /// world coordinates, so moving these centres does not bring those along.
    /// </summary>
    public static readonly Vector3 AirfieldCentre = new(110f, 0f, 0f);
    public static readonly Vector3 HelipadCentre = new(112f, 0f, 4f);

    /// <summary>Concrete apron, a helipad with the helicopter, a key sign and the flight panel.</summary>
    static partial void BuildAirfield(Scene scene)
    {
        // Goes first because BuildFlightUi later searches the scene for the object with the main
        // camera tag and attaches the chase view to it.
        OpenAir.EnsureViewAndSun(scene, new Vector3(96f, 9f, -16f), HelipadCentre + new Vector3(0, 1.5f, 0));
        var root = scene.CreateObject("Airfield");
        var apron = root.CreateChild("Apron");
        // The slab is 0.1 thick and centred at -0.05, which puts its top exactly at y = 0, the
        // level the other heights here are measured from.
        OpenAir.Block(apron, AirfieldCentre + new Vector3(0, -0.05f, 0), new Vector3(80f, 0.1f, 120f), new Color(0.5f, 0.52f, 0.5f), solid: true);
        apron.Tag = "Ground";
        // Six dashes, each 5 long and starting 10 apart (x = 80, 90 ... 130), so the gaps are as
        // long as the dashes. At y = 0.01 and 0.02 thick they rest on the apron instead of sharing
        // its surface.
        for (int i = 0; i < 6; i++)
            OpenAir.Block(root.CreateChild($"Taxi Line {i + 1}"), new Vector3(80f + i * 10f, 0.01f, -14f), new Vector3(5f, 0.02f, 0.3f), new Color(0.95f, 0.8f, 0.1f));

        var pad = root.CreateChild("Helipad");
        pad.Position = HelipadCentre;
        // The slab's top is at 0.1, and the helicopter's start height is worked out from it. Block
        // returns the object it was given, which is why the tag can be set on the result.
        var slab = OpenAir.Block(pad.CreateChild("Slab"), HelipadCentre + new Vector3(0, 0.05f, 0), new Vector3(14f, 0.1f, 14f), new Color(0.24f, 0.25f, 0.27f), solid: true);
        slab.Tag = "Ground";
        // The markings are stacked at rising heights (0.11, 0.12, then 0.14 for the H) so that no
        // two surfaces coincide and flicker. The inner disc has the slab's colour and a scale of
        // 10.2 against the ring's 11, so it covers the middle and leaves a pale rim.
        var ring = pad.CreateChild("Ring");
        ring.Position = HelipadCentre + new Vector3(0, 0.11f, 0);
        ring.LocalScale = new Vector3(11f, 0.02f, 11f);
        ring.Add<MeshRenderer>(r => { r.Mesh = MeshKind.Cylinder; r.Material = new Material("Pad ring", new Color(0.95f, 0.95f, 0.92f)); });
        var inner = pad.CreateChild("Ring Inner");
        inner.Position = HelipadCentre + new Vector3(0, 0.12f, 0);
        inner.LocalScale = new Vector3(10.2f, 0.02f, 10.2f);
        inner.Add<MeshRenderer>(r => { r.Mesh = MeshKind.Cylinder; r.Material = new Material("Pad", new Color(0.24f, 0.25f, 0.27f)); });
        var yellow = new Color(0.98f, 0.82f, 0.1f);
        OpenAir.Block(pad.CreateChild("H Left"), HelipadCentre + new Vector3(-1.5f, 0.14f, 0), new Vector3(0.7f, 0.02f, 5f), yellow);
        OpenAir.Block(pad.CreateChild("H Right"), HelipadCentre + new Vector3(1.5f, 0.14f, 0), new Vector3(0.7f, 0.02f, 5f), yellow);
        OpenAir.Block(pad.CreateChild("H Bar"), HelipadCentre + new Vector3(0, 0.14f, 0), new Vector3(2.4f, 0.02f, 0.7f), yellow);
        for (int i = 0; i < 8; i++)
        {
            // Steps of 45 degrees round a circle of radius 6.6, which stays inside the slab's half
            // width of 7. For example i = 2 gives a quarter turn, so the lamp lands at an offset
            // of (0, 0.25, 6.6).
            float a = i * MathF.Tau / 8f;
            var lamp = pad.CreateChild($"Edge Light {i + 1}");
            lamp.Position = HelipadCentre + new Vector3(MathF.Cos(a) * 6.6f, 0.25f, MathF.Sin(a) * 6.6f);
            lamp.LocalScale = new Vector3(0.3f);
            lamp.Add<MeshRenderer>(r => { r.Mesh = MeshKind.Sphere; r.Material = new Material("Edge light", new Color(0.3f, 1f, 0.4f)); });
        }

        // The height of 0.95 is the slab's top (0.1) plus the 0.85 from the body's origin down to
        // the underside of the skid shape, so the helicopter starts resting on the pad. Change one
        // of these and the others must follow.
        var heli = BuildHelicopter(root, HelipadCentre + new Vector3(0, 0.95f, 0));
        BuildHangar(root);
        var sign = BuildKeySign(root);
        BuildFlightUi(scene, heli, sign);
    }

    /// <summary>
    /// Carries what BuildHelicopter made to BuildFlightUi, which copies these references into
    /// HeliStandIn, so nothing has to be looked up again by name or tag.
    /// </summary>
    private sealed record HeliParts(SceneObject Body, HelicopterMovement Movement, HelicopterRotor Rotor, RigidBody Rb, SceneObject Seat, SceneObject OutPos);

    /// <summary>The body "Helicopter" (tag "Heli", with the flight kit), its hull shape (tag "Helicop"), rotors, skids.</summary>
    private static HeliParts BuildHelicopter(SceneObject root, Vector3 at)
    {
        var body = root.CreateChild("Helicopter");
        body.Tag = "Heli";
        body.Position = at;
        body.EulerAngles = new Vector3(0, 200f, 0);
        // This is the parked mass. Out writes the same 20000 back after a flight, so the two
        // values must be changed together.
        var rb = body.Add<RigidBody>(b => { b.Mass = 20000f; b.Friction = 0.6f; b.AngularDrag = 0.5f; });
        var hull = body.CreateChild("Hull");
        hull.Tag = "Helicop";
        hull.LocalPosition = new Vector3(0, 0.45f, 0);
        hull.Add<BoxCollider>(c => c.Size = new Vector3(2.2f, 1.9f, 4.2f));
        // The shape is 0.3 high and centred at -0.7, so it reaches down to -0.85. GroundClearance
        // below and the height of the out position use that same distance.
        var skidShape = body.CreateChild("Skid Shape");
        skidShape.Tag = "Helicop";
        skidShape.LocalPosition = new Vector3(0, -0.7f, 0);
        skidShape.Add<BoxCollider>(c => c.Size = new Vector3(2.2f, 0.3f, 3.4f));

        // The city helicopter's shapes, in red.
        var (main, tail) = HelicopterShapes.Dress(body, new Color(0.78f, 0.12f, 0.1f));

        // Parked: the game's helicopter switch turns these on for flight.
        var movement = body.Add<HelicopterMovement>(m => { m.GroundClearance = 0.85f; m.Enabled = false; });
        var rotor = body.Add<HelicopterRotor>(r => { r.MainRotor = main; r.TailRotor = tail; r.Enabled = false; });

        // In parents the hidden hero to the seat, and Out puts the hero at the out position. That
        // point is 3.2 to the side, clear of the hull's half width of 1.1, and level with the
        // bottom of the skids. As children of the body, both points move and turn with it.
        var seat = body.CreateChild("Seat");
        seat.LocalPosition = new Vector3(0.45f, 0.2f, 0.6f);
        var outPos = body.CreateChild("Out Position");
        outPos.LocalPosition = new Vector3(3.2f, -0.85f, 0.5f);
        return new HeliParts(body, movement, rotor, rb, seat, outPos);
    }

    private static void BuildHangar(SceneObject root)
    {
        var hangar = root.CreateChild("Hangar");
        var wall = new Color(0.62f, 0.66f, 0.7f);
        // The walls are centred 4 up and 8 high, so they stand on the ground and end at 8, where
        // the roof's underside begins (8.2 less half of 0.4). There is no wall on the low z side,
        // which leaves the hangar open toward the pad.
        var c = new Vector3(132f, 0f, 22f);
        OpenAir.Block(hangar.CreateChild("Back"), c + new Vector3(0, 4f, 6f), new Vector3(18f, 8f, 0.4f), wall, solid: true);
        OpenAir.Block(hangar.CreateChild("Side L"), c + new Vector3(-9f, 4f, 0), new Vector3(0.4f, 8f, 12f), wall, solid: true);
        OpenAir.Block(hangar.CreateChild("Side R"), c + new Vector3(9f, 4f, 0), new Vector3(0.4f, 8f, 12f), wall, solid: true);
        OpenAir.Block(hangar.CreateChild("Roof"), c + new Vector3(0, 8.2f, 0), new Vector3(18.8f, 0.4f, 12.4f), new Color(0.45f, 0.48f, 0.52f), solid: true);
        // A windsock turning slowly on its pole.
        var pole = hangar.CreateChild("Windsock Pole");
        OpenAir.Block(pole, new Vector3(96f, 3f, 16f), new Vector3(0.15f, 6f, 0.15f), new Color(0.8f, 0.8f, 0.8f));
        // The sock is a child of the hangar and not of the pole, because Block stretches the pole
        // by its scale and a child would be stretched too. The cloth is 2.2 long and offset by
        // 1.1, so one end stays at the pole while it swings round, one turn in 30 seconds at 12
        // degrees per second.
        var sock = hangar.CreateChild("Windsock");
        sock.Position = new Vector3(96f, 5.7f, 16f);
        OpenAir.Part(sock, "Sock", MeshKind.Box, new Vector3(0, 0, 1.1f), new Vector3(0.5f, 0.5f, 2.2f), new Color(1f, 0.45f, 0.1f));
        sock.Add<Marrowgate.Packages.Effects.Spinner>(s => s.DegreesPerSecond = 12f);
    }

    /// <summary>A signboard by the pad; its key list shows on screen while the hero stands near it.</summary>
    private static SceneObject BuildKeySign(SceneObject root)
    {
        var sign = root.CreateChild("Helicopter Key Sign");
        sign.Position = HelipadCentre + new Vector3(-9.5f, 0f, -6.5f);
        // Facing the road in from the town (west).
        sign.EulerAngles = new Vector3(0, 250f, 0);
        OpenAir.Part(sign, "Post L", MeshKind.Box, new Vector3(-1.1f, 1f, 0), new Vector3(0.12f, 2f, 0.12f), new Color(0.3f, 0.3f, 0.32f));
        OpenAir.Part(sign, "Post R", MeshKind.Box, new Vector3(1.1f, 1f, 0), new Vector3(0.12f, 2f, 0.12f), new Color(0.3f, 0.3f, 0.32f));
        OpenAir.Part(sign, "Board", MeshKind.Box, new Vector3(0, 2.2f, 0), new Vector3(2.8f, 1.6f, 0.1f), new Color(0.1f, 0.3f, 0.65f));
        // Key caps on the board: the shape of the controls at a glance.
        string[] rows = ["WASD", "QE", "SPC"];
        // The first two rows get one cap per letter, and the last row stops after k = 0 to make a
        // single wide space bar.
        for (int row = 0; row < 3; row++)
            for (int k = 0; k < rows[row].Length && (row < 2 || k < 1); k++)
            {
                float w = row == 2 ? 1.4f : 0.32f;
                // Centres the caps about the middle of the board. WASD gives x = -0.63, -0.21,
                // 0.21 and 0.63, and QE gives -0.21 and 0.21. The z of 0.07 brings the caps out
                // past the board's face, which is at 0.05.
                float x = row == 2 ? 0 : (k - (rows[row].Length - 1) / 2f) * 0.42f;
                OpenAir.Part(sign, $"Key {rows[row]} {k}", MeshKind.Box, new Vector3(x, 2.65f - row * 0.45f, 0.07f), new Vector3(w, 0.3f, 0.05f), new Color(0.92f, 0.92f, 0.95f));
            }
        return sign;
    }

    /// <summary>The board button, the flight panel and the key hint, and the stand-in switch that joins them.</summary>
    private static void BuildFlightUi(Scene scene, HeliParts heli, SceneObject sign)
    {
        var canvasObject = scene.CreateObject("Airfield HUD");
        canvasObject.Add<Canvas>(c => c.SortOrder = 5);

        var hint = canvasObject.CreateChild("Key Hint");
        OpenAir.UiBox(hint, new Vector2(0.5f, 1), new Vector2(-330, -12), new Vector2(660, 64));
        // Neither the hint's panel nor its text is a raycast target, so the pointer passes through
        // them to whatever lies behind.
        hint.Add<Panel>(p => { p.Color = new Color(0.05f, 0.12f, 0.3f, 0.82f); p.RaycastTarget = false; });
        var hintText = hint.CreateChild("Text");
        hintText.Add<UiRect>().Stretch(new Vector2(10, 4), new Vector2(-10, -4));
        hintText.Add<TextLabel>(t =>
        {
            t.Text = "Helicopter: B board / leave (low down)   Space climb   Ctrl descend\nW/S forward/back   A/D slide left/right   Q/E turn";
            t.FontSize = 18; t.Color = Color.White; t.Alignment = TextAlignment.MiddleCenter; t.RaycastTarget = false;
        });

        // Boarding and leaving share one place on the screen. OnUpdate offers boarding only when
        // not flying and leaving only when flying, so the two are not offered together. The
        // bindings name HeliStandIn as text, and the component itself is added to this same canvas
        // object at the end of the method.
        var getIn = OpenAir.UiButton(canvasObject, "Board Helicopter", new Vector2(1, 0), new Vector2(-250, 170), new Vector2(230, 50), "Board helicopter (B)", new Color(0.95f, 0.6f, 0.15f),
            new OperationBinding(canvasObject, nameof(HeliStandIn), nameof(HeliStandIn.In)));
        var getOut = OpenAir.UiButton(canvasObject, "Leave Helicopter", new Vector2(1, 0), new Vector2(-250, 170), new Vector2(230, 50), "Leave helicopter (B)", new Color(0.95f, 0.6f, 0.15f),
            new OperationBinding(canvasObject, nameof(HeliStandIn), nameof(HeliStandIn.Out)));

        // Parent of the eight hold buttons, so switching this one object shows or hides them all.
        // The panel switch is a child of the canvas instead, which keeps it on screen when the
        // controls are turned off.
        var panel = canvasObject.CreateChild("Heli Panel");
        panel.Add<UiRect>().Stretch();
        var flight = panel.Add<HelicopterFlightPanel>(p => p.Movement = heli.Movement);
        var tint = new Color(0.15f, 0.2f, 0.28f, 0.8f);
        // These buttons get no click binding. Their Button components are handed to the flight
        // panel, and the lookup cannot come back null because UiButton has just added one.
        Button Hold(string name, Vector2 anchor, Vector2 at, string caption) =>
            OpenAir.UiButton(panel, name, anchor, at, new Vector2(86, 56), caption, tint, null, Color.White).Get<Button>()!;
        // Left thumb: climb, descend, turn; right thumb: the cross of pitch and roll.
        flight.Up = Hold("Up", new Vector2(0, 0), new Vector2(110, 200), "Up");
        flight.Down = Hold("Down", new Vector2(0, 0), new Vector2(110, 76), "Down");
        flight.TurnLeft = Hold("Turn Left", new Vector2(0, 0), new Vector2(16, 138), "Turn L");
        flight.TurnRight = Hold("Turn Right", new Vector2(0, 0), new Vector2(204, 138), "Turn R");
        // Kept above the bottom-right corner, where the vehicle camera's button sits.
        flight.Forward = Hold("Forward", new Vector2(1, 0), new Vector2(-196, 320), "Fwd");
        flight.Back = Hold("Back", new Vector2(1, 0), new Vector2(-196, 196), "Back");
        flight.Left = Hold("Left", new Vector2(1, 0), new Vector2(-290, 258), "Left");
        flight.Right = Hold("Right", new Vector2(1, 0), new Vector2(-102, 258), "Right");
        var mapToggle = OpenAir.UiButton(canvasObject, "Panel Switch", new Vector2(0, 1), new Vector2(16, -86), new Vector2(200, 40), "Panel: on", new Color(0.25f, 0.5f, 0.3f, 0.9f),
            new OperationBinding(canvasObject, nameof(HeliStandIn), nameof(HeliStandIn.TogglePanel)), Color.White);

        var camera = scene.AllObjects().FirstOrDefault(o => o.CompareTag(Camera.MainCameraTag));
        // Added disabled so that it leaves the camera alone until In enables it. With no tagged
        // camera chase stays null, and In and Out check for that.
        var chase = camera?.Add<HeliChaseView>(c => { c.Target = heli.Body; c.Enabled = false; });

        canvasObject.Add<HeliStandIn>(s =>
        {
            s.Body = heli.Body;
            s.Movement = heli.Movement;
            s.Rotor = heli.Rotor;
            s.Rb = heli.Rb;
            s.Seat = heli.Seat;
            s.OutPos = heli.OutPos;
            s.GetIn = getIn;
            s.GetOut = getOut;
            s.HeliPanel = panel;
            s.PanelSwitch = mapToggle;
            s.Hint = hint;
            s.Sign = sign;
            s.Chase = chase;
        });
    }

    /// <summary>
    /// Stands in for the game's helicopter switch in this proving ground: offers boarding next to
    /// the parked helicopter (button or B), and switches hero, camera, panel and helicopter between
    /// parked (mass 20000, kit off) and flying (mass 10, kit on), the way the game does.
    /// </summary>
    public sealed class HeliStandIn : Behaviour
    {
        public SceneObject? Body, Seat, OutPos, GetIn, GetOut, HeliPanel, PanelSwitch, Hint, Sign;
        public HelicopterMovement? Movement;
        public HelicopterRotor? Rotor;
        public RigidBody? Rb;
        public HeliChaseView? Chase;
        public float BoardDistance = 7f;
        public float SignDistance = 14f;

        public bool Flying { get; private set; }
        private SceneObject? _player;

        /// <summary>
        /// GetIn, GetOut and Hint are set again on each update, but HeliPanel and PanelSwitch
        /// change only in In, Out and TogglePanel, so they depend on being hidden here.
        /// </summary>
        protected override void OnCreate()
        {
            GetIn?.SetActive(false);
            GetOut?.SetActive(false);
            HeliPanel?.SetActive(false);
            PanelSwitch?.SetActive(false);
            Hint?.SetActive(false);
        }

        /// <summary>
        /// Searches by tag only while nothing is cached or the cached hero was destroyed. The
        /// cached reference also lets Out reach the hero while In has the object deactivated.
        /// </summary>
        private SceneObject? Player => _player is { IsDestroyed: false } ? _player : _player = Engine.FindWithTag("Player");

        protected override void OnUpdate()
        {
            if (Body is null || Movement is null) return;
            var player = Player;
            // Distance is measured on the ground plane and must be strictly under the limit. In
            // flight the hero is inactive and Flying is true, so near is false and can never hold
            // together with low.
            bool near = !Flying && player is { ActiveInHierarchy: true } && Flat(player.Position - Body.Position) < BoardDistance;
            bool low = Flying && Movement.HeightAboveGround < 1.5f;
            GetIn?.SetActive(near);
            GetOut?.SetActive(low);
            bool bySign = player is { ActiveInHierarchy: true } && Sign is not null && Flat(player.Position - Sign.Position) < SignDistance;
            Hint?.SetActive(Flying || near || bySign);
            if (Input.GetKeyDown(Key.B))
            {
                // near and low were worked out before this point, so one key press either boards
                // or leaves and cannot do both in the same update.
                if (near) In();
                else if (low) Out();
            }
        }

        /// <summary>
        /// Horizontal length with height dropped: (3, 10, 4) gives 5.
        /// </summary>
        private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

        /// <summary>
        /// Called by the B key and by the board button. It does not measure distance itself, since
        /// OnUpdate offers it only near the helicopter, and the guard makes a call during flight do
        /// nothing.
        /// </summary>
        public void In()
        {
            if (Flying || Body is null || Movement is null || Rb is null) return;
            var player = Player;
            GetIn?.SetActive(false);
            if (player is not null)
            {
                player.SetActive(false);
                if (Seat is not null)
                {
                    // Parenting makes the hidden hero travel with the helicopter, and a kinematic
                    // body is not pushed about by forces on the way.
                    player.SetParent(Seat);
                    player.Position = Seat.Position;
                    player.Rotation = Body.Rotation;
                }
                if (player.Get<RigidBody>() is { } prb) prb.IsKinematic = true;
            }
            if (FollowCam.instance is { } follow) follow.Enabled = false;
            if (Chase is not null) Chase.Enabled = true;
            Movement.Enabled = true;
            if (Rotor is not null) Rotor.Enabled = true;
            // The flight mass replaces the heavy parked one. The body may have gone to sleep on
            // the pad, so it is woken to be simulated again.
            Rb.Mass = 10f;
            Rb.WakeUp();
            // Follows the player's last choice from TogglePanel, so controls turned off in one
            // flight stay off in the next.
            HeliPanel?.SetActive(Movement.mobile_turned_on);
            PanelSwitch?.SetActive(true);
            Flying = true;
        }

        /// <summary>
        /// Undoes In step by step. The height limit is applied in OnUpdate, which offers leaving
        /// only below 1.5, and not here.
        /// </summary>
        public void Out()
        {
            if (!Flying || Body is null || Movement is null || Rb is null) return;
            var player = Player;
            GetOut?.SetActive(false);
            if (player is not null)
            {
                // The hero is detached, moved, turned and made dynamic again before being
                // activated, so the object comes back already standing at the exit. Only the
                // helicopter's yaw is taken over, so a tilted helicopter does not leave the hero
                // leaning.
                player.SetParent(null);
                if (OutPos is not null) player.Position = OutPos.Position;
                player.Rotation = Placement.FromEuler(0, Placement.Yaw(Body.Forward), 0);
                if (player.Get<RigidBody>() is { } prb) prb.IsKinematic = false;
                player.SetActive(true);
            }
            if (FollowCam.instance is { } follow) follow.Enabled = true;
            if (Chase is not null) Chase.Enabled = false;
            Movement.Enabled = false;
            if (Rotor is not null) Rotor.Enabled = false;
            Rb.Mass = 20000f;
            HeliPanel?.SetActive(false);
            PanelSwitch?.SetActive(false);
            Flying = false;
        }

        /// <summary>As the game's map screen does: the on-screen flight controls off (keys still fly) or back on.</summary>
        public void TogglePanel()
        {
            if (Movement is null) return;
            Movement.mobile_turned_on = !Movement.mobile_turned_on;
            // The choice can be flipped at any time, but the controls appear only in flight. The
            // label is found through the child name "Caption" that UiButton gives it, and if that
            // name changes the text silently stops updating.
            HeliPanel?.SetActive(Flying && Movement.mobile_turned_on);
            if (PanelSwitch?.FindChild("Caption")?.Get<TextLabel>() is { } caption)
                caption.Text = Movement.mobile_turned_on ? "Panel: on" : "Panel: off (keys fly)";
        }
    }

    /// <summary>The chase view in flight: behind and above the helicopter along its heading, eased on the physics step.</summary>
    public sealed class HeliChaseView : Behaviour
    {
        public SceneObject? Target;
        /// <summary>
        /// Measured in the helicopter's heading: 4 up and 12 behind. At yaw 0 the camera aims for
        /// the target's position plus (0, 4, -12).
        /// </summary>
        public Vector3 Offset = new(0f, 4f, -12f);
        public float Pitch = 14f;
        public float FollowTime = 0.15f;
        private Vector3 _velocity;

        /// <summary>
        /// Drops the speed left over from the previous flight, which would otherwise throw the
        /// camera off on the first steps.
        /// </summary>
        protected override void OnEnable() => _velocity = Vector3.Zero;

        protected override void OnFixedUpdate()
        {
            if (Target is null || Target.IsDestroyed) return;
            // Uses yaw alone, from the movement component or else from the body's forward
            // direction, so pitch and roll of the helicopter do not swing the camera. Position is
            // eased, while rotation is set directly each step.
            float yaw = Target.Get<HelicopterMovement>()?.currentYRotation ?? Placement.Yaw(Target.Forward);
            var heading = Placement.FromEuler(0, yaw, 0);
            var wanted = Target.Position + Vector3.Transform(Offset, heading);
            var o = SceneObject;
            o.Position = OpenAir.SmoothDamp(o.Position, wanted, ref _velocity, FollowTime, Time.Delta);
            o.Rotation = Placement.FromEuler(Pitch, yaw, 0);
        }
    }
}

/// <summary>Small builders the airfield and the square share.</summary>
internal static class OpenAir
{
    /// <summary>When no hero camera or sun was built (a corner on its own), a view of the corner and a sun.</summary>
    public static void EnsureViewAndSun(Scene scene, Vector3 eye, Vector3 lookAt)
    {
        // A snapshot taken before anything is created. Both checks read it, and an existing camera
        // or directional light is left as it is.
        var all = scene.AllObjects().ToList();
        if (!all.Any(o => o.CompareTag(Camera.MainCameraTag)))
        {
            var camera = scene.CreateObject("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.Position = eye;
            camera.LookAt(lookAt);
            camera.Add<Camera>(c => { c.FarClip = 450f; c.Background = new Color(0.55f, 0.72f, 0.92f); });
        }
        if (!all.Any(o => o.Get<Light>() is { Kind: LightKind.Directional }))
        {
            var sun = scene.CreateObject("Sun");
            sun.EulerAngles = new Vector3(48f, -35f, 0f);
            sun.Add<Light>(l => { l.Kind = LightKind.Directional; l.Color = new Color(1f, 0.96f, 0.88f); });
        }
    }

    /// <summary>A box in world space (position and size), optionally with a collider.</summary>
    public static SceneObject Block(SceneObject o, Vector3 position, Vector3 size, Color color, bool solid = false)
    {
        // Position is in world space but size goes into the local scale, so the two agree only
        // under parents that are not scaled.
        o.Position = position;
        o.LocalScale = size;
        o.Add<MeshRenderer>(r => { r.Mesh = MeshKind.Box; r.Material = new Material(o.Name, color); });
        if (solid) o.Add<BoxCollider>();
        return o;
    }

    /// <summary>A mesh child placed in its parent's space.</summary>
    public static SceneObject Part(SceneObject parent, string name, MeshKind mesh, Vector3 local, Vector3 size, Color color)
    {
        // Adds no collider, so parts are only for show. Offset and size both pass through the
        // parent's scale, so the parent should keep a scale of 1.
        var o = parent.CreateChild(name);
        o.LocalPosition = local;
        o.LocalScale = size;
        o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(name, color); });
        return o;
    }

    /// <summary>A rectangle anchored at one point of its parent, placed by its lower-left or top-left corner per anchor.</summary>
    public static void UiBox(SceneObject o, Vector2 anchor, Vector2 corner, Vector2 size) =>
        o.Add<UiRect>(r =>
        {
            r.AnchorMin = anchor;
            r.AnchorMax = anchor;
            // The pivot is on the left edge, at the top for anchors in the upper half and at the
            // bottom otherwise. An element anchored to the right therefore needs a negative x:
            // -250 with a width of 230 leaves a margin of 20.
            r.Pivot = new Vector2(0, anchor.Y >= 0.5f ? 1 : 0);
            r.AnchoredPosition = corner;
            r.SizeDelta = size;
        });

    public static SceneObject UiButton(SceneObject parent, string name, Vector2 anchor, Vector2 corner, Vector2 size, string caption, Color color, OperationBinding? click, Color? textColor = null)
    {
        var o = parent.CreateChild(name);
        UiBox(o, anchor, corner, size);
        var face = o.Add<Image>(i => i.Color = color);
        o.Add<Button>(b =>
        {
            b.TargetGraphic = face;
            if (click is not null) b.OnClick.Bindings.Add(click);
        });
        var text = o.CreateChild("Caption");
        text.Add<UiRect>().Stretch();
        text.Add<TextLabel>(t =>
        {
            t.Text = caption;
            t.FontSize = 18;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Color = textColor ?? new Color(0.1f, 0.08f, 0.05f);
            // Lets the pointer hit the button's own face, so Hovered reports the button and not
            // its caption.
            t.RaycastTarget = false;
        });
        return o;
    }

    /// <summary>Critically damped ease toward a target (the usual smooth-damp).</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        // Keeps the division below away from zero when the smoothing time is zero or negative.
        smoothTime = MathF.Max(1e-4f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e to the power of -x. From 0 toward 10 at rest, with smoothTime 0.15 and dt
        // 0.02, omega is 13.33, x is 0.267 and exp is 0.766, so the result is about 0.30 and the
        // velocity 27.2. The caller must keep that velocity for the next step. With dt 0 both
        // position and velocity stay unchanged.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
