/*
 * Checks when behaviour hooks run, and in what order, by stepping a Harness frame by frame and
 * comparing the result with an expected list. Rec attaches Recorder behaviours that append to one
 * shared _journal, so the list shows how hooks of different objects interleave. Tests usually
 * clear the journal after setup, so that the next assertion covers just the hooks that follow.
 * Thrower and FixedCounter serve the cases where an exception or a step count matters more than
 * order.
 */
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the journal starts empty without
    /// any reset.
    /// </summary>
    private readonly List<string> _journal = new();

    /// <summary>
    /// The fields are set in the callback given to Add because the journal must be in place before
    /// the Create hook fires; otherwise that entry would land in the recorder's own list. An empty
    /// label makes the recorder use its object's name.
    /// </summary>
    private Recorder Rec(SceneObject o, string? label = null, Action<Recorder, string>? onHook = null) =>
        o.Add<Recorder>(r => { r.Journal = _journal; r.Label = label ?? ""; r.OnHook = onHook; });

    [Fact]
    public void Scene_load_then_first_frame_runs_hooks_in_documented_order()
    {
        using var h = new Harness();
        h.Load("S", s =>
        {
            Rec(s.CreateObject("a"));
            Rec(s.CreateObject("b"));
        });
        // Create and Enable run as a pair per object, whereas the frame below finishes one hook
        // for both objects before moving to the next hook.
        Assert.Equal(["a:Create", "a:Enable", "b:Create", "b:Enable"], _journal);

        _journal.Clear();
        // 0.02 seconds is exactly one fixed step, so Fixed appears once per object.
        h.Frame(0.02f);
        Assert.Equal(["a:Start", "b:Start", "a:Fixed", "b:Fixed", "a:Update", "b:Update", "a:Late", "b:Late"], _journal);
    }

    [Fact]
    public void Object_spawned_during_update_is_created_at_once_and_starts_next_frame()
    {
        using var h = new Harness();
        var scene = h.LoadEmpty();
        SceneObject? spawned = null;
        Rec(scene.CreateObject("spawner"), onHook: (r, hook) =>
        {
            // The null check limits this to one child, since the hook runs again in the second
            // frame.
            if (hook == "Update" && spawned is null)
            {
                spawned = r.Engine.CreateObject("child");
                Rec(spawned);
            }
        });

        h.Frame(0.01f);
        // The child's entries sit right after spawner:Update because creation happens inside that
        // call. There is no Fixed entry, as 0.01 seconds is only half a fixed step.
        Assert.Equal(["spawner:Create", "spawner:Enable", "spawner:Start", "spawner:Update", "child:Create", "child:Enable", "spawner:Late"], _journal);

        _journal.Clear();
        h.Frame(0.01f);
        // The two frames add up to 0.02 seconds, which gives one fixed step. The child's Start
        // comes before it, so a behaviour has started by the time its first Fixed runs.
        Assert.Equal(["child:Start", "spawner:Fixed", "child:Fixed", "spawner:Update", "child:Update", "spawner:Late", "child:Late"], _journal);
    }

    [Fact]
    public void Inactive_object_is_created_on_first_activation_and_a_disabled_behaviour_is_created_but_not_enabled()
    {
        using var h = new Harness();
        var scene = h.LoadEmpty();
        var sleeper = scene.CreateObject("sleeper");
        // Deactivation has to come before Rec, or the recorder would be created at once and the
        // late creation would not be tested.
        sleeper.SetActive(false);
        Rec(sleeper);
        var off = scene.CreateObject("off");
        off.Add<Recorder>(r => { r.Journal = _journal; r.Enabled = false; });
        h.Frames(2);
        Assert.Equal(["off:Create"], _journal);

        _journal.Clear();
        sleeper.SetActive(true);
        off.Get<Recorder>()!.Enabled = true;
        Assert.Equal(["sleeper:Create", "sleeper:Enable", "off:Enable"], _journal);

        _journal.Clear();
        h.Frame();
        // Fixed entries are filtered out so that the expected list does not depend on how many
        // fixed steps the default frame length produces.
        Assert.Equal(["sleeper:Start", "off:Start", "sleeper:Update", "off:Update", "sleeper:Late", "off:Late"], _journal.Where(e => !e.EndsWith("Fixed")));

        _journal.Clear();
        sleeper.SetActive(false);
        sleeper.SetActive(true);
        // A second activation brings only Enable; Create is not repeated.
        Assert.Equal(["sleeper:Disable", "sleeper:Enable"], _journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_does_not_restart_them()
    {
        using var h = new Harness();
        var scene = h.LoadEmpty();
        var parent = scene.CreateObject("parent");
        Rec(parent.CreateChild("kid"));
        h.Frame();
        _journal.Clear();

        parent.SetActive(false);
        h.Frame();
        parent.SetActive(true);
        h.Frame();
        // The frame stepped while the parent was inactive adds nothing, so the single Update and
        // Late come from the last frame, and no Start precedes them.
        Assert.Equal(["kid:Disable", "kid:Enable", "kid:Update", "kid:Late"], _journal.Where(e => !e.EndsWith("Fixed")));
    }

    [Fact]
    public void Destroy_in_a_callback_stops_callbacks_at_once_and_finishes_at_end_of_frame()
    {
        using var h = new Harness();
        var scene = h.LoadEmpty();
        var victim = scene.CreateObject("victim");
        Rec(victim);
        Rec(scene.CreateObject("killer"), onHook: (r, hook) =>
        {
            // Frame 2 is the one stepped after the journal is cleared. The victim was created
            // first, so its Update has already run when the killer acts, and its Late is what gets
            // skipped.
            if (hook == "Update" && r.Engine.Clock.FrameCount == 2) r.Destroy(victim);
        });
        h.Frame();
        _journal.Clear();

        h.Frame(0.001f);
        Assert.Equal(["victim:Update", "killer:Update", "killer:Late", "victim:Disable", "victim:Destroyed"], _journal);
        Assert.Null(h.Engine.Find("victim"));
        Assert.DoesNotContain(scene.Roots, r => r.Name == "victim");

        _journal.Clear();
        h.Frame(0.001f);
        Assert.Equal(["killer:Update", "killer:Late"], _journal);
    }

    [Fact]
    public void Delayed_destroy_waits_game_time_and_destroying_a_behaviour_leaves_its_object()
    {
        using var h = new Harness();
        var scene = h.LoadEmpty();
        var o = scene.CreateObject("o");
        var first = Rec(o, "first");
        Rec(o, "second");
        h.Frame();
        // The whole object is due in half a second of game time, while the single behaviour goes
        // at the end of the next frame.
        h.Engine.Destroy(o, 0.5f);
        h.Engine.Destroy(first);
        h.Frame();
        Assert.Contains("first:Destroyed", _journal);
        Assert.Single(o.Behaviours);
        Assert.False(o.IsDestroyed);

        // The frame already stepped plus 0.45 seconds stays under the 0.5 second delay; another
        // 0.1 goes past it.
        h.Seconds(0.45f);
        Assert.False(o.IsDestroyed);
        h.Seconds(0.1f);
        Assert.True(o.IsDestroyed);
        Assert.Contains("second:Destroyed", _journal);
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_with_its_names_and_the_frame_goes_on()
    {
        using var h = new Harness(failOnBehaviourException: false);
        var scene = h.LoadEmpty();
        scene.CreateObject("bad").Add<Thrower>();
        Rec(scene.CreateObject("good"));
        h.Frames(3);

        Assert.Equal(3, _journal.Count(e => e == "good:Update"));
        // One exception per frame shows that the failing behaviour is still called after it has
        // thrown.
        Assert.Equal(3, h.Engine.ExceptionCount);
        var error = h.Log.Errors.First();
        Assert.Contains("bad", error.Message);
        Assert.Contains("Thrower.OnUpdate", error.Message);
    }

    [Fact]
    public void Harness_turns_a_logged_exception_into_a_failure()
    {
        using var h = new Harness();
        h.LoadEmpty().CreateObject("bad").Add<Thrower>();
        Assert.Throws<BehaviourFailedException>(() => h.Frame());
    }

    /// <summary>
    /// The class name is part of the expected log text, so renaming it breaks the assertion on the
    /// message.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Fixed_steps_follow_accumulated_scaled_time_and_a_stall_is_capped()
    {
        using var h = new Harness();
        var counter = h.LoadEmpty().CreateObject("c").Add<FixedCounter>();
        h.Frame(0.05f); // 2 steps, 0.01 left
        h.Frame(0.05f); // 0.06 → 3 steps
        Assert.Equal(5, counter.Steps);

        // A zero scale adds no scaled time, so ten frames of 0.05 seconds yield no steps.
        h.Engine.Clock.TimeScale = 0f;
        h.Frames(10, 0.05f);
        Assert.Equal(5, counter.Steps);

        h.Engine.Clock.TimeScale = 1f;
        h.Frame(10f); // capped at a third of a second
        // A third of a second holds 16 whole steps of 0.02 with about 0.013 left over. The range
        // leaves room for a 17th from time carried over or float rounding.
        Assert.InRange(counter.Steps - 5, 16, 17);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        protected internal override void OnFixedUpdate()
        {
            // Inside a fixed step the delta is the step length, even when the frame lasted 0.05
            // seconds. A failure here is thrown inside a hook, and the default harness passes it
            // on to the test.
            Assert.Equal(0.02f, Time.Delta);
            Steps++;
        }
    }
}
