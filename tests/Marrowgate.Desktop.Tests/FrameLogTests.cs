using Marrowgate.Desktop.Hosting;
using Marrowgate.Desktop.Window;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Desktop.Tests;

/// <summary>The window's frame log: asked for on the command line, one CSV line a frame with its phases.</summary>
public sealed class FrameLogTests
{
    [Fact]
    public void The_option_names_the_file()
    {
        Assert.True(CommandLine.TryParse(["--frame-log", "frames.csv"], out var o, out var error), error);
        Assert.Equal("frames.csv", o.FrameLog);
        Assert.True(CommandLine.TryParse([], out var none, out _));
        Assert.Null(none.FrameLog);
        Assert.Contains("--frame-log FILE", CommandLine.Usage);
    }

    [Fact]
    public void Each_frame_writes_its_phase_times_and_what_it_drew_with_the_fixed_steps_as_physics()
    {
        using var h = new Harness();
        h.LoadEmpty();
        // Something for the physics steps to do.
        for (int i = 0; i < 60; i++)
        {
            var box = h.Engine.CreateObject($"Box {i}");
            box.Position = new System.Numerics.Vector3(i % 8, 1f + i / 8, 0f);
            box.Add<Marrowgate.Platform.Physics.BoxCollider>();
            box.Add<Marrowgate.Platform.Physics.RigidBody>();
        }
        var text = new StringWriter();
        var log = new FrameLog(text);
        log.Attach(h.Engine);
        for (int i = 0; i < 3; i++)
        {
            log.FrameStarted();
            h.Frame(0.05f);   // more than two physics steps
            log.DrawStarted();
            log.UiStarted();
            log.SwapStarted();
            log.FrameEnded(h.Engine.Clock.Now, drawCalls: 12 + i, triangles: 3400, lamps: 2, scale: 0.75f);
        }
        var lines = text.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal(FrameLog.Header, lines[0]);
        Assert.Equal(4, lines.Length);
        var columns = FrameLog.Header.Split(',');
        for (int i = 1; i < lines.Length; i++)
        {
            var cells = lines[i].Split(',');
            Assert.Equal(columns.Length, cells.Length);
            Assert.Equal((i - 1).ToString(), cells[0]);
            Assert.Equal((11 + i).ToString(), cells[Array.IndexOf(columns, "draw_calls")]);
            Assert.Equal("0.75", cells[Array.IndexOf(columns, "render_scale")]);
            double frame = double.Parse(cells[2], System.Globalization.CultureInfo.InvariantCulture);
            double update = double.Parse(cells[3], System.Globalization.CultureInfo.InvariantCulture);
            double physics = double.Parse(cells[4], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(physics > 0 && update >= 0 && update + physics <= frame + 0.01, lines[i]);
        }
    }
}

/// <summary>The frame cap's schedule: late frames are made up, a long stall is not chased.</summary>
public sealed class FrameScheduleTests
{
    [Fact]
    public void A_late_frame_is_followed_by_one_that_does_not_wait_and_a_stall_restarts_the_schedule()
    {
        double t = 0;
        var waits = new List<double>();
        var schedule = new FrameSchedule(() => t, s => { waits.Add(s); t += s; }) { FramesPerSecond = 50 };   // 20 ms frames
        double Frame(double work) { t += work; return schedule.Wait(); }

        Assert.Equal(0, Frame(0.005), 6);       // the first frame starts the schedule
        Assert.Equal(0.015, Frame(0.005), 6);   // on time: waits out its 20 ms
        Assert.Equal(0, Frame(0.030), 6);       // 10 ms late: no wait...
        Assert.Equal(0.005, Frame(0.005), 6);   // ...and the next makes the lost time up
        Assert.Equal(0, Frame(0.500), 6);       // a stall of many frames...
        Assert.Equal(0.015, Frame(0.005), 6);   // ...starts again from there rather than racing
        schedule.FramesPerSecond = 0;
        Assert.Equal(0, Frame(0.001), 6);       // no cap: never waits
        Assert.Equal(3, waits.Count);
    }
}
