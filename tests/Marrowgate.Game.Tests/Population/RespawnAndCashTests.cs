/*
 * Checks posts that keep one copy of a template in the world, pickups that pay the player, and
 * effects that remove themselves. Objects are made in the callback given to CityRig, which fills
 * the captured locals before the constructor returns; that is why they start as null!. The posts
 * are driven by moving the hero or the camera and stepping a frame or two, and the vehicle posts
 * are checked against the spawner's vehicle count. Pickups pay into Progress.money, which is
 * zeroed first so totals can be read directly.
 */
using System.Numerics;
using Marrowgate.Game.Population;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Tests.Population;

public sealed class RespawnAndCashTests
{
    /// <summary>
    /// The template sets vehicle to true on purpose: a post must switch it off on its copy, or the
    /// same bike would be taken off the count twice.
    /// </summary>
    private static Template Bike() => Template.Define("Motorbike", b =>
    {
        b.Add<MeshRenderer>();
        b.Add<DestroyGameObject>(d => d.vehicle = true);
    });

    [Theory]
    [InlineData(200f, false)]
    [InlineData(200.5f, true)]
    public void A_post_removes_its_copy_only_beyond_its_distance_and_brings_it_back_one_up(float away, bool removed)
    {
        DestroyObject post = null!;
        using var city = new CityRig(s =>
        {
            var o = s.CreateObject("BikePost");
            o.Position = new Vector3(0, 0, 10);
            post = o.Add<DestroyObject>(d => { d.myRoot = Bike().Root; d.vehicle = true; });
        });
        var first = post.ob!;
        Assert.Equal(1, city.Spawner.currentVehicles);
        // Moves the copy five units off its post, which tells the two apart. From the post the
        // hero would be sqrt(200² + 5²), about 200.06, away and the first case would fail; from
        // the copy it is exactly 200.
        first.Position = new Vector3(5, 0, 10);
        city.H.Frame();
        city.Hero.Position = new Vector3(5, 0, 10 + away);
        city.H.Frame();
        Assert.Equal(removed, first.IsDestroyed);
        Assert.Equal(removed ? 1 : 0, post.ind);
        Assert.Equal(removed ? 0 : 1, city.Spawner.currentVehicles);
        if (!removed) return;
        city.Hero.Position = new Vector3(5, 0, 20);
        city.H.Frame();
        Assert.NotNull(post.ob);
        // It returns where it was last seen, raised by one, and not at the post's own place.
        Assert.Equal(new Vector3(5, 1, 10), post.ob!.Position);
        Assert.Equal(1, city.Spawner.currentVehicles);
        Assert.False(post.ob.Get<DestroyGameObject>()!.vehicle); // the post counts its copy, not the copy itself
    }

    [Fact]
    public void A_copy_destroyed_by_something_else_counts_as_gone_once_and_the_post_makes_another_at_the_post()
    {
        DestroyObject post = null!;
        using var city = new CityRig(s =>
        {
            var o = s.CreateObject("CarPost");
            o.Position = new Vector3(0, 0, 10);
            post = o.Add<DestroyObject>(d => { d.myRoot = Bike().Root; d.vehicle = true; });
        });
        var first = post.ob!;
        first.Position = new Vector3(30, 0, 30);
        city.H.Frame();
        city.H.Engine.Destroy(first); // a wreck, the water
        // Two frames let the post both notice the loss and make the replacement.
        city.H.Frame();
        city.H.Frame();
        Assert.NotNull(post.ob);
        Assert.NotSame(first, post.ob);
        // A lost copy starts over at the post, unlike one removed for distance, which returns to
        // its last place.
        Assert.Equal(new Vector3(0, 0, 10), post.ob!.Position);
        Assert.Equal(1, city.Spawner.currentVehicles);
    }

    [Fact]
    public void A_parked_copy_in_view_is_never_removed_and_goes_the_first_frame_out_of_view()
    {
        Destry2 post = null!;
        using var city = new CityRig(s =>
        {
            var o = s.CreateObject("Parked");
            o.Position = new Vector3(0, 0, 20);
            post = o.Add<Destry2>(d => d.myRoot = Template.Define("ParkedCar", c => c.Add<MeshRenderer>()).Root);
        });
        var copy = post.ob!;
        city.CameraObject.Position = new Vector3(0, 2, 0);
        // The hero is 520 units from the copy, so distance alone would remove it; being in the
        // camera's view is what keeps it.
        city.Hero.Position = new Vector3(0, 0, -500);
        city.H.Seconds(1f);
        Assert.False(copy.IsDestroyed);
        city.CameraObject.EulerAngles = new Vector3(0, 180, 0);
        city.H.Frame();
        city.H.Frame();
        Assert.True(copy.IsDestroyed);
        Assert.Equal(1, post.ind);
        city.Hero.Position = new Vector3(0, 0, 0);
        city.H.Frame();
        Assert.False(post.ob!.IsDestroyed);
        Assert.Equal(Quaternion.Identity, post.ob.Rotation);
    }

    [Fact]
    public void Two_cash_pickups_within_two_seconds_both_pay_and_both_notices_hide_two_seconds_after_the_first()
    {
        MoneyHit a = null!, b = null!;
        SceneObject ao = null!, bo = null!;
        using var city = new CityRig(s =>
        {
            ao = s.CreateObject("CashA");
            ao.Position = new Vector3(0, 1, 30);
            ao.Add<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
            a = ao.Add<MoneyHit>();
            bo = s.CreateObject("CashB");
            bo.Position = new Vector3(0, 1, 40);
            bo.Add<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
            b = bo.Add<MoneyHit>();
        });
        // Fixed by hand so the payments are known: 0 pays 23 and 2 pays 11, giving 34 together.
        // The same number picks the notice text.
        a.rand = 0;
        b.rand = 2;
        city.Progress.money = 0;
        city.Hero.Position = new Vector3(0, 0, 30);
        city.H.Seconds(0.1f);
        Assert.True(ao.IsDestroyed);
        Assert.Equal(23, city.Progress.money);
        Assert.True(city.Texts[0].ActiveSelf);
        city.H.Seconds(1f);
        city.Hero.Position = new Vector3(0, 0, 40);
        city.H.Seconds(0.1f);
        Assert.Equal(34, city.Progress.money);
        Assert.True(city.Texts[2].ActiveSelf);
        // 1.9 seconds after the first touch but only 0.8 after the second. The notices share the
        // first one's timer, so the second goes early as well.
        city.H.Seconds(0.7f);
        Assert.True(city.Texts[2].ActiveSelf);
        city.H.Seconds(0.2f);
        Assert.All(city.Texts, t => Assert.False(t.ActiveSelf)); // 2 s after the first touch
    }

    [Fact]
    public void A_rooftop_bundle_pays_a_thousand_once_though_it_lingers()
    {
        SceneObject bundle = null!, body = null!;
        using var city = new CityRig(s =>
        {
            bundle = s.CreateObject("Bundle");
            bundle.Position = new Vector3(0, 1, 60);
            bundle.Add<BoxCollider>(c => { c.Size = new Vector3(1, 1, 1); c.IsTrigger = true; });
            bundle.Add<money>();
            body = s.CreateObject("MissionBody");
            // This pickup reacts to a body tagged Target, so the hero is left out of it.
            body.Tag = "Target";
            body.Position = new Vector3(0, 1, 58);
            body.Add<RigidBody>(r => r.IsKinematic = true);
            body.Add<SphereCollider>(c => c.Radius = 0.4f);
        });
        // The body is moved by setting its position, and a sleeping body could miss the new
        // overlap.
        city.H.Engine.Physics.AllowSleep = false;
        city.Progress.money = 0;
        body.Position = new Vector3(0, 1, 60);
        city.H.Frame();
        city.H.Frame();
        // Out and back in during the linger.
        body.Position = new Vector3(0, 1, 58);
        city.H.Frame();
        body.Position = new Vector3(0, 1, 60);
        city.H.Frame();
        // The second entry happens while the bundle still exists, so it must remember that it has
        // paid.
        Assert.Equal(1000, city.Progress.money);
        city.H.Seconds(0.2f);
        Assert.True(bundle.IsDestroyed);
        Assert.Equal(1000, city.Progress.money);
    }

    [Fact]
    public void Effects_remove_themselves_after_two_and_a_half_and_ten_seconds()
    {
        SceneObject a = null!, b = null!;
        using var city = new CityRig(s =>
        {
            a = s.CreateObject("Dust");
            a.Add<DestroyItself>();
            b = s.CreateObject("Smoke");
            b.Add<destroy>();
        });
        city.H.Seconds(2.4f);
        Assert.False(a.IsDestroyed);
        city.H.Seconds(0.2f);
        Assert.True(a.IsDestroyed);
        // 2.4 + 0.2 + 7.3 is 9.9 seconds, just short of the second effect's ten.
        city.H.Seconds(7.3f);
        Assert.False(b.IsDestroyed);
        city.H.Seconds(0.2f);
        Assert.True(b.IsDestroyed);
    }
}
