using System.Numerics;
using Marrowgate.Game.Hud;
using Marrowgate.Game.Player;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Settings;

/// <summary>
/// Menus and panels with the gamepad: the d-pad moves a highlight from control to control on the
/// topmost screen, A presses the one lit, B backs out. It works where the pad does not play: in menus, over
/// a pause or any stopped game, and on the settings screen; the full map keeps the pad to itself.
/// </summary>
public class PadMenuFocus : Behaviour
{
    /// <summary>
    /// Ensure recognises an existing highlight by this name on a root object, so Build must use the
    /// same one.
    /// </summary>
    public const string CanvasName = "Pad Focus Canvas";

    /// <summary>The highlight frame (a child of this object's canvas).</summary>
    public UiRect? frame;

    /// <summary>
    /// Kept while the highlight is hidden, so a menu that returns with the same control still
    /// usable starts there again.
    /// </summary>
    [NotCopied] private Selectable? _focus;
    [NotCopied] private readonly List<(Selectable Control, Rect Rect, int Order)> _candidates = new();

    public Selectable? Focus => _focus;

    protected override void OnLateUpdate()
    {
        bool on = Input.GamepadConnected && Wanted();
        if (!on)
        {
            Show(null);
            return;
        }
        Collect();
        if (_candidates.Count == 0) { Show(null); return; }
        // In play the pad's buttons are the highlight's while it is up (A presses, not jumps).
        if (Time.TimeScale > 0f) Input.HoldPadActionsBack();
        int at = _candidates.FindIndex(c => c.Control == _focus);
        if (at < 0)
        {
            at = 0;
            for (int i = 1; i < _candidates.Count; i++)
            {
                var r = _candidates[i].Rect;
                var best = _candidates[at].Rect;
                if (r.Y < best.Y - 1f || (MathF.Abs(r.Y - best.Y) <= 1f && r.X < best.X)) at = i;
            }
        }
        var dir = Input.GetPadButtonDown(PadButton.DpadUp) ? new Vector2(0f, -1f)
            : Input.GetPadButtonDown(PadButton.DpadDown) ? new Vector2(0f, 1f)
            : Input.GetPadButtonDown(PadButton.DpadLeft) ? new Vector2(-1f, 0f)
            : Input.GetPadButtonDown(PadButton.DpadRight) ? new Vector2(1f, 0f) : Vector2.Zero;
        if (dir != Vector2.Zero) at = Step(at, dir);
        _focus = _candidates[at].Control;
        Show(_candidates[at].Rect);
        if (Input.GetPadButtonDown(PadButton.A)) Activate(_focus);
        else if (Input.GetPadButtonDown(PadButton.B)) Back();
    }

    /// <summary>B backs out: the settings screen shuts itself; a panel's back control (the one on the pause key) is pressed; a pause screen continues.</summary>
    private void Back()
    {
        foreach (var p in Engine.FindAll<SettingsPanel>()) if (p.IsOpen) return;
        foreach (var k in Engine.FindAll<ActionKey>())
            if (k.action == ActionMap.Pause && k.click is { IsInteractable: true } back && back.SceneObject.ActiveInHierarchy && !Engine.Ui.IsCoveredByPanel(back.SceneObject))
            {
                back.Press();
                return;
            }
        if (Engine.FindFirst<Progress.PauseScript>() is { pauseEnabled: true } pause) pause.Continue();
        else if (Engine.FindFirst<Progress.PauseScript2>() is { pauseEnabled: true } pause2) pause2.Continue();
    }

    private bool Wanted()
    {
        if (Engine.FindFirst<FullMap>() is { IsOpen: true }) return false;
        foreach (var p in Engine.FindAll<SettingsPanel>()) if (p.IsOpen) return true;
        // Play needs a live controller of this engine (a stale one from another run does not count).
        bool playing = GameControl.manager is { IsDestroyed: false } gc && ReferenceEquals(gc.SceneObject.Engine, Engine);
        // In play, a panel with controls (a mission's card, a shop) takes the highlight too.
        return !playing || Time.TimeScale == 0f || Engine.Ui.ModalPanelShown;
    }

    private void Collect()
    {
        _candidates.Clear();
        SettingsPanel? open = null;
        foreach (var p in Engine.FindAll<SettingsPanel>()) if (p.IsOpen) open = p;
        int top = int.MinValue;
        // While the game runs, only the panels' controls: the HUD's are played with their buttons.
        bool panelsOnly = Time.TimeScale > 0f && Engine.Ui.ModalPanelShown && open is null
            && GameControl.manager is { IsDestroyed: false } gc && ReferenceEquals(gc.SceneObject.Engine, Engine);
        foreach (var s in Engine.FindAll<Selectable>())
        {
            if (s is not (Button or Toggle) || !s.IsInteractable || !s.SceneObject.ActiveInHierarchy) continue;
            if (open?.root is { } root && !IsUnder(s.SceneObject, root)) continue;
            if (panelsOnly && !OnPanel(s.SceneObject)) continue;
            // A is the confirm key here: a control that waits for its moment (a dialogue's
            // Continue before the last line is out) is not lit before then, so A reads on as Enter does.
            if (s.Get<ConfirmKey>() is { Answers: false }) continue;
            var canvas = Canvas.RootOf(s.SceneObject);
            if (canvas is null || !canvas.IsActiveAndEnabled || canvas.RenderMode != CanvasRenderMode.ScreenOverlay) continue;
            var r = s.Get<UiRect>()?.ScreenRect ?? default;
            var screen = Engine.Rendering.Screen;
            if (r.Width <= 0f || r.XMax < 0f || r.YMax < 0f || r.X > screen.Width || r.Y > screen.Height) continue;
            _candidates.Add((s, r, canvas.SortOrder));
            top = Math.Max(top, canvas.SortOrder);
        }
        _candidates.RemoveAll(c => c.Order != top);
    }

    private static bool OnPanel(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent) if (p.Get<PointerPanel>() is { IsActiveAndEnabled: true, Modal: true }) return true;
        return false;
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent) if (p == root) return true;
        return false;
    }

    /// <summary>The nearest control that way: distance along the direction, sideways offset counted twice.</summary>
    private int Step(int from, Vector2 dir)
    {
        var a = Centre(_candidates[from].Rect);
        int best = from;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (i == from) continue;
            var d = Centre(_candidates[i].Rect) - a;
            float along = Vector2.Dot(d, dir);
            // Skips whatever lies behind or level with the start, with 1 pixel of slack.
            if (along <= 1f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Going right from (100, 100), a control centred at (200, 100) scores 100 and one at
            // (150, 140) scores 50 + 2 * 40 = 130, so the straight one wins though the other is
            // nearer.
            float score = along + 2f * side;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        // Still the starting index when nothing lies that way: the focus stays put and does not
        // wrap round.
        return best;
    }

    private static Vector2 Centre(Rect r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);

    private static void Activate(Selectable s)
    {
        switch (s)
        {
            case Toggle t: t.IsOn = !t.IsOn; break;
            case Button b: b.Press(); break;
        }
    }

    private void Show(Rect? r)
    {
        if (frame is null) return;
        bool on = r is not null;
        if (frame.SceneObject.ActiveSelf != on) frame.SceneObject.SetActive(on);
        if (r is not { } rect || Canvas.RootOf(frame.SceneObject) is not { } canvas) return;
        float s = canvas.Scale;
        frame.AnchoredPosition = canvas.ScreenToCanvas(new Vector2(rect.X - 4f, rect.YMax + 4f));
        // The rectangle is in screen pixels and the frame in canvas units, hence the division.
        // With 4 pixels of margin on each side, a control 100 wide at scale 2 gets a frame of 108
        // / 2 = 54 units.
        frame.SizeDelta = new Vector2((rect.Width + 8f) / s, (rect.Height + 8f) / s);
    }

    /// <summary>The scene's highlight, built the first time it is asked for.</summary>
    public static PadMenuFocus Ensure(Scene scene)
    {
        foreach (var root in scene.Roots)
            if (root.Name == CanvasName && root.Get<PadMenuFocus>() is { } found) return found;
        return Build(scene);
    }

    /// <summary>The highlight on a canvas of its own above every screen.</summary>
    public static PadMenuFocus Build(Scene scene)
    {
        var canvas = Kit.Canvas(scene, CanvasName, sortOrder: 90);
        var frame = Kit.Rect(canvas, "Focus", Vector2.Zero, Vector2.Zero, new Vector2(100f, 40f), Vector2.Zero);
        var colour = new Color(1f, 0.8f, 0.2f, 0.95f);
        for (int i = 0; i < 4; i++)
        {
            var side = frame.CreateChild("Side" + i);
            side.Add<UiRect>(r =>
            {
                // Sides 0 and 1 run along the two horizontal edges, 2 and 3 along the vertical
                // ones. Their anchors stretch with the frame, so Show need only resize the parent.
                // The lambda reads the loop variable, so it relies on Add running it at once.
                bool horizontal = i < 2;
                r.AnchorMin = horizontal ? new Vector2(0f, i) : new Vector2(i - 2, 0f);
                r.AnchorMax = horizontal ? new Vector2(1f, i) : new Vector2(i - 2, 1f);
                r.Pivot = new Vector2(0.5f, 0.5f);
                r.SizeDelta = horizontal ? new Vector2(0f, 4f) : new Vector2(4f, 0f);
                r.AnchoredPosition = Vector2.Zero;
            });
            // Not a raycast target, so the frame does not catch clicks meant for the control under
            // it.
            side.Add<Image>(im => { im.Color = colour; im.RaycastTarget = false; });
        }
        frame.SetActive(false);
        return canvas.Add<PadMenuFocus>(f => f.frame = frame.Get<UiRect>());
    }
}
