using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>Mission 6: a countdown clock of <see cref="CountdownClockMission.TotalTime"/> seconds (150 unless the scene says otherwise).</summary>
public class Mission06 : CountdownClockMission
{
    public SceneObject? Mission6;
    public SceneObject? Sign6;

    public override int Number => 6;
    protected override SceneObject? OwnObject => Mission6;
    protected override SceneObject? SignObject => Sign6;
    protected override string OwnObjectField => nameof(Mission6);
    protected override string SignField => nameof(Sign6);

    public void GetReward6() => Claim();
}
