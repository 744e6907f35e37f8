/*
 * Carries mission 17 from the end of its opening dialogue to its closing shot. COntinue gives the
 * view back to the gameplay camera and ends both talking animations through Mission17. The
 * RobinCar trigger then calls ReachedCar to show the prompt, and Enter_Car hides it and moves the
 * arrow on to the next endpoint. EndcutScene switches to the end camera, and ClosingShot switches
 * back after the wait.
 */
using System.Collections;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Timing;

namespace Marrowgate.Game.Missions.Story;

/// <summary>Mission 17's companion: closes the dialogue, the prompt at Robin's car, the direction arrow and the closing shot.</summary>
public class Mis17Main : Behaviour
{
    public const float ClosingShotSeconds = 3f;

    public SceneObject? Image;
    public SceneObject? Camera;
    public SceneObject? MainCam;
    public SceneObject? MainCanvas;
    public SceneObject? Image2;
    public SceneObject? EndPointCam;
    public SceneObject? player;
    public SceneObject? RobinCar;
    public SceneObject? Particles;
    public SceneObject? Particles2;
    public SceneObject? VanActiveColl;
    public SceneObject?[] endpoint = [];
    [NotCopied] public ArrowController? arrC;
    public int x;
    public bool chk;
    public Mission17? mis17;

    /// <summary>
    /// A mission already set in the field is kept; the scene is searched only when it is null.
    /// </summary>
    protected override void OnStart() => mis17 ??= Engine.FindFirst<Mission17>();

    public void COntinue()
    {
        Image?.SetActive(false);
        Camera?.SetActive(false);
        MainCam?.SetActive(true);
        MainCanvas?.SetActive(true);
        mis17?.anim?.SetBool("PlayerTalk", false);
        Particles?.SetActive(true);
        VanActiveColl?.SetActive(true);
        mis17?.Stop_robinAnim();
    }

    public void ReachedCar()
    {
        Image2?.SetActive(true);
        Particles2?.SetActive(true);
    }

    public void Enter_Car()
    {
        if (chk) return;
        // Set before the look-ups below, so a call that ends in a warning still uses up the one
        // turn.
        chk = true;
        // The prompt's work is done once he is in.
        Image2?.SetActive(false);
        // Counted up before use: from 0, the first entry read is endpoint[1], so the array needs
        // at least two entries.
        x += 1;
        arrC = Engine.FindFirst<ArrowController>();
        if (arrC is null)
        {
            Log.Warning($"Mis17Main on '{Name}': no ArrowController in the scene; the arrow is not turned");
            return;
        }
        if (x >= endpoint.Length || endpoint[x] is null)
        {
            Log.Warning($"Mis17Main on '{Name}': endpoint has no entry {x} ({endpoint.Length} entries); the arrow is not turned");
            return;
        }
        arrC.endpoint = endpoint[x];
    }

    public void EndcutScene()
    {
        MainCam?.SetActive(false);
        MainCanvas?.SetActive(false);
        EndPointCam?.SetActive(true);
        StorySeams.TakeOverView(Engine, EndPointCam, MainCam);
        StartSequence(ClosingShot());
    }

    private IEnumerator ClosingShot()
    {
        yield return Wait.Seconds(ClosingShotSeconds);
        // The gameplay camera comes back before the end camera goes, so the screen is not left
        // without one.
        MainCam?.SetActive(true);
        MainCanvas?.SetActive(true);
        EndPointCam?.SetActive(false);
        mis17?.Robin?.SetActive(false);
    }
}
