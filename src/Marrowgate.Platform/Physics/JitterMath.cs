/*
 * Copies vectors and quaternions component by component between System.Numerics and Jitter2 types,
 * and compares them within small tolerances.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Marrowgate.Platform.Physics;

/// <summary>Conversions between our numerics types and the solver's.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// The limit is on the squared length, so vectors shorter than about 1e-5 pass.
    /// </summary>
    public static bool NearlyZero(Vector3 v) => v.LengthSquared() < 1e-10f;

    public static bool NearlyIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-6f;

    public static bool NearlyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>
    /// q and -q are the same rotation, so the dot product's sign is dropped.
    /// </summary>
    public static bool NearlyEqual(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;
}
