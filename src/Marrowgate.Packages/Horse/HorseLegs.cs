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
        var state = a.CurrentState;
        float swing = state.Tag switch { "Walk" => 18f, "Trot" => 30f, "Gallop" => 42f, _ => 0f };
        float phase = state.NormalizedTime * MathF.Tau;
        float s = MathF.Sin(phase);
        // A gallop leads with the front pair a little ahead of the hind pair.
        float lead = state.Tag == "Gallop" ? 0.6f : 0f;
        Swing(frontLeft, swing * s);
        Swing(hindRight, swing * MathF.Sin(phase + lead));
        Swing(frontRight, -swing * s);
        Swing(hindLeft, -swing * MathF.Sin(phase + lead));
        if (_rested && body is { IsDestroyed: false } b)
            b.LocalPosition = _bodyRest + new Vector3(0f, swing > 0f ? bob * MathF.Abs(MathF.Cos(phase)) * swing / 30f : 0f, 0f);
    }

    private static void Swing(SceneObject? leg, float degrees)
    {
        if (leg is { IsDestroyed: false } l) l.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Placement.Deg2Rad);
    }
}
