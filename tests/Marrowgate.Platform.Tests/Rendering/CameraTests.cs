/*
 * Checks the camera's conversions between world, viewport and screen, its projection depth, and
 * the choice of main camera. MakeCamera puts a camera with a given pose and tag into the harness's
 * engine, and Near compares vectors with a small tolerance because the rotations round. The
 * conversion tests go out and back, so an error in only one direction shows up.
 */
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The tag defaults to the main camera's, so a test must pass another to get a camera that
    /// cannot become main.
    /// </summary>
    private static Camera MakeCamera(Harness h, Vector3 position, Vector3 euler, string tag = Camera.MainCameraTag)
    {
        var o = h.Engine.CreateObject("Cam");
        o.Tag = tag;
        o.Position = position;
        o.EulerAngles = euler;
        return o.Add<Camera>();
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 90f)]
    [InlineData(30f, 200f)]
    [InlineData(-60f, 45f)]
    public void Viewport_centre_ray_looks_along_the_camera_forward(float pitch, float yaw)
    {
        using var h = new Harness();
        h.LoadEmpty();
        var cam = MakeCamera(h, new Vector3(3, 4, 5), new Vector3(pitch, yaw, 0));

        var ray = cam.ViewportPointToRay(0.5f, 0.5f);

        Near(cam.SceneObject.Forward, ray.Direction);
        Near(cam.SceneObject.Position + cam.SceneObject.Forward * cam.NearClip, ray.Origin);
        // Rays start on the near plane, so travelling 10 - NearClip ends 10 units from the camera.
        // The Z of a viewport point is that depth in world units, not a 0 to 1 value.
        Near(new Vector3(0.5f, 0.5f, 10f), cam.WorldToViewportPoint(ray.GetPoint(10f - cam.NearClip)));
    }

    [Fact]
    public void Screen_points_and_rays_agree_and_screen_y_goes_down()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var cam = MakeCamera(h, Vector3.Zero, Vector3.Zero);

        // Up and to the right of the centre lands right of and above the window centre.
        var p = cam.WorldToScreenPoint(new Vector3(1, 1, 10));
        // The window is 1280 by 720, so its centre is (640, 360); a smaller Y means higher up.
        Assert.True(p.X > 640 && p.Y < 360, $"{p}");
        Assert.Equal(10f, p.Z, 1e-4f);

        var ray = cam.ScreenPointToRay(new Vector2(p.X, p.Y));
        // Projecting onto the ray gives its closest point to the target, so the check measures how
        // far the ray misses.
        var along = Vector3.Dot(new Vector3(1, 1, 10) - ray.Origin, ray.Direction);
        Near(new Vector3(1, 1, 10), ray.GetPoint(along));

        // The top edge of the view is half the field of view above forward.
        var top = cam.ViewportPointToRay(0.5f, 0f).Direction;
        // Viewport Y of 0 is the top edge. The camera has no rotation, so the angle of Y over Z is
        // the pitch itself, and 30 degrees is half of a 60 degree view.
        Assert.Equal(30f, MathF.Atan2(top.Y, top.Z) * Placement.Rad2Deg, 1e-3f);
        // A point behind the camera gives a negative Z, which lets callers reject it.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f);
    }

    [Fact]
    public void Projection_maps_the_clip_planes_to_depth_0_and_1()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var cam = MakeCamera(h, new Vector3(0, 2, 0), new Vector3(0, 90, 0));
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first;
        // swapping the two would give wrong depths.
        var vp = cam.ViewMatrix * cam.ProjectionMatrix;

        float Depth(Vector3 world) { var c = Vector4.Transform(new Vector4(world, 1), vp); return c.Z / c.W; }

        // A yaw of 90 degrees faces +X and the camera stands at x = 0, so a point's X is its
        // distance ahead.
        Assert.Equal(0f, Depth(new Vector3(cam.NearClip, 2, 0)), 1e-4f);
        Assert.Equal(1f, Depth(new Vector3(cam.FarClip, 2, 0)), 1e-3f);
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_on_an_active_object_tagged_MainCamera()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var other = MakeCamera(h, Vector3.Zero, Vector3.Zero, tag: "Untagged");
        var pause = MakeCamera(h, Vector3.Zero, Vector3.Zero);
        var main = MakeCamera(h, Vector3.Zero, Vector3.Zero);
        pause.SceneObject.SetActive(false);
        Assert.Same(main, h.Engine.Rendering.MainCamera);

        main.Enabled = false;
        // The untagged camera is still enabled, yet it does not step in: with no tagged candidate
        // the result is null.
        Assert.Null(h.Engine.Rendering.MainCamera);
        pause.SceneObject.SetActive(true);
        Assert.Same(pause, h.Engine.Rendering.MainCamera);
        Assert.False(other.IsMain);
    }
}
