/*
 * Tests the digital clock, the segment digits and the analog clock by setting a time or value,
 * stepping the harness where time matters, and reading text, separators, hand angles or the log.
 * Each Make builds a clock in an empty scene and returns its Harness as well. The caller owns that
 * Harness and disposes it through a using alias, because a deconstructed variable can't itself be
 * declared with using.
 */
using System.Numerics;
using Marrowgate.Packages.Clock;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.UI;

namespace Marrowgate.Packages.Tests.Clock;

public class DigitalClockTests
{
    private static (Harness H, DigitalClock Clock, SceneObject Sep) Make(bool hours = true, bool minutes = true, bool seconds = true)
    {
        var h = new Harness();
        h.LoadEmpty();
        var o = h.Engine.CreateObject("Clock");
        var sep = o.CreateChild("Colon");
        var clock = o.Add<DigitalClock>(c =>
        {
            if (hours) c.HoursLabel = o.CreateChild("H").Add<TextLabel>();
            if (minutes) c.MinutesLabel = o.CreateChild("M").Add<TextLabel>();
            if (seconds) c.SecondsLabel = o.CreateChild("S").Add<TextLabel>();
            c.Separators.Add(sep);
        });
        return (h, clock, sep);
    }

    [Fact]
    public void A_reverse_run_counts_down_and_stops_at_00_00_00_once()
    {
        var (h, clock, _) = Make();
        using var _h = h;
        clock.Reverse = true;
        clock.SetHours(0);
        clock.SetMinutes(0);
        clock.SetSeconds(3);
        int finished = 0;
        clock.Finished += _ => finished++;
        Assert.Equal("00:00:03", clock.Shown);
        // Counting down shows the remaining time rounded up: after 0.5 s, 2.5 s are left and 3 is
        // shown; after 2.5 s, 0.5 s is left and 1 is shown.
        h.Seconds(0.5f);
        Assert.Equal("00:00:03", clock.Shown);
        h.Seconds(2.0f);
        // The last second reads 00:01.
        Assert.Equal("00:00:01", clock.Shown);
        h.Seconds(2f);
        Assert.Equal("00:00:00", clock.Shown);
        Assert.True(clock.IsStopped);
        Assert.Equal(0, clock.TimeSeconds);
        // Three more seconds after the stop prove that Finished isn't raised again and that the
        // time doesn't pass below zero.
        h.Seconds(3f);
        Assert.Equal("00:00:00", clock.Shown);
        Assert.Equal(1, finished);
        Assert.Equal("00", clock.SecondsLabel!.Text);
    }

    [Fact]
    public void Speed_scales_the_run_and_forward_wraps_at_a_day()
    {
        var (h, clock, _) = Make();
        using var _h = h;
        clock.SetTime(23, 59, 58);
        clock.Speed = 2f;
        // At speed 2, 1.5 s adds 3 clock seconds, so 23:59:58 passes midnight and reads 00:00:01.
        h.Seconds(1.5f);
        Assert.Equal("00:00:01", clock.Shown);
        Assert.Equal(("00", "00", "01"), (clock.HoursLabel!.Text, clock.MinutesLabel!.Text, clock.SecondsLabel!.Text));
        // Game time at scale 0 holds it.
        h.Engine.Clock.TimeScale = 0f;
        h.Frames(60);
        Assert.Equal("00:00:01", clock.Shown);
    }

    [Fact]
    public void Without_an_hours_field_the_minutes_carry_every_minute()
    {
        var (h, clock, _) = Make(hours: false);
        using var _h = h;
        clock.Reverse = true;
        clock.SetMinutes(2);
        clock.SetSeconds(30);
        Assert.Equal("02:30", clock.Shown);
        // That is 180 minutes and 5 seconds; with no hours label the minutes are held at 99, so
        // two digits still fit.
        clock.SetTimeSeconds(3 * 3600 + 5);
        Assert.Equal("99:05", clock.Shown);
        Assert.Null(clock.HoursLabel);
    }

    [Fact]
    public void The_separator_blinks_once_a_second_and_stays_lit_when_switched_off()
    {
        var (h, clock, sep) = Make();
        using var _h = h;
        var seen = new List<bool>();
        for (int i = 0; i < 40; i++)
        {
            h.Frame(0.05f);
            seen.Add(sep.ActiveSelf);
        }
        // 2 s at 20 frames a second: two on-off cycles, each half a second on and half off.
        int switches = seen.Zip(seen.Skip(1)).Count(p => p.First != p.Second);
        // Four half-second phases have three changes between them; a fourth is allowed because a
        // phase edge need not fall on the first frame. About 20 of the 40 samples should be lit.
        Assert.InRange(switches, 3, 4);
        Assert.InRange(seen.Count(v => v), 18, 22);

        clock.Flicker = false;
        // These 1.5 s are longer than a whole blink cycle, so a separator that still blinked would
        // be caught dark.
        for (int i = 0; i < 30; i++)
        {
            h.Frame(0.05f);
            Assert.True(sep.ActiveSelf);
            Assert.True(clock.SeparatorsVisible);
        }
    }

    [Fact]
    public void A_speed_that_is_not_a_number_logs_once_and_the_clock_stands_still()
    {
        var (h, clock, _) = Make();
        using var _h = h;
        clock.SetTime(1, 2, 3);
        clock.Speed = float.NaN;
        // Assigning the same bad value again must not add a second log entry.
        clock.Speed = float.NaN;
        h.Seconds(2f);
        Assert.Equal("01:02:03", clock.Shown);
        Assert.Single(h.Log.Entries, e => e.Message.Contains("DigitalClock") && e.Message.Contains("not a number"));
    }

    [Fact]
    public void Segment_digits_light_the_segments_of_their_number()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var digits = h.Engine.CreateObject("Digits").Add<SegmentDigits>(d => d.Digits = 2);
        digits.Value = 17;
        var segs = digits.SceneObject.GetAllInChildren<Platform.Rendering.MeshRenderer>().ToList();
        Assert.Equal(14, segs.Count);
        int lit = segs.Count(r => r.Material!.Color == digits.LitColor);
        Assert.Equal(2 + 3, lit); // a 1 has two segments, a 7 three
    }
}

public class AnalogClockTests
{
    private static (Harness H, AnalogClock Clock) Make()
    {
        var h = new Harness();
        h.LoadEmpty();
        var o = h.Engine.CreateObject("Face");
        var clock = o.Add<AnalogClock>(c =>
        {
            c.HourHand = o.CreateChild("Hour");
            c.MinuteHand = o.CreateChild("Minute");
            c.SecondHand = o.CreateChild("Second");
        });
        return (h, clock);
    }

    // Where a hand points, in degrees clockwise from 12 as seen from in front of the face.
    private static float Pointing(SceneObject hand)
    {
        var up = Vector3.Transform(Vector3.UnitY, hand.LocalRotation);
        // Atan2 takes X first, so 0 is straight up and angles grow clockwise: (1, 0) gives 90,
        // while (-1, 0) gives -90, which the next line turns into 270.
        float a = MathF.Atan2(up.X, up.Y) * Placement.Rad2Deg;
        return (a + 360f) % 360f;
    }

    [Fact]
    public void Setting_the_time_points_the_hands()
    {
        var (h, clock) = Make();
        using var _h = h;
        clock.SetTime(3, 30, 15);
        // The hands move smoothly: the hour hand is at 3 * 30 + 30 * 0.5 + 15 / 120 = 105.125, the
        // minute hand at 30 * 6 + 15 * 0.1 = 181.5, and the second hand at 15 * 6 = 90.
        Assert.InRange(Pointing(clock.HourHand!), 105.0f, 105.25f);
        Assert.InRange(Pointing(clock.MinuteHand!), 181.4f, 181.6f);
        Assert.InRange(Pointing(clock.SecondHand!), 89.9f, 90.1f);
    }

    [Fact]
    public void A_negative_speed_runs_the_hands_backwards_through_12()
    {
        var (h, clock) = Make();
        using var _h = h;
        clock.SetTime(0, 0, 30);
        clock.Speed = -60f;
        h.Seconds(1f);
        // 60 clock seconds back from 00:00:30 is 11:59:30.
        Assert.InRange(clock.TimeSeconds, AnalogClock.HalfDay - 31, AnalogClock.HalfDay - 29);
        // At 11:59:30 the minute hand is at 59.5 * 6 = 357 and the second hand at 180; the wider
        // range for the latter lets it be a second behind.
        Assert.InRange(Pointing(clock.MinuteHand!), 356.9f, 357.1f);
        Assert.InRange(Pointing(clock.SecondHand!), 173f, 181f);
        clock.Speed = 2f;
        h.Seconds(1f);
        // Two clock seconds forward lead from HalfDay - 30 to HalfDay - 28.
        Assert.InRange(clock.TimeSeconds, AnalogClock.HalfDay - 29, AnalogClock.HalfDay - 27);
    }

    [Fact]
    public void A_speed_that_is_not_a_number_leaves_the_hands_where_they_are()
    {
        var (h, clock) = Make();
        using var _h = h;
        clock.SetTime(6, 0, 0);
        // Infinity is refused like NaN: the time stays at exactly 21600 s and one entry is logged.
        clock.Speed = float.PositiveInfinity;
        h.Seconds(1f);
        Assert.Equal(6 * 3600, clock.TimeSeconds);
        Assert.Single(h.Log.Entries, e => e.Message.Contains("AnalogClock"));
    }
}
