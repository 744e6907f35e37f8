using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Packages.Helicopter;

/// <summary>
/// Spins the main and tail rotor objects while enabled, winding up to full speed over
/// <see cref="SpinUpTime"/> seconds of game time and faster as the helicopter climbs.
/// Disabled (parked), the blades stand still.
/// </summary>
public class HelicopterRotor : Behaviour
{
    /// <summary>Turns about its own up axis.</summary>
    public SceneObject? MainRotor;

    /// <summary>Turns about its own right axis.</summary>
    public SceneObject? TailRotor;

    /// <summary>Full speed, degrees per second.</summary>
    public float MaxSpeed = 1400f;

    public float SpinUpTime = 2f;

    /// <summary>Read for the climb boost; found on the same object when left empty.</summary>
    public HelicopterMovement? Movement;

    /// <summary>Current speed, degrees per second.</summary>
    public float Speed { get; private set; }

    protected override void OnEnable()
    {
        Movement ??= Get<HelicopterMovement>();
        Speed = 0f;
    }

    protected override void OnDisable() => Speed = 0f;

    protected override void OnUpdate()
    {
        float dt = Time.Delta;
        if (!(dt > 0f) || !float.IsFinite(MaxSpeed)) return;
        float boost = Movement is { } m && m.IsActiveAndEnabled ? 1f + 0.15f * m.Lift : 1f;
        float target = MaxSpeed * boost;
        float rate = MaxSpeed / MathF.Max(0.05f, SpinUpTime);
        Speed = Speed < target ? MathF.Min(target, Speed + rate * dt) : MathF.Max(target, Speed - rate * dt);
        if (MainRotor is { IsDestroyed: false } main)
            main.LocalRotation = Quaternion.Normalize(main.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * dt * Placement.Deg2Rad));
        if (TailRotor is { IsDestroyed: false } tail)
            tail.LocalRotation = Quaternion.Normalize(tail.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.5f * Speed * dt * Placement.Deg2Rad));
    }
}
