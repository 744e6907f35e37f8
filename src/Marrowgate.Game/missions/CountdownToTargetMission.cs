using System.Globalization;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Missions;

/// <summary>
/// A checkpoint run whose clock counts down until the mission body has passed <see cref="point"/>
/// gates; the rest of the route is then untimed. Below the warning threshold the count turns red
/// and the warning sound plays.
/// </summary>
public abstract class CountdownToTargetMission : CheckpointMission
{
    public SceneObject? CheckpointPanel;
    public SceneObject? CheckpointText;
    public float i;
    public float j;
    public int k;
    public bool ind;
    public int point;
    public TextLabel? text;
    public SceneObject? Timepanel;
    public AudioSource? source;

    /// <summary>Seconds left at or below which the count warns.</summary>
    public abstract float WarningThreshold { get; }

    protected override SceneObject? CounterPanel => CheckpointPanel;
    protected override SceneObject? CounterText => CheckpointText;
    protected override int? GateTarget => point;

    protected override void RequireTemplate(List<string> missing)
    {
        if (text is null) missing.Add(nameof(text));
        if (Timepanel is null) missing.Add(nameof(Timepanel));
    }

    protected override void PrepareTemplate()
    {
        source = Get<AudioSource>();
        j = i;
    }

    protected override void AfterStart()
    {
        if (text is not null) text.Enabled = true;
        ind = true;
    }

    protected override void OnUpdate()
    {
        k = float.IsFinite(i) ? (int)MathF.Truncate(i) : 0;
        ShowCount();
        if (!ind) return;
        i -= Time.Delta;
        if (text is not null) text.Enabled = true;
        if (GatesPassed == point)
        {
            ReachTarget();
            return;
        }
        if (!float.IsFinite(i) || i <= 0f)
        {
            i = j;
            TimeOut();
            return;
        }
        if (i <= WarningThreshold)
        {
            if (text is not null) text.Color = Color.Red;
            SetWarning(true);
        }
    }

    [NotCopied] private int _shown = int.MinValue;
    [NotCopied] private TextLabel? _shownOn;

    // The count's text changes once a second: no new text every frame.
    private void ShowCount()
    {
        if (text is null || (k == _shown && text == _shownOn)) return;
        text.Text = k.ToString(CultureInfo.InvariantCulture);
        _shown = k;
        _shownOn = text;
    }

    private void ReachTarget()
    {
        ind = false;
        i = j;
        if (text is not null)
        {
            text.Enabled = false;
            text.Color = Color.White;
        }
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
        if (text is not null) text.Color = Color.White;
        SetWarning(false);
        ind = false;
        if (text is not null) text.Enabled = false;
    }

    protected override void StopClock()
    {
        if (ind) ReachTarget();
    }
}
