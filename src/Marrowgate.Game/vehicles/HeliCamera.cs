/*
 * Moves its object towards a point behind the tagged helicopter and turns it to the helicopter's
 * heading, once per physics step. The target is looked up once, in OnCreate; without a live one
 * the step ends early and the camera keeps its pose. Smoothing velocities, mouse angles and scroll
 * offsets live in fields because each step continues from the last.
 */
using System.Numerics;
using Marrowgate.Game.Player;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;

namespace Marrowgate.Game.Vehicles;

/// <summary>
/// The chase camera in flight, on the player's camera object. It follows on the physics step so it
/// moves in step with the helicopter, and looks along the helicopter's heading, pitched down 14°.
/// </summary>
public class HeliCamera : Behaviour
{
    public const float Pitch = 14f;
    public const string DroneTag = "Heli";

    public SceneObject? ourDrone;
    public Vector3 velocitiCameraFollow;
    public Vector3 positionBehindHeli = new(0f, 2f, -4f);
    public float cameraFollowPositionTime = 0.1f;
    public bool freeMouseMovement;
    public float mouseXwanted, mouseYwanted;
    public float mouseSensitvity = 100f;
    public float currentXPos, currentYPos;
    public float xVelocity, yVelocity;
    public float mouseFollowTime = 0.2f;
    public float zScrollAmountSensitivity = 1f;
    public float yScrollAmountSensitivity = -0.5f;
    public float zScrollValue, yScrollValue;

    /// <summary>
    /// Limits the missing-target warning to one per component, as the check runs on each physics
    /// step.
    /// </summary>
    [NotCopied] private bool _reported;

    protected override void OnCreate()
    {
        DeviceMotion.RecentreHeadTracking();
        ourDrone = Engine.FindWithTag(DroneTag);
        DeviceMotion.EnableGyroscope();
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.U)) DeviceMotion.RecentreHeadTracking();
    }

    protected override void OnFixedUpdate()
    {
        if (ourDrone is not { IsDestroyed: false } drone)
        {
            if (!_reported) Log.Warning($"HeliCamera on '{Name}': no object tagged \"{DroneTag}\" to follow; the camera stays put");
            _reported = true;
            return;
        }
        float dt = Time.Delta;
        var self = SceneObject;

        // The offset is in the helicopter's own frame, so the wanted point swings round with it as
        // it turns.
        var wanted = drone.TransformPoint(positionBehindHeli + new Vector3(0f, yScrollValue, zScrollValue));
        self.Position = Smoothing.SmoothDamp(self.Position, wanted, ref velocitiCameraFollow, cameraFollowPositionTime, dt);

        // Only yaw is taken from the helicopter, so its banking does not roll the view. The
        // movement component's yaw is preferred, with the object's own as fallback.
        var heading = Placement.FromEuler(Pitch, HeliKit.MovementAbove(drone)?.currentYRotation ?? drone.EulerAngles.Y, 0f);
        if (freeMouseMovement)
        {
            // The wanted angles accumulate without a limit, and the current ones ease after them.
            // An axis value of 1 over a 0.02 s step at sensitivity 100 adds 2 degrees.
            mouseXwanted -= Input.GetAxis("Mouse Y") * dt * mouseSensitvity;
            mouseYwanted += Input.GetAxis("Mouse X") * dt * mouseSensitvity;
            currentXPos = Smoothing.SmoothDamp(currentXPos, mouseXwanted, ref xVelocity, mouseFollowTime, dt);
            currentYPos = Smoothing.SmoothDamp(currentYPos, mouseYwanted, ref yVelocity, mouseFollowTime, dt);
            // The look turns in the heading's own frame.
            self.Rotation = heading * Placement.FromEuler(currentXPos, currentYPos, 0f);
        }
        else
        {
            self.Rotation = heading;
        }

        float scroll = Input.GetAxis("Mouse ScrollWheel");
        if (scroll != 0f)
        {
            // Takes effect on the next step. With the default values a scroll of 0.1 changes the
            // offset from (0, 2, -4) to (0, 1.95, -3.9), nearer and lower.
            zScrollValue += scroll * zScrollAmountSensitivity;
            yScrollValue += scroll * yScrollAmountSensitivity;
        }
    }
}
