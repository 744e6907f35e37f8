/*
 * Checks how an animator moves through its states: the time it reports, exit times, conditions,
 * state behaviours, speed, disabling and direct jumps. A test builds or borrows a set, puts it on
 * an object in a harness, steps frames and reads the current state. The harness runs 60 frames to
 * the second, and the expected times follow from that and the clip lengths. Transitions are taken
 * while a frame runs, whereas assigning a set, enabling the animator and calling Play act at once,
 * so some assertions follow with no frame between. The last test puts state tags to work in a
 * behaviour that moves rein handles.
 */
using System.Numerics;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Platform.Tests.Animation;

public class AnimatorStateTests
{
    /// <summary>Switches root motion off for the length of its state, as the game's state helper does.</summary>
    private sealed class RootMotionOffForState : StateBehaviour
    {
        /// <summary>
        /// One list for both callbacks, so the order of entering and leaving can be checked too.
        /// </summary>
        public List<string> Journal = new();

        public override void OnStateEnter(Animator animator, AnimatorStateInfo state)
        {
            Journal.Add("enter " + state.Name);
            animator.ApplyRootMotion = false;
        }

        public override void OnStateExit(Animator animator, AnimatorStateInfo state)
        {
            Journal.Add("exit " + state.Name);
            // Writes a fixed true and does not bring back an earlier value, which is why the test
            // turns root motion on before entering the state.
            animator.ApplyRootMotion = true;
        }
    }

    [Fact]
    public void Current_state_reports_name_tag_and_normalised_time()
    {
        var (h, _, a) = AnimationFixtures.Scene(AnimationFixtures.General());
        using var _h = h;
        Assert.True(a.IsInState("Idle"));
        Assert.True(a.HasTag("Idle"));
        Assert.False(a.HasTag(""));

        h.Frames(60); // 1 s of a 2 s loop
        var s = a.GetCurrentStateInfo(0);
        Assert.Equal("Idle", s.Name);
        // Time is summed from frame steps, so it is compared to three decimals.
        Assert.Equal(0.5f, s.NormalizedTime, 3);
        h.Frames(90); // loops count up past 1
        // In total 150 frames, or 2.5 s of a 2 s clip, which gives 1.25: the whole part counts
        // finished loops.
        Assert.Equal(1.25f, a.CurrentState.NormalizedTime, 3);
        // The set has a single layer, with index 0, and an index beyond it throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.GetCurrentStateInfo(1));
    }

    [Fact]
    public void A_non_looping_state_holds_its_end_and_exit_time_moves_on()
    {
        var set = new AnimationSet("S");
        var once = set.AddState("Once", length: 0.5f, loop: false);
        var after = set.AddState("After");
        set.AddTransition(once, after).AfterExitTime(1f);
        var hold = new AnimationSet("H");
        hold.AddState("Hold", length: 0.5f, loop: false);

        var (h, _, a) = AnimationFixtures.Scene(hold);
        using var _h = h;
        h.Seconds(2f);
        // Two seconds would be four rounds of this clip if it looped. Without looping the time
        // stops at exactly 1.
        Assert.Equal(1f, a.CurrentState.NormalizedTime);

        // The new set starts in Once at time zero. After 0.4 s the 0.5 s clip is still playing; at
        // 0.55 s its exit time of 1 has passed.
        a.Set = set;
        h.Seconds(0.4f);
        Assert.True(a.IsInState("Once"));
        h.Seconds(0.15f);
        Assert.True(a.IsInState("After"));
    }

    /// <summary>
    /// The rows with equal numbers pin the edges: Greater is strict, so 2 against a threshold of 2
    /// stays put.
    /// </summary>
    [Theory]
    [InlineData(ConditionMode.Greater, 2, 3, true)]
    [InlineData(ConditionMode.Greater, 2, 2, false)]
    [InlineData(ConditionMode.Less, 2, 1, true)]
    [InlineData(ConditionMode.Equals, 3, 3, true)]
    [InlineData(ConditionMode.Equals, 3, 4, false)]
    [InlineData(ConditionMode.NotEquals, 0, 5, true)]
    [InlineData(ConditionMode.NotEquals, 0, 0, false)]
    public void Integer_conditions_compare_with_their_threshold(ConditionMode mode, int threshold, int value, bool moves)
    {
        var set = new AnimationSet("Gym").AddInteger("fit");
        var rest = set.AddState("Rest");
        // Rest is added before Exercise and is therefore the state the animator starts in.
        set.AddTransition(rest, set.AddState("Exercise")).WhenInteger("fit", mode, threshold);
        var (h, _, a) = AnimationFixtures.Scene(set);
        using var _h = h;
        a.SetInteger("fit", value);
        h.Frame();
        Assert.Equal(moves, a.IsInState("Exercise"));
    }

    [Fact]
    public void Float_conditions_and_all_conditions_of_a_transition_must_hold()
    {
        var set = new AnimationSet("S").AddFloat("speed").AddBool("grounded");
        var idle = set.AddState("Idle");
        set.AddTransition(idle, set.AddState("Run")).WhenFloat("speed", ConditionMode.Greater, 0.5f).WhenBool("grounded", true);
        var (h, _, a) = AnimationFixtures.Scene(set);
        using var _h = h;
        // Only one of the two conditions holds now, so the next frame must not move.
        a.SetFloat("speed", 0.9f);
        h.Frame();
        Assert.True(a.IsInState("Idle"));
        a.SetBool("grounded", true);
        h.Frame();
        Assert.True(a.IsInState("Run"));
    }

    [Fact]
    public void A_held_bool_on_an_any_state_transition_enters_its_state_once()
    {
        var set = new AnimationSet("Enemy").AddBool("dead");
        set.AddState("Shoot");
        var dead = set.AddState("Dead", length: 1f, loop: false);
        // The transition may start from any state and the bool stays true, so its condition also
        // holds while Dead itself is playing.
        set.AddTransitionFromAny(dead).WhenBool("dead", true);
        var (h, _, a) = AnimationFixtures.Scene(set);
        using var _h = h;
        a.SetBool("dead", true);
        h.Frame();
        Assert.True(a.IsInState("Dead"));
        h.Seconds(0.5f);
        Assert.True(a.IsInState("Dead"));
        // Half a second of a one-second clip gives about 0.5. A restart each frame would keep it
        // near zero.
        Assert.True(a.CurrentState.NormalizedTime > 0.45f); // not restarted every frame
    }

    [Fact]
    public void State_behaviours_hear_enter_and_leave_and_can_switch_root_motion()
    {
        var general = AnimationFixtures.General();
        var helper = new RootMotionOffForState();
        // The helper is attached to the state in the set, not to the scene object, and hears from
        // the animator that plays the set.
        general.FindState("Punch")!.AddBehaviour(helper);
        var (h, _, a) = AnimationFixtures.Scene(general);
        using var _h = h;
        a.ApplyRootMotion = true;

        a.SetBool("Punch", true);
        h.Frame();
        Assert.True(a.IsInState("Punch"));
        Assert.False(a.ApplyRootMotion);

        a.SetBool("Punch", false);
        h.Frame();
        Assert.True(a.ApplyRootMotion);
        Assert.Equal(["enter Punch", "exit Punch"], helper.Journal);

        // Swapping the set leaves the current state too.
        a.SetBool("Punch", true);
        h.Frame();
        // No frame runs before the assertions, so the setter itself must leave Punch and call the
        // exit callback.
        a.Set = AnimationFixtures.Shooting();
        Assert.Equal(["enter Punch", "exit Punch", "enter Punch", "exit Punch"], helper.Journal);
        Assert.True(a.ApplyRootMotion);
    }

    [Fact]
    public void Speed_scales_playback_and_a_disabled_animator_does_nothing()
    {
        var (h, _, a) = AnimationFixtures.Scene(AnimationFixtures.General());
        using var _h = h;
        a.Speed = 2f;
        h.Frames(30); // 0.5 s at double speed of a 2 s clip
        // Half a second at double speed plays one second of the clip, which is half of it.
        Assert.Equal(0.5f, a.CurrentState.NormalizedTime, 3);

        a.Enabled = false;
        // Set while the animator is disabled: the value is stored, but no transition acts on it
        // until later.
        a.SetBool("walk", true);
        h.Frames(10);
        Assert.True(a.CurrentState.IsNone);

        // Enabled again it starts over from the default state, parameter values kept.
        a.Enabled = true;
        Assert.True(a.IsInState("Idle"));
        // Enabling enters only the default state. The stored walk value needs a frame to take its
        // transition.
        h.Frame();
        Assert.True(a.IsInState("Walk"));
    }

    [Fact]
    public void Play_jumps_to_a_state_and_an_unknown_state_warns_once()
    {
        var (h, _, a) = AnimationFixtures.Scene(AnimationFixtures.General());
        using var _h = h;
        // A jump by name needs no transition or condition and takes effect without a frame.
        a.Play("Dance");
        Assert.True(a.IsInState("Dance"));
        a.Play("Fly");
        a.Play("Fly");
        // The unknown name leaves the animator where it was.
        Assert.True(a.IsInState("Dance"));
        Assert.Single(h.Log.Warnings, w => w.Message.Contains("'Fly'"));
    }

    [Fact]
    public void An_animator_copied_from_a_template_shares_the_set_but_has_its_own_values()
    {
        var general = AnimationFixtures.General();
        // The template holds a reference to the set, so both spawned animators play the same
        // object, while parameter values live in each animator.
        var template = Template.Define("Walker", root => root.Add<Animator>(a => a.Set = general));
        using var h = new Harness();
        h.LoadEmpty();
        var first = h.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity).Get<Animator>()!;
        var second = h.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity).Get<Animator>()!;
        first.SetBool("walk", true);
        h.Frame();
        Assert.Same(general, second.Set);
        Assert.True(first.IsInState("Walk"));
        Assert.True(second.IsInState("Idle"));
        Assert.False(second.GetBool("walk"));
    }

    /// <summary>Rein handles that rest in the horse's idle and follow the rider's hands otherwise.</summary>
    private sealed class Reins : Behaviour
    {
        public Animator Horse = null!;
        public Animator Rider = null!;
        public SceneObject Handle = null!;
        public Vector3 Rest;

        /// <summary>
        /// Keeps whatever position the handle has at start, so it must be placed before the first
        /// frame.
        /// </summary>
        protected internal override void OnStart() => Rest = Handle.LocalPosition;

        /// <summary>
        /// At rest the handle eases back in local space, because the rest position belongs to the
        /// horse. Otherwise it is put in world space, halfway between the hand and the hand's first
        /// child.
        /// </summary>
        protected internal override void OnUpdate()
        {
            var hand = Rider.GetBone(HumanBone.LeftHand)!;
            // Each frame closes five times the frame time of the remaining gap, about a twelfth at
            // 60 frames per second. The clamp stops a frame longer than 0.2 s from overshooting.
            if (Horse.GetCurrentStateInfo(0).IsTag("Idle"))
                Handle.LocalPosition = Vector3.Lerp(Handle.LocalPosition, Rest, Math.Clamp(5f * Time.Delta, 0f, 1f));
            else
                Handle.Position = (hand.Position + hand.Children[0].Position) / 2f;
        }
    }

    [Fact]
    public void A_state_tag_drives_rein_handles_between_rest_and_the_riders_hand()
    {
        var horseSet = new AnimationSet("Horse").AddBool("move");
        var idle = horseSet.AddState("Stand", tag: "Idle");
        var gallop = horseSet.AddState("Gallop", tag: "Run");
        horseSet.AddTransition(idle, gallop).WhenBool("move", true);
        horseSet.AddTransition(gallop, idle).WhenBool("move", false);

        using var h = new Harness();
        h.LoadEmpty();
        var horse = h.Engine.CreateObject("Horse");
        var horseAnim = horse.Add<Animator>(a => a.Set = horseSet);
        var rider = horse.CreateChild("Rider");
        rider.LocalPosition = new Vector3(0f, 1f, 0f);
        // Builds the bones that the handles follow: the left hand must exist and have a child when
        // OnUpdate looks it up.
        HumanoidRig.Build(rider);
        var riderAnim = rider.Add<Animator>(a => a.Set = AnimationFixtures.General());
        var handle = horse.CreateChild("StrideHandle_L");
        handle.LocalPosition = new Vector3(-0.2f, 1.5f, 0.8f);
        var reins = horse.Add<Reins>(r => { r.Horse = horseAnim; r.Rider = riderAnim; r.Handle = handle; });

        // The horse stands in a state tagged Idle and the handle is already at rest, so it should
        // not move.
        h.Frames(5);
        Assert.Equal(reins.Rest, handle.LocalPosition);

        horseAnim.SetBool("move", true);
        // The first frame takes the transition, and the second makes sure the reins have updated
        // under the new tag.
        h.Frames(2);
        var hand = riderAnim.GetBone(HumanBone.LeftHand)!;
        var fingers = riderAnim.GetBone(HumanBone.LeftFingers)!;
        Assert.Equal(0f, Vector3.Distance(handle.Position, (hand.Position + fingers.Position) / 2f), 4);

        horseAnim.SetBool("move", false);
        // Over 120 frames of closing a twelfth of the gap, only about 0.00003 of it remains, well
        // inside the tolerance.
        h.Seconds(2f);
        Assert.True(Vector3.Distance(handle.LocalPosition, reins.Rest) < 0.01f);
    }
}
