using System.Numerics;

namespace Marrowgate.Platform.Physics;

/// <summary>
/// Separating-axis test of two oriented boxes: the common trigger case (box volumes and boxes),
/// several times cheaper than the solver's general convex test.
/// </summary>
internal static class BoxOverlap
{
    /// <summary>A box in world space: centre, unit axes and half extents along them.</summary>
    internal readonly struct OrientedBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        public readonly Vector3 Center = center;
        public readonly Vector3 X = Vector3.Transform(Vector3.UnitX, rotation);
        public readonly Vector3 Y = Vector3.Transform(Vector3.UnitY, rotation);
        public readonly Vector3 Z = Vector3.Transform(Vector3.UnitZ, rotation);
        public readonly Vector3 Half = half;
        /// <summary>Radius of the ball inside the box, and of the ball around it.</summary>
        public readonly float Inner = MathF.Min(half.X, MathF.Min(half.Y, half.Z));
        public readonly float Outer = half.Length();

        public bool SameAs(in OrientedBox o) => Center == o.Center && X == o.X && Y == o.Y && Z == o.Z && Half == o.Half;
    }

    public static bool Test(Vector3 centerA, Quaternion rotationA, Vector3 halfA, Vector3 centerB, Quaternion rotationB, Vector3 halfB) =>
        Test(new OrientedBox(centerA, rotationA, halfA), new OrientedBox(centerB, rotationB, halfB));

    /// <summary>The same test on boxes whose axes are worked out once (static volumes, a shape tested against several).</summary>
    public static bool Test(in OrientedBox a, in OrientedBox b)
    {
        // Balls first: inside ones touching means overlap, outer ones apart means none. A body deep
        // in a volume, the usual stay, skips the axes.
        float dist2 = Vector3.DistanceSquared(a.Center, b.Center);
        float inner = a.Inner + b.Inner, outer = a.Outer + b.Outer;
        if (dist2 < inner * inner) return true;
        if (dist2 > outer * outer) return false;

        Vector3 a0 = a.X, a1 = a.Y, a2 = a.Z, b0 = b.X, b1 = b.Y, b2 = b.Z;
        Vector3 centerA = a.Center, centerB = b.Center, halfA = a.Half, halfB = b.Half;

        // B's axes in A's frame, and the centre offset in A's frame.
        float r00 = Vector3.Dot(a0, b0), r01 = Vector3.Dot(a0, b1), r02 = Vector3.Dot(a0, b2);
        float r10 = Vector3.Dot(a1, b0), r11 = Vector3.Dot(a1, b1), r12 = Vector3.Dot(a1, b2);
        float r20 = Vector3.Dot(a2, b0), r21 = Vector3.Dot(a2, b1), r22 = Vector3.Dot(a2, b2);
        var d = centerB - centerA;
        float t0 = Vector3.Dot(d, a0), t1 = Vector3.Dot(d, a1), t2 = Vector3.Dot(d, a2);

        // A small epsilon keeps near-parallel edge axes from giving false separations.
        const float e = 1e-6f;
        float q00 = MathF.Abs(r00) + e, q01 = MathF.Abs(r01) + e, q02 = MathF.Abs(r02) + e;
        float q10 = MathF.Abs(r10) + e, q11 = MathF.Abs(r11) + e, q12 = MathF.Abs(r12) + e;
        float q20 = MathF.Abs(r20) + e, q21 = MathF.Abs(r21) + e, q22 = MathF.Abs(r22) + e;
        float ea0 = halfA.X, ea1 = halfA.Y, ea2 = halfA.Z;
        float eb0 = halfB.X, eb1 = halfB.Y, eb2 = halfB.Z;

        // A's face axes.
        if (MathF.Abs(t0) > ea0 + eb0 * q00 + eb1 * q01 + eb2 * q02) return false;
        if (MathF.Abs(t1) > ea1 + eb0 * q10 + eb1 * q11 + eb2 * q12) return false;
        if (MathF.Abs(t2) > ea2 + eb0 * q20 + eb1 * q21 + eb2 * q22) return false;

        // B's face axes.
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > ea0 * q00 + ea1 * q10 + ea2 * q20 + eb0) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > ea0 * q01 + ea1 * q11 + ea2 * q21 + eb1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > ea0 * q02 + ea1 * q12 + ea2 * q22 + eb2) return false;

        // Edge-edge axes.
        if (MathF.Abs(t2 * r10 - t1 * r20) > ea1 * q20 + ea2 * q10 + eb1 * q02 + eb2 * q01) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > ea1 * q21 + ea2 * q11 + eb0 * q02 + eb2 * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > ea1 * q22 + ea2 * q12 + eb0 * q01 + eb1 * q00) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > ea0 * q20 + ea2 * q00 + eb1 * q12 + eb2 * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > ea0 * q21 + ea2 * q01 + eb0 * q12 + eb2 * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > ea0 * q22 + ea2 * q02 + eb0 * q11 + eb1 * q10) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > ea0 * q10 + ea1 * q00 + eb1 * q22 + eb2 * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > ea0 * q11 + ea1 * q01 + eb0 * q22 + eb2 * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > ea0 * q12 + ea1 * q02 + eb0 * q21 + eb1 * q20) return false;
        return true;
    }
}
