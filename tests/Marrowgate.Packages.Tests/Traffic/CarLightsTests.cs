/*
 * Checks that a car's head and brake lights follow the scene's daylight, which depends on the
 * pitch and intensity of a directional light. A test places a sun or leaves it out, builds a car
 * through the shared fixture, runs frames so the car can react, then reads Enabled on its lights.
 * After the sun or the force flag changes, a frame is run before the lights are read again.
 */
using System.Numerics;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Packages.Tests.Traffic;

/// <summary>A car's lights burn when it is dark and stay off by day, where they would only cost.</summary>
public sealed class CarLightsTests : IDisposable
{
    private readonly TrafficFixture _f = new();

    public void Dispose() => _f.Dispose();

    private Light Sun(float pitch, float intensity)
    {
        var sun = _f.Scene.CreateObject("Sun");
        sun.EulerAngles = new Vector3(pitch, 0f, 0f);
        return sun.Add<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = intensity; });
    }

    private static IEnumerable<Light> LightsOf(CarComponents c) => c.headLights.Concat(c.brakeLights);

    [Theory]
    [InlineData(50f, 1.05f, false)]   // midday over the city
    [InlineData(50f, 0.2f, true)]     // dusk: the sun dimmed
    [InlineData(8f, 1.05f, true)]     // dusk: the sun low
    public void The_lights_follow_the_daylight(float pitch, float intensity, bool on)
    {
        Sun(pitch, intensity);
        var car = _f.Car(Vector3.Zero).Root.Get<CarComponents>()!;
        _f.Harness.Frames(2);
        // Assert.All passes on an empty sequence, so a car built without lights would otherwise
        // satisfy the next check.
        Assert.NotEmpty(LightsOf(car));
        Assert.All(LightsOf(car), l => Assert.Equal(on, l.Enabled));
    }

    [Fact]
    public void Dusk_falling_turns_them_on_a_tunnel_forces_them_and_a_wreck_puts_them_out()
    {
        var sun = Sun(50f, 1.05f);
        var car = _f.Car(Vector3.Zero).Root.Get<CarComponents>()!;
        _f.Harness.Frames(2);
        Assert.All(LightsOf(car), l => Assert.False(l.Enabled));

        // The sun still stands at the midday values that keep the lights off, so the flag alone
        // must light them.
        car.forceLights = true;
        _f.Harness.Frame();
        Assert.All(LightsOf(car), l => Assert.True(l.Enabled));
        car.forceLights = false;
        // Dims the sun in the same step that drops the flag, so lights still burning afterwards
        // come from the dusk.
        sun.Intensity = 0.1f;
        _f.Harness.Frame();
        Assert.All(LightsOf(car), l => Assert.True(l.Enabled));

        car.Enabled = false;
        // No frame runs before this check: disabling the component must put the lights out at
        // once. The frame after it proves they stay out although it is still dusk.
        Assert.All(LightsOf(car), l => Assert.False(l.Enabled));
        _f.Harness.Frame();
        Assert.All(LightsOf(car), l => Assert.False(l.Enabled));
    }

    [Fact]
    public void With_no_sun_at_all_it_is_night()
    {
        var car = _f.Car(Vector3.Zero).Root.Get<CarComponents>()!;
        _f.Harness.Frame();
        Assert.Equal(0f, CarComponents.Daylight(_f.Engine));
        Assert.All(LightsOf(car), l => Assert.True(l.Enabled));
    }
}
