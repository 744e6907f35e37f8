/*
 * Checks boarding, flying and leaving the helicopter on a HeliRig, which each test builds and
 * disposes for itself. A test sets positions of the hero or the body, steps engine time through H,
 * then reads which buttons, cameras and components are on. Heli.In and Heli.Out are called
 * directly or reached through the F key, and they switch the kit as a whole. The buttons depend on
 * where the hero and the helicopter are, so a move needs a few frames before its result is
 * asserted.
 */
using System.Numerics;
using Marrowgate.Game.Vehicles;
using Marrowgate.Packages.Helicopter;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Tests.Vehicles;

public sealed class HeliTests
{
    [Fact]
    public void It_starts_parked_heavy_with_the_kit_off()
    {
        using var f = new HeliRig();
        Assert.Equal(Heli.ParkedMass, f.BodyRb.Mass);
        Assert.False(f.Movement.Enabled);
        Assert.False(f.Rotor.Enabled);
        Assert.False(f.AnimObject.Get<Animator>()!.Enabled);
        Assert.False(f.Sound.ActiveSelf);
        Assert.False(f.Ring.ActiveSelf);
        Assert.False(f.GetIn.SceneObject.ActiveSelf);
        Assert.False(f.GetOut.SceneObject.ActiveSelf);
        Assert.True(f.Follow.Enabled);
        Assert.False(f.Chase.Enabled);
        Assert.False(f.Heli.bul);
    }

    [Fact]
    public void Locked_it_offers_nothing_and_a_purchase_shows_the_get_in_at_once_while_inside()
    {
        using var f = new HeliRig(ind4: 0);
        f.WalkToDoor();
        f.H.Frames(10);
        Assert.False(f.GetIn.SceneObject.ActiveSelf);
        // While ind4 was 0 the get-in stayed hidden even at the door. Setting it to 1 with the
        // hero standing still must show the button within two frames, so reacting only to a fresh
        // entry into the zone would fail here.
        f.Progress.ind4 = 1;
        f.H.Frames(2);
        Assert.True(f.GetIn.SceneObject.ActiveSelf);
        f.Hero.Position = new Vector3(-30, 0.05f, 0);
        f.H.Frames(4);
        Assert.False(f.GetIn.SceneObject.ActiveSelf);
    }

    [Fact]
    public void In_puts_the_hidden_hero_on_the_seat_and_the_helicopter_in_flight_and_Out_at_the_out_spot()
    {
        using var f = new HeliRig();
        f.WalkToDoor();
        f.Heli.In();
        Assert.True(f.Heli.bul);
        Assert.False(f.Hero.ActiveSelf);
        Assert.False(f.MainPanel.ActiveSelf);
        Assert.True(f.GetOut.SceneObject.ActiveSelf);
        Assert.False(f.GetIn.SceneObject.ActiveSelf);
        Assert.False(f.Follow.Enabled);
        Assert.True(f.Chase.Enabled);
        // As a child of the seat the hero is carried along with the helicopter, and being
        // kinematic keeps physics from pulling him off it.
        Assert.Same(f.Seat, f.Hero.Parent);
        Assert.True(Vector3.Distance(f.Seat.Position, f.Hero.Position) < 1e-4f);
        Assert.True(f.Hero.Get<RigidBody>()!.IsKinematic);
        Assert.Equal(f.Body.Rotation, f.Hero.Rotation);
        Assert.True(f.Movement.Enabled);
        Assert.True(f.Rotor.Enabled);
        Assert.True(f.AnimObject.Get<Animator>()!.Enabled);
        Assert.True(f.Sound.ActiveSelf);
        Assert.True(f.Ring.ActiveSelf);
        Assert.Equal(Heli.FlyingMass, f.BodyRb.Mass);

        // Fly off a little, tilted, and leave.
        f.Body.Position += new Vector3(5, 0, 5);
        // The tilt matters: the seated hero takes on the pitch of 10 and the roll of 5, and Out
        // must drop both so that he stands upright.
        f.Body.EulerAngles = new Vector3(10, 30, 5);
        f.H.Frame();
        var outAt = f.OutPos.Position;
        f.Heli.Out();
        Assert.False(f.Heli.bul);
        Assert.True(f.Hero.ActiveSelf);
        Assert.Null(f.Hero.Parent);
        Assert.Empty(f.Seat.Children);
        Assert.True(Vector3.Distance(outAt, f.Hero.Position) < 1e-4f);
        Assert.Equal(0f, f.Hero.EulerAngles.X, 3);
        Assert.Equal(0f, f.Hero.EulerAngles.Z, 3);
        Assert.False(f.Hero.Get<RigidBody>()!.IsKinematic);
        Assert.True(f.MainPanel.ActiveSelf);
        Assert.False(f.GetOut.SceneObject.ActiveSelf);
        Assert.True(f.Follow.Enabled);
        Assert.False(f.Chase.Enabled);
        Assert.False(f.Movement.Enabled);
        Assert.False(f.Rotor.Enabled);
        Assert.False(f.Sound.ActiveSelf);
        Assert.False(f.Ring.ActiveSelf);
        Assert.Equal(Heli.ParkedMass, f.BodyRb.Mass);
    }

    [Fact]
    public void A_pad_offers_the_get_out_only_while_the_flying_helicopter_is_over_it()
    {
        using var f = new HeliRig();
        // Without gravity the body stays at each height the test gives it instead of falling
        // between frames.
        f.BodyRb.UseGravity = false;
        // Parked over the pad: nothing.
        f.Body.Position = HeliRig.PadAt;
        f.H.Frames(5);
        Assert.False(f.GetOut.SceneObject.ActiveSelf);

        f.Body.Position = HeliRig.HeliAt;
        f.H.Frames(3);
        f.WalkToDoor();
        f.Heli.In();
        f.Body.Position = new Vector3(30, 10, 0); // lift off: no pad here
        f.H.Frames(3);
        // In has already shown the get-out, so it is hidden by hand; the frames that follow prove
        // that nothing shows it again away from a pad.
        f.GetOut.SceneObject.SetActive(false); // as the airport pad's own station would on leaving
        f.H.Frames(3);
        Assert.False(f.GetOut.SceneObject.ActiveSelf);
        f.Body.Position = HeliRig.PadAt + new Vector3(0, 1, 0);
        f.H.Frames(3);
        Assert.True(f.GetOut.SceneObject.ActiveSelf);
        f.Body.Position = new Vector3(90, 10, 0);
        f.H.Frames(3);
        Assert.False(f.GetOut.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_keys_act_only_while_their_button_is_shown()
    {
        using var f = new HeliRig();
        var at = f.Hero.Position;
        // Neither button is shown yet, so the press must neither board nor run Out, which would
        // move the hero to the out spot.
        f.Keys.Press(Key.F);
        f.H.Frames(2);
        Assert.False(f.Heli.bul);
        Assert.True(Vector3.Distance(at, f.Hero.Position) < 0.1f); // no get-out teleport while parked

        f.WalkToDoor();
        Assert.True(f.GetIn.SceneObject.ActiveSelf, "get-in shown");
        f.Keys.Press(Key.F);
        f.H.Frames(2);
        Assert.True(f.Heli.bul);

        f.Body.Position = new Vector3(30, 10, 0);
        f.H.Frame();
        f.GetOut.SceneObject.SetActive(false);
        f.Keys.Press(Key.F);
        f.H.Frames(2);
        Assert.True(f.Heli.bul); // hidden get-out: the key does nothing
    }

    [Fact]
    public void The_map_turns_the_on_screen_flight_controls_off_and_back_on()
    {
        using var f = new HeliRig();
        f.Heli.MapOpen();
        Assert.False(f.Movement.mobile_turned_on);
        Assert.False(f.FlightPanel.ActiveSelf);
        f.Heli.MapClose();
        Assert.True(f.Movement.mobile_turned_on);
        Assert.True(f.FlightPanel.ActiveSelf);
    }

    [Fact]
    public void The_chase_camera_rests_two_up_four_behind_pitched_down_fourteen_degrees_along_the_heading()
    {
        // A yaw of 30 rather than 0 tells a camera that follows the heading from one that merely
        // faces along the world Z axis.
        using var f = new HeliRig(yaw: 30f);
        Assert.Same(f.Drone, f.Chase.ourDrone);
        Assert.True(DeviceMotion.GyroscopeEnabled);
        f.WalkToDoor();
        f.Heli.In();
        f.H.Seconds(2f);
        // The offset is in the drone's own space, so the expected point turns with the yaw. Two
        // seconds let the camera settle to within 0.05 of it.
        var expected = f.Drone.TransformPoint(new Vector3(0, 2, -4));
        Assert.True(Vector3.Distance(expected, f.Cam.Position) < 0.05f, $"{f.Cam.Position} vs {expected}");
        var forward = f.Cam.Forward;
        // Pitching down 14 degrees gives the unit forward vector a Y of -sin 14, about -0.242.
        Assert.Equal(-MathF.Sin(14f * Placement.Deg2Rad), forward.Y, 3);
        Assert.Equal(30f, Placement.Yaw(forward), 1);

        // The heading the camera follows is the kit's, not the body's.
        f.Movement.currentYRotation = 90f;
        f.H.Frames(2);
        Assert.Equal(90f, Placement.Yaw(f.Cam.Forward), 1);
    }

    [Fact]
    public void Mouse_look_only_with_free_movement_and_the_wheel_zooms()
    {
        using var f = new HeliRig(yaw: 0f);
        f.WalkToDoor();
        f.Heli.In();
        f.Keys.Hold(Key.A); // nothing of ours
        f.Keys.MoveMouseBy(new Vector2(200, 0));
        f.H.Seconds(0.5f);
        Assert.Equal(0f, Placement.Yaw(f.Cam.Forward), 1);

        f.Chase.freeMouseMovement = true;
        for (int i = 0; i < 30; i++)
        {
            f.Keys.MoveMouseBy(new Vector2(20, 0));
            f.H.Frame();
        }
        Assert.True(f.Chase.mouseYwanted > 0f);
        // The bounds reject a leftward turn either way: the upper one if yaw is given as 0 to 360,
        // the lower one if it is signed.
        Assert.True(Placement.Yaw(f.Cam.Forward) is > 1f and < 180f);

        f.Keys.Scroll(2);
        f.H.Frame();
        Assert.True(f.Chase.zScrollValue > 0f);
        Assert.True(f.Chase.yScrollValue < 0f);
    }

    [Fact]
    public void Missing_pieces_are_named_once_and_skipped()
    {
        using var f = new HeliRig();
        f.Station.HeliTrigger = null;
        f.Body.Position = HeliRig.PadAt;
        f.H.Frames(5);
        // Assert.Single with a predicate demands exactly one match, so five frames with the same
        // missing trigger may log it only once.
        Assert.Single(f.H.Log.Warnings, w => w.Message.Contains("HeliStation") && w.Message.Contains("HeliTrigger"));

        var lone = f.Scene.CreateObject("Lone Camera").Add<HeliCamera>();
        f.H.Frame();
        // The camera first runs a frame with the tag present. Untagging each object and clearing
        // ourDrone then leaves it no target to find, which it must report once over three frames.
        foreach (var t in f.H.Engine.FindAllWithTag("Heli")) t.Tag = "Untagged";
        lone.ourDrone = null;
        f.H.Frames(3);
        Assert.Single(f.H.Log.Warnings, w => w.Message.Contains("HeliCamera") && w.Message.Contains("\"Heli\""));
    }
}
