using System.Numerics;

namespace Marrowgate.Game.Fitness;

/// <summary>The walking treadmill: "Walk" on its deck.</summary>
public class FitnessWalk : FitnessSpot
{
    public override string Exercise => "Walk";
    public override Vector3 Spot => new(-5.383f, 0.2616f, 35f);
    public override float Yaw => -180f;

    public void walk() => Begin();
}
