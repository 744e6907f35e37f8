/*
 * Gives CountdownToTargetMission the objects and threshold of mission 11; the counting and failing
 * happen in that base.
 */
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>Mission 11: a countdown to target that warns at 10 s or less.</summary>
public class Mission11 : CountdownToTargetMission
{
    public SceneObject? Mission011;
    public SceneObject? Sign11;

    public override int Number => 11;
    /// <summary>
    /// Inclusive: 10.01 s left stays quiet, while 10 s turns the count red.
    /// </summary>
    public override float WarningThreshold => 10f;
    protected override SceneObject? OwnObject => Mission011;
    protected override SceneObject? SignObject => Sign11;
    protected override string OwnObjectField => nameof(Mission011);
    protected override string SignField => nameof(Sign11);

    public void GetReward11() => Claim();
}
