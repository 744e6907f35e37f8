/*
 * Checks sequences (IEnumerator methods that yield waits) and delayed calls by name, both owned by
 * a behaviour and driven by game time. Scripted provides the sequences and notes how far each one
 * got, while Ping counts delayed calls. Tests step the harness to just before a deadline and then
 * just past it, so both an early and a missing resume are caught.
 */
using System.Collections;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Timing;

namespace Marrowgate.Platform.Tests.Core;

public class TimingTests
{
    private sealed class Scripted : Behaviour
    {
        public readonly List<string> Notes = new();
        public int Calls;

        public IEnumerator WaitThenMark(float seconds)
        {
            Notes.Add("begin");
            yield return Wait.Seconds(seconds);
            Notes.Add($"after {seconds}");
        }

        public IEnumerator Frames()
        {
            Notes.Add("f0");
            yield return null;
            Notes.Add("f1");
            yield return Wait.EndOfFrame;
            Notes.Add("end");
        }

        /// <summary>
        /// Yielding another enumerator makes this one wait until the inner one has finished.
        /// </summary>
        public IEnumerator Outer()
        {
            yield return WaitThenMark(0.5f);
            Notes.Add("outer done");
        }

        public void Ping() => Calls++;
    }

    /// <summary>
    /// Each test takes over the harness and disposes it through its own using line.
    /// </summary>
    private static (Harness, Scripted) Setup()
    {
        var h = new Harness();
        var s = h.LoadEmpty().CreateObject("s").Add<Scripted>();
        return (h, s);
    }

    [Fact]
    public void Sequence_waits_game_seconds_and_time_scale_zero_holds_it()
    {
        var (h, s) = Setup();
        using var _ = h;
        s.StartSequence(s.WaitThenMark(1f));
        // A sequence runs up to its first yield inside StartSequence, before any frame.
        Assert.Equal(["begin"], s.Notes);

        h.Seconds(0.5f);
        h.Engine.Clock.TimeScale = 0f;
        // 600 frames at zero scale would be ample time if the wait counted real frames or unscaled
        // time.
        h.Frames(600);
        Assert.Equal(["begin"], s.Notes);

        h.Engine.Clock.TimeScale = 1f;
        // 0.5 + 0.45 = 0.95 seconds, just short of the 1 second wait; the next 0.1 passes it.
        h.Seconds(0.45f);
        Assert.Equal(["begin"], s.Notes);
        h.Seconds(0.1f);
        Assert.Equal(["begin", "after 1"], s.Notes);
    }

    [Fact]
    public void Frame_waits_resume_next_frame_and_end_of_frame_waits_in_the_same_frame()
    {
        var (h, s) = Setup();
        using var _ = h;
        s.StartSequence(s.Frames());
        Assert.Equal(["f0"], s.Notes);
        h.Frame();
        // One frame covers both waits: the null yield resumes in it, and the end-of-frame wait
        // that follows finishes before it is over.
        Assert.Equal(["f0", "f1", "end"], s.Notes);
    }

    [Fact]
    public void Nested_sequence_is_waited_for_and_everything_ends_with_the_owner()
    {
        var (h, s) = Setup();
        using var _ = h;
        s.StartSequence(s.Outer());
        h.Seconds(0.6f);
        Assert.Equal(["begin", "after 0.5", "outer done"], s.Notes);

        var pending = s.StartSequence(s.WaitThenMark(1f));
        s.Invoke(nameof(Scripted.Ping), 0.5f);
        h.Engine.Destroy(s.SceneObject);
        // Both the sequence and the call would fall due within these 2 seconds, so only the
        // owner's destruction explains why neither ran.
        h.Seconds(2f);
        Assert.False(pending.IsRunning);
        Assert.Equal(0, s.Calls);
        Assert.DoesNotContain("after 1", s.Notes);
    }

    [Fact]
    public void Stopping_one_sequence_leaves_the_others()
    {
        var (h, s) = Setup();
        using var _ = h;
        var a = s.StartSequence(s.WaitThenMark(0.2f));
        s.StartSequence(s.WaitThenMark(0.3f));
        a.Stop();
        h.Seconds(0.5f);
        // Two "begin" notes, because both sequences had already run to their first wait when the
        // first was stopped.
        Assert.Equal(["begin", "begin", "after 0.3"], s.Notes);
    }

    [Fact]
    public void Delayed_call_runs_once_after_its_delay_and_can_be_cancelled()
    {
        var (h, s) = Setup();
        using var _ = h;
        s.Invoke(nameof(Scripted.Ping), 0.7f);
        Assert.True(s.IsInvoking(nameof(Scripted.Ping)));
        // 0.65 seconds is below the 0.7 delay, and the 0.1 that follows brings it to 0.75.
        h.Seconds(0.65f);
        Assert.Equal(0, s.Calls);
        h.Seconds(0.1f);
        Assert.Equal(1, s.Calls);
        Assert.False(s.IsInvoking(nameof(Scripted.Ping)));
        h.Seconds(1f);
        Assert.Equal(1, s.Calls);

        s.Invoke(nameof(Scripted.Ping), 0.2f);
        s.CancelInvoke(nameof(Scripted.Ping));
        h.Seconds(0.5f);
        Assert.Equal(1, s.Calls);
    }

    [Fact]
    public void Delayed_call_is_held_by_time_scale_zero_and_a_missing_operation_warns()
    {
        var (h, s) = Setup();
        using var _ = h;
        // Even a zero delay does not call at once; it waits for a frame in which game time moves.
        s.Invoke(nameof(Scripted.Ping), 0f);
        h.Engine.Clock.TimeScale = 0f;
        h.Frames(30);
        Assert.Equal(0, s.Calls);
        h.Engine.Clock.TimeScale = 1f;
        h.Frame();
        Assert.Equal(1, s.Calls);

        s.Invoke("NoSuchThing", 0.1f);
        // No frame is stepped in between, so the name is checked when the call is requested and
        // not when it falls due.
        Assert.Contains(h.Log.Warnings, w => w.Message.Contains("NoSuchThing"));
    }
}
