using Marrowgate.Platform.Core;
using Marrowgate.Platform.UI;

namespace Marrowgate.Packages.Clock;

/// <summary>
/// A digital clock: hours, minutes and seconds fields, each optional, shown as text labels or
/// segment digits, with separators that blink once a second. It runs on game time at
/// <see cref="Speed"/> (a time scale of 0 holds it). Forward it wraps at 24 hours; in
/// <see cref="Reverse"/> it counts down and stops at 00:00:00, raising <see cref="Finished"/>
/// once. Without an hours field the minutes field shows all the minutes (02:30 for 150 s).
/// Counting down shows the seconds rounded up, so the last second reads 00:01.
/// </summary>
public class DigitalClock : Behaviour
{
    public const double Day = 24 * 3600;

    public TextLabel? HoursLabel, MinutesLabel, SecondsLabel;
    public SegmentDigits? HoursDigits, MinutesDigits, SecondsDigits;

    /// <summary>The separators (":" labels or dots); shown and hidden as they blink.</summary>
    public List<SceneObject> Separators = new();

    /// <summary>Separators blink: on for the first half of every second, off for the second half.</summary>
    public bool Flicker = true;

    public bool Reverse;

    private float _speed = 1f;
    [NotCopied] private bool _warnedSpeed;
    [NotCopied] private double _time;
    [NotCopied] private bool _stopped;
    [NotCopied] private string _shown = "";

    /// <summary>Clock seconds per second of game time; a value that is not a number stops the clock (logged once).</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (float.IsFinite(value)) { _speed = value; return; }
            if (!_warnedSpeed)
            {
                _warnedSpeed = true;
                Engine.Log.Warning($"DigitalClock on '{Name}': speed {value} is not a number; the clock stands still");
            }
            _speed = 0f;
        }
    }

    /// <summary>Raised once when a countdown reaches 00:00:00.</summary>
    public event Action<DigitalClock>? Finished;

    public bool HasHours => HoursLabel is not null || HoursDigits is not null;
    public bool HasMinutes => MinutesLabel is not null || MinutesDigits is not null;
    public bool HasSeconds => SecondsLabel is not null || SecondsDigits is not null;

    /// <summary>The clock's time in seconds.</summary>
    public double TimeSeconds => _time;

    /// <summary>A countdown that reached 00:00:00.</summary>
    public bool IsStopped => _stopped;

    /// <summary>Whether the separators show this frame.</summary>
    public bool SeparatorsVisible { get; private set; } = true;

    /// <summary>The time as shown, "hh:mm:ss" with only the fields this clock has.</summary>
    public string Shown => _shown;

    public int Hours => Parts().H;
    public int Minutes => Parts().M;
    public int Seconds => Parts().S;

    public void SetHours(int hours) => SetTime(Math.Max(0, hours), Parts().M, Parts().S);
    public void SetMinutes(int minutes) => SetTime(HasHours ? Parts().H : 0, Math.Max(0, minutes), Parts().S);
    public void SetSeconds(int seconds) => SetTime(HasHours ? Parts().H : 0, HasHours || HasMinutes ? Parts().M : 0, Math.Max(0, seconds));

    /// <summary>Sets the time and starts a countdown over again.</summary>
    public void SetTime(int hours, int minutes, int seconds)
    {
        _time = Math.Max(0, hours) * 3600.0 + Math.Max(0, minutes) * 60.0 + Math.Max(0, seconds);
        if (!Reverse) _time %= Day;
        _stopped = false;
        Show();
    }

    public void SetTimeSeconds(double seconds)
    {
        _time = double.IsFinite(seconds) ? Math.Max(0, seconds) : 0;
        if (!Reverse) _time %= Day;
        _stopped = false;
        Show();
    }

    /// <summary>Hours, minutes and seconds as shown (counting down, the seconds round up).</summary>
    private (int H, int M, int S) Parts()
    {
        long total = (long)(Reverse ? Math.Ceiling(_time - 1e-9) : Math.Floor(_time + 1e-9));
        total = Math.Max(0, total);
        int s = (int)(total % 60);
        long minutes = total / 60;
        if (HasHours) return ((int)(minutes / 60), (int)(minutes % 60), s);
        return (0, (int)Math.Min(minutes, 99), s);
    }

    protected override void OnEnable() => Show();

    protected override void OnUpdate()
    {
        float dt = Time.Delta;
        if (dt > 0f && !_stopped)
        {
            if (Reverse)
            {
                _time -= dt * Math.Abs(_speed);
                if (_time <= 0)
                {
                    _time = 0;
                    _stopped = true;
                    Show();
                    try { Finished?.Invoke(this); }
                    catch (Exception e) { Log.Error($"DigitalClock on '{Name}': a Finished handler failed: {e.Message}"); }
                }
            }
            else
            {
                _time += dt * _speed;
                _time %= Day;
                if (_time < 0) _time += Day;
            }
        }
        Show();
    }

    private void Show()
    {
        var (h, m, s) = Parts();
        var text = "";
        if (HasHours) text = $"{h:00}";
        if (HasMinutes) text += (text.Length > 0 ? ":" : "") + $"{m:00}";
        if (HasSeconds) text += (text.Length > 0 ? ":" : "") + $"{s:00}";
        if (text != _shown)
        {
            _shown = text;
            if (HoursLabel is not null) HoursLabel.Text = $"{h:00}";
            if (MinutesLabel is not null) MinutesLabel.Text = $"{m:00}";
            if (SecondsLabel is not null) SecondsLabel.Text = $"{s:00}";
            if (HoursDigits is not null) HoursDigits.Value = h;
            if (MinutesDigits is not null) MinutesDigits.Value = m;
            if (SecondsDigits is not null) SecondsDigits.Value = s;
        }
        bool on = !Flicker || _stopped || Time.Now % 1.0 < 0.5;
        SeparatorsVisible = on;
        foreach (var sep in Separators)
            if (sep is { IsDestroyed: false } && sep.ActiveSelf != on) sep.SetActive(on);
    }
}
