using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Scenes;

/// <summary>
/// A small street that exercises the platform end to end: ground, a street of buildings,
/// people walking, a crate that keeps falling, a camera and a sun.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Position = new Vector3(3f, 4.5f, -12f);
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

        Box(scene.CreateObject("Ground"), new Vector3(0, -0.05f, 30), new Vector3(120, 0.1f, 140), new Color(0.36f, 0.52f, 0.3f), "Grass");
        var street = scene.CreateObject("Street");
        Box(street.CreateChild("Road"), new Vector3(0, 0.01f, 30), new Vector3(8, 0.02f, 120), new Color(0.22f, 0.22f, 0.24f), "Asphalt");
        Box(street.CreateChild("Pavement Left"), new Vector3(-5.5f, 0.08f, 30), new Vector3(3, 0.16f, 120), new Color(0.62f, 0.6f, 0.56f), "Pavement");
        Box(street.CreateChild("Pavement Right"), new Vector3(5.5f, 0.08f, 30), new Vector3(3, 0.16f, 120), new Color(0.62f, 0.6f, 0.56f), "Pavement");
        for (int i = 0; i < 24; i++)
            Box(street.CreateChild($"Stripe {i + 1}"), new Vector3(0, 0.025f, -20 + i * 5f), new Vector3(0.2f, 0.02f, 2.2f), new Color(0.95f, 0.95f, 0.9f), "Paint");

        var buildings = scene.CreateObject("Buildings");
        Color[] walls =
        [
            new(0.78f, 0.42f, 0.32f), new(0.85f, 0.78f, 0.6f), new(0.55f, 0.6f, 0.68f),
            new(0.7f, 0.55f, 0.4f), new(0.9f, 0.88f, 0.82f), new(0.45f, 0.5f, 0.45f),
        ];
        for (int i = 0; i < 20; i++)
        {
            bool right = i % 2 == 0;
            int row = i / 2;
            float height = 5f + (i * 7 % 5) * 2.5f;
            float x = right ? 11.5f : -11.5f;
            Box(buildings.CreateChild($"Building {i + 1}"), new Vector3(x, height / 2f, -4 + row * 9f),
                new Vector3(8, height, 7.5f), walls[i % walls.Length], "Wall");
        }

        var people = scene.CreateObject("People");
        Walker(people, "Walker 1", new Vector3(5f, 0.16f, -6f), new Vector3(5f, 0.16f, 30f), 1.4f, new Color(0.85f, 0.2f, 0.2f), FigurePose.Walk);
        Walker(people, "Walker 2", new Vector3(-5f, 0.16f, 28f), new Vector3(-5f, 0.16f, -4f), 1.2f, new Color(0.2f, 0.6f, 0.3f), FigurePose.Walk);
        Walker(people, "Runner", new Vector3(-1.8f, 0f, -8f), new Vector3(-1.8f, 0f, 40f), 4f, new Color(0.95f, 0.75f, 0.1f), FigurePose.Run);
        Walker(people, "Walker 3", new Vector3(6f, 0.16f, 24f), new Vector3(6f, 0.16f, 2f), 1.1f, new Color(0.5f, 0.3f, 0.7f), FigurePose.Walk);
        var dancer = people.CreateChild("Dancer");
        dancer.Position = new Vector3(-3.2f, 0.16f, 4f);
        dancer.EulerAngles = new Vector3(0, 200, 0);
        dancer.Add<Figure>(f => { f.Pose = FigurePose.Dance; f.Shirt = new Color(0.95f, 0.4f, 0.7f); });

        // A mesh built from vertices, as terrain and roads will be.
        var monument = scene.CreateObject("Monument");
        monument.Position = new Vector3(-5.5f, 0.16f, 13f);
        monument.Add<MeshRenderer>(r =>
        {
            const float s = 0.9f, h = 2.6f;
            r.Mesh = MeshKind.Generated;
            r.Vertices = [new(-s, 0, -s), new(s, 0, -s), new(s, 0, s), new(-s, 0, s), new(0, h, 0)];
            // Clockwise seen from outside.
            r.Triangles = [0, 4, 1, 1, 4, 2, 2, 4, 3, 3, 4, 0];
            r.Material = new Material("Stone", new Color(0.8f, 0.78f, 0.7f));
        });

        var crate = scene.CreateObject("Falling Crate");
        crate.Position = new Vector3(2.5f, 9f, 6f);
        crate.EulerAngles = new Vector3(0, 25, 0);
        Box(crate, crate.Position, Vector3.One, new Color(0.72f, 0.5f, 0.25f), "Wood");
        crate.Add<DemoFaller>();

        var zone = scene.CreateObject("Landing Zone");
        Box(zone, new Vector3(2.5f, 0.03f, 6f), new Vector3(2.4f, 0.02f, 2.4f), new Color(0.95f, 0.55f, 0.1f), "Marking");
    }

    private static void Box(SceneObject o, Vector3 position, Vector3 size, Color color, string material)
    {
        o.Position = position;
        o.LocalScale = size;
        o.Add<MeshRenderer>(r => { r.Mesh = MeshKind.Box; r.Material = new Material(material, color); });
    }

    private static void Walker(SceneObject parent, string name, Vector3 from, Vector3 to, float speed, Color shirt, FigurePose pose)
    {
        var o = parent.CreateChild(name);
        o.Tag = "People";
        o.Position = from;
        o.Add<Figure>(f =>
        {
            f.Pose = pose;
            f.Shirt = shirt;
            f.Cadence = pose == FigurePose.Run ? 2.8f : 1.8f * speed / 1.4f;
        });
        o.Add<DemoWalker>(w => { w.From = from; w.To = to; w.Speed = speed; });
    }
}
