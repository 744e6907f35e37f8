/*
 * Copies one set of start time, speed and direction to a digital and an analogue clock found among
 * the children. Each enabling looks them up again and sets the start time anew, so a re-enabled
 * object begins from its initial values. After that, only the digital clock is given clockSpeed
 * every frame.
 */
using Marrowgate.Packages.Clock;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>Sets up the clock displays among its children (a digital one, an analogue one, either may be missing).</summary>
public class ClockTimer : Behaviour
{
    public int initialHoursValue;
    public int initialMinutesValue;
    public int initialSecondsValue;
    public float clockSpeed = 1f;
    public bool pointFlicker = true;
    public bool reverse;

    [NotCopied] private DigitalClock? _digital;
    [NotCopied] private AnalogClock? _analog;

    protected override void OnEnable()
    {
        _digital = GetInChildren<DigitalClock>(includeInactive: true);
        _analog = GetInChildren<AnalogClock>(includeInactive: true);
        if (_digital is { } digital)
        {
            digital.Speed = clockSpeed;
            digital.Reverse = reverse;
            // Only a false value is passed on; true leaves the digital clock's own Flicker setting
            // as it was.
            if (!pointFlicker) digital.Flicker = false;
            if (digital.HasHours) digital.SetHours(initialHoursValue);
            if (digital.HasMinutes) digital.SetMinutes(initialMinutesValue);
            if (digital.HasSeconds) digital.SetSeconds(initialSecondsValue);
        }
        if (_analog is { } analog)
        {
            // Direction goes in the sign here: clockSpeed 2 with reverse set gives -2.
            analog.Speed = reverse ? -clockSpeed : clockSpeed;
            analog.SetTime(initialHoursValue, initialMinutesValue, initialSecondsValue);
        }
    }

    protected override void OnUpdate()
    {
        if (_digital is { IsDestroyed: false } digital) digital.Speed = clockSpeed;
    }
}
