using System.Numerics;
using Marrowgate.Game.Hud;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Settings;

/// <summary>
/// The settings screen, over the main menu's Settings page or the pause screen: sound, camera
/// and controls, keys, graphics. Every change takes effect at once and is stored. On the keys
/// tab a slot listens for the next key (Escape cancels, Backspace empties it); a key another
/// action of the same moment has is refused with a line saying which. While it is up the game's
/// action keys are held back; the pause key (or the pad's B) closes it.
/// </summary>
public class SettingsPanel : Behaviour
{
    public const string CanvasName = "Settings Canvas";

    public static readonly string[] Tabs = ["Sound", "Controls", "Keys", "Graphics"];

    public static readonly string[][] TabKeys =
    [
        [GameSettings.MasterVolumeKey, GameSettings.MusicVolumeKey, GameSettings.EffectsVolumeKey],
        [GameSettings.TouchControlsKey, GameSettings.SensFootKey, GameSettings.InvertFootKey, GameSettings.SensVehicleKey, GameSettings.InvertVehicleKey,
            GameSettings.SensHeliKey, GameSettings.InvertHeliKey, GameSettings.PadLookKey, GameSettings.PadDeadZoneKey],
        [],
        [GameSettings.FullScreenKey, GameSettings.ResolutionKey, GameSettings.VSyncKey, GameSettings.FrameCapKey, GameSettings.RenderScaleKey, GameSettings.ShadowsKey, GameSettings.DetailKey, GameSettings.DrawDistanceKey,
            GameSettings.TrafficKey, GameSettings.CrowdKey, GameSettings.ParticlesKey, GameSettings.UiScaleKey, GameSettings.DialogueTextKey],
    ];

    public SceneObject? root;
    public SceneObject?[] pages = [];
    /// <summary>The tab controls' faces, lit for the page shown.</summary>
    public Image?[] tabFaces = [];
    public TextLabel? message;
    /// <summary>While this object is inactive (the pause screen was left) the panel shuts.</summary>
    public SceneObject? owner;

    [NotCopied] private readonly List<(string Key, TextLabel Value)> _values = new();
    [NotCopied] private readonly List<(InputAction Action, int Slot, TextLabel Text)> _slots = new();
    [NotCopied] private (InputAction Action, int Slot)? _listening;
    [NotCopied] private int _shownVersion = -1, _shownKeys = -1;
    [NotCopied] private int _openedFrame;

    public bool IsOpen => root is { ActiveSelf: true };
    public (InputAction Action, int Slot)? Listening => _listening;
    public int Page { get; private set; }

    private GameSettings Model => GameSettings.For(Engine);

    protected override void OnStart() => root?.SetActive(false);

    public void Open()
    {
        root?.SetActive(true);
        Input.HoldActionsBack();
        _openedFrame = Time.FrameCount;
        ShowPage(Page);
        Refresh(force: true);
    }

    public void Close()
    {
        _listening = null;
        root?.SetActive(false);
    }

    public void ShowPage(int index)
    {
        Page = Math.Clamp(index, 0, pages.Length - 1);
        for (int i = 0; i < pages.Length; i++) pages[i]?.SetActive(i == Page);
        for (int i = 0; i < tabFaces.Length; i++)
        {
            if (tabFaces[i] is not { } face) continue;
            face.Color = i == Page ? Kit.Accent : Face;
            // The accent as everywhere else, with dark letters on it so they read.
            if (face.SceneObject.FindChild("Caption")?.Get<TextLabel>() is { } caption) caption.Color = i == Page ? Kit.DarkInk : Kit.Ink;
        }
        _listening = null;
        Say("");
    }

    /// <summary>Starts listening for a key for one slot of an action.</summary>
    public void Listen(string action, int slot)
    {
        if (Input.Actions.Find(action) is not { } a) return;
        _listening = (a, slot);
        Input.HoldActionsBack();
        Say($"Press a key for {a.Label} (Escape cancels, Backspace empties the slot)");
        Refresh(force: true);
    }

    /// <summary>Puts a key in the slot being listened for; refused keys leave the slot as it was.</summary>
    public BindOutcome Bind(Key key)
    {
        if (_listening is not { } l) return new(BindResult.UnknownAction);
        var outcome = Input.Actions.Rebind(l.Action.Id, l.Slot, key);
        switch (outcome.Result)
        {
            case BindResult.Bound:
                _listening = null;
                Input.Actions.Save(Engine.Store);
                Engine.Store.Flush();
                Say(key == Key.None ? $"{l.Action.Label}: slot {l.Slot + 1} emptied" : $"{l.Action.Label}: {ActionMap.Label(key)}");
                break;
            case BindResult.Conflict:
                Say($"{ActionMap.Label(key)} is already used by {outcome.ConflictWith!.Label}: not changed", error: true);
                break;
            case BindResult.Reserved:
                Say($"{ActionMap.Label(key)} opens the developer console: not changed", error: true);
                break;
        }
        Refresh(force: true);
        return outcome;
    }

    public void ResetKeys()
    {
        _listening = null;
        Input.Actions.ResetToDefaults();
        Input.Actions.Save(Engine.Store);
        Engine.Store.Flush();
        Say("Keys back to their defaults");
        Refresh(force: true);
    }

    public void ShowHintsAgain()
    {
        Model.Set(GameSettings.HintsShownKey, false);
        foreach (var h in Engine.FindAll<HintStrip>()) h.Restart();
        Say("The hints will show again");
    }

    /// <summary>A graphics setting just changed: the message line says what it costs or saves.</summary>
    public void SayWhatItBuys(string key)
    {
        if (GameSettings.Hint(key) is { } hint) Say(hint);
    }

    private void Say(string text, bool error = false)
    {
        if (message is null) return;
        message.Text = text;
        message.Color = error ? new Color(1f, 0.45f, 0.4f) : new Color(0.8f, 0.9f, 1f);
    }

    protected override void OnUpdate()
    {
        if (!IsOpen) return;
        if (owner is not null && !owner.ActiveInHierarchy) { Close(); return; }
        // Keys are this screen's while it is up: the pause key closes it (back to the pause
        // screen or the menu) rather than also resuming the game, a key being bound opens nothing.
        Input.HoldActionsBack();
        if (_listening is not null)
        {
            var key = Input.FirstKeyDown;
            if (key == Key.Escape) { _listening = null; Say("Not changed"); Refresh(force: true); }
            else if (key is Key.Backspace or Key.Delete) Bind(Key.None);
            else if (key != Key.None) Bind(key);
            return;
        }
        if (Time.FrameCount != _openedFrame && (Input.GetPadButtonDown(PadButton.B) || Input.PressedKeys(ActionMap.Pause))) { Close(); return; }
        Refresh(force: false);
        // A graphics row under the pointer or the pad's highlight says what it costs before it is changed.
        if (_pad is null || _pad.IsDestroyed) _pad = Engine.FindFirst<PadMenuFocus>();
        var pointed = RowKey(Engine.Ui.Hovered) ?? RowKey(_pad?.Focus?.SceneObject);
        if (pointed != _pointedRow)
        {
            _pointedRow = pointed;
            if (pointed is not null) SayWhatItBuys(pointed);
        }
    }

    [NotCopied] private string? _pointedRow;
    [NotCopied] private PadMenuFocus? _pad;

    private static string? RowKey(SceneObject? o)
    {
        for (; o is not null; o = o.Parent)
            if (o.Name.StartsWith("Row ", StringComparison.Ordinal)) return o.Name[4..];
        return null;
    }

    private void Refresh(bool force)
    {
        var m = Model;
        if (force || m.Version != _shownVersion)
        {
            _shownVersion = m.Version;
            foreach (var (key, value) in _values) value.Text = m.Describe(key);
        }
        if (force || Input.Actions.Version != _shownKeys)
        {
            _shownKeys = Input.Actions.Version;
            foreach (var (action, slot, text) in _slots)
            {
                bool asking = _listening is { } l && l.Action == action && l.Slot == slot;
                text.Text = asking ? "press a key" : ActionMap.Label(action.Keys[slot]);
                text.Color = asking ? Kit.Accent : Kit.Ink;
            }
        }
    }

    // ---- Building -------------------------------------------------------------------------------

    private static readonly Color Face = new(0.18f, 0.21f, 0.3f, 0.95f);
    // Opaque: the screen below (a menu page, a pop-up) must not show through the rows.
    private static readonly Color Back = new(0.05f, 0.06f, 0.09f, 1f);

    /// <summary>Height the key rows may take, above the reset control.</summary>
    private const float KeysPageHeight = 505f;

    /// <summary>The settings screen on a canvas of its own above the others; shut until opened.</summary>
    public static SettingsPanel Build(Scene scene, SceneObject? owner = null)
    {
        PadMenuFocus.Ensure(scene);
        var canvas = Kit.Canvas(scene, CanvasName, sortOrder: 60);
        // Changes take effect at once here too (the play scenes have their own with the settings object).
        if (!scene.AllObjects().Any(o => o.Get<SettingsApplier>() is not null)) canvas.Add<SettingsApplier>();
        var holder = canvas.CreateChild("Settings Panel");
        holder.Add<UiRect>().Stretch();
        var root = Kit.Fill(holder, "Screen");
        root.Add<Image>(i => i.Color = Back);
        // Shrunk below the banner, the screen still covers the whole window behind it.
        var backdrop = Kit.Fill(root, "Backdrop");
        backdrop.Get<UiRect>()!.Stretch(new Vector2(-400f, -400f), new Vector2(400f, 400f));
        backdrop.Add<Image>(i => i.Color = Back);
        root.Add<PointerPanel>();
        var panel = holder.Add<SettingsPanel>(p => { p.root = root; p.owner = owner; });

        Kit.Label(root, "Title", "SETTINGS", new Vector2(0f, 1f), new Vector2(40f, -18f), new Vector2(400f, 50f), 38f, TextAlignment.MiddleLeft, Kit.Accent);
        Kit.Button(root, "Close", "Close", new Vector2(1f, 1f), new Vector2(-30f, -20f), new Vector2(130f, 44f), new Color(0.4f, 0.16f, 0.16f, 0.95f), b => b.OnClick.AddListener(panel.Close), 20f);
        // All of it under the publisher's banner.
        canvas.Add<Marrowgate.Game.Hud.HudLayout>(l => { l.pieces = Marrowgate.Game.Hud.HudLayout.WholeScreen("Settings Panel"); l.root = canvas; l.canvas = canvas.Get<Canvas>(); });
        panel.message = Kit.Label(root, "Message", "", new Vector2(0f, 0f), new Vector2(40f, 16f), new Vector2(800f, 30f), 20f);

        var pages = new SceneObject?[Tabs.Length];
        var faces = new Image?[Tabs.Length];
        for (int t = 0; t < Tabs.Length; t++)
        {
            int tab = t;
            faces[t] = Kit.Button(root, "Tab " + Tabs[t], Tabs[t], new Vector2(0f, 1f), new Vector2(40f + t * 170f, -80f), new Vector2(160f, 44f), Face, b => b.OnClick.AddListener(() => panel.ShowPage(tab)), 22f).SceneObject.Get<Image>();
            var page = Kit.Fill(root, "Page " + Tabs[t]);
            page.Get<UiRect>()!.Stretch(new Vector2(40f, 60f), new Vector2(-40f, -140f));
            pages[t] = page;
            if (Tabs[t] == "Keys") BuildKeys(panel, page);
            else BuildValues(panel, page, TabKeys[t]);
        }
        panel.pages = pages;
        panel.tabFaces = faces;
        var hintsButton = Kit.Button(pages[1]!, "Hints Again", "Show the hints again", new Vector2(1f, 1f), new Vector2(0f, 0f), new Vector2(260f, 42f), Face, b => b.OnClick.AddListener(panel.ShowHintsAgain), 18f);
        _ = hintsButton;
        return panel;
    }

    private static void BuildValues(SettingsPanel panel, SceneObject page, string[] keys)
    {
        // Rows close up as a page's list grows, so the last stays on the page.
        float pitch = MathF.Min(50f, MathF.Floor(KeysPageHeight / keys.Length)), height = MathF.Min(44f, pitch - 3f);
        for (int i = 0; i < keys.Length; i++)
        {
            var key = keys[i];
            var def = GameSettings.Def(key);
            var row = Kit.Rect(page, "Row " + key, new Vector2(0f, 1f), new Vector2(0f, -i * pitch), new Vector2(760f, height));
            row.Add<Image>(im => { im.Color = new Color(1f, 1f, 1f, i % 2 == 0 ? 0.04f : 0.07f); im.RaycastTarget = false; });
            Kit.Label(row, "Name", def.Label, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(380f, 40f), 22f);
            var value = Kit.Label(row, "Value", "", new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(200f, 40f), 22f, TextAlignment.MiddleCenter, Kit.Accent);
            panel._values.Add((key, value));
            if (def.Kind == SettingKind.Switch)
            {
                Kit.Button(row, "Switch", "On / Off", new Vector2(1f, 0.5f), new Vector2(-280f, 0f), new Vector2(110f, 36f), Face,
                    b => b.OnClick.AddListener(() => { panel.Model.Set(key, !panel.Model.IsOn(key)); panel.SayWhatItBuys(key); }), 18f);
                continue;
            }
            Kit.Button(row, "Less", "<", new Vector2(1f, 0.5f), new Vector2(-280f, 0f), new Vector2(50f, 36f), Face, b => b.OnClick.AddListener(() => { panel.Model.Step(key, -1); panel.SayWhatItBuys(key); }), 22f);
            Kit.Button(row, "More", ">", new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(50f, 36f), Face, b => b.OnClick.AddListener(() => { panel.Model.Step(key, 1); panel.SayWhatItBuys(key); }), 22f);
        }
    }

    private static void BuildKeys(SettingsPanel panel, SceneObject page)
    {
        var actions = page.Scene!.Engine.Input.Actions.Actions;
        int perColumn = (actions.Count + 1) / 2;
        // Every action on the one page: rows close up as the list grows (the page is 520 high at 720 p).
        float pitch = MathF.Min(38f, MathF.Floor(KeysPageHeight / perColumn)), font = pitch >= 36f ? 19f : 17f;
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            int col = i / perColumn, line = i % perColumn;
            var row = Kit.Rect(page, "Bind " + a.Id, new Vector2(0f, 1f), new Vector2(col * 600f, -line * pitch), new Vector2(580f, pitch - 3f));
            row.Add<Image>(im => { im.Color = new Color(1f, 1f, 1f, line % 2 == 0 ? 0.04f : 0.07f); im.RaycastTarget = false; });
            string where = a.Context switch { ActionContext.Vehicle => "  (vehicle)", ActionContext.Ship => "  (ship)", ActionContext.Air => "  (helicopter)", _ => "" };
            Kit.Label(row, "Name", a.Label + where, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(290f, pitch - 4f), font);
            for (int s = 0; s < InputAction.Slots; s++)
            {
                int slot = s;
                var b = Kit.Button(row, "Slot " + (s + 1), "", new Vector2(1f, 0.5f), new Vector2(-140f + s * 136f - 2f, 0f), new Vector2(130f, pitch - 6f), Face,
                    btn => btn.OnClick.AddListener(() => panel.Listen(a.Id, slot)), font);
                var caption = b.SceneObject.FindChild("Caption")!.Get<TextLabel>()!;
                panel._slots.Add((a, s, caption));
            }
        }
        Kit.Button(page, "Reset Keys", "Reset keys to defaults", new Vector2(1f, 0f), new Vector2(0f, -50f), new Vector2(280f, 40f), new Color(0.4f, 0.3f, 0.12f, 0.95f),
            b => b.OnClick.AddListener(panel.ResetKeys), 18f);
    }

    /// <summary>A "Settings" control under the pause screen's panel that opens this screen over it.</summary>
    public static SettingsPanel AttachToPause(SceneObject pauseCanvas)
    {
        var scene = pauseCanvas.Scene!;
        var panel = Build(scene, owner: pauseCanvas);
        var box = pauseCanvas.FindChild("Shade")?.FindChild("Panel") ?? pauseCanvas;
        // One more row in the pause panel's column of controls, the panel grown to hold it.
        float? lowest = null;
        float pitch = 74f;
        var column = new List<float>();
        foreach (var child in box.Children)
            if (child.Get<Button>() is not null && child.Get<UiRect>() is { AnchorMin.Y: 1f, AnchorMax.Y: 1f } r)
                column.Add(r.AnchoredPosition.Y);
        column.Sort();
        if (column.Count > 0) lowest = column[0];
        if (column.Count > 1) pitch = column[1] - column[0];
        if (lowest is { } y && box != pauseCanvas && box.Get<UiRect>() is { } boxRect)
        {
            boxRect.SizeDelta += new Vector2(0f, pitch);
            Kit.Button(box, "Settings", "Settings", new Vector2(0.5f, 1f), new Vector2(0f, y - pitch), new Vector2(300f, 58f), new Color(0.25f, 0.3f, 0.42f),
                b => b.OnClick.AddListener(panel.Open), 24f);
        }
        else
        {
            Kit.Button(box, "Settings", "Settings", new Vector2(0.5f, 0f), new Vector2(0f, -70f), new Vector2(300f, 58f), new Color(0.25f, 0.3f, 0.42f),
                b => b.OnClick.AddListener(panel.Open), 24f);
        }
        return panel;
    }
}
