using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>Mission 5: a countdown clock of <see cref="CountdownClockMission.TotalTime"/> seconds (150 unless the scene says otherwise).</summary>
public class Mission05 : CountdownClockMission
{
    public SceneObject? Mission5;
    public SceneObject? Sign5;

    public override int Number => 5;
    protected override SceneObject? OwnObject => Mission5;
    protected override SceneObject? SignObject => Sign5;
    protected override string OwnObjectField => nameof(Mission5);
    protected override string SignField => nameof(Sign5);

    public void GetReward5() => Claim();
}
