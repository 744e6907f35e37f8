using System.Text.RegularExpressions;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Settings;

/// <summary>
/// A text that names keys: "{jump}" in <see cref="template"/> becomes the key the action "jump" is
/// bound to now ("{0}" stands for <see cref="action"/>), so a rebinding on the keys page shows at once.
/// </summary>
public sealed partial class KeyNamedText : Behaviour
{
    public TextLabel? label;
    public string template = "";
    public string action = "";

    [NotCopied] private int _version = -1;

    [GeneratedRegex(@"\{([a-z_0-9]+)\}")]
    private static partial Regex Placeholder();

    /// <summary>The action ids the template names (for checks that every one exists).</summary>
    public IEnumerable<string> Actions() =>
        Placeholder().Matches(template).Select(m => m.Groups[1].Value == "0" ? action : m.Groups[1].Value);

    protected override void OnEnable() => _version = -1;

    protected override void OnUpdate()
    {
        var map = Input.Actions;
        if (label is null || map.Version == _version) return;
        _version = map.Version;
        var text = Placeholder().Replace(template, m =>
        {
            var id = m.Groups[1].Value == "0" ? action : m.Groups[1].Value;
            if (map.Find(id) is not { } a) return m.Value;
            var k = a.Keys[0] != Key.None ? a.Keys[0] : a.Keys[1];
            return ActionMap.Label(k);
        });
        if (label.Text != text) label.Text = text;
    }
}
