using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.UI;

/// <summary>
/// Marks a panel whose controls the player clicks (a mission's card, the pause screen, a shop).
/// While one is up, the host frees and shows the mouse cursor and the mouse stops turning the
/// camera; when the last one goes, mouse look captures the cursor again. Controls that stay on
/// screen during play (the HUD's) carry none: they are clicked with their keys while looking around.
/// </summary>
public sealed class PointerPanel : Behaviour
{
    /// <summary>
    /// A panel that interrupts play (a mission's card, a shop's prompt): in play the gamepad's
    /// highlight goes to it. False for a scene's standing buttons (the side scenes' way back), which
    /// free the pointer but leave the pad's buttons to play.
    /// </summary>
    public bool Modal = true;

    protected internal override void OnEnable() => Engine.Ui.ShowPointerPanel(this, true);

    protected internal override void OnDisable() => Engine.Ui.ShowPointerPanel(this, false);

    protected internal override void OnDestroyed() => Engine.Ui.ShowPointerPanel(this, false);
}
