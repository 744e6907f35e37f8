/*
 * Checks where VehicleCamera places its object for a given target and view index. Tests create the
 * camera with its target and views, run one frame at a time and read the resulting transform, so
 * the view must be right after a single frame. The wall test goes on in one scene and compares
 * later positions with an unobstructed distance measured at its start.
 */
using System.Numerics;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Packages.Tests.Traffic;

/// <summary>The vehicle camera's views: chase behind the target, extra views fixed to it, the cycle by index.</summary>
public sealed class VehicleCameraTests : IDisposable
{
    private readonly TrafficFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Three extra views plus chase make four, so the index runs 1, 2, 3 and wraps to 0. With no
    /// extras chase is the sole view and the index stays at 0.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 3, 0, 1 })]
    [InlineData(0, new[] { 0, 0 })]
    public void Next_view_cycles_through_chase_and_every_extra_view(int extras, int[] expected)
    {
        var camera = _f.Scene.CreateObject("Camera").Add<VehicleCamera>();
        for (int i = 0; i < extras; i++) camera.extraViews.Add(_f.Scene.CreateObject($"View {i}"));
        var seen = new List<int>();
        foreach (var _ in expected) { camera.NextView(); seen.Add(camera.viewIndex); }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Chase_view_sits_behind_and_above_the_target_and_extra_views_ride_with_it()
    {
        var target = _f.Scene.CreateObject("Target");
        target.Position = new Vector3(5f, 0.5f, 5f);
        // A yaw of 90 degrees turns forward to +X, so "behind" in the assertions means a smaller
        // X.
        target.EulerAngles = new Vector3(0f, 90f, 0f);
        var bonnet = _f.Scene.CreateObject("Bonnet");
        // The test does not parent this object to the target, yet its local offset has to be
        // applied in the target's frame.
        bonnet.LocalPosition = new Vector3(0f, 1.3f, 1f);
        var camera = _f.Scene.CreateObject("Camera").Add<VehicleCamera>(c => { c.target = target; c.extraViews.Add(bonnet); });
        _f.Harness.Frame();
        var o = camera.SceneObject;
        Assert.True(o.Position.X < target.Position.X - 5f, $"at {o.Position}");
        Assert.True(o.Position.Y > target.Position.Y + 1.5f);
        Assert.True(Vector3.Dot(o.Forward, target.Forward) > 0.9f);

        camera.viewIndex = 1;
        _f.Harness.Frame();
        // The target's yaw turns the local offset of 1 forward into +X: (5 + 1, 0.5 + 1.3, 5)
        // gives (6, 1.8, 5).
        Assert.True(Vector3.Distance(o.Position, new Vector3(6f, 1.8f, 5f)) < 0.01f, $"at {o.Position}");
        // An index past the list falls back to the chase view.
        camera.viewIndex = 7;
        _f.Harness.Frame();
        Assert.True(o.Position.X < target.Position.X - 5f);
    }

    [Fact]
    public void In_a_tight_street_a_wall_behind_pulls_the_view_in_but_people_and_its_own_shapes_do_not()
    {
        var target = _f.Scene.CreateObject("Car");
        target.Position = new Vector3(0f, 0.5f, 0f);
        // The car's own collider lies between its centre and the view, so the free distance below
        // also proves that it does not block the camera.
        target.Add<BoxCollider>(b => b.Size = new Vector3(1.8f, 1.4f, 4.2f));
        var camera = _f.Scene.CreateObject("Camera").Add<VehicleCamera>(c => c.target = target);
        _f.Harness.Frame();
        var o = camera.SceneObject;
        float free = Vector3.Distance(o.Position, target.Position);
        Assert.True(free > 6f, $"free view {free}");

        // A pedestrian right behind the car: the view stays where it was.
        var walker = _f.Scene.CreateObject("Walker");
        walker.Position = new Vector3(0f, 1f, -4f);
        walker.Add<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.8f; });
        // Without gravity the walker stays at the height where he stands in the line of view.
        walker.Add<RigidBody>(b => b.UseGravity = false);
        _f.Harness.Frame();
        // The walker is 4 m behind and the free distance exceeds 6, so a view stopped by him would
        // miss this bound by well over a metre.
        Assert.True(Vector3.Distance(o.Position, target.Position) > free - 0.5f, "a passer-by pulled the view in");
        // Removed before the wall is added, so that the next change in the view can be put down to
        // the wall.
        _f.Engine.Destroy(walker);

        // A building's wall 4 m behind: the view is in front of it from the very next frame.
        var wall = _f.Scene.CreateObject("Wall");
        wall.Position = new Vector3(0f, 3f, -4.5f);
        wall.Add<BoxCollider>(b => b.Size = new Vector3(20f, 8f, 1f));
        _f.Harness.Frame();
        // The wall is 1 m thick and centred at z = -4.5, so its near face is at -4 and the view
        // must stay on the car's side of it.
        Assert.True(o.Position.Z > -4f, $"view at {o.Position}, inside or behind the wall");

        // The car turns a corner: the lagging view never swings through the wall.
        for (int i = 0; i < 30; i++)
        {
            // Thirty frames turn the car from 0 to 87 degrees while it advances 0.4 m a frame.
            // Asserting inside the loop catches a view that crosses the wall for just one frame.
            target.EulerAngles = new Vector3(0f, i * 3f, 0f);
            target.Position += target.Forward * 0.4f;
            _f.Harness.Frame();
            Assert.True(o.Position.Z > -4f, $"frame {i}: view at {o.Position}");
        }
    }
}
