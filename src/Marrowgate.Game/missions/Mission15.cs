/*
 * Binds mission 15's number, scene objects and field names to UntimedMission, and GetReward15
 * hands over to the inherited Claim.
 */
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>Mission 15: an untimed run.</summary>
public class Mission15 : UntimedMission
{
    public SceneObject? Mission015;
    public SceneObject? Sign15;
    public SceneObject? CheckpointPanel;
    public SceneObject? CheckpointText;

    public override int Number => 15;
    protected override SceneObject? OwnObject => Mission015;
    protected override SceneObject? SignObject => Sign15;
    protected override string OwnObjectField => nameof(Mission015);
    protected override string SignField => nameof(Sign15);
    /// <summary>
    /// The counter objects may be null, and this override and the next pass that null on unchanged.
    /// </summary>
    protected override SceneObject? CounterPanel => CheckpointPanel;
    protected override SceneObject? CounterText => CheckpointText;

    public void GetReward15() => Claim();
}
