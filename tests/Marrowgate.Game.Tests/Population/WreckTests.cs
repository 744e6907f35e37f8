/*
 * Checks how vehicles are wrecked, how removed members leave the spawner's counts, how collisions
 * spark, loosen props and make sounds, and how the spawner refills. Ground and Car build the
 * scenery and are called from the CityRig callback, before the rig is returned. Most vehicle tests
 * then switch off the VehicleController and set a velocity on the body, so the speed at impact is
 * known. DestroyGameObject runs through most of it: it takes the hits, wrecks the vehicle, removes
 * the object and lowers the human or vehicle count. Where members are placed directly, the test
 * sets those counts itself, since only spawning would raise them.
 */
using System.Numerics;
using Marrowgate.Game.Player;
using Marrowgate.Game.Population;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Population;

public sealed class WreckTests
{
    /// <summary>
    /// The box is one unit thick and centred half a unit below y, so its top lies exactly at y.
    /// </summary>
    internal static void Ground(Scene s, float y = 0f)
    {
        var g = s.CreateObject("Ground");
        g.Position = new Vector3(0, y - 0.5f, 0);
        g.Add<BoxCollider>(b => b.Size = new Vector3(600, 1, 600));
    }

    /// <summary>
    /// Builds a car and returns its remover, not its root object, because the tests act through the
    /// remover and reach the rest by SceneObject. The body renderer and windscreen are handed over
    /// because wrecking darkens the one and strips the other.
    /// </summary>
    internal static DestroyGameObject Car(Scene s, Vector3 at, bool traffic = false, string name = "Car")
    {
        var root = s.CreateObject(name);
        root.Position = at;
        VehicleFactory.BuildCar(root, new Color(0.8f, 0.2f, 0.2f), traffic);
        // The effect must not start by itself when it is created.
        var fire = Template.Define("Fire", f => f.Add<ParticleEffect>(p => p.PlayOnEnable = false));
        var body = root.FindChild("Body")!.Get<MeshRenderer>()!;
        return root.Add<DestroyGameObject>(d =>
        {
            d.vehicle = true;
            d.myBody = body;
            d.FireExpl = fire.Root;
            d.impact = CityRig.Clip("impact");
            d.bodyparts.Add(root.FindChild("Windscreen"));
        });
    }

    /// <summary>
    /// Health falls by 10 a bullet from 100, so nine leave 10 and the car intact, and the tenth
    /// brings it to 0.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void The_tenth_bullet_wrecks_a_vehicle_and_it_is_gone_five_and_a_half_seconds_later_though_watched(int bullets, bool wrecked)
    {
        DestroyGameObject car = null!;
        using var city = new CityRig(s => { Ground(s); car = Car(s, new Vector3(0, 0.6f, 12)); });
        // Gives the car time to settle on its wheels before it is hit.
        city.H.Seconds(0.5f);
        for (int i = 0; i < bullets; i++) car.Health();
        // Held on its own because the object is still queried after the wreck has removed it.
        var root = car.SceneObject;
        var controller = root.Get<VehicleController>()!;
        Assert.Equal(wrecked, car.Onetimeplayed);
        // A wreck loses its wheels by having their radius set to zero, so it drops onto its body.
        Assert.Equal(wrecked ? 0f : 0.35f, controller.wheelSettings.radius);
        Assert.Equal(!wrecked, controller.Enabled);
        Assert.Equal(!wrecked, root.Get<CarComponents>()!.Enabled);
        if (!wrecked) return;
        Assert.Equal(100f, root.Get<RigidBody>()!.Mass);
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f), car.myBody!.GetOwnMaterial(0)!.Color);
        car.Health(); // an eleventh: lower, nothing new
        // The count goes on down to -10, but the wreck runs just once, so an extra bullet does not
        // restart the removal timer.
        Assert.Equal(-10f, car.AiHealth);
        city.H.Frame();
        Assert.True(root.FindChild("Windscreen") is null);
        Assert.False(city.GetIn.SceneObject.ActiveSelf);
        // Being watched spares a distant member, so the camera is aimed at the wreck to show that
        // its removal does not wait for that.
        city.CameraObject.LookAt(root.Position);
        city.H.Seconds(5.4f);
        Assert.False(root.IsDestroyed);
        Assert.True(root.Get<RigidBody>()!.IsKinematic);
        // With the single frame above, the wreck has lasted about 5.6 seconds; at about 5.4 it was
        // still there.
        city.H.Seconds(0.2f);
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void A_pedestrians_remover_told_to_wreck_says_once_what_it_lacks_and_still_removes()
    {
        using var city = new CityRig();
        var man = city.AddPedestrian(new Vector3(0, 0, 30), remover: true);
        city.H.Frame();
        var remover = man.SceneObject.Get<DestroyGameObject>()!;
        // A person has no wheels, controller or body paint, so the wreck steps are missing their
        // parts. Two direct calls and ten hits must still give one warning between them.
        remover.Destroy();
        remover.Destroy();
        for (int i = 0; i < 10; i++) remover.Health();
        Assert.Single(city.H.Log.Warnings, w => w.Message.Contains("DestroyGameObject") && w.Message.Contains("vehicle parts"));
        // The missing parts must not cancel the removal, which keeps the same five and a half
        // seconds.
        city.H.Seconds(5.6f);
        Assert.True(man.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(150f, false)]
    [InlineData(151f, true)]
    public void A_member_beyond_one_fifty_and_unseen_goes_and_is_taken_off_the_count_once(float distance, bool gone)
    {
        using var city = new CityRig();
        // Negative Z puts him behind the camera, so only the distance decides; exactly 150 still
        // keeps him.
        var man = city.AddPedestrian(new Vector3(0, 0, -distance), remover: true);
        city.Spawner.currentHumans = 1;
        city.H.Frame();
        // A second frame after the removal would expose a count lowered twice, as -1 instead of 0.
        city.H.Frame();
        Assert.Equal(gone, man.SceneObject.IsDestroyed);
        Assert.Equal(gone ? 0 : 1, city.Spawner.currentHumans);
    }

    [Fact]
    public void Every_removal_of_a_spawned_member_lowers_its_count_once_so_counts_follow_the_live_members()
    {
        var cars = new List<DestroyGameObject>();
        using var city = new CityRig(s =>
        {
            Ground(s);
            for (int i = 0; i < 3; i++) cars.Add(Car(s, new Vector3(-20 + i * 8, 0.6f, 40), traffic: true, name: "Traffic " + i));
        });
        var people = Enumerable.Range(0, 7).Select(i => city.AddPedestrian(new Vector3(-20 + i * 3, 0, 60), female: i == 6, remover: true, name: "P" + i)).ToList();
        city.Spawner.currentHumans = 7;
        city.Spawner.currentVehicles = 3;
        city.H.Frame();
        // Five of the seven die by bullets. Number 5 is left alone and number 6 flees, so one
        // person should remain.
        for (int k = 0; k < 5; k++) for (int i = 0; i < 10; i++) people[k].Health();
        people[6].findTarget = true; // she flees and is gone 12 s later
        for (int i = 0; i < 10; i++) { cars[0].Health(); cars[1].Health(); }
        // Outlasts the slowest removal: about 5.5 seconds for a wreck, 10 for a body and 12 for
        // the fleeing woman.
        city.H.Seconds(13f);
        int liveHumans = people.Count(p => !p.SceneObject.IsDestroyed);
        int liveCars = cars.Count(c => !c.SceneObject.IsDestroyed);
        Assert.Equal(1, liveHumans);
        Assert.Equal(1, liveCars);
        // Compared with the objects still alive and not just with 1, since the rule is that count
        // and world agree: 7 - 6 people and 3 - 2 vehicles.
        Assert.Equal(liveHumans, city.Spawner.currentHumans);
        Assert.Equal(liveCars, city.Spawner.currentVehicles);
    }

    /// <summary>
    /// Three units a second is enough for sparks; 2.9 is not.
    /// </summary>
    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3f, true)]
    public void The_driven_car_sparks_on_the_default_layer_from_three_units_a_second(float speed, bool sparks)
    {
        DestroyGameObject car = null!;
        SceneObject wall = null!;
        using var city = new CityRig(s =>
        {
            // High above everything else, with gravity off, so the wall is the one thing the car
            // can touch.
            car = Car(s, new Vector3(0, 50.6f, 12));
            wall = s.CreateObject("Wall");
            wall.Position = new Vector3(0, 51, 16f);
            wall.Add<BoxCollider>(b => b.Size = new Vector3(6, 4, 0.5f));
        });
        var root = car.SceneObject;
        // Sparks belong to the car the player drives, so the car is marked as his.
        root.Get<VehicleComponent>()!.status = VehicleStatus.Player;
        var spark = Template.Define("Spark", _ => { });
        var col = root.Add<ColCalculate>(c => c.spark = spark.Root);
        var body = root.Get<RigidBody>()!;
        body.UseGravity = false;
        root.Get<VehicleController>()!.Enabled = false;
        city.H.Frame();
        body.Velocity = new Vector3(0, 0, speed);
        city.H.Seconds(1f);
        // The clone is made on impact, so a null here means the hit was judged too slow.
        Assert.Equal(sparks, col.sparkclone is not null);
    }

    [Fact]
    public void A_knocked_prop_stays_loose_while_watched_lies_still_after_four_seconds_and_goes_back_unseen()
    {
        SceneObject prop = null!;
        DestroyGameObject car = null!;
        using var city = new CityRig(s =>
        {
            Ground(s);
            prop = s.CreateObject("Bin");
            // The layer marks the object as something a car can knock loose.
            prop.Layer = ColCalculate.PropLayer;
            prop.Position = new Vector3(0, 0.5f, 20);
            prop.Add<MeshRenderer>();
            prop.Add<BoxCollider>(b => b.Size = new Vector3(0.6f, 1f, 0.6f));
            // The solid shape sits inside a larger trigger on the same object.
            prop.Add<BoxCollider>(b => { b.Size = new Vector3(1.6f, 2f, 1.6f); b.IsTrigger = true; });
            prop.Add<AddRig>();
            car = Car(s, new Vector3(0, 0.9f, 12));
        });
        city.CameraObject.Position = new Vector3(0, 3, 5);
        city.CameraObject.LookAt(new Vector3(0, 0.5f, 20));
        var body = car.SceneObject.Get<RigidBody>()!;
        body.UseGravity = false;
        car.SceneObject.Get<VehicleController>()!.Enabled = false;
        city.H.Frame();
        body.Velocity = new Vector3(0, 0, 6f);
        city.H.Seconds(1.5f);
        var rig = prop.Get<AddRig>()!;
        Assert.True(rig.trig);
        // The prop has no body of its own until it is struck; the hit adds one so that it can
        // tumble.
        Assert.NotNull(prop.Get<RigidBody>());
        // 5.1 seconds since the car set off, which leaves over four after the hit. The body is
        // taken away then, though the prop is still counted as loose.
        city.H.Seconds(3.6f);
        Assert.Null(prop.Get<RigidBody>()); // 4 s are up; still watched, still loose
        Assert.True(rig.trig);
        // Turning the camera away is what allows the return, so the player does not see the prop
        // jump back.
        city.CameraObject.LookAt(new Vector3(0, 0.5f, -100));
        city.H.Frame();
        city.H.Frame();
        Assert.False(rig.trig);
        // It goes back to its exact starting place, not to where it came to rest.
        Assert.Equal(new Vector3(0, 0.5f, 20), prop.Position);
    }

    [Fact]
    public void A_vehicles_people_sound_follows_its_own_vehicle_not_the_first_in_the_scene()
    {
        DestroyGameObject driven = null!, traffic = null!;
        using var city = new CityRig(s =>
        {
            Ground(s);
            // Created first, so a sound that looked up the first vehicle in the scene would find
            // this one and not its own.
            driven = Car(s, new Vector3(-30, 0.6f, 40), name: "Driven");
            traffic = Car(s, new Vector3(0, 0.6f, 40), traffic: true, name: "Other");
        });
        driven.SceneObject.Get<VehicleComponent>()!.status = VehicleStatus.Player;
        var hit = CityRig.Clip("people hit", 1f);
        // Gives a car its own audio source on a child and the shared clip, so starts of the clip
        // can be counted across both cars.
        CollidngPeople1 Sound(DestroyGameObject car)
        {
            var voice = car.SceneObject.CreateChild("Voice").Add<Marrowgate.Platform.Audio.AudioSource>();
            return car.SceneObject.Add<CollidngPeople1>(c => { c.PeopleHitSound.Add(hit); c.audioSource = voice; });
        }
        var a = Sound(driven);
        var b = Sound(traffic);
        city.AddPedestrian(new Vector3(0, 0, 44));
        var body = traffic.SceneObject.Get<RigidBody>()!;
        traffic.SceneObject.Get<VehicleController>()!.Enabled = false;
        traffic.SceneObject.Get<TrafficDriver>()!.Enabled = false;
        city.H.Seconds(0.5f);
        Assert.Same(traffic.SceneObject.Get<VehicleComponent>(), b.aiv);
        // Both this speed and the 8 used later stay under the ten that kills a pedestrian, so the
        // same man is there for the second hit.
        body.Velocity = new Vector3(0, 0, 5f);
        city.H.Seconds(1f);
        Assert.Equal(0, city.Started(hit)); // the traffic car is not the player's
        // The cars change places: the driven one takes the line toward the man, and the traffic
        // car is moved well clear.
        driven.SceneObject.Position = new Vector3(0, 0.6f, 34);
        traffic.SceneObject.Position = new Vector3(30, 0.6f, 0);
        driven.SceneObject.Get<VehicleController>()!.Enabled = false;
        city.H.Frame();
        driven.SceneObject.Get<RigidBody>()!.Velocity = new Vector3(0, 0, 8f);
        city.H.Seconds(1.5f);
        Assert.Equal(1, city.Started(hit));
    }
}

/// <summary>
/// Runs the whole cycle of spawner, death and refill, with people made by the spawner itself and
/// counts it keeps without help from the test.
/// </summary>
public sealed class SpawnerRefillTests
{
    [Fact]
    public void Killed_people_leave_the_count_and_the_spawner_makes_new_ones()
    {
        using var city = new CityRig();
        var lanes = city.Spawner.SceneObject.Add<TrafficLanes>();
        // A sidewalk behind the camera, 40 to 60 units from the hero.
        lanes.sidewalks.Add(new Lane { points = [new Vector3(-30, 0, -40), new Vector3(30, 0, -40), new Vector3(30, 0, -60), new Vector3(-30, 0, -60)] });
        var template = Template.Define("Walker", o =>
        {
            o.Tag = "People";
            o.Add<RigidBody>(r => { r.IsKinematic = true; r.UseGravity = false; });
            o.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
            o.Add<Marrowgate.Platform.Audio.AudioSource>();
            // Marked human so that its removal lowers the count of people and not that of
            // vehicles.
            o.Add<DestroyGameObject>(d => d.human = true);
            o.Add<AICharacterControl>(a => a.female = false);
        });
        city.Spawner.lanes = lanes;
        city.Spawner.pedestrianTemplates.Add(template.Root);
        city.Spawner.maxHumans = 5;
        // No vehicles, so nothing can run the walkers over and change the numbers.
        city.Spawner.maxVehicles = 0;
        city.H.Seconds(3f);
        var first = city.H.Engine.FindAll<AICharacterControl>();
        Assert.Equal(5, first.Count);
        Assert.Equal(5, city.Spawner.currentHumans);
        // Ten hits each, enough to kill all five at once and leave the spawner with every place to
        // fill again.
        foreach (var p in first) for (int i = 0; i < 10; i++) p.Health();
        // Just over the ten seconds a body stays, so the places are free before the next three
        // seconds of spawning.
        city.H.Seconds(10.5f);
        Assert.All(first, p => Assert.True(p.SceneObject.IsDestroyed));
        city.H.Seconds(3f);
        var second = city.H.Engine.FindAll<AICharacterControl>();
        Assert.Equal(5, second.Count);
        // Five again, not ten or zero: each death gave back one place and each newcomer took one.
        Assert.Equal(5, city.Spawner.currentHumans);
        // No survivor or reused component may make up the five; they must be new ones.
        Assert.Empty(second.Intersect(first));
    }
}
