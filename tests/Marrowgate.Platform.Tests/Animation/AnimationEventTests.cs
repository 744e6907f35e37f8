/*
 * Checks how animation events on a clip reach methods of the behaviours beside the animator.
 * PunchSet builds a two-state set with the events on its Punch state, and Scene puts it on an
 * object together with a Fist that records what was called. Setting the Punch bool and running one
 * frame enters the state at time zero; the frames after that move playback over the event points.
 * Small private behaviours cover the harder cases, where an event swaps the set or destroys the
 * object in the middle of a frame.
 */
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>Arms and disarms a fist like the hero's punch events do; also takes arguments.</summary>
    private sealed class Fist : Behaviour
    {
        public bool isPunching;
        /// <summary>
        /// Counts the calls, since the flag alone could not show that an event fired twice.
        /// </summary>
        public int Arms;
        public List<object?> Received = new();

        public void Punching() { isPunching = true; Arms++; }
        /// <summary>
        /// Events find their operation by name, and private methods are found too.
        /// </summary>
        private void stopPunching() => isPunching = false;
        private void Tagged(int n) => Received.Add(n);
        private void Scaled(float f) => Received.Add(f);
        private void Said(string s) => Received.Add(s);
        private void Boom() => throw new InvalidOperationException("boom");
    }

    private sealed class Listener : Behaviour
    {
        public int Heard;
        public void Punching() => Heard++;
    }

    /// <summary>
    /// Idle is added first and is where the animator starts. Punch lasts 0.5 s and loops, so a
    /// normalised time of 0.4 lies 0.2 s into the state.
    /// </summary>
    private static AnimationSet PunchSet(params AnimationEvent[] events)
    {
        var set = new AnimationSet("General").AddBool("Punch");
        var idle = set.AddState("Idle");
        var punch = set.AddState("Punch", length: 0.5f, loop: true);
        foreach (var e in events) punch.AddEvent(e);
        set.AddTransition(idle, punch).WhenBool("Punch", true);
        set.AddTransition(punch, idle).WhenBool("Punch", false);
        return set;
    }

    private static (Marrowgate.Platform.Hosting.Harness, Animator, Fist) Scene(AnimationSet set)
    {
        var (h, hero, a) = AnimationFixtures.Scene(set);
        var fist = hero.Add<Fist>();
        return (h, a, fist);
    }

    [Fact]
    public void An_event_calls_its_operation_on_every_behaviour_of_the_object_when_playback_passes_it()
    {
        var (h, a, fist) = Scene(PunchSet(AnimationEvent.AtNormalized(0.4f, "Punching"), AnimationEvent.AtNormalized(0.8f, "stopPunching")));
        using var _h = h;
        // A second behaviour with a method of the same name, to show that one event reaches both.
        var listener = a.SceneObject.Add<Listener>();
        a.SetBool("Punch", true);
        // This frame only takes the transition, so the times below count from the start of the
        // clip.
        h.Frame();
        Assert.True(a.IsInState("Punch"));

        h.Seconds(0.15f); // 0.3 of the clip
        Assert.False(fist.isPunching);
        h.Seconds(0.1f);  // 0.5
        Assert.True(fist.isPunching);
        Assert.Equal(1, listener.Heard);
        h.Seconds(0.2f);  // 0.9: the non-public operation ran too
        Assert.False(fist.isPunching);
        Assert.Equal(1, fist.Arms);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_once_per_loop_including_across_the_wrap()
    {
        var (h, a, fist) = Scene(PunchSet(AnimationEvent.AtNormalized(0f, "Punching")));
        using var _h = h;
        a.SetBool("Punch", true);
        h.Frame();
        // A second frame, to show that the event at zero does not fire again once playback has
        // left it.
        h.Frame();
        Assert.Equal(1, fist.Arms); // the start point fires on entry, once

        h.Seconds(1.0f);            // two more loops of 0.5 s
        Assert.Equal(3, fist.Arms);

        // A frame longer than the clip still fires an event once.
        a.Speed = 4f;
        // At speed 4 this frame plays 1.33 s, more than two and a half loops, yet the count rises
        // by one only.
        h.Frame(1f / 3f);
        Assert.Equal(4, fist.Arms);
    }

    [Fact]
    public void A_frame_ending_exactly_on_an_event_does_not_fire_it_again_on_the_next_frame()
    {
        var (h, a, fist) = Scene(PunchSet(AnimationEvent.AtSeconds(0.25f, "Punching")));
        using var _h = h;
        a.SetBool("Punch", true);
        // The first frame enters the state and the next two play 0.25 s. Steps of 0.125 are exact
        // in binary, so playback lands on the event without rounding.
        h.Frame(0.125f);
        h.Frame(0.125f);
        h.Frame(0.125f); // 0.25 s into the state: on the point
        Assert.Equal(1, fist.Arms);
        // Playback now runs from 0.25 to 0.375 s. Counting the start of that span as well as its
        // end would fire the event twice.
        h.Frame(0.125f);
        Assert.Equal(1, fist.Arms);
    }

    [Fact]
    public void Event_arguments_reach_operations_that_take_them()
    {
        var (h, a, fist) = Scene(PunchSet(
            AnimationEvent.AtNormalized(0.1f, "Tagged", 7),
            AnimationEvent.AtNormalized(0.2f, "Scaled", 1.5f),
            AnimationEvent.AtNormalized(0.3f, "Said", "left"),
            AnimationEvent.AtNormalized(0.4f, "Punching", 3)));
        using var _h = h;
        a.SetBool("Punch", true);
        h.Frame();
        // Half of the clip, which is past the last event at 0.4.
        h.Seconds(0.25f);
        Assert.Equal([7, 1.5f, "left"], fist.Received);
        Assert.Equal(1, fist.Arms); // a parameterless operation serves an event with an argument
    }

    [Fact]
    public void A_missing_operation_warns_once_and_a_throwing_one_is_reported()
    {
        var (h, a, fist) = Scene(PunchSet(AnimationEvent.AtNormalized(0.2f, "Kick"), AnimationEvent.AtNormalized(0.5f, "Boom"),
            AnimationEvent.AtNormalized(0.7f, "Punching")));
        using var _h = h;
        // Boom throws on purpose, and the test counts the exceptions itself.
        h.FailOnBehaviourException = false;
        a.SetBool("Punch", true);
        h.Frame();
        // Boom at 0.5 and Punching at 0.7 are each passed in two loops, hence the counts of two.
        // Kick is passed at least twice but warns once.
        h.Seconds(1.1f); // 2.2 loops
        Assert.Single(h.Log.Warnings, w => w.Message.Contains("'Kick'"));
        Assert.Equal(2, h.Engine.ExceptionCount);
        Assert.Contains(h.Log.Errors, e => e.Message.Contains("Fist.Boom") && e.Exception is InvalidOperationException);
        Assert.Equal(2, fist.Arms); // events after a throwing one still run
    }

    [Fact]
    public void An_event_may_change_the_animator_without_upsetting_the_frame()
    {
        // Both events share one point and run in the order given, so Swap replaces the set before
        // Punching gets its turn.
        var set = PunchSet(AnimationEvent.AtNormalized(0.2f, "Swap"), AnimationEvent.AtNormalized(0.2f, "Punching"));
        var (h, a, fist) = Scene(set);
        using var _h = h;
        var other = AnimationFixtures.Shooting();
        a.SceneObject.Add<Swapper>(s => { s.Animator = a; s.Next = other; });
        a.SetBool("Punch", true);
        h.Frame();
        h.Seconds(0.2f);
        Assert.True(a.IsInState("GunIdle"));
        Assert.Equal(0, fist.Arms); // the old state's remaining events are dropped with it
    }

    private sealed class Mortal : Behaviour
    {
        public int Iks;
        private void Die() => Destroy(SceneObject);
        /// <summary>
        /// Counts the frames in which the animator got as far as its IK step.
        /// </summary>
        protected internal override void OnIk(int layer) => Iks++;
    }

    [Fact]
    public void An_event_that_destroys_its_object_ends_the_animators_frame()
    {
        var (h, a, fist) = Scene(PunchSet(AnimationEvent.AtNormalized(0.2f, "Die"), AnimationEvent.AtNormalized(0.2f, "Punching")));
        using var _h = h;
        var mortal = a.SceneObject.Add<Mortal>();
        a.SetBool("Punch", true);
        h.Frame();
        int iks = mortal.Iks;
        // Without this the count below could rest on an IK step that never ran.
        Assert.True(iks > 0);
        // Twelve frames of 1/60 s. The event lies 0.1 s in and falls in the sixth, so five more IK
        // calls come before it.
        h.Seconds(0.2f);
        Assert.True(a.IsDestroyed);
        Assert.Equal(0, fist.Arms);
        Assert.Equal(iks + 5, mortal.Iks); // IK ran up to the frame of the event, not in it
    }

    private sealed class Swapper : Behaviour
    {
        public Animator Animator = null!;
        public AnimationSet Next = null!;
        /// <summary>
        /// Runs from inside the animator's own event handling, which is the case under test.
        /// </summary>
        public void Swap() => Animator.Set = Next;
    }
}
