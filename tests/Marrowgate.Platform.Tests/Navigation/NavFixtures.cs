using System.Numerics;
using Marrowgate.Platform.Navigation;

namespace Marrowgate.Platform.Tests.Navigation;

/// <summary>Small layouts shared by the navigation tests.</summary>
internal static class NavFixtures
{
    public static NavBox Ground(float size = 20f, int area = 0) =>
        NavBox.FromMinMax(new Vector3(0, -1, 0), new Vector3(size, 0, size), area);

    public static NavBox Block(float x0, float z0, float x1, float z1, float height = 3f) =>
        NavBox.FromMinMax(new Vector3(x0, 0, z0), new Vector3(x1, height, z1));

    /// <summary>20 × 20 m of ground with a wall from the south edge up to z = 14 between x = 8 and 12.</summary>
    public static NavMesh Wall() =>
        NavMesh.Bake(new NavBakeInput().Surface(Ground()).Obstacle(Block(8, -1, 12, 14)));

    /// <summary>40 × 40 m of ground with a closed square of walls (x, z from 20 to 30, 1 m thick).</summary>
    public static NavMesh Enclosure() =>
        NavMesh.Bake(new NavBakeInput().Surface(Ground(40))
            .Obstacle(Block(20, 20, 30, 21)).Obstacle(Block(20, 29, 30, 30))
            .Obstacle(Block(20, 20, 21, 30)).Obstacle(Block(29, 20, 30, 30)));

    /// <summary>True when a point lies inside the box widened by <paramref name="margin"/> on the ground plane.</summary>
    public static bool Inside(NavBox box, Vector3 p, float margin)
    {
        var h = box.Size * 0.5f;
        return MathF.Abs(p.X - box.Center.X) < h.X + margin && MathF.Abs(p.Z - box.Center.Z) < h.Z + margin;
    }

    /// <summary>True when any point along the corners lies within <paramref name="margin"/> of the box.</summary>
    public static bool Crosses(IReadOnlyList<Vector3> corners, NavBox box, float margin)
    {
        for (int i = 1; i < corners.Count; i++)
            for (int k = 0; k <= 200; k++)
                if (Inside(box, Vector3.Lerp(corners[i - 1], corners[i], k / 200f), margin)) return true;
        return false;
    }
}
