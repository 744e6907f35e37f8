/*
 * Sets up mission 17's opening talk and cleans up when the reward is claimed. StoryMission.OnStart
 * calls Prepare for the look-ups, and StartMission calls Begin once the start guard passes.
 * Mis17Main and TextDelay then use the animators found here to start and stop the talking, while
 * Mis17Main runs the steps after the dialogue. GetReward17 ends the mission by hiding its objects
 * and paying.
 */
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions.Story;

/// <summary>Mission 17: talk with Robin, go to his car, drive the van to the drop point.</summary>
public class Mission17 : StoryMission
{
    public SceneObject? Arrow;
    public SceneObject? CheckpointController;
    public SceneObject? Mision17;
    public SceneObject? Sign17;
    public SceneObject? Player1;
    public SceneObject? PlayerRotatino;
    public SceneObject? Robin;
    public SceneObject? MissAnimCam;
    public SceneObject? MainCam;
    public SceneObject? MainCanvas;
    public SceneObject? textImg;
    public SceneObject? StartMissionParticles;
    public SceneObject? PathShower;
    public Mis17Main? mis17;
    [NotCopied] public Animator? anim;
    [NotCopied] public Animator? RobinAnim;
    [NotCopied] public RobinMovement? robinMovement;

    public override int Number => 17;
    protected override SceneObject? OwnObject => Mision17;
    protected override SceneObject? SignObject => Sign17;

    /// <summary>
    /// Fills the animators that Mis17Main and TextDelay reach through this object; before it has
    /// run, their calls do nothing.
    /// </summary>
    protected override void Prepare()
    {
        anim = Player1?.GetInChildren<Animator>(includeInactive: true);
        RobinAnim = Robin?.GetInChildren<Animator>(includeInactive: true);
        mis17 ??= Engine.FindFirst<Mis17Main>();
        // The component on Robin himself is preferred; the scene-wide search is only the fallback.
        robinMovement = Robin?.Get<RobinMovement>() ?? Engine.FindFirst<RobinMovement>();
    }

    protected override void Begin(Save save)
    {
        StartMissionParticles?.SetActive(false);
        PathShower?.SetActive(true);
        save.ind_panel = true;
        InfoPanel?.SetActive(false);
        Show(Arrow, nameof(Arrow), true);
        // The cut-scene camera takes over from the gameplay one: one camera at a time.
        Show(MissAnimCam, nameof(MissAnimCam), true);
        MainCam?.SetActive(false);
        MainCanvas?.SetActive(false);
        anim?.SetBool("PlayerTalk", true);
        Show(textImg, nameof(textImg), true);
        CheckpointController?.SetActive(true);
        // The hero is moved only when both he and the spot are set; otherwise he talks from where
        // he stands.
        if (Player1 is { } hero && PlayerRotatino is { } spot)
        {
            hero.Position = spot.Position;
            hero.Rotation = spot.Rotation;
        }
    }

    /// <summary>
    /// TextDelay.Next calls this at every press, so the flag may already be true;
    /// Mis17Main.COntinue clears it.
    /// </summary>
    public void start_RobinAnim() => RobinAnim?.SetBool("Robin_Talking", true);

    public void Stop_robinAnim() => RobinAnim?.SetBool("Robin_Talking", false);

    public void rotate_RobinToPlayer()
    {
        // The flag only picks the animation. The movement comes from RobinMovement, which starts
        // disabled and shifts him 1 unit a second once enabled.
        RobinAnim?.SetBool("Robin_walk", true);
        if (Missing.Check(this, robinMovement, "RobinMovement on Robin")) robinMovement!.Enabled = true;
    }

    public void GetReward17()
    {
        // Must stay first: a refused claim leaves the objects and the save untouched, and nothing
        // is paid.
        if (!Claim(out var save)) return;
        save.ind_panel = false;
        Mision17?.SetActive(false);
        PlayEffect();
        Arrow?.SetActive(false);
        RewardPanel?.SetActive(false);
        Sign17?.SetActive(false);
        CheckpointController?.SetActive(false);
        mis17?.Particles2?.SetActive(false);
        PathShower?.SetActive(false);
        Pay(save);
        RobinAnim?.SetBool("Robin_walk", false);
    }
}
