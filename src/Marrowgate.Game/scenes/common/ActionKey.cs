using Marrowgate.Game.Player;
using Marrowgate.Game.Vehicles;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes.Common;

/// <summary>
/// Ties an on-screen control to one of the player's key actions (rebindable in the settings):
/// its corner shows the action's first key, and with keys and mouse the action clicks the button
/// (<see cref="click"/>) or holds the hold control while it is held. Only the keyboard keys count
/// here: the gamepad's buttons for the same actions are handled by <c>PadControls</c>, and reading
/// them here too would act twice on one press (a dance started and stopped, two camera views).
/// </summary>
public sealed class ActionKey : Behaviour
{
    public string action = "";
    public KeyHint? hint;
    public Button? click;
    public HoldButton? hold;
    /// <summary>Only shows the key: a kit reads this action's keys itself.</summary>
    public bool labelOnly;

    [NotCopied] private bool _holding;

    // The live ones of an engine, so asking who answers a key does not walk the scene.
    private sealed class Live { public readonly HashSet<ActionKey> Keys = new(); }

    protected override void OnEnable() => Engine.Services.Get<Live>().Keys.Add(this);


    protected override void OnUpdate()
    {
        if (Input.Actions.Find(action) is not { } a) return;
        string label = ActionMap.Label(a.Keys[0]);
        if (hint is not null && hint.key != label) hint.key = label;
        if (hold is not null && hold.key != label) hold.key = label;

        if (labelOnly) return;
        bool keyboard = (GameControl.manager?.controlMode ?? ControlMode.simple) == ControlMode.simple;
        if (hold is { IsDestroyed: false } h)
        {
            if (_holding && (!keyboard || !Input.GetActionKey(action))) { _holding = false; h.Release(); }
            else if (keyboard && !_holding && h.IsInteractable && Input.GetActionKeyDown(action)) { h.Press(); _holding = true; }
            return;
        }
        if (!keyboard || !Input.GetActionKeyDown(action)) return;
        // A shown panel that owns this key (the call panel's digits) has it this frame.
        if (TakenByPanel(a)) return;
        if (click is not { IsDestroyed: false, IsInteractable: true } b) return;
        // A panel's key belongs to the panel in front (the pause screen over a mission's card).
        if (a.Id is ActionMap.Confirm or ActionMap.Enter && Engine.Ui.IsCoveredByPanel(b.SceneObject)) return;
        b.Press();
    }

    /// <summary>A shown control of <paramref name="engine"/> presses on <paramref name="action"/>'s keys now (a hint-only one does not).</summary>
    public static bool Answers(Engine engine, string action)
    {
        if ((GameControl.manager is { IsDestroyed: false } m && m.Engine == engine ? m.controlMode : ControlMode.simple) != ControlMode.simple) return false;
        foreach (var k in engine.Services.Get<Live>().Keys)
            if (k.action == action && !k.labelOnly && k.IsActiveAndEnabled && k.click is { IsDestroyed: false, IsInteractable: true } b
                && b.SceneObject.ActiveInHierarchy && !engine.Ui.IsCoveredByPanel(b.SceneObject)) return true;
        return false;
    }

    private bool TakenByPanel(InputAction a)
    {
        foreach (var k in a.Keys)
            if (k != Key.None && Input.GetKeyDown(k) && ButtonKey.Takes(Engine, k)) return true;
        return false;
    }

    protected override void OnDisable()
    {
        Engine.Services.Get<Live>().Keys.Remove(this);
        if (_holding && hold is { IsDestroyed: false } h) h.Release();
        _holding = false;
    }
}
