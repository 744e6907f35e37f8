using Marrowgate.Game.Player;
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Settings;

/// <summary>
/// The gamepad at play: it calls the same player-controller operations the on-screen controls
/// call (or presses those very controls), so lock-outs and rules hold. Left stick moves or steers,
/// right trigger fires (gun mode) or accelerates, left trigger aims or brakes, A jumps or holds the
/// hand brake, B punches, X dances or boosts, Y gets in or out, the d-pad's left and right take the
/// gun or the fists, the left bumper switches the vehicle camera, Start pauses. The pause screens
/// and the boarding logic read their bound keys themselves; in a scene without boarding logic the
/// enter keys press the shown get-in control here. Unplugging the pad mid-play pauses the game;
/// play resumes when the player says so.
/// </summary>
public class PadControls : Behaviour
{
    /// <summary>Shown while the game waits after the pad was pulled out (when the scene has no pause screen).</summary>
    public SceneObject? disconnectedPanel;

    [NotCopied] private bool _firing, _accel, _brake, _handBrake, _boost, _punch;
    [NotCopied] private ScreenPause _hold;
    [NotCopied] private bool _holding;

    public bool WaitingForPlayer => _holding;

    protected override void OnStart()
    {
        if (disconnectedPanel is not null) disconnectedPanel.SetActive(false);
    }

    protected override void OnDisable() => LetGo(GameControl.manager);

    protected override void OnUpdate()
    {
        var gc = GameControl.manager;
        if (_holding)
        {
            bool resume = Input.GetPadButtonDown(PadButton.Start) || Input.GetPadButtonDown(PadButton.A)
                || Input.GetKeyDown(Key.Return) || Input.GetKeyDown(Key.Escape) || Input.GetActionKeyDown(ActionMap.Pause) || Input.GetMouseButtonDown(0);
            if (resume) Resume();
            return;
        }
        if (Input.GamepadJustDisconnected)
        {
            LetGo(gc);
            if (gc is not null && Time.TimeScale > 0f) PauseForPad();
            return;
        }

        // The pause screens and the boarding logic read the bound keys themselves; where no
        // boarding logic listens, the enter keys press the shown get-in control here.
        if (gc is not null && Time.TimeScale > 0f && Input.GetActionKeyDown(ActionMap.Enter) && !BoardingListens() && !Marrowgate.Game.Scenes.Common.ActionKey.Answers(Engine, ActionMap.Enter))
            EnterOrLeave(gc);
        if (!Input.GamepadConnected) return;
        // A screen holding the keys (the full map, an advert, the settings) keeps Start from pausing under it.
        if (Input.GetPadButtonDown(PadButton.Start) && !Input.ActionsHeldBack) TogglePause();
        if (gc is null || Time.TimeScale == 0f) return;

        bool touch = gc.controlMode == ControlMode.touch;
        if (Input.GetPadButtonDown(PadButton.Y)) EnterOrLeave(gc);
        float rt = Input.GetPadAxis(PadAxes.RightTrigger), lt = Input.GetPadAxis(PadAxes.LeftTrigger);
        if (gc.InCar)
        {
            if (_firing) { gc.OnLeave(); _firing = false; }
            // Pedals are written while held and set back to 0 on release, as the on-screen pedals do.
            if (rt > 0.05f || _accel) { gc.VehicleAccelForward(rt > 0.05f ? rt : 0f); _accel = rt > 0.05f; }
            if (lt > 0.05f || _brake) { gc.VehicleAccelBack(lt > 0.05f ? -lt : 0f); _brake = lt > 0.05f; }
            if (touch) gc.VehicleSteer(Input.GetAxis("Horizontal"));
            bool a = Input.GetPadButton(PadButton.A);
            if (a != _handBrake) { gc.VehicleHandBrake(a); _handBrake = a; }
            bool x = Input.GetPadButton(PadButton.X);
            if (x != _boost) { gc.VehicleShift(x); _boost = x; }
            if (Input.GetPadButtonDown(PadButton.LeftBumper)) gc.CameraSwitch();
            return;
        }

        ReleasePedals(gc);
        bool fire = gc.Gunactive && rt > 0.5f;
        if (fire && !_firing) gc.OnClick();
        else if (!fire && _firing) gc.OnLeave();
        _firing = fire;
        if (lt > 0.5f && !_scope) { gc.OnScopeOpen(); _scope = true; }
        if (lt <= 0.5f) _scope = false;
        gc.RunningFast = Input.GetPadButton(PadButton.LeftStick) || (gc.RunningFast && !Input.GetPadButtonUp(PadButton.LeftStick));
        // A panel's highlight has these buttons: its A, B and d-pad press controls, not the hero's actions.
        if (Input.PadActionsHeldBack)
        {
            if (_punch) { gc.Onleave(); _punch = false; }
            return;
        }
        if (Input.GetPadButtonDown(PadButton.A) && touch) gc.Jumping();
        bool b = Input.GetPadButton(PadButton.B);
        if (b && !_punch) gc.onClickPunch();
        else if (!b && _punch) gc.Onleave();
        _punch = b;
        if (Input.GetPadButtonDown(PadButton.X)) gc.Dance();
        if (Input.GetPadButtonDown(PadButton.DpadLeft)) gc.GunActive();
        if (Input.GetPadButtonDown(PadButton.DpadRight)) gc.GunDeActive();
    }

    [NotCopied] private bool _scope;

    private bool BoardingListens()
    {
        foreach (var b in Engine.FindAll<Marrowgate.Packages.Traffic.BoardingLogic>())
            if (b.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Y presses whichever get-in or get-out control the boarding logic shows; with none in the scene, the operation itself.</summary>
    private static void EnterOrLeave(GameControl gc)
    {
        foreach (var b in new[] { gc.getOutVehicle, gc.getOutVehicle2, gc.getInVehicle, gc.getInVehicle2 })
            if (b is { IsDestroyed: false } && b.SceneObject.ActiveInHierarchy && b.IsInteractable)
            {
                b.Press();
                return;
            }
        if (gc.getInVehicle is not null || gc.getOutVehicle is not null) return;
        if (gc.InCar) gc.GetOutVehicle();
        else gc.GetInVehicle();
    }

    private void ReleasePedals(GameControl gc)
    {
        if (_accel) { gc.VehicleAccelForward(0f); _accel = false; }
        if (_brake) { gc.VehicleAccelBack(0f); _brake = false; }
        if (_handBrake) { gc.VehicleHandBrake(false); _handBrake = false; }
        if (_boost) { gc.VehicleShift(false); _boost = false; }
    }

    private void LetGo(GameControl? gc)
    {
        if (gc is null || gc.IsDestroyed) return;
        ReleasePedals(gc);
        if (_firing) gc.OnLeave();
        if (_punch) gc.Onleave();
        _firing = _punch = false;
    }

    private void TogglePause()
    {
        if (Engine.FindFirst<PauseScript>() is { } p) { if (p.pauseEnabled) p.Continue(); else p.Pause(); }
        else if (Engine.FindFirst<PauseScript2>() is { } p2) { if (p2.pauseEnabled) p2.Continue(); else p2.Pause(); }
    }

    private void PauseForPad()
    {
        Log.Info("PadControls: the gamepad was unplugged; the game is paused");
        if (Engine.FindFirst<PauseScript>() is { pauseEnabled: false } p) { p.Pause(); return; }
        if (Engine.FindFirst<PauseScript2>() is { pauseEnabled: false } p2) { p2.Pause(); return; }
        _hold.Hold(Engine);
        _holding = true;
        disconnectedPanel?.SetActive(true);
    }

    /// <summary>The player's word after the pad was pulled out: play goes on.</summary>
    public void Resume()
    {
        if (!_holding) return;
        _holding = false;
        _hold.Release(Engine);
        disconnectedPanel?.SetActive(false);
    }
}
