/*
 * Steps small physics scenes and checks how rigid bodies, colliders and their scene objects affect
 * one another: falling, teleporting, kinematic and trigger rules, run-time changes, child shapes
 * and repeatability. Each test builds and disposes its own PhysicsScene, sets bodies up through
 * its helpers, then calls Steps and reads positions, velocities or logged contacts. One step is
 * 0.02 s, and the expected distances and speeds follow from that.
 */
using System.Numerics;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Platform.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_falling_body_moves_its_object_and_reports_its_speed()
    {
        using var s = new PhysicsScene();
        var o = s.Box("box", new Vector3(0, 10, 0));
        var rb = o.Get<RigidBody>()!;
        s.Steps(50); // 1 s
        Assert.InRange(rb.Speed, 9.5f, 10.1f);
        // Free fall for 1 s covers about 4.9 m, and stepping velocity before position makes it
        // about 5.0. The range takes in both.
        Assert.InRange(o.Position.Y, 10 - 5.1f, 10 - 4.6f);
        Assert.Equal(rb.Velocity.Length(), rb.Speed);
    }

    [Fact]
    public void Moving_the_object_by_code_teleports_the_body()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var o = s.Box("box", new Vector3(0, 0.5f, 0));
        s.Steps(10);
        // The body has already been simulated at the old place, so the next steps must adopt the
        // new position instead of writing the old one back.
        o.Position = new Vector3(20, 0.5f, 3);
        s.Steps(10);
        Assert.InRange(Vector3.Distance(o.Position, new Vector3(20, 0.5f, 3)), 0f, 0.05f);
    }

    [Theory]
    [InlineData("kinematic")]
    [InlineData("trigger on a body")]
    [InlineData("layers apart")]
    public void Pair_rules_hold_when_first_needed_after_the_world_has_run(string what)
    {
        // A world of plain dynamic bodies steps without the pair rules; they must apply once needed.
        using var s = new PhysicsScene();
        s.Ground();
        var ball = s.Box("ball", new Vector3(0, 0.5f, 0));
        s.Steps(20);
        var log = s.Log(ball);

        switch (what)
        {
            case "kinematic":
                // Sunk into the ground and touching the ball: the ground makes no contact with it.
                var lift = s.Box("lift", new Vector3(0.9f, 0f, 0), r => r.IsKinematic = true);
                // The log is attached before stepping so that the first contacts are caught.
                var liftLog = s.Log(lift);
                s.Steps(10);
                Assert.DoesNotContain(liftLog.Contacts, c => c.Other.SceneObject.Name == "ground");
                Assert.Contains(liftLog.Contacts, c => c.Other.SceneObject.Name == "ball");
                break;
            case "trigger on a body":
                var sensor = s.Box("sensor", new Vector3(0, 0.5f, 0), r => r.UseGravity = false, trigger: true);
                s.Steps(10);
                // The two overlap through all ten steps, yet enter must be reported once and not
                // per step.
                Assert.Equal(1, log.Count("enter"));
                Assert.InRange(sensor.Position.Y, 0.49f, 0.51f); // nothing pushed it: it stays where it was put
                break;
            case "layers apart":
                s.World.SetLayerCollision(0, 5, false);
                var ghost = s.Box("ghost", new Vector3(0, 3f, 0));
                // The layer is set before the ghost's first step, so it never meets the ball under
                // the old rules.
                ghost.Layer = 5;
                s.Steps(60);
                // In 60 steps, 1.2 s, free fall covers about 7 m, so from y = 3 the ghost ends
                // well below zero. Landing on the ball or the ground would keep it above.
                Assert.True(ghost.Position.Y < 0f, $"the ghost landed on the ball: {ghost.Position}");
                break;
        }
    }

    [Fact]
    public void A_kinematic_body_is_pushed_by_nothing_but_pushes_dynamic_bodies()
    {
        using var s = new PhysicsScene();
        var wall = s.Box("wall", Vector3.Zero, r => r.IsKinematic = true);
        // At 20 m/s the ram moves 0.4 m per step and covers the 2 m gap between the faces in about
        // five steps, leaving the rest to press against the wall.
        var ram = s.Box("ram", new Vector3(-3, 0, 0), r => { r.UseGravity = false; r.Mass = 1000; r.Velocity = new Vector3(20, 0, 0); });
        s.Steps(20);
        Assert.Equal(Vector3.Zero, wall.Position);
        // Unit boxes touch when their centres are 1 apart, so -0.9 allows 0.1 of overlap.
        Assert.True(ram.Position.X < -0.9f, $"the ram went through: {ram.Position}");

        // Moving by velocity, it pushes a dynamic box out of its way.
        var pusher = wall.Get<RigidBody>()!;
        var box = s.Box("box", new Vector3(3, 0, 0), r => r.UseGravity = false);
        pusher.Velocity = new Vector3(2, 0, 0);
        s.Steps(100);
        Assert.True(box.Position.X > wall.Position.X + 0.9f);
        // 2 m/s for 100 steps of 0.02 s is 4 m. Pushing the box, met after about 2 m, must not
        // slow the kinematic body.
        Assert.InRange(wall.Position.X, 3.9f, 4.1f);
    }

    [Fact]
    public void Mass_drag_and_kinematic_flag_change_at_run_time()
    {
        using var s = new PhysicsScene();
        var o = s.Box("box", Vector3.Zero, r => r.UseGravity = false);
        var rb = o.Get<RigidBody>()!;
        s.Steps(1);

        rb.Mass = 4;
        rb.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        // An impulse changes velocity at once, without a step: 8 / 4 = 2. This also shows that the
        // new mass is already in use.
        Assert.Equal(2f, rb.Velocity.X, 3);

        rb.AddForce(new Vector3(100, 0, 0)); // 100 N on 4 kg for one 0.02 s step: +0.5
        s.Steps(1);
        Assert.Equal(2.5f, rb.Velocity.X, 2);

        rb.Drag = 1;
        s.Steps(50); // one second at drag 1 keeps about 1/e... per-step: (1/1.02)^50
        // The factor is about 0.371, so the speed drops from 2.5 to about 0.93.
        Assert.InRange(rb.Speed, 2.5f * MathF.Pow(1f / 1.02f, 50) - 0.02f, 2.5f * MathF.Pow(1f / 1.02f, 50) + 0.02f);

        // The body is still drifting at about 0.93 m/s here, so staying put below shows that the
        // switch stops that motion.
        rb.IsKinematic = true;
        var at = o.Position;
        s.Steps(10);
        Assert.Equal(at, o.Position);
        rb.IsKinematic = false;
        rb.UseGravity = true;
        s.Steps(10);
        // Ten steps of gravity drop it about 0.2 m, twice what is asked for.
        Assert.True(o.Position.Y < at.Y - 0.1f);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_upright_when_struck_off_centre()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var free = s.Box("free", new Vector3(0, 0.5f, 0));
        var upright = s.Box("upright", new Vector3(5, 0.5f, 0), r => r.FreezeRotation = true);
        s.Steps(5);
        // Both boxes get the same spin, so the frozen rotation is the only difference that matters
        // to the result.
        foreach (var o in new[] { free, upright })
            o.Get<RigidBody>()!.AngularVelocity = new Vector3(0, 0, 5);
        s.Steps(5);
        Assert.NotEqual(Quaternion.Identity, free.Rotation);
        // Exact equality: not even a tiny turn may leak through the freeze.
        Assert.Equal(Quaternion.Identity, upright.Rotation);
    }

    [Fact]
    public void Turning_a_shape_into_a_trigger_at_run_time_lets_bodies_through()
    {
        using var s = new PhysicsScene();
        var floor = s.Ground();
        var box = s.Box("box", new Vector3(0, 0.5f, 0));
        s.Steps(20);
        Assert.InRange(box.Position.Y, 0.45f, 0.55f);
        // The box is already resting on the floor, so the change has to end an existing contact
        // and not just prevent new ones.
        floor.Get<BoxCollider>()!.IsTrigger = true;
        s.Steps(40);
        Assert.True(box.Position.Y < -0.5f);
    }

    [Fact]
    public void Shapes_on_children_belong_to_the_body_above_and_take_world_scale()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var car = s.Create("car", new Vector3(0, 3, 0));
        // The scale doubles both the child's offset, from 0.5 to 1, and the default unit box, from
        // 1 to 2.
        car.LocalScale = new Vector3(2, 2, 2);
        var rb = car.Add<RigidBody>();
        var hull = car.CreateChild("hull");
        hull.LocalPosition = new Vector3(0, -0.5f, 0); // 1 unit below the car's origin in world units
        var shape = hull.Add<BoxCollider>(); // 2 x 2 x 2 in the world
        // The body is found on the parent as soon as the collider is added, before any step.
        Assert.Same(rb, shape.AttachedBody);
        s.Steps(150);
        // The box's bottom rests on the ground: its centre 1 unit up, the car's origin 2 up.
        Assert.InRange(car.Position.Y, 1.95f, 2.05f);
    }

    [Fact]
    public void The_same_inputs_give_identical_positions()
    {
        // Each run builds a fresh scene and captures nothing from outside, so the runs can differ
        // only through the simulation itself.
        static Vector3[] Run()
        {
            using var s = new PhysicsScene();
            s.Ground();
            var boxes = new List<Marrowgate.Platform.Core.SceneObject>();
            for (int i = 0; i < 30; i++)
                boxes.Add(s.Box($"b{i}", new Vector3((i % 5) * 0.6f, 1 + i * 1.1f, (i % 3) * 0.4f), r => r.AngularVelocity = new Vector3(i, 0, 1)));
            s.Steps(200);
            // ToArray reads the positions while the scene is still alive; a lazy query would run
            // only after it was disposed.
            return boxes.Select(b => b.Position).ToArray();
        }

        var first = Run();
        var second = Run();
        // Compared without tolerance, since repeatability means the same floats.
        Assert.Equal(first, second);
    }
}
