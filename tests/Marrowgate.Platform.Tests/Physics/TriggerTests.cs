/*
 * Checks the enter, stay and exit hooks of trigger volumes, for static volumes and ones on bodies.
 * Most tests put a box volume at the origin, bring a body into it, and compare the logged events
 * with exact step numbers. A pair gives one enter, then a stay per step, and one exit when the
 * overlap ends, whether by movement, resizing or the body leaving the world. Logs must be attached
 * before the steps they are to witness, since earlier events are not replayed.
 */
using System.Numerics;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The ball moves 0.1 units a step from x = -4. The volume reaches 1 unit each way and the
    /// ball's radius is 0.25, so they overlap between x = -1.25 and 1.25, roughly steps 28 to 53.
    /// The caller disposes the scene.
    /// </summary>
    private static (PhysicsScene s, PhysicsLog volume, PhysicsLog mover, Marrowgate.Platform.Core.SceneObject body) Crossing(bool movingVolume = false)
    {
        var s = new PhysicsScene();
        var zone = s.Create("zone", Vector3.Zero);
        zone.Add<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
        // Static volumes and volumes on bodies are detected by different paths.
        if (movingVolume) zone.Add<RigidBody>(r => r.IsKinematic = true);
        var volume = s.Log(zone);
        var body = s.Create("ball", new Vector3(-4, 0, 0));
        body.Add<SphereCollider>(c => c.Radius = 0.25f);
        body.Add<RigidBody>(r => { r.UseGravity = false; r.Velocity = new Vector3(5, 0, 0); });
        var mover = s.Log(body);
        return (s, volume, mover, body);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_crossing_a_volume_gives_one_enter_stays_while_inside_and_one_exit_on_both_sides(bool movingVolume)
    {
        var (s, volume, mover, _) = Crossing(movingVolume);
        using var _s = s;
        s.Steps(100); // 2 s at 5 units/s: well past the far side

        foreach (var log in new[] { volume, mover })
        {
            Assert.Equal(1, log.Count("enter"));
            Assert.Equal(1, log.Count("exit"));
            int enter = log.Events.Single(e => e.Hook == "enter").Step;
            int exit = log.Events.Single(e => e.Hook == "exit").Step;
            // The comparison is exact and in order, so it catches missing, repeated and late
            // stays. With an enter at 28 and an exit at 53, for example, it expects the 24 steps
            // 29 to 52.
            var stays = log.Events.Where(e => e.Hook == "stay").Select(e => e.Step).ToList();
            // Every step strictly between enter and exit is a stay, and only those.
            Assert.Equal(Enumerable.Range(enter + 1, exit - enter - 1), stays);
            Assert.InRange(exit - enter, 24, 26); // 2.5 units of overlap at 0.1 units a step
        }
        Assert.All(volume.Events, e => Assert.Equal("ball", e.Other));
        Assert.All(mover.Events, e => Assert.Equal("zone", e.Other));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hook_added_while_a_pair_overlaps_hears_it_from_the_next_step(bool onVolume)
    {
        // Sides found to have no trigger hooks are skipped; a hook added later must still be told.
        using var s = new PhysicsScene();
        var zone = s.Create("zone", Vector3.Zero);
        zone.Add<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
        var body = s.Create("ball", new Vector3(-4, 0, 0));
        body.Add<RigidBody>(r => { r.UseGravity = false; r.Velocity = new Vector3(5, 0, 0); });
        // The collider sits on a child, so a log on the body proves that hooks reach the body's
        // object and not just the shape's own.
        var shape = s.Create("shape", Vector3.Zero);
        shape.SetParent(body, keepWorldPlacement: false);
        shape.Add<SphereCollider>(c => c.Radius = 0.25f);
        // The ball is now near x = -4 + 45 * 0.1 = 0.5, still inside; it leaves past 1.25, well
        // within the 40 steps that follow.
        s.Steps(45); // inside since about step 35

        var log = s.Log(onVolume ? zone : body);
        int at = s.Step;
        s.Steps(40);

        // The enter happened before the log existed and is not repeated. The late listener joins
        // with a stay in the very next step and still gets the closing exit.
        Assert.Equal(0, log.Count("enter"));
        Assert.Equal(at + 1, log.Events[0].Step);
        Assert.Equal("stay", log.Events[0].Hook);
        Assert.Equal(1, log.Count("exit"));
        Assert.All(log.Events, e => Assert.Equal(onVolume ? "shape" : "zone", e.Other));
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    [InlineData("disable body")]
    public void A_body_leaving_the_world_inside_a_volume_gives_the_volume_one_exit_at_the_next_step(string how)
    {
        var (s, volume, mover, body) = Crossing();
        using var _s = s;
        s.Steps(45); // the ball enters at x = -1.25: about step 35
        Assert.Equal(1, volume.Count("enter"));
        Assert.Equal(0, volume.Count("exit"));
        // Taken before the body leaves, so that anything the departing side hears afterwards shows
        // as a larger count.
        int moverEvents = mover.Events.Count;

        switch (how)
        {
            case "destroy": s.Engine.Destroy(body); break;
            case "deactivate": body.SetActive(false); break;
            case "disable collider": body.Get<SphereCollider>()!.Enabled = false; break;
            case "disable body":
                // The shape stays, as static geometry: it no longer moves, so it cannot trigger a static volume.
                body.Get<RigidBody>()!.Enabled = false; break;
        }
        int at = s.Step;
        // One step delivers the exit; the two further steps give a leftover stay or a second exit
        // the chance to show up.
        s.Steps(3);

        var exit = Assert.Single(volume.Events, e => e.Hook == "exit");
        Assert.Equal(at + 1, exit.Step);
        Assert.DoesNotContain(volume.Events, e => e.Step > at + 1);
        // In these two cases the ball's object stays active, so its own log is not held to silence
        // here.
        if (how != "disable collider" && how != "disable body")
            Assert.Equal(moverEvents, mover.Events.Count); // the departed side hears nothing
    }

    [Fact]
    public void Teleporting_out_gives_an_exit_and_back_in_an_enter()
    {
        var s = new PhysicsScene();
        using var _s = s;
        var zone = s.Create("zone", Vector3.Zero);
        zone.Add<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
        var volume = s.Log(zone);
        // Kinematic, so gravity cannot carry the box off and only the position changes below move
        // it.
        var body = s.Box("box", Vector3.Zero, r => r.IsKinematic = true);
        s.Steps(2);
        Assert.Equal(1, volume.Count("enter"));

        body.Position = new Vector3(10, 0, 0);
        s.Steps(1);
        Assert.Equal(1, volume.Count("exit"));

        // The box is off centre but still overlaps. Coming back counts as a new visit, so the
        // enter total rises to 2 instead of the old pair going on.
        body.Position = new Vector3(0.5f, 0, 0);
        s.Steps(1);
        Assert.Equal(2, volume.Count("enter"));
    }

    [Fact]
    public void Changing_a_box_volume_size_at_run_time_changes_what_it_catches()
    {
        var s = new PhysicsScene();
        using var _s = s;
        // A small trigger box on a kinematic body, like a mission body, and a static gate 5 units ahead.
        var carrier = s.Create("carrier", Vector3.Zero);
        // This box reaches z = 0.35 and the gate begins at 4.75, so nothing overlaps at first.
        // Both are triggers, so the test also needs a volume to detect another volume.
        var box = carrier.Add<BoxCollider>(b => { b.Size = new Vector3(0.7f, 2, 0.7f); b.IsTrigger = true; });
        carrier.Add<RigidBody>(r => r.IsKinematic = true);
        var log = s.Log(carrier);
        var gate = s.Create("gate", new Vector3(0, 0, 5));
        gate.Add<BoxCollider>(b => { b.Size = new Vector3(4, 4, 0.5f); b.IsTrigger = true; });
        s.Steps(5);
        Assert.Empty(log.Events);

        box.Size = new Vector3(2, box.Size.Y, 10);
        // Length 10 centred on 5 covers z = 0 to 10, which takes in the gate although the carrier
        // has not moved.
        box.Center = new Vector3(box.Center.X, box.Center.Y, 5);
        s.Steps(2);
        // Two steps give one enter and one stay, so changing size and centre together must not
        // make the pair leave and enter again.
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(1, log.Count("stay"));

        box.Size = new Vector3(0.7f, box.Size.Y, 0.7f);
        box.Center = new Vector3(box.Center.X, box.Center.Y, 0);
        s.Steps(2);
        Assert.Equal(1, log.Count("exit"));
    }

    [Fact]
    public void A_body_asleep_inside_a_static_volume_keeps_staying()
    {
        var s = new PhysicsScene();
        using var _s = s;
        s.Ground();
        var zone = s.Create("zone", new Vector3(0, 1, 0));
        zone.Add<BoxCollider>(b => { b.Size = new Vector3(4, 2, 4); b.IsTrigger = true; });
        var volume = s.Log(zone);
        var rb = s.Box("box", new Vector3(0, 1.5f, 0)).Get<RigidBody>()!;
        // Four seconds let the box drop to rest at about y = 0.5, inside the volume, and fall
        // asleep. A sleeping body no longer moves, so the pair has to be kept up without movement.
        s.Steps(200);

        Assert.True(rb.IsSleeping);
        Assert.Equal(1, volume.Count("enter"));
        Assert.Equal(0, volume.Count("exit"));
        // The newest event belongs to the current step, so the stays have not stopped with sleep.
        Assert.Equal(s.Step, volume.Events[^1].Step);
    }

    [Fact]
    public void Layers_that_do_not_collide_do_not_trigger()
    {
        var s = new PhysicsScene();
        using var _s = s;
        var zone = s.Create("zone", Vector3.Zero);
        zone.Layer = 8;
        zone.Add<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
        var volume = s.Log(zone);
        s.World.SetLayerCollision(8, 9, false);
        var body = s.Box("box", new Vector3(0, 0, 0), r => r.UseGravity = false);
        // Set after the collider and body are added but before the first step, so no step sees the
        // box on its default layer.
        body.Layer = 9;
        s.Steps(3);
        Assert.Empty(volume.Events);

        s.World.SetLayerCollision(8, 9, true);
        // Nothing has moved since the empty steps; allowing the layer pair is enough for the
        // existing overlap to be found in the next step.
        s.Steps(1);
        Assert.Equal(1, volume.Count("enter"));
    }
}
