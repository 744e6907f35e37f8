using System.Globalization;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Missions;

/// <summary>A checkpoint run against a clock counting down from <see cref="TotalTime"/>; running out fails it.</summary>
public abstract class CountdownClockMission : CheckpointMission
{
    public const string ClockFormat = "{0:00}:{1:00}";

    public SceneObject? CheckpointPanel;
    public SceneObject? CheckpointText;
    public bool timerIsRunning;
    public float TotalTime = 150f;
    public float TimeRemaining;
    public TextLabel? timeText;
    public SceneObject? Timetextl;
    public SceneObject? TimePanel;

    protected override SceneObject? CounterPanel => CheckpointPanel;
    protected override SceneObject? CounterText => CheckpointText;

    protected override void RequireTemplate(List<string> missing)
    {
        if (timeText is null) missing.Add(nameof(timeText));
        if (TimePanel is null) missing.Add(nameof(TimePanel));
    }

    protected override void BeforeStart()
    {
        timerIsRunning = true;
        TimeRemaining = TotalTime;
        SetOptional(Timetextl, nameof(Timetextl), true);
    }

    protected override void OnUpdate()
    {
        if (!timerIsRunning) return;
        // A clock set to something that is not a number (from the console) counts as run out.
        if (float.IsFinite(TimeRemaining) && TimeRemaining > 0f)
        {
            TimeRemaining -= Time.Delta;
            DisplayTime(TimeRemaining);
        }
        else
        {
            LevelFailed();
            timerIsRunning = false;
        }
    }

    /// <summary>Shows t + 1 s as minutes and seconds, so the first frame of 150 s reads 02:30 and the last second 00:01.</summary>
    public void DisplayTime(float timeToDisplay)
    {
        if (!Has(timeText, nameof(timeText))) return;
        // The text changes once a second: format it only then.
        var shown = Clock(timeToDisplay);
        if (shown == _shown && timeText == _shownOn) return;
        timeText!.Text = Format(shown);
        _shown = shown;
        _shownOn = timeText;
    }

    [NotCopied] private (float Minutes, float Seconds) _shown = (-1f, -1f);
    [NotCopied] private TextLabel? _shownOn;

    public static string FormatClock(float timeToDisplay) => Format(Clock(timeToDisplay));

    private static (float Minutes, float Seconds) Clock(float timeToDisplay)
    {
        // A long last frame can take the clock well below 0; it still reads 00:00.
        float u = MathF.Max(0f, timeToDisplay + 1f);
        return (MathF.Floor(u / 60f), MathF.Floor(u % 60f));
    }

    private static string Format((float Minutes, float Seconds) t) =>
        string.Format(CultureInfo.InvariantCulture, ClockFormat, t.Minutes, t.Seconds);

    public void ChangeTextColor()
    {
        if (Has(timeText, nameof(timeText))) timeText!.Color = Color.Red;
    }

    /// <summary>The time-out step.</summary>
    public void LevelFailed() => FailRun(TimePanel, nameof(TimePanel));

    protected override void FailExtras() => SetOptional(Timetextl, nameof(Timetextl), false);

    protected override void StopClock()
    {
        timerIsRunning = false;
        SetOptional(Timetextl, nameof(Timetextl), false);
    }
}
