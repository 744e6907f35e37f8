using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Navigation;

/// <summary>Marks a walkable box on its object for <see cref="NavigationSystem.Bake(NavBakeSettings?)"/>: its top face is floor.</summary>
public sealed class NavSurface : Behaviour
{
    /// <summary>Box centre in the object's space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Box size in the object's space (scaled with the object).</summary>
    public Vector3 Size { get; set; } = new(10f, 0f, 10f);

    /// <summary>Area of the floor, 0 (walkable ground) to 31.</summary>
    public int Area { get; set; }

    internal NavBox WorldBox() => NavSceneBoxes.ToWorld(SceneObject, Center, Size, Area);
}

/// <summary>Marks a box on its object that agents walk around.</summary>
public sealed class NavObstacle : Behaviour
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    internal NavBox WorldBox() => NavSceneBoxes.ToWorld(SceneObject, Center, Size, 0);
}

internal static class NavSceneBoxes
{
    public static NavBox ToWorld(SceneObject o, Vector3 center, Vector3 size, int area)
    {
        var scale = o.LossyScale;
        var worldSize = new Vector3(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y), MathF.Abs(size.Z * scale.Z));
        return new NavBox(o.TransformPoint(center), worldSize, Placement.Yaw(o.Forward), area);
    }

    /// <summary>Enabled surfaces and obstacles on the active objects of every loaded scene.</summary>
    public static NavBakeInput Gather(Engine engine)
    {
        var input = new NavBakeInput();
        foreach (var s in engine.FindAll<NavSurface>()) if (s.Enabled) input.Surfaces.Add(s.WorldBox());
        foreach (var o in engine.FindAll<NavObstacle>()) if (o.Enabled) input.Obstacles.Add(o.WorldBox());
        return input;
    }
}
