using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;

namespace Marrowgate.Game.Settings;

/// <summary>
/// Keys and gamepad buttons from the console: they go into the input system's scripted layer,
/// read each frame with the devices (the console's key, click and pad commands write the same).
/// </summary>
public class InputScript : Behaviour
{
    private ScriptedInput? Script() => Engine.Input.Source as ScriptedInput ?? Engine.Input.Script;

    private static bool TryKey(string name, out Key key) =>
        ActionMap.TryParseStored(name, out key) && key != Key.None;

    /// <summary>Down in the next frame, up in the one after.</summary>
    public string Press(string key)
    {
        if (!TryKey(key, out var k)) return $"'{key}' is not a key";
        Script()?.Press(k);
        return $"pressed {k}";
    }

    public string Hold(string key)
    {
        if (!TryKey(key, out var k)) return $"'{key}' is not a key";
        Script()?.Hold(k);
        return $"holding {k}";
    }

    public string Release(string key)
    {
        if (!TryKey(key, out var k)) return $"'{key}' is not a key";
        Script()?.Release(k);
        return $"released {k}";
    }

    public string PressPad(string button)
    {
        if (!Enum.TryParse<PadButton>(button, true, out var b)) return $"'{button}' is not a gamepad button";
        Script()?.ConnectPad().Press(b);
        return $"pressed pad {b}";
    }

    public string ConnectPad(bool connected)
    {
        Script()?.ConnectPad(connected);
        return connected ? "pad connected" : "pad disconnected";
    }

    /// <summary>Clicks the left mouse button at a window position (y down).</summary>
    public string Click(float x, float y)
    {
        var s = Script();
        s?.MovePointer(new(x, y));
        s?.Press(MouseButton.Left);
        return $"clicked at {x},{y}";
    }

    /// <summary>Puts a key in a slot of an action, as the settings page does, and stores it.</summary>
    public string Rebind(string action, int slot, string key)
    {
        if (!TryKey(key, out var k) && key != "none") return $"'{key}' is not a key";
        var outcome = Engine.Input.Actions.Rebind(action, slot, key == "none" ? Key.None : k);
        if (!outcome.Ok)
            return outcome.Result == BindResult.Conflict ? $"refused: {k} is used by {outcome.ConflictWith!.Label}" : $"refused: {outcome.Result}";
        Engine.Input.Actions.Save(Engine.Store);
        Engine.Store.Flush();
        return $"{action} slot {slot} = {k}";
    }
}
