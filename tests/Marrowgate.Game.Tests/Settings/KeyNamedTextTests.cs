/*
 * Checks that a KeyNamedText fills its label's template with the keys bound at that moment: {0}
 * takes the key of the component's own action, {map} names an action by itself, and a name it does
 * not know stays as written.
 */
using System.Numerics;
using Marrowgate.Game.Settings;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Settings;

/// <summary>Texts that name keys name the ones bound now.</summary>
public sealed class KeyNamedTextTests : IDisposable
{
    private readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void The_bought_notice_names_the_call_key_and_follows_a_rebinding()
    {
        TextLabel? label = null;
        _h.Load("Notice", scene =>
        {
            var o = scene.CreateObject("Notice");
            o.Add<Canvas>();
            label = o.CreateChild("Text").Add<TextLabel>();
            o.Add<KeyNamedText>(k => { k.label = label; k.template = "Call it from the call panel ({0}); {map} for the map, {nosuch} stays"; k.action = ActionMap.CallVehicle; });
        });
        _h.Frame();
        Assert.Equal("Call it from the call panel (K); M for the map, {nosuch} stays", label!.Text);

        // The text prints the key in slot 0, so J goes there; the frame that follows lets the
        // component write its label again.
        Assert.True(_h.Engine.Input.Actions.Rebind(ActionMap.CallVehicle, 0, Key.J).Ok);
        _h.Frame();
        Assert.StartsWith("Call it from the call panel (J)", label.Text);
    }
}
