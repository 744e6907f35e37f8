/*
 * Times the hero's stay in a trigger volume and ends the game when it runs too long. The trigger
 * callbacks only switch bul between 1 and 0 and show or hide the slider; OnUpdate does the
 * counting and, past the limit, shows the loss panel and stops time. NewGame and Menu leave
 * through Leave, which starts time again.
 */
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Progress;

/// <summary>A danger zone: the hero who stays in it longer than <see cref="Limit"/> seconds loses the game.</summary>
public class Wasted : Behaviour
{
    public const float Limit = 12f;
    public const string HeroTag = "Target";

    public SceneObject? losspanel;
    public float time;
    public int bul;
    public Slider? slider;
    public SceneObject? Audio;
    public SceneObject? Panels;

    private readonly MissingReference _missing = new();

    protected override void OnStart()
    {
        if (_missing.Check(this, losspanel, nameof(losspanel))) losspanel!.SetActive(false);
        if (_missing.Check(this, slider, nameof(slider))) slider!.SceneObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(HeroTag)) return;
        Log.Info("Mta");
        bul = 1;
        slider?.SceneObject.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.CompareTag(HeroTag)) return;
        Log.Info("Hela");
        bul = 0;
        slider?.SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        // Stays do not add up: after 8 seconds inside, an update spent outside puts the count back
        // to 0.
        if (bul != 1)
        {
            time = 0f;
            return;
        }
        time += Time.Delta;
        // The bar shows how long the hero has been inside (its range is scene content).
        if (slider is not null) slider.Value = time;
        // Exactly 12 seconds is still allowed; a step from 11.9 to 12.1 loses.
        if (time <= Limit) return;
        time = 0f;
        if (_missing.Check(this, Audio, nameof(Audio))) Audio!.SetActive(false);
        if (_missing.Check(this, Panels, nameof(Panels))) Panels!.SetActive(false);
        if (_missing.Check(this, losspanel, nameof(losspanel))) losspanel!.SetActive(true);
        slider?.SceneObject.SetActive(false);
        Time.TimeScale = 0f;
    }

    public void NewGame() => Leave("ToHome");

    public void Menu() => Leave("ToMenu");

    private void Leave(string scene)
    {
        // The loss set the scale to 0, and without this the next scene would start with time
        // stopped.
        Time.TimeScale = 1f;
        Scenes.Load(scene);
        PauseScript2.ClearSavedPosition(this);
    }
}
