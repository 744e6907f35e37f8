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
