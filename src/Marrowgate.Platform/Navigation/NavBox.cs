using System.Numerics;

namespace Marrowgate.Platform.Navigation;

/// <summary>
/// A box for baking: a walkable surface (its top face is the floor) or an obstacle. Boxes may
/// turn about the vertical axis only; pitch and roll are ignored by the bake.
/// </summary>
public readonly record struct NavBox(Vector3 Center, Vector3 Size, float Yaw = 0f, int Area = 0)
{
    public static NavBox FromMinMax(Vector3 min, Vector3 max, int area = 0) => new((min + max) * 0.5f, max - min, 0f, area);

    public float Top => Center.Y + Size.Y * 0.5f;
    public float Bottom => Center.Y - Size.Y * 0.5f;
}

/// <summary>How a navigation mesh is baked.</summary>
public sealed record NavBakeSettings
{
    /// <summary>Edge of one grid cell in metres; smaller is finer and slower.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Obstacles and the edges of walkable ground are pushed back by this much.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Obstacles starting higher than this above the floor leave it walkable.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Obstacles rising less than this above the floor can be stepped over.</summary>
    public float StepHeight { get; init; } = 0.3f;
}

/// <summary>What a navigation mesh is baked from.</summary>
public sealed class NavBakeInput
{
    public List<NavBox> Surfaces { get; } = new();
    public List<NavBox> Obstacles { get; } = new();

    public NavBakeInput Surface(NavBox box) { Surfaces.Add(box); return this; }
    public NavBakeInput Obstacle(NavBox box) { Obstacles.Add(box); return this; }
}

/// <summary>Result of a nearest-point query.</summary>
public readonly record struct NavHit(bool Hit, Vector3 Position, float Distance, int Area)
{
    /// <summary>No point found: the position is infinite so it is never taken for a real place.</summary>
    public static NavHit None => new(false, new Vector3(float.PositiveInfinity), float.PositiveInfinity, -1);
}

public enum NavPathStatus
{
    /// <summary>The path reaches the end point.</summary>
    Complete,
    /// <summary>The end is unreachable; the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: the start is not on the mesh.</summary>
    Invalid,
}

/// <summary>A reusable path: corners from start to end, first corner is the start, last is the end.</summary>
public sealed class NavPath
{
    internal readonly List<Vector3> CornerList = new();

    public IReadOnlyList<Vector3> Corners => CornerList;
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>Length along the corners, in metres.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < CornerList.Count; i++) sum += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            return sum;
        }
    }

    /// <summary>Copies the corners into <paramref name="into"/>; returns how many there are.</summary>
    public int GetCorners(Vector3[] into)
    {
        int n = Math.Min(into.Length, CornerList.Count);
        CornerList.CopyTo(0, into, 0, n);
        return CornerList.Count;
    }

    public void Clear()
    {
        CornerList.Clear();
        Status = NavPathStatus.Invalid;
    }
}

/// <summary>The mesh as triangles: vertices, three indices per triangle, and each triangle's area.</summary>
public sealed record NavTriangulation(Vector3[] Vertices, int[] Indices, int[] Areas);
