using System.Numerics;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Game.Settings;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Hud;

/// <summary>
/// The first start's hints: moving, the camera, getting into a vehicle, the map, one after the
/// other in a strip, worded for the keyboard or the gamepad, whichever the player used last
/// (with the keys as bound now). Skipping or seeing the last one stores that they were shown;
/// the settings can bring them back.
/// </summary>
public class HintStrip : Behaviour
{
    public const float SecondsEach = 5f;

    public SceneObject? strip;
    public TextLabel? text;
    public TextLabel? skipText;

    [NotCopied] private int _index = -1;
    [NotCopied] private float _left;

    public int Index => _index;
    public bool Showing => _index >= 0;

    protected override void OnStart()
    {
        if (GameSettings.For(Engine).HintsShown) Stop(store: false);
        else Restart();
    }

    /// <summary>Shows the hints again from the first (the settings' button).</summary>
    public void Restart()
    {
        GameSettings.For(Engine).Set(GameSettings.HintsShownKey, false);
        _index = 0;
        _left = SecondsEach;
        strip?.SetActive(true);
        Show();
    }

    public void Skip() => Stop(store: true);

    private void Stop(bool store)
    {
        _index = -1;
        strip?.SetActive(false);
        if (store) GameSettings.For(Engine).Set(GameSettings.HintsShownKey, true);
    }

    protected override void OnUpdate()
    {
        if (_index < 0) return;
        // Over a pause, the map or a game-over screen the strip steps aside and waits.
        bool stopped = Time.TimeScale == 0f;
        if (strip is not null && strip.ActiveSelf == stopped) strip.SetActive(!stopped);
        if (stopped) return;
        // The confirm key skips, unless a panel or a control it belongs to is up (a mission's
        // Start, a shop's Buy): one press must not buy and put the hints away for good.
        if (Time.TimeScale > 0f && (Input.GetActionKeyDown(ActionMap.Confirm) || Input.GetPadButtonDown(PadButton.B)) && !ConfirmTaken()) { Skip(); return; }
        _left -= Time.UnscaledDelta;
        if (_left <= 0f)
        {
            _index++;
            _left = SecondsEach;
            if (_index >= 4) { Stop(store: true); return; }
        }
        Show();
    }

    private void Show()
    {
        if (text is null) return;
        bool pad = Input.LastDevice == InputDevice.Gamepad && Input.GamepadConnected;
        text.Text = Line(_index, pad, Input.Actions);
        // While a panel owns the confirm key (a dialogue's Next, a card's Start) the strip does not claim it too.
        if (skipText is not null)
            skipText.Text = ConfirmTaken() ? "Skip" : pad ? "B: skip" : ActionMap.Label(Input.Actions.Find(ActionMap.Confirm)!.Keys[0]) + ": skip";
    }

    private bool ConfirmTaken() => Engine.Ui.ModalPanelShown || ActionKey.Answers(Engine, ActionMap.Confirm);

    public static string Line(int index, bool pad, ActionMap map)
    {
        string K(string id) => ActionMap.Label(map.Find(id)!.Keys[0]);
        if (pad)
            return index switch
            {
                0 => "Left stick: move (click it to sprint)    A: jump",
                1 => "Right stick: turn the camera",
                2 => "Y near a vehicle: get in or out    Triggers: gas and brake",
                _ => "View: open the map and set a waypoint with A",
            };
        return index switch
        {
            0 => $"{K(ActionMap.MoveForward)} {K(ActionMap.MoveLeft)} {K(ActionMap.MoveBack)} {K(ActionMap.MoveRight)}: move    {K(ActionMap.Sprint)}: sprint    {K(ActionMap.Jump)}: jump",
            1 => "Mouse: turn the camera    Wheel: nearer or further",
            2 => $"{K(ActionMap.Enter)} near a vehicle: get in or out    {K(ActionMap.Throttle)} / {K(ActionMap.Brake)}: gas and brake",
            _ => $"{K(ActionMap.Map)}: open the map, click it to set a waypoint",
        };
    }

    public static HintStrip Attach(SceneObject hudCanvas)
    {
        // Bottom middle, above the frame counter (the HUD's layout places it); the line wraps in it.
        var o = Kit.Rect(hudCanvas, "Hints", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(310f, 90f));
        o.Add<Image>(i => { i.Color = new Color(0.05f, 0.06f, 0.1f, 0.82f); i.RaycastTarget = false; });
        var text = Kit.Label(o, "Text", "", new Vector2(0f, 1f), new Vector2(10f, -4f), new Vector2(290f, 50f), 19f, TextAlignment.MiddleLeft);
        var holder = hudCanvas.CreateChild("Hint Strip");
        var skip = Kit.Button(o, "Skip", "Enter: skip", new Vector2(1f, 0f), new Vector2(-8f, 6f), new Vector2(124f, 30f),
            new Color(0.2f, 0.24f, 0.34f, 0.95f), b => b.OnClick.AddListener(() => holder.Get<HintStrip>()?.Skip()), 16f);
        var skipText = skip.SceneObject.FindChild("Caption")?.Get<TextLabel>();
        return holder.Add<HintStrip>(h => { h.strip = o; h.text = text; h.skipText = skipText; });
    }
}
