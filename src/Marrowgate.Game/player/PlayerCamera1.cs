using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Player;

/// <summary>
/// The orbit camera used while riding: it circles its target on the mode's look input, sways a
/// little with the target's speed and pulls in when a wall blocks the view. At the start of the
/// city it also puts the hero back where he was saved.
/// </summary>
public class PlayerCamera1 : Behaviour
{
    public SceneObject? target;
    public LayerMask lineOfSightMask = LayerMask.Nothing;
    public float smoothTime = 0.15f;
    public float smoothRotate = 0.1f;
    public float xSpeed = 150f;
    public float ySpeed = 150f;
    public float yMinLimit = -40f;
    public float yMaxLimit = 60f;
    public float cameraDistance = 2.5f;
    public Vector3 targetOffset;
    public bool visibleMouseCursor = true;
    public float x, y, z;
    public float xSmooth, ySmooth, zSmooth;
    public float xSmooth2, ySmooth2;
    public float distance = 10f;
    public float xVelocity, yVelocity, zVelocity, xSmooth2Velocity, ySmooth2Velocity, distanceVelocity;
    public Vector3 posVelocity;
    public Vector3 targetPos;
    public Quaternion rotation = Quaternion.Identity;

    [NotCopied] private bool _restoreDone;
    [NotCopied] private bool _started;
    [NotCopied] private bool _reportedNoBody;

    protected override void OnStart()
    {
        _started = true;
        RestoreSavedPosition();
        Input.CursorVisible = visibleMouseCursor;
        var e = SceneObject.EulerAngles;
        x = e.Y;
        // Euler angles come as 0..360: a camera tipped up 10 degrees reads 350, which the pitch
        // limits would turn into looking down at 60. Take it as -10.
        y = e.X > 180f ? e.X - 360f : e.X;
    }

    protected override void OnDisable()
    {
        // The riding switch turns this camera off before its first frame in the city; the hero
        // must still come back where he was saved.
        if (!_started) RestoreSavedPosition();
    }

    /// <summary>Once per camera: in the city, puts the target at the saved position facing back the way he came.</summary>
    public void RestoreSavedPosition()
    {
        if (_restoreDone) return;
        _restoreDone = true;
        if (Scenes.ActiveScene?.Name != "City") return;
        if (SaveSystem.instance is not { saved: true } store) return;
        float heading = store.rot + 180f;
        if (target is not null)
        {
            target.Position = store.pos;
            TurnTo(target, heading);
        }
        else Log.Warning($"{GetType().Name} on '{Name}': target is not set; saved position not restored");
        TurnTo(SceneObject, heading);
    }

    private static void TurnTo(SceneObject o, float yaw)
    {
        var e = o.EulerAngles;
        o.EulerAngles = new Vector3(e.X, yaw, e.Z);
    }

    protected override void OnLateUpdate()
    {
        if (target is null || target.IsDestroyed) return;
        float dt = Time.Delta;
        float v = 0f;
        if (target.Get<RigidBody>() is { } body) v = body.Speed;
        else if (!_reportedNoBody)
        {
            _reportedNoBody = true;
            Log.Warning($"{GetType().Name} on '{Name}': target '{target.Name}' has no rigid body; no speed sway");
        }

        var mode = GameControl.manager?.controlMode ?? ControlMode.simple;
        string? axisX = null, axisY = null;
        if (mode == ControlMode.simple) { axisX = "Mouse X"; axisY = "Mouse Y"; }
        else if (mode == ControlMode.touch) { axisX = "Camera X"; axisY = "Camera Y"; }
        if (axisX is not null && axisY is not null)
        {
            float dx = Input.GetAxis(axisX), dy = Input.GetAxis(axisY);
            x += dx * xSpeed * 0.02f;
            y -= dy * ySpeed * 0.02f;
            xSmooth2 = Smoothing.SmoothDamp(xSmooth2, dx / 5f, ref xSmooth2Velocity, 0.1f, dt);
            ySmooth2 = Smoothing.SmoothDamp(ySmooth2, dy / 5f, ref ySmooth2Velocity, 0.1f, dt);
        }

        y = ClampAngle(y, yMinLimit, yMaxLimit);
        distance = Smoothing.SmoothDamp(distance, Math.Clamp(y / 30f, -100f, 0f) + cameraDistance, ref distanceVelocity, 0.2f, dt);

        xSmooth = Smoothing.SmoothDamp(xSmooth, x + CameraMotion(2f, 1f) * v, ref xVelocity, smoothTime, dt);
        ySmooth = Smoothing.SmoothDamp(ySmooth, y + CameraMotion(2f, 0.5f) * v, ref yVelocity, smoothTime, dt);
        zSmooth = Smoothing.SmoothDamp(zSmooth, CameraMotion(1f, 0.5f) * v, ref zVelocity, smoothTime, dt);

        rotation = Placement.FromEuler(ySmooth, xSmooth, zSmooth);

        var lean = SceneObject.Right * Math.Clamp(xSmooth2, -0.4f, 0.4f);
        targetPos = Smoothing.SmoothDamp(targetPos, lean + new Vector3(0f, targetOffset.Y - Math.Clamp(ySmooth2, -0.2f, 0.2f), 0f), ref posVelocity, smoothRotate, dt);

        var back = Vector3.Transform(-Vector3.UnitZ, rotation);
        var pivot = target.Position + targetPos;
        float d = AdjustLineOfSight(pivot, back);

        SceneObject.Rotation = rotation;
        SceneObject.Position = pivot + SceneObject.TransformDirection(new Vector3(targetOffset.X, 0f, 0.1f)) + back * d;
    }

    /// <summary>Wraps once by a full turn, then clamps to min..max.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>A to-and-fro of <paramref name="angle"/> centred on 0, <paramref name="speed"/> × game time driving it.</summary>
    public float CameraMotion(float speed, float angle) =>
        Smoothing.PingPong((float)Time.Now * speed, angle) - angle / 2f;

    /// <summary>How far the camera may sit along <paramref name="direction"/> before something on the mask blocks it.</summary>
    public float AdjustLineOfSight(Vector3 target, Vector3 direction)
    {
        if (lineOfSightMask.Value == 0) return distance;
        return Engine.Physics.Raycast(target, direction, out var hit, distance, lineOfSightMask) ? hit.Distance : distance;
    }
}
