/*
 * Binds mission 14's number, scene objects and field names to UntimedMission, and GetReward14
 * hands over to the inherited Claim.
 */
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>Mission 14: an untimed run.</summary>
public class Mission14 : UntimedMission
{
    public SceneObject? Mission014;
    public SceneObject? Sign14;
    public SceneObject? CheckpointPanel;
    public SceneObject? CheckpointText;

    public override int Number => 14;
    protected override SceneObject? OwnObject => Mission014;
    protected override SceneObject? SignObject => Sign14;
    protected override string OwnObjectField => nameof(Mission014);
    protected override string SignField => nameof(Sign14);
    /// <summary>
    /// Read anew on each access, so a panel assigned later is the one the base gets.
    /// </summary>
    protected override SceneObject? CounterPanel => CheckpointPanel;
    protected override SceneObject? CounterText => CheckpointText;

    public void GetReward14() => Claim();
}
