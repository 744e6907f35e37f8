/*
 * Takes the pause screen of four scenes through one flow: pause, press Settings, close them with
 * Escape, resume with Escape. The constructor swaps the engine's input source for a scripted one
 * and registers the game scenes, which has to happen before a test loads a scene by name. xUnit
 * makes a new instance for each theory row, so every scene name runs on its own engine.
 */
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Settings;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Scenes;

/// <summary>The home's and the side scenes' pause screens open the settings, as the city's does.</summary>
public sealed class SidePauseTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly ScriptedInput _keys = new();

    public SidePauseTests()
    {
        _h.Engine.Input.Source = _keys;
        GameScenes.RegisterAll(_h.Engine);
    }

    public void Dispose()
    {
        _h.Dispose();
    }

    [Theory]
    [InlineData("ToGym")]
    [InlineData("ToHorse")]
    [InlineData("ToGarden")]
    [InlineData("ToHome")]
    public void The_pause_screen_has_a_Settings_control_that_opens_the_settings_over_it(string name)
    {
        _h.Engine.Scenes.LoadNow(name);
        // Runs past the opening flight before the pause screen is examined; the home's flight time
        // serves for all four scenes.
        _h.Seconds(HomeScene.FlightSeconds + 0.3f);
        Assert.Single(_h.Engine.FindAll<SettingsApplier>());
        Assert.NotNull(_h.Engine.FindFirst<PadControls>());
        var pause = _h.Engine.FindFirst<PauseScript2>()!;
        var panelBox = pause.Canvas2!.FindChild("Shade/Panel")!;
        var settings = panelBox.FindChild("Settings")!.Get<Button>()!;
        // The new row sits below the others inside the grown panel.
        float boxHeight = panelBox.Get<UiRect>()!.SizeDelta.Y;
        // Y grows upwards, so a lower row has the smaller Y, and -settingsY is compared with the
        // panel's height as a distance down from its top.
        float settingsY = settings.SceneObject.Get<UiRect>()!.AnchoredPosition.Y;
        foreach (var caption in new[] { "Continue", "New game", "Main menu" })
            Assert.True(panelBox.FindChild(caption)!.Get<UiRect>()!.AnchoredPosition.Y > settingsY, caption);
        Assert.True(-settingsY + 56f < boxHeight, $"settings at {settingsY} in a panel {boxHeight} high");

        pause.Pause();
        _h.Frames(2);
        Assert.True(settings.SceneObject.ActiveInHierarchy);
        settings.Press();
        _h.Frames(2);
        var screen = _h.Engine.FindFirst<SettingsPanel>()!;
        Assert.True(screen.IsOpen);

        // Escape shuts the settings and leaves the game paused; a second Escape resumes.
        _keys.Press(Key.Escape);
        _h.Frames(2);
        Assert.False(screen.IsOpen);
        Assert.True(pause.pauseEnabled);
        // These frames keep the two presses apart, so the second Escape arrives as an input of its
        // own.
        _h.Frames(2);
        _keys.Press(Key.Escape);
        _h.Frames(2);
        Assert.False(pause.pauseEnabled);
        Assert.Empty(_h.Log.Errors);
    }
}
