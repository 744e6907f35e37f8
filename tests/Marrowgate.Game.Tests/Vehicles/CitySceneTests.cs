/*
 * Builds the city with its vehicles in a harness and plays through flying, gem pickup, boarding,
 * calling and buying. Every test starts from City, sets the save fields it depends on, moves the
 * hero or helicopter, and lets some frames pass before asserting, because controls and pickups
 * react during frames rather than at the assignment. FlyTo is the autopilot for the test that
 * flies on the keys; other flight tests board through Heli.In directly. Flight keys act only
 * through a ScriptedInput that has been made the engine's input source.
 */
using System.Numerics;
using Marrowgate.Game.Economy;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Game.Vehicles;
using Marrowgate.Platform.Core;
using Marrowgate.Packages.Helicopter;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Tests.Vehicles;

/// <summary>The city with its vehicle content, as the city scene builds it.</summary>
public sealed class CitySceneTests
{
    /// <summary>
    /// The showcase flag is stored before the scene loads, so the scene finds it from its first
    /// frame. The caller owns the harness and must dispose it.
    /// </summary>
    public static Harness City(bool seenShowcase = false)
    {
        var h = new Harness();
        if (seenShowcase) h.Engine.Store.SetInt(Marrowgate.Game.UI.CityAnimationScript.ShownKey, 1);
        h.Load(CityScene.Name, s => { CityScene.Build(s); CityVehicles.Build(s); });
        h.Frames(3);
        return h;
    }

    [Fact]
    public void The_vehicle_content_builds_and_is_wired()
    {
        using var h = City();
        Assert.Empty(h.Log.Errors);
        var heli = h.Engine.FindFirst<Heli>()!;
        Assert.Equal(CityVehicles.HelicopterName, heli.Body!.Name);
        Assert.Equal("Helicop", heli.Body.Tag);
        Assert.NotNull(heli.Player);
        Assert.NotNull(heli.PlayerCamera!.Get<HeliCamera>());
        // The camera follows the body's "Heli" child, not the body itself.
        Assert.Equal(heli.Body.FindChild("Heli"), heli.PlayerCamera.Get<HeliCamera>()!.ourDrone);
        foreach (var pad in new[] { "HeliPadHarbour", "HeliPadPark", "HeliPadHospital", "HeliPadStadium" })
            Assert.NotNull(h.Engine.Find(pad)!.Get<HeliStation>());
        Assert.Equal(6, h.Engine.FindAll<VehicleShop>().Count);
        Assert.Equal(20, h.Engine.FindAll<Gempos>().Count);
        Assert.NotNull(h.Engine.FindFirst<ActiveReward>());
        Assert.NotNull(h.Engine.FindFirst<VideoAd>());
        var calls = h.Engine.FindFirst<mask>()!;
        Assert.Same(heli.Player, calls.obj);
        Assert.Same(heli.Player, calls.SceneObject.Parent);
        Assert.NotNull(heli.Player!.Get<InOutShip>()!.GetIn);
        // Exactly one active object may bear each name: a duplicate fails this as much as a
        // missing one.
        Assert.Single(h.Engine.ActiveObjects(), o => o.Name == CityVehicles.HelicopterName);
        Assert.Single(h.Engine.ActiveObjects(), o => o.Name == CityVehicles.BikeTemplate);
        // The hospital pad sits on whatever roof is there.
        Assert.True(h.Engine.Find("HeliPadHospital")!.Position.Y >= 19.5f);
    }

    /// <summary>Flies the helicopter on its keys to a point: up to a safe height, turn, forward, slow down, descend.</summary>
    public static int FlyTo(Harness h, ScriptedInput keys, HelicopterMovement movement, Vector3 goal, float cruise = 60f, int maxFrames = 6000)
    {
        var body = movement.SceneObject;
        int frames = 0;
        // Called for each flight key on every frame, so a key is let go as soon as its condition
        // no longer holds.
        void Hold(Key k, bool on) { if (on) keys.Hold(k); else keys.Release(k); }
        while (frames++ < maxFrames)
        {
            var d = goal - body.Position;
            var flat = new Vector2(d.X, d.Z);
            float height = body.Position.Y;
            // The wrap keeps the turn on the short way round. Without it, a goal heading of 10
            // against a current 350 would read as -340 and hold Q for nearly a full circle.
            float turn = Placement.Wrap(Placement.Yaw(new Vector3(d.X, 0, d.Z)) - movement.currentYRotation);
            bool far = flat.Length() > 6f;
            var rb = body.Get<RigidBody>()!;
            float speed = new Vector2(rb.Velocity.X, rb.Velocity.Z).Length();
            // With the default cruise of 60, turning and forward flight wait until the body is 58
            // m above the goal. If it sinks below that while still far off, the climb resumes and
            // the other keys are released.
            bool high = height >= goal.Y + cruise - 2f;
            Hold(Key.Space, far && !high);
            Hold(Key.E, far && high && turn > 3f);
            Hold(Key.Q, far && high && turn < -3f);
            // Forward while well aimed; ease off as the distance left shrinks against the speed.
            Hold(Key.W, far && high && MathF.Abs(turn) < 20f && flat.Length() > speed * 2.2f);
            // Between 1.2 and 2.2 times the speed neither W nor S is held and the helicopter
            // coasts. At 20 m/s, W is released at 44 m from the goal and S comes in under 24 m.
            Hold(Key.S, far && high && flat.Length() < speed * 1.2f);
            // Descent waits for both nearness and low speed; within 6 m but still faster than 3
            // m/s, no key is held until it slows down.
            Hold(Key.LeftControl, !far && speed < 3f);
            h.Frame();
            if (!far && movement.HeightAboveGround < 0.3f) break;
        }
        // Keys left held would go on steering in the caller's next frames.
        keys.ReleaseAll();
        // After a timeout this is maxFrames + 1, since the failing loop test still increments:
        // 6001 by default, which is outside the range the flight test accepts.
        return frames;
    }

    [Fact]
    public void The_helicopter_flies_on_its_keys_from_the_airport_to_the_park_pad_and_lets_the_hero_out_there()
    {
        using var h = City();
        var keys = new ScriptedInput();
        h.Engine.Input.Source = keys;
        // With ind4 at 1 the helicopter counts as his, which the get-in control depends on.
        Save.save!.ind4 = 1;
        var heli = h.Engine.FindFirst<Heli>()!;
        var hero = heli.Player!;
        hero.Position = heli.SceneObject.Position;
        h.Frames(5);
        Assert.True(heli.GetIn!.SceneObject.ActiveInHierarchy);
        keys.Press(Key.F);
        h.Frames(2);
        Assert.True(heli.bul);
        // The HUD gets one more frame after boarding before the call controls are looked up.
        h.Frame();
        Assert.Null(h.Engine.Find("Vehicles HUD/Calls")); // no calls from the air
        var pad = h.Engine.Find("HeliPadPark")!;
        int frames = FlyTo(h, keys, heli.Body!.Get<HelicopterMovement>()!, pad.Position);
        Assert.InRange(frames, 600, 5999); // 550 m: not in under ten seconds, and it does arrive
        h.Frames(5);
        var flat = new Vector2(heli.Body.Position.X - pad.Position.X, heli.Body.Position.Z - pad.Position.Z).Length();
        Assert.True(flat < 7f, $"landed {flat} m from the pad");
        Assert.True(heli.GetOut!.SceneObject.ActiveInHierarchy);
        keys.Press(Key.F);
        h.Frames(3);
        Assert.False(heli.bul);
        Assert.True(hero.ActiveSelf);
        Assert.True(Vector3.Distance(hero.Position, pad.Position) < 12f);
        h.Frame();
        Assert.NotNull(h.Engine.Find("Vehicles HUD/Calls"));
    }

    [Fact]
    public void In_flight_the_chase_camera_rests_two_up_and_four_behind_in_the_helicopters_own_units_clear_of_the_rotor()
    {
        using var h = City(seenShowcase: true);
        // After the flight in, on his own camera.
        h.Seconds(CityScene.FlightSeconds + 0.3f);
        Save.save!.ind4 = 1;
        var heli = h.Engine.FindFirst<Heli>()!;
        heli.Player!.Position = heli.SceneObject.Position;
        h.Frames(3);
        heli.In();
        h.Seconds(2f);
        var chase = heli.PlayerCamera!.Get<HeliCamera>()!;
        var drone = chase.ourDrone!;
        Assert.Equal(Vector3.One, drone.LocalScale);
        // Measured in the followed point's own space, so the helicopter's heading and position
        // drop out. The scale check above matters because a scaled point would make the 2 and 4
        // something other than the helicopter's units.
        var rest = drone.InverseTransformPoint(heli.PlayerCamera.Position);
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, -4f), rest) < 0.05f, $"rests at {rest} of the followed point");

        // The line of sight, pitched down 14 degrees, reaches the rotor's height beyond the blades.
        var rotor = heli.Body!.FindChild("Main Rotor")!;
        var cam = heli.Body.InverseTransformPoint(heli.PlayerCamera.Position);
        // A line pitched down by P drops h over a distance of h / tan P. At 14 degrees, a camera
        // 2.5 m above the rotor and 4 m behind the centre meets the rotor's height 10 m ahead of
        // itself, which is 6 m ahead of the centre and beyond the 4.75 m limit.
        float ahead = (cam.Y - rotor.LocalPosition.Y) / MathF.Tan(HeliCamera.Pitch * Placement.Deg2Rad);
        Assert.True(cam.Y > rotor.LocalPosition.Y, "the camera is over the rotor");
        Assert.True(cam.Z + ahead > 4.75f, $"the view meets the rotor's height {cam.Z + ahead} m ahead of the body's centre, inside the blades");
    }

    [Fact]
    public void Flying_low_through_a_gem_under_the_harbour_road_picks_it_up()
    {
        using var h = City();
        Save.save!.ind4 = 1;
        var heli = h.Engine.FindFirst<Heli>()!;
        heli.Player!.Position = heli.SceneObject.Position;
        h.Frames(3);
        heli.In();
        var gem = h.Engine.FindAll<Gempos>().Select(g => g.SceneObject).First(g => g.Position.X == 755f);
        int gems = Save.save.gem;
        // Held 30 m off for a few frames first, so the move onto the gem is a separate arrival,
        // and the count must rise by exactly one.
        heli.Body!.Position = gem.Position + new Vector3(0f, 1.5f, 30f);
        h.Frames(3);
        heli.Body.Position = gem.Position + new Vector3(0f, 1.5f, 0f);
        h.Frames(3);
        Assert.Equal(gems + 1, Save.save.gem);
        Assert.True(gem.IsDestroyed);
    }

    [Fact]
    public void At_the_quay_edge_beside_the_ship_the_board_control_shows()
    {
        using var h = City();
        var hero = h.Engine.Find("Player")!;
        var board = hero.Get<InOutShip>()!.GetIn!;
        hero.Position = new Vector3(878.5f, 1.1f, CityVehicles.ShipAt.Z);
        h.Frames(10);
        Assert.True(board.SceneObject.ActiveSelf);
        // Both heights are zeroed, so only drift across the water counts.
        Assert.True(Vector3.Distance(CityVehicles.ShipAt with { Y = 0f }, h.Engine.Find("Ship")!.Position with { Y = 0f }) < 0.5f); // moored where it was put
        hero.Position = new Vector3(860f, 1.1f, 150f);
        h.Frames(5);
        Assert.False(board.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_call_keys_work_only_while_the_call_panel_is_out()
    {
        using var h = City(seenShowcase: true);
        var keys = new ScriptedInput();
        h.Engine.Input.Source = keys;
        Save.save!.ind4 = 1;
        var heli = h.Engine.Find(CityVehicles.HelicopterName)!;
        var at = heli.Position;
        // The same key is pressed twice in this test. Here the panel is away and the helicopter
        // may shift by no more than 0.2 m; after K and half a second for the panel to come out, it
        // must bring the helicopter to the hero.
        keys.Press(Key.Digit4);
        h.Frames(3);
        Assert.True(Vector3.Distance(at, heli.Position) < 0.2f); // the panel is slid away
        // The call control sits in the HUD, which shows once the flight in is over; K calls (C crouches).
        h.Seconds(CityScene.FlightSeconds + 0.3f);
        keys.Press(Key.K);
        h.Seconds(0.5f);
        keys.Press(Key.Digit4);
        h.Frames(3);
        var hero = h.Engine.Find("Player")!;
        Assert.True(Vector3.Distance(hero.Position, heli.Position) < 12f, $"{heli.Position} vs {hero.Position}");
    }

    [Fact]
    public void Buying_the_bike_at_its_shop_and_calling_it_brings_it_beside_the_hero()
    {
        using var h = City();
        var hero = h.Engine.Find("Player")!;
        var shop = h.Engine.FindFirst<buyMoto>()!;
        // Exactly the price: the balance must end at 0, so a change to the bike's price breaks
        // this test.
        Save.save!.money = 5000;
        hero.Position = shop.SceneObject.Position + new Vector3(0, 0.05f, 0);
        h.Frames(5);
        Assert.True(shop.BuyButton!.SceneObject.ActiveInHierarchy);
        shop.BuyButton.Press();
        h.Frames(2);
        Assert.Equal(0, Save.save.money);
        Assert.Equal(1, Save.save.ind1);
        var calls = h.Engine.FindFirst<mask>()!;
        // Calls the handler directly, so the call panel needn't be out.
        calls.CallMoto();
        h.Frames(5);
        var bike = h.Engine.Find(CityVehicles.BikeTemplate)!;
        Assert.True(Vector3.Distance(bike.Position, hero.Position) < 6f, $"{bike.Position} vs {hero.Position}");
    }
}
