/*
 * Drives the settings panel as a player would, through scripted keys and a scripted pointer, and
 * checks the bindings, the store and the panel's message line. The constructor loads a scene
 * holding the panel, puts the scripted input in place, opens the panel and turns to the Keys page,
 * so a test starts ready to call Listen. Input is seen when a frame runs, so a step is a press or
 * pointer move followed by a frame.
 */
using Marrowgate.Game.Settings;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Settings;

public sealed class SettingsPanelTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly ScriptedInput _keys = new();
    private SettingsPanel _panel = null!;

    public SettingsPanelTests()
    {
        _h.Load("Menu", s => _panel = SettingsPanel.Build(s));
        _h.Engine.Input.Source = _keys;
        _h.Frame();
        _panel.Open();
        _panel.ShowPage(Array.IndexOf(SettingsPanel.Tabs, "Keys"));
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// In expressions this method hides the Key enum, which is why the tests spell out
    /// Platform.Input.Key.
    /// </summary>
    private void Key(Key k) { _keys.Press(k); _h.Frame(); }

    [Fact]
    public void A_slot_listens_for_the_next_key_and_stores_it()
    {
        _panel.Listen(ActionMap.Jump, 0);
        _h.Frame();
        Key(Platform.Input.Key.K);
        Assert.Null(_panel.Listening);
        // An action has two slots, stored as one text with a comma between them; the second slot
        // of Jump is empty, so nothing follows the comma.
        Assert.Equal("K,", _h.Engine.Store.GetString("bind.jump"));
        Assert.False(_h.Engine.Store.HasUnsavedChanges);
    }

    [Fact]
    public void A_taken_key_is_refused_with_a_line_saying_who_has_it_and_escape_cancels()
    {
        _panel.Listen(ActionMap.Jump, 1);
        Key(Platform.Input.Key.W);
        // A refusal does not end the listening: the player can press another key straight away,
        // and Jump keeps Space and an empty second slot.
        Assert.NotNull(_panel.Listening);
        Assert.Contains("Move forward", _panel.message!.Text);
        Assert.Equal([Platform.Input.Key.Space, Platform.Input.Key.None], _h.Engine.Input.Actions.Find(ActionMap.Jump)!.Keys);
        Key(Platform.Input.Key.Escape);
        Assert.Null(_panel.Listening);
    }

    [Fact]
    public void Backspace_empties_a_slot_and_reset_brings_every_key_back()
    {
        _panel.Listen(ActionMap.MoveForward, 1);
        Key(Platform.Input.Key.Backspace);
        Assert.Equal(Platform.Input.Key.None, _h.Engine.Input.Actions.Find(ActionMap.MoveForward)!.Keys[1]);
        _panel.ResetKeys();
        Assert.All(_h.Engine.Input.Actions.Actions, a => Assert.True(a.IsDefault));
        // Reset removes the stored entry instead of writing the default keys into it.
        Assert.False(_h.Engine.Store.HasKey("bind.move_forward"));
    }

    [Theory]
    [InlineData(GameSettings.DetailKey, "15 %")]
    [InlineData(GameSettings.ShadowsKey, "a quarter")]
    public void Pointing_at_a_graphics_switch_says_what_it_costs_before_it_is_changed(string key, string cost)
    {
        _panel.ShowPage(Array.IndexOf(SettingsPanel.Tabs, "Graphics"));
        _h.Frame();
        var items = _h.Engine.Ui.DrawList();
        var row = items.First(i => i.Element.SceneObject.Parent?.Name == "Row " + key && i.Element.SceneObject.Name == "Switch");
        // The pointer as the window gives it.
        _h.Engine.Ui.PointerSource = new InputPointerSource(_h.Engine.Input);
        _keys.MovePointer(row.ScreenRect.Center);
        _h.Frame();
        Assert.Contains(cost, _panel.message!.Text);
        // The fallback of 1 makes an absent entry pass as well as a stored 1; a switch turned off
        // by the pointer would read 0.
        Assert.True(_h.Engine.Store.GetInt(key, 1) == 1, "only pointed at, not changed");
    }

    [Fact]
    public void Value_steps_take_effect_at_once_in_the_menu_too_and_are_stored()
    {
        var model = GameSettings.For(_h.Engine);
        model.Step(GameSettings.MasterVolumeKey, -3);
        Assert.Equal(0.7f, model.MasterVolume, 3);
        Assert.Equal(0.7f, _h.Engine.Store.GetFloat(GameSettings.MasterVolumeKey), 3);
        // Model and store change inside Step, while the engine's volume follows on the next frame,
        // here in a scene to which the test added nothing but the panel.
        _h.Frame();
        Assert.Equal(0.7f, _h.Engine.Audio.Volume, 3);
    }
}
