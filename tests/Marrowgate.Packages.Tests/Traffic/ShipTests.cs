/*
 * Assembles a minimal ship from a rigid body, a vehicle component with status Player and a
 * ShipController, then steers it through the published fake controls. One continuous run sails
 * straight, turns and straightens out, so each phase starts from the speed and heel the previous
 * one left.
 */
using System.Numerics;
using Marrowgate.Packages.Seams;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Packages.Tests.Traffic;

/// <summary>The ship under the hero's helm: it sails, turns and banks into the turn.</summary>
public sealed class ShipTests : IDisposable
{
    private readonly TrafficFixture _f = new();
    private readonly FakeControls _controls = new();

    public ShipTests() => PlayerSeams.Controls = _controls;

    public void Dispose() => _f.Dispose();

    [Fact]
    public void At_the_helm_it_sails_turns_and_banks_into_the_turn_then_levels()
    {
        var ship = _f.Scene.CreateObject("Ship");
        ship.Add<RigidBody>();
        ship.Add<VehicleComponent>(v => { v.ship = true; v.status = VehicleStatus.Player; });
        var helm = ship.Add<ShipController>();
        _controls.AccelFwd = 1f;
        _f.Harness.Seconds(4f);
        Assert.True(helm.speed > 6f, $"speed {helm.speed}");
        // Sailing straight must give almost no heel, which makes the later heel attributable to
        // the steering.
        Assert.InRange(MathF.Abs(helm.currentHeel), 0f, 0.01f);

        _controls.SteerAmount = 1f;
        _f.Harness.Seconds(2f);
        Assert.True(helm.currentHeel > 2.5f, $"heel {helm.currentHeel}");
        // The right side dips: its right axis points below the horizon.
        Assert.True(ship.Right.Y < -0.02f, $"right {ship.Right}");

        _controls.SteerAmount = 0f;
        _f.Harness.Seconds(3f);
        Assert.InRange(MathF.Abs(helm.currentHeel), 0f, 0.3f);
    }
}
