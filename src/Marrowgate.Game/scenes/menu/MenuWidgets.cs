/*
 * Builds menu UI objects in code: each helper that takes a parent creates a child under it, sizes
 * it and attaches its components. Place does the anchored positioning, Box adds a coloured image
 * to it, and Button and Switch are put together from Box and Label. Nothing but the shared colours
 * is kept between calls, so a caller holds on to the returned component to wire or change it
 * later.
 */
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes.Menu;

/// <summary>Small builders for the menu's UI objects.</summary>
internal static class MenuWidgets
{
    public static readonly Color Ink = new(0.95f, 0.95f, 0.97f);
    public static readonly Color Accent = new(0.95f, 0.62f, 0.15f);
    public static readonly Color ButtonColor = new(0.16f, 0.18f, 0.25f, 0.95f);

    /// <summary>A rectangle anchored at a point of its parent (fractions), its centre offset by <paramref name="at"/>.</summary>
    public static UiRect Place(SceneObject o, Vector2 anchor, Vector2 at, Vector2 size, Vector2? pivot = null) =>
        o.Add<UiRect>(r =>
        {
            // Both anchors are one point, so SizeDelta is the whole size and does not follow the
            // parent's. The offset places the pivot, which is the centre only by default.
            r.SetAnchors(anchor, anchor);
            r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
            r.SizeDelta = size;
            r.AnchoredPosition = at;
        });

    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Color color, Vector2? pivot = null)
    {
        var o = parent.CreateChild(name);
        Place(o, anchor, at, size, pivot);
        o.Add<Image>(i => i.Color = color);
        return o;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, float size, TextAlignment alignment = TextAlignment.MiddleCenter, Color? color = null)
    {
        var o = parent.CreateChild(name);
        o.Add<UiRect>().Stretch();
        return o.Add<TextLabel>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Alignment = alignment;
            t.Color = color ?? Ink;
            // Text lets pointer hits through, so a caption stretched over a button does not take
            // its clicks.
            t.RaycastTarget = false;
        });
    }

    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 at, Vector2 size, Action onClick, Color? color = null)
    {
        var o = Box(parent, name, anchor, at, size, color ?? ButtonColor);
        var button = o.Add<Button>();
        button.OnClick.AddListener(onClick);
        // The caption shrinks with a low button: height 64 gives 28.8, and from about 67 up it
        // stays at 30.
        Label(o, "Caption", caption, Math.Min(30f, size.Y * 0.45f));
        return button;
    }

    /// <summary>A switch: a track with a handle that eases from side to side, and a caption on its left.</summary>
    public static Toggle Switch(SceneObject parent, string name, string caption, float y, bool on, Action<bool> changed)
    {
        var row = parent.CreateChild(name + "Row");
        // Rows 56 apart: six of them fit between the page's title and its buttons.
        Place(row, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(620f, 54f));
        Label(row, "Caption", caption, 28f, TextAlignment.MiddleLeft);
        var track = Box(row, name, new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(100f, 44f), new Color(0.35f, 0.37f, 0.42f));
        // Placed at the left end: 27 plus half of 38 reaches 46 of the track's half width of 50, a
        // margin of 4.
        var handle = Box(track, "Handle", new Vector2(0.5f, 0.5f), new Vector2(-27f, 0f), new Vector2(38f, 38f), Color.White);
        handle.Get<Image>()!.RaycastTarget = false;
        // The starting value is set before the listener is added, so building the switch does not
        // report a change.
        var toggle = track.Add<Toggle>(t => t.IsOn = on);
        track.Add<UI.SwitchToggle>(s => s.uiHandleRectTransform = handle.Get<UiRect>());
        toggle.OnValueChanged.AddListener(changed);
        return toggle;
    }
}
