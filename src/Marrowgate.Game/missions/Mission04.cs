/*
 * Binds mission 4's number, objects and field names to UntimedMission, and leaves CounterPanel and
 * CounterText without an override here; GetReward4 hands over to the inherited Claim.
 */
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>Mission 4: an untimed run. It has no on-screen gate counter.</summary>
public class Mission04 : UntimedMission
{
    public SceneObject? Mission4;
    public SceneObject? Sign4;

    public override int Number => 4;
    protected override SceneObject? OwnObject => Mission4;
    protected override SceneObject? SignObject => Sign4;
    protected override string OwnObjectField => nameof(Mission4);
    protected override string SignField => nameof(Sign4);

    public void GetReward4() => Claim();
}
