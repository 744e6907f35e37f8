/*
 * Checks the call button and the vehicle camera switch in the real city, which the base class has
 * loaded with scripted keys and the hero on foot. The first test carries one click count through
 * the crouch key, the call key, the pause screen and back, so its steps depend on their order. The
 * others seat the hero in the free car to see the button go, and step the camera through its
 * views.
 */
using Marrowgate.Game.Player;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Scenes;

/// <summary>The city's call control: its own key, on foot only, hidden under the pause screen.</summary>
public sealed class CityControlsTests : CityOnKeys
{
    [Fact]
    public void The_call_control_answers_K_not_the_crouch_key_and_hides_under_the_pause_screen()
    {
        Assert.Equal("K", CityVehicles.CallKey);
        Assert.True(_h.Engine.Input.Actions.Find(ActionMap.Crouch)!.Uses(Key.C));
        // K is the call action's own by default: no other action of any moment uses it.
        Assert.Equal([ActionMap.CallVehicle], _h.Engine.Input.Actions.Actions.Where(a => a.Uses(Key.K)).Select(a => a.Id));

        var call = _h.Engine.Find("Calls Button")!;
        var button = call.Get<Button>()!;
        Assert.Equal("K", call.FindChild("Key")!.Get<TextLabel>()!.Text);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Assert.True(call.ActiveInHierarchy);

        _keys.Press(Key.C);
        _h.Frames(2);
        Assert.Equal(0, clicks);
        _keys.Press(Key.K);
        _h.Frames(2);
        Assert.Equal(1, clicks);

        var pause = _h.Engine.FindFirst<PauseScript>()!;
        pause.Pause();
        _h.Frames(2);
        Assert.True(pause.Pause_canvas!.ActiveInHierarchy);
        Assert.False(call.ActiveInHierarchy, "the call control shows through the pause screen");
        // The count has to stay at 1, as a hidden button must not answer its key.
        _keys.Press(Key.K);
        _h.Frames(2);
        Assert.Equal(1, clicks);

        pause.Continue();
        _h.Frames(2);
        Assert.True(call.ActiveInHierarchy);
        Assert.Empty(_h.Log.Errors);
    }

    [Fact]
    public void While_he_drives_the_call_control_is_hidden()
    {
        var call = _h.Engine.Find("Calls Button")!;
        var car = _h.Engine.Find("Free Car")!;
        // The negative factor puts him 2.2 to the left of the car. The frames that follow let its
        // zone notice him before F is pressed.
        Hero.Position = car.Position + car.Right * -2.2f;
        _h.Frames(3);
        _keys.Press(Key.F);
        _h.Frames(3);
        Assert.True(Hero.Get<BoardingLogic>()!.IsSeated);
        Assert.False(call.ActiveInHierarchy);
    }

    [Fact]
    public void The_camera_control_cycles_the_city_vehicle_camera_through_its_views_and_back()
    {
        var camera = TrafficSpawner.instance!.vehicleCamera!;
        Assert.Equal(3, camera.extraViews.Count);
        var seen = new List<int>();
        // Three extra views and the normal one make indexes 0 to 3, so the fourth switch must wrap
        // from 3 to 0.
        for (int i = 0; i < 4; i++)
        {
            GameControl.manager!.CameraSwitch();
            seen.Add(camera.viewIndex);
        }
        Assert.Equal([1, 2, 3, 0], seen);
    }
}
