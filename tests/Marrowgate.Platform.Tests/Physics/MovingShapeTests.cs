/*
 * Checks that collider shapes are rebuilt only when their placement relative to the carrier
 * changes, and that overlap results still follow real movement. Ship builds a drifting, turning
 * body with a trigger box on a child; the first two tests step it and look at the shape objects or
 * query the world. The last test turns free-standing trigger volumes by code and reads their logs.
 */
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Platform.Tests.Physics;

/// <summary>Shapes that stay put relative to what carries them: kept as built, yet still following real moves.</summary>
public class MovingShapeTests
{
    /// <summary>
    /// The ship both drifts and turns, so the child's world placement changes each step while its
    /// local placement stays fixed. The caller must dispose the returned scene.
    /// </summary>
    private static (PhysicsScene s, SceneObject ship, SceneObject zone, BoxCollider box) Ship(Vector3 at)
    {
        var s = new PhysicsScene();
        var ship = s.Create("ship", at);
        ship.Add<BoxCollider>(b => b.Size = new Vector3(4, 1, 8));
        ship.Add<RigidBody>(r => { r.UseGravity = false; r.Velocity = new Vector3(1.3f, 0, 0.7f); r.AngularVelocity = new Vector3(0, 0.4f, 0); });
        var zone = ship.CreateChild("zone");
        zone.LocalPosition = new Vector3(0, 2, 3);
        var box = zone.Add<BoxCollider>(b => { b.Size = new Vector3(3, 2, 3); b.IsTrigger = true; });
        return (s, ship, zone, box);
    }

    [Fact]
    public void A_trigger_on_a_child_of_a_body_far_from_the_origin_is_not_rebuilt_while_the_body_moves()
    {
        // Far from the origin floats are coarser, so a local placement worked out again from world
        // values would show rounding noise that could be taken for a move.
        var (s, _, _, box) = Ship(new Vector3(882.6f, 0.3f, 178f));
        using var _s = s;
        s.Steps(2);
        // The copy holds the shape objects as they are now, so a later replacement shows up in the
        // comparison.
        var built = box.Shapes.ToArray();
        s.Steps(50);
        // Rebuilding a shape replaces it (and wakes what is near, and re-collects the moving shapes).
        Assert.Equal(built, box.Shapes);
    }

    [Theory]
    [InlineData("move")]
    [InlineData("turn")]
    [InlineData("reparent")]
    public void A_child_shape_moved_by_code_on_a_moving_body_follows_it(string how)
    {
        var (s, ship, zone, _) = Ship(new Vector3(500f, 0f, 200f));
        using var _s = s;
        var mid = ship.CreateChild("mid");
        s.Steps(3);
        switch (how)
        {
            case "move": zone.LocalPosition = new Vector3(0, 2, -3); break;
            case "turn": zone.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f); break;
            case "reparent":
                // The zone keeps its local (0, 2, 3) under the new parent, which puts it at (0, 2,
                // -3) relative to the ship, the same spot as in the move case.
                mid.LocalPosition = new Vector3(0, 0, -6);
                zone.SetParent(mid, keepWorldPlacement: false);
                break;
        }
        s.Steps(3);

        // A corner of the shape where it sits now, by the world's query (which sees the last step).
        var hits = new List<Collider>();
        // The corner lies 0.1 inside the half size of 1.5, so the 0.05 sphere fits within. In the
        // turn case this point is about 1.93 along the old X axis, outside the unturned box, so a
        // stale rotation would miss it.
        s.World.OverlapSphere(zone.TransformPoint(new Vector3(1.4f, 0, 1.4f)), 0.05f, hits, LayerMask.Everything, includeTriggers: true);
        Assert.Contains(hits, c => c.SceneObject == zone);
        // The old centre must now be empty. Turning about its own centre leaves that point
        // covered, so that case is left out. The reused list also relies on the query dropping
        // earlier results.
        if (how != "turn")
        {
            s.World.OverlapSphere(ship.TransformPoint(new Vector3(0, 2, 3)), 0.05f, hits, LayerMask.Everything, includeTriggers: true);
            Assert.DoesNotContain(hits, c => c.SceneObject == zone);
        }
    }

    [Fact]
    public void A_ball_volume_spinning_in_place_keeps_its_pair_and_a_turning_box_volume_still_catches()
    {
        var s = new PhysicsScene();
        using var _s = s;
        var gem = s.Create("gem", Vector3.Zero);
        gem.Add<SphereCollider>(c => { c.Radius = 0.9f; c.IsTrigger = true; });
        var gemLog = s.Log(gem);
        var inside = s.Create("inside", new Vector3(0.3f, 0, 0));
        inside.Add<SphereCollider>(c => c.Radius = 0.2f);
        inside.Add<RigidBody>(r => r.IsKinematic = true);

        // A long thin box volume turning towards a body off its first line.
        var bar = s.Create("bar", new Vector3(20, 0, 0));
        bar.Add<BoxCollider>(b => { b.Size = new Vector3(8, 1, 0.5f); b.IsTrigger = true; });
        var barLog = s.Log(bar);
        var side = s.Create("side", new Vector3(20, 0, 3));
        side.Add<SphereCollider>(c => c.Radius = 0.2f);
        side.Add<RigidBody>(r => r.IsKinematic = true);

        // Twenty turns of 4.5 degrees bring the bar to 90. Its side comes within the body's 0.2
        // radius once 3 * cos(angle) falls below 0.45, just past 81 degrees.
        for (int i = 0; i < 20; i++)
        {
            gem.Rotate(new Vector3(0, 9f, 0));
            bar.Rotate(new Vector3(0, 4.5f, 0));
            s.Steps(1);
        }

        Assert.Equal(1, gemLog.Count("enter"));
        Assert.Equal(0, gemLog.Count("exit"));
        // An event in the very last step shows the pair is still being reported, not merely that
        // no exit came.
        Assert.Equal(s.Step, gemLog.Events[^1].Step);
        Assert.Equal(1, barLog.Count("enter")); // at 90 degrees the bar reaches the side body
    }
}
