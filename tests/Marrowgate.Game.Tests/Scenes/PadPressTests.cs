using Marrowgate.Game.Player;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Game.Settings;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Scenes;

/// <summary>The on-screen controls take the keys; the gamepad's handler takes its buttons: one press, one act.</summary>
public sealed class PadPressTests : CityOnKeys
{
    [Fact]
    public void One_pad_press_acts_once_while_the_keys_still_press_the_controls()
    {
        Assert.NotNull(_h.Engine.FindFirst<PadControls>());
        var control = GameControl.manager!;
        _keys.ConnectPad();
        _h.Frames(2);

        // On foot: X dances through the pad's own handler; the Dance control is not pressed as well.
        var dance = _h.Engine.Find("Dance Button")!.Get<Button>()!;
        int danceClicks = 0;
        dance.OnClick.AddListener(() => danceClicks++);
        _keys.Press(PadButton.X);
        _h.Frames(2);
        Assert.Equal(0, danceClicks);
        _keys.Press(Key.B);
        _h.Frames(2);
        Assert.Equal(1, danceClicks);

        // In the car: the left bumper moves the vehicle camera on by one view, not two.
        var car = _h.Engine.Find("Free Car")!;
        Hero.Position = car.Position + car.Right * -2.2f;
        _h.Frames(3);
        _keys.Press(Key.F);
        _h.Frames(3);
        Assert.True(control.InCar);
        var cam = control.vehicleCamera!;
        // Two fixed views besides the chase view, so one step and two steps differ.
        while (cam.extraViews.Count < 2) cam.extraViews.Add(_h.Engine.Scenes.ActiveScene!.CreateObject("Test View " + cam.extraViews.Count));
        int views = cam.extraViews.Count + 1;
        int before = cam.viewIndex;
        _keys.Press(PadButton.LeftBumper);
        _h.Frames(2);
        Assert.Equal((before + 1) % views, cam.viewIndex);
        _keys.Press(Key.V);
        _h.Frames(2);
        Assert.Equal((before + 2) % views, cam.viewIndex);
    }
}
