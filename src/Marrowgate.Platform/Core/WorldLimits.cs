using System.Numerics;

namespace Marrowgate.Platform.Core;

/// <summary>
/// The space a world can hold: 100 km each way from the origin on the ground plane, 1 km below
/// to 10 km above. Far beyond these the solver's sums overflow and its grids lose their meaning.
/// </summary>
public static class WorldLimits
{
    public const float Horizontal = 100_000f;
    public const float Lowest = -1_000f;
    public const float Highest = 10_000f;

    /// <summary>Faster than anything in the game by far; a velocity past it is a fault, not a speed.</summary>
    public const float MaxSpeed = 100_000f;

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>A world position inside the limits (false for any non-finite one).</summary>
    public static bool Contains(Vector3 p) =>
        Math.Abs(p.X) <= Horizontal && Math.Abs(p.Z) <= Horizontal && p.Y >= Lowest && p.Y <= Highest;

    /// <summary>A velocity the solver can take.</summary>
    public static bool IsSpeed(Vector3 v) => Math.Abs(v.X) <= MaxSpeed && Math.Abs(v.Y) <= MaxSpeed && Math.Abs(v.Z) <= MaxSpeed;

    /// <summary>The nearest position inside the limits (the origin for a non-finite one).</summary>
    public static Vector3 Clamp(Vector3 p) => !IsFinite(p) ? Vector3.Zero : new(
        Math.Clamp(p.X, -Horizontal, Horizontal), Math.Clamp(p.Y, Lowest, Highest), Math.Clamp(p.Z, -Horizontal, Horizontal));

    public static string Describe => $"±{Horizontal:0} horizontally, {Lowest:0} to {Highest:0} in height";
}
