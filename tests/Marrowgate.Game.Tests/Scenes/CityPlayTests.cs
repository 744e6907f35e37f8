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
public sealed class CityPlayTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly ScriptedInput _keys = new();

    public CityPlayTests()
    {
        SaveSystem.instance = null;
        _h.Engine.Input.Source = _keys;
        GameScenes.RegisterAll(_h.Engine);
        _h.Engine.Scenes.LoadNow(CityScene.Name);
        _h.Seconds(0.5f);
    }

    public void Dispose()
    {
        _h.Dispose();
        SaveSystem.instance = null;
    }

    private SceneObject Hero => _h.Engine.Find("Player")!;

    [Fact]
    public void W_walks_the_hero_forward_through_the_controller()
    {
        Assert.Same(GameControl.manager, Marrowgate.Packages.Seams.PlayerSeams.Controls);
        var start = Hero.Position;
        _keys.Hold(Key.W);
        _h.Seconds(1f);
        _keys.Release(Key.W);
        var moved = Hero.Position - start;
        Assert.True(new Vector2(moved.X, moved.Z).Length() > 2f, $"moved {moved}");
        Assert.True(Hero.Get<CharacterMovement>()!.IsGrounded);
    }

    [Fact]
    public void F_boards_the_free_car_after_the_lock_out_gets_out_and_a_lost_car_leaves_him_on_foot_without_one()
    {
        var car = _h.Engine.Find("Free Car")!;
        var boarding = Hero.Get<BoardingLogic>()!;
        var control = GameControl.manager!;
        Hero.Position = car.Position + car.Right * -2.2f;
        _h.Frames(3);
        Assert.True(control.getInVehicle!.SceneObject.ActiveSelf, "the get-in control shows in the car's zone");
        _keys.Press(Key.F);
        _h.Frames(3);
        Assert.Same(car.Get<VehicleComponent>(), boarding.seated);
        Assert.True(GameControl.driving);
        Assert.True(control.getOutVehicle!.SceneObject.ActiveSelf);

        // Within the lock-out F does nothing; after it he gets out.
        _keys.Press(Key.F);
        _h.Frames(3);
        Assert.True(boarding.IsSeated);
        _h.Seconds(3f);
        _keys.Press(Key.F);
        _h.Frames(3);
        Assert.False(boarding.IsSeated);
        Assert.False(GameControl.driving);

        // In again after the lock-out, then the car goes away under him.
        _h.Seconds(3.1f);
        Hero.Position = car.Position + car.Right * -2.2f;
        _h.Frames(3);
        _keys.Press(Key.F);
        _h.Frames(3);
        Assert.True(boarding.IsSeated);
        _h.Engine.Destroy(car);
        _h.Frames(2);
        Assert.False(boarding.IsSeated);
        Assert.False(GameControl.driving);
        Assert.False(control.InCar);
        Assert.True(control.drivingTimer > 0f, "the lock-out of the get-in still runs down");
        Assert.True(control.WeaponChnager!.ActiveSelf);
    }

    [Fact]
    public void A_bought_car_by_home_boards_only_once_owned()
    {
        var car = _h.Engine.Find("Owned Car 1")!;
        var control = GameControl.manager!;
        Hero.Position = car.Position + car.Right * -2.2f + new Vector3(0f, -0.5f, 0f);
        _h.Frames(3);
        Assert.False(control.getInVehicle!.SceneObject.ActiveSelf);
        Save.save!.ind2 = 1;
        _h.Frames(2);
        Assert.True(control.getInVehicle.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Traffic_and_walkers_fill_the_streets_around_him_on_the_city_lanes()
    {
        _h.Seconds(6f);
        var spawner = TrafficSpawner.instance!;
        Assert.True(spawner.currentVehicles > 3, $"{spawner.currentVehicles} cars");
        Assert.True(spawner.currentHumans > 3, $"{spawner.currentHumans} walkers");
        Assert.All(spawner.lanes!.lanes, l => Assert.NotEmpty(l.next));
        Assert.Empty(_h.Log.Errors);
    }
}
