using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Settings;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes.Common;

/// <summary>Screens shared by the scenes: the plain pause screen, the doorway fade, a spare camera.</summary>
public static class ScreensKit
{
    /// <summary>A camera that takes over while the main one is switched off (pause screens); inactive.</summary>
    public static SceneObject SpareCamera(Scene scene, string name, SceneObject like)
    {
        var o = scene.CreateObject(name);
        o.Tag = Camera.MainCameraTag;
        o.Position = like.Position;
        o.Rotation = like.Rotation;
        var bg = like.Get<Camera>()?.Background ?? new Color(0.5f, 0.6f, 0.7f);
        o.Add<Camera>(c => { c.Background = bg; c.FarClip = like.Get<Camera>()?.FarClip ?? 300f; });
        o.SetActive(false);
        return o;
    }

    /// <summary>A full-screen tint shown while a doorway takes the hero through; inactive.</summary>
    public static SceneObject Fade(Scene scene, string caption)
    {
        var canvas = Kit.Canvas(scene, "Effect", sortOrder: 50);
        var tint = Kit.Fill(canvas, "Tint");
        tint.Add<Image>(i => { i.Color = new Color(0f, 0f, 0f, 0.72f); i.RaycastTarget = false; });
        Kit.Label(tint, "Caption", caption, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 60), 34, TextAlignment.MiddleCenter);
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>
    /// The plain pause screen of the side scenes: a pause button (Escape too) and a panel with
    /// continue, new game and menu, and a Settings control opening the settings screen over it (with
    /// the scene's settings object, as the city has them).
    /// </summary>
    public static PauseScript2 PlainPause(Scene scene, SceneObject mainCamera)
    {
        var holder = scene.CreateObject("PauseScript2");
        var camera2 = SpareCamera(scene, "Pause Camera", mainCamera);
        var canvas2 = Kit.Canvas(scene, "Pause Canvas", sortOrder: 40);
        canvas2.Add<PointerPanel>();
        var pause = holder.Add<PauseScript2>(p => { p.MainCamera = mainCamera; p.Camera2 = camera2; p.Canvas2 = canvas2; });

        var shade = Kit.Fill(canvas2, "Shade");
        shade.Add<Image>(i => i.Color = new Color(0.02f, 0.03f, 0.06f, 0.7f));
        var panel = Kit.Rect(shade, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 340));
        panel.Add<Panel>(p => p.Color = Kit.PanelDark);
        Kit.Label(panel, "Title", "Paused", new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(320, 50), 34, TextAlignment.MiddleCenter);
        string[] ops = [nameof(PauseScript2.Continue), nameof(PauseScript2.NewGame), nameof(PauseScript2.Menu)];
        string[] captions = ["Continue", "New game", "Main menu"];
        for (int i = 0; i < ops.Length; i++)
        {
            var b = Kit.Button(panel, captions[i], captions[i], new Vector2(0.5f, 1f), new Vector2(0, -90 - i * 74), new Vector2(300, 58),
                i == 0 ? new Color(0.2f, 0.62f, 0.32f) : new Color(0.25f, 0.3f, 0.42f), Kit.Calls(holder, nameof(PauseScript2), ops[i]), 24);
            if (i == 0) Kit.WithAction(b, Platform.Input.ActionMap.Confirm);
        }

        if (!scene.Roots.Any(r => r.Name == SettingsRig.ObjectName)) SettingsRig.Build(scene);
        SettingsPanel.AttachToPause(canvas2);

        canvas2.SetActive(false);
        var hud = Kit.Canvas(scene, "Pause Button Canvas", sortOrder: 30);
        var pauseButton = Kit.Button(hud, "Pause Button", "II  Esc", new Vector2(1f, 1f), new Vector2(-16, -16), new Vector2(110, 48),
            new Color(0.1f, 0.12f, 0.18f, 0.85f), Kit.Calls(holder, nameof(PauseScript2), nameof(PauseScript2.Pause)));
        if (pauseButton.SceneObject.FindChild("Caption")?.Get<TextLabel>() is { } caption)
            pauseButton.SceneObject.Add<Settings.KeyNamedText>(k => { k.label = caption; k.template = "II  {pause}"; });
        // Under the publisher's banner, at any UI scale.
        hud.Add<Marrowgate.Game.Hud.HudLayout>(l => { l.pieces = Marrowgate.Game.Hud.HudLayout.CornerPause; l.root = hud; l.canvas = hud.Get<Canvas>(); });
        return pause;
    }
}
