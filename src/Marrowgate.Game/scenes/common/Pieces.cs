using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Vehicles;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes.Common;

/// <summary>
/// The small pieces the city's builders place over and over: a coloured shape, a backed card on a
/// canvas, a button showing its key, a root found by name. Builders import it with <c>using static</c>.
/// </summary>
public static class Pieces
{
    /// <summary>The missions' panels: a little darker than <see cref="Kit.PanelDark"/>, so the city does not show through.</summary>
    public static readonly Color MissionDark = new(0.07f, 0.09f, 0.14f, 0.88f);
    public static readonly Color ButtonGreen = new(0.2f, 0.62f, 0.32f);
    public static readonly Color DoneGreen = new(0.25f, 0.85f, 0.35f);
    public static readonly Color CashGreen = new(0.55f, 0.95f, 0.5f);

    /// <summary>The scene's root object of that name, or null.</summary>
    public static SceneObject? Root(Scene scene, string name) => scene.Roots.FirstOrDefault(r => r.Name == name);

    /// <summary>A coloured shape under <paramref name="parent"/>, placed and scaled in its space; the material takes the shape's name.</summary>
    public static MeshRenderer Part(SceneObject parent, string name, Vector3 local, Vector3 size, Color colour, MeshKind mesh = MeshKind.Box, Vector3? euler = null)
    {
        var o = parent.CreateChild(name);
        o.LocalPosition = local;
        o.LocalScale = size;
        if (euler is { } e) o.LocalEulerAngles = e;
        return o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(name, colour); });
    }

    /// <summary>A rectangle with a coloured backing (<see cref="Kit.Rect"/> plus a panel); <paramref name="clickable"/> false lets clicks through.</summary>
    public static SceneObject Card(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color colour, bool clickable = true, Vector2? pivot = null)
    {
        var o = Kit.Rect(parent, name, anchor, offset, size, pivot);
        o.Add<Panel>(p => { p.Color = colour; p.RaycastTarget = clickable; });
        return o;
    }

    /// <summary>A button whose key shows in its corner and presses it too (<see cref="ButtonKey"/>).</summary>
    public static Button KeyedButton(SceneObject parent, string name, string caption, string key, Vector2 anchor, Vector2 offset, Vector2 size, Color face,
        Action<Button> bind, float keyInset = -6f)
    {
        var button = Kit.Button(parent, name, caption, anchor, offset, size, face, bind, 19);
        var hint = Kit.Label(button.SceneObject, "Key", key, new Vector2(1f, 1f), new Vector2(keyInset, -2), new Vector2(30, 20), 14, TextAlignment.MiddleRight, Kit.Accent);
        button.SceneObject.Add<ButtonKey>(k => { k.key = key; k.keyText = hint; });
        return button;
    }

    /// <summary>
    /// A mission card's button answers to the confirm key (its key shows on it) and, since the card is
    /// up only while the hero stands in the zone, to the interact key too.
    /// </summary>
    private static Button PanelKeys(Button button)
    {
        Kit.WithAction(button, Platform.Input.ActionMap.Confirm);
        button.SceneObject.Add<ActionKey>(a => { a.action = Platform.Input.ActionMap.Enter; a.click = button; });
        return button;
    }

    /// <summary>
    /// A mission's info card, right of centre and hidden: title, task, reward, any further lines, and the
    /// start control (<paramref name="start"/> wires it; with the music object it also starts the mission music).
    /// </summary>
    public static SceneObject MissionInfo(SceneObject canvas, int n, float height, string title, Color titleColour, string task, string reward,
        Action<Button> start, SceneObject? music, float captionSize, params (string Name, string Text)[] more)
    {
        var panel = Card(canvas, "InfoPanel " + n, new Vector2(1f, 0.5f), new Vector2(-20, 40), new Vector2(430, height), MissionDark);
        panel.Add<PointerPanel>();
        Kit.Label(panel, "Title", title, new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(400, 40), 26, TextAlignment.MiddleCenter, titleColour);
        Kit.Label(panel, "Task", task, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(400, 96), 18, TextAlignment.UpperLeft);
        Kit.Label(panel, "Reward", reward, new Vector2(0.5f, 1f), new Vector2(0, -160), new Vector2(400, 26), 19, TextAlignment.MiddleLeft, CashGreen);
        for (int i = 0; i < more.Length; i++)
            Kit.Label(panel, more[i].Name, more[i].Text, new Vector2(0.5f, 1f), new Vector2(0, -188 - 28 * i), new Vector2(400, 26), 19, TextAlignment.MiddleLeft);
        var button = PanelKeys(Kit.Button(panel, "Start Button", "Start", new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(220, 54), ButtonGreen, start, captionSize));
        if (music is not null) button.OnClick.Bindings.Add(new OperationBinding(music, nameof(AudioControl), nameof(AudioControl.Start_mission)));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// A mission's reward card, hidden: "Mission complete!", a line of its own if given, the pay, and the
    /// claim control (<paramref name="claim"/> wires it; with the music object it also ends the mission music).
    /// </summary>
    public static SceneObject MissionReward(SceneObject canvas, int n, Vector2 anchor, Vector2 offset, float height, string? line, string pay,
        Action<Button> claim, SceneObject? music, float captionSize)
    {
        var panel = Card(canvas, "RewardPanel " + n, anchor, offset, new Vector2(460, height), MissionDark);
        panel.Add<PointerPanel>();
        Kit.Label(panel, "Title", "Mission complete!", new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(440, 50), 34, TextAlignment.MiddleCenter, DoneGreen);
        if (line is not null) Kit.Label(panel, "Line", line, new Vector2(0.5f, 1f), new Vector2(0, -66), new Vector2(440, 30), 18, TextAlignment.MiddleCenter);
        Kit.Label(panel, "Reward", pay, new Vector2(0.5f, 1f), new Vector2(0, line is null ? -74 : -104), new Vector2(440, 40), 26, TextAlignment.MiddleCenter);
        var button = PanelKeys(Kit.Button(panel, "Claim Button", "Claim", new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(220, 56), ButtonGreen, claim, captionSize));
        if (music is not null) button.OnClick.Bindings.Add(new OperationBinding(music, nameof(AudioControl), nameof(AudioControl.End_mission)));
        panel.SetActive(false);
        return panel;
    }
}
