using System.Numerics;

namespace Marrowgate.Game.Fitness;

/// <summary>The punch bag: "Box" on the ring before it.</summary>
public class FitnessBox : FitnessSpot
{
    public override string Exercise => "Box";
    public override Vector3 Spot => new(-2.81f, 0.123f, 7.535f);
    public override float Yaw => 180f;

    public void box() => Begin();
}
