using System.Numerics;
using Marrowgate.Packages.Seams;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;

namespace Marrowgate.Packages.Character;

/// <summary>
/// Drives the hero's <see cref="CharacterMovement"/> from the player: in touch mode from the
/// on-screen stick ("HorizontalJoystick", "VerticalJoystick") and the controller's pending
/// jump, which it takes and clears; otherwise (simple mode, or no controller) from
/// "Horizontal", "Vertical" and the "Jump" button, leaving the controller's jump alone.
/// Directions are relative to the main camera. Sprint: the controller's sprint control, or
/// Shift in simple mode; C crouches. Switched off, the hero gets no movement input and stops.
/// </summary>
public class CharacterUserInput : Behaviour
{
    public const string TouchHorizontal = "HorizontalJoystick";
    public const string TouchVertical = "VerticalJoystick";

    /// <summary>The movement driven; the one on the same object when not set.</summary>
    public CharacterMovement? movement;

    /// <summary>The move asked for this frame, camera-relative, length at most 1.</summary>
    public Vector3 MoveDirection { get; private set; }

    public bool Sprinting { get; private set; }

    [NotCopied] private bool _warnedNoMovement;

    protected override void OnStart() => movement ??= Get<CharacterMovement>();

    protected override void OnDisable()
    {
        MoveDirection = Vector3.Zero;
        Sprinting = false;
        if (movement is { IsDestroyed: false } m)
        {
            m.Move(Vector3.Zero, false, false);
            m.Stop();
        }
    }

    protected override void OnUpdate()
    {
        if (movement is not { IsDestroyed: false } m)
        {
            if (!_warnedNoMovement)
            {
                _warnedNoMovement = true;
                Log.Warning($"CharacterUserInput on '{Name}': no CharacterMovement to drive; input ignored");
            }
            return;
        }

        var controls = PlayerSeams.Controls;
        float h, v;
        bool jump, crouch = false;
        if (controls is { Mode: InputMode.Touch })
        {
            h = Input.GetAxis(TouchHorizontal);
            v = Input.GetAxis(TouchVertical);
            jump = controls.Jump;
            if (jump) controls.Jump = false;
            Sprinting = controls.SprintHeld;
        }
        else
        {
            h = Input.GetAxis("Horizontal");
            v = Input.GetAxis("Vertical");
            jump = Input.GetButtonDown("Jump");
            crouch = Input.GetActionKey(ActionMap.Crouch);
            Sprinting = (controls?.SprintHeld ?? false) || Input.GetActionKey(ActionMap.Sprint);
        }
        if (!float.IsFinite(h)) h = 0f;
        if (!float.IsFinite(v)) v = 0f;

        var move = CameraRelative(h, v);
        MoveDirection = move;
        float speed = m.InWater ? m.SwimSpeed : Sprinting ? m.SprintSpeed : m.RunSpeed;
        m.Move(move * speed, crouch, jump);
    }

    /// <summary>Stick or keys turned into a ground direction seen from the main camera (world axes without one).</summary>
    public Vector3 CameraRelative(float h, float v)
    {
        Vector3 forward = Vector3.UnitZ, right = Vector3.UnitX;
        if (Engine.Rendering.MainCamera is { } cam)
        {
            var f = cam.SceneObject.Forward;
            f.Y = 0f;
            if (f.LengthSquared() < 1e-6f) f = cam.SceneObject.Up with { Y = 0f };
            if (f.LengthSquared() > 1e-6f)
            {
                forward = Vector3.Normalize(f);
                // Right of a flat forward, in the engine's handedness (yaw 0: +Z forward, +X right).
                right = new Vector3(forward.Z, 0f, -forward.X);
            }
        }
        var move = forward * v + right * h;
        float len = move.Length();
        return len > 1f ? move / len : move;
    }
}
