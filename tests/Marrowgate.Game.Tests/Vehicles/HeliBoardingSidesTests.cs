/*
 * Places the hero at points around the parked helicopter and checks that its get-in control
 * appears close by and goes away farther off. Each case gives one side's offset in the
 * helicopter's own axes.
 */
using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Tests.Scenes;
using Marrowgate.Game.Vehicles;

namespace Marrowgate.Game.Tests.Vehicles;

/// <summary>Walking up to the parked helicopter from any side offers its get-in control, once it is his.</summary>
public sealed class HeliBoardingSidesTests : CityOnKeys
{
    [Theory]
    [InlineData(-2.8f, 0f, "left")]
    [InlineData(2.8f, 0f, "right")]
    [InlineData(0f, 4.2f, "front")]
    [InlineData(0f, -6.8f, "tail")]
    public void From_each_side_within_reach_the_get_in_control_shows_and_farther_off_it_goes(float x, float z, string side)
    {
        Save.save!.ind4 = 1;
        var heli = _h.Engine.FindFirst<Heli>()!;
        var body = heli.Body!;
        // Scales the offset outward from the body, so the left case goes from 2.8 m to 11.2 m and
        // the tail from 6.8 m to 27.2 m. Transforming through the body keeps the sides right
        // whatever its heading; the height is then set separately.
        Vector3 At(float s) => body.TransformPoint(new Vector3(x * s, 0f, z * s)) with { Y = body.Position.Y - 0.8f };
        Hero.Position = At(1f);
        _h.Frames(5);
        Assert.True(heli.GetIn!.SceneObject.ActiveSelf, $"no get-in control on the {side}");
        Hero.Position = At(4f);
        _h.Frames(5);
        Assert.False(heli.GetIn.SceneObject.ActiveSelf, $"the get-in control stays far off the {side}");
    }
}
