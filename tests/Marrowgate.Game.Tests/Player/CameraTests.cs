/*
 * Checks the cameras around the hero: restoring a saved place, switching between the follow and
 * the orbit camera, the orbit's limits, and the helpers for far distance, shake and lens copying.
 * The city tests build a CityCameras fixture, which loads a scene and runs one frame, so the
 * restore has already happened, or been skipped, when the test body starts. The helper tests use a
 * bare Harness with an empty scene. SaveSystem.instance is static, so the fixture has to be
 * disposed to let go of it.
 */
using System.Numerics;
using Marrowgate.Game.Player;
using Marrowgate.Game.Progress;
using Marrowgate.Packages.FollowCamera;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Tests.Player;

public sealed class CameraTests
{
    private sealed class CityCameras : IDisposable
    {
        public readonly Harness H = new();
        public SceneObject Hero = null!, Cam = null!, Jump = null!, Horse = null!;
        public PlayerCamera1 Orbit = null!;
        public ChangeCamera Switch = null!;
        public FollowCamera Follow = null!;
        private SaveSystem? _store;

        /// <summary>
        /// The scene name and the saved flag decide whether the hero is restored. The switchFirst
        /// flag only changes whether ChangeCamera is added before or after PlayerCamera1, which
        /// lets a test show that the restore doesn't depend on that order.
        /// </summary>
        public CityCameras(string scene = "City", bool saved = true, bool switchFirst = true)
        {
            H.Load(scene, s =>
            {
                _store = s.CreateObject("SaveSystem").Add<SaveSystem>(p =>
                {
                    p.pos = new Vector3(370.812f, 20f, 327.94f);
                    p.rot = 30f;
                    p.saved = saved;
                });
                Hero = s.CreateObject("Player");
                // Kinematic, so gravity can't move him off the exact positions the tests compare.
                Hero.Add<RigidBody>(r => r.IsKinematic = true);
                Hero.EulerAngles = new Vector3(0, 5, 0);
                Jump = s.CreateObject("Jump");
                Horse = s.CreateObject("HorsePanel");
                Cam = s.CreateObject("Main Camera");
                Cam.Add<Camera>();
                Cam.EulerAngles = new Vector3(10, 0, 0);
                Follow = Cam.Add<FollowCamera>();
                if (switchFirst) AddSwitch();
                Orbit = Cam.Add<PlayerCamera1>(o => o.target = Hero);
                if (!switchFirst) AddSwitch();
            });
            // Fills the static only if it is still empty, so an instance that is already published
            // is kept. The frame that follows lets the components start and do the restore.
            SaveSystem.instance ??= _store;
            H.Frame();
        }

        private void AddSwitch() => Switch = Cam.Add<ChangeCamera>(c =>
        {
            c.jump = Jump;
            c.horsepanel = Horse;
        });

        public void Dispose()
        {
            H.Dispose();
            // Cleared only while it still points at this fixture's own store, so another instance
            // is not dropped.
            if (SaveSystem.instance == _store) SaveSystem.instance = null;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_city_puts_the_hero_back_where_he_was_saved_facing_away(bool switchFirst)
    {
        using var f = new CityCameras(switchFirst: switchFirst);
        Assert.False(f.Orbit.Enabled); // the riding camera is off on foot...
        Assert.Equal(new Vector3(370.812f, 20f, 327.94f), f.Hero.Position); // ...yet the restore happened
        // The saved yaw is 30 and the hero is turned half round: 30 + 180 = 210. The camera gets
        // the same yaw, but keeps the pitch of 10 it was created with.
        Assert.Equal(210f, f.Hero.EulerAngles.Y, 2);
        Assert.Equal(210f, f.Cam.EulerAngles.Y, 2);
        Assert.Equal(10f, f.Cam.EulerAngles.X, 2); // pitch kept
    }

    [Theory]
    [InlineData("ToGym", true)]
    [InlineData("City", false)]
    public void Nothing_is_restored_outside_the_city_or_when_nothing_was_saved(string scene, bool saved)
    {
        // The fixture creates the hero at the origin with a yaw of 5, so finding exactly those
        // values shows that nothing touched him.
        using var f = new CityCameras(scene, saved);
        Assert.Equal(Vector3.Zero, f.Hero.Position);
        Assert.Equal(5f, f.Hero.EulerAngles.Y, 2);
    }

    [Fact]
    public void The_restore_happens_once_even_when_riding_starts_later()
    {
        using var f = new CityCameras();
        // Moved away from the saved spot first, so a second restore, triggered by the orbit camera
        // being enabled, would show up as a jump back.
        f.Hero.Position = new Vector3(1, 2, 3);
        f.Switch.Change();
        f.H.Frames(2);
        Assert.True(f.Orbit.Enabled);
        Assert.Equal(new Vector3(1, 2, 3), f.Hero.Position);
    }

    [Fact]
    public void Change_twice_returns_to_the_follow_camera_with_jump_shown()
    {
        using var f = new CityCameras();
        Assert.True(f.Follow.Enabled);
        Assert.True(f.Jump.ActiveSelf);
        Assert.False(f.Horse.ActiveSelf);
        f.Switch.Change();
        Assert.True(f.Switch.change);
        Assert.False(f.Follow.Enabled);
        Assert.True(f.Orbit.Enabled);
        Assert.False(f.Jump.ActiveSelf);
        Assert.True(f.Horse.ActiveSelf);
        f.Switch.Change();
        Assert.False(f.Switch.change);
        Assert.True(f.Follow.Enabled);
        Assert.False(f.Orbit.Enabled);
        Assert.True(f.Jump.ActiveSelf);
        Assert.False(f.Horse.ActiveSelf);
    }

    [Theory]
    [InlineData(-100f, -40f)]
    [InlineData(100f, 60f)]
    [InlineData(20f, 20f)]
    public void The_orbit_pitch_stops_at_its_limits(float requested, float expected)
    {
        using var f = new CityCameras();
        f.Switch.Change1();
        // The orbit takes its starting angles from the camera when it begins, so a frame has to
        // pass before the test sets its own pitch. The next frame applies the limits: -100 becomes
        // -40, 100 becomes 60, and 20 is left alone.
        f.H.Frame();
        f.Orbit.y = requested;
        f.H.Frame();
        Assert.Equal(expected, f.Orbit.y, 3);
    }

    [Theory]
    [InlineData(-30f, 1.5f)]
    [InlineData(20f, 2.5f)]
    public void At_rest_the_orbit_settles_behind_the_pivot_closer_when_looking_up(float pitch, float distance)
    {
        // Nothing is restored here, so the hero stays at the origin and the pivot is simply the
        // offset, 1.6 above it.
        using var f = new CityCameras(saved: false);
        f.Orbit.targetOffset = new Vector3(0, 1.6f, 0);
        f.Switch.Change1();
        f.H.Frame();
        f.Orbit.x = 90f;
        f.Orbit.y = pitch;
        // The orbit eases toward its goal, so three seconds pass before the distance is read: 1.5
        // at a pitch of -30, 2.5 at 20.
        f.H.Seconds(3f);
        var pivot = new Vector3(0, 1.6f, 0);
        Assert.Equal(distance, f.Orbit.distance, 2);
        // The camera sits 0.1 in front of the line-of-sight point, along its own view.
        Assert.Equal(distance - 0.1f, Vector3.Distance(pivot, f.Cam.Position), 2);
        var e = f.Cam.EulerAngles;
        Assert.Equal(90f, e.Y, 1);
        // The engine reports Euler angles from 0 to 360, so a pitch of -30 is expected as 330.
        Assert.Equal((pitch + 360f) % 360f, e.X, 1);
        Assert.True(Vector3.Dot(f.Cam.Forward, pivot - f.Cam.Position) > 0f); // looking at the hero
    }

    [Theory]
    [InlineData(350f, -10f)]
    [InlineData(15f, 15f)]
    public void The_orbit_starts_from_the_cameras_own_pitch_tipped_up_or_down(float euler, float pitch)
    {
        using var f = new CityCameras(saved: false);
        f.Cam.EulerAngles = new Vector3(euler, 30f, 0f);
        f.Switch.Change1();
        f.H.Frame();
        Assert.Equal(30f, f.Orbit.x, 2);
        // A camera tipped up reports 350, which the orbit has to hold as -10; kept at 350 it would
        // be clamped to the upper limit.
        Assert.Equal(pitch, f.Orbit.y, 2);
    }

    [Fact]
    public void A_masked_wall_behind_the_pivot_pulls_the_camera_in()
    {
        using var f = new CityCameras();
        f.Orbit.distance = 3f;
        Assert.Equal(3f, f.Orbit.AdjustLineOfSight(Vector3.Zero, -Vector3.UnitZ)); // empty mask: never pulled in
        var wall = f.H.Engine.CreateObject("Wall");
        wall.Layer = 9;
        wall.Position = new Vector3(0, 0, -1.5f);
        // The wall is 1 deep and centred at -1.5, so its near face is 1 from the pivot. That is
        // the distance expected once layer 9 is in the mask; before that the wall is ignored and
        // the result stays 3.
        wall.Add<BoxCollider>(b => b.Size = new Vector3(4, 4, 1));
        f.H.Frame();
        Assert.Equal(3f, f.Orbit.AdjustLineOfSight(Vector3.Zero, -Vector3.UnitZ));
        f.Orbit.lineOfSightMask = LayerMask.Of(9);
        Assert.Equal(1f, f.Orbit.AdjustLineOfSight(Vector3.Zero, -Vector3.UnitZ), 3);
    }

    /// <summary>
    /// Only one turn is added or removed before clamping. So -400 becomes -40 and 370 becomes 10,
    /// but 720 becomes 360 and is then cut to 60, not brought to 0.
    /// </summary>
    [Theory]
    [InlineData(-400f, -40f)]
    [InlineData(-370f, -10f)]
    [InlineData(370f, 10f)]
    [InlineData(-50f, -40f)]
    [InlineData(70f, 60f)]
    [InlineData(720f, 60f)]
    [InlineData(0f, 0f)]
    public void ClampAngle_wraps_once_and_clamps(float angle, float expected) =>
        Assert.Equal(expected, PlayerCamera1.ClampAngle(angle, -40f, 60f), 4);

    /// <summary>
    /// Each limit belongs to the lower band: 1200 still gives ram1, 1201 gives ram2. A memory of 0
    /// means unknown, which takes ram4 and logs one message.
    /// </summary>
    [Theory]
    [InlineData(1200, 100)]
    [InlineData(1201, 200)]
    [InlineData(2500, 200)]
    [InlineData(2501, 300)]
    [InlineData(3500, 300)]
    [InlineData(3501, 400)]
    [InlineData(0, 400)]
    public void CamFar_picks_the_far_distance_by_memory(int memory, int far)
    {
        using var h = new Harness();
        h.LoadEmpty();
        // Set before CamFar is added, because the far distance is read straight afterwards with no
        // frame in between.
        h.Engine.App.SystemMemoryMB = memory;
        var o = h.Engine.CreateObject("Cam");
        var camera = o.Add<Camera>();
        o.Add<CamFar>(c => (c.ram1, c.ram2, c.ram3, c.ram4) = (100, 200, 300, 400));
        Assert.Equal(far, camera.FarClip);
        Assert.Equal(memory == 0 ? 1 : 0, h.Log.Entries.Count(e => e.Message.Contains("memory unknown")));
    }

    [Fact]
    public void A_shake_ends_on_time_exactly_at_the_rest_position()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var o = h.Engine.CreateObject("Cam");
        o.LocalPosition = new Vector3(1, 2, 3);
        var shake = o.Add<CamShake>();
        Assert.Same(o, shake.camTransform);
        h.Frame(0.1f);
        // Five frames of 0.1 s use up exactly this much. The offset is measured from the rest
        // position each time, so the shake may not drift further than 0.7 by adding up.
        shake.shakeDuration = 0.5f;
        bool moved = false;
        for (int i = 0; i < 5; i++)
        {
            h.Frame(0.1f);
            var off = o.LocalPosition - new Vector3(1, 2, 3);
            Assert.True(off.Length() <= 0.7f + 1e-4f);
            moved |= off != Vector3.Zero;
        }
        Assert.True(moved);
        Assert.InRange(shake.shakeDuration, -1e-5f, 1e-5f); // 0.5 s of game time used it up
        // Repeated subtraction can leave a tiny remainder, so further frames run before the
        // duration and the position are required to be exact.
        h.Frames(2, 0.1f);
        Assert.Equal(0f, shake.shakeDuration);
        Assert.Equal(new Vector3(1, 2, 3), o.LocalPosition);
    }

    [Fact]
    public void The_lens_copy_follows_the_first_camera()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var a = h.Engine.CreateObject("A").Add<Camera>(c => (c.FieldOfView, c.FarClip, c.NearClip) = (40f, 800f, 0.5f));
        var b = h.Engine.CreateObject("B").Add<Camera>();
        // The three lens values given to the source camera must all reach the target within a
        // single frame.
        h.Engine.CreateObject("Copy").Add<CopyCameraPrameters>(c => (c.copyFrom, c.copyTo) = (a, b));
        h.Frame();
        Assert.Equal((40f, 800f, 0.5f), (b.FieldOfView, b.FarClip, b.NearClip));
    }
}
