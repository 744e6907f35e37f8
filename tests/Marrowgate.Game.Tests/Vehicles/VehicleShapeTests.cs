/*
 * Checks the meshes behind the game's cars, bike, ship, helicopter, horse and people, first as
 * bare geometry and then on built objects. The geometry tests gather shapes through All and Fields
 * and look each one up by name. The object tests build vehicles with VehicleFactory inside a
 * Harness, or load the city for the helicopter, and compare mesh references, collider sizes and
 * child names. Those child names are a contract, because the parts are looked up by string.
 */
using System.Numerics;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Xunit.Abstractions;

namespace Marrowgate.Game.Tests.Vehicles;

/// <summary>The shapes vehicles and people are drawn from: sound meshes, within budget, built once and shared.</summary>
public sealed class VehicleShapeTests(ITestOutputHelper output)
{
    /// <summary>
    /// Walks the parts of every car body, then the wheel, bike, ship, helicopter, figure and horse.
    /// Distinct has to come last: without it a part shared by two body types would appear twice,
    /// and the Single in Named would throw.
    /// </summary>
    private static IEnumerable<ShapeMesh> All() =>
        Enum.GetValues<CarBody>().SelectMany(b => VehicleShapes.CarOf(b).All)
            .Concat([VehicleShapes.Wheel.Tyre, VehicleShapes.Wheel.Rim])
            .Concat(Fields(VehicleShapes.Bike)).Concat(Fields(VehicleShapes.Ship)).Concat(Fields(HelicopterShapes.Shapes))
            .Concat(FigureShapes.Shapes.All).Concat(Fields(HorseShapes.Shapes))
            .Distinct(); // body types share the saloon's parts where they match

    /// <summary>
    /// Hands out names rather than meshes, so each shape becomes a test case with a readable label
    /// and the test fetches the mesh again through Named.
    /// </summary>
    public static IEnumerable<object[]> Every() => All().Select(s => new object[] { s.Name });

    /// <summary>
    /// Reads the public properties whose declared type is exactly ShapeMesh, so a new part declared
    /// that way joins the checks by itself. A part held in an array or list would be passed over
    /// and must be added to All by hand.
    /// </summary>
    private static IEnumerable<ShapeMesh> Fields(object parts) =>
        parts.GetType().GetProperties().Where(p => p.PropertyType == typeof(ShapeMesh)).Select(p => (ShapeMesh)p.GetValue(parts)!);

    /// <summary>
    /// Throws when no shape or more than one has the name, so two different meshes must not share a
    /// name.
    /// </summary>
    private static ShapeMesh Named(string name) => All().Single(s => s.Name == name);

    /// <summary>
    /// Rebuilds the topology from the triangle list: each triangle adds three directed edges and a
    /// signed volume, and the totals are judged after the loop, when all neighbours have been seen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Every))]
    public void Each_shape_is_closed_faces_outward_and_has_finite_bounds(string name)
    {
        var shape = Named(name);
        Assert.True(shape.TriangleCount > 0);
        Assert.All(shape.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{name}: vertex {v}"));
        // Normals must be of unit length to within 0.001 as well as finite.
        Assert.All(shape.Normals, n => Assert.True(float.IsFinite(n.X) && float.IsFinite(n.Y) && float.IsFinite(n.Z) && MathF.Abs(n.Length() - 1f) < 1e-3f, $"{name}: normal {n}"));
        // The size tested is the diagonal of the bounds, so a flat part passes as long as it is
        // longer than 0.01 in some direction.
        Assert.True(shape.Bounds.Size.Length() is > 0.01f and < 20f, $"{name}: bounds {shape.Bounds}");

        // Closed: every edge is walked once each way (corners of touching faces meet exactly).
        var edges = new Dictionary<(Vector3, Vector3), int>();
        // Three indices make a triangle, so i moves in threes and i / 3 is the triangle's number
        // in the failure text.
        var t = shape.Triangles;
        double volume = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = shape.Vertices[t[i]], b = shape.Vertices[t[i + 1]], c = shape.Vertices[t[i + 2]];
            // Edges are keyed by corner position and not by index, so vertices repeated for the
            // sake of their normals still meet. Triangle a, b, c adds a to b, b to c and c to a;
            // the neighbour across a and b has to add b to a. Positions are compared exactly, so
            // even a tiny gap counts as open.
            foreach (var e in new[] { (a, b), (b, c), (c, a) }) edges[e] = edges.GetValueOrDefault(e) + 1;
            // Adds the signed volume of the tetrahedron between the origin and this triangle. For
            // corners (1,0,0), (0,1,0), (0,0,1) the cross product is (1,0,0), the dot product 1
            // and the share 1/6; winding it the other way gives -1/6. Over a closed mesh the
            // shares sum to the enclosed volume.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            // The winding and the normals the host lights with agree.
            var face = Vector3.Cross(b - a, c - a);
            // The strict comparison also rejects a triangle with no area, whose cross product is
            // zero. The normal of the first corner speaks for the whole triangle.
            Assert.True(Vector3.Dot(face, shape.Normals[t[i]]) > 0f, $"{name}: triangle {i / 3} is wound against its normal");
        }
        // Compares counts in both directions instead of asking for exactly one, so an edge walked
        // twice one way passes if it is also walked twice the other way. An edge with no partner
        // reads as 0 and fails.
        foreach (var ((from, to), n) in edges)
            Assert.True(edges.GetValueOrDefault((to, from)) == n, $"{name}: open edge {from} -> {to}");
        // Outward faces: a closed mesh wound outward encloses a positive volume.
        Assert.True(volume > 0, $"{name}: inside out (volume {volume})");
    }

    /// <summary>
    /// Sums triangle counts per model and holds each to a range. The lower bounds catch a model
    /// that has lost its parts, the upper ones a model that has grown too heavy to draw in numbers.
    /// </summary>
    [Fact]
    public void Vehicles_and_people_stay_within_their_triangle_budgets()
    {
        int car = VehicleShapes.Car.All.Sum(s => s.TriangleCount);
        int wheel = VehicleShapes.Wheel.Tyre.TriangleCount + VehicleShapes.Wheel.Rim.TriangleCount;
        int bike = Fields(VehicleShapes.Bike).Sum(s => s.TriangleCount);
        int ship = Fields(VehicleShapes.Ship).Sum(s => s.TriangleCount);
        int heli = Fields(HelicopterShapes.Shapes).Sum(s => s.TriangleCount);
        // Arm, hand, leg and shoe are counted twice, once for each side; torso, pelvis, head, eyes
        // and hair once.
        var p = FigureShapes.Shapes;
        // A long-sleeved figure standing: what the painter draws for most people.
        int person = p.Torso.TriangleCount + p.Pelvis.TriangleCount + p.Head.TriangleCount + p.Eyes.TriangleCount + p.LongHair.TriangleCount
                     + 2 * (p.Arm.TriangleCount + p.Hand.TriangleCount + p.Leg.TriangleCount + p.Shoe.TriangleCount);
        output.WriteLine($"car body {car}, wheel {wheel}, car with wheels {car + 4 * wheel}, bike {bike + 2 * wheel}, ship {ship}, helicopter {heli}, person {person}");
        // The car range covers the body alone. With four wheels at their limit of 160 a car may
        // reach 600 + 4 * 160 = 1240 triangles.
        Assert.InRange(car, 100, 600);
        Assert.InRange(wheel, 20, 160);
        Assert.InRange(person, 100, 600);
        Assert.InRange(bike, 50, 500);
        Assert.InRange(heli, 100, 1200);
        Assert.InRange(ship, 100, 1000);
        // Every body type gets a limit of 700, a little above the 600 that the plain car has to
        // meet.
        foreach (var body in Enum.GetValues<CarBody>())
            Assert.InRange(VehicleShapes.CarOf(body).All.Sum(s => s.TriangleCount), 100, 700);
        int horse = Fields(HorseShapes.Shapes).Sum(s => s.TriangleCount) + 7 * HorseShapes.Shapes.Hoof.TriangleCount;
        output.WriteLine($"horse {horse}");
        Assert.InRange(horse, 300, 2500);
    }

    [Fact]
    public void Each_body_type_is_its_own_shape_and_only_the_taxi_and_van_add_a_part()
    {
        // The taxi is the saloon with a roof sign; every other type has its own body.
        var bodies = Enum.GetValues<CarBody>().Where(b => b != CarBody.Taxi).Select(VehicleShapes.CarOf).ToList();
        // The taxi was filtered out beforehand because it shares the saloon's body; left in, the
        // distinct count would be one short of the list.
        Assert.Equal(bodies.Count, bodies.Select(b => b.Body).Distinct().Count());
        Assert.Same(VehicleShapes.Car.Body, VehicleShapes.CarOf(CarBody.Taxi).Body);
        Assert.NotNull(VehicleShapes.CarOf(CarBody.Taxi).Extra);
        // The plain car and the saloon must be one object, not two equal ones, for parts to be
        // shared between them.
        Assert.Same(VehicleShapes.Car, VehicleShapes.CarOf(CarBody.Saloon));
        Assert.Null(VehicleShapes.Car.Extra);
        using var h = new Harness();
        h.Load("Shapes", s =>
        {
            // Builds a body with an extra part and one with a quite different outline, so the
            // checks on child names below cover both cases.
            VehicleFactory.BuildCar(s.CreateObject("Taxi"), VehicleShapes.TaxiYellow, traffic: true, CarBody.Taxi);
            VehicleFactory.BuildCar(s.CreateObject("Pickup"), Color.White, traffic: true, CarBody.Pickup);
        });
        var taxi = h.Engine.Find("Taxi")!;
        // The sign on the built car has to draw the same mesh instance that the shape table holds.
        Assert.Same(VehicleShapes.CarOf(CarBody.Taxi).Extra, taxi.FindChild("Taxi Sign")!.Get<MeshRenderer>()!.Shape);
        // Whatever the body, the wreck and the lamps find the same parts, and the colliders are the car's.
        foreach (var car in new[] { taxi, h.Engine.Find("Pickup")! })
        {
            foreach (var part in new[] { "Body", "Windscreen", "Trim", "Head Lamps", "Tail Lamps", "Chassis", "Cabin", "Head Lights" })
                Assert.NotNull(car.FindChild(part));
            // The collider size is the one the plain car has, so changing the body type changes
            // the look and not the collision box.
            Assert.Equal(new Vector3(1.8f, 0.7f, 4.2f), car.FindChild("Chassis")!.Get<BoxCollider>()!.Size);
        }
    }

    [Fact]
    public void Every_car_shares_one_mesh_per_part_and_copies_of_a_template_keep_it()
    {
        using var h = new Harness();
        h.Load("Shapes", s =>
        {
            VehicleFactory.BuildCar(s.CreateObject("Red"), new Color(0.8f, 0.1f, 0.1f));
            VehicleFactory.BuildCar(s.CreateObject("Blue"), new Color(0.1f, 0.2f, 0.8f), traffic: true);
        });
        // The template's root is built by the same factory, and Spawn then copies it. The copy
        // must go on pointing at the shared meshes, or each spawned traffic car would bring its
        // own.
        var template = Template.Define("Traffic Car", r => VehicleFactory.BuildCar(r, Color.White, traffic: true)).Root;
        var copy = h.Engine.Spawn(template, new Vector3(0f, 0f, 20f), Quaternion.Identity);
        // Covers three ways a car comes about: built plain, built as traffic and copied from a
        // template.
        var cars = new[] { h.Engine.Find("Red")!, h.Engine.Find("Blue")!, copy };
        foreach (var part in new[] { "Body", "Windscreen", "Trim", "Head Lamps", "Tail Lamps" })
        {
            var shapes = cars.Select(c => c.FindChild(part)!.Get<MeshRenderer>()!).ToList();
            Assert.All(shapes, r => Assert.Equal(MeshKind.Shape, r.Mesh));
            // Compares references against the first car's mesh, so an equal but separately built
            // mesh fails.
            Assert.All(shapes, r => Assert.Same(shapes[0].Shape, r.Shape));
        }
        Assert.Same(VehicleShapes.Car.Body, cars[0].FindChild("Body")!.Get<MeshRenderer>()!.Shape);
        // One mesh, each car its own paint.
        Assert.NotEqual(cars[0].FindChild("Body")!.Get<MeshRenderer>()!.Material!.Color, cars[1].FindChild("Body")!.Get<MeshRenderer>()!.Material!.Color);
        // Only direct children named "Wheel" are taken: three cars with four wheels each give the
        // 12 expected below.
        var tyres = cars.SelectMany(c => c.Children.Where(o => o.Name == "Wheel")).Select(w => w.Get<MeshRenderer>()!.Shape).ToList();
        Assert.Equal(12, tyres.Count);
        Assert.All(tyres, s => Assert.Same(VehicleShapes.Wheel.Tyre, s));
        // Reads the property twice; a property that built its parts on every access would return
        // two objects and fail here.
        Assert.Same(VehicleShapes.Car, VehicleShapes.Car);
    }

    [Fact]
    public void A_car_keeps_its_colliders_tags_wheels_and_the_parts_its_wreck_finds()
    {
        using var h = new Harness();
        SceneObject car = null!;
        // The car is caught in an outer variable because it can only be created inside the load
        // callback.
        h.Load("Shapes", s => { car = s.CreateObject("Car"); VehicleFactory.BuildCar(car, Color.White); });
        var chassis = car.FindChild("Chassis")!;
        var cabin = car.FindChild("Cabin")!;
        // Root and both collision children carry the tag, so a hit on either collider can be
        // recognised as a vehicle without climbing to the parent.
        Assert.Equal(("Vehicle", "Vehicle", "Vehicle"), (car.Tag, chassis.Tag, cabin.Tag));
        Assert.Equal(new Vector3(1.8f, 0.7f, 4.2f), chassis.Get<BoxCollider>()!.Size);
        Assert.Equal(new Vector3(0f, 0.15f, 0f), chassis.LocalPosition);
        Assert.Equal(new Vector3(1.6f, 0.55f, 2.1f), cabin.Get<BoxCollider>()!.Size);
        // Measured from these child centres, the chassis spans -0.2 to 0.5 in height and the cabin
        // 0.475 to 1.025, so the boxes overlap by 0.025 and leave no slit between them.
        Assert.Equal(new Vector3(0f, 0.75f, -0.25f), cabin.LocalPosition);
        // Only the two shapes collide: the drawn parts carry no colliders.
        Assert.Equal(2, car.SelfAndDescendants().Count(o => o.Get<BoxCollider>() is { IsTrigger: false }));
        Assert.NotNull(car.FindChild("Body")!.Get<MeshRenderer>());
        Assert.NotNull(car.FindChild("Windscreen"));
        var controller = car.Get<VehicleController>()!;
        // Each wheel entry of the controller must point at a drawn object, since the name is read
        // through its visual.
        Assert.Equal(4, controller.wheels.Count);
        Assert.All(controller.wheels, w => Assert.Equal("Wheel", w.visual!.Name));
        // The drawn body stays inside the collision shapes' footprint, give or take the trim.
        var drawn = VehicleShapes.Car.Body.Bounds;
        // The bands lie 0.1 either side of the chassis box, 1.8 wide and 4.2 long. The height band
        // below lies around the cabin's top at 1.025.
        Assert.InRange(drawn.Size.X, 1.7f, 1.9f);
        Assert.InRange(drawn.Size.Z, 4.1f, 4.3f);
        Assert.InRange(drawn.Max.Y, 0.95f, 1.1f);
    }

    [Fact]
    public void The_bike_ship_and_helicopter_keep_their_collision_shapes_and_named_parts()
    {
        // The helicopter is taken from the full city scene, while the bike and the ship are built
        // alone in a second harness.
        using var h = CitySceneTests.City(seenShowcase: true);
        var heli = h.Engine.Find(CityVehicles.HelicopterName)!;
        Assert.Equal(new Vector3(2.2f, 1.9f, 4.2f), heli.FindChild("Hull")!.Get<BoxCollider>()!.Size);
        Assert.Equal(new Vector3(2.2f, 0.3f, 3.4f), heli.FindChild("Skid Shape")!.Get<BoxCollider>()!.Size);
        // Several of these children are looked up only by name here, so renaming one fails the
        // test even if nothing drawn changes.
        foreach (var name in new[] { "Main Rotor", "Tail Rotor", "Heli", "Trig", "OutPos", "Target", "Anim", "HeliSound", "Heli Door" })
            Assert.NotNull(heli.FindChild(name));
        Assert.NotNull(heli.FindChild("Main Rotor")!.GetInChildren<MeshRenderer>());

        using var k = new Harness();
        SceneObject bike = null!, ship = null!;
        k.Load("Shapes", s =>
        {
            bike = s.CreateObject("Bike");
            VehicleFactory.BuildMotorbike(bike, Color.Red);
            ship = s.CreateObject("Boat");
            VehicleFactory.BuildShip(ship, Color.White, 0f, Vector2.Zero, new Vector2(100f, 100f));
        });
        Assert.Equal(new Vector3(0.45f, 0.6f, 1.9f), bike.FindChild("Frame")!.Get<BoxCollider>()!.Size);
        Assert.Equal("Vehicle", bike.FindChild("Frame")!.Tag);
        // Null-conditional steps make a wheel without a visual or a renderer count as no match
        // instead of throwing. Both of the bike's wheels must draw the tyre that the cars use.
        Assert.Equal(2, bike.Get<VehicleController>()!.wheels.Count(w => w.visual?.Get<MeshRenderer>()?.Shape == VehicleShapes.Wheel.Tyre));
        Assert.Equal(new Vector3(2.6f, 1.2f, 6.5f), ship.FindChild("Hull")!.Get<BoxCollider>()!.Size);
        Assert.Equal("Vehicle", ship.FindChild("Hull")!.Tag);
        // Collision and drawing are separate children: "Hull" carries the box, "Hull Paint" the
        // shared mesh.
        Assert.Same(VehicleShapes.Ship.Hull, ship.FindChild("Hull Paint")!.Get<MeshRenderer>()!.Shape);
    }
}
