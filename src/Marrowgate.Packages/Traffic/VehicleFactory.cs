using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Packages.Traffic;

/// <summary>
/// Builds the standard vehicle layout on a root object: rigid body, controller, vehicle component
/// and car components on the root; collision shapes on direct children tagged "Vehicle"; drawn
/// parts and wheels below. Scenes, templates and tests share it so every car is put together alike.
/// </summary>
public static class VehicleFactory
{
    public const string VehicleTag = "Vehicle";

    /// <summary>A four-wheeled car of a tonne, about 4.2 m long, rear-wheel drive, drawn in one of the body types.</summary>
    public static VehicleController BuildCar(SceneObject root, Color paint, bool traffic = false, CarBody type = CarBody.Saloon)
    {
        // Ray hits report the body's object: the root carries the tag too.
        root.Tag = VehicleTag;
        var body = root.Add<RigidBody>(b => { b.Mass = 1000f; b.AngularDrag = 0.4f; b.Friction = 0.4f; });
        _ = body;
        var vehicle = root.Add<VehicleComponent>(v => v.status = traffic ? VehicleStatus.Traffic : VehicleStatus.Parked);
        _ = vehicle;

        var chassis = root.CreateChild("Chassis");
        chassis.Tag = VehicleTag;
        chassis.LocalPosition = new Vector3(0f, 0.15f, 0f);
        chassis.Add<BoxCollider>(c => c.Size = new Vector3(1.8f, 0.7f, 4.2f));
        var cabin = root.CreateChild("Cabin");
        cabin.Tag = VehicleTag;
        cabin.LocalPosition = new Vector3(0f, 0.75f, -0.25f);
        cabin.Add<BoxCollider>(c => c.Size = new Vector3(1.6f, 0.55f, 2.1f));

        var wheels = DressCar(root, paint, type);
        var controller = root.Add<VehicleController>();
        for (int i = 0; i < CarWheels.Length; i++)
        {
            bool front = CarWheels[i].Z > 0f;
            controller.wheels.Add(new Wheel { position = CarWheels[i], steer = front, drive = !front, handBrake = !front, visual = wheels[i] });
        }

        AddExtras(root, traffic);
        if (traffic) root.Add<TrafficDriver>();
        return controller;
    }

    // Where the car's wheels are mounted (front pair first); the drawn wheel hangs 0.3 below its mount.
    private static readonly Vector3[] CarWheels = [new(-0.78f, -0.05f, 1.35f), new(0.78f, -0.05f, 1.35f), new(-0.78f, -0.05f, -1.3f), new(0.78f, -0.05f, -1.3f)];

    /// <summary>
    /// A car's drawn parts and wheels on <paramref name="root"/>, nothing else: for a car that only
    /// stands (a prop), and for <see cref="BuildCar"/>. The root sits 0.6 m above the ground. The
    /// wreck darkens "Body" and smashes "Windscreen" (all the glass). Returns the wheels, front pair first.
    /// </summary>
    public static SceneObject[] DressCar(SceneObject root, Color paint, CarBody type = CarBody.Saloon)
    {
        // One shared mesh each.
        var shapes = VehicleShapes.CarOf(type);
        ShapeParts.Add(root, "Body", shapes.Body, paint);
        if (shapes.Extra is { } extra)
            ShapeParts.Add(root, type == CarBody.Taxi ? "Taxi Sign" : "Stripe", extra, type == CarBody.Taxi ? VehicleShapes.TaxiSign : VehicleShapes.Stripe);
        ShapeParts.Add(root, "Windscreen", shapes.Glass, VehicleShapes.Glass);
        ShapeParts.Add(root, "Trim", shapes.Trim, VehicleShapes.Trim);
        ShapeParts.Add(root, "Head Lamps", shapes.HeadLamps, VehicleShapes.HeadLamp);
        ShapeParts.Add(root, "Tail Lamps", shapes.TailLamps, VehicleShapes.TailLamp);
        return CarWheels.Select(w => WheelVisual(root, w, 0.7f)).ToArray();
    }

    /// <summary>A motorbike: two wheels in line, kept upright and leant by <see cref="Motorbike"/>.</summary>
    public static VehicleController BuildMotorbike(SceneObject root, Color paint)
    {
        root.Tag = VehicleTag;
        root.Add<RigidBody>(b => { b.Mass = 250f; b.AngularDrag = 0.5f; b.Friction = 0.4f; });
        root.Add<VehicleComponent>(v => { v.seat = new Vector3(0f, -0.3f, -0.2f); v.exitDistance = 1.4f; });
        var frame = root.CreateChild("Frame");
        frame.Tag = VehicleTag;
        frame.LocalPosition = new Vector3(0f, 0.25f, 0f);
        frame.Add<BoxCollider>(c => c.Size = new Vector3(0.45f, 0.6f, 1.9f));
        var shapes = VehicleShapes.Bike;
        ShapeParts.Add(root, "Tank", shapes.Paint, paint);
        ShapeParts.Add(root, "Bars", shapes.Frame, VehicleShapes.Trim);
        ShapeParts.Add(root, "Exhaust", shapes.Chrome, VehicleShapes.Rim);
        ShapeParts.Add(root, "Head Lamps", shapes.HeadLamp, VehicleShapes.HeadLamp);
        ShapeParts.Add(root, "Tail Lamps", shapes.TailLamp, VehicleShapes.TailLamp);
        var controller = root.Add<VehicleController>(c =>
        {
            c.wheelSettings = new WheelSettings { radius = 0.33f, suspensionDistance = 0.25f, spring = 14000f, damper = 1100f, grip = 1.3f };
            c.engineAcceleration = 7.5f;
            c.maxSpeedKmh = 150f;
            c.maxSteerAngle = 28f;
            c.rollResistance = 1f;
        });
        foreach (var (pos, front) in new[] { (new Vector3(0f, 0.05f, 0.75f), true), (new Vector3(0f, 0.05f, -0.75f), false) })
            controller.wheels.Add(new Wheel { position = pos, steer = front, drive = !front, handBrake = !front, visual = WheelVisual(root, pos, 0.66f, 0.18f) });
        root.Add<Motorbike>();
        AddExtras(root, traffic: false);
        return controller;
    }

    /// <summary>A small ship sailing the water at <paramref name="waterLevel"/>.</summary>
    public static ShipController BuildShip(SceneObject root, Color paint, float waterLevel, Vector2 areaCenter, Vector2 areaSize)
    {
        root.Tag = VehicleTag;
        root.Add<RigidBody>(b => { b.IsKinematic = true; b.Mass = 2000f; });
        root.Add<VehicleComponent>(v => { v.ship = true; v.seat = new Vector3(0f, 0.6f, -1f); v.exitDistance = 3f; });
        var hull = root.CreateChild("Hull");
        hull.Tag = VehicleTag;
        hull.Add<BoxCollider>(c => c.Size = new Vector3(2.6f, 1.2f, 6.5f));
        var shapes = VehicleShapes.Ship;
        ShapeParts.Add(root, "Hull Paint", shapes.Hull, paint);
        ShapeParts.Add(root, "Deck", shapes.Deck, VehicleShapes.Wood);
        ShapeParts.Add(root, "Wheelhouse", shapes.Wheelhouse, Color.White);
        ShapeParts.Add(root, "Wheelhouse Glass", shapes.Glass, VehicleShapes.Glass);
        ShapeParts.Add(root, "Wheelhouse Roof", shapes.Roof, VehicleShapes.ShipRoof);
        ShapeParts.Add(root, "Rails", shapes.Rails, VehicleShapes.Rim);
        return root.Add<ShipController>(s => { s.waterLevel = waterLevel; s.areaCenter = areaCenter; s.areaSize = areaSize; });
    }

    /// <summary>A boarding zone around a vehicle: a trigger child with the zone's tag.</summary>
    public static SceneObject AddZone(SceneObject root, string tag, Vector3 size)
    {
        var zone = root.CreateChild($"{tag} zone");
        zone.Tag = tag;
        // The layer keeps the zone from catching raycasts meant for the vehicle inside it, and the
        // trigger flag below lets objects enter it instead of colliding.
        zone.Layer = LayerMask.IgnoreRaycastLayer;
        zone.Add<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        return zone;
    }

    /// <summary>
    /// Gives the wheeled vehicles lights, a looping sound source and skid marks. CarComponents
    /// comes last because it is handed the pieces made before it.
    /// </summary>
    private static void AddExtras(SceneObject root, bool traffic)
    {
        var lights = new List<Light>();
        var brakes = new List<Light>();
        var front = root.CreateChild("Head Lights");
        front.LocalPosition = new Vector3(0f, 0.3f, 2.2f);
        lights.Add(front.Add<Light>(l => { l.Kind = LightKind.Spot; l.Color = new Color(1f, 0.95f, 0.8f); l.Range = 20f; l.SpotAngle = 60f; l.Intensity = 1.2f; }));
        var rear = root.CreateChild("Brake Lights");
        rear.LocalPosition = new Vector3(0f, 0.3f, -2.2f);
        brakes.Add(rear.Add<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.1f, 0.05f); l.Range = 4f; l.Intensity = 0.4f; }));
        var sound = root.Add<Marrowgate.Platform.Audio.AudioSource>(a => { a.Loop = true; a.Volume = 0.5f; });
        // Traffic cars get no skid marks, so CarComponents.skidMarks is null for them and its
        // readers must allow for that.
        SkidMarks? marks = traffic ? null : root.Add<SkidMarks>();
        root.Add<CarComponents>(c => { c.engineSound = sound; c.headLights = lights; c.brakeLights = brakes; c.skidMarks = marks; });
    }

    private static SceneObject WheelVisual(SceneObject root, Vector3 mount, float diameter, float width = 0.25f)
    {
        var wheel = root.CreateChild("Wheel");
        wheel.LocalPosition = mount - new Vector3(0f, 0.3f, 0f);
        wheel.LocalRotation = Placement.FromEuler(0f, 0f, 90f);
        wheel.LocalScale = new Vector3(diameter, width, diameter);
        var shapes = VehicleShapes.Wheel;
        ShapeParts.Show(wheel, shapes.Tyre, VehicleShapes.Tyre);
        ShapeParts.Add(wheel, "Rim", shapes.Rim, VehicleShapes.Rim);
        return wheel;
    }

    /// <summary>
    /// The standard extra views of a vehicle camera (bonnet, side, high), as children of its
    /// object, placed in the vehicle's space.
    /// </summary>
    public static List<SceneObject> StandardViews(SceneObject cameraObject)
    {
        var views = cameraObject.CreateChild("Views");
        // Both points are in the same space, so their difference is the viewing direction: the
        // bonnet view looks along (0, -0.25, 11.1). The two must differ, or there is no direction
        // to look in.
        SceneObject View(string name, Vector3 offset, Vector3 lookAt)
        {
            var v = views.CreateChild(name);
            v.LocalPosition = offset;
            v.LocalRotation = Placement.LookRotation(lookAt - offset);
            return v;
        }
        return
        [
            View("Bonnet View", new Vector3(0f, 1.35f, 0.9f), new Vector3(0f, 1.1f, 12f)),
            View("Side View", new Vector3(4.5f, 1.6f, 1f), new Vector3(0f, 0.6f, 0f)),
            View("High View", new Vector3(0f, 13f, -14f), new Vector3(0f, 0f, 4f)),
        ];
    }
}
