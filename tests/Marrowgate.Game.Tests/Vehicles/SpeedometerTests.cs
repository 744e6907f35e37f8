/*
 * Plays the drive through the scripted keys of CityOnKeys: F gets in, W accelerates, F gets out.
 * The dial can be found only between the two F presses, so it is looked up afresh at each stage.
 */
using Marrowgate.Game.Hud;
using Marrowgate.Game.Tests.Scenes;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Input;

namespace Marrowgate.Game.Tests.Vehicles;

/// <summary>The speedometer in the city: on while he drives, reading the car's km/h, gone when he gets out.</summary>
public sealed class SpeedometerTests : CityOnKeys
{
    [Fact]
    public void Driving_the_free_car_shows_its_speed_in_kmh_and_getting_out_hides_it()
    {
        var car = _h.Engine.Find("Free Car")!;
        Hero.Position = car.Position + car.Right * -2.2f;
        _h.Frames(3);
        Assert.Null(_h.Engine.FindFirst<Speedometer>());
        _keys.Press(Key.F);
        _h.Frames(3);
        var dial = _h.Engine.FindFirst<Speedometer>()!;
        Assert.True(dial.SceneObject.ActiveInHierarchy);
        _keys.Hold(Key.W);
        _h.Seconds(2f);
        _keys.Release(Key.W);
        _h.Frame();
        float kmh = car.Get<VehicleComponent>()!.speed;
        Assert.True(kmh > 15f, $"only {kmh:0} km/h");
        // The dial may differ from the car by up to 2 km/h, while its text must equal its own
        // number exactly.
        Assert.InRange(dial.shown, kmh - 2f, kmh + 2f);
        Assert.Equal(dial.shown.ToString(System.Globalization.CultureInfo.InvariantCulture), dial.number!.Text);

        _h.Seconds(4f);
        _keys.Press(Key.F);
        _h.Frames(3);
        Assert.Null(_h.Engine.FindFirst<Speedometer>());
    }
}
