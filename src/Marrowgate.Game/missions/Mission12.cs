/*
 * Gives CountdownToTargetMission the objects and threshold of mission 12, and GetReward12 hands
 * over to the inherited Claim.
 */
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>Mission 12: a countdown to target that warns at 10 s or less.</summary>
public class Mission12 : CountdownToTargetMission
{
    public SceneObject? Mission012;
    public SceneObject? Sign12;

    public override int Number => 12;
    /// <summary>
    /// The base tests for time-out first, so the warning covers counts above 0 up to 10.
    /// </summary>
    public override float WarningThreshold => 10f;
    protected override SceneObject? OwnObject => Mission012;
    protected override SceneObject? SignObject => Sign12;
    protected override string OwnObjectField => nameof(Mission012);
    protected override string SignField => nameof(Sign12);

    public void GetReward12() => Claim();
}
