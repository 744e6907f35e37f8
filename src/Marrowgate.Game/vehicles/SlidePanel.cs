using System.Numerics;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Vehicles;
/// <summary>Slides a panel in from the left while its animator is in the "Open" state, back out otherwise.</summary>
public class SlidePanel : Behaviour
{
    public Animator? animator;
    public float shownX = 14f;
    public float hiddenX = -330f;
    public float seconds = 0.25f;

    [NotCopied] private float _velocity;
    [NotCopied] private bool? _open;

    protected override void OnUpdate()
    {
        if (Get<UiRect>() is not { } rect || animator is null) return;
        bool open = animator.IsInState("Open");
        // Slid away, its controls are not shown: neither clicks nor their keys reach them.
        if (_open != open)
        {
            _open = open;
            foreach (var button in SceneObject.GetAllInChildren<Button>(includeInactive: true)) button.Interactable = open;
            // Out, it wants the mouse for its rows.
            if (Get<PointerPanel>() is { } wants) wants.Enabled = open;
        }
        float goal = open ? shownX : hiddenX;
        float x = Player.Smoothing.SmoothDamp(rect.AnchoredPosition.X, goal, ref _velocity, seconds, Time.Delta);
        rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
    }

    /// <summary>The slide's two states and the triggers that switch them.</summary>
    public static AnimationSet Set()
    {
        var set = new AnimationSet("Call Panel").AddTrigger("open").AddTrigger("close");
        var closed = set.AddState("Closed", 1f, loop: true);
        var open = set.AddState("Open", 1f, loop: true);
        set.AddTransition(closed, open).WhenTrigger("open");
        set.AddTransition(open, closed).WhenTrigger("close");
        return set;
    }
}
