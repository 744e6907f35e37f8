/*
 * Supplies only the number, scene objects and field names of mission 13; DashMission holds the
 * limits and the per-frame work, and GetReward13 hands over to the inherited Claim.
 */
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>Mission 13: a twelve-second dash between refill zones, warning from 8 s.</summary>
public class Mission13 : DashMission
{
    public SceneObject? Mission013;
    public SceneObject? Sign13;

    public override int Number => 13;
    protected override SceneObject? OwnObject => Mission013;
    protected override SceneObject? SignObject => Sign13;
    protected override string OwnObjectField => nameof(Mission013);
    protected override string SignField => nameof(Sign13);

    public void GetReward13() => Claim();
}
