/*
 * Builds a demo street in code: boxes for ground, road and buildings, walkers on a navigation
 * floor, a crate that falls again after landing, and a HUD. Build runs the section builders in
 * turn, with floor and buildings placed before the object that bakes navigation. The landing zone
 * made with the crate is returned and handed to the panel, whose DemoHud shows its count. Small
 * helpers place boxes, UI rectangles and walkers, so the sections mostly hold coordinates. These
 * are world positions that depend on each other, so moving one piece often means moving its
 * neighbours.
 */
using System.Numerics;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Navigation;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes;

/// <summary>
/// A small street that exercises the platform end to end: ground, a street of buildings,
/// people walking on the navigation mesh (animated), a crate falling by physics into a trigger
/// volume, a smoking chimney, a route line,
/// a panel with a button and a bar, a camera and a sun.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// A constant because the attribute on Build takes it, and attribute arguments must be known at
    /// compile time.
    /// </summary>
    public const string Name = "Demo";

    [GameScene(Name)]
    public static void Build(Scene scene)
    {
        BuildStreet(scene);
        BuildBuildings(scene);
        BuildPeople(scene);
        BuildMonument(scene);
        var hudLanding = BuildCrateAndLanding(scene);
        BuildChimney(scene);
        BuildRoute(scene);
        BuildPanel(scene, hudLanding);
    }

    /// <summary>The camera, the sun, the grass and the street with its pavements.</summary>
    private static void BuildStreet(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Position = new Vector3(3f, 4.5f, -12f);
        // Aimed after Position is set, since the direction is worked out from where the camera
        // stands.
        camera.LookAt(new Vector3(0f, 1.5f, 8f));
        camera.Add<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.FarClip = 300f;
            c.Background = new Color(0.55f, 0.72f, 0.92f);
        });

        var sun = scene.CreateObject("Sun");
        sun.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.Add<Light>(l => { l.Kind = LightKind.Directional; l.Color = new Color(1f, 0.96f, 0.88f); });

        var ground = scene.CreateObject("Ground");
        // Centred 0.05 below zero and 0.1 thick, so the top face is at y = 0, the level the other
        // heights build on.
        Box(ground, new Vector3(0, -0.05f, 30), new Vector3(120, 0.1f, 140), new Color(0.36f, 0.52f, 0.3f), "Grass");
        // A unit size is enough because Box has already scaled the object to the ground's
        // dimensions.
        ground.Add<NavSurface>(n => n.Size = Vector3.One);
        ground.Add<BoxCollider>();
        var street = scene.CreateObject("Street");
        // The road spans x -4 to 4 with its top at 0.02. It has no NavSurface of its own; the
        // ground's surface lies beneath it.
        Box(street.CreateChild("Road"), new Vector3(0, 0.01f, 30), new Vector3(8, 0.02f, 120), new Color(0.22f, 0.22f, 0.24f), "Asphalt");
        foreach (var (side, x) in new[] { ("Left", -5.5f), ("Right", 5.5f) })
        {
            var pavement = street.CreateChild($"Pavement {side}");
            // Three wide and centred at 5.5, a pavement covers 4 to 7 and meets the road's edge.
            // Its top is at 0.16, the height given to walkers who start there.
            Box(pavement, new Vector3(x, 0.08f, 30), new Vector3(3, 0.16f, 120), new Color(0.62f, 0.6f, 0.56f), "Pavement");
            pavement.Add<NavSurface>(n => n.Size = Vector3.One);
        }
        // Stripes are 2.2 long and 5 apart, leaving gaps of 2.8. Their tops reach 0.035, above the
        // road's 0.02, so the paint stays visible.
        for (int i = 0; i < 24; i++)
            Box(street.CreateChild($"Stripe {i + 1}"), new Vector3(0, 0.025f, -20 + i * 5f), new Vector3(0.2f, 0.02f, 2.2f), new Color(0.95f, 0.95f, 0.9f), "Paint");
    }

    /// <summary>Two rows of blocks along the street, obstacles to the walkers.</summary>
    private static void BuildBuildings(Scene scene)
    {
        var buildings = scene.CreateObject("Buildings");
        Color[] walls =
        [
            new(0.78f, 0.42f, 0.32f), new(0.85f, 0.78f, 0.6f), new(0.55f, 0.6f, 0.68f),
            new(0.7f, 0.55f, 0.4f), new(0.9f, 0.88f, 0.82f), new(0.45f, 0.5f, 0.45f),
        ];
        for (int i = 0; i < 20; i++)
        {
            // Even indexes go right and odd ones left, two to a row: 0 and 1 form row 0, 2 and 3
            // form row 1, up to row 9.
            bool right = i % 2 == 0;
            int row = i / 2;
            // Spreads heights without randomness: i = 0 to 4 gives 5, 10, 15, 7.5 and 12.5, then
            // repeats. With six wall colours against five heights, no two of the 20 buildings
            // share both.
            float height = 5f + (i * 7 % 5) * 2.5f;
            float x = right ? 11.5f : -11.5f;
            var building = buildings.CreateChild($"Building {i + 1}");
            // Half the height as the centre stands the block on y = 0. The inner wall is at 7.5,
            // just beyond the pavement's edge at 7.
            Box(building, new Vector3(x, height / 2f, -4 + row * 9f), new Vector3(8, height, 7.5f), walls[i % walls.Length], "Wall");
            building.Add<NavObstacle>();
        }
    }

    /// <summary>The navigation bake, the walkers and the dancer.</summary>
    private static void BuildPeople(Scene scene)
    {
        // Baked once the floor and obstacles above exist, before the walkers start.
        scene.CreateObject("Navigation").Add<DemoNavigation>();
        // One animation set serves the four walkers; their colours and speeds are passed
        // separately.
        var pedestrian = PedestrianSet();
        var people = scene.CreateObject("People");
        Walker(people, pedestrian, "Walker 1", new Vector3(5f, 0.16f, -6f), new Vector3(5f, 0.16f, 30f), 1.4f, new Color(0.85f, 0.2f, 0.2f), false);
        Walker(people, pedestrian, "Walker 2", new Vector3(-5f, 0.16f, 28f), new Vector3(-5f, 0.16f, -4f), 1.2f, new Color(0.2f, 0.6f, 0.3f), false);
        // Starts at y = 0 rather than 0.16 because x = -1.8 is on the road, not a pavement.
        Walker(people, pedestrian, "Runner", new Vector3(-1.8f, 0f, -8f), new Vector3(-1.8f, 0f, 40f), 4f, new Color(0.95f, 0.75f, 0.1f), true);
        Walker(people, pedestrian, "Walker 3", new Vector3(6f, 0.16f, 24f), new Vector3(6f, 0.16f, 2f), 1.1f, new Color(0.5f, 0.3f, 0.7f), false);
        var dancer = people.CreateChild("Dancer");
        dancer.Position = new Vector3(-3.2f, 0.16f, 4f);
        dancer.EulerAngles = new Vector3(0, 200, 0);
        // The pose is set directly because the dancer has no Animator for the host to read a state
        // from.
        dancer.Add<Figure>(f => { f.Pose = FigurePose.Dance; f.Shirt = new Color(0.95f, 0.4f, 0.7f); });
    }

    /// <summary>A mesh built from vertices, as terrain and roads will be.</summary>
    private static void BuildMonument(Scene scene)
    {
        var monument = scene.CreateObject("Monument");
        monument.Position = new Vector3(-5.5f, 0.16f, 13f);
        // Matches the mesh below: 1.8 is twice s, 2.6 is h, and the centre is half of h. Change
        // them together.
        monument.Add<NavObstacle>(n => { n.Center = new Vector3(0, 1.3f, 0); n.Size = new Vector3(1.8f, 2.6f, 1.8f); });
        monument.Add<MeshRenderer>(r =>
        {
            const float s = 0.9f, h = 2.6f;
            r.Mesh = MeshKind.Generated;
            // Entries 0 to 3 are the base corners in order around the square and 4 is the tip.
            // Triangles refers to these positions, so reordering them breaks the faces. Only the
            // four sides are built, with no underside.
            r.Vertices = [new(-s, 0, -s), new(s, 0, -s), new(s, 0, s), new(-s, 0, s), new(0, h, 0)];
            // Clockwise seen from outside.
            r.Triangles = [0, 4, 1, 1, 4, 2, 2, 4, 3, 3, 4, 0];
            r.Material = new Material("Stone", new Color(0.8f, 0.78f, 0.7f));
        });
    }

    /// <summary>A crate falling onto its marked landing zone; the zone reports to the panel.</summary>
    private static DemoLanding BuildCrateAndLanding(Scene scene)
    {
        var crate = scene.CreateObject("Falling Crate");
        // The same point as DemoLanding's default DropPoint; change both, or later drops will
        // start somewhere else.
        Box(crate, new Vector3(2.5f, 9f, 6f), Vector3.One, new Color(0.72f, 0.5f, 0.25f), "Wood");
        // Drop turns the crate by 25 degrees times the landing count, so the first repeat has this
        // angle again and the second has 50.
        crate.EulerAngles = new Vector3(0f, 25f, 0f);
        crate.Add<BoxCollider>();
        // Kept for the landing zone, which counts a collider only when its attached body is this
        // one.
        var body = crate.Add<RigidBody>(b => { b.Mass = 20f; b.Restitution = 0.2f; b.Friction = 0.6f; });

        var zone = scene.CreateObject("Landing Zone");
        zone.Position = new Vector3(2.5f, 0f, 6f);
        var marking = zone.CreateChild("Marking");
        // Position is in world space, so the child repeats the zone's x and z. The colour equals
        // DemoLanding's Idle, which Drop restores after the marking was lit.
        Box(marking, new Vector3(2.5f, 0.03f, 6f), new Vector3(2.4f, 0.02f, 2.4f), new Color(0.95f, 0.55f, 0.1f), "Marking");
        var volume = zone.CreateChild("Volume");
        volume.Position = new Vector3(2.5f, 1f, 6f);
        // Covers the marking's footprint from y = 0 to 2. As a trigger it lets the crate through
        // to the ground's collider, so a landing is counted on entering the volume, shortly before
        // impact.
        volume.Add<BoxCollider>(c => { c.Size = new Vector3(2.4f, 2f, 2.4f); c.IsTrigger = true; });
        // Added to the object holding the trigger collider, whose enter event it handles. The
        // marking's renderer can be fetched here because Box has already added it.
        return volume.Add<DemoLanding>(l => { l.Crate = body; l.Marking = marking.Get<MeshRenderer>(); });
    }

    /// <summary>A chimney giving off smoke.</summary>
    private static void BuildChimney(Scene scene)
    {
        var chimney = scene.CreateObject("Chimney");
        // Stands on Building 6: i = 5 gives height 5, x = -11.5 and z = 14, and the chimney's base
        // is 5.75 - 0.75 = 5. Changing the height formula would leave it floating or buried.
        Box(chimney, new Vector3(-9f, 5.75f, 14f), new Vector3(0.8f, 1.5f, 0.8f), new Color(0.5f, 0.32f, 0.28f), "Brick");
        var smoke = chimney.CreateChild("Smoke");
        smoke.Position = new Vector3(-9f, 6.6f, 14f);
        // Pitched a quarter turn so that the emitter's forward axis is vertical instead of level.
        smoke.EulerAngles = new Vector3(-90f, 0f, 0f);
        smoke.LocalScale = Vector3.One;
        smoke.Add<ParticleEffect>(e =>
        {
            e.Loop = true;
            e.Duration = 5f;
            e.Lifetime = 3f;
            // A rate of 14 over a 3 second lifetime keeps about 42 particles alive, below the cap
            // of 60.
            e.Emitter = new ParticleEmitter { Color = new Color(0.85f, 0.85f, 0.88f), Size = 0.5f, Speed = 1.6f, Rate = 14f, Spread = 18f, Gravity = -0.05f, MaxParticles = 60 };
        });
    }

    /// <summary>A route line on the street.</summary>
    private static void BuildRoute(Scene scene)
    {
        var route = scene.CreateObject("Route");
        route.Add<PolylineRenderer>(line =>
        {
            line.Width = 0.35f;
            line.Color = new Color(0.15f, 0.75f, 1f);
            // Held at y = 0.05 to clear the stripes, whose tops are at 0.035.
            line.SetPoints([new(1.6f, 0.05f, -6f), new(1.6f, 0.05f, 8f), new(-1f, 0.05f, 14f), new(-1f, 0.05f, 32f)]);
        });
    }

    /// <summary>A panel in the top left corner: a title, a status line, a filling bar and a button.</summary>
    private static void BuildPanel(Scene scene, DemoLanding landing)
    {
        var canvasObject = scene.CreateObject("HUD");
        canvasObject.Add<Canvas>();
        // Kept in a variable because Status and Bar are filled in further down, once their objects
        // exist; DemoHud skips either while it is null.
        var hud = canvasObject.Add<DemoHud>(h => h.Landing = landing);

        var panel = canvasObject.CreateChild("Panel");
        // Offsets run down from the top, hence the negative y. The rows inside end at 96 + 40 =
        // 136, leaving 14 of the 150 height as the bottom margin.
        UiBox(panel, new Vector2(0, 1), new Vector2(20, -20), new Vector2(300, 150));
        panel.Add<Panel>(p => p.Color = new Color(0.08f, 0.1f, 0.16f, 0.78f));

        var title = panel.CreateChild("Title");
        UiBox(title, new Vector2(0, 1), new Vector2(14, -10), new Vector2(272, 28));
        title.Add<TextLabel>(t => { t.Text = "Marrowgate 5 demo"; t.FontSize = 22; t.Color = Color.White; t.RaycastTarget = false; });

        var status = panel.CreateChild("Status");
        UiBox(status, new Vector2(0, 1), new Vector2(14, -40), new Vector2(272, 20));
        hud.Status = status.Add<TextLabel>(t => { t.FontSize = 16; t.Color = new Color(0.8f, 0.85f, 0.95f); t.RaycastTarget = false; });

        var track = panel.CreateChild("Bar Track");
        UiBox(track, new Vector2(0, 1), new Vector2(14, -68), new Vector2(272, 16));
        track.Add<Image>(i => i.Color = new Color(0.2f, 0.22f, 0.28f, 0.9f));
        var fill = track.CreateChild("Bar Fill");
        fill.Add<UiRect>().Stretch();
        hud.Bar = fill.Add<Image>(i =>
        {
            // DemoHud drives the bar through FillAmount, from 0 to 1, which takes effect only on a
            // filled image.
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.Color = new Color(0.3f, 0.85f, 0.4f);
            i.RaycastTarget = false;
        });

        var buttonObject = panel.CreateChild("Hurry Button");
        UiBox(buttonObject, new Vector2(0, 1), new Vector2(14, -96), new Vector2(150, 40));
        var face = buttonObject.Add<Image>(i => i.Color = new Color(0.95f, 0.6f, 0.15f));
        buttonObject.Add<Button>(b =>
        {
            b.TargetGraphic = face;
            // The click is bound by component and method name on the canvas object, so DemoHud
            // must stay on that object. Using nameof keeps the names right after a rename.
            b.OnClick.Bindings.Add(new OperationBinding(canvasObject, nameof(DemoHud), nameof(DemoHud.ToggleHurry)));
        });
        var caption = buttonObject.CreateChild("Caption");
        caption.Add<UiRect>().Stretch();
        caption.Add<TextLabel>(t =>
        {
            t.Text = "Hurry up";
            t.FontSize = 20;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Color = new Color(0.1f, 0.08f, 0.05f);
            // The caption covers the whole button, so it must let the pointer through to the face
            // behind it.
            t.RaycastTarget = false;
        });
    }

    /// <summary>A rectangle anchored at one point of its parent, placed by its top-left corner.</summary>
    private static void UiBox(SceneObject o, Vector2 anchor, Vector2 topLeft, Vector2 size) =>
        o.Add<UiRect>(r =>
        {
            // Both anchors sit on one point, so SizeDelta is the actual size and does not vary
            // with the parent.
            r.AnchorMin = anchor;
            r.AnchorMax = anchor;
            r.Pivot = new Vector2(0, 1);
            r.AnchoredPosition = topLeft;
            r.SizeDelta = size;
        });

    /// <summary>Walking and running on a "Running" flag; one loop of a state is one stride.</summary>
    private static AnimationSet PedestrianSet()
    {
        var set = new AnimationSet("Pedestrian");
        set.AddBool("Running");
        var walk = set.AddState("Walk", length: 1.1f, loop: true, tag: "Walk");
        var run = set.AddState("Run", length: 0.7f, loop: true, tag: "Run");
        // The two transitions test opposite values of the flag; without the second, a walker that
        // had started running would stay in Run.
        set.AddTransition(walk, run).WhenBool("Running", true);
        set.AddTransition(run, walk).WhenBool("Running", false);
        return set;
    }

    /// <summary>
    /// Position is the box's centre, not its base. The size goes into the object's scale, so
    /// components added to the same object are scaled with it.
    /// </summary>
    private static void Box(SceneObject o, Vector3 position, Vector3 size, Color color, string material)
    {
        o.Position = position;
        o.LocalScale = size;
        o.Add<MeshRenderer>(r => { r.Mesh = MeshKind.Box; r.Material = new Material(material, color); });
    }

    private static void Walker(SceneObject parent, AnimationSet set, string name, Vector3 from, Vector3 to, float speed, Color shirt, bool running)
    {
        var o = parent.CreateChild(name);
        o.Tag = "People";
        o.Position = from;
        o.Add<Figure>(f => f.Shirt = shirt);
        o.Add<Animator>(a => a.Set = set);
        o.Add<NavAgent>(a => a.Speed = speed);
        // The run speed is at least 4: a walker at 1.4 runs at 4, while the Runner, already at 4,
        // has the same speed in both modes.
        o.Add<DemoWalker>(w => { w.From = from; w.To = to; w.Speed = speed; w.RunSpeed = MathF.Max(speed, 4f); w.Running = running; });
    }
}
