using Marrowgate.Game.Missions;
using Marrowgate.Game.Missions.Story;
using Marrowgate.Game.Player;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes.Common;

/// <summary>
/// The confirm key for a control that may not take it at every moment (a label-only
/// <see cref="ActionKey"/> shows the key in its corner). A dialogue's Continue takes it only once
/// the last line is typed out, so Enter reads the lines through Next rather than skipping them; a
/// side scene's way back only while the game runs, as under the pause screen it cannot be clicked.
/// The moment must have held in the frame before too: the press that brings up the last line
/// through Next does not also continue.
/// </summary>
public sealed class ConfirmKey : Behaviour
{
    public string action = ActionMap.Confirm;
    public Button? click;
    /// <summary>Its key in the corner: shown only while the key would press it (not beside a Next that has it).</summary>
    public KeyHint? hint;
    /// <summary>Set: only once this dialogue box shows its last line in full.</summary>
    public TextDelay? readToEnd;
    /// <summary>Only while game time runs (not paused).</summary>
    public bool whileRunning;

    [NotCopied] private bool _wasReady;

    protected override void OnUpdate()
    {
        bool ready = Ready();
        bool keyboard = (GameControl.manager?.controlMode ?? ControlMode.simple) == ControlMode.simple;
        bool press = _wasReady && ready && keyboard && Input.GetActionKeyDown(action);
        _wasReady = ready;
        if (hint is not null) hint.muted = !ready;
        if (press && click is { IsDestroyed: false, IsInteractable: true } b) b.Press();
    }

    protected override void OnDisable() => _wasReady = false;

    /// <summary>The control takes the confirm press now (the gamepad's highlight passes it by until then).</summary>
    public bool Answers => Ready();

    private bool Ready()
    {
        if (whileRunning && Time.TimeScale <= 0f) return false;
        // An empty box types nothing: its Continue is all there is.
        if (readToEnd is { IsDestroyed: false } box && box.message.Length > 0 && !(box.ReachEnd && box.btnValue >= box.message.Length - 1)) return false;
        return true;
    }

    /// <summary>Shows the confirm key on the control and lets it click it when <paramref name="setup"/>'s moment holds.</summary>
    public static Button On(Button button, Action<ConfirmKey> setup)
    {
        Kit.WithAction(button, ActionMap.Confirm, clicks: false);
        var hint = button.SceneObject.Get<KeyHint>();
        button.SceneObject.Add<ConfirmKey>(k => { k.click = button; k.hint = hint; setup(k); });
        return button;
    }
}
