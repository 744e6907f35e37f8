/*
 * Binds mission 16's number, scene objects and counter to UntimedMission, and GetReward16 hands
 * over to the inherited Claim.
 */
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>Mission 16: an untimed run.</summary>
public class Mission16 : UntimedMission
{
    public SceneObject? Mision16;
    public SceneObject? Sign16;
    public SceneObject? CheckpointPanel;
    public SceneObject? CheckpointText;

    public override int Number => 16;
    protected override SceneObject? OwnObject => Mision16;
    protected override SceneObject? SignObject => Sign16;
    /// <summary>
    /// Yields "Mision16", with one s, because nameof follows the field's spelling and not the
    /// class's.
    /// </summary>
    protected override string OwnObjectField => nameof(Mision16);
    protected override string SignField => nameof(Sign16);
    protected override SceneObject? CounterPanel => CheckpointPanel;
    protected override SceneObject? CounterText => CheckpointText;

    public void GetReward16() => Claim();
}
