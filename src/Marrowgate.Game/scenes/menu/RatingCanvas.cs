/*
 * Builds the rating dialog as one object tree and returns its root. A dimming panel fills the
 * canvas and holds the window with the question, stars, buttons and thank-you line. The PanelRate
 * on the root receives the clicks and is handed references to the parts it works with. The tree is
 * wired completely before the panel is hidden, and the root itself stays active.
 */
using System.Numerics;
using Marrowgate.Game.UI;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;
using static Marrowgate.Game.Scenes.Menu.MenuWidgets;

namespace Marrowgate.Game.Scenes.Menu;

/// <summary>The rating canvas, kept across loads: five stars, "Sure", "Later" and a thank-you line; closed until opened.</summary>
public static class RatingCanvas
{
    public const string ObjectName = "RateCanvas";
    public const int StarCount = 5;

    public static SceneObject Build(Scene scene)
    {
        var root = scene.CreateObject(ObjectName);
        root.Add<Canvas>(c => c.SortOrder = 20);
        root.Add<CanvasPanelRate>();

        var panel = root.CreateChild("Panel");
        panel.Add<PointerPanel>();
        panel.Add<UiRect>().Stretch();
        panel.Add<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.55f));
        var window = Box(panel, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 360f), new Color(0.12f, 0.13f, 0.19f, 0.98f));
        var title = window.CreateChild("Question");
        Place(title, new Vector2(0.5f, 1f), new Vector2(0f, -55f), new Vector2(560f, 60f));
        title.Add<TextLabel>(t => { t.Text = "Enjoying Marrowgate 5? Rate it!"; t.FontSize = 32f; t.Alignment = TextAlignment.MiddleCenter; t.Color = Ink; t.RaycastTarget = false; });

        // Made before the stars and buttons, because their click handlers call it.
        var rate = root.Add<PanelRate>(p => p.Parent = panel);
        for (int i = 0; i < StarCount; i++)
        {
            // A copy for each pass: the handler below captures it, while capturing i would make
            // every star give 6 once the loop has ended.
            int stars = i + 1;
            // Index 2 is the middle of five, so the centres run from -168 to 168 in steps of 84,
            // with gaps of 16. Another StarCount needs another middle index.
            var star = Box(window, "Star" + stars, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 84f, 30f), new Vector2(68f, 68f), new Color(0.32f, 0.33f, 0.4f));
            star.Add<Button>().OnClick.AddListener(() => rate.Rate(stars));
            // Drawn as stars by the host ("icon/star"), an empty one under the gold one it fills with.
            star.Get<Image>()!.Sprite = "icon/star";
            var filled = Box(star, "Filled", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f), new Color(1f, 0.78f, 0.1f));
            filled.Get<Image>()!.RaycastTarget = false;
            filled.Get<Image>()!.Sprite = "icon/star";
            filled.SetActive(false);
            // Added from left to right, so the star that rates n is at index n - 1.
            rate.MyStars.Add(star);
        }
        // Enter is sure, Escape later (both as bound).
        rate.BtnSure = Common.Kit.WithAction(Button(window, "Sure", "Sure", new Vector2(0.5f, 0f), new Vector2(120f, 60f), new Vector2(200f, 64f), rate.Sure, Accent),
            Platform.Input.ActionMap.Confirm).SceneObject;
        rate.BtnLater = Common.Kit.WithAction(Button(window, "Later", "Later", new Vector2(0.5f, 0f), new Vector2(-120f, 60f), new Vector2(200f, 64f), rate.Close),
            Platform.Input.ActionMap.Pause).SceneObject;
        // Lies over the same strip as the two buttons, so it starts hidden.
        var thanks = window.CreateChild("Thanks");
        Place(thanks, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(560f, 64f));
        thanks.Add<TextLabel>(t => { t.Text = "Thank you for your rating!"; t.FontSize = 32f; t.Alignment = TextAlignment.MiddleCenter; t.Color = Accent; t.RaycastTarget = false; });
        thanks.SetActive(false);
        rate.Thanks = thanks;

        // Hides the window and the dimming together, leaving the behaviours on the root active.
        panel.SetActive(false);
        return root;
    }
}
