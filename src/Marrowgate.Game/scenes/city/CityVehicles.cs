using System.Globalization;
using System.Numerics;
using Marrowgate.Game.Economy;
using Marrowgate.Game.Population;
using Marrowgate.Game.Scenes.Common;
using static Marrowgate.Game.Scenes.Common.Pieces;
using Marrowgate.Game.Vehicles;
using Marrowgate.Packages.Effects;
using Marrowgate.Packages.Helicopter;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes.City;

/// <summary>
/// The city's vehicles and rewards: the airport helicopter with its four landing pads, the ship at
/// the harbour, the call panel and the posts of the vehicles it calls, six vehicle shops before
/// their showrooms, the park's reward kiosk with the video ladder, and twenty gems. Call after the
/// hero, his camera and the HUD are built; the stand-in bike and helicopter by the home and on the
/// pad are switched off, these replace them.
/// </summary>
public static class CityVehicles
{
    public const string HelicopterName = "Helicopter";

    /// <summary>Height over the helicopter's body of the point its chase camera follows (the main rotor turns at 1.78, 4.75 out).</summary>
    public const float FollowHeight = 2.4f;
    public const string BikeTemplate = "Motorbike";

    /// <summary>The landing pads, by name, with where they stand (the hospital's is on a roof and set down at start).</summary>
    public static readonly (string Name, Vector3 At, bool Snap)[] Pads = CityMap.Pads;

    public static readonly Vector3 HelicopterAt = CityMap.Helipad + new Vector3(0f, 1.05f, 0f);
    public static readonly Vector3 ShipAt = new(882.6f, CityMap.SeaLevel + 0.3f, 178f);
    public static readonly Vector3 KioskAt = CityMap.Kiosk;

    /// <summary>Shop points: the class, what it sells, where the hero stands to buy, the way the showroom faces.</summary>
    public static readonly (Type Shop, string Sells, Vector3 At, float Yaw)[] Shops =
    [
        (typeof(buyMoto), "motorbike", new(362f, CityMap.WalkTop, 172f), 0f),
        (typeof(buyVehicle1), "car", new(290f, CityMap.WalkTop, 172.5f), 0f),
        (typeof(buyVehicle2), "sports car", new(275f, CityMap.WalkTop, 172.5f), 0f),
        (typeof(buyVehicle3), "pick-up", new(260f, CityMap.WalkTop, 172.5f), 0f),
        (typeof(buyHeli), "helicopter", CityMap.Places["Heli Shop"], 0f),
        (typeof(buyship), "ship", new(846f, CityMap.QuayTop, 196f), 90f),
    ];

    private static readonly Color Face = new(0.1f, 0.12f, 0.18f, 0.86f);
    private static readonly Color Gold = new(0.78f, 0.45f, 0.05f, 0.95f);
    private static readonly Color Go = new(0.15f, 0.55f, 0.3f, 0.92f);

    public static void Build(Scene scene)
    {
        var log = scene.Engine.Log;
        if (Root(scene, "City Vehicles") is not null) return; // built once per scene
        var hero = Root(scene, "Player");
        var camera = Root(scene, "Main Camera");
        if (hero is null) log.Warning("CityVehicles: no \"Player\" in the scene; calls, the helicopter and the ship are built without a hero");
        var hud = Root(scene, "HUD Canvas");
        var mainPanel = hud?.FindChild("Panels/Main Panel 2");
        SwitchOffStandIns(scene);

        var boxes = new StaticBoxes();
        var canvas = Kit.Canvas(scene, "Vehicles HUD", sortOrder: 11);
        var root = scene.CreateObject("City Vehicles");

        var heli = BuildHelicopter(root, canvas, hero, camera, mainPanel);
        BuildPads(root, boxes, heli);
        BuildShip(root, boxes, hero, hud);
        var wreck = Wrecker();
        BuildCalls(root, canvas, hero, heli, wreck);
        BuildShops(root, boxes, canvas, wreck);
        WreckParked(scene, wreck);
        BuildKiosk(root, boxes, canvas);
        BuildGems(root);
        boxes.Emit(scene, "City Vehicles Geometry");
    }

    /// <summary>The stand-in helicopter on the pad: this content's helicopter replaces it.</summary>
    private static void SwitchOffStandIns(Scene scene)
    {
        foreach (var standIn in Named(scene, HelicopterName).Where(o => o.FindChild("Heli Door") is null && o.Get<Heli>() is null && o.GetInChildren<Heli>(true) is null))
        {
            standIn.Name += StandIn;
            standIn.SetActive(false);
        }
    }

    /// <summary>
    /// Makes a drivable vehicle wreck, spark and sink as the traffic does. It is never cleared for
    /// being far and out of sight: a wreck, the water or its post removes it.
    /// </summary>
    private static Action<SceneObject> Wrecker()
    {
        var wreck = CityPopulation.Wrecks();
        return vehicle =>
        {
            wreck(vehicle);
            if (vehicle.Get<DestroyGameObject>() is { } remover) remover.clearDistance = float.PositiveInfinity;
        };
    }

    /// <summary>The free cars parked in the streets (those the story switches on later too); the ship stays as it is.</summary>
    private static void WreckParked(Scene scene, Action<SceneObject> wreck)
    {
        if (Root(scene, "Vehicles") is not { } vehicles) return;
        foreach (var car in vehicles.Children)
            if (car.Get<VehicleComponent>() is { ship: false } && !car.Name.EndsWith(StandIn, StringComparison.Ordinal)) wreck(car);
    }

    private const string StandIn = " (stand-in)";

    /// <summary>Objects of that name among the scene's roots and the children of "Vehicles".</summary>
    private static List<SceneObject> Named(Scene scene, string name)
    {
        // The result is a list of its own, so callers can rename the objects while they loop over
        // it. Objects nested deeper than a child of "Vehicles" are not found.
        var found = scene.Roots.Where(o => o.Name == name).ToList();
        if (Root(scene, "Vehicles") is { } vehicles) found.AddRange(vehicles.Children.Where(o => o.Name == name));
        return found;
    }

    // ---- Helicopter ----------------------------------------------------------------------------

    private sealed record HeliParts(SceneObject Body, Heli Heli, Button GetOut, SceneObject InFlight);

    private static HeliParts BuildHelicopter(SceneObject root, SceneObject canvas, SceneObject? hero, SceneObject? camera, SceneObject? mainPanel)
    {
        var body = root.CreateChild(HelicopterName);
        body.Tag = "Helicop";
        body.Position = HelicopterAt;
        body.EulerAngles = new Vector3(0f, 90f, 0f);
        body.Add<RigidBody>(b => { b.Mass = Heli.ParkedMass; b.Friction = 0.6f; b.AngularDrag = 0.5f; });
        foreach (var (name, at, size) in new[] { ("Hull", new Vector3(0, 0.45f, 0), new Vector3(2.2f, 1.9f, 4.2f)), ("Skid Shape", new Vector3(0, -0.7f, 0), new Vector3(2.2f, 0.3f, 3.4f)) })
        {
            var shape = body.CreateChild(name);
            shape.Tag = "Helicop";
            shape.LocalPosition = at;
            shape.Add<BoxCollider>(c => c.Size = size);
        }
        var (main, tail) = HelicopterLooks(body);
        var movement = body.Add<HelicopterMovement>(m => { m.GroundClearance = 0.85f; m.Enabled = false; });
        body.Add<HelicopterRotor>(r => { r.MainRotor = main; r.TailRotor = tail; r.Enabled = false; });

        var (seat, outPos, ring) = HelicopterPoints(body);
        var blades = body.CreateChild("Anim");
        blades.Add<Animator>(a => a.Set = new AnimationSet("Helicopter").AddState("Fly", 1f, loop: true).Set);
        var sound = body.CreateChild("HeliSound");
        sound.Add<AudioSource>(a => { a.Clip = ClipLibrary.Shared.Get(ClipLibrary.MusicVehicle); a.Loop = true; a.PlayOnEnable = true; a.Volume = 0.5f; });

        // The boarding zone: all round the helicopter, nose to tail, a couple of metres out on each
        // side, so walking up to it from any side offers the get-in control.
        var door = body.CreateChild("Heli Door");
        door.LocalPosition = new Vector3(0f, -0.2f, -1.3f);
        door.Layer = LayerMask.IgnoreRaycastLayer;
        door.Add<BoxCollider>(c => { c.Size = new Vector3(7f, 3f, 12.5f); c.IsTrigger = true; });

        var flightHud = canvas.CreateChild("Helicopter Controls");
        flightHud.Add<UiRect>().Stretch();
        var getIn = KeyedButton(flightHud, "Heli GetIn", "Fly helicopter", "F", new Vector2(1f, 0f), new Vector2(-250, 300), new Vector2(230, 54), Gold, Kit.Calls(door, nameof(Heli), nameof(Heli.In)));
        var getOut = KeyedButton(flightHud, "Heli GetOut", "Land and get out", "F", new Vector2(1f, 0f), new Vector2(-250, 300), new Vector2(230, 54), Gold, Kit.Calls(door, nameof(Heli), nameof(Heli.Out)));
        var inFlight = flightHud.CreateChild("In Flight");
        inFlight.Add<UiRect>().Stretch();
        var panel = FlightPanel(inFlight, movement);

        var heli = door.Add<Heli>(h =>
        {
            h.GetIn = getIn;
            h.GetOut = getOut;
            h.Player = hero;
            h.PlayerCamera = camera;
            h.MainPanel = mainPanel;
            h.Anim = blades;
            h.HeliSound = sound;
            h.Trig = seat;
            h.OutPos = outPos;
            h.Target = ring;
            h.HeliPanel = panel;
        });
        camera?.Add<HeliCamera>(c => c.Enabled = false);
        inFlight.SetActive(false);
        return new HeliParts(body, heli, getOut, inFlight);
    }

    /// <summary>What the helicopter looks like: cabin, tail, skids and the two rotors (returned, for the rotor to spin).</summary>
    private static (SceneObject Main, SceneObject Tail) HelicopterLooks(SceneObject body) => HelicopterShapes.Dress(body, new Color(0.12f, 0.32f, 0.62f));

    /// <summary>The points the helicopter's behaviours use: the camera's target, the seat, where he gets out, the landing ring.</summary>
    private static (SceneObject Seat, SceneObject OutPos, SceneObject Ring) HelicopterPoints(SceneObject body)
    {
        // What the chase camera follows, unscaled so its offset (2 up, 4 back) is in the helicopter's
        // own units. It sits high over the cabin: the camera's line of sight, pitched down, meets the
        // rotor's height beyond the blades' reach, so the disc passes under the view, not through it.
        var follow = body.CreateChild("Heli");
        follow.Tag = "Heli";
        follow.LocalPosition = new Vector3(0f, FollowHeight, 0f);
        var seat = body.CreateChild("Trig");
        seat.LocalPosition = new Vector3(0.45f, -0.2f, 0.6f);
        var outPos = body.CreateChild("OutPos");
        outPos.LocalPosition = new Vector3(-3.4f, -0.85f, 0.4f);
        // In flight a landing ring on the ground below shows where it would set down.
        var ring = body.CreateChild("Target");
        ring.LocalPosition = new Vector3(0f, -0.95f, 0f);
        Part(ring, "Ring", Vector3.Zero, new Vector3(7f, 0.02f, 7f), new Color(0.98f, 0.82f, 0.1f), MeshKind.Cylinder);
        Part(ring, "Ring Inner", new Vector3(0, 0.005f, 0), new Vector3(6.2f, 0.02f, 6.2f), new Color(0.2f, 0.2f, 0.22f), MeshKind.Cylinder);
        // In flight the helicopter stands for the hero's mission body: flying low through a gem on a
        // roof or under the harbour road picks it up.
        var reach = ring.CreateChild("Target Reach");
        reach.Tag = "Target";
        reach.Layer = LayerMask.IgnoreRaycastLayer;
        reach.LocalPosition = new Vector3(0f, 0.6f, 0f);
        reach.Add<SphereCollider>(c => { c.Radius = 2.2f; c.IsTrigger = true; });
        return (seat, outPos, ring);
    }

    /// <summary>The on-screen flight controls and the key reminder; hidden while parked.</summary>
    private static SceneObject FlightPanel(SceneObject parent, HelicopterMovement movement)
    {
        var panel = parent.CreateChild("Heli Panel");
        panel.Add<UiRect>().Stretch();
        var flight = panel.Add<HelicopterFlightPanel>(p => p.Movement = movement);
        Button Hold(string name, Vector2 anchor, Vector2 at, string caption) =>
            Kit.Button(panel, name, caption, anchor, at, new Vector2(80, 56), Face, _ => { }, 18);
        flight.Up = Hold("Up", new Vector2(0, 0), new Vector2(110, 200), "Up");
        flight.Down = Hold("Down", new Vector2(0, 0), new Vector2(110, 76), "Down");
        flight.TurnLeft = Hold("Turn Left", new Vector2(0, 0), new Vector2(16, 138), "Turn L");
        flight.TurnRight = Hold("Turn Right", new Vector2(0, 0), new Vector2(204, 138), "Turn R");
        flight.Forward = Hold("Forward", new Vector2(1, 0), new Vector2(-196, 200), "Fwd");
        flight.Back = Hold("Back", new Vector2(1, 0), new Vector2(-196, 76), "Back");
        flight.Left = Hold("Left", new Vector2(1, 0), new Vector2(-290, 138), "Left");
        flight.Right = Hold("Right", new Vector2(1, 0), new Vector2(-102, 138), "Right");
        var hint = Card(panel, "Flight Keys", new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(320, 58), Face, clickable: false);
        var hintText = Kit.Label(hint, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(310, 54), 16, TextAlignment.MiddleCenter);
        hint.Add<Settings.KeyNamedText>(k =>
        {
            k.label = hintText;
            k.template = "{heli_up} climb  {heli_down} descend  {heli_forward}/{heli_back} forward/back  {heli_left}/{heli_right} slide  {heli_turn_left}/{heli_turn_right} turn  {map} map  {enter} land on a pad";
        });
        return panel;
    }

    private static void BuildPads(SceneObject root, StaticBoxes boxes, HeliParts heli)
    {
        var pads = new List<SceneObject>();
        // The airport pad's own station hides the get-out control as the helicopter lifts off.
        var all = Pads.Append(("HeliPadAirport", CityMap.Helipad with { Y = CityMap.GroundY + 0.2f }, false));
        foreach (var (name, at, snap) in all)
        {
            var pad = root.CreateChild(name);
            pad.Position = at;
            pad.Add<BoxCollider>(c => { c.Size = new Vector3(14f, 10f, 14f); c.Center = new Vector3(0f, 5f, 0f); c.IsTrigger = true; });
            pad.Add<HeliStation>(s => { s.GetOutButton = heli.GetOut; s.HeliTrigger = heli.Heli.SceneObject; });
            if (name != "HeliPadAirport")
            {
                Part(pad, "Slab", new Vector3(0, 0.05f, 0), new Vector3(12f, 0.1f, 12f), new Color(0.24f, 0.25f, 0.28f));
                Part(pad, "H Left", new Vector3(-1.6f, 0.11f, 0), new Vector3(0.8f, 0.02f, 5f), new Color(0.98f, 0.82f, 0.1f));
                Part(pad, "H Right", new Vector3(1.6f, 0.11f, 0), new Vector3(0.8f, 0.02f, 5f), new Color(0.98f, 0.82f, 0.1f));
                Part(pad, "H Bar", new Vector3(0, 0.11f, 0), new Vector3(2.4f, 0.02f, 0.8f), new Color(0.98f, 0.82f, 0.1f));
                pad.Add<SignBoard>(s => s.Text = name.Replace("HeliPad", "Helipad: ", StringComparison.Ordinal));
                pads.Add(pad);
            }
            if (snap) pad.Add<SnapToSurface>(s => s.height = 0.02f);
        }
        BuildStadium(boxes, Pads.First(p => p.Name == "HeliPadStadium").At);
        var mapButtonParent = heli.InFlight;
        var button = Kit.Button(mapButtonParent, "Map Button", "Map (M)", new Vector2(0f, 1f), new Vector2(460, -14), new Vector2(130, 48), Face, _ => { }, 18);
        if (button.SceneObject.FindChild("Caption")?.Get<TextLabel>() is { } mapCaption)
            button.SceneObject.Add<Settings.KeyNamedText>(k => { k.label = mapCaption; k.template = "Map ({map})"; });
        var map = Card(mapButtonParent, "Flight Map", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 220), new Color(0.06f, 0.1f, 0.2f, 0.9f));
        Kit.Label(map, "Title", "Landing pads", new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(420, 32), 24, TextAlignment.MiddleCenter, Kit.Accent);
        var list = Kit.Label(map, "Pads", "", new Vector2(0.5f, 0.5f), new Vector2(0, -16), new Vector2(420, 150), 20, TextAlignment.MiddleCenter);
        var mapper = heli.GetOut.SceneObject.Parent!.Add<HeliMap>(m => { m.heli = heli.Heli; m.flightHud = heli.InFlight; m.map = map; m.list = list; m.pads = pads; });
        button.OnClick.Bindings.Add(new OperationBinding(mapper.SceneObject, nameof(HeliMap), nameof(HeliMap.Toggle)));
        button.SceneObject.Add<ButtonKey>(k => k.key = "M");
    }

    /// <summary>A small football ground in the hills: a pitch with stands on all four sides.</summary>
    private static void BuildStadium(StaticBoxes boxes, Vector3 centre)
    {
        // The ground height is used in place of the centre's own Y, which is the pad's. The
        // pitch's top is then 0.13 above ground and the pad's slab, from 0.1 to 0.2, stands 0.07
        // proud of it.
        float y = CityMap.GroundY;
        boxes.Add(new Vector3(centre.X, y + 0.08f, centre.Z), new Vector3(60f, 0.1f, 40f), new Color(0.3f, 0.6f, 0.28f), "Ground");
        var stand = new Color(0.65f, 0.65f, 0.7f);
        // The stands leave a gap of 1 round the pitch. Lengthways, the pitch ends at 30 from the
        // centre and the stand begins at 34 - 3 = 31; across, it ends at 20 and the stand begins
        // at 24 - 3 = 21. A centre height of 2.5 sets the 5 high boxes on the ground.
        boxes.Add(new Vector3(centre.X, y + 2.5f, centre.Z - 24f), new Vector3(64f, 5f, 6f), stand, "building");
        boxes.Add(new Vector3(centre.X, y + 2.5f, centre.Z + 24f), new Vector3(64f, 5f, 6f), stand, "building");
        boxes.Add(new Vector3(centre.X - 34f, y + 2.5f, centre.Z), new Vector3(6f, 5f, 40f), stand, "building");
        boxes.Add(new Vector3(centre.X + 34f, y + 2.5f, centre.Z), new Vector3(6f, 5f, 40f), new Color(0.8f, 0.25f, 0.2f), "building");
    }

    // ---- Ship ----------------------------------------------------------------------------------

    private static void BuildShip(SceneObject root, StaticBoxes boxes, SceneObject? hero, SceneObject? hud)
    {
        // Unlike the vehicles in BuildCalls, the ship has no template and no post: this is its one
        // copy, and it stays a child of the root.
        var ship = root.CreateChild("Ship");
        ship.Position = ShipAt;
        ship.EulerAngles = new Vector3(0f, 180f, 0f);
        // The sailing area starts at the quay edge: its margin keeps the hull off the quay wall.
        VehicleFactory.BuildShip(ship, new Color(0.92f, 0.92f, 0.95f), ShipAt.Y, new Vector2(940f, 500f), new Vector2(119.8f, 960f));
        // The handle reaches over the quay edge, so the hero standing there can board.
        var handle = VehicleFactory.AddZone(ship, "HandleTrigger2", new Vector3(9f, 3f, 8f));
        // Centred on the ship, the zone is 9 wide and covers x 878.1 to 887.1. The plate on the
        // quay, x 879 to 880.2, lies inside it.
        handle.LocalPosition = new Vector3(0f, 0.5f, 0f);
        boxes.Add(new Vector3(879.6f, CityMap.QuayTop + 0.05f, ShipAt.Z), new Vector3(1.2f, 0.1f, 3f), new Color(0.5f, 0.36f, 0.22f), "Ground");
        // Any missing link in this chain gives null. InOutShip is then still added to the hero,
        // with no button to show.
        var board = hud?.SelfAndDescendants().FirstOrDefault(o => o.Name == "Board Ship Button")?.Get<Button>();
        hero?.Add<InOutShip>(s => s.GetIn = board);
    }

    // ---- Calls ---------------------------------------------------------------------------------

    private static void BuildCalls(SceneObject root, SceneObject canvas, SceneObject? hero, HeliParts heli, Action<SceneObject> wreck)
    {
        var (moto, first, second) = BuildPosts(root, wreck);

        var notices = canvas.CreateChild("Call Notices");
        notices.Add<UiRect>().Stretch();
        var buy = Notice(notices, "Not Owned Notice", "You don't own it yet: buy it at its shop first");
        var room = Notice(notices, "No Room Notice", "No room here: step into the open");

        var (onFoot, panel, slide) = BuildCallPanel(canvas, heli.Heli);

        var calls = (hero ?? root).CreateChild("Vehicle Calls");
        var mask = calls.Add<mask>(m =>
        {
            m.moto = moto;
            m.car1 = first;
            m.car2 = second;
            m.Air = heli.Body;
            m.obj = hero;
            m.buy = buy;
            m.panel = room;
            m.call_panel = slide;
        });
        (string Name, string Caption, string Op, string Key)[] buttons =
        [
            ("Call Moto", "Motorbike", nameof(mask.CallMoto), "1"),
            ("Call Car 1", "Car", nameof(mask.CallCar1), "2"),
            ("Call Car 2", "Sports car", nameof(mask.CallCar2), "3"),
            ("Call Air", "Helicopter", nameof(mask.CallAir), "4"),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, caption, op, key) = buttons[i];
            var b = KeyedButton(panel, name, caption, key, new Vector2(0.5f, 1f), new Vector2(0, -52 - i * 60), new Vector2(260, 52), Go, Kit.Calls(calls, nameof(Vehicles.mask), op));
            // Out, the panel's digits are its own: 1 and 2 do not also pick the gun and the fists.
            b.Get<ButtonKey>()!.takesKey = true;
        }
        CallButton(onFoot, heli.Heli, Kit.Calls(calls, nameof(Vehicles.mask), nameof(mask.OpenClosePanel)));
        _ = mask;
    }

    /// <summary>The posts that keep the owned motorbike and cars near where they were left.</summary>
    private static (SceneObject Moto, SceneObject Car1, SceneObject Car2) BuildPosts(SceneObject root, Action<SceneObject> wreck)
    {
        var posts = root.CreateChild("Vehicle Posts");
        // Each post keeps one copy of its vehicle near it: made before the first frame, removed when
        // the hero is 200 away, back where it was left (1 higher) when he returns; calls bring it.
        var scene = root.Scene!;
        SceneObject Post(string name, Vector3 at, float yaw, string vehicle, Action<SceneObject> make)
        {
            // The city's respawner already keeps this vehicle: calls go through its post.
            var respawned = scene.AllObjects().FirstOrDefault(o => o.Get<DestroyObject>() is { myRoot: { } t } && t.Name == vehicle);
            if (respawned is not null) return respawned;
            // Otherwise the parked stand-in gives way to a post of our own.
            foreach (var standIn in Named(scene, vehicle))
            {
                standIn.Name += StandIn;
                standIn.SetActive(false);
            }
            var post = posts.CreateChild(name);
            post.Position = at;
            post.EulerAngles = new Vector3(0f, yaw, 0f);
            var template = Template.Define(vehicle, r => { make(r); wreck(r); }).Root;
            // Owned vehicles are not traffic: the spawner's counts are left alone.
            post.Add<DestroyObject>(d => { d.myRoot = template; d.vehicle = false; d.human = false; });
            return post;
        }
        static void Bike(SceneObject r)
        {
            VehicleFactory.BuildMotorbike(r, new Color(0.85f, 0.15f, 0.15f));
            // Wide enough to take in the hero it was just called beside.
            VehicleFactory.AddZone(r, "BuyTrigger1", new Vector3(8f, 3f, 8f));
        }
        static Action<SceneObject> Car(Color paint, string zone) => r =>
        {
            VehicleFactory.BuildCar(r, paint);
            VehicleFactory.AddZone(r, zone, new Vector3(8f, 3f, 9f));
        };
        float lot = CityMap.WalkTop + 0.6f;
        var moto = Post("Motorbike Post", new Vector3(CityMap.BikeSpace.X, lot, CityMap.BikeSpace.Y), 0f, BikeTemplate, Bike);
        var first = Post("Car 1 Post", new Vector3(CityMap.CarSpace1.X, lot, CityMap.CarSpace1.Y), 0f, "Owned Car 1", Car(new Color(0.2f, 0.7f, 0.35f), "BuyTrigger2"));
        var second = Post("Car 2 Post", new Vector3(CityMap.CarSpace2.X, lot, CityMap.CarSpace2.Y), 0f, "Owned Car 2", Car(new Color(0.55f, 0.25f, 0.7f), "BuyTrigger3"));
        return (moto, first, second);
    }

    /// <summary>The call panel, shown on foot only, with its title and slide.</summary>
    private static (SceneObject OnFoot, SceneObject Panel, Animator Slide) BuildCallPanel(SceneObject canvas, Heli heli)
    {
        // Calls are made on foot: moving the vehicle he sits in would take him with it.
        var onFoot = canvas.CreateChild("Calls");
        onFoot.Add<UiRect>().Stretch();
        // Not under a pause or game-over screen either: there its keys would still call vehicles.
        canvas.Add<OnFootOnly>(o => { o.target = onFoot; o.heli = heli; o.whileRunning = true; });
        var panel = Card(onFoot, "Call Panel", new Vector2(0f, 0.5f), new Vector2(-330, -30), new Vector2(300, 290), Face, pivot: new Vector2(0f, 0.5f));
        Kit.Label(panel, "Title", "Call a vehicle", new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(280, 34), 22, TextAlignment.MiddleCenter, Kit.Accent);
        var slide = panel.Add<Animator>(a => a.Set = SlidePanel.Set());
        panel.Add<PointerPanel>(p => p.Enabled = false);
        panel.Add<SlidePanel>(s => s.animator = slide);
        panel.Add<CallCarPanel>();
        return (onFoot, panel, slide);
    }

    /// <summary>The default key of the "Call vehicle" control (its action, rebindable): C is the crouch key on foot.</summary>
    public const string CallKey = "K";

    /// <summary>
    /// The "Call vehicle" control. It sits in the HUD's controls panel (under the cash card, on foot
    /// only), so it goes wherever the HUD goes: under the pause and game-over screens it hides.
    /// </summary>
    private static void CallButton(SceneObject onFoot, Heli heli, Action<Button> bind)
    {
        // The fallback keeps the control usable in a scene without the HUD's controls panel: it
        // then sits under onFoot, which BuildCalls already ties to an OnFootOnly. In the HUD it
        // gets a holder and an OnFootOnly of its own. That component is on the panel and not on
        // the holder, so hiding the holder does not switch it off.
        var parent = onFoot;
        if (onFoot.Scene?.Roots.FirstOrDefault(r => r.Name == "HUD Canvas")?.FindChild("Panels/Main Panel 2") is { } controls)
        {
            parent = controls.CreateChild("Calls Button Holder");
            parent.Add<UiRect>().Stretch();
            controls.Add<OnFootOnly>(o => { o.target = parent; o.heli = heli; });
        }
        var button = Kit.Button(parent, "Calls Button", "Call vehicle", new Vector2(0f, 1f), new Vector2(14, -192), new Vector2(170, 50), Face, bind, 19);
        // The key comes from the action map and not from a letter given here, so it follows the
        // player's own binding.
        Kit.WithAction(button, ActionMap.CallVehicle);
    }

    /// <summary>
    /// Makes a red message card that starts inactive and cannot be clicked. It has no timer, unlike
    /// the "Bought" cards, which get a HideAfter.
    /// </summary>
    private static SceneObject Notice(SceneObject parent, string name, string text)
    {
        var o = Card(parent, name, new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(560, 64), new Color(0.55f, 0.12f, 0.1f, 0.9f), clickable: false);
        Kit.Label(o, "Text", text, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 56), 22, TextAlignment.MiddleCenter);
        o.SetActive(false);
        return o;
    }

    // ---- Shops ---------------------------------------------------------------------------------

    private static void BuildShops(SceneObject root, StaticBoxes boxes, SceneObject canvas, Action<SceneObject> wreck)
    {
        var shops = root.CreateChild("Vehicle Shops");
        var panels = canvas.CreateChild("Shop Panels");
        panels.Add<UiRect>().Stretch();
        foreach (var (type, sells, at, yaw) in Shops)
        {
            var shop = (VehicleShop)Activator.CreateInstance(type)!;
            var o = shops.CreateChild(type.Name);
            o.Position = at;
            o.EulerAngles = new Vector3(0f, yaw, 0f);
            o.Add<BoxCollider>(c => { c.Size = new Vector3(4f, 3f, 4f); c.Center = new Vector3(0f, 1.5f, 0f); c.IsTrigger = true; });
            o.Add<SignBoard>(s => s.Text = $"{Cap(sells)} for sale: ${shop.Price.ToString("#,##0", CultureInfo.InvariantCulture)}");
            Showroom(boxes, at, yaw, sells);
            // Buying answers to the confirm key: on B it would also dance.
            var buy = Kit.WithAction(Kit.Button(panels, "Buy " + type.Name, $"Buy the {sells}: ${shop.Price.ToString("#,##0", CultureInfo.InvariantCulture)}",
                new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(310, 56), Gold, Kit.Calls(o, type.Name, nameof(VehicleShop.Buy)), 19), Platform.Input.ActionMap.Confirm);
            var shortPanel = Notice(panels, "Money Short " + type.Name, $"Not enough money for the {sells}");
            var audio = o.CreateChild("Till");
            audio.Add<AudioSource>(a => a.Clip = ClipLibrary.Shared.Get(ClipLibrary.Purchase));
            shop.BuyButton = buy;
            shop.panel = shortPanel;
            shop.Audio = audio;
            if (shop is VehicleShopWithPanel withPanel)
            {
                var bought = Card(panels, "Bought " + type.Name, new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(560, 64), new Color(0.12f, 0.45f, 0.2f, 0.92f), clickable: false);
                var text = Kit.Label(bought, "Text", type == typeof(buyHeli) ? "Helicopter bought! Fly it from the airport or call it" :
                    type == typeof(buyVehicle3) ? "Pick-up bought! It waits by the shop" : $"{Cap(sells)} bought! Call it from the call panel ({{0}})",
                    new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 56), 21, TextAlignment.MiddleCenter);
                // The key named is the one calling is bound to now.
                if (text.Text.Contains("{0}", StringComparison.Ordinal))
                    bought.Add<Settings.KeyNamedText>(k => { k.label = text; k.template = text.Text; k.action = Platform.Input.ActionMap.CallVehicle; });
                bought.Add<HideAfter>(h => h.seconds = 3f);
                bought.SetActive(false);
                withPanel.PurchasedPanel = bought;
            }
            o.Attach(shop);
        }
        // The third vehicle waits on show before its shop; its zone admits the hero once bought.
        var pickUp = shops.CreateChild("Pick-up");
        pickUp.Position = new Vector3(250f, CityMap.WalkTop + 0.6f, 168f);
        pickUp.EulerAngles = new Vector3(0f, 90f, 0f);
        VehicleFactory.BuildCar(pickUp, new Color(0.9f, 0.55f, 0.1f), type: CarBody.Pickup);
        VehicleFactory.AddZone(pickUp, "BuyTrigger4", new Vector3(4.5f, 2.5f, 5.5f));
        wreck(pickUp);
    }

    /// <summary>
    /// Raises the first letter only: "sports car" becomes "Sports car". An empty string would
    /// throw, so each entry in Shops needs a text.
    /// </summary>
    private static string Cap(string s) => char.ToUpperInvariant(s[0]) + s[1..];

    /// <summary>A glass shop front with an awning behind the shop point (on the far side from the street).</summary>
    private static void Showroom(StaticBoxes boxes, Vector3 at, float yaw, string sells)
    {
        var turn = Placement.FromEuler(0f, yaw, 0f);
        // Turns an offset in the shop's own frame into a world position. The boxes are also given
        // the yaw, so their places and their own rotation agree; at yaw 0 a shop at z 172 has its
        // glass at z 175.4.
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), turn);
        var glass = new Color(0.55f, 0.75f, 0.85f);
        var awning = sells switch { "helicopter" => new Color(0.15f, 0.35f, 0.7f), "ship" => new Color(0.1f, 0.5f, 0.55f), _ => new Color(0.8f, 0.2f, 0.2f) };
        boxes.Add(P(0f, 1.8f, 3.4f), new Vector3(8f, 3.6f, 0.2f), glass, null, yaw);
        boxes.Add(P(0f, 3.8f, 2.8f), new Vector3(8.6f, 0.3f, 1.6f), awning, null, yaw);
        boxes.Add(P(-4.1f, 1.9f, 3.4f), new Vector3(0.3f, 3.8f, 0.4f), new Color(0.3f, 0.3f, 0.32f), null, yaw);
        boxes.Add(P(4.1f, 1.9f, 3.4f), new Vector3(0.3f, 3.8f, 0.4f), new Color(0.3f, 0.3f, 0.32f), null, yaw);
        // The yellow mark is 4 by 4, the same footprint as the shop's trigger, so it shows where
        // the hero has to stand. Change one and the other has to follow.
        boxes.Add(P(0f, 0.04f, 0f), new Vector3(4f, 0.04f, 4f), new Color(0.95f, 0.8f, 0.3f), null, yaw);
    }

    // ---- Rewards -------------------------------------------------------------------------------

    private static void BuildKiosk(SceneObject root, StaticBoxes boxes, SceneObject canvas)
    {
        var kiosk = root.CreateChild("Reward Kiosk");
        kiosk.Position = KioskAt;
        // The trigger rises from the kiosk point to a height of 3 and reaches 2.5 to each side.
        // The booth is behind the point, so there is room to stand before it.
        kiosk.Add<BoxCollider>(c => { c.Size = new Vector3(5f, 3f, 5f); c.Center = new Vector3(0f, 1.5f, 0f); c.IsTrigger = true; });
        kiosk.Add<SignBoard>(s => s.Text = "Video kiosk: watch videos for cash and gems");
        boxes.Add(KioskAt + new Vector3(0f, 1.1f, 2.6f), new Vector3(2.4f, 2.2f, 1.4f), new Color(0.95f, 0.7f, 0.15f), "building");
        boxes.Add(KioskAt + new Vector3(0f, 2.4f, 2.6f), new Vector3(3f, 0.3f, 2f), new Color(0.2f, 0.3f, 0.7f));

        var ladderRoot = canvas.CreateChild("Reward Ladder");
        ladderRoot.Add<UiRect>().Stretch();
        // Top right, above the on-foot controls.
        var panel = Card(ladderRoot, "Ladder Panel", new Vector2(1f, 1f), new Vector2(-14, -72), new Vector2(330, 436), Face);
        Kit.Label(panel, "Title", "Watch a video", new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(300, 34), 24, TextAlignment.MiddleCenter, Kit.Accent);
        (string Op, string Caption, string Pays)[] rungs =
        [
            (nameof(VideoAd.rewardvideo0), "Video 1", "+$1,000"),
            (nameof(VideoAd.RewardVideo1), "Video 2", "+$1,000"),
            (nameof(VideoAd.RewardVideo2), "Video 3", "+$1,250"),
            (nameof(VideoAd.RewardVideo3), "Video 4", "+$1,500"),
            (nameof(VideoAd.RewardVideo4), "Video 5", "+$1,750"),
            (nameof(VideoAd.RewardVideo5), "Video 6", "+$2,000"),
        ];
        // The two lists run in parallel: the same index is the same rung in both. VideoAd receives
        // both, so a rung added to one has to be added to the other in the same order.
        var buttons = new List<SceneObject?>();
        var labels = new List<SceneObject?>();
        for (int i = 0; i < rungs.Length; i++)
        {
            var (op, caption, pays) = rungs[i];
            // Rung 0 gets key 1 and rung 5 key 6, which leaves 7 for the gem video below. Rows are
            // 56 apart and 48 high, leaving 8 between them.
            var b = KeyedButton(panel, "Rung " + (i + 1), caption, (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0f, 1f), new Vector2(16, -48 - i * 56), new Vector2(170, 48), Go, Kit.Calls(ladderRoot, nameof(VideoAd), op));
            // Rungs start locked and their amounts hidden. VideoAd is given both lists and can
            // open them from there.
            b.Interactable = false;
            buttons.Add(b.SceneObject);
            // The amount is display text and is not passed to VideoAd, so changing it here does
            // not change what is paid. It has the same vertical offset and height as its button,
            // which keeps the two in line.
            var label = Kit.Label(panel, "Pays " + (i + 1), pays, new Vector2(0f, 1f), new Vector2(200, -48 - i * 56), new Vector2(110, 48), 20, TextAlignment.MiddleLeft, new Color(0.55f, 0.95f, 0.5f));
            label.SceneObject.SetActive(false);
            labels.Add(label.SceneObject);
        }
        KeyedButton(panel, "Gem Video", "Video: +3 gems", "7", new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(290, 48), new Color(0.3f, 0.5f, 0.85f, 0.92f), Kit.Calls(ladderRoot, nameof(VideoAd), nameof(VideoAd.RewardVideoGem)));
        // Only the panel is hidden. VideoAd is added to ladderRoot, which stays active, and the
        // kiosk's ActiveReward is given this panel.
        panel.SetActive(false);

        var rewardPanel = Card(ladderRoot, "Reward Panel", new Vector2(0.5f, 0.65f), Vector2.Zero, new Vector2(420, 80), new Color(0.12f, 0.45f, 0.2f, 0.92f), clickable: false);
        Kit.Label(rewardPanel, "Caption", "Reward:", new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(140, 60), 26);
        var rewardText = Kit.Label(rewardPanel, "Amount", "0", new Vector2(0f, 0.5f), new Vector2(170, 0), new Vector2(230, 60), 30, TextAlignment.MiddleLeft, Kit.Accent);
        // The timer is on the card itself, so the card is on show for 2.5 seconds and then goes.
        rewardPanel.Add<HideAfter>(h => h.seconds = 2.5f);
        rewardPanel.SetActive(false);

        ladderRoot.Add<VideoAd>(v =>
        {
            v.VideoAdsBtn = buttons.ToArray();
            v.TextCoins = labels;
            v.Reward_Panel = rewardPanel;
            v.reward_text = rewardText;
        });
        kiosk.Add<ActiveReward>(a => a.RewardPanl = panel);
    }

    /// <summary>Gem spots: on roofs (set down at start), under the harbour road over the water, at the quay end, in the park, on the airfield and in the hills.</summary>
    public static readonly (Vector3 At, bool Snap)[] GemSpots =
    [
        (new(100f, 0f, 200f), true), (new(250f, 0f, 260f), true), (new(400f, 0f, 230f), true), (new(120f, 0f, 400f), true),
        (new(300f, 0f, 420f), true), (new(400f, 0f, 560f), true), (new(540f, 0f, 580f), true), (new(660f, 0f, 300f), true),
        (new(735f, CityMap.SeaLevel + 1.2f, CityMap.HarbourRoadZ), false), (new(755f, CityMap.SeaLevel + 1.2f, CityMap.HarbourRoadZ), false),
        (new(775f, CityMap.SeaLevel + 1.2f, CityMap.HarbourRoadZ), false),
        (new(876f, CityMap.QuayTop + 1.2f, 113f), false), (new(876f, CityMap.QuayTop + 1.2f, 238f), false),
        (CityMap.InPark(-50f, CityMap.GroundY + 1.4f, -55f), false), (CityMap.InPark(60f, CityMap.GroundY + 1.4f, 60f), false), (CityMap.InPark(0f, CityMap.GroundY + 1.4f, 70f), false),
        (new(60f, CityMap.GroundY + 1.3f, 790f), false), (new(380f, CityMap.GroundY + 1.3f, 860f), false),
        (new(520f, 0f, 720f), true), (new(680f, 0f, 980f), true),
    ];

    /// <summary>
    /// Makes one gem for each entry in GemSpots, named from "Gem 1" in the order of the table. An
    /// entry put in the middle therefore renames the ones after it.
    /// </summary>
    private static void BuildGems(SceneObject root)
    {
        var gems = root.CreateChild("Gems");
        int n = 0;
        foreach (var (at, snap) in GemSpots)
        {
            var gem = gems.CreateChild($"Gem {++n}");
            gem.Position = at;
            // The trigger is on the gem and has a radius of 0.9, wider than the cube of 0.6 that
            // is seen, so a near pass still touches it.
            gem.Add<SphereCollider>(c => { c.Radius = 0.9f; c.IsTrigger = true; });
            gem.Add<Gempos>();
            var shape = gem.CreateChild("Gem Shape");
            // The tilt that stands the cube on a corner is on this child, while Spinner is on the
            // parent. Turning the parent leaves the child's own tilt as it is.
            shape.LocalEulerAngles = new Vector3(45f, 0f, 45f);
            shape.LocalScale = new Vector3(0.6f);
            shape.Add<MeshRenderer>(r => { r.Mesh = MeshKind.Box; r.Material = new Material("Gem", new Color(0.35f, 0.8f, 1f)); });
            gem.Add<Spinner>(s => s.DegreesPerSecond = 90f);
            // Entries that snap are written with Y 0, as their height comes from the surface
            // found, plus 1.3. The others keep the height given in the table.
            if (snap) gem.Add<SnapToSurface>(s => s.height = 1.3f);
        }
    }
}
