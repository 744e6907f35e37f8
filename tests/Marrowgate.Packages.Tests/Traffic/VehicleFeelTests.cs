/*
 * Drives cars through the simulated physics and checks the outcome against limits on speed,
 * distance, tilt and slip. A typical test builds a car, lets it settle on its springs, writes
 * throttle, steering or hand brake straight to the controller, and runs frames before measuring
 * the body. Settling comes first because a new car starts above the ground and its drop would
 * disturb the readings. Loops that wait for a speed or heading mostly carry a frame limit, so a
 * car that falls short fails an assertion.
 */
using System.Numerics;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Packages.Tests.Traffic;

/// <summary>How the car drives, through the real physics: pick-up, brakes, a hard turn, a wreck.</summary>
public sealed class VehicleFeelTests : IDisposable
{
    private readonly TrafficFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Turns metres per second into km/h, so 13.9 m/s reads as about 50. The length takes in
    /// sideways and vertical motion too, not just forward speed.
    /// </summary>
    private static float Kmh(RigidBody body) => body.Velocity.Length() * 3.6f;

    [Fact]
    public void Settles_on_its_springs_level_and_still()
    {
        var (root, _, _) = _f.Car(Vector3.Zero);
        _f.Settle(2f);
        var body = root.Get<RigidBody>()!;
        // The car is released at 0.6 m, so this range allows a little sag or lift but neither a
        // collapse nor a bounce.
        Assert.InRange(root.Position.Y, 0.45f, 0.7f);
        Assert.True(Vector3.Dot(root.Up, Vector3.UnitY) > 0.999f, $"up {root.Up}");
        Assert.True(body.Velocity.Length() < 0.05f, $"velocity {body.Velocity}");
    }

    /// <summary>A sidewalk 0.12 m up, its kerb 6 m ahead of a car standing still or 40 m off.</summary>
    [Theory]
    [InlineData(0.15f, 0f, false)]  // creeping up to it: stops at the kerb
    [InlineData(1f, 40f, true)]     // at speed: rides up onto it
    public void A_kerb_stops_a_slow_car_and_is_climbed_at_speed(float throttle, float runUp, bool climbs)
    {
        var walk = _f.Scene.CreateObject("Sidewalk");
        // Centred at 0.06 with a thickness of 0.12, the slab has its top at 0.12 m. Its 40 m
        // length centred on z = 26 puts the kerb face at z = 6.
        walk.Position = new Vector3(0f, 0.06f, 26f);
        walk.Add<BoxCollider>(c => c.Size = new Vector3(20f, 0.12f, 40f));
        var (root, controller, _) = _f.Car(new Vector3(0f, 0f, -runUp));
        _f.Settle();
        controller.throttle = throttle;
        _f.Harness.Seconds(climbs ? 5.5f : 8f);
        if (climbs)
        {
            // The kerb is at z = 6, so 9 means the car's centre is 3 m beyond it.
            Assert.True(root.Position.Z > 9f, $"stopped at {root.Position.Z:0.00}");
            // The road is at 0 and the sidewalk at 0.12, so a contact above 0.08 cannot be on the
            // road.
            Assert.True(controller.grounded[0] && controller.contactPoints[0].Y > 0.08f, "the front wheels ride on the sidewalk");
        }
        else
        {
            // Its front wheels at the kerb's face, the car on the road and still.
            Assert.True(root.Position.Z < 6f - 1.35f + 0.5f, $"rolled on to {root.Position.Z:0.00}");
            // The throttle is still at 0.15 here, so the kerb has to hold the car against its own
            // drive.
            Assert.True(root.Get<RigidBody>()!.Velocity.Length() < 0.5f);
            Assert.True(Vector3.Dot(root.Forward, Vector3.UnitY) < 0.01f, "its nose was lifted onto the kerb");
        }
    }

    [Fact]
    public void Reaches_50_kmh_on_the_flat_within_5_seconds()
    {
        var (root, controller, _) = _f.Car(Vector3.Zero);
        _f.Settle();
        var body = root.Get<RigidBody>()!;
        controller.throttle = 1f;
        float t = 0f;
        // Stops at 50 km/h or after 5 s of simulated time, whichever comes first; the assertion
        // below tells the two apart.
        while (Kmh(body) < 50f && t < 5f) { _f.Harness.Frame(); t += _f.Harness.FrameTime; }
        Assert.True(Kmh(body) >= 50f, $"only {Kmh(body):0.0} km/h after 5 s");
        // 0.99 lets the heading drift by about 8 degrees from the starting direction.
        Assert.True(root.Forward.Z > 0.99f, "drove straight");
    }

    [Fact]
    public void Brakes_from_50_kmh_to_a_stop_within_25_metres()
    {
        var (root, controller, _) = _f.Car(Vector3.Zero);
        _f.Settle();
        var body = root.Get<RigidBody>()!;
        controller.throttle = 1f;
        while (Kmh(body) < 50f) _f.Harness.Frame();
        // Braking distance counts from here, after the run-up.
        var start = root.Position;
        // Full back pedal brakes while the car rolls forward. It is let go once forward speed
        // falls to 0.05 m/s, so it does not go on pushing a stopped car.
        controller.throttle = -1f;
        int frames = 0;
        while (controller.ForwardSpeed > 0.05f && frames++ < 600) _f.Harness.Frame();
        controller.throttle = 0f;
        _f.Harness.Seconds(0.5f);
        // Height is left out, so movement on the springs adds nothing to the distance.
        float distance = Vector3.Distance(new Vector3(start.X, 0, start.Z), new Vector3(root.Position.X, 0, root.Position.Z));
        Assert.True(distance < 25f, $"stopped after {distance:0.0} m");
        Assert.True(Kmh(body) < 2f);
    }

    [Fact]
    public void A_right_angle_turn_at_40_kmh_does_not_roll_it_over()
    {
        var (root, controller, _) = _f.Car(Vector3.Zero);
        _f.Settle();
        var body = root.Get<RigidBody>()!;
        controller.throttle = 1f;
        while (Kmh(body) < 40f) _f.Harness.Frame();
        controller.throttle = 0.3f;
        controller.steering = 1f;
        float minUp = 1f;
        int frames = 0;
        // The car heads along yaw 0 at first, so the loop runs until it has turned 90 degrees. The
        // frame count rises only while the yaw is in range, and a car that never gets round ends
        // above 600 and fails the check below.
        while (root.EulerAngles.Y is < 90f and >= 0f && frames++ < 600)
        {
            _f.Harness.Frame();
            // Keeps the worst tilt of the whole turn: 1 is upright and 0.9 is about 26 degrees of
            // lean.
            minUp = MathF.Min(minUp, Vector3.Dot(root.Up, Vector3.UnitY));
        }
        controller.steering = 0f;
        _f.Harness.Seconds(2f);
        // Straightening the wheels can rock the car as well, so the pose after two more seconds
        // counts too.
        minUp = MathF.Min(minUp, Vector3.Dot(root.Up, Vector3.UnitY));
        Assert.True(frames < 600, "never got round the corner");
        Assert.True(minUp > 0.9f, $"tilted to {MathF.Acos(minUp) * 57.3f:0} degrees");
        Assert.True(Vector3.Dot(root.Up, Vector3.UnitY) > 0.99f, "upright afterwards");
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(100f)]
    public void Full_steering_at_speed_bends_it_round_without_sliding_or_laying_rubber(float kmh)
    {
        var (root, controller, _) = _f.Car(Vector3.Zero);
        _f.Settle();
        var body = root.Get<RigidBody>()!;
        controller.throttle = 1f;
        // The 100 km/h case gets the extra pull of shift for the run-up; the 60 km/h case does
        // without. It is released before the turn, so both corner under the same throttle.
        controller.shift = kmh > 80f;
        int guard = 0;
        while (Kmh(body) < kmh && guard++ < 2000) _f.Harness.Frame();
        Assert.True(Kmh(body) >= kmh, $"only reached {Kmh(body):0} km/h");
        controller.shift = false;
        controller.throttle = 0.4f;
        float startYaw = root.EulerAngles.Y;
        // Taken after the run-up, so marks laid while accelerating are not blamed on the turn.
        int marksBefore = root.Get<SkidMarks>()!.marksStarted;
        int sliding = 0, frames = 0;
        float worstSlide = 0f;
        // The 90 frames are the 1.5 s named in the message below. Steering grows by 0.15 a frame
        // and reaches full lock on the seventh, since six steps give 0.9.
        for (; frames < 90; frames++)
        {
            // Full lock reached in a tenth of a second, as the keys steer.
            controller.steering = MathF.Min(1f, controller.steering + 0.15f);
            _f.Harness.Frame();
            // Sideways speed of the body against its heading: a slide, not a bend.
            float side = MathF.Abs(Vector3.Dot(body.Velocity, root.Right));
            worstSlide = MathF.Max(worstSlide, side);
            // One wheel slipping above 0.3 is enough to count the frame, and several at once still
            // count it once.
            if (controller.slip.Any(x => x > 0.3f)) sliding++;
        }
        // Smallest angle between the two headings, whichever way the yaw wraps. From 350 to 20 the
        // difference is -330; adding 540 gives 210, and taking off 180 leaves 30 degrees.
        float turned = MathF.Abs(((root.EulerAngles.Y - startYaw) % 360f + 540f) % 360f - 180f);
        Assert.True(turned > 25f, $"turned only {turned:0} degrees in 1.5 s");
        Assert.True(sliding < 10, $"slid {sliding} of {frames} frames");
        Assert.True(worstSlide < 3f, $"sideways at {worstSlide:0.0} m/s");
        Assert.Equal(marksBefore, root.Get<SkidMarks>()!.marksStarted);
        Assert.True(Vector3.Dot(root.Up, Vector3.UnitY) > 0.95f);
    }

    [Fact]
    public void With_wheel_radius_0_it_sits_on_its_body_and_cannot_drive()
    {
        var (root, controller, _) = _f.Car(Vector3.Zero);
        _f.Settle();
        // Changed after the car has settled, so the second settling time lets it sink from its
        // wheels onto its body.
        controller.wheelSettings.radius = 0f;
        _f.Settle();
        // 0.45 is the lowest height accepted for a car resting on its wheels in the settling test.
        Assert.True(root.Position.Y < 0.45f, $"still on its wheels at {root.Position.Y}");
        controller.throttle = 1f;
        _f.Harness.Seconds(3f);
        // Measures drift in the ground plane, since the drop onto the body is expected.
        Assert.True(new Vector2(root.Position.X, root.Position.Z).Length() < 0.5f, $"moved to {root.Position}");
    }

    [Fact]
    public void Switched_off_it_does_not_drive()
    {
        var (root, controller, _) = _f.Car(Vector3.Zero);
        _f.Settle();
        controller.Enabled = false;
        // Set after switching off, so the controller has a full throttle waiting that it must not
        // act on.
        controller.throttle = 1f;
        _f.Harness.Seconds(2f);
        Assert.True(new Vector2(root.Position.X, root.Position.Z).Length() < 0.5f);
    }

    [Fact]
    public void A_hand_brake_slide_leaves_skid_marks_and_shift_pulls_harder()
    {
        var (root, controller, _) = _f.Car(Vector3.Zero);
        var (other, boosted, _) = _f.Car(new Vector3(10f, 0f, 0f), name: "Boosted");
        _f.Settle();
        // Both cars get the same throttle for three seconds, so shift is the one difference in the
        // three that follow.
        controller.throttle = boosted.throttle = 1f;
        _f.Harness.Seconds(3f);
        boosted.shift = true;
        _f.Harness.Seconds(3f);
        // Compared before the hand brake goes on, which would slow the first car and make the
        // boosted one win regardless.
        Assert.True(other.Get<RigidBody>()!.Speed > root.Get<RigidBody>()!.Speed + 2f);

        controller.throttle = 0f;
        controller.handBrake = true;
        // Full lock with the hand brake on throws the moving car into a slide, and the slide has
        // to start at least one mark.
        controller.steering = 1f;
        _f.Harness.Seconds(1f);
        Assert.True(root.Get<SkidMarks>()!.marksStarted > 0);
    }
}
