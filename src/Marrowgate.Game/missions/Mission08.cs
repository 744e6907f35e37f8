using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>Mission 8: a countdown clock of <see cref="CountdownClockMission.TotalTime"/> seconds (150 unless the scene says otherwise).</summary>
public class Mission08 : CountdownClockMission
{
    public SceneObject? Mission8;
    public SceneObject? Sign8;

    public override int Number => 8;
    protected override SceneObject? OwnObject => Mission8;
    protected override SceneObject? SignObject => Sign8;
    protected override string OwnObjectField => nameof(Mission8);
    protected override string SignField => nameof(Sign8);

    public void GetReward8() => Claim();
}
