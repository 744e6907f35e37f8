/*
 * Puts vehicles out of the player's reach in a running city and checks what remains of them, their
 * posts and the hero. The harness, scripted keys and hero are inherited from the base class. Board
 * and IntoTheSea set a situation up, then each test advances simulated frames or seconds before
 * asserting, because the game's own components do the work during those steps.
 */
using System.Numerics;
using Marrowgate.Game.Player;
using Marrowgate.Game.Population;
using Marrowgate.Game.Progress;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Tests.Scenes;

/// <summary>Losing a vehicle in the city: in the sea, or left behind far from its post.</summary>
public sealed class CityVehicleLossTests : CityOnKeys
{
    private static readonly Vector3 OpenSea = new(950f, 3f, 420f);

    private void Board(SceneObject car)
    {
        // He stands 2.2 units to the car's left and gets three frames there before the key press.
        // The assertion below stops a test that would otherwise go on without a driver.
        Hero.Position = car.Position + car.Right * -2.2f;
        _h.Frames(3);
        _keys.Press(Key.F);
        _h.Frames(2);
        Assert.True(GameControl.manager!.InCar, $"boarded {car.Name}");
        // Past the lock-out, as after a drive down to the harbour.
        _h.Seconds(GameControl.LockOutSeconds + 0.1f);
    }

    private void IntoTheSea(SceneObject car)
    {
        car.Position = OpenSea;
        // Replacing the velocity drops any speed the vehicle had, so it heads straight down from
        // the new spot.
        if (car.Get<RigidBody>() is { } body) body.Velocity = new Vector3(0f, -2f, 0f);
    }

    [Fact]
    public void Driving_the_free_car_into_the_harbour_puts_him_out_swimming_and_the_car_is_gone()
    {
        var car = _h.Engine.Find("Free Car")!;
        Assert.NotNull(car.Get<DestroyGameObject>());
        Board(car);
        IntoTheSea(car);
        // Checked in two stages: after two seconds he must be out and swimming, while the car has
        // until seven seconds to disappear.
        _h.Seconds(2f);
        Assert.False(GameControl.manager!.InCar);
        Assert.False(Hero.Get<BoardingLogic>()!.IsSeated);
        var water = _h.Engine.FindFirst<SwimmingAnimator>()!;
        // The animator may sit on the hero or on a child, so both are tried; Same demands the very
        // set that the swimming component holds.
        Assert.Same(water.Swimming, (Hero.Get<Marrowgate.Platform.Animation.Animator>() ?? Hero.GetInChildren<Marrowgate.Platform.Animation.Animator>())!.Set);
        _h.Seconds(5f);
        Assert.True(car.IsDestroyed, "the car sank");
        Assert.DoesNotContain(_h.Log.Warnings, w => w.Message.Contains("has no DestroyGameObject", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_drivable_car_carries_the_wreck_and_the_ship_does_not()
    {
        var all = _h.Engine.Scenes.ActiveScene!.AllObjects().ToList();
        // Muscle02 and the ambulance wait switched off until the game brings them out.
        foreach (var name in new[] { "Free Car", "Muscle02", "Ambulance", "Pick-up" })
        {
            var car = all.Single(o => o.Name == name);
            var wreck = car.Get<DestroyGameObject>();
            Assert.NotNull(wreck);
            Assert.False(wreck.vehicle, $"{name} is not counted as traffic");
            // With an infinite limit, no finite distance can exceed it.
            Assert.Equal(float.PositiveInfinity, wreck.clearDistance);
        }
        var ship = all.Single(o => o.Get<VehicleComponent>() is { ship: true });
        Assert.Null(ship.Get<DestroyGameObject>());
    }

    [Theory]
    [InlineData("Motorbike Post")]
    [InlineData("Car 1 Post")]
    [InlineData("Car 2 Post")]
    public void Every_owned_vehicle_sinks_too(string postName)
    {
        var post = _h.Engine.Find(postName)!.Get<DestroyObject>()!;
        var vehicle = post.ob!;
        Assert.NotNull(vehicle.Get<DestroyGameObject>());
        IntoTheSea(vehicle);
        // Nobody boards here, so sinking must work without a driver.
        _h.Seconds(6f);
        Assert.True(vehicle.IsDestroyed);
    }

    [Fact]
    public void An_owned_car_left_200_away_vanishes_and_its_post_brings_a_copy_back_1_higher_when_he_returns()
    {
        Save.save!.ind2 = 1;
        var post = _h.Engine.Find("Car 1 Post")!.Get<DestroyObject>()!;
        var car = post.ob!;
        Assert.Equal(0, post.ind);
        // Left on a side street; he walks off.
        var left = car.Position + new Vector3(0f, 0f, -30f);
        car.Position = left;
        _h.Frames(2);
        // Read again after two frames, since the car may have shifted; later distances are
        // measured from here.
        left = car.Position;
        Hero.Position = left + new Vector3(0f, 0f, -150f);
        _h.Frames(3);
        Assert.False(car.IsDestroyed, "150 away it stays");
        Hero.Position = left + new Vector3(0f, 0f, 210f);
        _h.Frames(3);
        Assert.True(car.IsDestroyed);
        // The post's state flips with the loss: ind goes from 0 to 1 and ob becomes null, then
        // both turn back when the copy appears.
        Assert.Equal(1, post.ind);
        Assert.Null(post.ob);

        Hero.Position = left + new Vector3(6f, 0f, 0f);
        _h.Frames(2);
        var copy = post.ob!;
        Assert.NotNull(copy);
        Assert.Equal(0, post.ind);
        // The 0.6 tolerance is below the one-unit rise, so a copy at the old height would be 1
        // away and fail.
        Assert.True(Vector3.Distance(left + Vector3.UnitY, copy.Position) < 0.6f, $"back at {copy.Position}, left at {left}");
        Assert.Equal("Owned Car 1", copy.Name);
    }
}
