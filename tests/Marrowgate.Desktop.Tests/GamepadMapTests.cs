/*
 * Checks RaylibInput's gamepad tables against the platform's own buttons and axes, so a new button
 * left unmapped fails here, and checks the scaling of triggers.
 */
using Marrowgate.Desktop.Window;
using Marrowgate.Platform.Input;

namespace Marrowgate.Desktop.Tests;

public class GamepadMapTests
{
    [Fact]
    public void Every_pad_button_and_axis_has_one_native_source()
    {
        Assert.Equal(Enum.GetValues<PadButton>().Order(), RaylibInput.ButtonMap.Select(m => m.Button).Order());
        Assert.Equal(RaylibInput.ButtonMap.Length, RaylibInput.ButtonMap.Select(m => m.Native).Distinct().Count());
        Assert.Equal(PadAxes.All.Order(), RaylibInput.AxisMap.Select(m => m.Axis).Order());
    }

    /// <summary>
    /// The raw range -1 to 1 becomes 0 to 1, so 0 reads as 0.5, and NaN counts as released.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Triggers_read_from_rest_to_pulled(float raw, float value) =>
        Assert.Equal(value, RaylibInput.TriggerValue(raw), 4);
}
