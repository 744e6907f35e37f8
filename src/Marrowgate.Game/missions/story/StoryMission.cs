using Marrowgate.Game.Progress;
using Marrowgate.Game.Services;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Missions;

/// <summary>
/// The start and reward pattern the three story missions share with the checkpoint missions:
/// hidden once completed, offered to the mission body while no mission runs, started once, and
/// paid once for a run started in this scene.
/// </summary>
public abstract class StoryMission : Behaviour
{
    public const string TargetTag = "Target";

    public SceneObject? InfoPanel;
    public SceneObject? RewardPanel;
    public SceneObject? Player;
    public SceneObject? AudioEffect;
    public int money;
    public int gem;

    [NotCopied] private bool _running;
    [NotCopied] private bool _completed;
    [NotCopied] private protected readonly MissingReference Missing = new();

    /// <summary>17, 18 or 19: the flag "misN" and the analytics level.</summary>
    public abstract int Number { get; }

    protected abstract SceneObject? OwnObject { get; }
    protected abstract SceneObject? SignObject { get; }

    public bool IsRunning => _running;
    public bool IsCompleted => _completed;

    protected override void OnStart()
    {
        if (Save.save is { } save && save.Mission(Number) == 1)
        {
            _completed = true;
            OwnObject?.SetActive(false);
            SignObject?.SetActive(false);
        }
        Prepare();
    }

    /// <summary>Look-ups before the first frame (also for a completed mission).</summary>
    protected virtual void Prepare() { }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_completed || !other.SceneObject.CompareTag(TargetTag)) return;
        if (Save.save is not { ind_panel: false }) return;
        Offered(other.SceneObject);
        InfoPanel?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.CompareTag(TargetTag)) return;
        InfoPanel?.SetActive(false);
    }

    /// <summary>The body the information panel was just opened for.</summary>
    protected virtual void Offered(SceneObject body) { }

    public void StartMission()
    {
        var save = Save.save;
        if (save is null) { Log.Warning($"{GetType().Name}: no progress record; not started"); return; }
        if (_completed) { Log.Warning($"{GetType().Name}: already completed; not started"); return; }
        if (save.ind_panel) { Log.Warning($"{GetType().Name}: a mission is already running; not started"); return; }
        StorySeams.Progression(StorySeams.Start, Number);
        _running = true;
        Begin(save);
    }

    /// <summary>The mission's own start steps, after "Start" was sent; must set <c>ind_panel</c>.</summary>
    protected abstract void Begin(Save save);

    /// <summary>The claim: once, for a run of this scene still going. False when refused.</summary>
    protected bool Claim(out Save save)
    {
        save = Save.save!;
        if (!_running || Save.save is null)
        {
            Log.Warning($"{GetType().Name}: no run of this mission to reward; nothing paid");
            return false;
        }
        QuorlinMax.ShowInterstitial(GoToNextLevel, "", 0);
        StorySeams.Progression(StorySeams.Complete, Number);
        _running = false;
        _completed = true;
        return true;
    }

    /// <summary>The money, gems, flag, count and counter of a claim.</summary>
    protected void Pay(Save save)
    {
        save.money += money;
        save.gem += gem;
        save.Mission(Number) = 1;
        save.mission_int += 1;
        save.slid();
        StorySeams.ResetGateCounter(Player);
        save.plus_money_gem();
    }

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
