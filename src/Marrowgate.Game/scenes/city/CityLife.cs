using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Scenes.City;

/// <summary>What the HUD and the controller need from the rest of the city.</summary>
internal sealed record CityLife(HeroRig Hero, SceneObject FreeCar, SceneObject Muscle02, SceneObject Ambulance,
    SceneObject MusicOnFoot, SceneObject MusicVehicle, SceneObject MusicMission, Wasted Danger, SceneObject Probe);

public static partial class CityScene
{
    /// <summary>Scenes streamed in around the probe, with the volume each one's area is.</summary>
    public static readonly (string Scene, Vector3 Center, Vector3 Size)[] Districts = CityMap.Districts;

    /// <summary>Where the hero stands when the city opens without a saved position: before his home.</summary>
    public static readonly Vector3 DefaultSpawn = CityMap.HomeReturn + new Vector3(2f, 0f, 0f);

    private static CityLife BuildLife(Scene scene, StaticBoxes boxes, SceneObject places)
    {
        // He looks down his street, west, until a saved position turns him.
        var hero = Kit.Hero(scene, DefaultSpawn, 262f, cameraFar: 650f, cameraBack: 7f, cameraUp: 3.4f);

        // The streaming probe: after its first second it rides on the camera.
        var probe = scene.CreateObject("AdditiveTrig");
        probe.Layer = ProbeLayer;
        probe.Position = new Vector3(0f, -100f, 0f);
        probe.Add<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        probe.Add<SphereCollider>(c => { c.Radius = 1f; c.IsTrigger = true; });
        probe.Add<AdditiveTrig>(t => t.Camera = hero.Camera);
        var districts = scene.CreateObject("Districts");
        foreach (var (name, center, size) in Districts)
        {
            var v = districts.CreateChild(name);
            v.Layer = DistrictLayer;
            v.Position = center;
            v.Add<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
            v.Add<AdditiveLoad>(a => a.OpenScene = name);
        }

        Doorways(scene, hero.Player);
        Places(places, boxes);
        BuildEnvironments(scene);

        var (freeCar, muscle, ambulance) = BuildVehicles(scene);

        var wasted = BuildDangerZone(scene, boxes, places);

        var (onFoot, vehicle, mission) = BuildMusic(scene, hero.Camera);

        var traffic = scene.CreateObject("Traffic");
        var lanes = traffic.Add<TrafficLanes>();
        CityTraffic.Fill(lanes);
        var (carTemplates, walkerTemplates) = CityTraffic.Templates();
        traffic.Add<TrafficSpawner>(t =>
        {
            t.player = hero.Player;
            t.lanes = lanes;
            t.vehicleTemplates = carTemplates;
            t.pedestrianTemplates = walkerTemplates;
            t.maxVehicles = 20;
            t.maxHumans = 30;
            // The blocks are long: reach the next street over.
            t.minSpawnDistance = 35f;
            t.maxSpawnDistance = 140f;
            t.clearDistance = 200f;
        });
        return new CityLife(hero, freeCar, muscle, ambulance, onFoot, vehicle, mission, wasted, probe);
    }

    /// <summary>The parked cars (two held back for the story) and the vehicles for sale by his home.</summary>
    private static (SceneObject FreeCar, SceneObject Muscle, SceneObject Ambulance) BuildVehicles(Scene scene)
    {
        var cars = scene.CreateObject("Vehicles");
        // Parked at the kerb, facing the way their side's traffic goes, clear of its lane.
        float kerb = CityMap.RoadHalfWidth - 1f;
        var freeCar = Car(cars, "Free Car", new Vector3(352f, CityMap.RoadTop + 0.1f, 160f + kerb), 270f, new Color(0.15f, 0.55f, 0.85f), "HandleTrigger");
        var muscle = Car(cars, "Muscle02", new Vector3(420f, CityMap.RoadTop + 0.1f, 160f - kerb), 90f, new Color(0.9f, 0.75f, 0.1f), "HandleTrigger");
        muscle.SetActive(false);
        var ambulance = Car(cars, "Ambulance", new Vector3(200f + kerb, CityMap.RoadTop + 0.1f, 250f), 0f, new Color(0.95f, 0.95f, 0.95f), "HandleTrigger", tall: true);
        ambulance.SetActive(false);

        // The vehicles the hero can buy wait by his home; each zone admits him once he owns it.
        Car(cars, "Motorbike", new Vector3(CityMap.BikeSpace.X, CityMap.WalkTop + 0.05f, CityMap.BikeSpace.Y - 2f), 0f, new Color(0.85f, 0.15f, 0.15f), "BuyTrigger1", bike: true);
        Car(cars, "Owned Car 1", new Vector3(CityMap.CarSpace1.X, CityMap.WalkTop + 0.05f, CityMap.CarSpace1.Y), 0f, new Color(0.2f, 0.7f, 0.35f), "BuyTrigger2");
        Car(cars, "Owned Car 2", new Vector3(CityMap.CarSpace2.X, CityMap.WalkTop + 0.05f, CityMap.CarSpace2.Y), 0f, new Color(0.55f, 0.25f, 0.7f), "BuyTrigger3");
        Helicopter(cars, CityMap.Helipad + new Vector3(0f, 0.1f, 0f));
        return (freeCar, muscle, ambulance);
    }

    /// <summary>The fenced-off quarry: its alarm, the death it deals and the sign before it.</summary>
    private static Wasted BuildDangerZone(Scene scene, StaticBoxes boxes, SceneObject places)
    {
        var danger = scene.CreateObject("Danger Zone");
        danger.Position = CityMap.DangerZone.Center;
        danger.Add<BoxCollider>(c => { c.Size = CityMap.DangerZone.Size; c.IsTrigger = true; });
        var alarm = danger.CreateChild("Alarm");
        alarm.Add<AudioSource>(a => { a.Clip = ClipLibrary.Shared.Get(ClipLibrary.Warning); a.Loop = true; a.PlayOnEnable = true; });
        var wasted = danger.Add<Wasted>();
        Kit.Sign(places, boxes, "Quarry: keep out!", CityMap.DangerZone.Center with { Y = CityMap.GroundY, Z = CityMap.DangerZone.Center.Z - 26f }, new Color(0.85f, 0.18f, 0.14f));
        return wasted;
    }

    /// <summary>The three music players and the controller that switches between them.</summary>
    private static (SceneObject OnFoot, SceneObject Vehicle, SceneObject Mission) BuildMusic(Scene scene, SceneObject camera)
    {
        var music = scene.CreateObject("Music");
        var onFoot = Music(music, "Audio_player", ClipLibrary.MusicOnFoot, true);
        var vehicle = Music(music, "Audio_vehicle", ClipLibrary.MusicVehicle, false);
        var mission = Music(music, "Audio_mission", ClipLibrary.MusicMission, false);
        scene.CreateObject("AudioControl").Add<AudioControl>(a =>
        {
            a.Audio_player = onFoot;
            a.Audio_vehicle = vehicle;
            a.Audio_mission = mission;
            a.Main_camera = camera;
        });
        return (onFoot, vehicle, mission);
    }

    private static SceneObject Music(SceneObject parent, string name, string clip, bool on)
    {
        var o = parent.CreateChild(name);
        // PlayOnEnable ties the sound to the object: activating it starts the loop and no separate
        // play call is needed.
        o.Add<AudioSource>(a => { a.Clip = ClipLibrary.Shared.Get(clip); a.Loop = true; a.PlayOnEnable = true; });
        o.SetActive(on);
        return o;
    }

    private static void Doorways(Scene scene, SceneObject player)
    {
        // One fade is shared by the four doors, as the hero can go through only one at a time.
        var effect = ScreensKit.Fade(scene, "Going in...");
        (string Name, (Vector3 Center, Vector3 Size) Door, string Level)[] doors =
        [
            ("Home Door", CityMap.HomeDoor, "ToHome"),
            ("Gym Door", CityMap.GymDoor, "ToGym"),
            ("Ranch Door", CityMap.RanchDoor, "ToHorse"),
            ("Garden Door", CityMap.GardenDoor, "ToGarden"),
        ];
        // The callback puts a LoadScene on the object that Kit.Doorway makes. Its level string has
        // to match the name of the scene behind the door.
        foreach (var (name, door, level) in doors)
            Kit.Doorway(scene, name, door.Center, door.Size, level, player,
                d => d.Add<LoadScene>(l => { l.player = player; l.level = level; l.effect = effect; }));
    }

    private static void Places(SceneObject places, StaticBoxes boxes)
    {
        var signColours = new Dictionary<string, Color>
        {
            ["Mission"] = new(0.95f, 0.62f, 0.12f),
            ["Shop"] = new(0.2f, 0.6f, 0.3f),
        };
        foreach (var (name, at) in CityMap.Places)
        {
            var marker = places.CreateChild("Marker " + name);
            marker.Position = at;
            var colour = name.StartsWith("Mission") ? signColours["Mission"] : name.EndsWith("Shop") ? signColours["Shop"] : new Color(0.25f, 0.45f, 0.85f);
            Kit.Sign(places, boxes, name, at + new Vector3(2.5f, -0.15f, 0f), colour, label: SignName(name));
        }
        Kit.Sign(places, boxes, "Home", CityMap.HomeDoor.Center with { X = CityMap.HomeDoor.Center.X + 4f, Y = CityMap.GroundY }, new Color(0.2f, 0.55f, 0.9f));
        Kit.Sign(places, boxes, "Gym", CityMap.GymDoor.Center with { X = CityMap.GymDoor.Center.X + 4f, Y = CityMap.GroundY }, new Color(0.85f, 0.2f, 0.2f));
        Kit.Sign(places, boxes, "Ranch", CityMap.RanchDoor.Center with { X = CityMap.RanchDoor.Center.X + 4f, Y = CityMap.GroundY }, new Color(0.62f, 0.4f, 0.2f));
        Kit.Sign(places, boxes, "Garden", CityMap.GardenDoor.Center with { Z = CityMap.GardenDoor.Center.Z + 4f, Y = CityMap.GroundY }, new Color(0.3f, 0.7f, 0.35f), 90f);
        Kit.Sign(places, boxes, "Helipad", CityMap.Helipad + new Vector3(12f, -0.15f, 0f), new Color(0.25f, 0.45f, 0.85f));
    }

    /// <summary>What a place's sign reads: a mission's number and title, a place's name in words (the marker keeps its own name).</summary>
    internal static string SignName(string place)
    {
        const string mission = "Mission Start ";
        if (place.StartsWith(mission, StringComparison.Ordinal) && int.TryParse(place[mission.Length..], out int n) && CityMissions.TitleOf(n) is { } title)
            return $"Mission {n}: {title}";
        var words = place.Replace("Heli ", "Helicopter ", StringComparison.Ordinal);
        return words[..1] + words[1..].ToLowerInvariant();
    }

    /// <summary>A car or the motorbike from the traffic kit's factory, parked, with its boarding zone beside the driver's door.</summary>
    private static SceneObject Car(SceneObject parent, string name, Vector3 at, float yaw, Color paint, string zoneTag, bool tall = false, bool bike = false)
    {
        var root = parent.CreateChild(name);
        // The factory's root sits at the axles' height: wheels hang 0.6 m below it.
        root.Position = at + new Vector3(0f, 0.6f, 0f);
        root.EulerAngles = new Vector3(0f, yaw, 0f);
        if (bike)
        {
            VehicleFactory.BuildMotorbike(root, paint);
            VehicleFactory.AddZone(root, zoneTag, new Vector3(3.2f, 2.5f, 3.4f));
            return root;
        }
        // The ambulance is a van with its red stripe.
        VehicleFactory.BuildCar(root, paint, type: tall ? CarBody.Van : CarBody.Saloon);
        // Wide enough to reach from the pavement beside a car parked at the kerb.
        VehicleFactory.AddZone(root, zoneTag, new Vector3(6.4f, 2.5f, 5.6f));
        // Kept under "Vehicles": the vehicles' own builder finds the stand-ins it replaces there.
        return root;
    }

    /// <summary>The helicopter for sale, on its pad: a body tagged "Helicop", its boarding zone and rotor.</summary>
    private static void Helicopter(SceneObject parent, Vector3 at)
    {
        var heli = parent.CreateChild("Helicopter");
        heli.Position = at;
        heli.Add<RigidBody>(b => { b.Mass = 1500f; b.FreezeRotation = true; });
        var body = heli.CreateChild("Body");
        body.Tag = "Helicop";
        body.LocalPosition = new Vector3(0f, 1.4f, 0f);
        body.Add<BoxCollider>(c => c.Size = new Vector3(2.4f, 2.6f, 5f));
        // The flying helicopter's shapes in orange, standing on its skids.
        var looks = heli.CreateChild("Looks");
        looks.LocalPosition = new Vector3(0f, 0.9f, 0.5f);
        var (rotor, _) = HelicopterShapes.Dress(looks, new Color(0.95f, 0.55f, 0.1f));
        // The map tells this zone's helicopter by the "Rotor" beside it.
        rotor.SetParent(heli);
        rotor.Name = "Rotor";
        var heliTarget = heli.CreateChild("Heli");
        heliTarget.Tag = "Heli";
        heliTarget.LocalPosition = new Vector3(0f, 2f, 0f);
        Zone(heli, "BuyTrigger4", new Vector3(-2.4f, 1f, 0.5f), new Vector3(2f, 2.4f, 4f));
    }

    private static void Zone(SceneObject owner, string tag, Vector3 local, Vector3 size)
    {
        var zone = owner.CreateChild("Boarding Zone");
        zone.Tag = tag;
        zone.LocalPosition = local;
        zone.Add<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
    }
}
