/*
 * Checks that the ship and horse buttons appear only while the hero's collider is in the right
 * trigger zone, and that the public fields of HorseAppearance keep their order. The two scene
 * tests build a small scene in the Load callback and keep its objects in outer locals. They then
 * move those objects by position and step frames, so that trigger changes reach the button.
 */
using System.Numerics;
using Marrowgate.Game.Vehicles;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Vehicles;

public sealed class MountTests
{
    [Fact]
    public void The_ship_control_shows_only_inside_the_ship_handle_zone()
    {
        using var h = new Harness();
        SceneObject hero = null!;
        Button getIn = null!;
        h.Load("City", s =>
        {
            getIn = s.CreateObject("Ship GetIn").Add<Button>();
            hero = s.CreateObject("Player");
            hero.Tag = "Player";
            hero.Position = new Vector3(0, 0, 50);
            // Kinematic, since the scene has no ground and the hero moves only when his position
            // is set.
            hero.Add<RigidBody>(r => r.IsKinematic = true);
            hero.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
            hero.Add<InOutShip>(i => i.GetIn = getIn);
            // The boxes are 3 wide, so the ship's zone spans X from -1.5 to 1.5 and the other from
            // 18.5 to 21.5. They don't overlap, and the start at Z 50 is outside both.
            foreach (var (tag, x) in new[] { ("HandleTrigger2", 0f), ("HandleTrigger", 20f) })
            {
                var zone = s.CreateObject(tag);
                zone.Tag = tag;
                zone.Position = new Vector3(x, 0, 0);
                zone.Add<BoxCollider>(b => { b.Size = new Vector3(3, 3, 3); b.IsTrigger = true; });
            }
        });
        h.Frame();
        Assert.False(getIn.SceneObject.ActiveSelf);
        hero.Position = new Vector3(20, 0, 0);
        h.Frames(3);
        Assert.False(getIn.SceneObject.ActiveSelf); // a car's handle is not the ship's
        hero.Position = Vector3.Zero;
        h.Frames(3);
        Assert.True(getIn.SceneObject.ActiveSelf);
        hero.Position = new Vector3(0, 0, 50);
        h.Frames(3);
        Assert.False(getIn.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_mount_control_shows_while_the_hero_is_beside_the_horse()
    {
        using var h = new Harness();
        SceneObject hero = null!, dog = null!;
        Button sit = null!;
        h.Load("ToHorse", s =>
        {
            sit = s.CreateObject("Sit").Add<Button>();
            var horse = s.CreateObject("Horse");
            horse.Add<RigidBody>(r => r.IsKinematic = true);
            horse.Add<BoxCollider>(b => { b.Size = new Vector3(3.4f, 2.2f, 3.6f); b.IsTrigger = true; });
            horse.Add<HorseControl>(c => c.sit = sit);
            hero = s.CreateObject("Player");
            hero.Tag = "Player";
            hero.Position = new Vector3(0, 0, 50);
            hero.Add<RigidBody>(r => r.IsKinematic = true);
            hero.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; });
            dog = s.CreateObject("Dog");
            dog.Position = new Vector3(0, 0, -50);
            dog.Add<RigidBody>(r => r.IsKinematic = true);
            dog.Add<BoxCollider>();
        });
        h.Frame();
        Assert.False(sit.SceneObject.ActiveSelf);
        // The dog has a body and a collider but not the Player tag, so its overlap must not raise
        // the button.
        dog.Position = Vector3.Zero;
        h.Frames(3);
        Assert.False(sit.SceneObject.ActiveSelf);
        // The horse's box reaches 1.7 along X, so the hero at 1 is inside it, together with the
        // dog.
        hero.Position = new Vector3(1, 0, 0);
        h.Frames(3);
        Assert.True(sit.SceneObject.ActiveSelf);
        hero.Position = new Vector3(0, 0, 50);
        h.Frames(3);
        Assert.False(sit.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_horse_looks_are_declared_in_their_order()
    {
        // The whole list is compared, so adding, renaming or moving a public field fails here.
        var names = typeof(HorseAppearance).GetFields().Select(f => f.Name).ToArray();
        Assert.Equal(["HorseSkins", "HorseMesh", "HairColor", "HairMesh", "Mount", "MountColor", "MountMesh", "Armor", "ArmorColor", "ArmorMesh"], names);
    }
}
