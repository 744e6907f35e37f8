using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>Mission 1: a countdown clock of <see cref="CountdownClockMission.TotalTime"/> seconds (150 unless the scene says otherwise). The one that sends "Complete" last.</summary>
public class Mission01 : CountdownClockMission
{
    public SceneObject? Mission1;
    public SceneObject? Sign1;

    public override int Number => 1;
    protected override bool CompleteLast => true;
    protected override SceneObject? OwnObject => Mission1;
    protected override SceneObject? SignObject => Sign1;
    protected override string OwnObjectField => nameof(Mission1);
    protected override string SignField => nameof(Sign1);

    public void GetReward1() => Claim();
}
