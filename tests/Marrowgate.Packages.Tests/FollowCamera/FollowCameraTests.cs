/*
 * Runs the follow camera against the hero of HeroFixture. Each test attaches it through Follow,
 * changes a limit, mode or obstacle, steps frames and reads either the camera's own angles or the
 * transform and field of view that result. Angles x and y are yaw and pitch in degrees, with
 * positive pitch looking down. Frames must pass between a change and its check wherever the camera
 * applies the change in its update.
 */
using System.Numerics;
using Marrowgate.Packages.Seams;
using Marrowgate.Packages.Tests.Character;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using FollowCam = Marrowgate.Packages.FollowCamera.FollowCamera;

namespace Marrowgate.Packages.Tests.FollowCamera;

public class FollowCameraTests
{
    /// <summary>
    /// Sets the target in the Add callback, so the camera has one from the outset and logs no
    /// missing target. Two frames then let it take up its place.
    /// </summary>
    private static FollowCam Follow(HeroFixture f)
    {
        var cam = f.CameraObject.Add<FollowCam>(c => c.target = f.Player);
        f.Harness.Frames(2);
        return cam;
    }

    /// <summary>Pitch of the camera in degrees, positive looking down.</summary>
    private static float Pitch(SceneObject o) => MathF.Asin(Math.Clamp(-o.Forward.Y, -1f, 1f)) * Placement.Rad2Deg;

    [Theory]
    [InlineData(-40f)]
    [InlineData(0f)]
    public void Pitch_never_goes_below_the_lowest_limit(float lowest)
    {
        using var f = new HeroFixture();
        var cam = Follow(f);
        cam.yMinLimit = lowest;
        // Pushes far past the limit and checks every frame, so a single frame of overshoot fails
        // too. Both the stored angle and the direction really looked in are tested.
        for (int i = 0; i < 30; i++)
        {
            f.Keys.MoveMouseBy(new Vector2(0f, -400f)); // mouse up: look up
            f.Harness.Frame();
            Assert.True(cam.y >= lowest - 1e-3f, $"pitch {cam.y} below {lowest}");
            Assert.True(Pitch(f.CameraObject) >= lowest - 0.01f, $"camera pitch {Pitch(f.CameraObject)} below {lowest}");
        }
        // The push must end exactly on the limit and not merely somewhere above it.
        Assert.Equal(lowest, cam.y, 3);

        // The same push the other way has to stop at the upper limit.
        for (int i = 0; i < 30; i++)
        {
            f.Keys.MoveMouseBy(new Vector2(0f, 400f));
            f.Harness.Frame();
        }
        Assert.Equal(cam.yMaxLimit, cam.y, 3);
    }

    [Theory]
    [InlineData(-40f)]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(80f)]
    public void A_swimmer_s_camera_stays_above_the_water_even_with_its_pivot_under_the_surface(float pitch)
    {
        using var f = new HeroFixture();
        var cam = Follow(f);
        // Deep water whose surface is 3 m over his feet: the pivot, 1.7 m up, is under it.
        f.Water(f.Player.Position + new Vector3(0f, -2f, 0f), new Vector3(60f, 10f, 60f));
        // The box is centred 2 below his feet and is 10 high, so its top is at -2 + 5 = 3 above
        // them. The value is taken before the frames run, since he may move once he is in the
        // water.
        float surface = f.Player.Position.Y + 3f;
        f.Harness.Frames(3);
        Assert.True(f.Movement.InWater);
        Assert.Equal(surface, f.Movement.WaterSurface, 3);
        // The limit is opened before the pitch is set; otherwise the -40 case could be clamped and
        // would not test what its number says.
        cam.yMinLimit = -40f;
        cam.y = pitch;
        f.Harness.Frames(30);
        // The camera keeps a clearance of aboveWater over the surface, whatever the pitch asks
        // for.
        Assert.True(f.CameraObject.Position.Y >= surface + cam.aboveWater - 0.01f, $"camera at {f.CameraObject.Position.Y:0.00}, surface {surface:0.00}");
        // Still looking at him.
        var toPivot = Vector3.Normalize(f.Player.Position + new Vector3(0f, cam.targetOffset.Y, 0f) - f.CameraObject.Position);
        // A dot product over 0.99 allows about 8 degrees off the pivot, since lifting the camera
        // clear of the water shifts its line of sight.
        Assert.True(Vector3.Dot(toPivot, f.CameraObject.Forward) > 0.99f);
    }

    [Fact]
    public void Raising_the_lowest_limit_lifts_a_camera_already_below_it()
    {
        using var f = new HeroFixture();
        var cam = Follow(f);
        cam.y = -30f;
        f.Harness.Frame();
        // Nothing moves the mouse after this, so the raised limit has to act on the existing angle
        // within the next frame.
        cam.yMinLimit = 0f; // the hero jumps into water
        f.Harness.Frame();
        Assert.True(Pitch(f.CameraObject) >= -0.01f);
    }

    [Fact]
    public void Camera_orbits_behind_the_pivot_at_the_target_height()
    {
        using var f = new HeroFixture();
        var cam = Follow(f);
        cam.followTime = 0f;
        f.Harness.Frames(30);
        var pivot = f.Player.Position + new Vector3(0f, cam.targetOffset.Y, 0f);
        // Compared to one decimal. The distance is taken from the pivot, which lies targetOffset.Y
        // above his feet, and not from the feet.
        Assert.Equal(cam.distance, Vector3.Distance(pivot, f.CameraObject.Position), 1);
        // It looks at the pivot.
        Assert.True(Vector3.Dot(Vector3.Normalize(pivot - f.CameraObject.Position), f.CameraObject.Forward) > 0.999f);

        float yaw = cam.x;
        f.Keys.MoveMouseBy(new Vector2(100f, 0f));
        f.Harness.Frame();
        // 100 units of mouse movement count as 10 on the axis, hence 10 * xSpeed. Wrap keeps the
        // expected yaw in the camera's range when the sum crosses the end of the circle.
        Assert.Equal(Placement.Wrap(yaw + 10f * cam.xSpeed), cam.x, 2);

        // The offset may change while the camera runs: it must aim at the new pivot, 2.2 up,
        // within two frames.
        cam.targetOffset = new Vector3(0f, 2.2f, 0f);
        f.Harness.Frames(2);
        pivot = f.Player.Position + new Vector3(0f, 2.2f, 0f);
        Assert.True(Vector3.Dot(Vector3.Normalize(pivot - f.CameraObject.Position), f.CameraObject.Forward) > 0.999f);
    }

    [Fact]
    public void Touch_mode_orbits_by_the_touch_area_and_not_the_mouse()
    {
        using var f = new HeroFixture();
        var cam = Follow(f);
        // Switched only after the camera has run in its first mode, so the check on the cursor
        // below also shows that the change of mode lets it go.
        f.UseControls(InputMode.Touch);
        float yaw = cam.x;
        f.Keys.MoveMouseBy(new Vector2(300f, 0f));
        f.Harness.Frame();
        Assert.Equal(yaw, cam.x, 3);
        Assert.False(f.Engine.Input.CursorLocked);

        // The virtual axis is used as it stands, without the factor of 0.1 on mouse movement: 2
        // turns the camera by 2 * xSpeed.
        f.Engine.Input.SetVirtualAxis("Camera X", 2f);
        f.Harness.Frame();
        Assert.Equal(Placement.Wrap(yaw + 2f * cam.xSpeed), cam.x, 2);
    }

    [Fact]
    public void Simple_mode_captures_the_cursor_until_the_camera_goes()
    {
        using var f = new HeroFixture();
        var cam = Follow(f);
        Assert.True(f.Engine.Input.CursorLocked);
        // No frame runs before the next check, so disabling has to free the cursor at once. After
        // enabling, a frame passes before it must be held again.
        cam.Enabled = false;
        Assert.False(f.Engine.Input.CursorLocked);
        cam.Enabled = true;
        f.Harness.Frame();
        Assert.True(f.Engine.Input.CursorLocked);
    }

    [Fact]
    public void A_hit_widens_the_view_by_deltaFOV_eased_and_back()
    {
        using var f = new HeroFixture();
        var cam = Follow(f);
        float base_ = f.Camera.FieldOfView;
        cam.deltaFOV = 0.8f;
        f.Harness.Frame();
        // One frame in, the view must have begun to widen without having reached the full 0.8.
        Assert.True(f.Camera.FieldOfView > base_ && f.Camera.FieldOfView < base_ + 0.8f, "eased, not jumped");
        // A short hit (set, then cleared when firing stops) still shows most of its widening.
        f.Harness.Seconds(0.1f);
        Assert.True(f.Camera.FieldOfView > base_ + 0.5f, $"fov {f.Camera.FieldOfView}");
        f.Harness.Seconds(0.3f);
        Assert.Equal(base_ + 0.8f, f.Camera.FieldOfView, 3);
        // Clearing the value must bring the view back to where it began, with nothing left over
        // after half a second.
        cam.deltaFOV = 0f;
        f.Harness.Seconds(0.5f);
        Assert.Equal(base_, f.Camera.FieldOfView, 3);
    }

    [Fact]
    public void A_hit_of_0_8_reads_as_a_visible_kick_that_settles_at_0_8()
    {
        using var f = new HeroFixture();
        var cam = Follow(f);
        float base_ = f.Camera.FieldOfView;
        cam.deltaFOV = 0.8f;
        float peak = 0f;
        // The peak is gathered frame by frame because the kick comes and goes within the loop;
        // reading the view only at the end would miss it.
        for (int i = 0; i < 30; i++) { f.Harness.Frame(); peak = MathF.Max(peak, f.Camera.FieldOfView - base_); }
        // The plain widening gives only 0.8, so a peak between 3.5 and 6 can come only from the
        // added kick.
        Assert.InRange(peak, 3.5f, 6f);
        // The kick is kept apart from deltaFOV, which must still hold what the caller wrote.
        Assert.Equal(0.8f, cam.deltaFOV);
        f.Harness.Seconds(0.3f);
        Assert.Equal(base_ + 0.8f, f.Camera.FieldOfView, 3);

        // Held, it does not kick again; the next hit after a let-go does.
        f.Harness.Seconds(1f);
        Assert.Equal(0f, cam.CurrentFovKick);
        // The value has to return to 0 for some frames first; that let-go is what arms the next
        // kick.
        cam.deltaFOV = 0f;
        f.Harness.Seconds(0.5f);
        cam.deltaFOV = 0.8f;
        // Stops at 0.12 s, while the kick is still under way.
        f.Harness.Seconds(0.12f);
        Assert.True(cam.CurrentFovKick > 2f, $"kick {cam.CurrentFovKick}");

        // The scale is the kit's: 0 leaves the plain eased widening.
        cam.fovKickScale = 0f;
        // Lets go and waits 0.6 s, so nothing of the earlier kick remains when the unscaled hit
        // begins.
        cam.deltaFOV = 0f;
        f.Harness.Seconds(0.6f);
        cam.deltaFOV = 0.8f;
        for (int i = 0; i < 30; i++) { f.Harness.Frame(); Assert.True(f.Camera.FieldOfView <= base_ + 0.8f + 1e-3f); }
    }

    [Fact]
    public void A_wall_behind_the_pivot_pulls_the_camera_in()
    {
        using var f = new HeroFixture();
        var cam = Follow(f);
        cam.followTime = 0f;
        f.Harness.Frames(5);
        // The direction behind the camera is flattened and normalised, so the wall stands upright
        // and 2 is a true horizontal distance.
        var back = -f.CameraObject.Forward with { Y = 0f };
        back = Vector3.Normalize(back);
        var pivot = f.Player.Position + new Vector3(0f, cam.targetOffset.Y, 0f);
        var wall = f.Engine.CreateObject("Wall");
        wall.Position = pivot + back * 2f;
        // Turns the box so that its thin 0.2 side lies along the line to the camera. Its near face
        // is then at about 1.9 from the pivot.
        wall.Rotation = Placement.LookRotation(back);
        wall.Add<BoxCollider>(b => b.Size = new Vector3(6f, 6f, 0.2f));
        f.Harness.Frames(2);
        float d = Vector3.Distance(pivot, f.CameraObject.Position);
        Assert.True(d < 2f, $"camera {d} from the pivot, behind a wall at 2");

        // With the wall gone the camera must find its way back to the full distance; it is given
        // 1.5 s, as the return need not be instant.
        f.Engine.Destroy(wall);
        f.Harness.Seconds(1.5f);
        Assert.Equal(cam.distance, Vector3.Distance(pivot, f.CameraObject.Position), 1);
    }

    [Fact]
    public void Looking_up_through_the_hero_a_wall_behind_still_pulls_the_camera_in()
    {
        using var f = new HeroFixture();
        var cam = Follow(f);
        cam.followTime = 0f;
        cam.targetOffset = new Vector3(0f, 1.2f, 0f);
        // At -35 the camera sits below the pivot and looks up. The pivot, 1.2 above his feet, is
        // inside his 1.8 high capsule, so the line back to the camera starts within the hero
        // himself.
        cam.y = -35f;
        f.Harness.Frames(5);
        var pivot = f.Player.Position + new Vector3(0f, cam.targetOffset.Y, 0f);
        var back = Vector3.Normalize(f.CameraObject.Position - pivot);
        var flatBack = Vector3.Normalize(back with { Y = 0f });
        var wall = f.Engine.CreateObject("Wall");
        wall.Position = pivot + flatBack * 2f;
        wall.Rotation = Placement.LookRotation(flatBack);
        wall.Add<BoxCollider>(b => b.Size = new Vector3(6f, 6f, 0.2f));
        f.Harness.Frames(2);
        // Measures only the part of the offset that runs towards the wall. At 35 degrees a camera
        // 2.4 away is just 2.4 * 0.82 = 1.97 back, so the straight distance would fail a camera
        // that is still in front.
        var offset = f.CameraObject.Position - pivot;
        Assert.True(Vector3.Dot(offset, flatBack) < 2f, $"camera {Vector3.Dot(offset, flatBack):0.00} behind the pivot, past a wall at 2");
    }

    [Fact]
    public void The_static_instance_is_cleared_when_its_camera_goes()
    {
        using var f = new HeroFixture();
        var cam = Follow(f);
        Assert.Same(cam, FollowCam.instance);
        f.Engine.Destroy(f.CameraObject);
        // The destroyed camera gets a frame to go before the static reference is read.
        f.Harness.Frame();
        Assert.Null(FollowCam.instance);
    }

    [Fact]
    public void No_target_logs_once_and_keeps_still()
    {
        using var f = new HeroFixture();
        var cam = Follow(f);
        cam.target = null;
        var at = f.CameraObject.Position;
        f.Harness.Frames(10);
        Assert.Equal(at, f.CameraObject.Position);
        // Ten frames without a target must yield one warning in all, not one per frame.
        Assert.Single(f.Harness.Log.Warnings, w => w.Message.Contains("no target"));
    }
}
