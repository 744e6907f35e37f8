/*
 * Switches the city between play and a pause screen. Pause and Continue mirror each other: one
 * holds the game through _pause, hides the main panels and camera and shows the pause canvas and
 * camera, and the other undoes this. pauseEnabled records which state is current and decides what
 * the pause key does next. Menu and NewGame end the pause through Leave and load another scene.
 * Scene references are checked one by one, so an empty one skips only its own step.
 */
using Marrowgate.Game.Services;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;

namespace Marrowgate.Game.Progress;

/// <summary>The city's pause screen: an interstitial on pausing and on leaving for the menu; escape toggles it.</summary>
public class PauseScript : Behaviour
{
    public SceneObject? Main_panel1, Main_panel2;
    public SceneObject? Pause_canvas;
    public SceneObject? MainCamera, PauseCamera;
    public bool pauseEnabled;

    private readonly MissingReference _missing = new();
    /// <summary>
    /// Used without ever being assigned, so it is a value held in this field; do not make it
    /// readonly, or calls that change it would work on a copy.
    /// </summary>
    private ScreenPause _pause;

    protected override void OnStart()
    {
        if (_missing.Check(this, Pause_canvas, nameof(Pause_canvas))) Pause_canvas!.SetActive(false);
        if (_missing.Check(this, PauseCamera, nameof(PauseCamera))) PauseCamera!.SetActive(false);
        // Matches the canvas and camera hidden above, so the first key press pauses.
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
        QuorlinMax.ShowInterstitial(static (_, _, _) => { }, "", 0);
        if (_missing.Check(this, MainCamera, nameof(MainCamera))) MainCamera!.SetActive(false);
        _pause.Hold(Engine);
        if (_missing.Check(this, Pause_canvas, nameof(Pause_canvas))) Pause_canvas!.SetActive(true);
        if (_missing.Check(this, Main_panel1, nameof(Main_panel1))) Main_panel1!.SetActive(false);
        if (_missing.Check(this, Main_panel2, nameof(Main_panel2))) Main_panel2!.SetActive(false);
        pauseEnabled = true;
        if (_missing.Check(this, PauseCamera, nameof(PauseCamera)))
        {
            PauseCamera!.SetActive(true);
            // Takes over the main camera's pose so the view does not jump; that camera is already
            // inactive but its position can still be read. A plain null test is enough, as the
            // check above has reported an empty one.
            if (MainCamera is not null) PauseCamera.SetPositionAndRotation(MainCamera.Position, MainCamera.Rotation);
        }
    }

    public void Continue()
    {
        _pause.Release(Engine);
        if (_missing.Check(this, Pause_canvas, nameof(Pause_canvas))) Pause_canvas!.SetActive(false);
        if (_missing.Check(this, Main_panel1, nameof(Main_panel1))) Main_panel1!.SetActive(true);
        if (_missing.Check(this, Main_panel2, nameof(Main_panel2))) Main_panel2!.SetActive(true);
        pauseEnabled = false;
        if (_missing.Check(this, PauseCamera, nameof(PauseCamera))) PauseCamera!.SetActive(false);
        if (_missing.Check(this, MainCamera, nameof(MainCamera))) MainCamera!.SetActive(true);
    }

    public void Menu()
    {
        QuorlinMax.ShowInterstitial(static (_, _, _) => { }, "", 0);
        // Leaves without going through Continue, so panels, cameras and pauseEnabled keep their
        // paused state while the menu scene is loaded.
        _pause.Leave(Engine);
        Scenes.Load("ToMenu");
    }

    public void NewGame()
    {
        _pause.Leave(Engine);
        Scenes.Load("ToHome");
    }

    // The desktop has no game-services screens yet.
    public void Show_leaderboard() => Log.Info("PauseScript: the leaderboard screen is not available on this platform");

    public void Show_achievements() => Log.Info("PauseScript: the achievements screen is not available on this platform");
}
