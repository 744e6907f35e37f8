/*
 * Builds the mission content of the city under one root object. Build first makes the shared
 * pieces (HUD cards, guide arrow, the body that meets gates), then turns each row of Plans into a
 * start point, sign, gate chain and panels, paired by number with the mission class in Classes.
 * Speed cameras, parked cars, a goal and a clock follow, and the camera gates go to the scene's
 * GameControl. The hero, the HUD canvas and the cameras are looked up in the scene, so they have
 * to be there before Build runs. Static boxes collect in Shared.Props and are emitted once, after
 * the builders that add to them.
 */
using System.Globalization;
using System.Numerics;
using Marrowgate.Packages.Traffic;
using System.Reflection;
using Marrowgate.Game.Missions;
using Marrowgate.Game.Player;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes.Common;
using static Marrowgate.Game.Scenes.Common.Pieces;
using Marrowgate.Packages.Clock;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes.City;

/// <summary>
/// The city's missions: sixteen start points across the districts with their signs, panels, gate
/// chains and finish zones; the mission HUD; speed cameras on the long straight roads with marker
/// gates; painted parked cars; a ball and a goal in the park; the route line (idle until a story
/// mission gives it a destination). Everything a run needs lives in the always-loaded city.
/// </summary>
public static class CityMissions
{
    // Laid along the city's street plan: pavements run this far from a street's centre line.
    private const float GroundY = CityMap.GroundY, RoadTop = CityMap.RoadTop, WalkTop = CityMap.WalkTop;
    /// <summary>
    /// Half the road plus half the pavement gives the middle of the pavement, measured from the
    /// street's centre line. The speed cameras' posts stand 1 m beyond it.
    /// </summary>
    private const float Walk = CityMap.RoadHalfWidth + CityMap.SidewalkWidth / 2f;

    /// <summary>
    /// Kind picks the wording of the panels and whether refill zones are built. The timing fields
    /// are instead set from the mission class's base type in SetTemplate, so a plan's Kind and its
    /// entry in Classes have to agree.
    /// </summary>
    private enum Kind { Clock, Target, Dash, Untimed }

    /// <summary>One mission's scene data: where it starts, the route its gates follow, how it is timed and paid.</summary>
    private sealed record Plan(int Number, Kind Kind, string Title, bool Drive, Vector3 Start, Vector2[] Route, int Gates, int Money, int Gem, float Limit = 150f);

    /// <summary>
    /// A street-plan point: the vector's Y holds the world's z, and the height is supplied later by
    /// Spread or the caller.
    /// </summary>
    private static Vector2 P(float x, float z) => new(x, z);

    // Routes run on pavements (on foot) or in the right-hand lane (driving); gates are spread evenly along them.
    /// <summary>The title a mission's sign and cards show, or null for a number with no plan here.</summary>
    internal static string? TitleOf(int number) => Array.Find(Plans, p => p.Number == number)?.Title;

    /// <summary>
    /// Numbers must run from 1 in the same order as Classes, because BuildMission picks the class
    /// at Number - 1. Gates leaves out the finish, which is added at the route's end. A route needs
    /// at least two points, since headings come from its legs. The limit is read only for the Clock
    /// and Target kinds; a row that gives none gets 150 seconds. CityScene.SignName also reads the
    /// titles here through TitleOf.
    /// </summary>
    private static readonly Plan[] Plans =
    [
        new(1, Kind.Clock, "Morning Run", false, CityMap.Places["Mission Start 1"], [P(150, 168), P(450, 168)], 8, 1500, 1),
        new(2, Kind.Target, "Courier Dash", false, CityMap.Places["Mission Start 2"], [P(420, 488), P(208, 488), P(208, 620)], 8, 2000, 1, 160f),
        new(3, Kind.Dash, "Refill Relay", false, CityMap.Places["Mission Start 3"], [P(120, 648), P(440, 648)], 6, 2500, 2),
        new(4, Kind.Untimed, "Park Stroll", false, CityMap.Places["Mission Start 4"], [P(560, 312), P(540, 336), P(542, 395), P(600, 402), P(600, 455)], 6, 1500, 1),
        new(5, Kind.Clock, "Downtown Loop", true, new(300f, WalkTop, 152f), [P(300, 157), P(617, 157), P(617, 477), P(206, 477)], 12, 3000, 2),
        new(6, Kind.Clock, "West Side Run", true, new(52f, WalkTop, 250f), [P(63, 250), P(63, 637), P(610, 637)], 12, 3500, 2),
        new(7, Kind.Clock, "Uptown Errand", false, new(212f, WalkTop, 400f), [P(208, 400), P(208, 328), P(450, 328)], 10, 3000, 2),
        new(8, Kind.Clock, "Runway Rush", true, new(212f, WalkTop, 700f), [P(203, 700), P(203, 840), P(60, 840), P(380, 840)], 10, 4000, 3),
        new(9, Kind.Untimed, "Market Walk", false, new(472f, WalkTop, 250f), [P(468, 250), P(468, 168), P(610, 168)], 8, 2000, 1),
        new(10, Kind.Untimed, "Hill Climb", true, new(632f, WalkTop, 700f), [P(623, 700), P(623, 960)], 8, 3000, 2),
        new(11, Kind.Target, "Gym Sprint", false, new(300f, WalkTop, 312f), [P(300, 312), P(208, 312), P(208, 172)], 8, 2500, 2, 70f),
        new(12, Kind.Target, "Crosstown Express", true, new(560f, WalkTop, 472f), [P(560, 477), P(60, 477)], 10, 4500, 3, 75f),
        new(13, Kind.Dash, "Fuel Run", true, new(628f, WalkTop, 330f), [P(623, 330), P(623, 643), P(220, 643)], 8, 5000, 3),
        new(14, Kind.Untimed, "Harbour Tour", false, new(705f, WalkTop, 178f), [P(705, 176), P(790, 176), P(860, 130), P(860, 230)], 8, 2500, 2),
        new(15, Kind.Untimed, "School Run", true, new(188f, WalkTop, 400f), [P(197, 400), P(197, 157), P(463, 157), P(463, 470)], 12, 3500, 2),
        new(16, Kind.Untimed, "Grand Tour", true, new(470f, WalkTop, 600f), [P(463, 600), P(463, 643), P(617, 643), P(617, 157), P(57, 157), P(57, 630)], 20, 8000, 5),
    ];

    /// <summary>Speed cameras on long straight roads: where the gate spans the road, which way it runs, the reward.</summary>
    private static readonly (string Name, Vector2 At, bool AlongX, int Reward)[] SpeedCameras =
    [
        ("Speed Camera 1", P(330, 320), true, 500),
        ("Speed Camera 2", P(330, 480), true, 800),
        ("Speed Camera 3", P(200, 800), false, 1200),
        ("Speed Camera 4", P(540, 160), true, 1500),
    ];

    /// <summary>
    /// Handed to the one speedDecider that BuildSpeedCameras creates, so the four cameras share
    /// this threshold; the panels caption speeds in km/h.
    /// </summary>
    public const float SpeedToPass = 90f;
    /// <summary>
    /// The distance between a gate's two posts, which is also the width of its trigger, so what the
    /// player sees and what counts as passing stay the same.
    /// </summary>
    public const float WalkGateWidth = 5f, DriveGateWidth = 13f;

    private static readonly Color Orange = new(0.98f, 0.62f, 0.12f);
    private static readonly Color GateColour = new(1f, 0.85f, 0.15f);
    private static readonly Color FinishColour = DoneGreen;
    private static readonly Color RefillColour = new(0.25f, 0.6f, 1f);
    private static readonly Color Ink = Kit.Ink;
    private static readonly Color PanelDark = MissionDark;
    private const float CaptionSize = 24f;
    private static readonly Color Dark = new(0.1f, 0.1f, 0.12f);
    private static readonly Color Pole = new(0.3f, 0.3f, 0.32f);

    /// <summary>The shared pieces every mission of the city uses.</summary>
    private sealed class Shared
    {
        public required Scene Scene;
        public required SceneObject Root;
        /// <summary>
        /// These are looked up in the scene and stay null when it has no such object, so code that
        /// uses them must allow for that. The required members below are made by BuildShared
        /// itself.
        /// </summary>
        public SceneObject? Hero, AudioControlObject, MainCamera, MainCanvas;
        /// <summary>
        /// Body is the object that meets the gates, not the hero himself: it is what missions
        /// receive as their Player and what the vehicle buttons act on.
        /// </summary>
        public required SceneObject Body, Arrow, AudioEffect, Canvas;
        public required SceneObject CounterPanel, CounterText, Clock, TimeOver, Slider;
        public required TextLabel ClockLabel;
        public required Animator SliderAnim;
        public required LookAtTargetController ArrowTurn;

        /// <summary>What never moves nor hides (posts, goal frame, parked cars' cabins): merged into a few meshes.</summary>
        public readonly StaticBoxes Props = new();
    }

    /// <summary>The root every object of the missions' content sits under.</summary>
    public const string RootName = "City Missions";

    /// <summary>
    /// The shared pieces come first because every later step takes them. The speed cameras must
    /// exist before WireController can hand them over, and the props are emitted only after the
    /// cameras, the goal and the clock have added their boxes.
    /// </summary>
    public static void Build(Scene scene)
    {
        var shared = BuildShared(scene, scene.CreateObject(RootName));
        foreach (var plan in Plans) BuildMission(shared, plan);
        var gates = BuildSpeedCameras(shared);
        WireController(scene, gates);
        BuildParkedCars(shared);
        BuildGoal(shared);
        BuildSquareClock(shared);
        BindVehicleControls(scene, shared.Body);
        // Boxes added to Props after this call would not be in the emitted mesh, so a new builder
        // that uses Props belongs above this line.
        shared.Props.Emit(scene, "Mission Props").SetParent(shared.Root);
        var line = shared.Root.CreateChild("MapLine");
        line.Add<PolylineRenderer>(l => { l.Width = 0.6f; l.Color = new Color(0.3f, 0.75f, 1f); });
        line.Add<MapLine>(m => m.ThisGameaObject = shared.Body);
    }

    // ---- Shared HUD, the mission body and the arrow -------------------------------------------------

    private static Shared BuildShared(Scene scene, SceneObject root)
    {
        var hero = Root(scene, "Player");
        // The body is made before the canvas because its Point component is given the gate
        // counter's label a few lines further down.
        var body = MissionBodyOf(root, hero);

        var canvas = root.CreateChild("Missions Canvas");
        canvas.Add<Canvas>(c => c.SortOrder = 20);

        var counterPanel = Card(canvas, "CheckpointPanel", new Vector2(0.5f, 1f), new Vector2(-150, -70), new Vector2(170, 64), PanelDark, clickable: false);
        Kit.Label(counterPanel, "Caption", "Gates", new Vector2(0.5f, 1f), new Vector2(0, -4), new Vector2(160, 20), 15, TextAlignment.MiddleCenter);
        counterPanel.SetActive(false);
        var counterText = Kit.Label(canvas, "CheckpointText", "0", new Vector2(0.5f, 1f), new Vector2(-150, -100), new Vector2(160, 34), 30, TextAlignment.MiddleCenter, GateColour).SceneObject;
        // The number is a child of the canvas, not of the panel behind it, so hiding the panel
        // does not hide the number. Both start hidden and both are passed to the untimed missions
        // that show a count.
        counterText.SetActive(false);
        body.Get<Point>()!.text = counterText.Get<TextLabel>();

        var clock = Card(canvas, "Timetextl", new Vector2(0.5f, 1f), new Vector2(40, -70), new Vector2(170, 64), PanelDark, clickable: false);
        var clockLabel = Kit.Label(clock, "timeText", "02:30", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 50), 36, TextAlignment.MiddleCenter, Ink);
        // The clock, the time bar and each target mission's countdown occupy nearly the same spot
        // at the top of the screen. They all start hidden, and a mission should show only its own
        // kind.
        clock.SetActive(false);


        var fill = Kit.Bar(canvas, "Time Bar", new Vector2(0.5f, 1f), new Vector2(40, -80), new Vector2(260, 26), RefillColour);
        // Kit.Bar returns the coloured fill, so the whole bar is its parent. The parent is what
        // gets the animator and what is shown or hidden; the fill is what TimeBarFill changes.
        var slider = fill.SceneObject.Parent!;
        var sliderAnim = slider.Add<Animator>(a => a.Set = TimeBarFill.Set());
        slider.Add<TimeBarFill>(t => { t.anim = sliderAnim; t.fill = fill; });
        slider.SetActive(false);

        var timeOver = Card(canvas, "Time Over Panel", new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(520, 120), new Color(0.35f, 0.05f, 0.05f, 0.9f));
        Kit.Label(timeOver, "Title", "Time over!", new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(500, 54), 40, TextAlignment.MiddleCenter, new Color(1f, 0.45f, 0.35f));
        Kit.Label(timeOver, "Hint", "Walk back to the start point to try again.", new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(500, 30), 20, TextAlignment.MiddleCenter);
        timeOver.SetActive(false);

        // The guide arrow floats over the hero's head and turns toward the next gate.
        var arrow = root.CreateChild("Guide Arrow");
        // With a hero in the scene the arrow becomes his child and moves with him, 2.5 m above his
        // origin. Without one it stays under the missions' root, so the build still completes.
        if (hero is not null) arrow.SetParent(hero, keepWorldPlacement: false);
        arrow.LocalPosition = new Vector3(0f, 2.5f, 0f);
        var arrowTurn = arrow.Add<LookAtTargetController>();
        var bright = new Color(1f, 0.9f, 0.2f);
        // The shaft is 1.1 m long and the head is a 0.6 m square turned 45 degrees and centred 0.7
        // m ahead, so its corner reaches about 0.7 + 0.42 = 1.12 m. The arrow therefore points
        // along its own +z, and its LookAtTargetController turns the whole object.
        Solid(arrow, "Shape", bright, (Vector3.Zero, new Vector3(0.3f, 0.3f, 1.1f), 0f), (new Vector3(0f, 0f, 0.7f), new Vector3(0.6f, 0.3f, 0.6f), 45f));
        arrow.SetActive(false);

        var effect = root.CreateChild("Mission Complete Sound");
        effect.Add<AudioSource>(a => a.Clip = ClipLibrary.Shared.Get(ClipLibrary.Reward));

        return new Shared
        {
            Scene = scene,
            Root = root,
            Hero = hero,
            AudioControlObject = FindWith<AudioControl>(scene),
            MainCamera = Root(scene, "Main Camera"),
            MainCanvas = Root(scene, "HUD Canvas"),
            Body = body,
            Arrow = arrow,
            ArrowTurn = arrowTurn,
            AudioEffect = effect,
            Canvas = canvas,
            CounterPanel = counterPanel,
            CounterText = counterText,
            Clock = clock,
            ClockLabel = clockLabel,
            TimeOver = timeOver,
            Slider = slider,
            SliderAnim = sliderAnim,
        };
    }

    /// <summary>
    /// The hero's mission body: his "Target" child (made if he has none) on a box trigger and a
    /// kinematic body of its own, so it keeps meeting gates while he drives (<see cref="MissionBody"/>).
    /// </summary>
    private static SceneObject MissionBodyOf(SceneObject root, SceneObject? hero)
    {
        // An existing "Target" child is reused and only completed: each component below is added
        // when it is missing, and a box collider already there keeps its own size. With no hero
        // the body is made under the missions' root, so the method never returns null.
        var body = hero?.FindChild("Target");
        if (body is null)
        {
            body = (hero ?? root).CreateChild("Target");
            body.LocalPosition = new Vector3(0f, 0.9f, 0f);
        }
        body.Tag = CheckpointMission.TargetTag;
        // Only box colliders stay enabled, so a capsule or sphere already on the body cannot meet
        // the gates as well. The list is copied before the loop changes the colliders.
        foreach (var other in body.GetAll<Collider>().Where(c => c is not BoxCollider).ToList()) other.Enabled = false;
        if (body.Get<BoxCollider>() is null) body.Add<BoxCollider>(c => { c.Size = new Vector3(0.7f, 1.8f, 0.7f); c.IsTrigger = true; });
        if (body.Get<RigidBody>() is null) body.Add<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        if (body.Get<Point>() is null) body.Add<Point>();
        if (body.Get<MissionBody>() is null) body.Add<MissionBody>();
        return body;
    }

    // ---- One mission ---------------------------------------------------------------------------

    /// <summary>
    /// A mission class, made and wired through typed references: its own object and sign (and the
    /// gate counter of the untimed runs), and the operation its claim control calls.
    /// </summary>
    private sealed record MissionClass(Type Type, string Claim, Func<SceneObject, SceneObject, SceneObject?, SceneObject?, CheckpointMission> Make);

    /// <summary>
    /// Returns a recipe, not a mission: the lambda runs in BuildMission, once the start and the
    /// sign exist. The typed delegates let the compiler check the fields, whose names differ from
    /// class to class. Without a counter delegate the panel and text passed in are ignored.
    /// </summary>
    private static MissionClass Class<T>(string claim, Action<T, SceneObject, SceneObject> own, Action<T, SceneObject?, SceneObject?>? counter = null)
        where T : CheckpointMission, new() =>
        new(typeof(T), claim, (start, sign, panel, text) =>
        {
            var mission = new T();
            own(mission, start, sign);
            counter?.Invoke(mission, panel, text);
            return mission;
        });

    /// <summary>
    /// The position is the key: entry 0 serves mission 1 and entry 15 serves mission 16, so
    /// inserting or reordering a line gives missions the wrong class. Entries 9, 10, 14, 15 and 16
    /// also take the gate counter.
    /// </summary>
    private static readonly MissionClass[] Classes =
    [
        Class<Mission01>(nameof(Mission01.GetReward1), (m, o, s) => (m.Mission1, m.Sign1) = (o, s)),
        Class<Mission02>(nameof(Mission02.GetReward2), (m, o, s) => (m.Mission2, m.Sign2) = (o, s)),
        Class<Mission03>(nameof(Mission03.GetReward3), (m, o, s) => (m.Mission3, m.Sign3) = (o, s)),
        Class<Mission04>(nameof(Mission04.GetReward4), (m, o, s) => (m.Mission4, m.Sign4) = (o, s)),
        Class<Mission05>(nameof(Mission05.GetReward5), (m, o, s) => (m.Mission5, m.Sign5) = (o, s)),
        Class<Mission06>(nameof(Mission06.GetReward6), (m, o, s) => (m.Mission6, m.Sign6) = (o, s)),
        Class<Mission07>(nameof(Mission07.GetReward7), (m, o, s) => (m.Mission7, m.Sign7) = (o, s)),
        Class<Mission08>(nameof(Mission08.GetReward8), (m, o, s) => (m.Mission8, m.Sign8) = (o, s)),
        Class<Mission09>(nameof(Mission09.GetReward9), (m, o, s) => (m.Mission9, m.Sign9) = (o, s), (m, p, t) => (m.CheckpointPanel, m.CheckpointText) = (p, t)),
        Class<Mission10>(nameof(Mission10.GetReward10), (m, o, s) => (m.Mission010, m.Sign10) = (o, s), (m, p, t) => (m.CheckpointPanel, m.CheckpointText) = (p, t)),
        Class<Mission11>(nameof(Mission11.GetReward11), (m, o, s) => (m.Mission011, m.Sign11) = (o, s)),
        Class<Mission12>(nameof(Mission12.GetReward12), (m, o, s) => (m.Mission012, m.Sign12) = (o, s)),
        Class<Mission13>(nameof(Mission13.GetReward13), (m, o, s) => (m.Mission013, m.Sign13) = (o, s)),
        Class<Mission14>(nameof(Mission14.GetReward14), (m, o, s) => (m.Mission014, m.Sign14) = (o, s), (m, p, t) => (m.CheckpointPanel, m.CheckpointText) = (p, t)),
        Class<Mission15>(nameof(Mission15.GetReward15), (m, o, s) => (m.Mission015, m.Sign15) = (o, s), (m, p, t) => (m.CheckpointPanel, m.CheckpointText) = (p, t)),
        Class<Mission16>(nameof(Mission16.GetReward16), (m, o, s) => (m.Mision16, m.Sign16) = (o, s), (m, p, t) => (m.CheckpointPanel, m.CheckpointText) = (p, t)),
    ];

    /// <summary>
    /// Gives the start object the same name as the field its mission class keeps it in: 9 gives
    /// "Mission9", 10 gives "Mission010" and 16 gives "Mision16". The uneven zero and the single s
    /// are part of the names, so keep them when looking the objects up.
    /// </summary>
    public static string OwnObjectName(int n) => n switch { <= 9 => "Mission" + n, 16 => "Mision16", _ => "Mission0" + n };

    private static void BuildMission(Shared shared, Plan plan)
    {
        int n = plan.Number;
        string own = OwnObjectName(n);
        // Throws when the plan's number has no entry in Classes, so a new plan needs a new mission
        // class line as well.
        var made = Classes[n - 1];

        // The start point: a glowing disc and beam, its trigger, and the mission behaviour on that object.
        var start = shared.Root.CreateChild(own);
        start.Position = plan.Start;
        start.Add<BoxCollider>(c => { c.Size = new Vector3(3.5f, 4f, 3.5f); c.Center = new Vector3(0f, 1.5f, 0f); c.IsTrigger = true; });
        var warning = start.Add<AudioSource>(a => { a.Clip = ClipLibrary.Shared.Get(ClipLibrary.Warning); a.Loop = true; a.PlayOnEnable = true; });
        // The source loops and plays as soon as it is enabled, so it is switched off here to keep
        // sixteen alarms from sounding when the city opens. Enabling the component is enough to
        // start it.
        warning.Enabled = false;

        // The sign: the start's pad on the ground and a board on a post beside it, one mesh.
        var sign = shared.Root.CreateChild("Sign" + n);
        // The sign is a sibling of the start, not its child, and the mission holds a reference to
        // each, so one can be shown or hidden without the other. The board stands 4.5 m to the
        // side, outside the 3.5 m wide start trigger.
        sign.Position = plan.Start;
        Solid(sign, "Pad and Board", Orange,
            (new Vector3(0f, 0.03f, 0f), new Vector3(2.8f, 0.06f, 2.8f), 45f),
            (new Vector3(4.5f, 1.2f, 0f), new Vector3(0.15f, 2.4f, 0.15f), 0f),
            (new Vector3(4.5f, 2.7f, 0f), new Vector3(1.6f, 0.8f, 0.12f), 0f));

        // The chain: gates, finish and refill zones, all under the controller's object (out of play between runs).
        var chain = start.CreateChild("Checkpoints");
        // Position is in world space, so this moves the chain to the world's origin although its
        // parent stands at the start point. The gates' local coordinates are then the same as
        // their street-plan coordinates.
        chain.Position = Vector3.Zero;
        float height = plan.Drive ? RoadTop : WalkTop;
        // One point more than there are gates, the last being the finish. Mission 1 has 8 gates on
        // a 300 m route: 9 points 33.3 m apart, the first gate at x = 183.3, the eighth at 416.7
        // and the finish at 450.
        var (points, headings) = Spread(plan.Route, plan.Gates + 1, height);
        var gates = Gates(chain, points, headings, plan.Gates, plan.Drive);
        // The finish looks like a gate but does not get the checkpoint tag, and it is not in the
        // controller's list. Passing it is handled by the GetReward component added below.
        var finish = Gate(chain, "Finish", points[^1], headings[^1], plan.Drive, FinishColour, tagged: false);

        // Both panels name the mission class and its operation as text, which is why they can be
        // made here, before the mission component is attached to the start further down.
        var info = InfoPanel(shared, plan, start, made);
        var reward = RewardPanel(shared, plan, start, made);
        finish.Add<GetReward>(r => r.RewardPanel = reward);
        // Only the numbered gates go into the list, in route order. Refill zones and the finish
        // sit under the same chain, so they are switched on and off with it, but are not part of
        // the sequence.
        chain.Add<CheckpointController>(c => { c.CheckpointsList = gates; c.Arrow = shared.ArrowTurn; });

        if (plan.Kind == Kind.Dash) RefillZones(shared, plan, start, chain, height);
        chain.SetActive(false);

        // Make fills in the mission's own start, sign and counter before it is attached. The
        // fields common to every mission are set just afterwards, on the attached component.
        var mission = (CheckpointMission)start.Attach(made.Make(start, sign, shared.CounterPanel, shared.CounterText));
        mission.Arrow = shared.Arrow;
        mission.InfoPanel = info;
        mission.RewardPanel = reward;
        mission.CheckpointController = chain;
        // The mission follows the hero's "Target" body, since that is the object that keeps
        // meeting gates while he drives.
        mission.Player = shared.Body;
        mission.AudioEffect = shared.AudioEffect;
        mission.money = plan.Money;
        mission.gem = plan.Gem;
        SetTemplate(shared, plan, mission);
    }

    /// <summary>A dash's refill zones along its route, each putting the slider back up.</summary>
    private static void RefillZones(Shared shared, Plan plan, SceneObject start, SceneObject chain, float height)
    {
        int n = plan.Number;
        // Refill zones about 8 s apart at the mission's pace (running about 5 m/s, driving about 15).
        float spacing = plan.Drive ? 120f : 40f;
        // Rounding down means the real gap is never shorter than the spacing, as long as the route
        // is long enough for two points. Mission 3: 320 m / 40 gives 8 points 40 m apart. Mission
        // 13: 716 m / 120 gives 5 points about 143 m apart. The minimum of 2 guarantees at least
        // one refill on a very short route.
        var (refills, refillHeadings) = Spread(plan.Route, Math.Max(2, (int)(Length(plan.Route) / spacing)), height);
        // The last point is the route's end, where the finish already stands, so it gets no
        // refill: 7 zones for mission 3 and 4 for mission 13.
        for (int r = 0; r < refills.Length - 1; r++)
        {
            var zone = Gate(chain, "Refill " + (r + 1), refills[r], refillHeadings[r], plan.Drive, RefillColour, tagged: false);
            // Mission 3 has a refill component of its own, and any other dash gets Animsetbool1,
            // so a new dash mission falls into the second branch without a change here.
            if (n == 3) zone.Add<Animsetbool>(a => { a.mission = start; a.obj = shared.Slider; });
            else zone.Add<Animsetbool1>(a => { a.mission = start; a.obj = shared.Slider; });
        }
    }

    /// <summary>What each mission template needs beyond the shared fields: its clock, count or slider.</summary>
    private static void SetTemplate(Shared shared, Plan plan, CheckpointMission mission)
    {
        int n = plan.Number;
        // The choice goes by the template the mission class derives from. A mission that derives
        // from none of the three gets nothing here and runs on the shared fields alone.
        switch (mission)
        {
            case CountdownClockMission clock:
                clock.TotalTime = plan.Limit;
                // Every clock mission writes to this one label and uses the same clock card, so
                // only one of them should be running at a time.
                clock.timeText = shared.ClockLabel;
                clock.Timetextl = shared.Clock;
                clock.TimePanel = shared.TimeOver;
                break;
            case CountdownToTargetMission target:
                target.i = plan.Limit;
                target.point = plan.Gates;
                // Each count has a label of its own in the same place: an idle mission keeps writing its limit to it.
                target.text = Kit.Label(shared.Canvas, "Countdown " + n, "0", new Vector2(0.5f, 1f), new Vector2(40, -70), new Vector2(170, 64), 44, TextAlignment.MiddleCenter, Color.White);
                // Only the label component is switched off; its object stays active. Whoever shows
                // the count has to enable the component, not the object.
                target.text.Enabled = false;
                target.Timepanel = shared.TimeOver;
                break;
            case DashMission dash:
                // The dash gets its gate count but no limit from the plan. Its time lies in the
                // shared bar and its animator, which the refill zones put back up.
                dash.Point = plan.Gates;
                dash.slider = shared.Slider;
                dash.anim = shared.SliderAnim;
                dash.Timepanel = shared.TimeOver;
                break;
        }
    }

    /// <summary>
    /// The panel's button calls StartMission on the start object. The time line comes from Limit,
    /// so it shows "none" for an untimed mission instead of being left out.
    /// </summary>
    private static SceneObject InfoPanel(Shared shared, Plan plan, SceneObject start, MissionClass made) =>
        MissionInfo(shared.Canvas, plan.Number, 300, $"Mission {plan.Number}: {plan.Title}", Orange, Task(plan), "Reward: " + Pay(plan, " and "),
            Kit.Calls(start, made.Type.Name, nameof(CheckpointMission.StartMission)), shared.AudioControlObject, CaptionSize, ("Time", "Time limit: " + Limit(plan)));

    /// <summary>
    /// The button calls the claim operation named in Classes, for example GetReward1 for mission 1,
    /// since each mission class has a differently named one.
    /// </summary>
    private static SceneObject RewardPanel(Shared shared, Plan plan, SceneObject start, MissionClass made) =>
        MissionReward(shared.Canvas, plan.Number, new Vector2(0.5f, 0.5f), new Vector2(0, 40), 230, null, Pay(plan, "  +  "),
            Kit.Calls(start, made.Type.Name, made.Claim), shared.AudioControlObject, CaptionSize);

    /// <summary>
    /// The invariant culture keeps the comma as thousands separator on every machine. Mission 1
    /// reads "$1,500 and 1 gem" on the info panel and "$1,500  +  1 gem" on the reward panel;
    /// mission 16 gives "$8,000 and 5 gems".
    /// </summary>
    private static string Pay(Plan plan, string and) =>
        $"${plan.Money.ToString("#,##0", CultureInfo.InvariantCulture)}{and}{plan.Gem} gem{(plan.Gem == 1 ? "" : "s")}";

    /// <summary>
    /// Clock and untimed missions share the last wording, as their routes are run the same way and
    /// only the time line differs. The 12 s for a dash is plain text here and again in Limit, so
    /// change both together.
    /// </summary>
    private static string Task(Plan plan)
    {
        string how = plan.Drive ? "Take a car and drive" : "On foot:";
        string route = plan.Kind switch
        {
            Kind.Target => $"pass {plan.Gates} gates before the count reaches zero, then reach the green finish.",
            Kind.Dash => $"pass {plan.Gates} gates. No more than 12 s may pass between the blue refill rings.",
            _ => $"pass all {plan.Gates} yellow gates in order and reach the green finish.",
        };
        return how + " " + route + " Follow the arrow over your head.";
    }

    private static string Limit(Plan plan) => plan.Kind switch
    {
        Kind.Clock => CountdownClockMission.FormatClock(plan.Limit - 1f),
        Kind.Target => $"{plan.Limit.ToString(CultureInfo.InvariantCulture)} s to the last gate",
        Kind.Dash => "12 s between refills",
        _ => "none",
    };

    // ---- Gates along a route -------------------------------------------------------------------

    private static float Length(Vector2[] route)
    {
        // The sum of the straight legs. A route with fewer than two points has length 0.
        float sum = 0f;
        for (int i = 1; i < route.Length; i++) sum += Vector2.Distance(route[i - 1], route[i]);
        return sum;
    }

    /// <summary>Points evenly spaced along a route (the first a step from its start, the last at its end), with the heading there.</summary>
    private static (Vector3[] Points, float[] Headings) Spread(Vector2[] route, int count, float y)
    {
        // Returns empty arrays for a count of zero, while callers that take the last point need at
        // least one. They all ask for gates + 1 or at least 2.
        float total = Length(route);
        var points = new Vector3[count];
        var headings = new float[count];
        for (int k = 0; k < count; k++)
        {
            // Counting from k + 1 puts no point on the start itself and the last one exactly at
            // the end. Mission 2 has legs of 212 m and 132 m and 9 points, so they lie 38.2 m
            // apart; the sixth (k = 5) is at 229.3 m, 17.3 m into the second leg, at (208, 505.3).
            float d = total * (k + 1) / count;
            float walked = 0f;
            for (int i = 1; i < route.Length; i++)
            {
                float seg = Vector2.Distance(route[i - 1], route[i]);
                // The small tolerance keeps a point that falls on a corner on the leg that ends
                // there, despite rounding. Accepting the last leg unconditionally makes sure that
                // rounding in the running sum can never leave a point unplaced.
                if (walked + seg >= d - 1e-3f || i == route.Length - 1)
                {
                    // Two equal route points in a row give a leg of length 0; the test avoids
                    // dividing by it, and the clamp keeps the point on the leg.
                    float t = seg > 0f ? Math.Clamp((d - walked) / seg, 0f, 1f) : 0f;
                    var at = Vector2.Lerp(route[i - 1], route[i], t);
                    var dir = route[i] - route[i - 1];
                    points[k] = new Vector3(at.X, y, at.Y);
                    // With x first and z second, 0 degrees faces +z and 90 faces +x, as a yaw
                    // does. Mission 2's first leg runs towards -x and gives -90, its second
                    // towards +z and gives 0.
                    headings[k] = MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
                    break;
                }
                walked += seg;
            }
        }
        return (points, headings);
    }

    /// <summary>The first <paramref name="count"/> of the points as the chain's gates, in order.</summary>
    private static Checkpoint?[] Gates(SceneObject chain, Vector3[] points, float[] headings, int count, bool drive)
    {
        // The array order is the order in which the gates are to be passed. The points may hold
        // more entries than count; the extra ones are left to the caller, which uses the last for
        // its finish.
        var gates = new Checkpoint?[count];
        for (int g = 0; g < count; g++)
            gates[g] = Gate(chain, "Checkpoint " + (g + 1), points[g], headings[g], drive, GateColour).Add<Checkpoint>();
        return gates;
    }

    /// <summary>
    /// A chain of driving gates spread along a route whose end (a drop point of the mission's own)
    /// gets none: the gate sequencer on an object under <paramref name="parent"/>, out of play until
    /// the mission switches it on. For missions built elsewhere in the city (the story's drive).
    /// </summary>
    internal static SceneObject DriveChain(SceneObject parent, Vector2[] route, int gates, LookAtTargetController? arrow)
    {
        var chain = parent.CreateChild("Checkpoints");
        chain.Position = Vector3.Zero;
        // The extra point only sets the spacing and gets no gate: 4 gates on a 500 m route stand
        // at 100, 200, 300 and 400 m, leaving the end at 500 m free.
        var (points, headings) = Spread(route, gates + 1, RoadTop);
        var list = Gates(chain, points, headings, gates, drive: true);
        chain.Add<CheckpointController>(c => { c.CheckpointsList = list; c.Arrow = arrow; });
        chain.SetActive(false);
        return chain;
    }

    /// <summary>A gate: two posts and a bar across the way, and a trigger volume between them.</summary>
    private static SceneObject Gate(SceneObject parent, string name, Vector3 at, float heading, bool drive, Color colour, bool tagged = true)
    {
        float width = drive ? DriveGateWidth : WalkGateWidth, high = drive ? 5f : 3.2f;
        var gate = parent.CreateChild(name);
        if (tagged) gate.Tag = Checkpoint.GateTag;
        gate.Position = at;
        gate.EulerAngles = new Vector3(0f, heading, 0f);
        // The box is lifted by half its height because the gate's origin lies on the ground. It is
        // 2 m deep along the heading.
        gate.Add<BoxCollider>(c => { c.Size = new Vector3(width, high, 2f); c.Center = new Vector3(0f, high / 2f, 0f); c.IsTrigger = true; });
        // The posts are centred on the trigger's edges, and the bar is 0.3 m longer than the gap
        // so that it ends level with their outer faces: for a 5 m gate both reach 2.65 m from the
        // middle.
        Solid(gate, "Frame", colour,
            (new Vector3(-width / 2f, high / 2f, 0f), new Vector3(0.3f, high, 0.3f), 0f),
            (new Vector3(width / 2f, high / 2f, 0f), new Vector3(0.3f, high, 0.3f), 0f),
            (new Vector3(0f, high, 0f), new Vector3(width + 0.3f, 0.35f, 0.35f), 0f));
        return gate;
    }

    // ---- Speed cameras --------------------------------------------------------------------------

    private static List<SceneObject> BuildSpeedCameras(Shared shared)
    {
        var scene = shared.Scene;
        shared.Root.CreateChild("speedDecider").Add<speedDecider>(d => d.speedToPass = SpeedToPass);
        // Prefers the camera used while driving, as that is when the gates are on, and falls back
        // to the main camera if the scene has none of that name.
        var mainCamera = Root(scene, "Vehicle Camera") ?? shared.MainCamera;
        var gates = new List<SceneObject>();
        foreach (var (name, at, alongX, reward) in SpeedCameras)
        {
            var centre = new Vector3(at.X, RoadTop, at.Y);
            // The two directions follow from which way the road runs, so the rest of the loop is
            // written once for both: across leads to the pavement, along down the road.
            var across = alongX ? Vector3.UnitZ : Vector3.UnitX;
            var along = alongX ? Vector3.UnitX : Vector3.UnitZ;

            // The camera post stands on the pavement and is always there; the gate is on only while driving.
            var post = (centre + across * (Walk + 1f)) with { Y = WalkTop };
            shared.Props.Add(post + new Vector3(0f, 2f, 0f), new Vector3(0.2f, 4f, 0.2f), Pole);
            shared.Props.Add(post + new Vector3(0f, 4.2f, 0f), new Vector3(0.6f, 0.5f, 0.9f), Dark);
            shared.Props.Add(post + new Vector3(0f, 4.5f, 0f), new Vector3(0.25f, 0.15f, 0.25f), new Color(0.9f, 0.15f, 0.1f));

            var gate = shared.Root.CreateChild(name);
            gate.Position = centre;
            gate.Add<BoxCollider>(c => { c.Size = alongX ? new Vector3(2f, 4f, 12f) : new Vector3(12f, 4f, 2f); c.Center = new Vector3(0f, 2f, 0f); c.IsTrigger = true; });

            var shotSpot = gate.CreateChild("ChkPointCam_Postn");
            // The picture is taken from 18 m further down the road, above the pavement, looking
            // back at a point 1 m above the gate. For Speed Camera 1, at x = 330, that is x = 348.
            shotSpot.Position = centre + across * (Walk + 1f) + along * 18f + new Vector3(0f, 4.5f, 0f);
            shotSpot.Rotation = Placement.LookRotation(centre + new Vector3(0f, 1f, 0f) - shotSpot.Position);
            var still = shared.Root.CreateChild(name + " Still Camera");
            still.Tag = Camera.MainCameraTag;
            still.Add<Camera>(c => { c.FieldOfView = 50f; c.FarClip = 650f; c.Background = new Color(0.58f, 0.74f, 0.93f); });
            // The still camera carries the main camera's tag, so it has to stay inactive until a
            // picture is taken. It hangs under the root, not the gate, so the gate's being
            // switched off does not affect it.
            still.SetActive(false);

            var (passed, speedText, rewardText, continueButton) = PassedPanel(shared, name);
            var (slow, required, measured) = TooSlowPanel(shared, name);
            var camera = gate.Add<SpeedCamCheckpoint>(s =>
            {
                s.ChkCam = still;
                s.ChkPointCam_Postn = shotSpot;
                s.MainCam = mainCamera;
                s.MainCanvas = shared.MainCanvas;
                s.chk_RewardCanvas = passed;
                s.speedtext = speedText;
                s.Reward_text = rewardText;
                s.SpeedTooLow_Canvas = slow;
                s.req_speed = required;
                s.curr_speed = measured;
                s.Reward = reward;
            });
            continueButton.SceneObject.Add<Continue>(c => c.spcc = camera);
            // The button was made with an empty handler, so this binding is what makes it work.
            // The Continue component must be on the button's object, because the binding finds it
            // there by name.
            continueButton.OnClick.Bindings.Add(new OperationBinding(continueButton.SceneObject, nameof(Continue), nameof(Continue.continueToGame)));
            // Off until GameControl switches it on through the list this method returns, as the
            // player starts driving.
            gate.SetActive(false);
            gates.Add(gate);

            // A marker gate a little before the camera: a floating arrow turning toward it while the hero drives.
            var markerAt = centre - along * 60f;
            var marker = shared.Root.CreateChild(name + " Marker");
            marker.Position = markerAt + new Vector3(0f, 6f, 0f);
            Part(marker, "Arrow", Vector3.Zero, new Vector3(0.5f, 0.5f, 2.2f), new Color(0.9f, 0.15f, 0.1f));
            marker.Add<rotat>(r => r.target = gate);
            var markerGate = shared.Root.CreateChild(name + " Marker Gate");
            markerGate.Position = markerAt;
            // Unlike the camera gate, this trigger is left active from the start and is not in the
            // returned list; its component gets the arrow to act on.
            markerGate.Add<BoxCollider>(c => { c.Size = alongX ? new Vector3(2f, 4f, 12f) : new Vector3(12f, 4f, 2f); c.Center = new Vector3(0f, 2f, 0f); c.IsTrigger = true; });
            markerGate.Add<OnEnterPlayerChk>(o => o.ParticleChkPoint = marker);
        }
        return gates;
    }

    private static (SceneObject Panel, TextLabel Speed, TextLabel Reward, Button Continue) PassedPanel(Shared shared, string name)
    {
        var panel = Card(shared.Canvas, name + " Passed", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(520, 220), PanelDark, pivot: new Vector2(0.5f, 0f));
        Kit.Label(panel, "Title", "SPEED CAMERA", new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(500, 44), 32, TextAlignment.MiddleCenter, new Color(1f, 0.4f, 0.3f));
        Kit.Label(panel, "Speed Caption", "Your speed (km/h):", new Vector2(0f, 1f), new Vector2(24, -64), new Vector2(250, 30), 20);
        var speed = Kit.Label(panel, "speedtext", "0", new Vector2(0f, 1f), new Vector2(280, -64), new Vector2(220, 30), 22, TextAlignment.MiddleLeft, Ink);
        Kit.Label(panel, "Reward Caption", "Reward: $", new Vector2(0f, 1f), new Vector2(24, -100), new Vector2(250, 30), 20);
        var reward = Kit.Label(panel, "Reward_text", "0", new Vector2(0f, 1f), new Vector2(280, -100), new Vector2(220, 30), 22, TextAlignment.MiddleLeft, new Color(0.55f, 0.95f, 0.5f));
        // The handler is empty because the SpeedCamCheckpoint that Continue needs does not exist
        // yet. The button is returned so that BuildSpeedCameras can bind it afterwards.
        var button = Kit.WithAction(Kit.Button(panel, "Continue Button", "Continue", new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(220, 54), ButtonGreen, _ => { }, CaptionSize),
            Platform.Input.ActionMap.Confirm);
        panel.Add<PointerPanel>();
        panel.SetActive(false);
        return (panel, speed, reward, button);
    }

    private static (SceneObject Panel, TextLabel Required, TextLabel Measured) TooSlowPanel(Shared shared, string name)
    {
        var panel = Card(shared.Canvas, name + " Too Slow", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(420, 120), PanelDark, clickable: false);
        Kit.Label(panel, "Title", "Too slow for the speed camera", new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(400, 32), 22, TextAlignment.MiddleCenter, new Color(1f, 0.6f, 0.3f));
        Kit.Label(panel, "Required Caption", "Needed (km/h):", new Vector2(0f, 1f), new Vector2(24, -46), new Vector2(200, 28), 18);
        var required = Kit.Label(panel, "req_speed", "0", new Vector2(0f, 1f), new Vector2(230, -46), new Vector2(170, 28), 20, TextAlignment.MiddleLeft, Ink);
        Kit.Label(panel, "Measured Caption", "Yours (km/h):", new Vector2(0f, 1f), new Vector2(24, -80), new Vector2(200, 28), 18);
        var measured = Kit.Label(panel, "curr_speed", "0", new Vector2(0f, 1f), new Vector2(230, -80), new Vector2(170, 28), 20, TextAlignment.MiddleLeft, Ink);
        // This card has no button and takes no clicks; AutoHide is set to take it away after 2
        // seconds, so the player can keep driving.
        panel.Add<AutoHide>(a => a.seconds = 2f);
        panel.SetActive(false);
        return (panel, required, measured);
    }

    /// <summary>The player controller switches the speed cameras on while the hero drives.</summary>
    private static void WireController(Scene scene, List<SceneObject> cameras)
    {
        // Without a GameControl the build goes on and only logs a warning; the gates then remain
        // inactive, as they were made.
        if (FindWith<GameControl>(scene)?.Get<GameControl>() is not { } control)
        {
            scene.Engine.Log.Warning("CityMissions: no GameControl in the scene; the speed cameras stay off");
            return;
        }
        // Adds to the list instead of replacing it, so cameras that GameControl already has are
        // kept.
        control.SpeedChkCams = [.. control.SpeedChkCams, .. cameras];
    }

    /// <summary>The get-in and get-out controls also stretch the mission body's box ahead of the car and back.</summary>
    private static void BindVehicleControls(Scene scene, SceneObject body)
    {
        // Returns without a message, because WireController has already logged the missing
        // control. A missing button is skipped in the same way. The Point component that both
        // bindings name was put on the body by MissionBodyOf.
        if (FindWith<GameControl>(scene)?.Get<GameControl>() is not { } control) return;
        control.getInVehicle?.OnClick.Bindings.Add(new OperationBinding(body, nameof(Point), nameof(Point.Trig)));
        control.getOutVehicle?.OnClick.Bindings.Add(new OperationBinding(body, nameof(Point), nameof(Point.TrigOff)));
    }

    // ---- Parked cars, the park's goal ----------------------------------------------------------------

    private static readonly Color[] Paints =
    [
        new(0.85f, 0.15f, 0.12f), new(0.15f, 0.35f, 0.8f), new(0.95f, 0.95f, 0.95f), new(0.12f, 0.12f, 0.14f), new(0.95f, 0.7f, 0.1f), new(0.2f, 0.6f, 0.3f),
    ];

    private static void BuildParkedCars(Shared shared)
    {
        var row = shared.Root.CreateChild("Parked Cars");
        (Vector3 At, float Yaw)[] spots =
        [
            // A row on the airport's apron, clear of the traffic lanes and the pavements.
            (new(70f, GroundY + 0.1f, 712f), 180f), (new(76f, GroundY + 0.1f, 712f), 180f), (new(82f, GroundY + 0.1f, 712f), 180f), (new(88f, GroundY + 0.1f, 712f), 180f),
        ];
        for (int i = 0; i < spots.Length; i++)
        {
            // Parked for good: the traffic's car shapes, standing, their paint and both doors drawn at random.
            var car = row.CreateChild("Parked Car " + (i + 1));
            car.Position = spots[i].At;
            car.EulerAngles = new Vector3(0f, spots[i].Yaw, 0f);
            var looks = car.CreateChild("Looks");
            // The car's origin is on the ground while the factory's shapes are built around the
            // axles, 0.6 m above the wheels' lowest point, so the looks are raised by that much.
            looks.LocalPosition = new Vector3(0f, 0.6f, 0f);
            VehicleFactory.DressCar(looks, Color.White, i % 2 == 0 ? CarBody.Saloon : CarBody.Hatchback);
            // The "Body" child comes from DressCar, so this lookup must follow it. The white given
            // to the body and both doors is only a base; colorchanger gets the three parts and the
            // list of paints.
            var body = looks.FindChild("Body")!.Get<MeshRenderer>()!;
            // Door panels flush on the flanks, painted with the body.
            var left = Part(looks, "Left Door", new Vector3(-0.915f, 0.16f, 0.1f), new Vector3(0.03f, 0.5f, 1.45f), Color.White);
            var right = Part(looks, "Right Door", new Vector3(0.915f, 0.16f, 0.1f), new Vector3(0.03f, 0.5f, 1.45f), Color.White);
            car.Add<BoxCollider>(c => { c.Size = new Vector3(1.9f, 1.5f, 4.2f); c.Center = new Vector3(0f, 0.75f, 0f); });
            car.Add<colorchanger>(c =>
            {
                c.colors = Paints;
                c.carbody = body;
                c.leftDoor = left;
                c.rightDoor = right;
            });
        }
    }

    private static void BuildGoal(Shared shared)
    {
        var scene = shared.Scene;
        var spot = new Vector3(596f, WalkTop - 0.03f, 440f);
        var goal = shared.Root.CreateChild("Goal");
        goal.Position = spot;
        goal.Add<BoxCollider>(c => { c.Size = new Vector3(1.5f, 2.2f, 5f); c.Center = new Vector3(0f, 1.1f, 0f); c.IsTrigger = true; });
        shared.Props.Add(spot + new Vector3(0f, 1.1f, -2.5f), new Vector3(0.15f, 2.2f, 0.15f), Color.White, "Untagged");
        shared.Props.Add(spot + new Vector3(0f, 1.1f, 2.5f), new Vector3(0.15f, 2.2f, 0.15f), Color.White, "Untagged");
        shared.Props.Add(spot + new Vector3(0f, 2.2f, 0f), new Vector3(0.15f, 0.15f, 5.15f), Color.White);
        // The back panel stands on the +x side, so the goal opens towards -x, where the ball lies
        // 14 m away.
        shared.Props.Add(spot + new Vector3(0.9f, 1.1f, 0f), new Vector3(0.05f, 2.2f, 5f), Color.White, "Untagged");

        var ball = shared.Root.CreateChild("Ball");
        ball.Tag = Goal.BallTag;
        // Resting on the park's path, so it sleeps until kicked.
        ball.Position = new Vector3(spot.X - 14f, GroundY + 0.2f + 0.35f, spot.Z);
        ball.Add<RigidBody>(b => { b.Mass = 0.45f; b.Drag = 0.3f; b.AngularDrag = 0.3f; b.Restitution = 0.3f; });
        ball.Add<SphereCollider>(c => c.Radius = 0.35f);
        Part(ball, "Leather", Vector3.Zero, new Vector3(0.7f, 0.7f, 0.7f), Color.White, MeshKind.Sphere);

        var prize = shared.Root.CreateChild("Goal Prize");
        prize.Position = spot + new Vector3(-4f, 0.8f, 6f);
        Part(prize, "Trophy", Vector3.Zero, new Vector3(0.6f, 1.2f, 0.6f), new Color(1f, 0.8f, 0.2f), MeshKind.Cylinder);
        prize.SetActive(false);
        var arrow = shared.Root.CreateChild("Goal Arrow");
        arrow.Position = spot + new Vector3(-4f, 3.5f, 0f);
        Part(arrow, "Shaft", new Vector3(0f, 0f, 0.2f), new Vector3(0.2f, 0.2f, 1.2f), Orange);
        var arrowTurn = arrow.Add<LookAtTargetController>();

        var panel = Card(shared.Canvas, "Goal Panel", new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(300, 90), PanelDark, clickable: false);
        Kit.Label(panel, "Title", "GOAL!", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 70), 52, TextAlignment.MiddleCenter, FinishColour);
        // Added last because it takes the hidden prize, the panel and the arrow. The arrow is
        // given no target here; Goal gets its controller.
        goal.Add<Goal>(g => { g.obj = prize; g.panel = panel; g.arrow = arrowTurn; });
    }

    // ---- The clock on the square --------------------------------------------------------------------

    /// <summary>A clock post on the plaza at the crossing north-east of home: a square face with three hands, set by <see cref="ClockTimer"/>.</summary>
    private static void BuildSquareClock(Shared shared)
    {
        var post = shared.Root.CreateChild("Square Clock");
        post.Position = new Vector3(214f, WalkTop, 174f);
        post.EulerAngles = new Vector3(0f, 225f, 0f);
        var face = post.CreateChild("Face");
        face.LocalPosition = new Vector3(0f, 5f, 0f);
        // Props are placed in world space, so the post's 225 degree turn has to be passed with
        // each box. The hands below are children of the face and inherit it.
        shared.Props.Add(post.Position + new Vector3(0f, 2.2f, 0f), new Vector3(0.3f, 4.4f, 0.3f), Pole, "Untagged", 225f);
        // A point of the face is converted to world space first. The dark plate lies behind the
        // white one and is 0.3 m larger, which leaves a 0.15 m rim all round. The front is the
        // face's -z side.
        shared.Props.Add(face.TransformPoint(new Vector3(0f, 0f, 0.1f)), new Vector3(2.4f, 2.4f, 0.12f), Dark, null, 225f);
        shared.Props.Add(face.TransformPoint(new Vector3(0f, 0f, 0.02f)), new Vector3(2.1f, 2.1f, 0.06f), Color.White, null, 225f);
        SceneObject Hand(string name, float length, float width, float depth, Color color)
        {
            var pivot = face.CreateChild(name);
            pivot.LocalPosition = new Vector3(0f, 0f, depth);
            // The bar's centre is 0.4 of its length above the pivot, so it reaches 0.9 of the
            // length outwards and 0.1 behind: the hour hand goes from -0.055 to 0.495 m. Turning
            // the pivot turns the hand about the clock's middle.
            Part(pivot, "Bar", new Vector3(0f, length * 0.4f, 0f), new Vector3(width, length, 0.04f), color);
            return pivot;
        }
        var ink = new Color(0.08f, 0.08f, 0.1f);
        // Each hand sits 0.03 m further forward than the one before, so the second hand passes in
        // front of the minute hand, and that in front of the hour hand.
        var hour = Hand("Hour Hand", 0.55f, 0.1f, -0.04f, ink);
        var minute = Hand("Minute Hand", 0.85f, 0.07f, -0.07f, ink);
        var second = Hand("Second Hand", 0.9f, 0.03f, -0.1f, new Color(0.85f, 0.1f, 0.1f));
        face.Add<AnalogClock>(c => { c.HourHand = hour; c.MinuteHand = minute; c.SecondHand = second; });
        post.Add<ClockTimer>(t => { t.initialHoursValue = 10; t.initialMinutesValue = 9; t.clockSpeed = 1f; });
    }

    // ---- Small builders ---------------------------------------------------------------------------

    private static SceneObject? FindWith<T>(Scene scene) where T : class =>
        scene.Roots.SelectMany(r => r.SelfAndDescendants()).FirstOrDefault(o => o.Get<T>() is not null);

    /// <summary>Boxes in <paramref name="parent"/>'s own space drawn as one mesh of one colour: one renderer for a whole prop.</summary>
    private static MeshRenderer Solid(SceneObject parent, string name, Color colour, params (Vector3 Center, Vector3 Size, float Yaw)[] boxes)
    {
        // Each call has its own StaticBoxes, separate from Shared.Props, because gates, signs and
        // the arrow are moved or hidden one by one and cannot be part of the city-wide mesh.
        var mesh = new StaticBoxes();
        foreach (var (center, size, yaw) in boxes) mesh.Add(center, size, colour, null, yaw);
        var o = mesh.Emit(parent.Scene!, name);
        // The boxes were given in the parent's space, so the new object must take on the parent's
        // placement. Keeping its world placement would leave the mesh near the world's origin.
        o.SetParent(parent, keepWorldPlacement: false);
        return o.GetInChildren<MeshRenderer>()!;
    }
}
