using Marrowgate.Game.Missions.Story;
using System.Globalization;
using System.Numerics;
using Marrowgate.Game.Missions;
using Marrowgate.Game.Player;
using Marrowgate.Game.Population;
using Marrowgate.Game.Combat;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes.Common;
using static Marrowgate.Game.Scenes.Common.Pieces;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes.City;

/// <summary>
/// The story missions in the city: Robin and his van in the airport car park with the drop point
/// downtown (17), the walled yard by the hangars (18), and MrTan's place in the park with his house,
/// his car and his men (19). Each has its start point, panels, dialogue and cameras; every cut-scene
/// and dialogue camera is tagged "MainCamera" and only one camera is active at each step.
/// </summary>
public static class CityStory
{
    /// <summary>
    /// Standing height on open ground, 0.1 above the city's ground level. Places on a street or a
    /// pavement use RoadTop or WalkTop instead.
    /// </summary>
    private const float Ground = CityMap.GroundY + 0.1f;

    // Robin's car park on the airport apron, off every traffic lane; his drop point on the west street.
    public static readonly Vector3 CarPark = new(150f, Ground, 770f);
    public static readonly Vector3 DropPoint = new(57f, CityMap.RoadTop, 560f);

    /// <summary>Mission 17's drive, on the map: out of Robin's car park, down the street east of it, west along the next one, south to the drop point.</summary>
    public static readonly Vector2[] Drive17 = [new(150f, 768f), new(197f, 760f), new(197f, 643f), new(57f, 637f), new(DropPoint.X, DropPoint.Z)];

    /// <summary>Gates along it, the last well before the drop point.</summary>
    public const int Gates17 = 4;
    // The yard between the hangars and the runway.
    public static readonly Vector3 Yard = new(330f, Ground, 792f);
    // Mission 19: the start downtown, MrTan's meeting place and house in the park's south-west corner,
    // out of range of the city's own gangs.
    public static readonly Vector3 Start19 = new(395f, CityMap.WalkTop, 168f);
    public static readonly Vector3 OwnerPlace = new(490f, CityMap.GroundY + 0.17f, 342f);

    /// <summary>
    /// These feed both the panel texts and the money and gem fields of the mission components, so
    /// the amount shown and the amount configured cannot drift apart.
    /// </summary>
    public const int Money17 = 10000, Gem17 = 5, Money18 = 12500, Gem18 = 7, Money19 = 15000, Gem19 = 10;
    /// <summary>
    /// YardGunmen has to match the five hand-placed positions in BuildMission18; a larger value
    /// would index past that table. HouseGunmen has no such table, because its positions are
    /// computed in rows of four.
    /// </summary>
    public const int HouseGunmen = 8, YardGunmen = 5;

    public static readonly string[] Lines17 =
    [
        "ROBIN : THERE YOU ARE. I NEED A DRIVER, FAST.",
        "DURID : WHAT'S IN IT FOR ME ?",
        "ROBIN : CASH. TAKE MY VAN DOWNTOWN, WEST STREET.",
        "DURID : NO COPS, NO QUESTIONS ?",
        "ROBIN : NONE. THE KEYS ARE IN IT. GO !",
    ];

    public static readonly string[] Lines19 =
    [
        "MRTAN : YOU AGAIN ? I TOLD YOU TO STAY AWAY.",
        "DURID : YOU OWE ROBIN. PAY UP.",
        "MRTAN : I OWE NOBODY IN THIS CITY.",
        "DURID : THEN WE DO THIS THE HARD WAY.",
        "MRTAN : BIG WORDS FOR A SMALL MAN.",
        "DURID : LAST CHANCE, MRTAN.",
        "MRTAN : BOYS ! GET OUT HERE !",
    ];

    private static readonly Color Orange = new(0.98f, 0.62f, 0.12f);
    /// <summary>
    /// Shared mark of the story missions: start discs, sign boards, the arrow, the meeting ring and
    /// the info panels use it, and the ground path repeats its values with some transparency.
    /// </summary>
    private static readonly Color Story = new(0.85f, 0.3f, 0.9f);
    private static readonly Color Ink = Kit.Ink;
    private static readonly Color PanelDark = MissionDark;
    // Kit's default caption size.
    private const float CaptionSize = 20f;
    private static readonly Color ButtonBlue = new(0.2f, 0.42f, 0.75f);
    private static readonly Color Sky = new(0.58f, 0.74f, 0.93f);

    /// <summary>
    /// The nullable members come from lookups that may find nothing and are passed on as null.
    /// Body, Canvas and Effect are created when needed, so the builders can use them without a
    /// check.
    /// </summary>
    private sealed record Shared(Scene Scene, SceneObject? Hero, SceneObject Body, SceneObject? MainCam, SceneObject? MainCanvas,
        SceneObject? Music, SceneObject Canvas, SceneObject Effect);

    /// <summary>
    /// Has to stay a constant, because it is used as an attribute argument below.
    /// </summary>
    public const string TrialScene = "StoryCity";

    /// <summary>The city with its story missions, built whether or not the city builder adds them itself.</summary>
    [GameScene(TrialScene)]
    public static void BuildTrial(Scene scene)
    {
        // The city must come first: Build looks for the player, camera, HUD and GameControl among
        // the scene's roots and does not wait for them to appear later.
        CityScene.Build(scene);
        Build(scene);
    }

    /// <summary>The story missions in the city, on the hero the city builder made.</summary>
    public static void Build(Scene scene, HeroRig hero) => Build(scene, hero.Player, hero.Target, hero.Body);

    /// <summary>The story missions in a scene whose hero was built elsewhere: found by his objects' names.</summary>
    public static void Build(Scene scene)
    {
        var hero = Root(scene, "Player");
        Build(scene, hero, Root(scene, "Target") ?? hero?.FindChild("Target"), hero?.FindChild("Durid Low (1)"));
    }

    private static void Build(Scene scene, SceneObject? hero, SceneObject? target, SceneObject? heroBody)
    {
        // The city builder may call this as well as the trial scene: build once.
        if (Root(scene, "Mision17") is not null) return;
        var body = target ?? scene.CreateObject("Target");
        // The hero talks and argues in the cut-scenes: his animator learns the two flags.
        if (heroBody?.Get<Animator>() is { Set: { } heroSet } heroAnim
            && (heroSet.FindParameter("PlayerTalk") is null || heroSet.FindParameter("Argue") is null))
        {
            foreach (var flag in new[] { "PlayerTalk", "Argue" })
                if (heroSet.FindParameter(flag) is null) heroSet.AddBool(flag);
            heroAnim.Set = null;
            heroAnim.Set = heroSet;
        }
        var canvas = Kit.Canvas(scene, "Story Canvas", sortOrder: 22);
        var effect = scene.CreateObject("Story Complete Sound");
        effect.Add<AudioSource>(a => a.Clip = ClipLibrary.Shared.Get(ClipLibrary.Reward));
        var shared = new Shared(scene, hero, body, Root(scene, "Main Camera"), Root(scene, "HUD Canvas"),
            scene.Roots.FirstOrDefault(r => r.Get<AudioControl>() is not null), canvas, effect);
        BuildMission17(shared);
        BuildMission18(shared);
        BuildMission19(shared);
    }

    // ---- Mission 17 ---------------------------------------------------------------------------------

    private static void BuildMission17(Shared s)
    {
        var scene = s.Scene;
        var van = BuildCarPark17(scene);
        var (robin, spot) = BuildRobin(scene);

        // The start point by Robin, and its sign.
        var own = StartPoint(scene, "Mision17", CarPark + new Vector3(-6f, 0f, 1f), Story, out var marker);
        var sign = SignPost(scene, "Sign17", own.Position + new Vector3(-3.5f, 0f, 0f), "Mission 17: Robin's Van");

        // From the side, west of the two, clear of the van and the start point.
        var talkAt = (spot.Position + robin.Position) / 2f;
        var cut = Cam(scene, "MissAnimCam", talkAt + new Vector3(-5.5f, 1.9f, 0.6f), talkAt + new Vector3(0f, 1.3f, 0f));
        var endCam = Cam(scene, "EndPointCam", DropPoint + new Vector3(-7f, 2.6f, -6f), DropPoint + new Vector3(1f, 1f, 0f));

        var drive = BuildAfterTalk17(scene, van);

        var arrow = BuildHeroArrow(s);

        var path = BuildPath17(scene);
        // Gates along the same drive. The direction arrow already shows the way, so the chain turns
        // the checkpoint missions' guide arrow, which this mission leaves hidden.
        var guide = s.Hero?.FindChild("Guide Arrow")?.Get<LookAtTargetController>();
        var gates = CityMissions.DriveChain(own, Drive17, Gates17, guide);

        var box = DialogueBox(s, "Robin Dialogue", Lines17, mis17: true, out var textDelay);
        var mis17Main = BuildMis17Main(s, box, cut, endCam, van, drive);

        var reward = RewardPanel(s, 17, own, nameof(Mission17), nameof(Mission17.GetReward17), Money17, Gem17, "Robin is pleased. The van is gone.");
        var info = InfoPanel(s, 17, own, nameof(Mission17), "Robin's Van", "Talk with Robin, then drive his van to the drop point on the west street.", Money17, Gem17);
        van.Add<EndPoint>(e => { e.RewardPanel = reward; e.mis17 = mis17Main; });
        var mission = own.Add<Mission17>(m =>
        {
            StoryBasics(m, s, info, reward, Money17, Gem17);
            m.Arrow = arrow;
            m.Mision17 = own;
            m.Sign17 = sign;
            m.Player1 = s.Hero;
            m.PlayerRotatino = spot;
            m.Robin = robin;
            m.MissAnimCam = cut;
            m.MainCam = s.MainCam;
            m.MainCanvas = s.MainCanvas;
            m.textImg = box;
            m.StartMissionParticles = marker;
            m.PathShower = path;
            m.CheckpointController = gates;
            m.mis17 = mis17Main;
        });
        van.Get<EndPoint>()!.mission17 = mission;
        van.Add<RobinRide>(r => { r.robin = robin; r.mission = mission; });
        mis17Main.mis17 = mission;
        _ = textDelay;
    }

    /// <summary>Robin's car park with its bays, and his van parked in the middle bay.</summary>
    private static SceneObject BuildCarPark17(Scene scene)
    {
        var park = scene.CreateObject("Robin's Car Park");
        park.Position = CarPark;
        // Bays painted on the apron, and a low kerb around them.
        for (int i = 0; i < 5; i++) Part(park, "Bay", new Vector3(-10f + i * 5f, 0.02f, 4f), new Vector3(0.2f, 0.04f, 5.5f), Color.White);
        Part(park, "Kerb", new Vector3(0f, 0.1f, 8f), new Vector3(28f, 0.2f, 0.4f), new Color(0.55f, 0.55f, 0.56f));
        Part(park, "Sign Board", new Vector3(-13f, 2.6f, 8f), new Vector3(2.4f, 1f, 0.12f), ButtonBlue);
        Part(park, "Sign Pole", new Vector3(-13f, 1.2f, 8f), new Vector3(0.12f, 2.4f, 0.12f), new Color(0.3f, 0.3f, 0.32f));

        // Robin's van, parked in the middle bay, a free vehicle anyone could take.
        var van = scene.CreateObject("Van");
        van.Position = CarPark + new Vector3(0f, 0.6f, 4f);
        VehicleFactory.BuildCar(van, new Color(0.92f, 0.92f, 0.88f), type: CarBody.Van);
        VehicleFactory.AddZone(van, BoardingLogic.FreeZone, new Vector3(2.4f, 2f, 4f)).LocalPosition = new Vector3(-1.8f, 0f, 0f);
        var sensor = van.CreateChild("Drop Sensor");
        sensor.Layer = LayerMask.IgnoreRaycastLayer;
        sensor.Add<BoxCollider>(c => { c.Size = new Vector3(2.2f, 2f, 4.6f); c.IsTrigger = true; });

        return van;
    }

    /// <summary>Robin by his van, and the spot the hero is turned to when they talk.</summary>
    private static (SceneObject Robin, SceneObject Spot) BuildRobin(Scene scene)
    {
        var robin = scene.CreateObject("Robin");
        robin.Position = CarPark + new Vector3(-3.2f, 0f, 6.5f);
        robin.EulerAngles = new Vector3(0f, 200f, 0f);
        robin.Add<Figure>(f => { f.Shirt = new Color(0.2f, 0.62f, 0.32f); f.Trousers = new Color(0.3f, 0.25f, 0.2f); });
        robin.Add<Animator>(a => a.Set = RobinSet());
        robin.Add<RobinMovement>().Enabled = false;
        var spot = scene.CreateObject("PlayerRotatino");
        spot.Position = robin.Position + new Vector3(-0.6f, 0f, -2.2f);
        spot.LookAt(robin.Position with { Y = spot.Position.Y });
        robin.LookAt(spot.Position with { Y = robin.Position.Y });
        return (robin, spot);
    }

    /// <summary>The drive's pieces that wake after the dialogue, and the beams over the van and the drop point.</summary>
    private sealed record VanDrive(SceneObject AfterTalk, SceneObject CarTrigger, SceneObject Stop, SceneObject VanBeam, SceneObject DropBeam);

    /// <summary>What exists only after the dialogue (the trigger at the van and the drop point), and the beams.</summary>
    private static VanDrive BuildAfterTalk17(Scene scene, SceneObject van)
    {
        var afterTalk = scene.CreateObject("VanActiveColl");
        var carTrigger = afterTalk.CreateChild("Robin's Car Trigger");
        carTrigger.Position = van.Position + new Vector3(-2.2f, 0.4f, 0f);
        carTrigger.Add<BoxCollider>(c => { c.Size = new Vector3(1.6f, 2f, 2.5f); c.IsTrigger = true; });
        var stop = afterTalk.CreateChild(EndPoint.StopTag);
        stop.Tag = EndPoint.StopTag;
        stop.Position = DropPoint;
        stop.Add<BoxCollider>(c => { c.Size = new Vector3(10f, 4f, 8f); c.Center = new Vector3(0f, 1.5f, 0f); c.IsTrigger = true; });
        Part(stop, "Beam", new Vector3(0f, 4f, 0f), new Vector3(3f, 8f, 3f), new Color(0.3f, 0.9f, 0.4f, 0.35f), MeshKind.Cylinder);
        afterTalk.SetActive(false);
        var vanBeam = Beacon(scene, "Van Beacon", van.Position, new Color(1f, 0.85f, 0.2f, 0.4f));
        var enterBeam = Beacon(scene, "Drop Beacon", DropPoint, new Color(0.3f, 0.9f, 0.4f, 0.4f));
        return new VanDrive(afterTalk, carTrigger, stop, vanBeam, enterBeam);
    }

    /// <summary>The talk with Robin and the drive that follows: its camera moves, the van's trigger and the get-in prompt.</summary>
    private static Mis17Main BuildMis17Main(Shared s, SceneObject box, SceneObject cut, SceneObject endCam, SceneObject van, VanDrive drive)
    {
        var main = s.Scene.CreateObject("Mis17Main");
        var mis17Main = main.Add<Mis17Main>(m =>
        {
            m.Image = box;
            m.Camera = cut;
            m.MainCam = s.MainCam;
            m.MainCanvas = s.MainCanvas;
            m.EndPointCam = endCam;
            m.player = s.Hero;
            m.RobinCar = van;
            m.Particles = drive.VanBeam;
            m.Particles2 = drive.DropBeam;
            m.VanActiveColl = drive.AfterTalk;
            m.endpoint = [drive.CarTrigger, drive.Stop];
        });
        Continue(box, main, nameof(Mis17Main), nameof(Mis17Main.COntinue));
        drive.CarTrigger.Add<RobinCar>(r => r.miss = mis17Main);
        mis17Main.Image2 = BuildVanPrompt(s, main);
        return mis17Main;
    }

    /// <summary>The direction arrow over the hero's head: to the van, then to the drop point.</summary>
    private static SceneObject BuildHeroArrow(Shared s)
    {
        var scene = s.Scene;
        var arrow = scene.CreateObject("Robin Arrow");
        if (s.Hero is { } hero) arrow.SetParent(hero, keepWorldPlacement: false);
        arrow.LocalPosition = new Vector3(0f, 2.4f, 0f);
        arrow.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
        Part(arrow, "Shaft", Vector3.Zero, new Vector3(0.28f, 0.12f, 1.2f), Story);
        Part(arrow, "Tip", new Vector3(0f, 0f, 0.75f), new Vector3(0.5f, 0.12f, 0.5f), Story, MeshKind.Box, new Vector3(0f, 45f, 0f));
        arrow.Add<ArrowController>();
        arrow.SetActive(false);
        return arrow;
    }

    /// <summary>The path on the ground from the car park to the drop point.</summary>
    private static SceneObject BuildPath17(Scene scene)
    {
        var path = scene.CreateObject("Robin Path");
        path.Add<PolylineRenderer>(p =>
        {
            p.Width = 0.8f;
            p.Color = new Color(0.85f, 0.3f, 0.9f, 0.8f);
            p.SetPoints(Drive17.Select((at, i) => new Vector3(at.X, (i == 0 ? CarPark.Y + 0.05f : CityMap.RoadTop) + 0.1f, at.Y)).ToArray());
        });
        path.SetActive(false);
        return path;
    }

    /// <summary>At the van: a prompt to get in (enter the car and take the wheel in one press).</summary>
    private static SceneObject BuildVanPrompt(Shared s, SceneObject main)
    {
        var scene = s.Scene;
        var prompt = Card(s.Canvas, "Van Prompt", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(420, 110), PanelDark);
        Kit.Label(prompt, "Text", "Robin's van. Drive it to the green beam downtown.", new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(400, 40), 18, TextAlignment.MiddleCenter);
        prompt.Add<PointerPanel>();
        // Its key is the panels' confirm key: on F the boarding itself would take the press too.
        var enter = Kit.WithAction(Kit.Button(prompt, "Enter Van", "Get in", new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(200, 48), ButtonGreen,
            Kit.Calls(main, nameof(Mis17Main), nameof(Mis17Main.Enter_Car))), Platform.Input.ActionMap.Confirm);
        if (Root(scene, "GameControl") is { } control) enter.OnClick.Bindings.Add(new OperationBinding(control, nameof(GameControl), nameof(GameControl.GetInVehicle)));
        prompt.SetActive(false);
        return prompt;
    }

    private static AnimationSet RobinSet()
    {
        // Two flags drive three states. Idle is the hub: both talking and walking end there when
        // their flag is cleared.
        var set = new AnimationSet("Robin").AddBool("Robin_Talking").AddBool("Robin_walk");
        var idle = set.AddState("Idle", 2f, true, "Idle");
        // Plays the Idle clip with a shorter cycle, 1.5 against 2, so talking is a state of its
        // own without a clip of its own.
        var talk = set.AddState("Talking", 1.5f, true, "Idle");
        var walk = set.AddState("Walk", 1.1f, true, "Walk");
        set.AddTransition(idle, talk).WhenBool("Robin_Talking", true);
        set.AddTransition(talk, idle).WhenBool("Robin_Talking", false);
        // Walking can start from a state other than Idle, so Robin can break off a talk. If
        // Robin_Talking is still set when the walk ends, he passes through Idle and goes back to
        // talking.
        set.AddTransitionFromAny(walk).WhenBool("Robin_walk", true);
        set.AddTransition(walk, idle).WhenBool("Robin_walk", false);
        return set;
    }

    // ---- Mission 18 ---------------------------------------------------------------------------------

    private static void BuildMission18(Shared s)
    {
        var scene = s.Scene;
        var yard = BuildYard(scene);

        var own = StartPoint(scene, "Mision18", Yard + new Vector3(0f, 0f, -20f), Story, out _);
        var sign = SignPost(scene, "Sign18", own.Position + new Vector3(4f, 0f, 0f), "Mission 18: The Yard");

        var (points, templates) = BuildYardGunmen(yard);

        // The case, shown once the yard is clear; its finish zone opens the reward panel.
        var (caseObject, caseZone) = CaseOf(scene, "Yard Case", Yard + new Vector3(0f, 0f, 4f));
        // Under the mission's own object: once claimed, the case goes with it.
        caseObject.SetParent(own);
        var welldone = Banner(s, "Welldone 18", "WELL DONE! The yard is clear. Take the case.");

        BuildRookWord(s, own);

        var reward = RewardPanel(s, 18, own, nameof(Mission18), nameof(Mission18.GetReward18), Money18, Gem18, "The case is yours.");
        caseZone.Add<GetReward>(z => z.RewardPanel = reward);
        var info = InfoPanel(s, 18, own, nameof(Mission18), "The Yard", "Armed men hold the yard by the hangars. Clear them out and take the case.", Money18, Gem18);
        own.Add<Mission18>(m =>
        {
            StoryBasics(m, s, info, reward, Money18, Gem18);
            m.Mision18 = own;
            m.Sign18 = sign;
            m.Welldone = welldone;
            m.Case = caseObject;
            m.SpawnPoint = points;
            m.enemy = templates;
        });
    }

    /// <summary>The walled yard with its gate gap and crates.</summary>
    private static SceneObject BuildYard(Scene scene)
    {
        var yard = scene.CreateObject("Yard");
        yard.Position = Yard;
        var wall = new Color(0.55f, 0.5f, 0.45f);
        // Walls 3 m high around 40 m by 30 m, with a gate gap in the south wall.
        Wall(yard, "North Wall", new Vector3(0f, 1.5f, 15f), new Vector3(40f, 3f, 0.5f), wall);
        Wall(yard, "West Wall", new Vector3(-20f, 1.5f, 0f), new Vector3(0.5f, 3f, 30f), wall);
        Wall(yard, "East Wall", new Vector3(20f, 1.5f, 0f), new Vector3(0.5f, 3f, 30f), wall);
        Wall(yard, "South Wall West", new Vector3(-11.5f, 1.5f, -15f), new Vector3(17f, 3f, 0.5f), wall);
        Wall(yard, "South Wall East", new Vector3(11.5f, 1.5f, -15f), new Vector3(17f, 3f, 0.5f), wall);
        Part(yard, "Floor", new Vector3(0f, 0.02f, 0f), new Vector3(39.5f, 0.04f, 29.5f), new Color(0.45f, 0.42f, 0.38f));
        foreach (var (x, z) in new[] { (-10f, 6f), (8f, 9f), (12f, -4f), (-6f, -6f) })
            Wall(yard, "Crates", new Vector3(x, 0.75f, z), new Vector3(2.5f, 1.5f, 2.5f), new Color(0.6f, 0.42f, 0.22f));
        return yard;
    }

    /// <summary>Spawn points behind the crates and along the north wall, one gunman template each.</summary>
    private static (SceneObject?[] Points, SceneObject?[] Templates) BuildYardGunmen(SceneObject yard)
    {
        var points = new SceneObject?[YardGunmen];
        var templates = new SceneObject?[YardGunmen];
        (float X, float Z)[] at = [(-10f, 9f), (8f, 12f), (14f, -2f), (-6f, -9f), (0f, 12f)];
        for (int i = 0; i < YardGunmen; i++)
        {
            var p = yard.CreateChild($"SpawnPoint {i}");
            p.Position = Yard + new Vector3(at[i].X, 0f, at[i].Z);
            p.LookAt(Yard + new Vector3(0f, 0f, -16f));
            points[i] = p;
            templates[i] = Gunman($"Yard Gunman", new Color(0.55f, 0.12f, 0.12f), i % 2 == 0);
        }
        return (points, templates);
    }

    /// <summary>The dialogue under the mission's own object: walking into the gate shows a word from Rook.</summary>
    private static void BuildRookWord(Shared s, SceneObject own)
    {
        var scene = s.Scene;
        var dlgCam = Cam(scene, "Mis18 Dialogue Camera", Yard + new Vector3(5f, 2.5f, -26f), Yard + new Vector3(0f, 1.2f, -17f));
        var dlg = DialoguePicture(s, "Mis18 Dialogue", "ROOK : THEY HOLD THE YARD. CLEAR IT AND THE CASE IS YOURS.");
        var main = scene.CreateObject("Mis18Main");
        var mis18 = main.Add<Mis18Main>(m => { m.Image = dlg; m.Camera = dlgCam; m.MainCam = s.MainCam; m.MainCanvas = s.MainCanvas; m.Player = s.Hero; });
        Continue(dlg, main, nameof(Mis18Main), nameof(Mis18Main.COntinue));
        var zone = own.CreateChild("Dialogue Zone");
        zone.Position = Yard + new Vector3(0f, 1f, -13f);
        zone.Add<BoxCollider>(c => { c.Size = new Vector3(6f, 3f, 2f); c.IsTrigger = true; });
        zone.Add<Mis18Dialog>(d => d.mis18 = mis18);
    }

    // ---- Mission 19 ---------------------------------------------------------------------------------

    private static void BuildMission19(Shared s)
    {
        var scene = s.Scene;
        var own = StartPoint(scene, "Mision19", Start19, Story, out var marker);
        var sign = SignPost(scene, "Sign19", Start19 + new Vector3(-4f, -0.15f, 0f), "Mission 19: MrTan");

        // His place: the meeting spot before his house, his car, his men.
        var (owner, house, hinge, ownerCar) = BuildOwnerPlace(scene);
        var (mrTan, argue) = BuildMrTan(scene, owner, house);
        BuildHouseMen(house, hinge, mrTan);
        owner.SetActive(false);

        var (points, templates) = BuildHouseGunmen(scene);
        var particle = BuildMeetingPoint(s, mrTan, argue);
        var (animCam, animCam1) = BuildMeetingCams(scene);

        var (caseObject, caseZone) = CaseOf(scene, "MrTan Case", OwnerPlace + new Vector3(0f, 0f, 14f));
        caseObject.SetParent(own);
        var welldone = Banner(s, "Welldone 19", "WELL DONE! MrTan's men are down. Take his case.");
        var box = DialogueBox(s, "MrTan Dialogue", Lines19, mis17: false, out _);
        var reward = RewardPanel(s, 19, own, nameof(Mission19), nameof(Mission19.GetReward19), Money19, Gem19, "MrTan has paid his debt.");
        caseZone.Add<GetReward>(z => z.RewardPanel = reward);
        var info = InfoPanel(s, 19, own, nameof(Mission19), "MrTan", "Follow the route line to MrTan in the park and make him pay what he owes.", Money19, Gem19);
        own.Add<Mission19>(m =>
        {
            StoryBasics(m, s, info, reward, Money19, Gem19);
            m.Welldone = welldone;
            m.Case = caseObject;
            m.Mision19 = own;
            m.Sign19 = sign;
            m.Target1 = particle;
            m.textImg = box;
            m.MrTan = mrTan;
            m.enemies = templates;
            m.enemies_spawnPoint = points;
            m.StartMissionParticles = marker;
            m.MissionParticle2 = particle;
            m.mainCam = s.MainCam;
            m.Canvas = s.MainCanvas;
            m.AnimationCam = animCam;
            m.AnimationCam1 = animCam1;
            m.Owner = owner;
            m.OwnerCar = ownerCar;
        });
        Continue(box, own, nameof(Mission19), nameof(Mission19.Oncontinue));
    }

    /// <summary>MrTan's house with its door on a hinge, and his car, under the owner's object.</summary>
    private static (SceneObject Owner, SceneObject House, SceneObject Hinge, SceneObject Car) BuildOwnerPlace(Scene scene)
    {
        var owner = scene.CreateObject("Owner");
        var house = owner.CreateChild("MrTan's House");
        house.Position = OwnerPlace + new Vector3(0f, 0f, 30f);
        var brick = new Color(0.7f, 0.6f, 0.45f);
        Wall(house, "Back", new Vector3(0f, 2f, 6f), new Vector3(16f, 4f, 0.4f), brick);
        Wall(house, "West", new Vector3(-8f, 2f, 0f), new Vector3(0.4f, 4f, 12f), brick);
        Wall(house, "East", new Vector3(8f, 2f, 0f), new Vector3(0.4f, 4f, 12f), brick);
        Wall(house, "Front West", new Vector3(-4.6f, 2f, -6f), new Vector3(6.8f, 4f, 0.4f), brick);
        Wall(house, "Front East", new Vector3(4.6f, 2f, -6f), new Vector3(6.8f, 4f, 0.4f), brick);
        Wall(house, "Lintel", new Vector3(0f, 3.4f, -6f), new Vector3(2.4f, 1.2f, 0.4f), brick);
        Part(house, "Roof", new Vector3(0f, 4.2f, 0f), new Vector3(17f, 0.4f, 13f), new Color(0.35f, 0.2f, 0.18f));
        var hinge = house.CreateChild("Door");
        hinge.LocalPosition = new Vector3(-1.2f, 0f, -6f);
        Part(hinge, "Panel", new Vector3(1.2f, 1.4f, 0f), new Vector3(2.4f, 2.8f, 0.12f), new Color(0.35f, 0.22f, 0.14f));

        var ownerCar = owner.CreateChild("OwnerCar");
        ownerCar.Position = OwnerPlace + new Vector3(10f, 0.5f, 22f);
        // The owner's black saloon, in the traffic's car shapes; it stands 0.5 up, the shapes' root 0.6.
        var looks = ownerCar.CreateChild("Looks");
        looks.LocalPosition = new Vector3(0f, 0.1f, 0f);
        VehicleFactory.DressCar(looks, new Color(0.1f, 0.1f, 0.12f));
        ownerCar.Add<BoxCollider>(c => c.Size = new Vector3(1.9f, 1.5f, 4.4f));
        return (owner, house, hinge, ownerCar);
    }

    /// <summary>MrTan, who walks from the argument spot to his door.</summary>
    private static (SceneObject MrTan, SceneObject Argue) BuildMrTan(Scene scene, SceneObject owner, SceneObject house)
    {
        var argue = scene.CreateObject("Argument Spot");
        argue.Position = OwnerPlace + new Vector3(0f, 0f, 3f);
        var doorPoint = scene.CreateObject("MrTan's Door Point");
        doorPoint.Position = house.Position + new Vector3(0f, 0f, -5f);
        var mrTan = owner.CreateChild("MrTan");
        mrTan.Tag = "MrTan";
        mrTan.Position = argue.Position + new Vector3(0f, 0f, 9.8f);
        mrTan.Add<Figure>(f => { f.Shirt = new Color(0.12f, 0.12f, 0.14f); f.Trousers = new Color(0.12f, 0.12f, 0.14f); f.Height = 1.75f; });
        mrTan.Add<Animator>(a => a.Set = MrTanSet());
        mrTan.Add<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        mrTan.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.75f; c.Center = new Vector3(0f, 0.9f, 0f); c.IsTrigger = true; });
        mrTan.Add<FollowTargetMis19>(f => { f.Target1 = argue; f.Target2 = doorPoint; });
        mrTan.LookAt(argue.Position with { Y = mrTan.Position.Y });
        return (mrTan, argue);
    }

    /// <summary>Five men in the house, still until MrTan is inside, and the trigger at his door.</summary>
    private static void BuildHouseMen(SceneObject house, SceneObject hinge, SceneObject mrTan)
    {
        var men = new SceneObject[5];
        for (int i = 0; i < 5; i++)
        {
            var man = house.CreateChild(i == 0 ? "BoomsLang" : $"w{i}");
            man.LocalPosition = new Vector3(-5f + i * 2.5f, 0f, 2.5f);
            man.Add<Figure>(f => { f.Shirt = new Color(0.45f, 0.1f, 0.1f); });
            man.Add<Animator>(a => a.Set = MenSet()).Enabled = false;
            men[i] = man;
        }
        var doorTrigger = house.CreateChild("Door Trigger");
        doorTrigger.Position = house.Position + new Vector3(0f, 1f, -6.8f);
        doorTrigger.Add<BoxCollider>(c => { c.Size = new Vector3(3f, 2.5f, 1.6f); c.IsTrigger = true; });
        doorTrigger.Add<MrTanopenDoor>(d => { d.door = hinge; d.MrTan = mrTan; d.BoomsLang = men[0]; d.w1 = men[1]; d.w2 = men[2]; d.w3 = men[3]; d.w4 = men[4]; });
    }

    /// <summary>Gunmen spawn before the house when the fight starts: their points and templates.</summary>
    private static (SceneObject?[] Points, SceneObject?[] Templates) BuildHouseGunmen(Scene scene)
    {
        var points = new SceneObject?[HouseGunmen];
        var templates = new SceneObject?[HouseGunmen];
        for (int i = 0; i < HouseGunmen; i++)
        {
            var p = scene.CreateObject($"Mis19 Spawn {i}");
            float x = -10f + (i % 4) * 6.5f, z = 18f + (i / 4) * 5f;
            p.Position = OwnerPlace + new Vector3(x, 0f, z);
            p.LookAt(OwnerPlace with { Y = p.Position.Y });
            points[i] = p;
            templates[i] = Gunman("House Gunman", new Color(0.3f, 0.3f, 0.36f), i % 3 == 0);
        }
        return (points, templates);
    }

    /// <summary>The meeting point: its beam, its sphere trigger, the owner's talk.</summary>
    private static SceneObject BuildMeetingPoint(Shared s, SceneObject mrTan, SceneObject argue)
    {
        var scene = s.Scene;
        var particle = scene.CreateObject("MissionParticle2");
        particle.Position = OwnerPlace;
        // A ring on the grass and a thin mast, seen from afar but not in the way of the cut-scene.
        Part(particle, "Ring", new Vector3(0f, 0.03f, 0f), new Vector3(6f, 0.05f, 6f), Story, MeshKind.Cylinder);
        Part(particle, "Mast", new Vector3(2.8f, 6f, -2.8f), new Vector3(0.3f, 12f, 0.3f), Story, MeshKind.Cylinder);
        particle.Add<SphereCollider>(c => { c.Radius = 4f; c.IsTrigger = true; });
        var plyrPstn = scene.CreateObject("PlyrPstn");
        plyrPstn.Position = OwnerPlace + new Vector3(0f, 0f, 0.5f);
        plyrPstn.LookAt(argue.Position with { Y = plyrPstn.Position.Y });
        var missEnd = Kit.Label(s.Canvas, "MissEnd", "MrTan's men are coming. Stay sharp!", new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(520, 34), 20, TextAlignment.MiddleCenter, Story).SceneObject;
        missEnd.SetActive(false);
        particle.Add<Miss19OwnerTalk>(t => { t.MrTan = mrTan; t.Player = s.Hero; t.PlyrPstn = plyrPstn; t.MissEnd = missEnd; });
        particle.SetActive(false);
        return particle;
    }

    /// <summary>Cut-scene cameras: a slow sweep over the meeting, then a closer look until the fight.</summary>
    private static (SceneObject Sweep, SceneObject Push) BuildMeetingCams(Scene scene)
    {
        var animCam = Cam(scene, "AnimationCam", OwnerPlace + new Vector3(-9f, 2.4f, 2f), OwnerPlace + new Vector3(0f, 1.2f, 6f));
        var sweep = new AnimationSet("Meeting Sweep");
        sweep.AddState("Sweep", 14f, loop: false).AddEvent(AnimationEvent.AtNormalized(1f, nameof(AnimationHandler.ONend))).RootVelocity = new Vector3(0f, 0f, -0.3f);
        animCam.Add<Animator>(a => { a.Set = sweep; a.ApplyRootMotion = true; });
        animCam.Add<AnimationHandler>();
        var animCam1 = Cam(scene, "AnimationCam1", OwnerPlace + new Vector3(4.5f, 1.9f, 1.8f), OwnerPlace + new Vector3(0f, 1.4f, 1.8f));
        var push = new AnimationSet("Meeting Push");
        push.AddState("Push", 8f, loop: false).RootVelocity = new Vector3(0f, 0f, 0.25f);
        animCam1.Add<Animator>(a => { a.Set = push; a.ApplyRootMotion = true; }).Enabled = false;
        return (animCam, animCam1);
    }

    private static AnimationSet MrTanSet()
    {
        // Four flags drive five states. Walking and talking branch from Idle, so he has to stop
        // walking before he can talk; running and sitting can interrupt the others.
        var set = new AnimationSet("MrTan").AddBool("walk").AddBool("talk").AddBool("run").AddBool("sit");
        var idle = set.AddState("Idle", 2f, true, "Idle");
        var walk = set.AddState("Walk", 1.1f, true, "Walk");
        // Forward speed stored with the state, so the pace belongs to the animation set. Run
        // carries 4.5, a little more than three times as fast.
        walk.RootVelocity = new Vector3(0f, 0f, 1.4f);
        var talk = set.AddState("Talk", 1.6f, true, "Idle");
        var run = set.AddState("Run", 0.7f, true, "Run");
        run.RootVelocity = new Vector3(0f, 0f, 4.5f);
        var sit = set.AddState("Sit", 2f, true, "Idle");
        set.AddTransition(idle, walk).WhenBool("walk", true);
        set.AddTransition(walk, idle).WhenBool("walk", false);
        set.AddTransition(idle, talk).WhenBool("talk", true);
        set.AddTransition(talk, idle).WhenBool("talk", false);
        set.AddTransitionFromAny(run).WhenBool("run", true);
        set.AddTransition(run, idle).WhenBool("run", false);
        // Sitting has no transition back to Idle, so clearing the flag does not make him stand up;
        // of the transitions here, setting run is the one that takes him out of it.
        set.AddTransitionFromAny(sit).WhenBool("sit", true);
        return set;
    }

    private static AnimationSet MenSet()
    {
        var set = new AnimationSet("Alert");
        // A walk clip with a turn of 45 and no forward speed, so the state carries a rotation on
        // the spot.
        set.AddState("Pace", 1.2f, true, "Walk").RootTurnSpeed = 45f;
        return set;
    }

    // ---- Enemies ---------------------------------------------------------------------------------

    /// <summary>An armed man as the city's own gangs are built; the story's shoot more slowly, and those who drop cash stand their ground.</summary>
    private static SceneObject Gunman(string name, Color shirt, bool dropsCash) => Template.Define(name, root =>
        CityPopulation.Gunman(root, Flash, Splash, dropsCash ? Cash : null, delay: 0.5f, canWalk: !dropsCash, shirt, Blood, "Gunman")).Root;

    private static readonly Color Blood = new(0.75f, 0.02f, 0.02f);
    // Each man's effects are templates of his own, made with the scene.
    private static SceneObject Flash => CityPopulation.Burst("Muzzle Flash", new Color(1f, 0.85f, 0.3f), 14, 4f, 0.12f, 0.15f, glows: true);
    private static SceneObject Splash => CityPopulation.Burst("Blood", Blood, 18, 2.5f, 0.6f, 0.12f, gravity: 6f);
    private static SceneObject Cash => Template.Define("Cash", o =>
    {
        o.Add<SphereCollider>(c => { c.Radius = 0.7f; c.IsTrigger = true; });
        Part(o, "Notes", Vector3.Zero, new Vector3(0.45f, 0.12f, 0.25f), new Color(0.3f, 0.75f, 0.3f));
        o.Add<MoneyHit>();
    }).Root;



    // ---- Pieces ---------------------------------------------------------------------------------

    private static SceneObject StartPoint(Scene scene, string name, Vector3 at, Color colour, out SceneObject marker)
    {
        var start = scene.CreateObject(name);
        start.Position = at;
        // The box spans -0.5 to 3.5 in height, so it catches the hero even where the ground lies
        // slightly below the start point. The mission component that reacts to it is added by the
        // caller.
        start.Add<BoxCollider>(c => { c.Size = new Vector3(3.5f, 4f, 3.5f); c.Center = new Vector3(0f, 1.5f, 0f); c.IsTrigger = true; });
        Part(start, "Disc", new Vector3(0f, 0.03f, 0f), new Vector3(3f, 0.06f, 3f), colour, MeshKind.Cylinder);
        // The floating marker is its own child and is handed out separately, so a mission can hide
        // it while the disc and the trigger stay.
        marker = start.CreateChild("StartMissionParticles");
        Part(marker, "Marker", new Vector3(0f, 4.2f, 0f), new Vector3(0.7f, 0.7f, 0.7f), colour, MeshKind.Box, new Vector3(45f, 0f, 45f));
        return start;
    }

    private static SceneObject SignPost(Scene scene, string name, Vector3 foot, string text)
    {
        var sign = scene.CreateObject(name);
        sign.Position = foot;
        Part(sign, "Pole", new Vector3(0f, 1.3f, 0f), new Vector3(0.15f, 2.6f, 0.15f), new Color(0.3f, 0.3f, 0.32f));
        Part(sign, "Board", new Vector3(0f, 2.8f, 0f), new Vector3(1.6f, 0.8f, 0.12f), Story);
        sign.Add<SignBoard>(b => b.Text = text);
        return sign;
    }

    private static SceneObject Beacon(Scene scene, string name, Vector3 at, Color colour)
    {
        // Purely something to see, 10 m high and rising from the given point. Arrival and boarding
        // are detected by separate trigger objects.
        var o = scene.CreateObject(name);
        o.Position = at;
        Part(o, "Beam", new Vector3(0f, 5f, 0f), new Vector3(1.2f, 10f, 1.2f), colour, MeshKind.Cylinder);
        o.SetActive(false);
        return o;
    }

    private static SceneObject Cam(Scene scene, string name, Vector3 at, Vector3 lookAt)
    {
        var o = scene.CreateObject(name);
        // Shares the main camera's tag, so it must start inactive: with two active cameras under
        // one tag, a lookup by tag could return the wrong one. Whoever switches this on has to
        // switch the previous one off.
        o.Tag = Camera.MainCameraTag;
        // The position comes before LookAt, because the direction is worked out from where the
        // camera stands.
        o.Position = at;
        o.LookAt(lookAt);
        o.Add<Camera>(c => { c.FieldOfView = 55f; c.FarClip = 650f; c.Background = Sky; });
        o.SetActive(false);
        return o;
    }

    private static (SceneObject Case, SceneObject Zone) CaseOf(Scene scene, string name, Vector3 at)
    {
        // Returns the case to be shown and, separately, its finish zone, so that the caller can
        // attach the reward. While the case is inactive its child zone is too, and the reward
        // cannot be reached early.
        var o = scene.CreateObject(name);
        o.Position = at;
        Part(o, "Case", new Vector3(0f, 0.3f, 0f), new Vector3(0.9f, 0.6f, 0.3f), new Color(0.2f, 0.15f, 0.1f));
        Part(o, "Handle", new Vector3(0f, 0.68f, 0f), new Vector3(0.3f, 0.08f, 0.08f), new Color(0.8f, 0.7f, 0.3f));
        Part(o, "Glow", new Vector3(0f, 3f, 0f), new Vector3(1.4f, 6f, 1.4f), new Color(1f, 0.85f, 0.2f, 0.35f), MeshKind.Cylinder);
        var zone = o.CreateChild("Finish");
        zone.Position = at + new Vector3(0f, 1f, 0f);
        zone.Add<BoxCollider>(c => { c.Size = new Vector3(3f, 3f, 3f); c.IsTrigger = true; });
        o.SetActive(false);
        return (o, zone);
    }

    private static SceneObject Banner(Shared s, string name, string text)
    {
        // Not clickable, so it does not take clicks while it is up. AutoHide is set to 3 seconds,
        // which leaves the mission with nothing to do but show it.
        var panel = Card(s.Canvas, name, new Vector2(0.5f, 1f), new Vector2(0, -160), new Vector2(560, 70), new Color(0.1f, 0.35f, 0.15f, 0.9f), clickable: false);
        Kit.Label(panel, "Text", text, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 60), 22, TextAlignment.MiddleCenter);
        panel.Add<AutoHide>(h => h.seconds = 3f);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The dialogue box: the typed line, next and continue; continue is there from the start.</summary>
    private static SceneObject DialogueBox(Shared s, string name, string[] lines, bool mis17, out TextDelay box)
    {
        var panel = Card(s.Canvas, name, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(900, 150), PanelDark);
        panel.Add<PointerPanel>();
        var label = Kit.Label(panel, "DlgBar_Text", "", new Vector2(0f, 1f), new Vector2(24, -18), new Vector2(850, 70), 26, TextAlignment.UpperLeft);
        // Enter reads on: Next while there is a next line, Continue once the last one is typed out.
        var nextButton = Kit.WithAction(Kit.Button(panel, "Next", "Next >", new Vector2(1f, 0f), new Vector2(-190, 14), new Vector2(150, 46), ButtonBlue,
            Kit.Calls(panel, nameof(TextDelay), nameof(TextDelay.Next))), Platform.Input.ActionMap.Confirm);
        var next = nextButton.SceneObject;
        next.SetActive(false);
        var contButton = Kit.Button(panel, "Continue", "Continue", new Vector2(1f, 0f), new Vector2(-24, 14), new Vector2(150, 46), ButtonGreen, _ => { });
        var cont = contButton.SceneObject;
        box = panel.Add<TextDelay>(t =>
        {
            t.message = lines;
            t.DlgBar_Text = label;
            t.nextbtn = next;
            t.continuebtn = cont;
            t.MIS17 = mis17;
            t.MIS19 = !mis17;
        });
        var typed = box;
        ConfirmKey.On(contButton, k => k.readToEnd = typed);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A one-line dialogue picture with its continue control.</summary>
    private static SceneObject DialoguePicture(Shared s, string name, string line)
    {
        var panel = Card(s.Canvas, name, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(900, 150), PanelDark);
        panel.Add<PointerPanel>();
        Kit.Label(panel, "Line", line, new Vector2(0f, 1f), new Vector2(24, -18), new Vector2(850, 70), 26, TextAlignment.UpperLeft);
        // Its one control: the confirm key (Enter) reads on.
        Kit.WithAction(Kit.Button(panel, "Continue", "Continue", new Vector2(1f, 0f), new Vector2(-24, 14), new Vector2(150, 46), ButtonGreen, _ => { }),
            Platform.Input.ActionMap.Confirm);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Finds the button among the box's children by name and adds the operation to its click. If
    /// there is no such child or it has no button, nothing is bound and no error is raised, so a
    /// renamed button shows up as one that does nothing.
    /// </summary>
    private static void Continue(SceneObject box, SceneObject target, string behaviour, string operation)
    {
        if (box.FindChild("Continue")?.Get<Button>() is { } button)
            button.OnClick.Bindings.Add(new OperationBinding(target, behaviour, operation));
    }

    /// <summary>
    /// The type argument names the concrete mission component on the start object, while
    /// StartMission is taken from StoryMission, so the three missions share this one operation
    /// name.
    /// </summary>
    private static SceneObject InfoPanel(Shared s, int n, SceneObject start, string type, string title, string task, int money, int gem) =>
        MissionInfo(s.Canvas, n, 280, $"Mission {n}: {title}", Story, task, $"Reward: {Dollars(money)} and {gem} gems",
            Kit.Calls(start, type, nameof(StoryMission.StartMission)), s.Music, CaptionSize);

    // To the right, so the closing shot stays in view.
    private static SceneObject RewardPanel(Shared s, int n, SceneObject start, string type, string claim, int money, int gem, string line) =>
        MissionReward(s.Canvas, n, new Vector2(1f, 0.5f), new Vector2(-20, 40), 240, line, $"{Dollars(money)}  +  {gem} gems",
            Kit.Calls(start, type, claim), s.Music, CaptionSize);

    /// <summary>What every story mission is given: its panels, the hero's mission body, the sound and the pay.</summary>
    private static void StoryBasics(StoryMission m, Shared s, SceneObject info, SceneObject reward, int money, int gem)
    {
        m.InfoPanel = info;
        m.RewardPanel = reward;
        m.Player = s.Body;
        m.AudioEffect = s.Effect;
        m.money = money;
        m.gem = gem;
    }

    /// <summary>
    /// The invariant culture fixes the comma as the separator whatever the player's language: 12500
    /// becomes "$12,500" and 0 becomes "$0".
    /// </summary>
    private static string Dollars(int money) => "$" + money.ToString("#,##0", CultureInfo.InvariantCulture);

    private static void Wall(SceneObject parent, string name, Vector3 local, Vector3 size, Color colour)
    {
        var o = parent.CreateChild(name);
        o.LocalPosition = local;
        // The collider gets the size directly and the object itself stays unscaled; only the
        // "Look" child is stretched. Scaling the object as well would apply the size to the
        // collider twice.
        o.Add<BoxCollider>(c => c.Size = size);
        o.Tag = "building";
        var look = o.CreateChild("Look");
        look.LocalScale = size;
        look.Add<MeshRenderer>(r => { r.Mesh = MeshKind.Box; r.Material = new Material(name, colour); });
    }

    /// <summary>
    /// Robin rides in his van: he leaves the car park when the hero drives off in it, and gets out
    /// at the drop point, beside the van, to walk off in the closing shot.
    /// </summary>
    public sealed class RobinRide : Behaviour
    {
        public SceneObject? robin;
        public Mission17? mission;
        /// <summary>
        /// Robin gets out in a street, so his feet are set to road height and not to the height of
        /// the car park.
        /// </summary>
        public float groundY = CityMap.RoadTop;
        /// <summary>
        /// 0 while Robin waits in the car park, 1 while he rides unseen, 2 once he is out. It only
        /// goes up, so each step happens once for this component.
        /// </summary>
        [NotCopied] private int _stage;

        protected override void OnUpdate()
        {
            // Without Robin, or while the mission is not running, nothing advances, so driving the
            // van around before the mission does not make him vanish.
            if (robin is null || mission is not { IsRunning: true }) return;
            // The else-if lets at most one step happen per frame, and arrival counts only after a
            // drive has been seen.
            if (_stage == 0 && Get<VehicleComponent>() is { IsPlayerDriven: true })
            {
                robin.SetActive(false);
                _stage = 1;
            }
            else if (_stage == 1 && Get<EndPoint>() is { Arrived: true })
            {
                var van = SceneObject;
                // The van's own right-hand side, so Robin gets out beside it whichever way it is
                // parked. For an unturned van this is (1, 0, 0), which puts him 1.8 m along x.
                var right = Vector3.Transform(Vector3.UnitX, van.Rotation);
                // The van's height is replaced by groundY, because its origin lies above the road
                // and he would otherwise hang in the air.
                robin.Position = (van.Position + right * 1.8f) with { Y = groundY };
                robin.LookAt(robin.Position + right);
                // Shown after he has been moved and turned, so he is not seen for a moment at his
                // old place. The mission's turning step then works on an active Robin who is
                // already in position.
                robin.SetActive(true);
                mission.rotate_RobinToPlayer();
                _stage = 2;
            }
        }
    }
}
