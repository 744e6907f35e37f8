/*
 * Puts a player-driven car under fake touch controls and a scripted keyboard, then reads the car's
 * throttle, steering, hand brake and shift fields. The constructor publishes the fake through the
 * static PlayerSeams.Controls, makes a frame last one physics step, builds the car with status
 * Player and runs a first frame. A test then sets its inputs, runs frames and asserts, so an input
 * has to be set before the frame that should pick it up.
 */
using System.Numerics;
using Marrowgate.Packages.Seams;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Input;

namespace Marrowgate.Packages.Tests.Traffic;

/// <summary>The hero's controls reach only the vehicle he drives, once per physics step, by the rules of each mode.</summary>
public sealed class DriverInputTests : IDisposable
{
    private readonly TrafficFixture _f = new();
    private readonly FakeControls _controls = new();
    private readonly VehicleController _car;

    public DriverInputTests()
    {
        // Must follow the fixture's construction, because the TrafficFixture constructor calls
        // PlayerSeams.Clear. Field initializers run before this body, so the order holds.
        PlayerSeams.Controls = _controls;
        // One physics step per frame.
        _f.Harness.FrameTime = _f.Engine.Clock.FixedDelta;
        var (_, controller, vehicle) = _f.Car(Vector3.Zero);
        vehicle.status = VehicleStatus.Player;
        _car = controller;
        _f.Harness.Frame();
    }

    public void Dispose() => _f.Dispose();

    private int StepsUntilSteeringIsFull()
    {
        int steps = 0;
        // The cap of 100 ends the loop if steering never fills, so the caller's assertion fails
        // with 100 instead of hanging.
        while (_car.steering < 1f && steps < 100) { _f.Harness.Frame(); steps++; }
        return steps;
    }

    /// <summary>
    /// The third row shows that a negative forward value still counts as set: -0.5 wins over a back
    /// pedal of 1.
    /// </summary>
    [Theory]
    [InlineData(0.6f, -1f, 0.6f)]
    [InlineData(0f, -0.8f, -0.8f)]
    [InlineData(-0.5f, 1f, -0.5f)]
    [InlineData(0f, 0f, 0f)]
    public void Touch_throttle_is_the_forward_pedal_unless_it_is_0_then_the_back_pedal(float fwd, float back, float expected)
    {
        _controls.AccelFwd = fwd;
        _controls.AccelBack = back;
        _f.Harness.Frame();
        Assert.Equal(expected, _car.throttle);
    }

    [Theory]
    [InlineData(InputMode.Touch, 15)]
    [InlineData(InputMode.Simple, 10)]
    public void Steering_moves_0_to_1_in_steps_of_the_mode(InputMode mode, int steps)
    {
        _controls.Mode = mode;
        _controls.SteerAmount = 1f;
        // Both the touch amount and the keyboard axis are at 1, so one body serves both modes and
        // the expected step count is what differs.
        _f.Keys.SetAxis("Horizontal", 1f);
        Assert.Equal(steps, StepsUntilSteeringIsFull());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Touch_hand_brake_and_shift_are_the_published_values(bool brake, bool shift)
    {
        _controls.Brake = brake;
        _controls.Shift = shift;
        _f.Harness.Frame();
        Assert.Equal(brake, _car.handBrake);
        Assert.Equal(shift, _car.shift);
    }

    [Fact]
    public void Simple_mode_reads_the_keyboard_not_the_published_values()
    {
        _controls.Mode = InputMode.Simple;
        // These published values are decoys: if Simple mode read them, throttle would be 1 and the
        // hand brake on.
        _controls.AccelFwd = 1f;
        _controls.Brake = true;
        _f.Keys.SetAxis("Vertical", -0.5f);
        _f.Harness.Frame();
        Assert.Equal(-0.5f, _car.throttle);
        Assert.False(_car.handBrake);
        Assert.False(_car.shift);

        _f.Keys.Hold(Key.Space).Hold(Key.RightShift);
        _f.Harness.Frame();
        Assert.True(_car.handBrake);
        Assert.True(_car.shift);
        _f.Keys.Release(Key.RightShift).Hold(Key.LeftShift);
        _f.Harness.Frame();
        Assert.True(_car.shift);
    }

    [Fact]
    public void A_vehicle_the_hero_does_not_drive_ignores_his_controls()
    {
        var (_, other, vehicle) = _f.Car(new Vector3(10f, 0f, 0f), name: "Other");
        vehicle.status = VehicleStatus.Traffic;
        // A mark that neither the pedal (1) nor a reset (0) would leave behind, so any write
        // shows.
        other.throttle = 0.25f;
        _controls.AccelFwd = 1f;
        _controls.SteerAmount = -1f;
        _f.Harness.Frames(5);
        Assert.Equal(0.25f, other.throttle);
        Assert.Equal(0f, other.steering);
        Assert.Equal(1f, _car.throttle);
    }

    [Fact]
    public void A_NaN_pedal_reads_0_and_nothing_throws()
    {
        // NaN compares unequal to 0, so a plain non-zero test would choose it as the pedal value.
        _controls.AccelFwd = float.NaN;
        _controls.AccelBack = float.NaN;
        _controls.SteerAmount = float.NaN;
        _f.Harness.Frames(3);
        Assert.Equal(0f, _car.throttle);
        Assert.Equal(0f, _car.steering);
    }
}
