using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Packages.Clock;

/// <summary>
/// An analogue clock face: hour, minute and second hands (each optional) turned about the
/// face's local Z axis, clockwise as seen from in front of the face (from −Z). Each hand's rest
/// rotation points it at 12. Runs on game time at <see cref="Speed"/>; a negative speed runs
/// the hands backwards. The second hand ticks once a clock second; the others sweep.
/// </summary>
public class AnalogClock : Behaviour
{
    public const double HalfDay = 12 * 3600;

    public SceneObject? HourHand, MinuteHand, SecondHand;

    /// <summary>The second hand sweeps instead of ticking.</summary>
    public bool SmoothSeconds;

    private float _speed = 1f;
    [NotCopied] private bool _warnedSpeed;
    [NotCopied] private double _time;

    /// <summary>Clock seconds per second of game time; negative runs backwards; not a number stops it (logged once).</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (float.IsFinite(value)) { _speed = value; return; }
            if (!_warnedSpeed)
            {
                _warnedSpeed = true;
                Engine.Log.Warning($"AnalogClock on '{Name}': speed {value} is not a number; the hands stand still");
            }
            _speed = 0f;
        }
    }

    /// <summary>Seconds past 12:00, 0 to 12 hours.</summary>
    public double TimeSeconds => _time;

    public void SetTime(int hours, int minutes, int seconds) =>
        SetTimeSeconds(hours * 3600.0 + minutes * 60.0 + seconds);

    public void SetTimeSeconds(double seconds)
    {
        if (!double.IsFinite(seconds)) seconds = 0;
        _time = seconds % HalfDay;
        if (_time < 0) _time += HalfDay;
        Pose();
    }

    /// <summary>Hand angles in degrees clockwise from 12.</summary>
    public float HourAngle => (float)(_time / HalfDay * 360.0);
    public float MinuteAngle => (float)(_time % 3600.0 / 3600.0 * 360.0);
    public float SecondAngle => (float)((SmoothSeconds ? _time % 60.0 : Math.Floor(_time % 60.0 + 1e-9)) * 6.0);

    protected override void OnEnable() => Pose();

    protected override void OnUpdate()
    {
        float dt = Time.Delta;
        if (dt > 0f && _speed != 0f)
        {
            _time = (_time + dt * (double)_speed) % HalfDay;
            if (_time < 0) _time += HalfDay;
        }
        Pose();
    }

    private void Pose()
    {
        Turn(HourHand, HourAngle);
        Turn(MinuteHand, MinuteAngle);
        Turn(SecondHand, SecondAngle);
    }

    private static void Turn(SceneObject? hand, float clockwise)
    {
        if (hand is null || hand.IsDestroyed) return;
        hand.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -clockwise * Placement.Deg2Rad);
    }
}
