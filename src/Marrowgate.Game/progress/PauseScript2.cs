/*
 * Toggles a pause screen with the pause key and carries the hero out to the menu or home scene.
 * The key runs Pause or Continue by the pauseEnabled flag; both swap the two cameras and the
 * canvas and hand time and sound to the ScreenPause value. Menu and NewGame share Leave, which
 * drops the saved-position flag, restores play and loads the scene.
 */
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;

namespace Marrowgate.Game.Progress;

/// <summary>The plain pause screen of the side scenes: no advertisement; leaving clears the saved position.</summary>
public class PauseScript2 : Behaviour
{
    public SceneObject? Canvas2;
    public SceneObject? MainCamera, Camera2;
    public bool pauseEnabled;

    private readonly MissingReference _missing = new();
    /// <summary>
    /// Must stay non-readonly: ScreenPause is a mutable struct, and Hold called on a readonly field
    /// would store the time scale in a discarded copy.
    /// </summary>
    private ScreenPause _pause;

    protected override void OnStart()
    {
        if (_missing.Check(this, Canvas2, nameof(Canvas2))) Canvas2!.SetActive(false);
        if (_missing.Check(this, Camera2, nameof(Camera2))) Camera2!.SetActive(false);
        pauseEnabled = false;
    }

    protected override void OnUpdate()
    {
        if (!Input.GetActionKeyDown(ActionMap.Pause)) return;
        if (pauseEnabled) Continue();
        else Pause();
    }

    public void Pause()
    {
        if (_missing.Check(this, MainCamera, nameof(MainCamera))) MainCamera!.SetActive(false);
        // Hold keeps the scale it finds, so pausing at scale 0 makes Continue return to 0, not 1.
        _pause.Hold(Engine);
        if (_missing.Check(this, Canvas2, nameof(Canvas2))) Canvas2!.SetActive(true);
        pauseEnabled = true;
        if (_missing.Check(this, Camera2, nameof(Camera2))) Camera2!.SetActive(true);
    }

    public void Continue()
    {
        if (_missing.Check(this, Camera2, nameof(Camera2))) Camera2!.SetActive(false);
        _pause.Release(Engine);
        if (_missing.Check(this, Canvas2, nameof(Canvas2))) Canvas2!.SetActive(false);
        pauseEnabled = false;
        if (_missing.Check(this, MainCamera, nameof(MainCamera))) MainCamera!.SetActive(true);
    }

    public void Menu() => Leave("ToMenu");

    public void NewGame() => Leave("ToHome");

    private void Leave(string scene)
    {
        ClearSavedPosition(this);
        _pause.Leave(Engine);
        Scenes.Load(scene);
    }

    public void RequestInterstitial() { }
    public void requestNewInterstitial() { }
    public void HandleOnAdClosed(object? sender, EventArgs? args) { }

    /// <summary>Starting over never brings back an old position.</summary>
    internal static void ClearSavedPosition(Behaviour from)
    {
        // Lowers only the flag; pos, level and the position file keep their values.
        if (SaveSystem.instance is { } store) store.saved = false;
        else from.Log.Warning($"{from.GetType().Name} on '{from.Name}': no SaveSystem to clear the saved position of");
    }
}
