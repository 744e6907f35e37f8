/*
 * Checks the angle and step helpers in Turning, with rotations built by Placement. Angles are in
 * degrees and compared to three decimals.
 */
using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Tests.Core;

public class TurningTests
{
    /// <summary>
    /// The first direction has length 3, so length must not affect the angle. A zero vector has no
    /// direction and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(0f, 0f, 0f)]
    public void Angle_between_directions_and_zero_for_no_direction(float x, float z, float degrees)
    {
        Assert.Equal(degrees, Turning.Angle(new Vector3(0, 0, 3), new Vector3(x, 0, z)), 3);
    }

    [Fact]
    public void Rotate_towards_turns_by_at_most_the_step_and_lands_exactly()
    {
        var from = Placement.FromEuler(0, 0, 0);
        var to = Placement.FromEuler(0, 90, 0);
        Assert.Equal(90f, Turning.Angle(from, to), 3);
        var step = Turning.RotateTowards(from, to, 30f);
        Assert.Equal(30f, Placement.ToEuler(step).Y, 3);
        // A step larger than the remaining 90 degrees returns the target itself, compared without
        // tolerance.
        Assert.Equal(to, Turning.RotateTowards(from, to, 200f));
        // A negative step leaves the rotation as it is and does not turn it away from the target.
        Assert.Equal(from, Turning.RotateTowards(from, to, -5f));
    }
}
