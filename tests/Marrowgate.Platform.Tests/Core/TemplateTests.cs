/*
 * Checks that Engine.Spawn makes independent copies of an object tree, from a Template or from a
 * live scene object. GunTemplate builds a tree whose Gun refers both to its own child and to an
 * outside object, through fields, a list and a nested settings object. The tests compare a copy
 * with its source to see which references were remapped, which data is owned, and where the copy
 * is placed.
 */
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Platform.Tests.Core;

public class TemplateTests
{
    [Serializable]
    public sealed class Settings
    {
        public int Level = 1;
        public SceneObject? Point;
    }

    public sealed class Gun : Behaviour
    {
        public int Ammo = 17;
        public SceneObject? Muzzle;          // inside the tree
        public SceneObject? Target;          // outside the tree
        public Gun? Self;
        public List<SceneObject> Parts = new();
        public Settings Config = new();
        /// <summary>
        /// The template sets this to 5, so the 0 expected in a copy shows that the attribute keeps
        /// the value from being carried over.
        /// </summary>
        [NotCopied] public int Shots;
        public int Updates;
        protected internal override void OnUpdate() => Updates++;
    }

    /// <summary>
    /// The outside object comes from the caller's scene and is not part of the tree, so copies must
    /// go on pointing at that same object.
    /// </summary>
    private static Template GunTemplate(SceneObject outside) => Template.Define("Gun", root =>
    {
        var muzzle = root.CreateChild("Muzzle");
        muzzle.LocalPosition = new Vector3(0, 0, 1);
        root.Add<Gun>(g =>
        {
            g.Ammo = 9;
            g.Muzzle = muzzle;
            g.Target = outside;
            g.Parts.Add(muzzle);
            g.Parts.Add(outside);
            g.Config.Level = 3;
            g.Config.Point = muzzle;
            g.Shots = 5;
        });
        root.Tag = "Weapon";
        root.Layer = 8;
    });

    [Fact]
    public void Copy_remaps_inner_references_keeps_outer_ones_and_owns_its_data()
    {
        using var h = new Harness();
        var outside = h.LoadEmpty().CreateObject("enemy");
        var template = GunTemplate(outside);

        var copy = h.Engine.Spawn(template, new Vector3(10, 0, 0), Placement.FromEuler(0, 90, 0));
        var gun = copy.Get<Gun>()!;
        var muzzle = copy.FindChild("Muzzle")!;

        Assert.Equal(9, gun.Ammo);
        Assert.Same(muzzle, gun.Muzzle);
        Assert.Same(outside, gun.Target);
        Assert.Same(gun, gun.Get<Gun>());
        // Remapping works per list element: the first entry becomes the copy's own muzzle and the
        // second stays the outside object.
        Assert.Equal([muzzle, outside], gun.Parts);
        Assert.NotSame(template.Root.Get<Gun>()!.Parts, gun.Parts);
        Assert.Equal(3, gun.Config.Level);
        Assert.Same(muzzle, gun.Config.Point);
        // The nested settings object is copied too; sharing it would let one gun's change reach
        // the template and later copies.
        Assert.NotSame(template.Root.Get<Gun>()!.Config, gun.Config);
        Assert.Equal(0, gun.Shots);
        Assert.Equal(("Weapon", 8), (copy.Tag, copy.Layer));
        // The 90 degree yaw turns the muzzle's local (0, 0, 1) into (1, 0, 0), added to the spawn
        // point (10, 0, 0).
        AssertNear(new Vector3(11, 0, 0), muzzle.Position);

        gun.Ammo = 1;
        var second = h.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // Changing the first copy's ammo has not touched the template, which still gives 9.
        Assert.Equal(9, second.Get<Gun>()!.Ammo);
    }

    [Fact]
    public void Templates_never_run_and_copies_of_scene_objects_run_independently()
    {
        using var h = new Harness();
        var scene = h.LoadEmpty();
        var template = GunTemplate(scene.CreateObject("x"));
        var original = scene.CreateObject("original");
        original.Add<Gun>(g => g.Ammo = 4);
        // One frame runs before the copy is made, so the original's count is already 1 when it is
        // copied.
        h.Frame();

        var copy = h.Engine.Spawn(original);
        h.Frames(3);

        Assert.Equal(0, template.Root.Get<Gun>()!.Updates);
        Assert.Equal(4, original.Get<Gun>()!.Updates);
        Assert.Equal(1 + 3, copy.Get<Gun>()!.Updates); // carried the count it was copied with
        Assert.Equal(4, copy.Get<Gun>()!.Ammo);
        // The template's root has this name, but it is not in any scene, so the lookup does not
        // find it.
        Assert.Null(h.Engine.Find("Gun"));
    }

    [Fact]
    public void Copy_under_a_parent_is_placed_in_world_space()
    {
        using var h = new Harness();
        var scene = h.LoadEmpty();
        var parent = scene.CreateObject("parent");
        parent.Position = new Vector3(5, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var copy = h.Engine.Spawn(GunTemplate(parent), new Vector3(1, 2, 3), Quaternion.Identity, parent);
        Assert.Same(parent, copy.Parent);
        // The position is meant in world space. Read as local to a parent at (5, 0, 0) with scale
        // 2, it would end up at (7, 4, 6).
        AssertNear(new Vector3(1, 2, 3), copy.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
