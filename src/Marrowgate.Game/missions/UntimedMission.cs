namespace Marrowgate.Game.Missions;

/// <summary>A checkpoint run with no clock: it cannot fail and runs until the reward is claimed.</summary>
public abstract class UntimedMission : CheckpointMission
{
}
