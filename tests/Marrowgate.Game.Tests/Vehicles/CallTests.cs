/*
 * Checks the four vehicle calls and the call panel of mask in the scene CallRig builds. A test
 * arranges ownership, walls or post distance, makes a call by name or directly, and then reads the
 * notices, the post's current copy in ob, its ind state and the spawner's vehicle count. Timed
 * behaviour is checked just before and just after the moment it is due. Where an exact position is
 * compared, no frame runs between the call and the check, so physics can't move the vehicle first.
 */
using System.Numerics;
using Marrowgate.Game.Vehicles;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Tests.Vehicles;

public sealed class CallTests
{
    public static TheoryData<string> AllCalls => new() { "CallMoto", "CallCar1", "CallCar2", "CallAir" };

    /// <summary>
    /// Calls the operation by its name, which lets one theory cover several calls; if the
    /// invocation is refused, the returned error text becomes the failure message.
    /// </summary>
    private static void Call(CallRig f, string call) =>
        Assert.True(Operations.TryInvoke(f.Calls, call, [], out _, out var e), e);

    [Theory]
    [MemberData(nameof(AllCalls))]
    public void An_unowned_vehicle_shows_only_the_buy_notice_even_without_room(string call)
    {
        using var f = new CallRig(owned: false);
        // The wall is 20 wide and 2 units ahead, so a call that looked for room before ownership
        // would show the no-room notice and fail the checks below.
        f.Wall(f.P + f.F * 2 + new Vector3(0, 1, 0), new Vector3(20, 3, 1));
        var heliAt = f.Heli.Position;
        Call(f, call);
        Assert.True(f.Buy.ActiveSelf);
        Assert.False(f.NoRoom.ActiveSelf);
        Assert.Equal(heliAt, f.Heli.Position);
        // The notice is up for about one second; the extra 0.05 keeps the check clear of the exact
        // moment it goes.
        f.H.Seconds(1.05f);
        Assert.False(f.Buy.ActiveSelf);
        Assert.False(f.NoRoom.ActiveSelf);
    }

    [Theory]
    [InlineData("CallMoto", "moto")]
    [InlineData("CallCar1", "car1")]
    [InlineData("CallCar2", "car2")]
    public void A_wall_five_units_ahead_right_leaves_no_room_one_ten_units_off_does(string call, string post)
    {
        using var f = new CallRig();
        Assert.False(f.NoRoom.ActiveSelf); // hidden at start
        // Relies on the post having already made its copy by the time the constructor returns.
        var copy = f.Posts[post].Post.ob!;
        var copyAt = copy.Position;
        var wall = f.Wall(f.P + 0.5f * Vector3.UnitY + 5f * f.AheadRight, new Vector3(1, 3, 1));
        Call(f, call);
        Assert.True(f.NoRoom.ActiveSelf);
        Assert.False(f.Buy.ActiveSelf);
        Assert.Equal(copyAt, copy.Position);
        // The two waits bracket the one-second display: still shown at 0.95 s, gone at 1.05 s.
        f.H.Seconds(0.95f);
        Assert.True(f.NoRoom.ActiveSelf);
        f.H.Seconds(0.1f);
        Assert.False(f.NoRoom.ActiveSelf);

        wall.Position = f.P + 0.5f * Vector3.UnitY + 10f * f.AheadRight;
        // Gives physics a frame to take in the wall's new place before the second call looks for
        // room.
        f.H.Frame();
        Call(f, call);
        Assert.False(f.NoRoom.ActiveSelf);
        // Exact equality holds because no frame has passed since the call, so gravity hasn't acted
        // on the copy.
        Assert.Equal(f.Spot, copy.Position);
        Assert.Equal(f.Hero.Rotation, copy.Rotation);
    }

    [Fact]
    public void A_post_100_away_has_its_copy_moved_one_200_away_gets_a_fresh_copy()
    {
        using (var near = new CallRig(postDistance: 100f))
        {
            var (post, _) = near.Posts["car1"];
            var copy = post.ob!;
            int count = near.Spawner.currentVehicles;
            near.Calls.CallCar1();
            Assert.Same(copy, post.ob);
            Assert.Equal(near.Spot, copy.Position);
            // Moving an existing copy adds no vehicle, so the spawner's count must stay the same.
            Assert.Equal(count, near.Spawner.currentVehicles);
        }

        using var far = new CallRig(postDistance: 200f);
        var (farPost, _) = far.Posts["car1"];
        var old = farPost.ob!;
        far.Calls.CallCar1();
        Assert.NotSame(old, farPost.ob);
        Assert.Equal(far.Spot, farPost.ob!.Position);
        Assert.Equal(far.Hero.Rotation, farPost.ob.Rotation);
        Assert.Equal(0, farPost.ind);
        // The replaced copy is checked for destruction after a frame, not straight after the call.
        far.H.Frame();
        Assert.True(old.IsDestroyed);
        Assert.Single(far.Copies("Car car1"));
    }

    [Fact]
    public void A_bike_parked_away_from_a_near_post_is_brought_as_a_fresh_copy()
    {
        using var f = new CallRig(postDistance: 20f);
        var (post, _) = f.Posts["moto"];
        // Ride the bike 250 units off and leave it there; walk back to the post.
        post.ob!.Position = new Vector3(250, 0, 0);
        f.Hero.Position = new Vector3(0, 0, 0);
        f.H.Frames(3);
        Assert.Equal(1, post.ind); // the respawner parked it away
        Assert.Empty(f.Copies("Motorbike"));
        // Read after the bike was parked away, so the later count + 1 measures the call by itself.
        int count = f.Spawner.currentVehicles;

        f.Calls.CallMoto();
        f.H.Frames(2);
        var bikes = f.Copies("Motorbike");
        var bike = Assert.Single(bikes);
        Assert.Same(bike, post.ob);
        Assert.Equal(0, post.ind);
        // Two frames have run since the call, so the bike may have begun to fall; half a unit
        // allows for that.
        Assert.True(Vector3.Distance(f.Spot, bike.Position) < 0.5f);
        Assert.Equal(count + 1, f.Spawner.currentVehicles); // counted as the post's own respawn would
        f.H.Frames(10);
        Assert.Single(f.Copies("Motorbike")); // and the post does not make another
    }

    [Fact]
    public void Three_far_calls_leave_one_bike_and_the_count_unchanged()
    {
        using var f = new CallRig(postDistance: 180f);
        int count = f.Spawner.currentVehicles;
        for (int i = 0; i < 3; i++)
        {
            // Moving the hero gives every call a new landing spot. At z = 10 the bike's post, 180
            // out on the X axis, is still about 180.3 away, so all three calls are far ones.
            f.Hero.Position = new Vector3(0, 0, 5 * i);
            f.H.Frame();
            f.Calls.CallMoto();
            f.H.Frames(2);
        }
        var bike = Assert.Single(f.Copies("Motorbike"));
        Assert.Same(bike, f.Posts["moto"].Post.ob);
        Assert.Equal(count, f.Spawner.currentVehicles);
    }

    [Fact]
    public void The_helicopter_is_put_beside_the_hero_with_his_rotation_and_is_the_same_helicopter()
    {
        using var f = new CallRig();
        var heli = f.Heli;
        // Turn the call object against the hero, so its own axes (f, r) differ from his (F, R).
        f.Calls.SceneObject.LocalEulerAngles = new Vector3(0, 90, 0);
        f.H.Frame();
        var r = f.Calls.SceneObject.Right;
        f.Calls.CallAir();
        Assert.False(f.NoRoom.ActiveSelf);
        // Mixes two frames of reference: sideways along the call object's own right, forward along
        // the hero's heading. With the child turned 90°, r lies along the hero's heading line, so
        // a version that used his R instead would miss this point by several units.
        var expected = f.P - 3f * r + 2f * Vector3.UnitY + 5f * f.F;
        Assert.True(Vector3.Distance(expected, heli.Position) < 1e-3f, $"{heli.Position} vs {expected}");
        Assert.Equal(f.Hero.Rotation, heli.Rotation);
        Assert.Same(heli, f.Calls.Air);
        Assert.Single(f.H.Engine.ActiveObjects(), o => o.Name == "Helicopter");
    }

    [Theory]
    [InlineData(0f, 1f, 8f)]  // along the first probe, ahead
    [InlineData(-1f, 2f, 5f)] // along the second, ahead-left
    public void Either_helicopter_probe_finds_no_room(float right, float ahead, float distance)
    {
        using var f = new CallRig();
        var at = f.Heli.Position;
        // Turns the row into a world direction relative to the hero. For (-1, 2) it is about 0.45
        // left and 0.89 ahead, so at distance 5 the wall stands 2.2 to his left and 4.5 ahead.
        var dir = Vector3.Normalize(right * f.R + ahead * f.F);
        // The wall is kept narrow: its corners reach about 1.06 from its centre, so the ahead-left
        // one stays off the line straight ahead and tests the second probe by itself.
        f.Wall(f.P + Vector3.UnitY + distance * dir, new Vector3(1.5f, 3, 1.5f));
        f.Calls.CallAir();
        Assert.True(f.NoRoom.ActiveSelf);
        Assert.Equal(at, f.Heli.Position);
    }

    [Fact]
    public void The_panel_closes_itself_after_five_seconds_unless_closed_by_hand_first()
    {
        using var f = new CallRig();
        f.Calls.OpenClosePanel();
        Assert.True(f.Calls.ind);
        Assert.True(f.Slide.IsTriggerSet("open"));
        // 4.9 s and then 5.1 s bracket the automatic close.
        f.H.Seconds(4.9f);
        Assert.True(f.Calls.ind);
        f.H.Seconds(0.2f);
        Assert.False(f.Calls.ind);
        Assert.True(f.Slide.IsTriggerSet("close"));

        f.Calls.OpenClosePanel();
        f.H.Seconds(3f);
        f.Calls.OpenClosePanel(); // by hand: the pending close is dropped
        Assert.False(f.Calls.ind);
        f.H.Seconds(1f);
        f.Calls.OpenClosePanel(); // a new opening has its own five seconds
        // The second opening's close would have come due one second after this reopening. Still
        // being open at 4.5 s shows it was dropped, and closing by 5.1 s shows the new timer runs.
        f.H.Seconds(4.5f);
        Assert.True(f.Calls.ind);
        f.H.Seconds(0.6f);
        Assert.False(f.Calls.ind);
    }

    [Fact]
    public void A_post_without_respawner_is_named_once_and_the_call_does_nothing()
    {
        using var f = new CallRig();
        var bare = f.Scene.CreateObject("Bare Post");
        f.Calls.moto = bare;
        f.Calls.CallMoto();
        // The repeated call shows that the warning is logged once and not per call.
        f.Calls.CallMoto();
        Assert.Single(f.H.Log.Warnings, w => w.Message.Contains("mask") && w.Message.Contains("moto") && w.Message.Contains("Bare Post"));
        Assert.DoesNotContain(f.Copies("Motorbike"), b => b.Position == f.Spot);
    }
}
