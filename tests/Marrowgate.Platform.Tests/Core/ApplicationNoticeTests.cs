/*
 * Checks which behaviours hear the application's pause and quit notices, in what order and how
 * often. Listeners write into one shared journal, the test calls the engine's notify methods or
 * disposes it, and the journal is compared as a whole, so missing, extra and misplaced notices all
 * fail.
 */
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Platform.Tests.Core;

public class ApplicationNoticeTests
{
    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Tests replace this with a list shared by several listeners, so that the order between
        /// objects shows.
        /// </summary>
        public List<string> Journal = new();
        public bool Throw;

        protected internal override void OnApplicationPause(bool paused)
        {
            // Written before the throw, so a hook that fails still leaves its entry.
            Journal.Add($"{Name}:Pause({paused})");
            if (Throw) throw new InvalidOperationException("boom");
        }

        protected internal override void OnApplicationQuit()
        {
            Journal.Add($"{Name}:Quit");
            if (Throw) throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Pause_notices_go_to_created_behaviours_of_active_objects_only_when_the_state_changes()
    {
        using var h = new Harness(failOnBehaviourException: false);
        var journal = new List<string>();
        var scene = h.LoadEmpty();
        scene.CreateObject("a").Add<Listener>(l => l.Journal = journal);
        scene.CreateObject("off").Add<Listener>(l => { l.Journal = journal; l.Enabled = false; });
        var hidden = scene.CreateObject("hidden");
        hidden.Add<Listener>(l => l.Journal = journal);
        hidden.SetActive(false);
        scene.CreateObject("kept").Add<Listener>(l => l.Journal = journal).SceneObject.KeepAcrossLoads();
        // Runs a frame first so that the behaviours have been created, which they must be to hear
        // a notice.
        h.Frame();

        h.Engine.NotifyApplicationPause(true);
        // Repeats the current state, which must send nothing; so does the second false below.
        h.Engine.NotifyApplicationPause(true);
        h.Engine.NotifyApplicationPause(false);
        h.Engine.NotifyApplicationPause(false);

        // A disabled behaviour hears it too (as it would its object's destruction); inactive objects do not.
        Assert.Equal(["a:Pause(True)", "off:Pause(True)", "kept:Pause(True)", "a:Pause(False)", "off:Pause(False)", "kept:Pause(False)"], journal);
        Assert.False(h.Engine.ApplicationPaused);
    }

    [Fact]
    public void Quit_notice_goes_out_once_even_when_the_engine_is_only_disposed_and_a_throwing_hook_does_not_stop_it()
    {
        var journal = new List<string>();
        // Keeps the exception thrown on purpose from failing the test; the engine's count is
        // checked instead.
        var h = new Harness(failOnBehaviourException: false);
        var scene = h.LoadEmpty();
        scene.CreateObject("a").Add<Listener>(l => { l.Journal = journal; l.Throw = true; });
        scene.CreateObject("b").Add<Listener>(l => l.Journal = journal);
        var gone = scene.CreateObject("gone");
        gone.Add<Listener>(l => l.Journal = journal);
        h.Frame();
        h.Engine.Destroy(gone);
        // Completes the destruction, so the removed object must be missing from the quit notices.
        h.Frame();

        h.Engine.NotifyQuit();
        h.Engine.NotifyQuit();
        Assert.Equal(["a:Quit", "b:Quit"], journal);
        // One exception for two NotifyQuit calls: the second did not reach the throwing hook
        // again.
        Assert.Equal(1, h.Engine.ExceptionCount);
        // After quitting, a pause notice is no longer passed on, and Dispose must not send a
        // second quit; the unchanged journal shows both.
        h.Engine.NotifyApplicationPause(true);
        h.Dispose();
        Assert.Equal(["a:Quit", "b:Quit"], journal);

        journal.Clear();
        using var h2 = new Harness();
        h2.LoadEmpty().CreateObject("c").Add<Listener>(l => l.Journal = journal);
        h2.Frame();
        // NotifyQuit was not called here, so the notice has to come from Dispose itself.
        h2.Engine.Dispose();
        Assert.Equal(["c:Quit"], journal);
    }
}
