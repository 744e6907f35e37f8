/*
 * Binds mission 9's number, scene objects and field names to UntimedMission, and GetReward9 hands
 * over to the inherited Claim.
 */
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>Mission 9: an untimed run.</summary>
public class Mission09 : UntimedMission
{
    public SceneObject? Mission9;
    public SceneObject? Sign9;
    public SceneObject? CheckpointPanel;
    public SceneObject? CheckpointText;

    public override int Number => 9;
    protected override SceneObject? OwnObject => Mission9;
    protected override SceneObject? SignObject => Sign9;
    protected override string OwnObjectField => nameof(Mission9);
    protected override string SignField => nameof(Sign9);
    /// <summary>
    /// This override and the next hand the counter objects to the base, which does not know these
    /// fields by name.
    /// </summary>
    protected override SceneObject? CounterPanel => CheckpointPanel;
    protected override SceneObject? CounterText => CheckpointText;

    public void GetReward9() => Claim();
}
