/*
 * Binds mission 10's number, scene objects and counter to UntimedMission, and GetReward10 hands
 * over to the inherited Claim.
 */
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>Mission 10: an untimed run.</summary>
public class Mission10 : UntimedMission
{
    public SceneObject? Mission010;
    public SceneObject? Sign10;
    public SceneObject? CheckpointPanel;
    public SceneObject? CheckpointText;

    public override int Number => 10;
    protected override SceneObject? OwnObject => Mission010;
    protected override SceneObject? SignObject => Sign10;
    /// <summary>
    /// The field is spelled Mission010, unlike the class; nameof keeps this text in step if it is
    /// renamed.
    /// </summary>
    protected override string OwnObjectField => nameof(Mission010);
    protected override string SignField => nameof(Sign10);
    protected override SceneObject? CounterPanel => CheckpointPanel;
    protected override SceneObject? CounterText => CheckpointText;

    public void GetReward10() => Claim();
}
