using System.Numerics;
using Marrowgate.Game.Scenes;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// Humanoid figures from the shared body parts of <see cref="FigureShapes"/>, posed by rotating
/// limbs about their joints. Sizes are for a 1.8 m figure and scale with its height.
/// </summary>
internal static class FigurePainter
{
    private const float PelvisHeight = 0.95f;
    private static readonly Figure Default = new();

    // A crowd's skin tones and hair colours, picked per person.
    private static readonly Color[] Skins =
        [new(0.96f, 0.8f, 0.69f), new(0.87f, 0.68f, 0.52f), new(0.76f, 0.57f, 0.42f), new(0.6f, 0.42f, 0.29f), new(0.42f, 0.28f, 0.19f)];
    private static readonly Color[] Hairs =
        [new(0.08f, 0.06f, 0.05f), new(0.25f, 0.15f, 0.08f), new(0.45f, 0.3f, 0.16f), new(0.78f, 0.64f, 0.4f), new(0.55f, 0.54f, 0.55f), new(0.5f, 0.2f, 0.1f)];
    private static readonly Figure VariedLook = new();

    /// <summary>The pose an animator state reads as, by its name or tag ("Walk", "Run fast", "Death"...).</summary>
    public static FigurePose PoseOf(AnimatorStateInfo state)
    {
        if (state.IsNone) return FigurePose.Idle;
        var pose = PoseOf(state.Tag);
        return pose != FigurePose.Idle ? pose : PoseOf(state.Name);
    }

    private static FigurePose PoseOf(string text)
    {
        if (text.Length == 0) return FigurePose.Idle;
        bool Has(string word) => text.Contains(word, StringComparison.OrdinalIgnoreCase);
        if (Has("death") || Has("die") || Has("dead")) return FigurePose.Death;
        if (Has("swim")) return FigurePose.Swim;
        if (Has("danc")) return FigurePose.Dance;
        if (Has("punch") || Has("kick") || Has("attack") || Has("box") || Has("fight")) return FigurePose.Punch;
        if (Has("aim") || Has("shoot") || Has("fire") || Has("gun")) return FigurePose.Aim;
        if (Has("run") || Has("sprint")) return FigurePose.Run;
        if (Has("walk")) return FigurePose.Walk;
        return FigurePose.Idle;
    }

    /// <summary>
    /// Whether an animator state is a riding one (tag or name "Ride", "Riding", "Mounted"): the
    /// figure sits astride instead of standing in its mount.
    /// </summary>
    public static bool IsRiding(AnimatorStateInfo state) =>
        !state.IsNone && (IsRidingText(state.Tag) || IsRidingText(state.Name));

    // By whole words, so a "Stride" walk is no ride.
    private static bool IsRidingText(string text)
    {
        foreach (var word in text.Split([' ', '_', '-', '.', '/'], StringSplitOptions.RemoveEmptyEntries))
            if (word.Equals("ride", StringComparison.OrdinalIgnoreCase) || word.Equals("riding", StringComparison.OrdinalIgnoreCase)
                || word.Equals("mounted", StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }

    /// <summary>
    /// Draws one character. With a running animator the pose and its cycle come from the state
    /// (one loop of a walk or run state is one stride); otherwise from the figure marker and the clock.
    /// </summary>
    public static void Paint(DrawList list, in Character c, double now)
    {
        var figure = c.Figure ?? Default;
        float height = c.Figure?.Height ?? c.Rig?.Height ?? HumanoidRig.DefaultHeight;
        Pose pose;
        if (c.Animator is { } animator && !animator.CurrentState.IsNone)
            pose = Blended(animator.FadingFrom, animator.CurrentState, animator.FadeWeight);
        else
        {
            // Each figure starts its cycle at its own point so a crowd does not march in step.
            float phase = (float)(now * figure.Cadence * Math.PI % (Math.PI * 2000)) + (c.Root.GetHashCode() & 1023) * 0.01f;
            pose = PoseAt(figure.Pose, phase);
        }
        var placement = c.Root.LocalToWorld;
        var bend = c.Rig is { } rig ? RigBend.Of(rig, c.Root) : default;
        bool flash = figure.FlashUntil > now;
        var look = figure.Varied ? Vary(figure, c.Root.GetHashCode()) : figure;
        Paint(list, placement, height, flash ? Flashed(look) : look, pose, bend, figure.HoldsGun);
    }

    /// <summary>The pose of an animator state at its point of the cycle (one loop of a walk or run is one stride).</summary>
    public static Pose PoseFor(AnimatorStateInfo state, float phaseOffset = 0f)
    {
        float phase = state.NormalizedTime * MathF.Tau + phaseOffset;
        if (IsRiding(state)) return RidingPose(phase);
        float progress = state.Loop ? 1f : Math.Clamp(state.NormalizedTime, 0f, 1f);
        return PoseAt(PoseOf(state), phase, progress);
    }

    /// <summary>
    /// The pose while an animator fades from one state into another: the two poses mixed by the
    /// new one's weight, so a change of clip mid-stride eases over instead of snapping.
    /// </summary>
    public static Pose Blended(AnimatorStateInfo from, AnimatorStateInfo to, float weight)
    {
        var target = PoseFor(to);
        if (from.IsNone || weight >= 1f) return target;
        return Pose.Lerp(PoseFor(from), target, SmoothStep(weight));
    }

    // Eases in and out of the fade so the limbs neither jerk away nor settle with a bump.
    private static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static readonly Color Gunmetal = new(0.07f, 0.07f, 0.08f);
    private static readonly Figure Flashing = new();

    /// <summary>The figure's colours washed toward a hot white-red for the moment of a hit.</summary>
    private static Figure Flashed(Figure f)
    {
        var hot = new Color(1f, 0.55f, 0.5f);
        Flashing.Skin = Color.Lerp(f.Skin, hot, 0.7f);
        Flashing.Shirt = Color.Lerp(f.Shirt, hot, 0.7f);
        Flashing.Trousers = Color.Lerp(f.Trousers, hot, 0.6f);
        Flashing.Hair = f.Hair;
        Flashing.Shoes = f.Shoes;
        Flashing.ShirtFront = f.ShirtFront;
        Flashing.LongHair = f.LongHair;
        Flashing.ShortSleeves = f.ShortSleeves;
        return Flashing;
    }

    /// <summary>The figure's clothes with this person's own skin, hair and sleeves.</summary>
    private static Figure Vary(Figure f, int seed)
    {
        uint h = (uint)seed * 2654435761u;
        var v = VariedLook;
        v.Skin = Skins[(h >> 8) % (uint)Skins.Length];
        v.Hair = Hairs[(h >> 16) % (uint)Hairs.Length];
        v.ShortSleeves = ((h >> 24) & 1) == 1;
        v.LongHair = f.LongHair;
        v.Shirt = f.Shirt;
        v.Trousers = f.Trousers;
        v.Shoes = f.Shoes;
        v.ShirtFront = f.ShirtFront;
        return v;
    }

    /// <summary>Joint angles in degrees; swing is forward-positive, raise is outward-positive.</summary>
    internal struct Pose
    {
        public float BodyPitch, PelvisHeight, Lean, Roll;
        public float ArmSwingL, ArmSwingR, ArmRaiseL, ArmRaiseR;
        public float LegSwingL, LegSwingR;
        /// <summary>Legs spread outward, and knees bent (the shin folds back); 0 paints a straight leg.</summary>
        public float LegRaiseL, LegRaiseR, KneeL, KneeR;

        /// <summary>Joint by joint from <paramref name="a"/> toward <paramref name="b"/>; swings take the short way round (a swimmer's arm wheels past 360).</summary>
        public static Pose Lerp(in Pose a, in Pose b, float t) => new()
        {
            BodyPitch = L(a.BodyPitch, b.BodyPitch, t), PelvisHeight = L(a.PelvisHeight, b.PelvisHeight, t), Lean = L(a.Lean, b.Lean, t), Roll = L(a.Roll, b.Roll, t),
            ArmSwingL = Angle(a.ArmSwingL, b.ArmSwingL, t), ArmSwingR = Angle(a.ArmSwingR, b.ArmSwingR, t),
            ArmRaiseL = L(a.ArmRaiseL, b.ArmRaiseL, t), ArmRaiseR = L(a.ArmRaiseR, b.ArmRaiseR, t),
            LegSwingL = L(a.LegSwingL, b.LegSwingL, t), LegSwingR = L(a.LegSwingR, b.LegSwingR, t),
            LegRaiseL = L(a.LegRaiseL, b.LegRaiseL, t), LegRaiseR = L(a.LegRaiseR, b.LegRaiseR, t),
            KneeL = L(a.KneeL, b.KneeL, t), KneeR = L(a.KneeR, b.KneeR, t),
        };

        private static float L(float a, float b, float t) => a + (b - a) * t;

        private static float Angle(float a, float b, float t)
        {
            float d = (b - a) % 360f;
            if (d > 180f) d -= 360f;
            else if (d < -180f) d += 360f;
            return a + d * t;
        }
    }

    /// <summary>
    /// Seated astride, the figure's root where its feet would stand (a saddle's seat point):
    /// pelvis on the saddle, thighs spread round the mount's barrel, shins hanging down its sides,
    /// hands forward on the reins, a slight bob with the gait.
    /// </summary>
    public static Pose RidingPose(float phase)
    {
        float bob = MathF.Abs(MathF.Sin(phase));
        return new Pose
        {
            PelvisHeight = PelvisHeight + 0.02f * bob,
            Lean = 6 + 3 * bob,
            ArmSwingL = 40, ArmSwingR = 40, ArmRaiseL = -4, ArmRaiseR = -4,
            LegSwingL = 55, LegSwingR = 55,
            LegRaiseL = 34, LegRaiseR = 34,
            KneeL = 75, KneeR = 75,
        };
    }

    /// <summary>The joint angles of a pose at a point of its cycle; <paramref name="progress"/> eases a fall in.</summary>
    public static Pose PoseAt(FigurePose pose, float phase, float progress = 1f)
    {
        float s = MathF.Sin(phase);
        var p = new Pose { PelvisHeight = PelvisHeight, ArmRaiseL = 6, ArmRaiseR = 6 };
        switch (pose)
        {
            case FigurePose.Idle:
                p.ArmSwingL = p.ArmSwingR = 2f * MathF.Sin(phase * 0.5f);
                break;
            case FigurePose.Walk:
                p.LegSwingL = 28 * s; p.LegSwingR = -28 * s;
                p.ArmSwingL = -22 * s; p.ArmSwingR = 22 * s;
                p.PelvisHeight += 0.03f * MathF.Abs(MathF.Cos(phase));
                break;
            case FigurePose.Run:
                p.LegSwingL = 50 * s; p.LegSwingR = -50 * s;
                // The knee folds as its leg swings through. A walk keeps straight legs: the crowd walks,
                // and one leg mesh a walker draws costs less than thigh and shin.
                p.KneeL = 10 + 75 * MathF.Max(0f, MathF.Cos(phase)); p.KneeR = 10 + 75 * MathF.Max(0f, -MathF.Cos(phase));
                p.ArmSwingL = -55 * s; p.ArmSwingR = 55 * s;
                p.Lean = 14;
                p.PelvisHeight += 0.07f * MathF.Abs(MathF.Cos(phase)) - 0.04f;
                break;
            case FigurePose.Aim:
                p.ArmSwingR = 88; p.ArmRaiseR = 0;
                p.ArmSwingL = 75; p.ArmRaiseL = -22;
                p.LegSwingL = 10; p.LegSwingR = -8;
                break;
            case FigurePose.Punch:
                float jab = MathF.Max(0f, MathF.Sin(phase * 1.5f));
                p.ArmSwingR = 25 + 65 * jab; p.ArmRaiseR = -8;
                p.ArmSwingL = 60; p.ArmRaiseL = -15;
                p.Lean = 6 * jab;
                p.LegSwingL = 14; p.LegSwingR = -12;
                break;
            case FigurePose.Swim:
                // Leant into the stroke, head and shoulders carried over the water.
                p.BodyPitch = 35; p.PelvisHeight = 0.25f;
                p.ArmSwingR = 90 + phase * 57.2958f % 360f; p.ArmSwingL = p.ArmSwingR + 180;
                p.ArmRaiseL = p.ArmRaiseR = 10;
                p.LegSwingL = 14 * MathF.Sin(phase * 2); p.LegSwingR = -p.LegSwingL;
                break;
            case FigurePose.Dance:
                p.ArmRaiseL = 125 + 25 * s; p.ArmRaiseR = 125 - 25 * s;
                p.Roll = 8 * s;
                p.LegSwingL = 12 * MathF.Max(0, s); p.LegSwingR = 12 * MathF.Max(0, -s);
                p.PelvisHeight -= 0.04f * MathF.Abs(s);
                break;
            case FigurePose.Death:
                float fall = Math.Clamp(progress * 1.6f, 0f, 1f);
                p.BodyPitch = -90 * fall; p.PelvisHeight = PelvisHeight + (0.13f - PelvisHeight) * fall;
                p.ArmRaiseL = p.ArmRaiseR = 6 + 64 * fall;
                p.LegSwingL = 8 * fall; p.LegSwingR = -6 * fall;
                break;
        }
        return p;
    }

    /// <summary>Draws a figure in a given pose at a placement.</summary>
    internal static void Paint(DrawList list, in Matrix4x4 placement, float height, Figure figure, in Pose p, in RigBend bend = default, bool gun = false)
    {
        var world = Matrix4x4.CreateScale(height / 1.8f) * placement;
        var pelvis = RotX(p.BodyPitch) * Matrix4x4.CreateTranslation(0, p.PelvisHeight, 0) * world;
        var torso = RotZ(p.Roll) * RotX(p.Lean) * pelvis;
        // A turned spine turns everything above the waist about the waist, in the figure's own axes.
        if (bend.Upper is { } upper)
            torso = RotZ(p.Roll) * RotX(p.Lean) * RotX(p.BodyPitch) * upper * Matrix4x4.CreateTranslation(0, p.PelvisHeight, 0) * world;

        var parts = FigureShapes.Shapes;
        list.Add(parts.Torso, At(0, 0.29f, 0) * torso, figure.Shirt);
        list.Add(parts.Pelvis, At(0, -0.02f, 0) * pelvis, figure.Trousers);
        var head = At(0, 0.7f, 0) * torso;
        list.Add(parts.Head, head, figure.Skin);
        list.Add(parts.Eyes, head, Eyes);
        list.Add(figure.LongHair ? parts.LongHair : parts.ShortHair, head, figure.Hair);
        if (figure.ShirtFront.A > 0f) list.Add(parts.ShirtFront, At(0, 0.29f, 0) * torso, figure.ShirtFront);

        foreach (var side in new[] { -1f, 1f })
        {
            bool right = side > 0;
            var joint = Matrix4x4.CreateTranslation(side * 0.26f, 0.53f, 0) * torso;
            var reach = right ? bend.HandR : bend.HandL;
            var shoulder = (reach is { } hand ? ArmToward(joint, hand) : Limb(right ? p.ArmSwingR : p.ArmSwingL, side * (right ? p.ArmRaiseR : p.ArmRaiseL))) * joint;
            if (figure.ShortSleeves)
            {
                list.Add(parts.BareArm, At(0, -0.28f, 0) * shoulder, figure.Skin);
                list.Add(parts.Sleeve, At(0, -0.12f, 0) * shoulder, figure.Shirt);
            }
            else list.Add(parts.Arm, At(0, -0.28f, 0) * shoulder, figure.Shirt);
            list.Add(parts.Hand, At(0, -0.62f, 0) * shoulder, figure.Skin);
            if (right && gun)
            {
                // A handgun in the fist: the barrel on along the arm, the grip down in the hand.
                list.Add(MeshKind.Box, Part(0.055f, 0.24f, 0.075f, -0.7f) * Matrix4x4.CreateTranslation(0, 0, 0.035f) * shoulder, Gunmetal);
                list.Add(MeshKind.Box, Matrix4x4.CreateScale(0.045f, 0.06f, 0.13f) * Matrix4x4.CreateTranslation(0, -0.62f, -0.02f) * shoulder, Gunmetal);
            }

            var hip = Limb(right ? p.LegSwingR : p.LegSwingL, side * (right ? p.LegRaiseR : p.LegRaiseL)) * Matrix4x4.CreateTranslation(side * 0.11f, 0, 0) * pelvis;
            float knee = right ? p.KneeR : p.KneeL;
            if (knee == 0f)
            {
                list.Add(parts.Leg, At(0, -0.43f, 0) * hip, figure.Trousers);
                list.Add(parts.Shoe, At(0, -0.9f, 0.05f) * hip, figure.Shoes);
            }
            else
            {
                // Thigh, then the shin folding back from the knee; the foot stays level with the shin.
                list.Add(parts.Thigh, At(0, -0.22f, 0) * hip, figure.Trousers);
                var shin = Limb(-knee, 0) * Matrix4x4.CreateTranslation(0, -0.44f, 0) * hip;
                list.Add(parts.Shin, At(0, -0.22f, 0) * shin, figure.Trousers);
                list.Add(parts.Shoe, At(0, -0.46f, 0.05f) * shin, figure.Shoes);
            }
        }
    }

    private static readonly Color Eyes = new(0.06f, 0.05f, 0.05f);

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>The straight arm's turn at its shoulder joint that points it at a hand placed in the world.</summary>
    private static Matrix4x4 ArmToward(in Matrix4x4 joint, Vector3 hand)
    {
        if (!Matrix4x4.Invert(joint, out var inverse)) return Matrix4x4.Identity;
        var local = Vector3.Transform(hand, inverse);
        if (local.LengthSquared() < 1e-8f) return Matrix4x4.Identity;
        return Matrix4x4.CreateFromQuaternion(RigBend.FromTo(-Vector3.UnitY, local));
    }

    /// <summary>A box of this size whose centre sits <paramref name="offsetY"/> along the part's own Y (for props held in a hand).</summary>
    internal static Matrix4x4 Part(float x, float y, float z, float offsetY) =>
        Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateTranslation(0, offsetY, 0);

    private static Matrix4x4 Limb(float swing, float raise) => RotX(-swing) * RotZ(raise);

    private static Matrix4x4 RotX(float degrees) => Matrix4x4.CreateRotationX(degrees * Placement.Deg2Rad);

    private static Matrix4x4 RotZ(float degrees) => Matrix4x4.CreateRotationZ(degrees * Placement.Deg2Rad);
}
