/*
 * Hands the screen from the menus to an intro camera and back by switching scene objects on and
 * off. HomeAnimationScript and CityAnimationScript set the starting state in OnStart, and the Stop
 * operations of CamAnimScript reverse it through those scripts' public fields. Neither intro
 * script watches for the flight's end, so the menus stay hidden until a Stop operation runs.
 */
using System.Collections;
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Timing;

namespace Marrowgate.Game.UI;

/// <summary>Home intro: hides the menu canvases and starts the camera flight.</summary>
public class HomeAnimationScript : Behaviour
{
    public SceneObject? MainCanvas1;
    public SceneObject? MainMenu;
    public SceneObject? AnimCam;

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        MainCanvas1?.SetActive(false);
        MainMenu?.SetActive(false);
        if (AnimCam is null) Log.Warning($"{SceneObject.Path}: HomeAnimationScript.AnimCam is not set; skipped");
        AnimCam?.SetActive(true);
    }
}

/// <summary>City intro: the vehicle showcase on the first visit only (9 s), then the flight.</summary>
public class CityAnimationScript : Behaviour
{
    /// <summary>
    /// Only a stored 1 counts as seen; any other value plays the showcase.
    /// </summary>
    public const string ShownKey = "cam";
    public const float ShowcaseSeconds = 9f;

    public SceneObject? MainCanvas;
    public SceneObject? MainCam;
    public SceneObject? AnimCam;
    public SceneObject? ItemsToPurchaseCam;
    public SceneObject? Bike;
    public SceneObject? Buggati;
    public SceneObject? Bloom;
    public SceneObject? Limo;

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        MainCanvas?.SetActive(false);
        MainCam?.SetActive(false);
        if (Prefs.GetInt(ShownKey) == 1) AnimCam?.SetActive(true);
        else
        {
            ItemsToPurchaseCam?.SetActive(true);
            StartSequence(Showcase());
        }
    }

    private IEnumerator Showcase()
    {
        yield return Wait.Seconds(ShowcaseSeconds);
        ItemsToPurchaseCam?.SetActive(false);
        AnimCam?.SetActive(true);
        Bike?.SetActive(false);
        Buggati?.SetActive(false);
        Bloom?.SetActive(false);
        Limo?.SetActive(false);
        // Stored last, so a showcase cut short during the wait leaves the key unset and plays
        // again on the next visit.
        Prefs.SetInt(ShownKey, 1);
    }
}

/// <summary>Ends the intro flights; its operations are called by the clips' end events.</summary>
public class CamAnimScript : Behaviour
{
    public MenuScript? Ms;
    public HomeAnimationScript? HAS;
    public CityAnimationScript? CAS;

    [NotCopied] private readonly HashSet<string> _warned = new();

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        // References already set are kept; only empty ones are searched for. A search may find
        // nothing, which is why each Stop operation checks its reference first.
        Ms ??= Engine.FindFirst<MenuScript>();
        HAS ??= Engine.FindFirst<HomeAnimationScript>();
        CAS ??= Engine.FindFirst<CityAnimationScript>();
    }

    public void StopHomeAnim()
    {
        if (Missing(HAS, "HAS")) return;
        HAS!.MainCanvas1?.SetActive(true);
        HAS.MainMenu?.SetActive(true);
        HAS.AnimCam?.SetActive(false);
    }

    public void StopCityAnimCam()
    {
        if (Missing(CAS, "CAS")) return;
        CAS!.MainCam?.SetActive(true);
        CAS.MainCanvas?.SetActive(true);
        CAS.AnimCam?.SetActive(false);
    }

    public void StopAnim()
    {
        if (Missing(Ms, "Ms")) return;
        Ms!.Camera?.SetActive(true);
        Ms.MainCamera?.SetActive(false);
        Ms.MainCanvas?.SetActive(true);
    }

    /// <summary>
    /// True for a null or destroyed script, so callers return before touching its fields. The set
    /// limits the log to one line per field: a second call with "HAS" still returns true, but Add
    /// returns false and nothing is logged.
    /// </summary>
    private bool Missing(Behaviour? b, string field)
    {
        if (b is not null && !b.IsDestroyed) return false;
        if (_warned.Add(field)) Log.Warning($"{SceneObject.Path}: CamAnimScript.{field} is not in the scene; skipped");
        return true;
    }
}
