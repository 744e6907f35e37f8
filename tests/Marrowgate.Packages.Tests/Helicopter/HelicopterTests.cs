/*
 * Flies HelicopterMovement with scripted keys and panel values in a physics scene, and checks
 * height, heading, speed and tilt against ranges. FlightFixture builds the ground, the body and
 * the movement component; each test sets input, lets the harness run for a stretch of time and
 * reads the body or the movement's reported state. Input stays in force until it is released or
 * overwritten, so the order of hold, run and release shapes every flight. Ranges are used because
 * the motion comes from simulated forces and is not exact.
 */
using System.Numerics;
using Marrowgate.Packages.Helicopter;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.UI;

namespace Marrowgate.Packages.Tests.Helicopter;

/// <summary>A helicopter at flight mass 10 over flat ground, keys scripted.</summary>
internal sealed class FlightFixture : IDisposable
{
    public readonly Harness H = new();
    public readonly ScriptedInput Keys = new();
    public readonly SceneObject Body;
    public readonly RigidBody Rb;
    public readonly HelicopterMovement Movement;

    /// <summary>
    /// Starts in the air at the given height and heading, so tests begin in a hover and not from a
    /// take-off.
    /// </summary>
    public FlightFixture(float height = 10f, float yaw = 0f)
    {
        H.LoadEmpty();
        H.Engine.Input.Source = Keys;
        var ground = H.Engine.CreateObject("Ground");
        // The ground box is 1 high and centred at -0.5, which puts its top at exactly 0, so body
        // heights read as heights above the ground.
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>(c => c.Size = new Vector3(400, 1, 400));
        Body = H.Engine.CreateObject("Helicopter");
        Body.Tag = "Helicop";
        Body.Position = new Vector3(0, height, 0);
        Body.EulerAngles = new Vector3(0, yaw, 0);
        Body.Add<BoxCollider>(c => c.Size = new Vector3(2f, 1.2f, 5f));
        Rb = Body.Add<RigidBody>(b => b.Mass = 10f);
        Movement = Body.Add<HelicopterMovement>();
    }

    public void Dispose() => H.Dispose();
}

public class HelicopterTests
{
    [Fact]
    public void With_nothing_held_it_hovers_at_its_height_and_heading_at_mass_10()
    {
        using var f = new FlightFixture(height: 10f, yaw: 30f);
        // Six seconds is long enough for a small imbalance in lift or a slow drift to show.
        f.H.Seconds(6f);
        Assert.InRange(f.Body.Position.Y, 9.9f, 10.1f);
        Assert.InRange(new Vector2(f.Body.Position.X, f.Body.Position.Z).Length(), 0f, 0.2f);
        Assert.InRange(f.Movement.currentYRotation, 29.9f, 30.1f);
        Assert.True(f.Rb.AngularVelocity.Length() < 0.05f, $"spin {f.Rb.AngularVelocity}");
        Assert.True(Vector3.Dot(f.Body.Up, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void Space_climbs_ctrl_descends_and_letting_go_holds_the_new_height()
    {
        using var f = new FlightFixture(height: 10f);
        f.Keys.Hold(Key.Space);
        f.H.Seconds(2f);
        f.Keys.Release(Key.Space);
        float climbed = f.Body.Position.Y;
        // Climbing from 10, this means an average of 4 to 6.5 units a second over the two seconds.
        Assert.InRange(climbed, 18f, 23f);
        f.H.Seconds(3f);
        float held = f.Body.Position.Y;
        // Some upward speed is left when the key goes up, so more is allowed above the release
        // height than below it.
        Assert.InRange(held, climbed - 0.3f, climbed + 0.6f);
        f.H.Seconds(2f);
        // Once settled the band is far tighter, which tells a held height from a slow sink.
        Assert.InRange(f.Body.Position.Y, held - 0.05f, held + 0.05f);

        f.Keys.Hold(Key.LeftControl);
        f.H.Seconds(1f);
        Assert.True(f.Body.Position.Y < held - 3f);
    }

    [Fact]
    public void The_panel_is_ignored_while_mobile_turned_on_is_false_and_keys_still_fly()
    {
        using var f = new FlightFixture(height: 10f);
        f.Movement.mobile_turned_on = false;
        // Set once and never repeated. The values are ignored while the switch is off but kept,
        // which the last step of the test relies on.
        f.Movement.SetPanelInput(1f, 1f, 0f, 1f);
        f.H.Seconds(2f);
        Assert.InRange(f.Body.Position.Y, 9.9f, 10.1f);
        Assert.InRange(f.Body.Position.Z, -0.2f, 0.2f);
        Assert.InRange(f.Movement.currentYRotation, 0f, 0.1f);

        f.Keys.Hold(Key.Space).Hold(Key.W);
        f.H.Seconds(1f);
        Assert.True(f.Body.Position.Y > 13f);
        Assert.True(f.Body.Position.Z > 2f);

        f.Keys.ReleaseAll();
        f.Movement.mobile_turned_on = true;
        float y = f.Body.Position.Y;
        f.H.Seconds(1f);
        // No new panel call was made and no key is held, so this climb can only come from the lift
        // stored earlier.
        Assert.True(f.Body.Position.Y > y + 3f, "the panel's lift counts once turned back on");
    }

    [Fact]
    public void The_flight_panel_writes_what_its_held_buttons_ask()
    {
        using var f = new FlightFixture();
        var canvas = f.H.Engine.CreateObject("Panel");
        canvas.Add<Canvas>();
        Button Make(string name) => canvas.CreateChild(name).Add<Button>();
        var panel = canvas.Add<HelicopterFlightPanel>(p =>
        {
            p.Movement = f.Movement;
            p.Up = Make("Up"); p.Down = Make("Down"); p.Forward = Make("Forward"); p.Back = Make("Back");
            p.Left = Make("Left"); p.Right = Make("Right"); p.TurnLeft = Make("TurnLeft"); p.TurnRight = Make("TurnRight");
        });
        // The pointer events are raised on the buttons directly, so no screen position or layout
        // is involved.
        panel.Up!.OnPointerDown(new PointerEventData());
        panel.Left!.OnPointerDown(new PointerEventData());
        panel.TurnRight!.OnPointerDown(new PointerEventData());
        f.H.Frame();
        // Up gives +1 lift, Left gives -1 roll and TurnRight gives +1 yaw; pitch stays 0 because
        // neither of its buttons is held.
        Assert.Equal((1f, 0f, -1f, 1f), (f.Movement.PanelLift, f.Movement.PanelPitch, f.Movement.PanelRoll, f.Movement.PanelYaw));
        panel.Up.OnPointerUp(new PointerEventData());
        f.H.Frame();
        Assert.Equal(0f, f.Movement.PanelLift);
    }

    [Theory]
    [InlineData(350f, Key.E, 1f, 70f)]
    [InlineData(10f, Key.Q, 1f, 290f)]
    [InlineData(0f, Key.E, 4.5f, 0f)]
    public void CurrentYRotation_stays_within_0_and_360_as_it_turns(float start, Key key, float seconds, float expected)
    {
        using var f = new FlightFixture(yaw: start);
        f.Keys.Hold(key);
        float min = float.MaxValue, max = float.MinValue;
        double until = f.H.Engine.Clock.Now + seconds;
        // Runs on the engine's clock in small steps so the heading is sampled all the way through
        // the wrap. The tiny margin stops rounding from adding an extra step.
        while (f.H.Engine.Clock.Now < until - 1e-6)
        {
            f.H.Frame(0.02f);
            min = MathF.Min(min, f.Movement.currentYRotation);
            max = MathF.Max(max, f.Movement.currentYRotation);
        }
        Assert.InRange(min, 0f, 360f);
        // Strictly below 360, so a full circle has to read as 0.
        Assert.True(max < 360f);
        // Shortest way round the circle. For 359.5 against 0, 899.5 % 360 is 179.5, less 180 is
        // -0.5, so the difference is 0.5 and not 359.5.
        float diff = MathF.Abs(((f.Movement.currentYRotation - expected) % 360f + 540f) % 360f - 180f);
        Assert.True(diff < 2f, $"heading {f.Movement.currentYRotation}, expected about {expected}");
        // The body faces the heading it reports.
        f.Keys.ReleaseAll();
        f.H.Seconds(0.5f);
        float bodyYaw = Placement.Yaw(f.Body.Forward);
        float off = MathF.Abs(((bodyYaw - f.Movement.currentYRotation) % 360f + 540f) % 360f - 180f);
        Assert.True(off < 1f, $"body yaw {bodyYaw} vs heading {f.Movement.currentYRotation}");
    }

    [Fact]
    public void Forward_flies_along_the_heading_leans_a_little_and_settles_without_spin()
    {
        using var f = new FlightFixture(yaw: 90f);
        // Turning while flying forward, from 90 to about 210 degrees, so the speed has to follow
        // the new heading and not the starting one.
        f.Keys.Hold(Key.W).Hold(Key.E);
        f.H.Seconds(1.5f);
        f.Keys.Release(Key.E);
        f.H.Seconds(2f);
        // Angle between the body's up and the world's up. The clamp keeps rounding just past 1
        // from turning Acos into NaN.
        float tilt = MathF.Acos(Math.Clamp(Vector3.Dot(f.Body.Up, Vector3.UnitY), -1f, 1f)) * Placement.Rad2Deg;
        Assert.InRange(tilt, 5f, 25f);
        var v = f.Rb.Velocity;
        float heading = f.Movement.currentYRotation * Placement.Deg2Rad;
        // Heading 0 points along +Z and 90 along +X, hence sine for X and cosine for Z.
        var along = new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading));
        Assert.True(Vector3.Dot(v, along) > 12f, $"velocity {v}");
        Assert.InRange(f.Body.Position.Y, 9.5f, 10.5f);

        f.Keys.ReleaseAll();
        f.H.Seconds(5f);
        Assert.True(f.Rb.Velocity.Length() < 0.6f, $"still moving {f.Rb.Velocity}");
        Assert.True(f.Rb.AngularVelocity.Length() < 0.05f);
        Assert.True(Vector3.Dot(f.Body.Up, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void A_descent_eases_into_a_soft_touchdown_and_it_rests_on_the_ground()
    {
        using var f = new FlightFixture(height: 8f);
        f.Keys.Hold(Key.LeftControl);
        float fastestNearGround = 0f;
        // 400 steps of 0.02 make 8 seconds, with the descend key held all the way into the ground.
        for (int i = 0; i < 400; i++)
        {
            f.H.Frame(0.02f);
            // Only speeds within half a unit of the ground count, since a faster descent higher up
            // is allowed.
            if (f.Movement.HeightAboveGround < 0.5f) fastestNearGround = MathF.Max(fastestNearGround, -f.Rb.Velocity.Y);
        }
        Assert.InRange(fastestNearGround, 0f, 2f);
        // The body's box is 1.2 high, so resting on the ground puts its centre near 0.6.
        Assert.InRange(f.Body.Position.Y, 0.5f, 0.75f);
        f.Keys.ReleaseAll();
        f.H.Seconds(2f);
        Assert.InRange(f.Body.Position.Y, 0.5f, 0.75f);
        Assert.True(f.Rb.Velocity.Length() < 0.2f);
    }

    [Theory]
    [InlineData(27f)]
    [InlineData(4f)]
    public void Teleported_while_hovering_it_holds_the_new_height_not_the_old_one(float to)
    {
        using var f = new FlightFixture(height: 10f);
        f.H.Seconds(1.5f);
        Assert.InRange(f.Body.Position.Y, 9.9f, 10.1f);
        // Moved directly in mid-hover, up or down from 10. A hover that kept its old target height
        // would fly back to it.
        f.Body.Position = new Vector3(30f, to, -12f);
        f.H.Seconds(5f);
        Assert.InRange(f.Body.Position.Y, to - 0.2f, to + 0.2f);
        Assert.InRange(Vector2.Distance(new Vector2(f.Body.Position.X, f.Body.Position.Z), new Vector2(30f, -12f)), 0f, 0.3f);
    }

    [Fact]
    public void A_panel_value_that_is_not_a_number_logs_once_and_reads_as_0()
    {
        using var f = new FlightFixture();
        f.Movement.SetPanelInput(float.NaN, 0, 0, float.PositiveInfinity);
        // NaN is sent a second time to show that the message is not repeated.
        f.Movement.SetPanelInput(float.NaN, 0, 0, 0);
        f.H.Seconds(1f);
        Assert.Equal(0f, f.Movement.PanelLift);
        // Had NaN reached the forces, the position would no longer be a number and would fail this
        // range.
        Assert.InRange(f.Body.Position.Y, 9.9f, 10.1f);
        Assert.Single(f.H.Log.Entries, e => e.Message.Contains("HelicopterMovement") && e.Message.Contains("not a number"));
    }

    [Fact]
    public void Without_a_body_it_logs_once_and_does_nothing()
    {
        using var h = new Harness();
        h.LoadEmpty();
        // Only the movement component is added, so every frame of the half second meets the
        // missing body, yet one entry is expected.
        h.Engine.CreateObject("Bare").Add<HelicopterMovement>();
        h.Seconds(0.5f);
        Assert.Single(h.Log.Entries, e => e.Message.Contains("no RigidBody"));
    }
}
