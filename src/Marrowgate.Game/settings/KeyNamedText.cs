using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Settings;

/// <summary>
/// A text that names a key: "{0}" in <see cref="template"/> becomes the first key of
/// <see cref="action"/> as bound now, so a rebinding on the keys page shows at once.
/// </summary>
public sealed class KeyNamedText : Behaviour
{
    public TextLabel? label;
    public string template = "";
    public string action = "";

    protected override void OnEnable() => Refresh();

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        if (label is null || Input.Actions.Find(action) is not { } a) return;
        var text = template.Replace("{0}", ActionMap.Label(a.Keys[0] != Key.None ? a.Keys[0] : a.Keys[1]), StringComparison.Ordinal);
        if (label.Text != text) label.Text = text;
    }
}
