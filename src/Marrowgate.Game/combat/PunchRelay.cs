using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Combat;

/// <summary>
/// On the hero's visible body, beside its animator: the punch animation's events reach the
/// <see cref="CollidngPeople"/> on the hero above it.
/// </summary>
public class PunchRelay : Behaviour
{
    public CollidngPeople? target;

    protected override void OnStart() => target ??= GetInParent<CollidngPeople>();

    public void Punching() => target?.Punching();

    public void stopPunching() => target?.stopPunching();
}
