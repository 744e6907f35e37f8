/*
 * Checks the values that steer an animator: bools, integers, floats and triggers. Values are set
 * on the animator, a frame lets its transitions read them, and the test then looks at the state
 * entered and at what is left of the value. Sets come from AnimationFixtures or are built in place
 * where a test needs its own defaults or conditions. The later tests cover what survives a change
 * of set, how unknown names are reported, and which mistakes a set refuses while it is being
 * built.
 */
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Diagnostics;

namespace Marrowgate.Platform.Tests.Animation;

public class AnimatorParameterTests
{
    [Fact]
    public void Parameters_read_back_what_was_set_and_start_at_their_defaults()
    {
        // The defaults differ from false and zero, so a default that got lost would show. A
        // trigger takes none and starts unset.
        var set = new AnimationSet("S").AddBool("b", true).AddInteger("i", 3).AddFloat("f", 0.5f).AddTrigger("t");
        set.AddState("A");
        var (h, _, a) = AnimationFixtures.Scene(set);
        using var _h = h;

        Assert.True(a.GetBool("b"));
        Assert.Equal(3, a.GetInteger("i"));
        Assert.Equal(0.5f, a.GetFloat("f"));
        Assert.False(a.IsTriggerSet("t"));

        a.SetBool("b", false);
        a.SetInteger("i", -7);
        a.SetFloat("f", 2.25f);
        Assert.False(a.GetBool("b"));
        Assert.Equal(-7, a.GetInteger("i"));
        Assert.Equal(2.25f, a.GetFloat("f"));
    }

    [Fact]
    public void A_trigger_is_consumed_by_one_transition_and_does_not_fire_a_second_time()
    {
        var (h, _, a) = AnimationFixtures.Scene(AnimationFixtures.General());
        using var _h = h;
        h.Frame();
        Assert.True(a.IsInState("Idle"));

        a.SetTrigger("dance");
        Assert.True(a.IsTriggerSet("dance"));
        h.Frame();
        Assert.True(a.IsInState("Dance"));
        Assert.False(a.IsTriggerSet("dance"));

        // The dance ends by exit time and the spent trigger does not start it again.
        h.Seconds(1.1f);
        Assert.True(a.IsInState("Idle"));
        // Dance can be entered from any state, Idle included, so a trigger still set would start
        // it again in this half second.
        h.Seconds(0.5f);
        Assert.True(a.IsInState("Idle"));
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_can_take_it_or_it_is_reset()
    {
        var set = new AnimationSet("S").AddBool("ready").AddTrigger("go");
        var a0 = set.AddState("A");
        var b0 = set.AddState("B");
        // Both conditions must hold in the same frame before the transition is taken.
        set.AddTransition(a0, b0).WhenBool("ready", true).WhenTrigger("go");
        var (h, _, a) = AnimationFixtures.Scene(set);
        using var _h = h;

        a.SetTrigger("go");
        // With ready still false, five frames go by and the trigger is not used up by a transition
        // that is only half met.
        h.Frames(5);
        Assert.True(a.IsInState("A"));
        Assert.True(a.IsTriggerSet("go"));

        // The reset has to come before ready turns true; otherwise the next frame would move to B.
        a.ResetTrigger("go");
        a.SetBool("ready", true);
        h.Frames(2);
        Assert.True(a.IsInState("A"));

        a.SetTrigger("go");
        h.Frame();
        Assert.True(a.IsInState("B"));
        Assert.False(a.IsTriggerSet("go"));
    }

    [Fact]
    public void Swapping_the_set_keeps_shared_values_and_enters_the_new_default_state()
    {
        var (h, _, a) = AnimationFixtures.Scene(AnimationFixtures.General());
        using var _h = h;
        // Three cases for the swap: walk is declared alike in both sets, Punch only in the first,
        // and fit as an integer here but a float there. Walk and Punch both allow a way out of
        // Idle, and the transition added first wins.
        a.SetBool("walk", true);
        a.SetBool("Punch", true);
        a.SetInteger("fit", 4);
        h.Frame();
        Assert.True(a.IsInState("Walk"));

        var shooting = AnimationFixtures.Shooting();
        a.Set = shooting;
        // No frame has run since the assignment, so the new default state is entered by the setter
        // itself.
        Assert.True(a.IsInState("GunIdle"));
        Assert.Equal(0f, a.CurrentState.NormalizedTime);
        Assert.True(a.GetBool("walk"));          // same name and kind: kept
        Assert.Equal(0f, a.GetFloat("fit"));    // same name, other kind: the new default
        h.Frame();
        Assert.True(a.IsInState("GunWalk"));     // the kept value drives the new set

        // A newly built set is a different object, so this is a real swap even though its contents
        // match the first one.
        a.Set = AnimationFixtures.General();
        Assert.True(a.GetBool("walk"));
        Assert.False(a.GetBool("Punch"));        // not declared by Shooting, so not carried through it
    }

    [Fact]
    public void Assigning_the_set_in_use_again_does_not_restart_the_state()
    {
        var general = AnimationFixtures.General();
        var (h, _, a) = AnimationFixtures.Scene(general);
        using var _h = h;
        h.Seconds(0.5f);
        // A quarter of the two-second Idle clip. A restart would put it back to zero.
        float before = a.CurrentState.NormalizedTime;
        a.Set = general;
        Assert.Equal(before, a.CurrentState.NormalizedTime);
    }

    [Fact]
    public void An_unknown_parameter_warns_once_per_name_and_changes_nothing()
    {
        var (h, _, a) = AnimationFixtures.Scene(AnimationFixtures.General());
        using var _h = h;
        // The quotes are part of the search, so a longer name that contains this one is not
        // counted.
        int Warnings(string name) => h.Log.Warnings.Count(w => w.Message.Contains($"'{name}'"));

        a.SetBool("Jump", true);
        a.SetBool("Jump", true);
        Assert.False(a.GetBool("Jump"));
        // A different kind of call on the same unknown name adds no second warning: the name
        // decides, not the method used.
        a.SetTrigger("Jump");
        Assert.Equal(1, Warnings("Jump"));

        // Reading an unknown name warns as well as writing it.
        a.GetFloat("Run");
        Assert.Equal(1, Warnings("Run"));

        // The wrong kind for a known name also warns once and leaves the value alone.
        a.SetTrigger("walk");
        a.SetTrigger("walk");
        Assert.False(a.GetBool("walk"));
        Assert.Equal(1, Warnings("walk"));
        // The warning names the scene object, so that the animator at fault can be found.
        Assert.Contains(h.Log.Warnings, w => w.Message.Contains("'Hero'"));
        // Transitions are read during a frame, so one must run to show that the refused calls
        // moved nothing.
        h.Frame();
        Assert.True(a.IsInState("Idle"));
    }

    [Fact]
    public void A_set_rejects_conditions_on_undeclared_or_mismatched_parameters()
    {
        var set = new AnimationSet("S").AddBool("b").AddTrigger("t");
        var x = set.AddState("X");
        var y = set.AddState("Y");
        Assert.Throws<ArgumentException>(() => set.AddTransition(x, y).WhenBool("missing", true));
        // The name exists but belongs to a bool: the kind is checked along with the name.
        Assert.Throws<ArgumentException>(() => set.AddTransition(x, y).WhenTrigger("b"));
        Assert.Throws<ArgumentException>(() => set.AddTransition(x, y).WhenFloat("t", ConditionMode.Greater, 1f));
        Assert.Throws<ArgumentException>(() => set.AddBool("b"));
        // States belong to the set that created them, so another set will not link them.
        Assert.Throws<ArgumentException>(() => new AnimationSet("T").AddTransition(x, y));
    }
}
