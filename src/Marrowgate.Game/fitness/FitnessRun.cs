using System.Numerics;

namespace Marrowgate.Game.Fitness;

/// <summary>The running treadmill: "Run" on its deck.</summary>
public class FitnessRun : FitnessSpot
{
    public override string Exercise => "Run";
    public override Vector3 Spot => new(2.427f, 0.2616f, 35f);
    public override float Yaw => -180f;

    public void run() => Begin();
}
