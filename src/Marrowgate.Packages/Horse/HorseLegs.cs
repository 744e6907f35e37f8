using System.Numerics;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;

namespace Marrowgate.Packages.Horse;

/// <summary>
/// Swings the four leg objects (pivoted at the hip) and bobs the body with the horse's animator
/// state: one loop of a gait state is one stride. Front-left and hind-right move together.
/// </summary>
public class HorseLegs : Behaviour
{
    public Animator? animator;
    public SceneObject? frontLeft, frontRight, hindLeft, hindRight;

    /// <summary>
    /// Optional lower legs, pivoted at the knee (front) and hock (hind): each folds while its leg
    /// swings forward, the hoof tucked back under a foreleg and forward under a hind leg.
    /// </summary>
    public SceneObject? frontLeftKnee, frontRightKnee, hindLeftKnee, hindRightKnee;
    public float kneeFold = 50f, hockFold = 30f;

    /// <summary>The part raised and lowered with each stride (the body), and how far.</summary>
    public SceneObject? body;
    public float bob = 0.06f;

    [NotCopied] private Vector3 _bodyRest;
    [NotCopied] private bool _rested;

    protected override void OnStart()
    {
        animator ??= Get<Animator>();
        if (body is not null) { _bodyRest = body.LocalPosition; _rested = true; }
    }

    protected override void OnLateUpdate()
    {
        if (animator is not { IsDestroyed: false } a) return;
        var legs = Gait(a.CurrentState);
        // A change of gait fades from the old stride into the new one instead of jumping.
        if (!a.FadingFrom.IsNone)
        {
            float w = a.FadeWeight;
            w = w * w * (3f - 2f * w);
            legs = Legs.Lerp(Gait(a.FadingFrom), legs, w);
        }
        Swing(frontLeft, legs.FrontLeft);
        Swing(hindRight, legs.HindRight);
        Swing(frontRight, legs.FrontRight);
        Swing(hindLeft, legs.HindLeft);
        Swing(frontLeftKnee, legs.FrontLeftKnee);
        Swing(frontRightKnee, legs.FrontRightKnee);
        Swing(hindLeftKnee, -legs.HindLeftKnee);
        Swing(hindRightKnee, -legs.HindRightKnee);
        if (_rested && body is { IsDestroyed: false } b)
            b.LocalPosition = _bodyRest + new Vector3(0f, legs.Lift, 0f);
    }

    /// <summary>Hip swings (degrees) and the body's lift at one point of a gait.</summary>
    internal readonly record struct Legs(float FrontLeft, float FrontRight, float HindLeft, float HindRight, float Lift,
        float FrontLeftKnee = 0f, float FrontRightKnee = 0f, float HindLeftKnee = 0f, float HindRightKnee = 0f)
    {
        public static Legs Lerp(in Legs a, in Legs b, float t) => new(
            L(a.FrontLeft, b.FrontLeft, t), L(a.FrontRight, b.FrontRight, t), L(a.HindLeft, b.HindLeft, t), L(a.HindRight, b.HindRight, t), L(a.Lift, b.Lift, t),
            L(a.FrontLeftKnee, b.FrontLeftKnee, t), L(a.FrontRightKnee, b.FrontRightKnee, t), L(a.HindLeftKnee, b.HindLeftKnee, t), L(a.HindRightKnee, b.HindRightKnee, t));

        private static float L(float a, float b, float t) => a + (b - a) * t;
    }

    private Legs Gait(AnimatorStateInfo state)
    {
        float swing = state.Tag switch { "Walk" => 18f, "Trot" => 30f, "Gallop" => 42f, _ => 0f };
        float phase = state.NormalizedTime * MathF.Tau;
        float s = MathF.Sin(phase);
        // A gallop leads with the front pair a little ahead of the hind pair.
        float lead = state.Tag == "Gallop" ? 0.6f : 0f;
        float hind = MathF.Sin(phase + lead);
        float lift = swing > 0f ? bob * MathF.Abs(MathF.Cos(phase)) * swing / 30f : 0f;
        // A leg swings forward (its swing falling) while the cosine of its phase is negative.
        float c = MathF.Cos(phase), ch = MathF.Cos(phase + lead), scale = swing / 30f;
        return new Legs(swing * s, -swing * s, -swing * hind, swing * hind, lift,
            kneeFold * scale * MathF.Max(0f, -c), kneeFold * scale * MathF.Max(0f, c),
            hockFold * scale * MathF.Max(0f, ch), hockFold * scale * MathF.Max(0f, -ch));
    }

    private static void Swing(SceneObject? leg, float degrees)
    {
        if (leg is { IsDestroyed: false } l) l.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Placement.Deg2Rad);
    }
}
