using Marrowgate.Platform.Core;
using Marrowgate.Platform.UI;

namespace Marrowgate.Packages.Helicopter;

/// <summary>
/// The on-screen flight controls: eight hold buttons (climb, descend, forward, back, slide
/// left/right, turn left/right). Every frame it writes what is held to the movement component
/// through <see cref="HelicopterMovement.SetPanelInput"/> when it changes (so the movement's
/// own panel operations, bound elsewhere, are not overwritten every frame). Buttons left empty
/// read as not held.
/// </summary>
public class HelicopterFlightPanel : Behaviour
{
    public HelicopterMovement? Movement;
    public Button? Up, Down, Forward, Back, Left, Right, TurnLeft, TurnRight;

    [NotCopied] private bool _warned;

    private static float Held(Button? b) => b is { IsActiveAndEnabled: true, IsPressed: true } ? 1f : 0f;

    protected override void OnUpdate()
    {
        if (Movement is null || Movement.IsDestroyed)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"HelicopterFlightPanel on '{Name}': Movement is not set; the panel does nothing");
            }
            return;
        }
        var now = (Held(Up) - Held(Down), Held(Forward) - Held(Back), Held(Right) - Held(Left), Held(TurnRight) - Held(TurnLeft));
        if (now == _last) return;
        _last = now;
        Movement.SetPanelInput(now.Item1, now.Item2, now.Item3, now.Item4);
    }

    [NotCopied] private (float, float, float, float) _last;

    protected override void OnDisable()
    {
        if (Movement is { IsDestroyed: false } m && _last != default) m.ReleasePanel();
        _last = default;
    }
}
