using Marrowgate.Game.Player;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Scenes.Common;

/// <summary>
/// Shows the driving controls while the hero sits in a vehicle and his on-foot actions otherwise.
/// </summary>
public sealed class HudModes : Behaviour
{
    public Marrowgate.Packages.Traffic.BoardingLogic? boarding;
    public SceneObject? onFoot;
    public SceneObject? driving;

    /// <summary>Shown only with the on-screen controls (the stick and its ring, the camera drag area).</summary>
    public SceneObject? touchOnly;

    protected override void OnStart()
    {
        // The stick's axes exist (at rest) before the stick first shows, so the hero's input reads 0, not an unknown axis.
        if (touchOnly is null) return;
        Input.SetVirtualAxis(Marrowgate.Packages.Character.CharacterUserInput.TouchHorizontal, 0f);
        Input.SetVirtualAxis(Marrowgate.Packages.Character.CharacterUserInput.TouchVertical, 0f);
    }

    protected override void OnUpdate()
    {
        bool touch = (GameControl.manager?.controlMode ?? ControlMode.simple) == ControlMode.touch;
        if (touchOnly is not null && touchOnly.ActiveSelf != touch) touchOnly.SetActive(touch);
        bool seated = boarding is { IsDestroyed: false, IsSeated: true } b && b.seated is { ship: false };
        if (driving is not null && driving.ActiveSelf != seated) driving.SetActive(seated);
        if (onFoot is not null && onFoot.ActiveSelf == seated) onFoot.SetActive(!seated);
    }
}
