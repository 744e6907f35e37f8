using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Missions;

/// <summary>
/// The dash's time bar: its animator runs a twelve-second state entered on "slid"; the bar's fill
/// is what is left of that state.
/// </summary>
public class TimeBarFill : Behaviour
{
    public const string RunningState = "Running";

    public Animator? anim;
    public Image? fill;

    /// <summary>The bar's states: full until "slid", then twelve seconds emptying.</summary>
    public static AnimationSet Set()
    {
        var set = new AnimationSet("Time Bar").AddBool(DashMission.SlidParameter);
        var full = set.AddState("Full", length: 1f, loop: true);
        var running = set.AddState(RunningState, length: DashMission.Limit, loop: false);
        set.AddTransition(full, running).WhenBool(DashMission.SlidParameter, true);
        return set;
    }

    protected override void OnLateUpdate()
    {
        if (anim is null || fill is null) return;
        var state = anim.CurrentState;
        fill.FillAmount = state.IsName(RunningState) ? 1f - Math.Clamp(state.NormalizedTime, 0f, 1f) : 1f;
    }
}
