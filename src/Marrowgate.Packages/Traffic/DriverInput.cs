using Marrowgate.Packages.Seams;
using Marrowgate.Platform.Input;

namespace Marrowgate.Packages.Traffic;

/// <summary>What a driver asks of a vehicle in one physics step.</summary>
public struct DriverInput
{
    /// <summary>-1 (full reverse or brake) to 1 (full throttle).</summary>
    public float throttle;
    /// <summary>-1 (full left) to 1 (full right).</summary>
    public float steering;
    public bool handBrake;
    public bool shift;

    /// <summary>Most the steering moves toward its target in one physics step, per input mode.</summary>
    public const float TouchSteerStep = 0.07f;
    public const float SimpleSteerStep = 0.1f;

    /// <summary>
    /// Keys turn the wheel in gently: each step it moves out by this rate times (0.5 + the lock
    /// it has), so it starts slow and gathers; the rate grows from <see cref="KeySteerSlow"/> at
    /// walking pace to <see cref="KeySteerFast"/> from <see cref="KeySteerFastKmh"/>. Full lock
    /// then takes about 0.3 s at walking pace and 0.2 s at speed. Back toward the middle (or
    /// across it) it moves at <see cref="SimpleSteerStep"/>.
    /// </summary>
    public const float KeySteerSlow = 0.0732f, KeySteerFast = 0.11f, KeySteerSlowKmh = 5f, KeySteerFastKmh = 40f;

    /// <summary>
    /// The hero's controls for this physics step. Touch: the pedal written last wins forward over
    /// back, the steering eases toward the on-screen wheel. Simple (or no controls at all): the
    /// keyboard axes, Jump held for the hand brake, either Shift for the boost.
    /// </summary>
    public static DriverInput Read(DriverInput previous, IPlayerControls? controls, InputSystem input, float speedKmh = 0f)
    {
        var next = previous;
        if (controls is { Mode: InputMode.Touch })
        {
            float fwd = Finite(controls.AccelFwd);
            next.throttle = fwd != 0f ? fwd : Finite(controls.AccelBack);
            next.steering = MoveTowards(Finite(previous.steering), Finite(controls.SteerAmount), TouchSteerStep);
            next.handBrake = controls.Brake;
            next.shift = controls.Shift;
        }
        else
        {
            next.steering = KeySteer(Finite(previous.steering), Finite(input.GetAxis("Horizontal")), Finite(speedKmh));
            next.throttle = Finite(input.GetAxis("Vertical"));
            next.handBrake = input.GetButton("Jump");
            next.shift = input.GetActionKey(ActionMap.Boost);
        }
        next.throttle = Math.Clamp(next.throttle, -1f, 1f);
        next.steering = Math.Clamp(next.steering, -1f, 1f);
        return next;
    }

    /// <summary>One physics step of keyboard steering from <paramref name="from"/> toward <paramref name="to"/>.</summary>
    public static float KeySteer(float from, float to, float speedKmh)
    {
        bool outward = MathF.Abs(to) > MathF.Abs(from) && (from == 0f || MathF.Sign(to) == MathF.Sign(from));
        if (!outward) return MoveTowards(from, to, SimpleSteerStep);
        float t = Math.Clamp((MathF.Abs(speedKmh) - KeySteerSlowKmh) / (KeySteerFastKmh - KeySteerSlowKmh), 0f, 1f);
        float rate = KeySteerSlow + (KeySteerFast - KeySteerSlow) * t;
        return MoveTowards(from, to, rate * (0.5f + MathF.Abs(from)));
    }

    public static float MoveTowards(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
