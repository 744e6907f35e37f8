/*
 * Runs a clock that counts up in i and fails the run at the limit. BeforeStart shows the slider,
 * AfterStart sets ind, and OnUpdate adds frame time while ind is set. ReachTarget ends the timing
 * without failing; TimeOut goes through FailRun, with FailExtras holding this mission type's own
 * clean-up.
 */
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>
/// A checkpoint run where no more than twelve seconds may pass between refill zones; the warning
/// sound plays from eight. Reaching <see cref="Point"/> gates stops the clock.
/// </summary>
public abstract class DashMission : CheckpointMission
{
    public const float Limit = 12f, Warning = 8f;
    public const string SlidParameter = "slid";

    public SceneObject? CheckpointPanel;
    public SceneObject? CheckpointText;
    public float i;
    public bool ind;
    public int Point;
    public SceneObject? slider;
    public Animator? anim;
    public SceneObject? Timepanel;
    public AudioSource? source;

    protected override SceneObject? CounterPanel => CheckpointPanel;
    protected override SceneObject? CounterText => CheckpointText;
    protected override int? GateTarget => Point;

    protected override void RequireTemplate(List<string> missing)
    {
        if (slider is null) missing.Add(nameof(slider));
        if (anim is null) missing.Add(nameof(anim));
        if (Timepanel is null) missing.Add(nameof(Timepanel));
    }

    /// <summary>
    /// Replaces whatever source held with the AudioSource looked up here.
    /// </summary>
    protected override void PrepareTemplate() => source = Get<AudioSource>();

    protected override void BeforeStart()
    {
        slider?.SetActive(true);
        anim?.SetBool(SlidParameter, true);
    }

    protected override void AfterStart() => ind = true;

    protected override void OnUpdate()
    {
        if (ind)
        {
            i += Time.Delta;
            // Checked before the limit, so the last gate wins a tie: at 12.01 s with Point gates
            // passed, i returns to 0 and no time-out follows.
            if (GatesPassed == Point) ReachTarget();
        }
        // NaN compares false with Limit, so the finite test is what makes it time out.
        if (!float.IsFinite(i) || i >= Limit)
        {
            // Zeroed before failing, so the warning test below does not turn the sound back on and
            // the next frame does not fail again.
            i = 0f;
            TimeOut();
        }
        if (i >= Warning) SetWarning(true);
    }

    private void ReachTarget()
    {
        i = 0f;
        ind = false;
        slider?.SetActive(false);
        SetWarning(false);
    }

    private void SetWarning(bool on)
    {
        if (Has(source, nameof(source))) source!.Enabled = on;
    }

    /// <summary>The time-out step.</summary>
    public void TimeOut() => FailRun(Timepanel, nameof(Timepanel));

    protected override void FailExtras()
    {
        SetWarning(false);
        ind = false;
        slider?.SetActive(false);
    }

    protected override void StopClock()
    {
        // Once ind is false the clock has already been stopped, and there is nothing to undo.
        if (ind) ReachTarget();
    }
}
