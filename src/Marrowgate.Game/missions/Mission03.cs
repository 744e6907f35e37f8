/*
 * Supplies only the number, scene objects and field names of mission 3; DashMission runs the
 * clock, warning and time-out, and GetReward3 hands over to the inherited Claim.
 */
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>Mission 3: a twelve-second dash between refill zones, warning from 8 s.</summary>
public class Mission03 : DashMission
{
    public SceneObject? Mission3;
    public SceneObject? Sign3;

    public override int Number => 3;
    protected override SceneObject? OwnObject => Mission3;
    protected override SceneObject? SignObject => Sign3;
    protected override string OwnObjectField => nameof(Mission3);
    protected override string SignField => nameof(Sign3);

    public void GetReward3() => Claim();
}
