/*
 * Steps an Animator in fixed frames through small animation sets and checks the active state, the
 * state still fading out and the fade's weight. Every test builds its own scene through
 * AnimationFixtures.Scene, sets parameters and then runs a frame, because transitions are
 * evaluated by the step and not by the setter. CrossFade, Play and a new Set act at once, so their
 * checks follow without a frame. Frame counts rest on the 0.2 s fade that the General set's
 * transitions get without a FadeOver call.
 */
using Marrowgate.Platform.Animation;

namespace Marrowgate.Platform.Tests.Animation;

/// <summary>A change of state switches the logic at once and fades the drawn pose over the transition's time.</summary>
public class AnimatorFadeTests
{
    /// <summary>
    /// Five steps are 0.1 s, half of General's fade, and ten complete it; changing this value
    /// shifts the frame counts in the tests.
    /// </summary>
    private const float Step = 0.02f;

    [Fact]
    public void The_first_state_plays_without_a_fade()
    {
        var (h, _, a) = AnimationFixtures.Scene(AnimationFixtures.General());
        // A deconstructed variable cannot carry a using declaration, so this second local disposes
        // the harness.
        using var _h = h;
        h.Frame(Step);
        Assert.True(a.IsInState("Idle"));
        Assert.True(a.FadingFrom.IsNone);
        Assert.Equal(1f, a.FadeWeight);
    }

    [Fact]
    public void Leaving_a_stride_midway_fades_from_it_while_it_keeps_its_clock_and_ends_after_the_fade_time()
    {
        var (h, _, a) = AnimationFixtures.Scene(AnimationFixtures.General());
        using var _h = h;
        a.SetBool("walk", true);
        h.Frame(Step);
        Assert.True(a.IsInState("Walk"));
        h.Seconds(0.5f, Step); // half a stride
        a.SetBool("walk", false);
        h.Frame(Step);

        Assert.True(a.IsInState("Idle"));
        Assert.Equal("Walk", a.FadingFrom.Name);
        float leftAt = a.FadingFrom.NormalizedTime;
        // About 25 frames in a one-second Walk give roughly 0.5; the range leaves room for the
        // frames around the two changes.
        Assert.InRange(leftAt, 0.45f, 0.6f);
        // The step that changes state starts the fade at zero; the weight grows from the next
        // frame on.
        Assert.Equal(0f, a.FadeWeight);

        h.Frames(5, Step); // 0.1 s: halfway
        Assert.Equal("Walk", a.FadingFrom.Name);
        Assert.InRange(a.FadeWeight, 0.45f, 0.55f);
        // Walk lasts 1 s, so five frames of 0.02 s add exactly 0.1 in normalized time; another
        // length would need a division here.
        Assert.Equal(leftAt + 0.1f, a.FadingFrom.NormalizedTime, 3);

        h.Frames(5, Step);
        Assert.True(a.FadingFrom.IsNone);
        Assert.Equal(1f, a.FadeWeight);
        Assert.True(a.IsInState("Idle"));
    }

    [Fact]
    public void A_weight_only_rises_through_a_fade()
    {
        var (h, _, a) = AnimationFixtures.Scene(AnimationFixtures.General());
        using var _h = h;
        h.Frame(Step);
        a.SetBool("walk", true);
        h.Frame(Step);
        float last = a.FadeWeight;
        // Twelve frames outlast the ten of the fade, so the final weight must have reached 1.
        for (int i = 0; i < 12; i++)
        {
            h.Frame(Step);
            Assert.True(a.FadeWeight >= last, $"weight fell from {last} to {a.FadeWeight}");
            last = a.FadeWeight;
        }
        Assert.Equal(1f, last);
    }

    [Fact]
    public void A_cut_transition_play_and_a_swapped_set_do_not_fade()
    {
        var set = new AnimationSet("S").AddBool("go");
        var from = set.AddState("A");
        var to = set.AddState("B");
        set.AddTransition(from, to).WhenBool("go", true).FadeOver(0f);
        var (h, _, a) = AnimationFixtures.Scene(set);
        using var _h = h;
        h.Frame(Step);
        a.SetBool("go", true);
        h.Frame(Step);
        Assert.True(a.IsInState("B"));
        Assert.True(a.FadingFrom.IsNone);

        a.CrossFade("A");
        Assert.Equal("B", a.FadingFrom.Name);
        a.Play("B");
        Assert.True(a.FadingFrom.IsNone);

        a.CrossFade("A");
        // The swap happens in the middle of a fade, whose outgoing state belongs to the old set.
        a.Set = AnimationFixtures.Shooting();
        Assert.True(a.FadingFrom.IsNone);
        Assert.Equal(1f, a.FadeWeight);
        // NaN fails every ordered comparison, so a plain check for negative values would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => set.AddTransition(from, to).FadeOver(float.NaN));
    }

    [Theory]
    // Interrupted early the eye still sees the old state: fade on from it. Late: from the one that was coming in.
    [InlineData(2, "Idle")]
    [InlineData(8, "Walk")]
    public void A_fade_interrupted_by_another_change_fades_from_what_shows_most(int framesBefore, string fadesFrom)
    {
        var (h, _, a) = AnimationFixtures.Scene(AnimationFixtures.General());
        using var _h = h;
        h.Frame(Step);
        a.SetBool("walk", true);
        h.Frame(Step);
        // Two frames bring Walk's weight to about 0.2 and eight to about 0.8, one case on each
        // side of the half.
        h.Frames(framesBefore, Step);
        a.SetTrigger("dance");
        h.Frame(Step);
        Assert.True(a.IsInState("Dance"));
        Assert.Equal(fadesFrom, a.FadingFrom.Name);
        Assert.Equal(0f, a.FadeWeight);
    }
}
