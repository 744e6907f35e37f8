using Marrowgate.Game.Player;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes.Common;

/// <summary>
/// With keys and mouse, a key clicks this on-screen button while it is shown (camera, dance,
/// weapons): for the buttons no kit reads a key for. With the on-screen controls it does nothing.
/// </summary>
public sealed class KeyClick : Behaviour
{
    public string key = "";
    public Button? button;

    [NotCopied] private bool _warned;

    protected override void OnUpdate()
    {
        if (button is not { IsDestroyed: false, IsInteractable: true } b) return;
        if ((GameControl.manager?.controlMode ?? ControlMode.simple) != ControlMode.simple) return;
        if (!KeyNames.TryParse(key, out var k))
        {
            if (!_warned) { _warned = true; Log.Warning($"KeyClick on '{Name}': key '{key}' is not a key name; skipped"); }
            return;
        }
        if (Input.GetKeyDown(k)) b.Press();
    }
}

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

    protected override void OnUpdate()
    {
        bool touch = (GameControl.manager?.controlMode ?? ControlMode.simple) == ControlMode.touch;
        if (touchOnly is not null && touchOnly.ActiveSelf != touch) touchOnly.SetActive(touch);
        bool seated = boarding is { IsDestroyed: false, IsSeated: true } b && b.seated is { ship: false };
        if (driving is not null && driving.ActiveSelf != seated) driving.SetActive(seated);
        if (onFoot is not null && onFoot.ActiveSelf == seated) onFoot.SetActive(!seated);
    }
}
