/*
 * Checks the ignore argument of Raycast, which makes a cast pass through the shapes belonging to a
 * given object. A kinematic car whose only collider is on its child stands in front of a wall, so
 * hitting the wall shows that the car was skipped.
 */
using System.Numerics;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Platform.Tests.Physics;

public class RayIgnoreTests
{
    [Fact]
    public void A_ray_can_pass_through_one_objects_shapes_its_childrens_and_its_bodys()
    {
        using var s = new PhysicsScene();
        var car = s.Create("car", new Vector3(0, 0, 5));
        car.Add<RigidBody>(r => r.IsKinematic = true);
        // The door is at the car's own position, z = 5, in front of the wall at 10, and carries
        // the car's only shape. Ignoring either object must therefore skip the same collider.
        car.CreateChild("door").Add<BoxCollider>();
        var wall = s.Create("wall", new Vector3(0, 0, 10));
        wall.Add<BoxCollider>(b => b.Size = new Vector3(4, 4, 1));
        s.Harness.Frame();

        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, LayerMask.Everything, ignore: null));
        Assert.Same(car, hit.SceneObject);
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, LayerMask.Everything, ignore: car));
        Assert.Same(wall, hit.SceneObject);
        // The body's own object named: its children's shapes belong to it and are skipped too.
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, LayerMask.Everything, ignore: car.Children[0]));
        Assert.Same(wall, hit.SceneObject);
        // The skip lasts one cast only.
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(car, hit.SceneObject);
    }
}
