/*
 * Checks the world's ray casts and sphere overlaps: distance limits, layer masks, triggers, mesh
 * facing and which object a hit names. Each test places shapes in a fresh PhysicsScene and queries
 * at once without running a step, so the queries must see newly added colliders and changed layers
 * by themselves. Unless a test says otherwise, shapes have their default size, and the expected
 * distances follow from it.
 */
using System.Numerics;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Platform.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void A_ray_respects_distance_and_mask_and_ignores_triggers()
    {
        using var s = new PhysicsScene();
        // The trigger stands nearest to the ray's start, so any cast that counted triggers would
        // return it before the wall.
        var ghost = s.Create("ghost", new Vector3(0, 0, 3));
        ghost.Add<BoxCollider>(b => b.IsTrigger = true);
        var wall = s.Create("wall", new Vector3(0, 0, 10));
        wall.Layer = 5;
        wall.Add<BoxCollider>(b => b.Size = new Vector3(4, 4, 1));
        var far = s.Create("far", new Vector3(0, 0, 20));
        far.Add<BoxCollider>(b => b.Size = new Vector3(4, 4, 1));

        // The direction has length 2 on purpose: the distance must still come out in world units,
        // 10 minus half the wall's thickness = 9.5.
        Assert.True(s.World.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit));
        Assert.Same(wall, hit.SceneObject);
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 9.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 9.4f));
        // The limit is inclusive: a surface exactly at the maximum distance counts as hit, while
        // 9.4 falls just short.
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 9.5f));

        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 500f, LayerMask.Everything.Without(5)));
        Assert.Same(far, hit.SceneObject);
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 500f, default)); // an empty mask hits nothing

        wall.Layer = LayerMask.IgnoreRaycastLayer;
        // Without a mask argument the cast skips this layer, so the far box is struck; naming the
        // layer in a mask, as below, brings the wall back.
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(far, hit.SceneObject);
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, float.PositiveInfinity, LayerMask.Of(LayerMask.IgnoreRaycastLayer)));
        Assert.Same(wall, hit.SceneObject);
    }

    [Fact]
    public void The_hit_object_is_the_body_object_of_the_struck_shape_else_the_shape_object()
    {
        using var s = new PhysicsScene();
        var car = s.Create("car", new Vector3(0, 0, 10));
        car.Add<RigidBody>(r => r.IsKinematic = true);
        // The collider sits on a child without a body of its own, so the hit reports the car as
        // its object while Collider still leads to the door and its tag.
        var door = car.CreateChild("door");
        door.Tag = "Vehicle";
        door.Add<BoxCollider>();
        var post = s.Create("post", new Vector3(5, 0, 10));
        post.Add<BoxCollider>();

        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(car, hit.SceneObject);
        Assert.Same(door, hit.Collider!.SceneObject);
        Assert.Equal("Vehicle", hit.Collider.Tag);
        Assert.Same(car.Get<RigidBody>(), hit.Body);

        Assert.True(s.World.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, out hit));
        Assert.Same(post, hit.SceneObject);
        // With no body in the hierarchy the hit falls back to the collider's own object and leaves
        // Body null.
        Assert.Null(hit.Body);
    }

    [Fact]
    public void A_ray_starting_inside_a_shape_passes_out_of_it()
    {
        using var s = new PhysicsScene();
        var self = s.Create("self", Vector3.Zero);
        // The ray starts at the capsule's centre. The capsule must not be reported, neither at
        // distance 0 nor where the ray leaves it, so the first hit is the sphere's near side at 5
        // - 0.5 = 4.5.
        self.Add<CapsuleCollider>();
        var target = s.Create("target", new Vector3(0, 0, 5));
        target.Add<SphereCollider>();
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(target, hit.SceneObject);
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void Rays_hit_mesh_triangles_from_the_front()
    {
        using var s = new PhysicsScene();
        var floor = s.Create("street", Vector3.Zero);
        // Scaling turns the corners at 1 into 10 on X and Z, so the ray at x = 8 hits and the one
        // at x = 12 misses; unscaled, both would miss.
        floor.LocalScale = new Vector3(10, 1, 10);
        // Vertex order decides the front: for 0, 2, 1 the cross product of the edges (2, 0, 2) and
        // (2, 0, 0) is (0, 4, 0), facing up. Reversing the order would make the street solid only
        // from below.
        floor.Add<MeshCollider>().SetMesh(
            [new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1)],
            [0, 2, 1, 0, 3, 2]);
        Assert.True(s.World.Raycast(new Vector3(8, 5, 3), -Vector3.UnitY, out var hit));
        Assert.Same(floor, hit.SceneObject);
        Assert.Equal(5f, hit.Distance, 3);
        Assert.False(s.World.Raycast(new Vector3(12, 5, 3), -Vector3.UnitY, out _));
        Assert.False(s.World.Raycast(new Vector3(8, -5, 3), Vector3.UnitY, out _)); // from behind
    }

    [Fact]
    public void Overlap_sphere_finds_solid_shapes_within_reach()
    {
        using var s = new PhysicsScene();
        // The near sphere's closest point is at 1.2 - 0.5 = 0.7, within the radius of 1; the far
        // one's is at 2.5. Reach is measured to the surface, as the near centre itself lies
        // outside.
        s.Create("near", new Vector3(1.2f, 0, 0)).Add<SphereCollider>();
        s.Create("far", new Vector3(3, 0, 0)).Add<SphereCollider>();
        s.Create("zone", Vector3.Zero).Add<BoxCollider>(b => b.IsTrigger = true);
        var found = new List<Collider>();
        Assert.Equal(1, s.World.OverlapSphere(Vector3.Zero, 1f, found));
        Assert.Equal("near", found[0].SceneObject.Name);
        Assert.Equal(2, s.World.OverlapSphere(Vector3.Zero, 1f, found, LayerMask.Everything, includeTriggers: true));
    }
}
