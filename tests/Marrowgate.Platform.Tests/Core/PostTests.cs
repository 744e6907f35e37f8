/*
 * Checks Engine.Post, the queue that brings work from other threads onto the thread that steps the
 * frames. Posted actions wait until Harness.Frame runs them ahead of the updates, or until
 * shutdown. The tests watch this through local lists filled by the actions, plus the engine's
 * counts of posted actions and exceptions.
 */
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Platform.Tests.Core;

public class PostTests
{
    private sealed class FrameMark : Behaviour
    {
        public List<string> Journal = new();
        protected internal override void OnUpdate() => Journal.Add("update");
    }

    [Fact]
    public async Task Work_posted_from_other_threads_runs_on_the_main_thread_at_the_start_of_the_next_frame_in_order()
    {
        using var h = new Harness();
        var journal = new List<string>();
        // The behaviour and the posted action write to the same list, so their relative order can
        // be compared.
        h.LoadEmpty().CreateObject("mark").Add<FrameMark>(m => m.Journal = journal);
        h.Frame();
        journal.Clear();
        var threads = new List<int>();

        var workers = Enumerable.Range(0, 4).Select(w => Task.Run(() =>
        {
            // The list has no lock: the workers only post, and the Add itself runs later on the
            // stepping thread.
            for (int i = 0; i < 50; i++) h.Engine.Post(() => { threads.Add(Environment.CurrentManagedThreadId); });
        })).ToArray();
        await Task.WhenAll(workers);
        // Read after the await, because the test may resume on a different thread than it began
        // on.
        int mainThread = Environment.CurrentManagedThreadId; // the thread that steps the frames
        h.Engine.Post(() => journal.Add("posted"));
        Assert.Empty(journal); // nothing runs before the frame
        // 4 workers times 50 posts, plus the one above.
        Assert.Equal(201, h.Engine.PostedCount);

        h.Frame();
        Assert.Equal(["posted", "update"], journal); // before the frame's updates
        Assert.Equal(200, threads.Count);
        Assert.All(threads, t => Assert.Equal(mainThread, t));
        Assert.Equal(0, h.Engine.PostedCount);
    }

    [Fact]
    public void Work_posted_by_posted_work_waits_a_frame_and_a_throwing_action_is_logged_without_stopping_the_rest()
    {
        using var h = new Harness(failOnBehaviourException: false);
        h.LoadEmpty();
        var ran = new List<string>();
        h.Engine.Post(() => { ran.Add("a"); h.Engine.Post(() => ran.Add("c")); });
        h.Engine.Post(() => throw new InvalidOperationException("boom"));
        h.Engine.Post(() => ran.Add("b"));

        h.Frame();
        // "c" was queued while the queue was being run, so it is held for the next frame; "b"
        // still runs after the throw before it.
        Assert.Equal(["a", "b"], ran);
        Assert.Equal(1, h.Engine.ExceptionCount);
        Assert.Contains(h.Log.Entries, e => e.Message.Contains("a posted action threw"));
        h.Frame();
        Assert.Equal(["a", "b", "c"], ran);
    }

    [Fact]
    public void Work_waiting_at_shutdown_runs_after_the_quit_notice_and_later_posts_are_dropped()
    {
        // There is no using here because the test disposes the harness midway and then posts
        // again.
        var h = new Harness();
        h.LoadEmpty();
        var ran = new List<string>();
        h.Engine.Post(() => ran.Add("waiting"));
        h.Dispose();
        Assert.Equal(["waiting"], ran);
        h.Engine.Post(() => ran.Add("late"));
        Assert.Equal(["waiting"], ran);
    }
}
