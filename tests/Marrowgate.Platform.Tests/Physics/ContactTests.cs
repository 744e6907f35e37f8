/*
 * Checks what OnContact reports to each side of a collision, and that a disabled layer pair
 * produces neither a response nor a report. Both tests build a PhysicsScene, attach logs before
 * stepping, and then read the recorded contacts.
 */
using System.Numerics;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Platform.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void First_touch_tells_both_sides_with_the_impact_speed_and_point()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        ground.Tag = "Street";
        var groundLog = s.Log(ground);
        var box = s.Box("box", new Vector3(0, 5.5f, 0)); // falls 5 units: about 9.9 units/s at impact
        box.Tag = "Vehicle";
        var boxLog = s.Log(box);
        s.Steps(100);

        // The speed filter leaves out slow contacts after landing, so exactly one fast impact must
        // remain.
        var hit = Assert.Single(boxLog.Contacts, c => c.RelativeSpeed > 1f);
        Assert.InRange(hit.RelativeSpeed, 9.0f, 10.5f);
        Assert.Equal("Street", hit.OtherTag);
        Assert.Null(hit.OtherBody);
        Assert.InRange(hit.Point.Y, -0.1f, 0.1f);
        Assert.True(hit.Normal.Y > 0.9f, $"normal {hit.Normal}");

        var felt = Assert.Single(groundLog.Contacts, c => c.RelativeSpeed > 1f);
        Assert.Same(box.Get<RigidBody>(), felt.OtherBody);
        Assert.Equal("Vehicle", felt.OtherTag);
        Assert.InRange(felt.OtherVelocity.Length(), 9.0f, 10.5f);
        Assert.Equal(hit.RelativeSpeed, felt.RelativeSpeed, 3);
        // Each side gets the normal pointing towards itself: up for the box, down for the ground.
        Assert.True(felt.Normal.Y < -0.9f);
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_each_other()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        ground.Layer = 10;
        var box = s.Box("box", new Vector3(0, 1f, 0));
        box.Layer = 11;
        s.World.SetLayerCollision(10, 11, false);
        var log = s.Log(box);
        s.Steps(50);
        // After 50 steps (1 s) free fall is about 4.9 units, well below the ground's top at 0; a
        // blocked box would rest near 0.5.
        Assert.True(box.Position.Y < -1f);
        Assert.Empty(log.Contacts);
    }
}
