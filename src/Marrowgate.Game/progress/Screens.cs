/*
 * Declares the menu, pause, loss, sound and quit behaviours as public fields and methods with
 * empty bodies. A call to one of these methods returns at once and changes nothing, and no engine
 * callback is overridden, so the classes do not react to frames or triggers by themselves. They do
 * not refer to one another.
 */
using Marrowgate.Platform.Core;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Progress;

// Surfaces agreed between the game's parts; each behaviour is filled in with the menus and pause screens.
// The owner of these moves each class to a file of its own.

public class MenuScript : Behaviour
{
    public bool isProcessing;
    public SceneObject? MainCanvas;
    public SceneObject? Camera;
    public SceneObject? MainCamera;

    public void Play() { }
    public void MoreGames() { }
    public void Rate() { }
    public void ShareTo() { }
    public void Exit() { }
    public void PlayAd() { }
}

public class PauseScript : Behaviour
{
    public SceneObject? Main_panel1, Main_panel2;
    public SceneObject? Pause_canvas;
    public SceneObject? MainCamera, PauseCamera;
    /// <summary>
    /// Starts false, and Pause and Continue below leave it as it is.
    /// </summary>
    public bool pauseEnabled;

    public void Pause() { }
    public void Continue() { }
    public void Menu() { }
    public void NewGame() { }
    public void Show_leaderboard() { }
    public void Show_achievements() { }
}

public class PauseScript2 : Behaviour
{
    public SceneObject? Canvas2;
    public SceneObject? MainCamera, Camera2;
    public bool pauseEnabled;

    public void Pause() { }
    public void Continue() { }
    public void Menu() { }
    public void NewGame() { }
}

public class Wasted : Behaviour
{
    public SceneObject? losspanel;
    public float time;
    public int bul;
    public Slider? slider;
    public SceneObject? Audio;
    public SceneObject? Panels;

    public void NewGame() { }
    public void Menu() { }
}

public class AudioControl : Behaviour
{
    /// <summary>
    /// Static, so one reference is shared by the whole program; it is null until something assigns
    /// it, and callers must allow for that.
    /// </summary>
    public static AudioControl? sound;
    public SceneObject? Audio_player;
    public SceneObject? Audio_vehicle;
    public SceneObject? Audio_mission;
    public SceneObject? Main_camera;

    public void Start_mission() { }
    public void End_mission() { }
    public void Start_vehicle() { }
    public void End_vehicle() { }
    /// <summary>
    /// Differs from Start_vehicle only in the case of its first letter; C# treats them as separate
    /// methods, so a caller must spell the one it means.
    /// </summary>
    public void start_vehicle() { }
    public void end_vehicle() { }
}

public class AudioON : Behaviour { }

public class ApplicationManager : Behaviour
{
    public void Quit() { }
}
