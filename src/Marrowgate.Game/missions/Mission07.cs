using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>Mission 7: a countdown clock of <see cref="CountdownClockMission.TotalTime"/> seconds (150 unless the scene says otherwise).</summary>
public class Mission07 : CountdownClockMission
{
    public SceneObject? Mission7;
    public SceneObject? Sign7;

    public override int Number => 7;
    protected override SceneObject? OwnObject => Mission7;
    protected override SceneObject? SignObject => Sign7;
    protected override string OwnObjectField => nameof(Mission7);
    protected override string SignField => nameof(Sign7);

    public void GetReward7() => Claim();
}
