using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes;

/// <summary>"ToMenu": a skyline behind a column of buttons (play, more games, rate, share, exit).</summary>
public static class MenuScene
{
    public const string Name = "ToMenu";

    [GameScene(Name)]
    public static void Build(Scene scene)
    {
        Kit.Sun(scene, 30f, -60f);
        Kit.PositionStore(scene);
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Position = new Vector3(0f, 6f, -30f);
        camera.LookAt(new Vector3(0f, 14f, 40f));
        camera.Add<Camera>(c => { c.Background = new Color(0.98f, 0.62f, 0.42f); c.FarClip = 400f; });

        var boxes = new StaticBoxes();
        boxes.Add(new Vector3(0, -0.5f, 60), new Vector3(400, 1, 200), new Color(0.2f, 0.22f, 0.26f));
        Color[] walls = [new(0.32f, 0.3f, 0.42f), new(0.42f, 0.34f, 0.4f), new(0.26f, 0.3f, 0.38f)];
        var rng = new Random(5);
        for (int i = 0; i < 28; i++)
        {
            float h = 12f + rng.Next(0, 50);
            boxes.Add(new Vector3(-140 + i * 10.5f, h / 2f, 60 + rng.Next(0, 40)), new Vector3(9, h, 9), walls[i % 3]);
        }
        boxes.Emit(scene, "Skyline");

        // A still hero beside the menu.
        var hero = scene.CreateObject("Player");
        hero.Tag = "Player";
        hero.Position = new Vector3(-7f, 0f, -14f);
        hero.EulerAngles = new Vector3(0f, 200f, 0f);
        hero.CreateChild("Durid Low (1)").Add<Figure>(f => { f.Pose = FigurePose.Idle; f.Shirt = new Color(0.12f, 0.42f, 0.78f); });

        var holder = scene.CreateObject("MenuScript");
        // MainCanvas is the "please wait" notice shown while the next scene is on its way; hidden at first.
        var wait = Kit.Canvas(scene, "Main Canvas", sortOrder: 20);
        var tint = Kit.Fill(wait, "Tint");
        tint.Add<Image>(i => i.Color = new Color(0, 0, 0, 0.6f));
        Kit.Label(tint, "Caption", "Loading...", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 60), 36, TextAlignment.MiddleCenter);
        wait.SetActive(false);
        holder.Add<MenuScript>(m => { m.MainCanvas = wait; m.MainCamera = camera; m.Camera = camera; });

        var canvas = Kit.Canvas(scene, "Menu Canvas");
        var band = Kit.Rect(canvas, "Title Band", new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(760, 110));
        band.Add<Panel>(p => { p.Color = Kit.PanelDark; p.RaycastTarget = false; });
        Kit.Label(band, "Title", "MARROWGATE 5", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(740, 90), 72, TextAlignment.MiddleCenter, Kit.Accent);
        (string Caption, string Op, Color Face)[] items =
        [
            ("Play", nameof(MenuScript.Play), new Color(0.2f, 0.62f, 0.32f)),
            ("More games", nameof(MenuScript.MoreGames), new Color(0.25f, 0.3f, 0.42f)),
            ("Rate", nameof(MenuScript.Rate), new Color(0.25f, 0.3f, 0.42f)),
            ("Share", nameof(MenuScript.ShareTo), new Color(0.25f, 0.3f, 0.42f)),
            ("Exit", nameof(MenuScript.Exit), new Color(0.55f, 0.2f, 0.2f)),
        ];
        for (int i = 0; i < items.Length; i++)
            Kit.Button(canvas, items[i].Caption + " Button", items[i].Caption, new Vector2(0.5f, 1f), new Vector2(0, -175 - i * 78), new Vector2(320, 62),
                items[i].Face, Kit.Calls(holder, nameof(MenuScript), items[i].Op), 28);
    }
}
