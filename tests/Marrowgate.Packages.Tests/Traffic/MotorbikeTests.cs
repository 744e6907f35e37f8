/*
 * Simulates a factory-built motorbike on the fixture's flat ground to check its balance, its lean
 * and its reaction to a water trigger. Tests let the bike settle first, then choose a status,
 * apply throttle and run for some seconds. Player input comes through the fake published in
 * PlayerSeams.Controls, whose recorded calls also show what the water caused.
 */
using System.Numerics;
using Marrowgate.Packages.Seams;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Packages.Tests.Traffic;

/// <summary>The motorbike stays up, leans into turns, and throws its rider off in water.</summary>
public sealed class MotorbikeTests : IDisposable
{
    private readonly TrafficFixture _f = new();
    private readonly FakeControls _controls = new();
    private readonly SceneObject _bike;
    private readonly VehicleController _controller;
    private readonly VehicleComponent _vehicle;

    public MotorbikeTests()
    {
        PlayerSeams.Controls = _controls;
        _bike = _f.Scene.CreateObject("Motorbike");
        _bike.Position = new Vector3(0f, 0.6f, 0f);
        _controller = VehicleFactory.BuildMotorbike(_bike, Color.Blue);
        _vehicle = _bike.Get<VehicleComponent>()!;
    }

    public void Dispose() => _f.Dispose();

    private SceneObject Water(Vector3 at)
    {
        var water = _f.Scene.CreateObject("Pool");
        water.Tag = "Water";
        water.Position = at;
        // Six metres deep in z, so a pool centred at z = 15 spans 12 to 18.
        water.Add<BoxCollider>(c => { c.Size = new Vector3(20f, 2f, 6f); c.IsTrigger = true; });
        return water;
    }

    [Fact]
    public void Stands_up_and_leans_into_a_turn_without_falling()
    {
        _f.Settle(1.5f);
        // The dot product is the cosine of the tilt: 0.995 allows about 5.7 degrees, and the 0.98
        // used after the turn about 11.5.
        Assert.True(Vector3.Dot(_bike.Up, Vector3.UnitY) > 0.995f, $"up {_bike.Up}");
        _vehicle.status = VehicleStatus.Player;
        _controls.AccelFwd = 1f;
        _f.Harness.Seconds(2.5f);
        _controls.AccelFwd = 0.4f;
        _controls.SteerAmount = 1f;
        _f.Harness.Seconds(1.5f);
        var bike = _bike.Get<Motorbike>()!;
        Assert.True(bike.lean > 8f, $"lean {bike.lean:0.0}");
        _controls.SteerAmount = 0f;
        _f.Harness.Seconds(2f);
        Assert.True(Vector3.Dot(_bike.Up, Vector3.UnitY) > 0.98f, $"up {_bike.Up}");
        Assert.True(_bike.Get<RigidBody>()!.Speed > 5f);
    }

    [Fact]
    public void Riding_into_water_gets_out_then_splashes_once_per_entry()
    {
        Water(new Vector3(0f, 0f, 15f));
        _f.Settle(1f);
        _vehicle.status = VehicleStatus.Player;
        _controls.Driving = true;
        _controls.AccelFwd = 1f;
        _f.Harness.Seconds(4f);
        // Comparing the whole list checks the order and also fails on a repeated call.
        Assert.Equal(["GetOutVehicle", "PlaySound"], _controls.Calls);
    }

    [Fact]
    public void A_bike_nobody_rides_ignores_the_water()
    {
        Water(new Vector3(0f, 0f, 15f));
        _f.Settle(1f);
        _vehicle.status = VehicleStatus.Traffic;
        // The throttle is written directly because the hero's controls do not drive a Traffic
        // vehicle.
        _controller.throttle = 1f;
        _f.Harness.Seconds(4f);
        Assert.Empty(_controls.Calls);
        // Without this check an empty call list could just mean that the bike stopped short of the
        // pool's near face at z = 12.
        Assert.True(_bike.Position.Z > 12f, "it reached the water");
    }
}
