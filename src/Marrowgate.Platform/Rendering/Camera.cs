using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Rendering;

/// <summary>
/// A view into the world from its object's placement, looking along the object's forward (+Z).
/// The enabled camera on an active object tagged "MainCamera" is the main camera.
///
/// Screen points are window pixels with the origin at the top left and y going down (the
/// pointer's convention); viewport points are the same divided by the screen size, so
/// (0.5, 0.5) is the centre. Camera space has x right, y up and z forward; the projection maps
/// depth between the clip planes to 0..1.
/// </summary>
public class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public Color Background = new(0.55f, 0.7f, 0.9f);

    /// <summary>Cameras draw in rising depth order; a higher one draws over a lower one.</summary>
    public float Depth;

    /// <summary>Layers this camera sees, one bit per layer (all by default).</summary>
    public int CullingMask = -1;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect
    {
        get
        {
            var s = Screen;
            return s.Height > 0 ? (float)s.Width / s.Height : 1f;
        }
    }

    public bool IsMain => Engine.Rendering.MainCamera == this;

    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    private Screen Screen => Engine.Rendering.Screen;

    private float TanHalfFov => MathF.Tan(Math.Clamp(FieldOfView, 1e-3f, 179f) * 0.5f * Placement.Deg2Rad);

    // ---- Matrices ---------------------------------------------------------------------------

    /// <summary>World to camera space (row-vector convention, v * M).</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-SceneObject.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(SceneObject.Rotation));

    /// <summary>Camera space to clip space: a left-handed perspective with depth 0 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float ys = 1f / TanHalfFov, xs = ys / Aspect;
            float n = NearClip, f = FarClip, q = f / (f - n);
            return new Matrix4x4(
                xs, 0, 0, 0,
                0, ys, 0, 0,
                0, 0, q, 1,
                0, 0, -n * q, 0);
        }
    }

    // ---- Points and rays --------------------------------------------------------------------

    /// <summary>A world point to viewport coordinates; z is the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, ViewMatrix);
        float tan = TanHalfFov;
        float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        float nx = p.X / (z * tan * Aspect), ny = p.Y / (z * tan);
        return new Vector3(0.5f + nx * 0.5f, 0.5f - ny * 0.5f, p.Z);
    }

    /// <summary>A world point to screen pixels; z is the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.Width, v.Y * Screen.Height, v.Z);
    }

    /// <summary>The ray from the near plane through a viewport point; its origin lies on the near plane.</summary>
    public ViewRay ViewportPointToRay(Vector2 viewport)
    {
        float tan = TanHalfFov;
        var local = new Vector3((viewport.X * 2f - 1f) * tan * Aspect, (1f - viewport.Y * 2f) * tan, 1f);
        var rot = SceneObject.Rotation;
        var dir = Vector3.Normalize(Vector3.Transform(local, rot));
        var origin = SceneObject.Position + Vector3.Transform(local * NearClip, rot);
        return new ViewRay(origin, dir);
    }

    public ViewRay ViewportPointToRay(float x, float y) => ViewportPointToRay(new Vector2(x, y));

    /// <summary>The ray from the near plane through a screen pixel.</summary>
    public ViewRay ScreenPointToRay(Vector2 screen)
    {
        var s = Screen;
        return ViewportPointToRay(new Vector2(screen.X / Math.Max(1, s.Width), screen.Y / Math.Max(1, s.Height)));
    }

    /// <summary>The world point at a viewport position, <paramref name="viewport"/>.Z units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tan = TanHalfFov;
        var local = new Vector3((viewport.X * 2f - 1f) * tan * Aspect, (1f - viewport.Y * 2f) * tan, 1f) * viewport.Z;
        return SceneObject.Position + Vector3.Transform(local, SceneObject.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / Math.Max(1, Screen.Width), screen.Y / Math.Max(1, Screen.Height), screen.Z));

    // ---- Visibility -------------------------------------------------------------------------

    // The last volume and what it was made from: visibility tests ask many times a frame.
    [NotCopied] private ViewVolume? _volume;
    [NotCopied] private (int Version, float Fov, float Near, float Far, float Aspect) _volumeKey;

    /// <summary>The volume this camera sees, from the near to the far clipping distance.</summary>
    public ViewVolume ViewVolume
    {
        get
        {
            var key = (SceneObject.PlacementVersion, FieldOfView, NearClip, FarClip, Aspect);
            if (_volume is not null && key == _volumeKey) return _volume;
            _volume = BuildViewVolume();
            _volumeKey = key;
            return _volume;
        }
    }

    private ViewVolume BuildViewVolume()
    {
        var o = SceneObject;
        var p = o.Position;
        var f = o.Forward;
        var r = o.Right;
        var u = o.Up;
        float ty = TanHalfFov, tx = ty * Aspect;
        return new ViewVolume([
            ViewPlane.Through(p + f * NearClip, f),
            ViewPlane.Through(p + f * FarClip, -f),
            ViewPlane.Through(p, r + f * tx),
            ViewPlane.Through(p, -r + f * tx),
            ViewPlane.Through(p, u + f * ty),
            ViewPlane.Through(p, -u + f * ty),
        ]);
    }

    public bool CanSee(Bounds bounds) => ViewVolume.Intersects(bounds);

    protected internal override void OnEnable() => Engine.Rendering.Register(this);
    protected internal override void OnDisable() => Engine.Rendering.Unregister(this);
}
