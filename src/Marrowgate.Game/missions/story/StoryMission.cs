using Marrowgate.Game.Progress;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Missions.Story;

/// <summary>
/// The three story missions' base: hidden once completed, and the checkpoint missions' own offer,
/// start guard and claim (<see cref="MissionRun"/>); each mission adds its scripted steps.
/// </summary>
public abstract class StoryMission : Behaviour
{
    public const string TargetTag = MissionRun.TargetTag;

    public SceneObject? InfoPanel;
    public SceneObject? RewardPanel;
    public SceneObject? Player;
    public SceneObject? AudioEffect;
    public int money;
    public int gem;

    [NotCopied] private MissionRun? _run;
    [NotCopied] private protected readonly MissingReference Missing = new();

    private MissionRun Run => _run ??= new MissionRun(this, Number);

    /// <summary>17, 18 or 19: the flag "misN" and the analytics level.</summary>
    public abstract int Number { get; }

    protected abstract SceneObject? OwnObject { get; }
    protected abstract SceneObject? SignObject { get; }

    public bool IsRunning => Run.Running;
    public bool IsCompleted => Run.Completed;

    protected override void OnStart()
    {
        if (Save.save is { } save && save.Mission(Number) == 1)
        {
            Run.CompletedBefore();
            OwnObject?.SetActive(false);
            SignObject?.SetActive(false);
        }
        Prepare();
    }

    /// <summary>Look-ups before the first frame (also for a completed mission).</summary>
    protected virtual void Prepare() { }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Run.Offers(other)) return;
        Offered(other.SceneObject);
        InfoPanel?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (MissionRun.Withdraws(other)) InfoPanel?.SetActive(false);
    }

    /// <summary>The body the information panel was just opened for.</summary>
    protected virtual void Offered(SceneObject body) { }

    public void StartMission()
    {
        if (!Run.CanStart(out var save)) return;
        Run.Begin();
        Begin(save);
    }

    /// <summary>The mission's own start steps, after "Start" was sent; must set <c>ind_panel</c>.</summary>
    protected abstract void Begin(Save save);

    /// <summary>The claim: once, for a run of this scene still going. False when refused.</summary>
    protected bool Claim([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Save? save) => Run.Claim(out save, GoToNextLevel);

    /// <summary>The money, gems, flag, count and counter of a claim.</summary>
    protected void Pay(Save save) => Run.Pay(save, money, gem, Player);

    protected void PlayEffect()
    {
        if (!Missing.Check(this, AudioEffect, nameof(AudioEffect))) return;
        if (AudioEffect!.Get<AudioSource>() is { } source) source.Play();
    }

    /// <summary>The interstitial's reward callback: the reward never waits for the ad.</summary>
    public void GoToNextLevel(string status, string argString, int argInt) { }

    private protected void Show(SceneObject? target, string field, bool active)
    {
        if (Missing.Check(this, target, field)) target!.SetActive(active);
    }
}
