using System.Numerics;
using Marrowgate.Desktop.Window;
using Marrowgate.Game.Scenes;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Desktop.Tests;

/// <summary>A rider sits astride his mount rather than standing in it.</summary>
public sealed class RidingPoseTests
{
    private static readonly Color ShoeColour = new(0.12f, 0.1f, 0.09f);

    [Theory]
    [InlineData("Ride", "Ride", true)]
    [InlineData("Horse riding", "", true)]
    [InlineData("Mounted idle", "", true)]
    [InlineData("Stride", "Walk", false)]
    [InlineData("Idle", "Idle", false)]
    public void Riding_states_are_read_by_tag_or_name(string name, string tag, bool riding) =>
        Assert.Equal(riding, FigurePainter.IsRiding(new AnimatorStateInfo(name, tag, 0.3f, 1f, true)));

    /// <summary>The feet (shoes) of a figure painted in a pose, in world space.</summary>
    private static List<Vector3> Feet(FigurePainter.Pose pose)
    {
        var list = new DrawList();
        FigurePainter.Paint(list, Matrix4x4.Identity, 1.8f, new Figure(), pose);
        var feet = new List<Vector3>();
        var shoes = list.Shapes.Single(b => b.Shape == FigureShapes.Shapes.Shoe);
        for (int i = 0; i < shoes.Count; i++)
        {
            var m = shoes.Instances[i];
            if (MathF.Abs(m.M41 - ShoeColour.R) < 1e-3f && MathF.Abs(m.M42 - ShoeColour.G) < 1e-3f && MathF.Abs(m.M43 - ShoeColour.B) < 1e-3f)
                feet.Add(new Vector3(m.M14, m.M24, m.M34));
        }
        return feet;
    }

    [Fact]
    public void Seated_astride_the_feet_hang_down_either_side_of_the_barrel_not_under_the_saddle()
    {
        // Standing: feet together on the ground.
        var standing = Feet(FigurePainter.PoseAt(FigurePose.Idle, 0f));
        Assert.Equal(2, standing.Count);
        Assert.All(standing, f => Assert.True(f.Y < 0.1f && MathF.Abs(f.X) < 0.15f, $"standing foot at {f}"));

        // Astride (the root is the seat point on the saddle): the feet sit well apart, clear of a
        // 0.62 m barrel, high off the seat's floor, and not ahead of the knees' reach.
        var riding = Feet(FigurePainter.RidingPose(0.7f));
        Assert.Equal(2, riding.Count);
        Assert.All(riding, f =>
        {
            Assert.True(MathF.Abs(f.X) > 0.32f, $"riding foot inside the barrel at {f}");
            Assert.True(f.Y > 0.15f && f.Y < 0.7f, $"riding foot at a wrong height {f}");
            Assert.True(MathF.Abs(f.Z) < 0.45f, $"riding foot sticks out at {f}");
        });
        Assert.True(riding[0].X * riding[1].X < 0f, "one foot each side");
    }
}
