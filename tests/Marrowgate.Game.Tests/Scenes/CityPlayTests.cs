/*
 * Plays the city through its input, from walking and weapons to boarding, driving and the opening
 * flights. CityPlayTests inherits a loaded city from CityOnKeys. CityIntroTests and
 * CityDrivingTests only prepare the engine, because their tests must write settings to the store,
 * or visit another scene, before the city loads and reads them. The tests press keys, pedals or
 * touches, step frames or seconds, and then read the hero, the car, the cameras and the static
 * state of GameControl.
 */
using System.Numerics;
using Marrowgate.Game.Player;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Packages.Character;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;

namespace Marrowgate.Game.Tests.Scenes;

/// <summary>The city played from the keys: walking, boarding the free car with F, losing it, traffic about.</summary>
public sealed class CityPlayTests : CityOnKeys
{
    [Fact]
    public void The_flight_in_ends_on_his_own_camera_with_the_HUD_back()
    {
        Assert.True(_h.Engine.Find("Main Camera")!.ActiveSelf);
        Assert.True(_h.Engine.Find("HUD Canvas")!.ActiveSelf);
        // A camera that is not found and one that is switched off both count as gone.
        Assert.False(_h.Engine.Find("City Intro Camera")?.ActiveSelf ?? false);
        Assert.Empty(_h.Log.Errors);
    }

    [Fact]
    public void W_walks_the_hero_forward_through_the_controller()
    {
        // The packages reach the player's controls through this seam, so it must hold the very
        // instance the city made.
        Assert.Same(GameControl.manager, Marrowgate.Packages.Seams.PlayerSeams.Controls);
        var start = Hero.Position;
        _keys.Hold(Key.W);
        _h.Seconds(1f);
        _keys.Release(Key.W);
        var moved = Hero.Position - start;
        // Only the ground plane counts, so a drop or a step up cannot pass for walking.
        Assert.True(new Vector2(moved.X, moved.Z).Length() > 2f, $"moved {moved}");
        Assert.True(Hero.Get<CharacterMovement>()!.IsGrounded);
    }

    /// <summary>
    /// Runs boarding through its whole cycle in one go: in, refused during the lock-out, out, in
    /// again, and then the car destroyed under him. The order matters, as each stage starts from
    /// the lock-out the previous one set.
    /// </summary>
    [Fact]
    public void F_boards_the_free_car_after_the_lock_out_gets_out_and_a_lost_car_leaves_him_on_foot_without_one()
    {
        var car = _h.Engine.Find("Free Car")!;
        var boarding = Hero.Get<BoardingLogic>()!;
        var control = GameControl.manager!;
        // To the left of the car by 2.2 units, inside the zone where the get-in control shows.
        Hero.Position = car.Position + car.Right * -2.2f;
        _h.Frames(3);
        Assert.True(control.getInVehicle!.SceneObject.ActiveSelf, "the get-in control shows in the car's zone");
        _keys.Press(Key.F);
        _h.Frames(3);
        // Seated holds the car's own component, so another vehicle nearby cannot satisfy the
        // check.
        Assert.Same(car.Get<VehicleComponent>(), boarding.seated);
        Assert.True(GameControl.driving);
        Assert.True(control.getOutVehicle!.SceneObject.ActiveSelf);
        // The window draws the main camera: the vehicle camera now, and the driving controls show.
        _h.Frame();
        Assert.Equal("Vehicle Camera", _h.Engine.Rendering.MainCamera!.SceneObject.Name);
        Assert.True(_h.Engine.Find("Vehicle Controls")!.ActiveSelf);

        // Within the lock-out F does nothing; after it he gets out.
        _keys.Press(Key.F);
        _h.Frames(3);
        Assert.True(boarding.IsSeated);
        _h.Seconds(3f);
        _keys.Press(Key.F);
        _h.Frames(3);
        Assert.False(boarding.IsSeated);
        Assert.False(GameControl.driving);
        _h.Frame();
        Assert.Equal("Main Camera", _h.Engine.Rendering.MainCamera!.SceneObject.Name);
        // Find returns nothing for an object that is switched off, so null here means the driving
        // controls are hidden.
        Assert.Null(_h.Engine.Find("Vehicle Controls"));

        // In again after the lock-out, then the car goes away under him.
        _h.Seconds(3.1f);
        // He is put back beside the car, so boarding again does not depend on where getting out
        // left him.
        Hero.Position = car.Position + car.Right * -2.2f;
        _h.Frames(3);
        _keys.Press(Key.F);
        _h.Frames(3);
        Assert.True(boarding.IsSeated);
        // With the car destroyed nobody presses F, so the game itself has to clear the seat, the
        // static driving flag and InCar, and give the weapon control back. One left set would keep
        // him stuck as a driver.
        _h.Engine.Destroy(car);
        _h.Frames(2);
        Assert.False(boarding.IsSeated);
        Assert.False(GameControl.driving);
        Assert.False(control.InCar);
        Assert.True(control.drivingTimer > 0f, "the lock-out of the get-in still runs down");
        Assert.True(control.WeaponChnager!.ActiveSelf);
    }

    [Fact]
    public void On_the_pavement_beside_the_free_car_the_get_in_control_shows()
    {
        var car = _h.Engine.Find("Free Car")!;
        // The car stands at the kerb of the home street's north side; he stands on the walk beside it.
        Hero.Position = new Vector3(car.Position.X, CityMap.WalkTop, CityMap.EastWest[0] + CityMap.RoadHalfWidth + 1.2f);
        _h.Frames(3);
        Assert.True(GameControl.manager!.getInVehicle!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_action_keys_fire_while_held_pick_gun_and_fists_and_show_on_the_controls()
    {
        var control = GameControl.manager!;
        var fireKey = _h.Engine.Find("Fire Button")!.FindChild("Key")!.Get<Marrowgate.Platform.UI.TextLabel>()!;
        // The expected text is built from the current binding, so a change of the default fire key
        // does not break the test.
        Assert.Equal(ActionMap.Label(_h.Engine.Input.Actions.Find(ActionMap.Fire)!.Keys[0]), fireKey.Text);
        Assert.True(fireKey.Enabled);

        _keys.Hold(Key.LeftControl);
        _h.Frames(2);
        // Firing lasts only as long as the key is held, while the gun and fists below are picked
        // by a single press and stay picked.
        Assert.True(control.isfiring);
        _keys.Release(Key.LeftControl);
        _h.Frames(2);
        Assert.False(control.isfiring);

        Assert.False(control.Gunactive);
        _keys.Press(Key.Digit1);
        _h.Frames(2);
        Assert.True(control.Gunactive);
        _keys.Press(Key.Digit2);
        _h.Frames(2);
        Assert.False(control.Gunactive);

        // Rebound in the settings: the control shows the new key.
        _h.Engine.Input.Actions.Rebind(ActionMap.Fire, 0, Key.K);
        _h.Frames(2);
        Assert.Equal(ActionMap.Label(Key.K), fireKey.Text);
    }

    [Fact]
    public void A_bought_car_by_home_boards_only_once_owned()
    {
        var car = _h.Engine.Find("Owned Car 1")!;
        var control = GameControl.manager!;
        Hero.Position = car.Position + car.Right * -2.2f + new Vector3(0f, -0.5f, 0f);
        _h.Frames(3);
        Assert.False(control.getInVehicle!.SceneObject.ActiveSelf);
        // He has not moved since the control was seen hidden, so ownership alone brings it up.
        Save.save!.ind2 = 1;
        _h.Frames(2);
        Assert.True(control.getInVehicle.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Traffic_and_walkers_fill_the_streets_around_him_on_the_city_lanes()
    {
        // The spawner fills the streets over time, so the counts are read only after six seconds.
        _h.Seconds(6f);
        var spawner = TrafficSpawner.instance!;
        Assert.True(spawner.currentVehicles >= 3, $"{spawner.currentVehicles} cars");
        Assert.True(spawner.currentHumans > 3, $"{spawner.currentHumans} walkers");
        // A lane with no next lane would leave whatever drives on it with nowhere to go.
        Assert.All(spawner.lanes!.lanes, l => Assert.NotEmpty(l.next));
        Assert.Empty(_h.Log.Errors);
    }
}

/// <summary>The city's first opening: the showcase, then the flight; and the hooks other parts fill.</summary>
public sealed class CityIntroTests : IDisposable
{
    private readonly Harness _h = new();

    public CityIntroTests()
    {
        // Loads no scene yet: the tests differ in what has to be in the store, or which scene
        // comes first.
        GameScenes.RegisterAll(_h.Engine);
    }

    public void Dispose()
    {
        _h.Dispose();
    }

    [Fact]
    public void The_first_visit_shows_the_four_vehicles_for_nine_seconds_then_flies_in_and_remembers()
    {
        _h.Engine.Scenes.LoadNow(CityScene.Name);
        // Both cameras start switched off, where Find would not see them, so they are taken from
        // the scene's roots.
        var showcase = _h.Engine.Scenes.ActiveScene!.Roots.First(r => r.Name == "Showcase Camera");
        var flight = _h.Engine.Scenes.ActiveScene!.Roots.First(r => r.Name == "City Intro Camera");
        Assert.False(showcase.ActiveSelf);
        Assert.False(flight.ActiveSelf);
        // The showcase begins on the first frame, not during the load, which is why both cameras
        // were still off above.
        _h.Frame();
        Assert.True(showcase.ActiveSelf);
        Assert.False(_h.Engine.Scenes.ActiveScene.Roots.First(r => r.Name == "HUD Canvas").ActiveSelf);
        Assert.True(_h.Engine.Find("Buggati")!.ActiveSelf);
        _h.Seconds(9.1f);
        Assert.False(showcase.ActiveSelf);
        Assert.True(flight.ActiveSelf);
        Assert.Null(_h.Engine.Find("Buggati"));
        // The same mark that other tests store by hand to skip the showcase.
        Assert.Equal(1, _h.Engine.Store.GetInt(Marrowgate.Game.UI.CityAnimationScript.ShownKey));
        _h.Seconds(CityScene.FlightSeconds + 0.2f);
        Assert.False(flight.ActiveSelf);
        Assert.True(_h.Engine.Find("Main Camera")!.ActiveSelf);
        Assert.Empty(_h.Log.Errors);
    }

    [Fact]
    public void Home_opens_with_a_flight_round_the_house_then_his_camera_and_the_HUD()
    {
        _h.Engine.Scenes.LoadNow(HomeScene.Name);
        _h.Frames(2);
        Assert.Equal("Home Intro Camera", _h.Engine.Rendering.MainCamera!.SceneObject.Name);
        // The HUD stays hidden during the flight and must be back once it has ended.
        Assert.Null(_h.Engine.Find("Home HUD"));
        _h.Seconds(HomeScene.FlightSeconds + 0.2f);
        Assert.Equal("Main Camera", _h.Engine.Rendering.MainCamera!.SceneObject.Name);
        Assert.NotNull(_h.Engine.Find("Home HUD"));
        Assert.NotNull(_h.Engine.Find("Pause Button Canvas"));
        Assert.Empty(_h.Log.Errors);
    }

    [Fact]
    public void The_menu_controls_switch_makes_the_city_start_with_the_on_screen_controls_without_key_hints()
    {
        _h.Engine.Scenes.LoadNow(MenuScene.Name);
        _h.Seconds(MenuScene.FlightSeconds + 0.5f);
        var toggle = _h.Engine.Scenes.ActiveScene!.AllObjects().First(o => o.Name == "ControlsSwitch").Get<Marrowgate.Platform.UI.Toggle>()!;
        Assert.False(toggle.IsOn);
        toggle.IsOn = true;
        // The switch writes its choice to the store at once. That is the only thing carrying it
        // from the menu into the city loaded next.
        Assert.Equal(1, _h.Engine.Store.GetInt(GameControl.TouchControlsKey));

        _h.Engine.Store.SetInt(Marrowgate.Game.UI.CityAnimationScript.ShownKey, 1);
        _h.Engine.Scenes.LoadNow(CityScene.Name);
        _h.Seconds(CityScene.FlightSeconds + 0.3f);
        Assert.Equal(ControlMode.touch, GameControl.manager!.controlMode);
        var jumpKey = _h.Engine.Find("Jump Button")!.FindChild("Key")!.Get<Marrowgate.Platform.UI.TextLabel>()!;
        Assert.False(jumpKey.Enabled);

        // The stick on the lower left walks him: a finger down there, pushed up.
        var keys = new ScriptedInput();
        // The source can be swapped while the city runs; the frames after this read the touches
        // from here.
        _h.Engine.Input.Source = keys;
        var hero = _h.Engine.Find("Player")!;
        var start = hero.Position;
        // The first touch sets where the stick starts, and the frames let it register. Moving from
        // 600 to 500 pushes it up, since the screen's Y grows downwards.
        keys.Touch(1, new Vector2(150, 600));
        _h.Frames(2);
        keys.Touch(1, new Vector2(150, 500));
        _h.Seconds(1f);
        keys.Lift(1);
        Assert.True(_h.Engine.Find("Touch Controls")!.ActiveSelf);
        var moved = hero.Position - start;
        Assert.True(new Vector2(moved.X, moved.Z).Length() > 2f, $"moved {moved}");
    }

    [Fact]
    public void Back_in_the_city_the_hero_stands_at_the_saved_spot_facing_away_and_his_camera_starts_behind_him()
    {
        var keep = _h.LoadEmpty("Before");
        // The store is made in an empty scene before the city loads, so that the city finds a
        // saved spot waiting.
        var store = keep.CreateObject("SaveSystem").Add<SaveSystem>();
        // Two units off the usual return point, so standing there shows that the saved position
        // was used and not the plan's.
        store.pos = CityMap.GymReturn + new Vector3(2f, 0f, 0f);
        store.rot = 0f;
        store.saved = true;
        _h.Engine.Store.SetInt(Marrowgate.Game.UI.CityAnimationScript.ShownKey, 1);
        _h.Engine.Scenes.LoadNow(CityScene.Name);
        _h.Frames(2);
        var hero = _h.Engine.Find("Player")!;
        Assert.True(Vector3.Distance(store.pos with { Y = 0 }, hero.Position with { Y = 0 }) < 0.2f, $"at {hero.Position}");
        // The saved turn was 0, and he must face the opposite way, 180.
        Assert.Equal(180f, hero.EulerAngles.Y, 1f);
        var follow = _h.Engine.Scenes.ActiveScene!.Roots.First(r => r.Name == "Main Camera").Get<Marrowgate.Packages.FollowCamera.FollowCamera>()!;
        // Brings the camera's angle into 0 to 360 before comparing: -180 gives -180 + 360 = 180,
        // and 540 leaves 180.
        Assert.Equal(180f, ((follow.x % 360f) + 360f) % 360f, 1f);
    }
}

/// <summary>Driving the free car from the keys and from the on-screen pedals.</summary>
public sealed class CityDrivingTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly ScriptedInput _keys = new();

    public CityDrivingTests()
    {
        _h.Engine.Input.Source = _keys;
        GameScenes.RegisterAll(_h.Engine);
        // The city is left for Board to load, so a test can still store its control mode first.
        _h.Engine.Store.SetInt(Marrowgate.Game.UI.CityAnimationScript.ShownKey, 1);
    }

    public void Dispose()
    {
        _h.Dispose();
    }

    /// <summary>
    /// Loads the city, waits out the flight and seats the hero by pressing F. Anything the city
    /// reads from the store at loading must be written before this is called.
    /// </summary>
    private SceneObject Board()
    {
        _h.Engine.Scenes.LoadNow(CityScene.Name);
        _h.Seconds(CityScene.FlightSeconds + 0.3f);
        var car = _h.Engine.Find("Free Car")!;
        var hero = _h.Engine.Find("Player")!;
        hero.Position = car.Position - car.Right * 2.2f;
        _h.Frames(3);
        _keys.Press(Key.F);
        _h.Frames(3);
        Assert.True(hero.Get<BoardingLogic>()!.IsSeated);
        return car;
    }

    [Fact]
    public void W_drives_the_free_car_off_down_its_street_and_the_hero_rides_along()
    {
        var car = Board();
        var start = car.Position;
        _keys.Hold(Key.W);
        _h.Seconds(3f);
        _keys.Release(Key.W);
        // Height is dropped, so the car settling on its wheels does not count as driving.
        float moved = Vector3.Distance(start with { Y = 0 }, car.Position with { Y = 0 });
        Assert.True(moved > 10f, $"moved {moved} m");
        // The hero has to travel with the car; left at the kerb he would be over 10 away.
        Assert.True(Vector3.Distance(_h.Engine.Find("Player")!.Position, car.Position) < 3f);
        Assert.Empty(_h.Log.Errors);
    }

    [Fact]
    public void With_keys_and_mouse_a_click_held_on_gas_drives_too_and_letting_go_stops_the_throttle()
    {
        var car = Board();
        var start = car.Position;
        var gas = _h.Engine.Find("Accelerate Button")!.Get<HoldButton>()!;
        gas.Press();
        _h.Seconds(3f);
        Assert.True(Vector3.Distance(start with { Y = 0 }, car.Position with { Y = 0 }) > 10f);
        gas.Release();
        // Read straight after Release with no frame between, so letting go must reach the axis at
        // once.
        Assert.Equal(0f, _h.Engine.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void With_the_on_screen_controls_holding_gas_drives_and_hiding_the_pedal_lets_go()
    {
        // Stored before Board, because the control mode is settled when the city loads.
        _h.Engine.Store.SetInt(GameControl.TouchControlsKey, 1);
        var car = Board();
        var start = car.Position;
        var gas = _h.Engine.Find("Accelerate Button")!.Get<HoldButton>()!;
        gas.Press();
        Assert.Equal(1f, GameControl.accelFwd);
        _h.Seconds(3f);
        Assert.True(Vector3.Distance(start with { Y = 0 }, car.Position with { Y = 0 }) > 10f);
        // A pedal hidden under a finger gets no Release, so hiding it has to clear the throttle
        // itself or the car would drive on.
        gas.SceneObject.SetActive(false);
        Assert.Equal(0f, GameControl.accelFwd);
    }
}
