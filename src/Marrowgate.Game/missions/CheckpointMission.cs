using Marrowgate.Game.Progress;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Missions;

/// <summary>
/// What all sixteen checkpoint missions share: the offer at the start point, the start, the end of
/// a failed run and the reward. The four templates add their clocks; each mission class only names
/// its own object, sign and reward operation.
/// </summary>
public abstract class CheckpointMission : Behaviour
{
    public const string TargetTag = MissionRun.TargetTag;

    public SceneObject? Arrow;
    public SceneObject? InfoPanel;
    public SceneObject? RewardPanel;
    public SceneObject? CheckpointController;
    public SceneObject? Player;
    public SceneObject? AudioEffect;
    public int money;
    public int gem;

    [NotCopied] private MissionRun? _run;
    [NotCopied] private readonly MissingReference _missing = new();

    private MissionRun Run => _run ??= new MissionRun(this, Number);

    /// <summary>The mission's number, 1 to 16: its flag "misN" and its analytics level.</summary>
    public abstract int Number { get; }

    /// <summary>The mission's object in the world and its sign, hidden once completed.</summary>
    protected abstract SceneObject? OwnObject { get; }
    protected abstract SceneObject? SignObject { get; }
    protected abstract string OwnObjectField { get; }
    protected abstract string SignField { get; }

    /// <summary>The on-screen gate counter; one mission has none.</summary>
    protected virtual SceneObject? CounterPanel => null;
    protected virtual SceneObject? CounterText => null;

    /// <summary>Whether "Complete" goes out at the end of the reward rather than right after the interstitial request.</summary>
    protected virtual bool CompleteLast => false;

    public string Level => MissionEvents.Level(Number);
    public bool IsRunning => Run.Running;
    public bool IsCompleted => Run.Completed;

    /// <summary>Left idle at scene start for a missing scene reference: never offered nor started.</summary>
    public bool IsIdle => Run.Idle;

    protected override void OnStart()
    {
        var save = Save.save;
        if (save is null)
        {
            Log.Warning($"{GetType().Name}: no progress record; the mission stays idle");
            Run.Idle = true;
            return;
        }
        if (save.Mission(Number) == 1)
        {
            Run.CompletedBefore();
            if (OwnObject is { } own) own.SetActive(false);
            if (SignObject is { } sign) sign.SetActive(false);
            return;
        }
        var missing = new List<string>();
        Require(InfoPanel, nameof(InfoPanel), missing);
        Require(RewardPanel, nameof(RewardPanel), missing);
        Require(CheckpointController, nameof(CheckpointController), missing);
        if (CheckpointController is not null && CheckpointController.Get<CheckpointController>() is null) missing.Add("CheckpointController behaviour on CheckpointController");
        Require(Player, nameof(Player), missing);
        if (Player is not null && Player.Get<Point>() is null) missing.Add("Point on Player");
        RequireTemplate(missing);
        foreach (var field in missing) Log.Warning($"{GetType().Name}: no {field}");
        if (missing.Count > 0)
        {
            Run.Idle = true;
            return;
        }
        PrepareTemplate();
        if (GateTarget is { } target && CheckpointController!.Get<CheckpointController>() is { } chain)
        {
            int gates = chain.CheckpointsList.Count(c => c is not null);
            if (target > gates)
                Log.Warning($"{GetType().Name}: the gate target {target} is above the {gates} gates of its chain; the target can never be reached");
        }
    }

    private static void Require(object? value, string field, List<string> missing)
    {
        if (value is null) missing.Add(field);
    }

    /// <summary>Template references that the mission cannot run without.</summary>
    protected virtual void RequireTemplate(List<string> missing) { }

    /// <summary>Before the first frame, once the flag said the mission is still open.</summary>
    protected virtual void PrepareTemplate() { }

    /// <summary>The gate count that ends the clock, for templates that have one.</summary>
    protected virtual int? GateTarget => null;

    // ---- Offer -----------------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other)
    {
        if (Run.Offers(other)) InfoPanel?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (MissionRun.Withdraws(other)) InfoPanel?.SetActive(false);
    }

    // ---- Start ----------------------------------------------------------------------------

    public void StartMission()
    {
        if (!Run.CanStart(out var save)) return;
        BeforeStart();
        Run.Begin();
        save.ind_panel = true;
        InfoPanel?.SetActive(false);
        SetOptional(Arrow, nameof(Arrow), true);
        CounterPanel?.SetActive(true);
        CounterText?.SetActive(true);
        CheckpointController?.SetActive(true);
        AfterStart();
    }

    /// <summary>Start steps that come before the "Start" event (the clocks).</summary>
    protected virtual void BeforeStart() { }

    /// <summary>Start steps that come after the chain was switched on.</summary>
    protected virtual void AfterStart() { }

    // ---- Failure ----------------------------------------------------------------------------

    /// <summary>Ends a run whose clock ran out: "Fail", the time-over panel for 2 s, everything of the run put away.</summary>
    protected void FailRun(SceneObject? timeOverPanel, string panelField)
    {
        if (!Run.Running)
        {
            Log.Warning($"{GetType().Name}: no run to time out");
            return;
        }
        MissionEvents.Send(MissionEvents.Fail, Number);
        if (_missing.Check(this, timeOverPanel, panelField))
        {
            timeOverPanel!.SetActive(true);
            StartSequence(HideAfter(timeOverPanel, 2f));
        }
        FailExtras();
        EndRun();
        // The finish zone leaves play with the chain and never sees the body leave: close its panel here.
        RewardPanel?.SetActive(false);
        ResetCounter();
        AudioControl.sound?.End_mission();
    }

    protected virtual void FailExtras() { }

    private static System.Collections.IEnumerator HideAfter(SceneObject panel, float seconds)
    {
        yield return Platform.Timing.Wait.Seconds(seconds);
        panel.SetActive(false);
    }

    private void EndRun()
    {
        if (Save.save is { } save) save.ind_panel = false;
        Run.Ended();
        SetOptional(Arrow, nameof(Arrow), false);
        CounterPanel?.SetActive(false);
        CounterText?.SetActive(false);
        CheckpointController?.SetActive(false);
    }

    // ---- Reward -----------------------------------------------------------------------------

    /// <summary>The claim: pays the reward once, for a run started in this scene and still going.</summary>
    protected void Claim()
    {
        if (!Run.Claim(out var save, GoToNextLevel, completeNow: !CompleteLast)) return;
        StopClock();
        save.ind_panel = false;
        SetOptional(OwnObject, OwnObjectField, false);
        if (_missing.Check(this, AudioEffect, nameof(AudioEffect)))
        {
            var effect = AudioEffect!.Get<AudioSource>();
            if (_missing.Check(this, effect, "audio source on AudioEffect")) effect!.Play();
        }
        SetOptional(Arrow, nameof(Arrow), false);
        CounterPanel?.SetActive(false);
        CounterText?.SetActive(false);
        RewardPanel?.SetActive(false);
        CheckpointController?.SetActive(false);
        SetOptional(SignObject, SignField, false);

        Run.Pay(save, money, gem, Player);
        if (CompleteLast) MissionEvents.Send(MissionEvents.Complete, Number);
    }

    /// <summary>Stops the run's clock when the reward is claimed.</summary>
    protected virtual void StopClock() { }

    /// <summary>The interstitial's reward callback: the reward never waits for the ad.</summary>
    public void GoToNextLevel(string status, string argString, int argInt) { }

    // ---- Helpers ----------------------------------------------------------------------------

    /// <summary>The gate count on the mission body.</summary>
    protected int GatesPassed => Player?.Get<Point>()?.point ?? 0;

    private void ResetCounter()
    {
        if (Player?.Get<Point>() is { } counter) counter.point = 0;
    }

    private protected void SetOptional(SceneObject? target, string field, bool active)
    {
        if (_missing.Check(this, target, field)) target!.SetActive(active);
    }

    private protected bool Has<T>(T? value, string field) where T : class => _missing.Check(this, value, field);
}
