/*
 * Follows the foot and vehicle tracks in the real city while the hero boards and leaves the free
 * car. CityOnKeys supplies the loaded city and the scripted keys; Board puts him beside the car
 * and presses F, and the tests then step the clock and compare Tracks. The pair (false, false)
 * means that a radio station has taken the place of the vehicle track.
 */
using Marrowgate.Game.Progress.Radio;
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;

namespace Marrowgate.Game.Tests.Scenes;

/// <summary>The city's music as the player hears it: boarding the free car with F, the radio with R.</summary>
public sealed class CityMusicTests : CityOnKeys
{
    private SceneObject Foot => AudioControl.sound!.Audio_player!;
    private SceneObject Vehicle => AudioControl.sound!.Audio_vehicle!;
    private VehicleRadio Radio => _h.Engine.FindFirst<VehicleRadio>()!;

    private (bool Foot, bool Vehicle) Tracks => (Foot.ActiveSelf, Vehicle.ActiveSelf);

    private void Board()
    {
        var car = _h.Engine.Find("Free Car")!;
        // A negative step along the car's right puts him 2.2 units to its left, near enough for F
        // to board.
        Hero.Position = car.Position + car.Right * -2.2f;
        _h.Frames(3);
        _keys.Press(Key.F);
        _h.Frames(2);
        Assert.True(Marrowgate.Game.Player.GameControl.manager!.InCar);
    }

    [Fact]
    public void Boarding_the_free_car_swaps_to_the_vehicle_track_after_2_7_s_and_back_1_5_s_after_getting_out()
    {
        Assert.Equal((true, false), Tracks);
        Board();
        // Brackets the swap: 2.55 s is still too early, and 0.2 s more makes 2.75 s, just past the
        // delay. A swap that came early or late would fail one of the two asserts.
        _h.Seconds(AudioControl.GetInDelay - 0.15f);
        Assert.Equal((true, false), Tracks);
        _h.Seconds(0.2f);
        Assert.Equal((false, true), Tracks);
        // The radio is off at first: the vehicle track is what he hears.
        Assert.Equal(-1, Radio.Playing);
        Assert.True(Vehicle.Get<AudioSource>()!.IsPlaying);
        Assert.True(Vehicle.Get<AudioSource>()!.Volume > 0f);

        // Brings the time since boarding to about 3.25 s, because F does nothing during the
        // lock-out that follows boarding.
        _h.Seconds(0.5f);
        _keys.Press(Key.F);
        _h.Frames(2);
        Assert.False(Marrowgate.Game.Player.GameControl.manager!.InCar);
        // The same bracket for getting out: 1.35 s, then 1.55 s, around the 1.5 s delay.
        _h.Seconds(AudioControl.GetOutDelay - 0.15f);
        Assert.Equal((false, true), Tracks);
        _h.Seconds(0.2f);
        Assert.Equal((true, false), Tracks);
    }

    [Fact]
    public void The_on_screen_radio_control_shows_while_he_drives_and_picks_the_next_station()
    {
        // Find passes over inactive objects and the button is hidden on foot, so it is picked from
        // the scene's full list.
        var button = _h.Engine.Scenes.ActiveScene!.AllObjects().Single(o => o.Name == "Radio Button");
        _h.Frames(2);
        Assert.False(button.ActiveSelf, "on foot there is no radio");
        Board();
        _h.Seconds(AudioControl.GetInDelay + 0.1f);
        Assert.True(button.ActiveInHierarchy);
        button.Get<Marrowgate.Platform.UI.Button>()!.Press();
        _h.Frames(2);
        Assert.Equal(0, Radio.Playing);
        Assert.Equal((false, false), Tracks);
    }

    [Fact]
    public void A_station_picked_with_R_replaces_the_vehicle_track_while_he_drives_and_off_gives_it_back()
    {
        Board();
        _h.Seconds(AudioControl.GetInDelay + 0.1f);
        _keys.Press(Key.R);
        _h.Frames(2);
        Assert.Equal(0, Radio.Playing);
        Assert.Equal((false, false), Tracks);
        Assert.True(Radio.Sources[0].IsPlaying);

        // From station 0, three presses go to 1, to 2 and then to off.
        for (int i = 0; i < 3; i++)
        {
            _keys.Press(Key.R);
            _h.Frames(2);
        }
        Assert.Equal(-1, Radio.Playing);
        Assert.Equal((false, true), Tracks);
        Assert.Empty(_h.Log.Errors);
    }
}
