/*
 * Builds a small scene in which the vehicle calls of mask can be tried against known geometry, and
 * exposes its objects as public fields for tests to read and alter. The constructor creates the
 * world inside H.Load, then sets the ownership flags on Progress and runs a frame, so a test
 * starts after the behaviours have had their first update. The derived vectors are computed from
 * Hero at every read, so they follow him when a test moves him. Dispose hands the whole scene back
 * through the harness.
 */
using System.Numerics;
using Marrowgate.Game.Population;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Vehicles;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Tests.Vehicles;

/// <summary>The hero turned 30°, the call behaviour on a child that turns with him, three posts and a helicopter.</summary>
public sealed class CallRig : IDisposable
{
    public static readonly Vector3 HeroAt = new(0, 0, 0);
    public readonly Harness H = new();
    public Save Progress = null!;
    public SceneObject Hero = null!, Buy = null!, NoRoom = null!, Heli = null!, Ground = null!;
    public mask Calls = null!;
    public Animator Slide = null!;
    public TrafficSpawner Spawner = null!;
    /// <summary>
    /// Keyed by the short names moto, car1 and car2. The templates are named differently, so copies
    /// are looked up as Motorbike, Car car1 and Car car2.
    /// </summary>
    public readonly Dictionary<string, (DestroyObject Post, SceneObject Template)> Posts = new();
    public Scene Scene = null!;

    /// <summary>
    /// postDistance has to be above zero: the first post lies on the X axis at that distance and
    /// its position is normalised, which needs a non-zero length.
    /// </summary>
    public CallRig(float postDistance = 100f, bool owned = true)
    {
        H.Load("City", s =>
        {
            Scene = s;
            Progress = s.CreateObject("Save").Add<Save>();
            Ground = s.CreateObject("Ground");
            Ground.Position = new Vector3(0, -0.5f, 0);
            Ground.Add<BoxCollider>(b => b.Size = new Vector3(1000, 1, 1000));
            Hero = s.CreateObject("Player");
            Hero.Tag = "Player";
            Hero.Position = HeroAt;
            Hero.EulerAngles = new Vector3(0, 30, 0);
            Hero.Add<RigidBody>(r => r.IsKinematic = true);
            Hero.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
            Spawner = s.CreateObject("Traffic").Add<TrafficSpawner>(t => { t.player = Hero; t.currentVehicles = 10; });
            var hud = s.CreateObject("HUD");
            Buy = hud.CreateChild("Buy Notice");
            // The buy notice is switched off by hand, while the no-room notice below starts
            // active; tests expect that one to be hidden once the constructor is done.
            Buy.SetActive(false);
            NoRoom = hud.CreateChild("No Room Notice");
            var slide = hud.CreateChild("Call Panel");
            Slide = slide.Add<Animator>(a => a.Set = new AnimationSet("Slide").AddTrigger("open").AddTrigger("close"));
            Heli = s.CreateObject("Helicopter");
            Heli.Position = new Vector3(-300, 0, 300);
            Heli.Add<RigidBody>(r => r.Mass = 20000);
            Heli.Add<BoxCollider>(b => { b.Size = new Vector3(3, 2, 8); b.Center = new Vector3(0, 1, 0); });
            int k = 0;
            foreach (var name in new[] { "moto", "car1", "car2" })
            {
                var template = Template.Define(name == "moto" ? "Motorbike" : "Car " + name, root =>
                {
                    root.Tag = "Vehicle";
                    root.Add<RigidBody>(r => r.Mass = 800);
                    root.Add<BoxCollider>(b => { b.Size = new Vector3(1, 1, 2); b.Center = new Vector3(0, 0.5f, 0); });
                }).Root;
                var postObject = s.CreateObject("Post " + name);
                postObject.Position = new Vector3(postDistance, 0, 40 * k++);
                // Pulls the posts onto a circle round the origin, so the Z spacing doesn't change
                // their distance. With 100, the second post goes from (100, 0, 40), 107.7 away, to
                // about (92.8, 0, 37.1), exactly 100 away.
                postObject.Position = Vector3.Normalize(postObject.Position) * postDistance;
                var marker = postObject.CreateChild("Last Seen");
                var post = postObject.Add<DestroyObject>(p => { p.myRoot = template; p.pos = marker; p.vehicle = true; });
                Posts[name] = (post, template);
            }
            // Created last because it takes references to the posts, helicopter, notices and
            // animator made above. As a child of the hero it turns with him.
            Calls = Hero.CreateChild("Call").Add<mask>(m =>
            {
                m.moto = Posts["moto"].Post.SceneObject;
                m.car1 = Posts["car1"].Post.SceneObject;
                m.car2 = Posts["car2"].Post.SceneObject;
                m.Air = Heli;
                m.obj = Hero;
                m.buy = Buy;
                m.panel = NoRoom;
                m.call_panel = Slide;
            });
        });
        if (owned) Progress.ind1 = Progress.ind2 = Progress.ind3 = Progress.ind4 = 1;
        H.Frame();
    }

    public Vector3 P => Hero.Position;
    public Vector3 F => Hero.Forward;
    public Vector3 R => Hero.Right;
    /// <summary>
    /// F and R are perpendicular unit vectors, so the normalised sum points 45° off the hero's
    /// heading.
    /// </summary>
    public Vector3 AheadRight => Vector3.Normalize(F + R);

    /// <summary>Where a called bike or car lands.</summary>
    public Vector3 Spot => P + Vector3.UnitY + F + 3f * AheadRight;

    /// <summary>
    /// Runs a frame before returning, so the collider has been through an update when the caller
    /// makes its call.
    /// </summary>
    public SceneObject Wall(Vector3 at, Vector3 size)
    {
        var wall = Scene.CreateObject("Wall");
        wall.Position = at;
        wall.Add<BoxCollider>(b => b.Size = size);
        H.Frame();
        return wall;
    }

    /// <summary>
    /// Counts active root objects alone; a copy that is switched off or parented to something is
    /// left out.
    /// </summary>
    public List<SceneObject> Copies(string name) =>
        H.Engine.ActiveObjects().Where(o => o.Name == name && o.Parent is null).ToList();

    public void Dispose() => H.Dispose();
}
