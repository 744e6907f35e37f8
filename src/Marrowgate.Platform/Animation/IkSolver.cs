using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Animation;

/// <summary>A limb goal set in the IK pass; weights 0 leave the animated pose alone.</summary>
internal struct IkGoal
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float PositionWeight;
    public float RotationWeight;
}

internal struct LookAtGoal
{
    public Vector3 Position;
    public float Weight;
    public float BodyWeight;
    public float HeadWeight;
}

/// <summary>
/// Small analytic solvers: a look-at that turns spine, chest and head toward a point, and a
/// two-bone solve (upper, lower, end) that keeps each limb bending in its current plane.
/// </summary>
internal static class IkSolver
{
    private const float Epsilon = 1e-6f;

    public static void LookAt(HumanoidRig rig, SceneObject root, in LookAtGoal goal)
    {
        float w = Math.Clamp(goal.Weight, 0f, 1f);
        if (w <= 0f || rig[HumanBone.Head] is not { } head) return;

        float body = w * Math.Clamp(goal.BodyWeight, 0f, 1f);
        if (body > 0f)
        {
            // The body takes its share, split between spine and chest, measured from the root's facing.
            var spine = rig[HumanBone.Spine];
            var chest = rig[HumanBone.Chest];
            var turn = Partial(FromTo(root.Forward, goal.Position - head.Position), body * 0.5f);
            if (spine is not null) spine.Rotation = turn * spine.Rotation;
            if (chest is not null) chest.Rotation = turn * chest.Rotation;
        }

        float headWeight = w * Math.Clamp(goal.HeadWeight, 0f, 1f);
        if (headWeight > 0f)
            head.Rotation = Partial(FromTo(head.Forward, goal.Position - head.Position), headWeight) * head.Rotation;
    }

    public static void Limb(HumanoidRig rig, AvatarGoal which, in IkGoal goal, Vector3 fallbackBendAxis)
    {
        var (u, l, e) = HumanoidRig.LimbOf(which);
        if (rig[u] is not { } upper || rig[l] is not { } lower || rig[e] is not { } end) return;

        float pw = Math.Clamp(goal.PositionWeight, 0f, 1f);
        if (pw > 0f)
        {
            var a = upper.Position;
            var b = lower.Position;
            var c = end.Position;
            var target = Vector3.Lerp(c, goal.Position, pw);
            float upperLength = Vector3.Distance(a, b);
            float lowerLength = Vector3.Distance(b, c);
            if (upperLength > Epsilon && lowerLength > Epsilon)
            {
                float reach = Math.Clamp(Vector3.Distance(a, target), MathF.Abs(upperLength - lowerLength) + 1e-4f, upperLength + lowerLength - 1e-4f);

                // Bend the middle joint so the limb spans the reach (law of cosines)...
                var bendAxis = Vector3.Cross(a - b, c - b);
                bendAxis = bendAxis.LengthSquared() > Epsilon ? Vector3.Normalize(bendAxis) : fallbackBendAxis;
                float current = Angle(a - b, c - b);
                float wanted = MathF.Acos(Math.Clamp(
                    (upperLength * upperLength + lowerLength * lowerLength - reach * reach) / (2f * upperLength * lowerLength), -1f, 1f));
                lower.Rotation = Quaternion.CreateFromAxisAngle(bendAxis, wanted - current) * lower.Rotation;

                // ...then swing the whole limb so its end lies on the target.
                upper.Rotation = FromTo(end.Position - a, target - a) * upper.Rotation;
            }
        }

        float rw = Math.Clamp(goal.RotationWeight, 0f, 1f);
        if (rw > 0f) end.Rotation = Quaternion.Slerp(end.Rotation, Quaternion.Normalize(goal.Rotation), rw);
    }

    /// <summary>The shortest rotation turning direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < Epsilon || to.LengthSquared() < Epsilon) return Quaternion.Identity;
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 1f - 1e-7f) return Quaternion.Identity;
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < Epsilon)
        {
            // Opposite directions: any square axis will do.
            axis = Vector3.Cross(from, MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    private static Quaternion Partial(Quaternion q, float weight) => Quaternion.Slerp(Quaternion.Identity, q, weight);

    private static float Angle(Vector3 x, Vector3 y)
    {
        float d = x.Length() * y.Length();
        return d < Epsilon ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(x, y) / d, -1f, 1f));
    }
}
