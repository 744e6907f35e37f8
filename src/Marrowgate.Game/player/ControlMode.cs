namespace Marrowgate.Game.Player;

/// <summary>How the hero is steered: keyboard and input axes, or the on-screen controls.</summary>
public enum ControlMode
{
    simple = 1,
    touch = 2,
}
