/*
 * Gives CountdownToTargetMission the objects and threshold of mission 2; the counting and failing
 * happen in that base.
 */
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>Mission 2: a countdown to target that warns at 120 s or less.</summary>
public class Mission02 : CountdownToTargetMission
{
    public SceneObject? Mission2;
    public SceneObject? Sign2;

    public override int Number => 2;
    /// <summary>
    /// Compared after the frame's time is taken off, and exactly 120 already warns.
    /// </summary>
    public override float WarningThreshold => 120f;
    protected override SceneObject? OwnObject => Mission2;
    protected override SceneObject? SignObject => Sign2;
    protected override string OwnObjectField => nameof(Mission2);
    protected override string SignField => nameof(Sign2);

    public void GetReward2() => Claim();
}
