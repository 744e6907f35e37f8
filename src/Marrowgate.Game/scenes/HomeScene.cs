using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Game.UI;
using Marrowgate.Packages.Decoration;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes;

/// <summary>"ToHome": the hero's house on a quiet street, its one furnished room (messy: he can tidy it), the garden, and the front door out to the city.</summary>
public static class HomeScene
{
    public const string Name = "ToHome";

    /// <summary>Centre of the front doorway's volume: walk here to leave for the city.</summary>
    public static readonly Vector3 DoorwayCenter = new(0f, 1.2f, 9.2f);

    [GameScene(Name)]
    public static void Build(Scene scene)
    {
        // The sun from behind the house, so the room the hero stands in is lit on the side he faces
        // (a lamp would light it too, but costs every pixel on a software renderer).
        Kit.Sun(scene, 55f, 20f);
        Kit.PositionStore(scene);
        var boxes = new StaticBoxes();
        var props = scene.CreateObject("Home Props");
        BuildHouse(boxes, props);
        BuildGarden(boxes, props);
        BuildStreet(boxes, props);
        var signs = scene.CreateObject("Signs");
        Kit.Sign(signs, boxes, "To the city", new Vector3(2.6f, 0f, 11f), new Color(0.2f, 0.55f, 0.9f));
        boxes.Emit(scene, "House");

        var hero = Kit.Hero(scene, new Vector3(0f, 0.05f, -2f), 0f, cameraFar: 200f);
        Kit.Controls(scene, hero);

        // The clutter the decoration kit tidies away.
        var room = scene.CreateObject("Messy Room");
        room.Add<InteriorDisplay>();
        var rng = new Random(11);
        Color[] junk = [new(0.9f, 0.3f, 0.3f), new(0.95f, 0.85f, 0.3f), new(0.3f, 0.75f, 0.45f), new(0.85f, 0.85f, 0.9f)];
        for (int i = 0; i < 12; i++)
        {
            var item = room.CreateChild($"Clutter {i + 1}");
            item.Position = new Vector3(rng.Next(-55, 55) / 10f, 0.15f, rng.Next(-70, 60) / 10f);
            item.EulerAngles = new Vector3(0, rng.Next(0, 360), 0);
            item.LocalScale = new Vector3(0.3f + rng.Next(0, 4) / 10f, 0.2f + rng.Next(0, 3) / 10f, 0.3f + rng.Next(0, 4) / 10f);
            item.Add<MeshRenderer>(r => { r.Mesh = MeshKind.Box; r.Material = new Material("Clutter", junk[i % junk.Length]); });
        }
        var cleaner = scene.CreateObject("CleanUpAll");
        cleaner.Add<CleanUpAll>();

        var effect = ScreensKit.Fade(scene, "Heading into the city...");
        Kit.Doorway(scene, "Front Door", DoorwayCenter, new Vector3(3f, 2.4f, 1.2f), "ToHome", hero.Player,
            d => d.Add<LoadCity>(l => { l.player = hero.Player; l.effect = effect; }));

        var hud = Kit.Canvas(scene, "Home HUD");
        hud.Add<PointerPanel>(p => p.Modal = false);   // "Tidy up the room" is a button to click
        Kit.Label(hud, "Hint", "Walk out of the front door to reach the city", new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(700, 36), 22, TextAlignment.MiddleCenter);
        Kit.WithAction(Kit.Button(hud, "Tidy Button", "Tidy up the room", new Vector2(0f, 1f), new Vector2(16, -16), new Vector2(220, 50),
            Kit.PanelDark, Kit.Calls(cleaner, nameof(CleanUpAll), nameof(CleanUpAll.CleanupScene)), 22), Platform.Input.ActionMap.Confirm);
        ScreensKit.PlainPause(scene, hero.Camera);
        IntroFlight(scene, hud, hero);
    }

    private static readonly Color Wall = new(0.92f, 0.88f, 0.78f);
    private static readonly Color Plank = new(0.64f, 0.47f, 0.31f);
    private static readonly Color PlankDark = new(0.57f, 0.41f, 0.27f);
    private static readonly Color Wood = new(0.42f, 0.29f, 0.19f);
    private static readonly Color Ceiling = new(1.35f, 1.3f, 1.2f);
    private static readonly Color Cabinet = new(0.9f, 0.9f, 0.87f);
    private static readonly Color Steel = new(0.7f, 0.72f, 0.75f);
    private static readonly Color Lawn = new(0.36f, 0.56f, 0.29f);
    private static readonly Color Paving = new(0.72f, 0.69f, 0.63f);

    /// <summary>
    /// The house: 14 m by 18 m, its door in the middle of the front (+z) wall. One room: the bed and
    /// wardrobe at the back left, the kitchen along the back, the dining table, the sofa facing the
    /// television on the right wall, the bookshelf and reading chair on the left; windows on every side
    /// and a pitched roof over it all.
    /// </summary>
    private static void BuildHouse(StaticBoxes boxes, SceneObject props)
    {
        // Floor: planks in two tones side by side (not laid over a base: each pixel is drawn once).
        for (int i = 0; i < 14; i++)
            boxes.Add(new Vector3(-6.5f + i, -0.1f, 0f), new Vector3(1f, 0.2f, 18f), i % 2 == 0 ? PlankDark : Plank);
        boxes.AddCollider(new Vector3(0, -0.1f, 0), new Vector3(14, 0.2f, 18), "Ground");
        // Walls, with a gap for the door in the front (+z) wall.
        boxes.Add(new Vector3(-7, 1.6f, 0), new Vector3(0.3f, 3.2f, 18), Wall, "building");
        boxes.Add(new Vector3(7, 1.6f, 0), new Vector3(0.3f, 3.2f, 18), Wall, "building");
        boxes.Add(new Vector3(0, 1.6f, -9), new Vector3(14, 3.2f, 0.3f), Wall, "building");
        boxes.Add(new Vector3(-4.3f, 1.6f, 9), new Vector3(5.4f, 3.2f, 0.3f), Wall, "building");
        boxes.Add(new Vector3(4.3f, 1.6f, 9), new Vector3(5.4f, 3.2f, 0.3f), Wall, "building");
        boxes.Add(new Vector3(0, 2.9f, 9), new Vector3(3.2f, 0.6f, 0.3f), Wall);
        boxes.Add(new Vector3(0, 3.25f, 0), new Vector3(14.6f, 0.1f, 18.6f), Ceiling);
        // Skirting inside, a stone plinth and white corners outside.
        boxes.Add(new Vector3(0, 0.06f, -8.83f), new Vector3(13.7f, 0.12f, 0.04f), Wood);
        boxes.Add(new Vector3(-6.83f, 0.06f, 0), new Vector3(0.04f, 0.12f, 17.7f), Wood);
        boxes.Add(new Vector3(6.83f, 0.06f, 0), new Vector3(0.04f, 0.12f, 17.7f), Wood);
        var stone = new Color(0.52f, 0.5f, 0.48f);
        boxes.Add(new Vector3(0, 0.2f, -9.18f), new Vector3(14.4f, 0.4f, 0.06f), stone);
        boxes.Add(new Vector3(-7.18f, 0.2f, 0), new Vector3(0.06f, 0.4f, 18.4f), stone);
        boxes.Add(new Vector3(7.18f, 0.2f, 0), new Vector3(0.06f, 0.4f, 18.4f), stone);
        boxes.Add(new Vector3(-4.3f, 0.2f, 9.18f), new Vector3(5.4f, 0.4f, 0.06f), stone);
        boxes.Add(new Vector3(4.3f, 0.2f, 9.18f), new Vector3(5.4f, 0.4f, 0.06f), stone);
        foreach (var (x, z) in new[] { (-7.08f, -9.08f), (7.08f, -9.08f), (-7.08f, 9.08f), (7.08f, 9.08f) })
            boxes.Add(new Vector3(x, 1.6f, z), new Vector3(0.22f, 3.2f, 0.22f), LowPoly.Frame);
        boxes.AddPitchedRoof(new Vector3(0f, 3.3f, 0f), 14.3f, 18.3f, 3.2f, 0.6f, Wall, new Color(0.6f, 0.27f, 0.2f));
        boxes.Add(new Vector3(-3.5f, 5.6f, -4f), new Vector3(0.8f, 2.4f, 0.8f), new Color(0.5f, 0.3f, 0.24f));

        // Windows: two in the front, one at the back, two on each side.
        LowPoly.Window(boxes, new Vector3(-4.3f, 1.7f, 9f), 1.8f, 1.3f, acrossX: true);
        LowPoly.Window(boxes, new Vector3(4.3f, 1.7f, 9f), 1.8f, 1.3f, acrossX: true);
        LowPoly.Window(boxes, new Vector3(-0.9f, 1.8f, -9f), 1.4f, 1.1f, acrossX: true);
        LowPoly.Window(boxes, new Vector3(-7f, 1.7f, -1.4f), 1.6f, 1.3f, acrossX: false);
        LowPoly.Window(boxes, new Vector3(-7f, 1.7f, 6.6f), 1.6f, 1.3f, acrossX: false);
        LowPoly.Window(boxes, new Vector3(7f, 1.7f, -4.6f), 1.6f, 1.3f, acrossX: false);
        LowPoly.Window(boxes, new Vector3(7f, 1.7f, 0.6f), 1.6f, 1.3f, acrossX: false);

        // The front door: white frame outside, the leaf swung open against the wall inside.
        boxes.Add(new Vector3(-1.68f, 1.3f, 9f), new Vector3(0.14f, 2.6f, 0.38f), LowPoly.Frame);
        boxes.Add(new Vector3(1.68f, 1.3f, 9f), new Vector3(0.14f, 2.6f, 0.38f), LowPoly.Frame);
        boxes.Add(new Vector3(0f, 2.66f, 9f), new Vector3(3.5f, 0.14f, 0.38f), LowPoly.Frame);
        boxes.Add(new Vector3(1.62f, 1.25f, 8.05f), new Vector3(0.06f, 2.5f, 1.5f), new Color(0.18f, 0.36f, 0.3f));

        // Bed, bedside table and wardrobe.
        boxes.Add(new Vector3(-4.8f, 0.2f, -6.85f), new Vector3(2.3f, 0.4f, 3.9f), Wood, "destructibleProp");
        boxes.Add(new Vector3(-4.8f, 0.52f, -6.9f), new Vector3(2.1f, 0.25f, 3.6f), new Color(0.93f, 0.93f, 0.9f));
        boxes.Add(new Vector3(-4.8f, 0.66f, -6.05f), new Vector3(2.16f, 0.08f, 2.3f), new Color(0.3f, 0.42f, 0.7f));
        boxes.Add(new Vector3(-5.3f, 0.72f, -8.25f), new Vector3(0.8f, 0.16f, 0.45f), Color.White);
        boxes.Add(new Vector3(-4.3f, 0.72f, -8.25f), new Vector3(0.8f, 0.16f, 0.45f), Color.White);
        boxes.Add(new Vector3(-4.8f, 0.6f, -8.78f), new Vector3(2.3f, 1.2f, 0.1f), Wood);
        boxes.Add(new Vector3(-3.15f, 0.28f, -8.45f), new Vector3(0.55f, 0.56f, 0.5f), Wood, "destructibleProp");
        Pieces.Part(props, "Bedside Lamp", new Vector3(-3.15f, 0.78f, -8.45f), new Vector3(0.3f, 0.28f, 0.3f), new Color(1.3f, 1.15f, 0.85f), MeshKind.Cylinder);
        boxes.Add(new Vector3(-6.5f, 1.1f, -4.3f), new Vector3(0.6f, 2.2f, 1.8f), new Color(0.74f, 0.6f, 0.44f), "destructibleProp");
        boxes.Add(new Vector3(-6.19f, 1.1f, -4.3f), new Vector3(0.02f, 2.0f, 0.02f), Wood);
        boxes.Add(new Vector3(-4.8f, 1.9f, -8.84f), new Vector3(1.6f, 0.9f, 0.03f), new Color(0.32f, 0.5f, 0.62f));

        // Kitchen: cupboards with a worktop, sink and hob, wall cupboards, the fridge.
        boxes.Add(new Vector3(3.4f, 0.43f, -8.54f), new Vector3(4.4f, 0.86f, 0.62f), Cabinet, "destructibleProp");
        boxes.Add(new Vector3(3.4f, 0.885f, -8.52f), new Vector3(4.5f, 0.05f, 0.68f), new Color(0.28f, 0.28f, 0.3f));
        for (int i = 0; i < 7; i++)
            boxes.Add(new Vector3(1.5f + i * 0.63f, 0.45f, -8.22f), new Vector3(0.02f, 0.72f, 0.02f), Steel);
        boxes.Add(new Vector3(2.3f, 0.9f, -8.5f), new Vector3(0.7f, 0.03f, 0.45f), Steel);
        boxes.Add(new Vector3(2.3f, 1.05f, -8.75f), new Vector3(0.05f, 0.3f, 0.05f), Steel);
        boxes.Add(new Vector3(4.4f, 0.92f, -8.5f), new Vector3(0.65f, 0.02f, 0.5f), new Color(0.08f, 0.08f, 0.09f));
        boxes.Add(new Vector3(3.1f, 2.05f, -8.66f), new Vector3(3.2f, 0.7f, 0.36f), Cabinet);
        boxes.Add(new Vector3(6.4f, 1f, -8.45f), new Vector3(0.8f, 2f, 0.7f), new Color(0.96f, 0.96f, 0.97f), "destructibleProp");
        boxes.Add(new Vector3(6.4f, 1.35f, -8.09f), new Vector3(0.78f, 0.02f, 0.02f), Steel);

        // Dining table and four chairs.
        var table = new Vector3(3.5f, 0f, -3f);
        boxes.Add(table + new Vector3(0f, 0.76f, 0f), new Vector3(2.1f, 0.06f, 1.1f), Wood, "destructibleProp");
        foreach (var (x, z) in new[] { (-0.95f, -0.45f), (0.95f, -0.45f), (-0.95f, 0.45f), (0.95f, 0.45f) })
            boxes.Add(table + new Vector3(x, 0.37f, z), new Vector3(0.07f, 0.74f, 0.07f), Wood);
        foreach (var (x, side) in new[] { (-0.5f, -1f), (0.5f, -1f), (-0.5f, 1f), (0.5f, 1f) })
            Chair(boxes, table + new Vector3(x, 0f, side * 0.85f), side);
        Pieces.Part(props, "Table Lamp", table + new Vector3(0f, 2.6f, 0f), new Vector3(0.5f, 0.25f, 0.5f), new Color(1.35f, 1.2f, 0.9f), MeshKind.Sphere);
        Pieces.Part(props, "Table Lamp Cord", table + new Vector3(0f, 2.95f, 0f), new Vector3(0.02f, 0.6f, 0.02f), Wood);

        // Living corner: rug, sofa, coffee table, the television on its stand.
        boxes.Add(new Vector3(4.3f, 0.012f, 4.5f), new Vector3(4f, 0.02f, 3.6f), new Color(0.6f, 0.22f, 0.2f));
        boxes.Add(new Vector3(4.3f, 0.016f, 4.5f), new Vector3(3.4f, 0.02f, 3f), new Color(0.8f, 0.6f, 0.4f));
        var sofa = new Color(0.2f, 0.45f, 0.5f);
        boxes.Add(new Vector3(2.6f, 0.22f, 4.5f), new Vector3(1f, 0.44f, 2.8f), sofa, "destructibleProp");
        boxes.Add(new Vector3(2.2f, 0.72f, 4.5f), new Vector3(0.3f, 0.6f, 2.8f), sofa);
        boxes.Add(new Vector3(2.6f, 0.32f, 3f), new Vector3(1f, 0.64f, 0.25f), sofa);
        boxes.Add(new Vector3(2.6f, 0.32f, 6f), new Vector3(1f, 0.64f, 0.25f), sofa);
        for (int i = -1; i <= 1; i++)
            boxes.Add(new Vector3(2.72f, 0.5f, 4.5f + i * 0.9f), new Vector3(0.78f, 0.13f, 0.84f), new Color(0.28f, 0.56f, 0.6f));
        boxes.Add(new Vector3(4.3f, 0.42f, 4.5f), new Vector3(0.9f, 0.06f, 1.5f), Wood, "destructibleProp");
        foreach (var (x, z) in new[] { (-0.38f, -0.68f), (0.38f, -0.68f), (-0.38f, 0.68f), (0.38f, 0.68f) })
            boxes.Add(new Vector3(4.3f + x, 0.2f, 4.5f + z), new Vector3(0.05f, 0.4f, 0.05f), Wood);
        boxes.Add(new Vector3(6.5f, 0.25f, 4.5f), new Vector3(0.55f, 0.5f, 2.2f), Wood, "destructibleProp");
        boxes.Add(new Vector3(6.6f, 1f, 4.5f), new Vector3(0.08f, 0.8f, 1.4f), new Color(0.05f, 0.05f, 0.06f));
        boxes.Add(new Vector3(6.55f, 1f, 4.5f), new Vector3(0.02f, 0.7f, 1.3f), new Color(0.1f, 0.16f, 0.24f));

        // Reading corner: the bookshelf full of books, an armchair and a floor lamp.
        boxes.Add(new Vector3(-6.83f, 1.2f, 2f), new Vector3(0.04f, 2.4f, 3f), Wood);
        foreach (float z in (ReadOnlySpan<float>)[0.5f, 3.5f])
            boxes.Add(new Vector3(-6.6f, 1.2f, z), new Vector3(0.42f, 2.4f, 0.05f), Wood);
        var rng = new Random(7);
        Color[] covers = [new(0.7f, 0.2f, 0.2f), new(0.2f, 0.4f, 0.7f), new(0.85f, 0.7f, 0.25f), new(0.25f, 0.55f, 0.35f), new(0.9f, 0.9f, 0.85f), new(0.45f, 0.25f, 0.5f)];
        for (int shelf = 0; shelf < 4; shelf++)
        {
            float y = 0.04f + shelf * 0.6f;
            boxes.Add(new Vector3(-6.6f, y, 2f), new Vector3(0.42f, 0.04f, 3f), Wood);
            float z = 0.6f;
            while (z < 3.3f)
            {
                float w = 0.07f + rng.Next(0, 6) / 100f, h = 0.28f + rng.Next(0, 15) / 100f;
                if (rng.Next(0, 9) > 0) boxes.Add(new Vector3(-6.62f, y + 0.02f + h / 2f, z + w / 2f), new Vector3(0.3f, h, w), covers[rng.Next(covers.Length)]);
                z += w + 0.01f;
            }
        }
        boxes.AddCollider(new Vector3(-6.6f, 1.2f, 2f), new Vector3(0.45f, 2.4f, 3.05f), "destructibleProp");
        var chair = new Color(0.7f, 0.45f, 0.25f);
        boxes.Add(new Vector3(-5.3f, 0.25f, 5.6f), new Vector3(0.9f, 0.5f, 0.9f), chair, "destructibleProp");
        boxes.Add(new Vector3(-5.7f, 0.75f, 5.6f), new Vector3(0.2f, 0.6f, 0.9f), chair);
        boxes.Add(new Vector3(-6.3f, 0.8f, 6.6f), new Vector3(0.05f, 1.6f, 0.05f), Wood);
        Pieces.Part(props, "Floor Lamp Shade", new Vector3(-6.3f, 1.65f, 6.6f), new Vector3(0.45f, 0.35f, 0.45f), new Color(1.3f, 1.2f, 0.95f), MeshKind.Cylinder);

        // House plants and pictures on the walls.
        foreach (var at in new[] { new Vector3(-6.2f, 0f, 8.2f), new Vector3(6.2f, 0f, 8.2f), new Vector3(6.3f, 0f, -1.8f) })
            Plant(props, boxes, at);
        boxes.Add(new Vector3(-6.84f, 1.8f, -1.4f + 2.1f), new Vector3(0.03f, 0.7f, 0.9f), new Color(0.85f, 0.55f, 0.3f));
        boxes.Add(new Vector3(6.84f, 1.9f, 2.5f), new Vector3(0.03f, 0.8f, 1.1f), new Color(0.35f, 0.6f, 0.75f));
        Pieces.Part(props, "Ceiling Lamp", new Vector3(0f, 3.05f, 0.5f), new Vector3(0.7f, 0.2f, 0.7f), new Color(1.4f, 1.3f, 1.05f), MeshKind.Sphere);
    }

    private static void Chair(StaticBoxes boxes, Vector3 at, float side)
    {
        var wood = new Color(0.52f, 0.36f, 0.22f);
        boxes.Add(at + new Vector3(0f, 0.46f, 0f), new Vector3(0.45f, 0.05f, 0.45f), wood);
        boxes.Add(at + new Vector3(0f, 0.75f, side * 0.21f), new Vector3(0.45f, 0.55f, 0.04f), wood);
        foreach (var (x, z) in new[] { (-0.19f, -0.19f), (0.19f, -0.19f), (-0.19f, 0.19f), (0.19f, 0.19f) })
            boxes.Add(at + new Vector3(x, 0.22f, z), new Vector3(0.04f, 0.44f, 0.04f), wood);
    }

    private static void Plant(SceneObject props, StaticBoxes boxes, Vector3 at)
    {
        Pieces.Part(props, "Plant Pot", at + new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f), new Color(0.72f, 0.4f, 0.28f), MeshKind.Cylinder);
        Pieces.Part(props, "Plant", at + new Vector3(0f, 0.85f, 0f), new Vector3(0.8f, 0.9f, 0.8f), new Color(0.22f, 0.5f, 0.25f), MeshKind.Sphere);
        boxes.AddCollider(at + new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f), "destructibleProp");
    }

    /// <summary>The garden: lawn all round, a paved path from the porch to the gate, flower beds, hedges, a picket fence, trees, a shed.</summary>
    private static void BuildGarden(StaticBoxes boxes, SceneObject props)
    {
        boxes.Add(new Vector3(0, -0.13f, 0), new Vector3(320, 0.2f, 320), Lawn, "Ground");
        // Mown stripes in the front garden.
        for (int i = 0; i < 14; i += 2)
            boxes.Add(new Vector3(-13f + i * 2f, -0.028f, 15f), new Vector3(2f, 0.01f, 10.6f), new Color(0.4f, 0.61f, 0.32f));
        // Porch: a step, a canopy on two posts.
        boxes.Add(new Vector3(0f, 0.05f, 9.85f), new Vector3(3.8f, 0.1f, 1.3f), Paving);
        boxes.Add(new Vector3(0f, 2.95f, 10f), new Vector3(4f, 0.12f, 1.8f), new Color(0.6f, 0.27f, 0.2f));
        foreach (float x in (ReadOnlySpan<float>)[-1.85f, 1.85f])
            boxes.Add(new Vector3(x, 1.45f, 10.75f), new Vector3(0.12f, 2.9f, 0.12f), LowPoly.Frame);
        // The path to the gate, in slabs.
        boxes.Add(new Vector3(0f, -0.02f, 15.4f), new Vector3(2.3f, 0.02f, 10.2f), new Color(0.55f, 0.52f, 0.47f));
        for (int i = 0; i < 10; i++)
            boxes.Add(new Vector3(0f, -0.005f, 10.95f + i * 0.98f), new Vector3(1.9f, 0.03f, 0.9f), Paving);
        // Flower beds under the front windows.
        Color[] flowers = [new(0.95f, 0.35f, 0.45f), new(0.98f, 0.85f, 0.3f), new(0.65f, 0.4f, 0.9f), new(0.98f, 0.55f, 0.25f)];
        foreach (float x in (ReadOnlySpan<float>)[-4.4f, 4.4f])
        {
            boxes.Add(new Vector3(x, 0.04f, 9.85f), new Vector3(4.6f, 0.12f, 0.9f), new Color(0.35f, 0.24f, 0.16f));
            for (int i = 0; i < 8; i++)
                boxes.Add(new Vector3(x - 2f + i * 0.57f, 0.22f, 9.7f + (i % 2) * 0.3f), new Vector3(0.3f, 0.25f, 0.3f), flowers[(i + (x > 0 ? 1 : 0)) % flowers.Length]);
        }
        // Hedges along the sides of the front garden, the picket fence and gate posts at the pavement.
        var hedge = new Color(0.18f, 0.4f, 0.2f);
        boxes.Add(new Vector3(-15f, 0.55f, 15f), new Vector3(0.9f, 1.1f, 11f), hedge, "building");
        boxes.Add(new Vector3(15f, 0.55f, 15f), new Vector3(0.9f, 1.1f, 11f), hedge, "building");
        foreach (var (from, to) in new[] { (-14.6f, -1.3f), (1.3f, 14.6f) })
        {
            float mid = (from + to) / 2f, length = to - from;
            boxes.Add(new Vector3(mid, 0.35f, 20.5f), new Vector3(length, 0.08f, 0.05f), LowPoly.Frame);
            boxes.Add(new Vector3(mid, 0.75f, 20.5f), new Vector3(length, 0.08f, 0.05f), LowPoly.Frame, "building");
            for (float x = from + 0.1f; x < to; x += 0.32f)
                boxes.Add(new Vector3(x, 0.48f, 20.54f), new Vector3(0.09f, 0.96f, 0.04f), LowPoly.Frame);
        }
        foreach (float x in (ReadOnlySpan<float>)[-1.2f, 1.2f])
            boxes.Add(new Vector3(x, 0.6f, 20.5f), new Vector3(0.2f, 1.2f, 0.2f), LowPoly.Frame);
        boxes.Add(new Vector3(2.1f, 0.55f, 20.1f), new Vector3(0.08f, 1.1f, 0.08f), Wood);
        boxes.Add(new Vector3(2.1f, 1.2f, 20.1f), new Vector3(0.3f, 0.3f, 0.5f), new Color(0.75f, 0.15f, 0.12f));
        // The back garden: a rail fence round it, a shed, trees.
        var rail = new Color(0.5f, 0.36f, 0.22f);
        LowPoly.RailFence(boxes, new Vector3(-15f, 0f, 9f), new Vector3(-15f, 0f, -22f), rail);
        LowPoly.RailFence(boxes, new Vector3(15f, 0f, 9f), new Vector3(15f, 0f, -22f), rail);
        LowPoly.RailFence(boxes, new Vector3(-15f, 0f, -22f), new Vector3(15f, 0f, -22f), rail);
        LowPoly.House(boxes, new Vector3(-10f, 0f, -16f), 3.6f, 3f, new Color(0.45f, 0.6f, 0.5f), new Color(0.3f, 0.3f, 0.32f), Wood, yaw: 90f);
        foreach (var (x, z, scale) in new[] { (-10.5f, 14f, 1f), (10.8f, 16.5f, 0.85f), (-11f, -5f, 1.2f), (11.5f, -8f, 1.1f), (2f, -17f, 1.3f), (9f, -18f, 0.9f) })
            LowPoly.Tree(props, boxes, new Vector3(x, 0f, z), scale, seed: (int)(x * 10 + z));
        for (int i = 0; i < 3; i++)
            boxes.Add(new Vector3(4f + i * 1.6f, 0.1f, -13.5f), new Vector3(1.1f, 0.2f, 4f), new Color(0.35f, 0.24f, 0.16f));
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 5; j++)
                boxes.Add(new Vector3(4f + i * 1.6f, 0.32f, -15.2f + j * 0.85f), new Vector3(0.35f, 0.3f, 0.35f), new Color(0.3f, 0.62f, 0.28f));
    }

    /// <summary>The street in front: pavements with kerbs, the road with its centre line, street lamps, and the neighbours across it.</summary>
    private static void BuildStreet(StaticBoxes boxes, SceneObject props)
    {
        var pavement = new Color(0.66f, 0.65f, 0.62f);
        var kerb = new Color(0.78f, 0.77f, 0.74f);
        boxes.Add(new Vector3(0f, -0.02f, 22.2f), new Vector3(120f, 0.2f, 3f), pavement, "Street");
        boxes.Add(new Vector3(0f, -0.01f, 23.75f), new Vector3(120f, 0.2f, 0.2f), kerb);
        boxes.Add(new Vector3(0f, -0.1f, 27.6f), new Vector3(120f, 0.2f, 7.6f), new Color(0.22f, 0.22f, 0.24f), "Street");
        for (int i = -12; i <= 12; i++)
            boxes.Add(new Vector3(i * 5f, 0.005f, 27.6f), new Vector3(2.4f, 0.01f, 0.16f), new Color(0.92f, 0.92f, 0.88f));
        boxes.Add(new Vector3(0f, -0.01f, 31.45f), new Vector3(120f, 0.2f, 0.2f), kerb);
        boxes.Add(new Vector3(0f, -0.02f, 33f), new Vector3(120f, 0.2f, 3f), pavement, "Street");
        for (int i = -3; i <= 3; i++)
        {
            var foot = new Vector3(i * 16f + 8f, 0f, 23.3f);
            boxes.Add(foot + new Vector3(0f, 2.25f, 0f), new Vector3(0.14f, 4.5f, 0.14f), new Color(0.25f, 0.26f, 0.28f), "building");
            boxes.Add(foot + new Vector3(0f, 4.45f, 0.6f), new Vector3(0.1f, 0.1f, 1.3f), new Color(0.25f, 0.26f, 0.28f));
            boxes.Add(foot + new Vector3(0f, 4.35f, 1.2f), new Vector3(0.35f, 0.12f, 0.5f), new Color(1.3f, 1.25f, 1.05f));
        }
        // The neighbours: houses across the road facing it, and one to each side of the hero's.
        Color[] fronts = [new(0.85f, 0.72f, 0.6f), new(0.7f, 0.78f, 0.85f), new(0.9f, 0.85f, 0.65f), new(0.8f, 0.62f, 0.58f)];
        Color[] roofs = [new(0.32f, 0.32f, 0.36f), new(0.55f, 0.25f, 0.2f), new(0.3f, 0.38f, 0.45f), new(0.45f, 0.28f, 0.2f)];
        for (int i = 0; i < 4; i++)
        {
            var foot = new Vector3(-27f + i * 18f, 0f, 41f);
            LowPoly.House(boxes, foot, 10f, 8f, fronts[i], roofs[i], new Color(0.3f, 0.22f, 0.16f), yaw: 180f);
            LowPoly.Tree(props, boxes, foot + new Vector3(7f, 0f, -3f), 0.9f, seed: i);
            boxes.Add(foot + new Vector3(0f, -0.02f, -5.8f), new Vector3(1.6f, 0.02f, 3.6f), Paving);
        }
        LowPoly.House(boxes, new Vector3(-26f, 0f, 2f), 10f, 12f, fronts[1], roofs[0], new Color(0.3f, 0.22f, 0.16f));
        LowPoly.House(boxes, new Vector3(26f, 0f, 2f), 10f, 12f, fronts[3], roofs[2], new Color(0.3f, 0.22f, 0.16f));
    }

    /// <summary>Seconds of the flight round the house that opens the scene.</summary>
    public const float FlightSeconds = 4f;

    /// <summary>The intro: a flight round the house, the HUD and pause control hidden until it ends.</summary>
    private static void IntroFlight(Scene scene, SceneObject hud, HeroRig hero)
    {
        var cam = scene.CreateObject("Home Intro Camera");
        cam.Tag = Camera.MainCameraTag;
        // Background and far distance match the hero's camera, so neither jumps when the flight
        // ends. That camera object must carry a Camera, or this throws.
        cam.Add<Camera>(c => { c.Depth = 2f; c.FarClip = 200f; c.Background = hero.Camera.Get<Camera>()!.Background; });
        cam.Add<CamAnimScript>();
        var centre = new Vector3(0f, 1.5f, 0f);
        cam.Add<CameraFlight>(f =>
        {
            f.seconds = FlightSeconds;
            // Six points go with six look-at targets, so change both lists together. The last
            // point is the hero camera's own place and the last target lies 1.5 above the hero's
            // position, which ends the flight at the gameplay view.
            f.points = [new(0f, 9f, 26f), new(22f, 10f, 6f), new(14f, 9f, -20f), new(-16f, 9f, -18f), new(-20f, 8f, 8f), hero.Camera.Position];
            f.lookAt = [centre, centre, centre, centre, centre, hero.Player.Position + new Vector3(0f, 1.5f, 0f)];
            // Bound by component and method name, so CamAnimScript has to sit on this same object.
            f.OnFinished.Bindings.Add(new OperationBinding(cam, nameof(CamAnimScript), nameof(CamAnimScript.StopHomeAnim)));
        });
        cam.SetActive(false);
        // Found by root name, so this must follow PlainPause; with no such root, MainMenu is null
        // and nothing fails here.
        var pauseButton = scene.Roots.FirstOrDefault(r => r.Name == "Pause Button Canvas");
        scene.CreateObject("HomeAnimationScript").Add<HomeAnimationScript>(h => { h.MainCanvas1 = hud; h.MainMenu = pauseButton; h.AnimCam = cam; });
    }
}
