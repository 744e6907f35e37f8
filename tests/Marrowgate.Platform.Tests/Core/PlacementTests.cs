/*
 * Pins the rotation and transform conventions of Placement and SceneObject: +Z is forward, +Y is
 * up, and angles are in degrees. The theories check the Euler conversions alone, and the facts
 * check them through parented objects and LookAt. Vectors are compared by distance, because
 * rotations leave small float errors.
 */
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Platform.Tests.Core;

public class PlacementTests
{
    /// <summary>
    /// Positive yaw turns forward from +Z to +X, and positive pitch turns it down to -Y.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    public void Euler_angles_turn_forward_the_expected_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Placement.FromEuler(x, y, z));
        Assert.True(Vector3.Distance(new Vector3(fx, fy, fz), forward) < 1e-5f, forward.ToString());
    }

    /// <summary>
    /// Angles come back in the range they were given: 350 stays 350 and does not become -10.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 45, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var back = Placement.ToEuler(Placement.FromEuler(x, y, z));
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
        Assert.Equal(z, back.Z, 3);
    }

    [Fact]
    public void Children_follow_their_parent_and_world_setters_undo_the_parent()
    {
        using var h = new Harness();
        var parent = h.LoadEmpty().CreateObject("p");
        var child = parent.CreateChild("c");
        child.LocalPosition = new Vector3(0, 0, 2);
        parent.Position = new Vector3(1, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        // The parent's 90 degree yaw turns the local offset (0, 0, 2) into (2, 0, 0); adding the
        // parent's position (1, 0, 0) gives (3, 0, 0).
        Near(new Vector3(3, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);

        child.Position = new Vector3(1, 5, 0);
        // Removing the parent's position leaves (0, 5, 0), which lies on the yaw axis and so is
        // not changed by undoing the rotation.
        Near(new Vector3(0, 5, 0), child.LocalPosition);
        Near(new Vector3(1, 5, 0), parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        // Detaching keeps the world position and direction, so the local values must be
        // recomputed.
        child.SetParent(null);
        Near(new Vector3(1, 5, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        using var h = new Harness();
        var o = h.LoadEmpty().CreateObject("o");
        o.Position = new Vector3(1, 1, 1);
        o.LookAt(new Vector3(1, 1, -9));
        Near(new Vector3(0, 0, -1), o.Forward);
        Near(Vector3.UnitY, o.Up);
        Assert.Equal(180f, o.EulerAngles.Y, 3);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
