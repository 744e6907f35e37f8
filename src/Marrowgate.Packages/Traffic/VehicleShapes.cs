using System.Numerics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Packages.Traffic;

/// <summary>
/// The drawn shapes of the kit's vehicles, one mesh per colour of a kind, built once on first use
/// and shared by every vehicle of that kind: the paint takes the vehicle's own colour from its
/// renderer's material, so one mesh serves all five traffic colours. In the vehicle's own space
/// (the one <see cref="VehicleFactory"/> places colliders and wheels in).
/// </summary>
public static class VehicleShapes
{
    /// <summary>A car's parts by colour; <see cref="Extra"/> is the body type's own (a taxi's roof sign, a van's stripe), or null.</summary>
    public sealed record CarShapes(ShapeMesh Body, ShapeMesh Glass, ShapeMesh Trim, ShapeMesh HeadLamps, ShapeMesh TailLamps, ShapeMesh? Extra = null)
    {
        public IEnumerable<ShapeMesh> All => Extra is null ? [Body, Glass, Trim, HeadLamps, TailLamps] : [Body, Glass, Trim, HeadLamps, TailLamps, Extra];
    }

    /// <summary>A wheel in the unit upright cylinder the controller lays on its side: tyre and rim.</summary>
    public sealed record WheelShapes(ShapeMesh Tyre, ShapeMesh Rim);

    /// <summary>The motorbike's parts by colour (its wheels are <see cref="Wheel"/>).</summary>
    public sealed record BikeShapes(ShapeMesh Paint, ShapeMesh Frame, ShapeMesh Chrome, ShapeMesh HeadLamp, ShapeMesh TailLamp);

    /// <summary>The ship's parts by colour.</summary>
    public sealed record ShipShapes(ShapeMesh Hull, ShapeMesh Deck, ShapeMesh Wheelhouse, ShapeMesh Glass, ShapeMesh Roof, ShapeMesh Rails);

    private static readonly Lazy<CarShapes>[] _cars = Enum.GetValues<CarBody>().Select(b => new Lazy<CarShapes>(() => BuildCar(b))).ToArray();
    private static readonly Lazy<WheelShapes> _wheel = new(BuildWheel);
    private static readonly Lazy<BikeShapes> _bike = new(BuildBike);
    private static readonly Lazy<ShipShapes> _ship = new(BuildShip);

    /// <summary>The saloon: the cars the player owns and is given look like this.</summary>
    public static CarShapes Car => CarOf(CarBody.Saloon);

    public static CarShapes CarOf(CarBody body) => _cars[(int)body].Value;
    public static WheelShapes Wheel => _wheel.Value;
    public static BikeShapes Bike => _bike.Value;
    public static ShipShapes Ship => _ship.Value;

    public static readonly Color Wood = new(0.62f, 0.46f, 0.3f);
    public static readonly Color ShipRoof = new(0.1f, 0.3f, 0.55f);

    public static readonly Color Glass = new(0.18f, 0.26f, 0.34f);
    public static readonly Color Trim = new(0.09f, 0.09f, 0.1f);
    public static readonly Color HeadLamp = new(1f, 0.96f, 0.82f);
    public static readonly Color TailLamp = new(0.85f, 0.08f, 0.06f);
    public static readonly Color Tyre = new(0.07f, 0.07f, 0.08f);
    public static readonly Color Rim = new(0.72f, 0.74f, 0.78f);
    public static readonly Color TaxiYellow = new(0.98f, 0.78f, 0.12f);
    public static readonly Color TaxiSign = new(1f, 0.97f, 0.85f);
    public static readonly Color Stripe = new(0.85f, 0.12f, 0.12f);

    // The car's wheels: where their centres sit and how big the arches over them are.
    private const float WheelY = -0.35f, ArchRadius = 0.44f, FrontAxle = 1.35f, RearAxle = -1.3f;
    private const float BodyBottom = -0.2f, Belt = 0.5f, HalfWidth = 0.9f;

    /// <summary>How a body type differs: where it ends behind, its glasshouse, and how tall it stands.</summary>
    private readonly record struct Profile(float Tail, float TailTop, float FrontBottom, float RearBottom, float FrontTop, float RearTop, float Roof, float RoofInset);

    private static Profile ProfileOf(CarBody body) => body switch
    {
        // A short tail under a steep hatch.
        CarBody.Hatchback => new(-1.82f, 0.5f, 0.75f, -1.68f, 0.05f, -1.42f, 1.0f, 0.06f),
        // A tall box from a short bonnet to a flat back.
        CarBody.Van => new(-2.1f, 0.5f, 1.05f, -2.02f, 0.55f, -1.98f, 1.42f, 0.04f),
        // A cab behind the bonnet, the open bed behind it.
        CarBody.Pickup => new(-2.1f, 0.5f, 0.75f, -0.55f, 0.05f, -0.45f, 1.0f, 0.06f),
        _ => new(-2.1f, 0.44f, 0.75f, -1.15f, 0.05f, -0.85f, 0.98f, 0.07f),
    };

    private static CarShapes BuildCar(CarBody type)
    {
        // A taxi is a saloon with its sign: sharing the saloon's meshes keeps them to one draw each.
        if (type == CarBody.Taxi)
        {
            var sign = new ShapeBuilder();
            var taxi = ProfileOf(CarBody.Saloon);
            sign.Frustum(new Vector3(0f, taxi.Roof + 0.13f, (taxi.FrontTop + taxi.RearTop) / 2f + 0.05f), new Vector2(0.62f, 0.26f), new Vector2(0.54f, 0.2f), 0.16f);
            return Car with { Extra = sign.Build("Taxi Sign") };
        }
        var profile = ProfileOf(type);
        float tailZ = profile.Tail;
        // The lower body: a loft of chamfered sections from tail to nose, its underside lifted
        // round each wheel into an arch.
        var stations = new List<(float Z, float Bottom, float Top, float W)>
        {
            (tailZ, -0.1f, profile.TailTop, 0.82f),
            (tailZ + 0.07f, BodyBottom, Belt, HalfWidth),
        };
        foreach (float axle in new[] { RearAxle, FrontAxle })
            foreach (float dz in new[] { -0.414f, -0.24f, 0f, 0.24f, 0.414f })
            {
                float z = axle + dz;
                float arch = WheelY + MathF.Sqrt(MathF.Max(0f, ArchRadius * ArchRadius - dz * dz));
                stations.Add((z, MathF.Max(BodyBottom, arch), Bonnet(z), HalfWidth));
            }
        stations.Add((2.03f, BodyBottom, Bonnet(2.03f), HalfWidth));
        stations.Add((2.1f, -0.1f, 0.34f, 0.82f));
        var body = new ShapeBuilder();
        body.Loft(stations.Select(s => Section(s.Z, s.Bottom, s.Top, s.W)).ToList());

        // The cabin: roof and pillars in the paint, the glass between them.
        const float y0 = Belt - 0.01f;
        float y1 = profile.Roof, topHalf = HalfWidth - 0.1f - profile.RoofInset * 2f;
        Vector3 fb = new(0.8f, y0, profile.FrontBottom), rb = new(0.8f, y0, profile.RearBottom), ft = new(topHalf, y1, profile.FrontTop), rt = new(topHalf, y1, profile.RearTop);
        var glass = new ShapeBuilder();
        glass.Hexahedron([X(rb, -1), X(rb, 1), X(fb, 1), X(fb, -1), X(rt, -1), X(rt, 1), X(ft, 1), X(ft, -1)]);
        float roofMid = (profile.FrontTop + profile.RearTop) / 2f, roofLength = profile.FrontTop - profile.RearTop;
        body.Frustum(new Vector3(0f, y1 + 0.025f, roofMid), new Vector2(topHalf * 2f + 0.08f, roofLength + 0.06f), new Vector2(topHalf * 2f, roofLength), 0.07f);
        // Pillars: the windscreen's, the back's, and between the doors (two on a long glasshouse).
        int middles = profile.FrontBottom - profile.RearBottom > 2.5f ? 2 : 1;
        foreach (float s in new[] { -1f, 1f })
        {
            body.Beam(X(fb, s) + new Vector3(0.01f * s, 0, 0), X(ft, s) + new Vector3(0.01f * s, 0, 0), 0.07f);
            body.Beam(X(rb, s) + new Vector3(0.01f * s, 0, 0), X(rt, s) + new Vector3(0.01f * s, 0, 0), 0.09f);
            for (int m = 1; m <= middles; m++)
            {
                float t = m / (middles + 1f);
                float zb = profile.FrontBottom + (profile.RearBottom - profile.FrontBottom) * t, zt = profile.FrontTop + (profile.RearTop - profile.FrontTop) * t;
                body.Beam(new Vector3(0.795f * s, y0, zb), new Vector3((topHalf + 0.01f) * s, y1, zt), 0.07f);
            }
        }
        ShapeMesh? extra = null;
        if (type == CarBody.Pickup)
        {
            // The bed: its sides and tailgate in the paint, a dark floor inside.
            const float bedTop = Belt + 0.22f, front = -0.62f;
            foreach (float s in new[] { -1f, 1f })
                body.Box(new Vector3(0.84f * s, Belt + 0.1f, (front + tailZ) / 2f), new Vector3(0.1f, 0.24f, front - tailZ - 0.05f));
            body.Box(new Vector3(0f, Belt + 0.1f, tailZ + 0.06f), new Vector3(1.66f, 0.24f, 0.08f));
            body.Box(new Vector3(0f, Belt + 0.1f, front), new Vector3(1.66f, bedTop - Belt + 0.02f, 0.08f));
        }
        if (type == CarBody.Van)
        {
            var stripe = new ShapeBuilder();
            foreach (float s in new[] { -1f, 1f })
                stripe.Box(new Vector3(0.91f * s, 0.26f, -0.05f), new Vector3(0.03f, 0.16f, 3.8f)); // along the flank, under the windows
            extra = stripe.Build("Van Stripe");
        }

        var trim = new ShapeBuilder();
        trim.Box(new Vector3(0f, -0.1f, 2.09f), new Vector3(1.7f, 0.16f, 0.1f)); // front bumper
        // The rear bumper is painted, so every body type's tail, long or short, shares the one trim.
        body.Box(new Vector3(0f, -0.1f, tailZ + 0.01f), new Vector3(1.7f, 0.16f, 0.1f));
        if (type == CarBody.Pickup) body.Box(new Vector3(0f, Belt + 0.01f, (-0.62f + tailZ) / 2f), new Vector3(1.58f, 0.04f, -0.62f - tailZ - 0.1f)); // bed floor
        trim.Box(new Vector3(0f, 0.15f, 2.07f), new Vector3(0.74f, 0.16f, 0.08f)); // grille
        foreach (float axle in new[] { RearAxle, FrontAxle })
            trim.Box(new Vector3(0f, -0.04f, axle), new Vector3(1.4f, 0.26f, 0.8f)); // the dark well inside each arch
        foreach (float s in new[] { -1f, 1f })
        {
            trim.Box(new Vector3(0.93f * s, 0.58f, 0.66f), new Vector3(0.1f, 0.09f, 0.14f)); // mirrors
            trim.Box(new Vector3(0.905f * s, -0.16f, 0.02f), new Vector3(0.04f, 0.07f, 1.7f)); // sills
        }

        var head = new ShapeBuilder();
        var tail = new ShapeBuilder();
        foreach (float s in new[] { -1f, 1f })
        {
            head.Box(new Vector3(0.6f * s, 0.2f, 2.06f), new Vector3(0.32f, 0.12f, 0.1f));
            tail.Box(new Vector3(0.64f * s, 0.3f, tailZ + 0.03f), new Vector3(0.3f, 0.13f, 0.08f));
            head.Box(new Vector3(0.72f * s, -0.08f, 2.13f), new Vector3(0.14f, 0.06f, 0.03f)); // side lamps in the bumper
        }
        if (type == CarBody.Saloon)
            return new CarShapes(body.Build("Car Body"), glass.Build("Car Glass"), trim.Build("Car Trim"), head.Build("Car Head Lamps"), tail.Build("Car Tail Lamps"));
        // Parts a body type draws as the saloon does are the saloon's own meshes (fewer draws): the
        // trim and head lamps always, the tail lamps where the tail ends where the saloon's does.
        var saloon = Car;
        string name = type.ToString();
        bool saloonTail = tailZ == ProfileOf(CarBody.Saloon).Tail;
        return new CarShapes(body.Build(name + " Body"), glass.Build(name + " Glass"),
            saloon.Trim, saloon.HeadLamps,
            saloonTail ? saloon.TailLamps : tail.Build(name + " Tail Lamps"), extra);
    }

    // The bonnet falls a little from the windscreen to the nose; behind it the waist is level.
    private static float Bonnet(float z) => z <= 0.8f ? Belt : Belt - 0.08f * (z - 0.8f) / 1.23f;

    private static Vector3 X(Vector3 p, float side) => p with { X = p.X * side };

    /// <summary>A chamfered cross-section at <paramref name="z"/>: level bottom, upright sides, a sloped shoulder.</summary>
    private static Vector3[] Section(float z, float bottom, float top, float w)
    {
        const float c = 0.06f;
        float shoulder = MathF.Max(bottom + c + 0.02f, top - 0.16f);
        float wt = w - 0.07f;
        return
        [
            new(-w + c, bottom, z), new(w - c, bottom, z), new(w, bottom + c, z), new(w, shoulder, z),
            new(wt, top, z), new(-wt, top, z), new(-w, shoulder, z), new(-w, bottom + c, z),
        ];
    }

    private static BikeShapes BuildBike()
    {
        // Wheels at 0.75 fore and aft, their centres 0.25 below the root; the rider sits over the middle.
        var paint = new ShapeBuilder();
        paint.Capsule(new Vector3(0f, 0.4f, -0.08f), new Vector3(0f, 0.5f, 0.5f), [0.08f, 0.16f, 0.18f, 0.15f, 0.07f], 8, widthScale: 0.85f);
        paint.Frustum(new Vector3(0f, 0.46f, -0.66f), new Vector2(0.22f, 0.5f), new Vector2(0.14f, 0.42f), 0.12f, -0.05f); // tail
        paint.Frustum(new Vector3(0f, 0.62f, 0.74f), new Vector2(0.3f, 0.16f), new Vector2(0.22f, 0.08f), 0.26f, -0.04f); // headlamp cowl
        paint.Beam(new Vector3(0f, 0.15f, 0.6f), new Vector3(0f, 0.18f, 0.92f), 0.1f); // front mudguard
        var frame = new ShapeBuilder();
        frame.Box(new Vector3(0f, 0.08f, 0.05f), new Vector3(0.3f, 0.3f, 0.42f)); // engine
        frame.Box(new Vector3(0f, 0.27f, 0.16f), new Vector3(0.22f, 0.12f, 0.2f));
        frame.Beam(new Vector3(0f, 0.6f, 0.6f), new Vector3(0f, 0.12f, -0.28f), 0.07f);
        frame.Box(new Vector3(0f, 0.52f, -0.34f), new Vector3(0.26f, 0.08f, 0.52f)); // seat
        frame.Beam(new Vector3(-0.38f, 0.82f, 0.56f), new Vector3(0.38f, 0.82f, 0.56f), 0.045f); // bars
        frame.Beam(new Vector3(0f, 0.66f, 0.64f), new Vector3(0f, 0.82f, 0.58f), 0.06f);
        foreach (float s in new[] { -1f, 1f })
        {
            frame.Beam(new Vector3(0.07f * s, 0.7f, 0.64f), new Vector3(0.07f * s, -0.25f, 0.75f), 0.05f); // forks
            frame.Beam(new Vector3(0.08f * s, 0.06f, -0.16f), new Vector3(0.08f * s, -0.25f, -0.75f), 0.05f); // swing arm
            frame.Beam(new Vector3(0.08f * s, 0.08f, -0.5f), new Vector3(0.08f * s, 0.46f, -0.44f), 0.04f); // shocks
            frame.Box(new Vector3(0.2f * s, -0.02f, -0.12f), new Vector3(0.14f, 0.03f, 0.05f)); // pegs
        }
        var chrome = new ShapeBuilder();
        chrome.Beam(new Vector3(0.17f, -0.02f, 0.12f), new Vector3(0.19f, 0.14f, -0.82f), 0.08f);
        var head = new ShapeBuilder();
        head.Box(new Vector3(0f, 0.62f, 0.87f), new Vector3(0.14f, 0.11f, 0.04f));
        var tail = new ShapeBuilder();
        tail.Box(new Vector3(0f, 0.47f, -0.93f), new Vector3(0.12f, 0.06f, 0.04f));
        return new BikeShapes(paint.Build("Bike Paint"), frame.Build("Bike Frame"), chrome.Build("Bike Exhaust"), head.Build("Bike Head Lamp"), tail.Build("Bike Tail Lamp"));
    }

    private static ShipShapes BuildShip()
    {
        // A hull of V sections from the square stern to the raised bow, 2.6 wide, its deck at 0.6.
        (float Z, float W, float Keel, float Bottom, float Top)[] stations =
        [
            (-3.25f, 1.15f, 0.5f, -0.45f, 0.6f), (-2.5f, 1.3f, 0.4f, -0.6f, 0.6f), (0.5f, 1.3f, 0.3f, -0.6f, 0.62f),
            (1.8f, 1.15f, 0.15f, -0.55f, 0.68f), (2.7f, 0.75f, 0.05f, -0.4f, 0.75f), (3.25f, 0.1f, 0.02f, 0.05f, 0.8f),
        ];
        var hull = new ShapeBuilder();
        hull.Loft(stations.Select(s => new Vector3[]
        {
            new(-s.W, s.Top, s.Z), new(s.W, s.Top, s.Z), new(s.W * 0.92f, 0f, s.Z), new(s.Keel, s.Bottom, s.Z), new(-s.Keel, s.Bottom, s.Z), new(-s.W * 0.92f, 0f, s.Z),
        }).ToList());
        var deck = new ShapeBuilder();
        deck.Loft(stations.Take(5).Select(s => new Vector3[]
        {
            new(-(s.W - 0.1f), s.Top - 0.02f, s.Z + (s.Z < 0 ? 0.1f : -0.05f)), new(s.W - 0.1f, s.Top - 0.02f, s.Z + (s.Z < 0 ? 0.1f : -0.05f)),
            new(s.W - 0.1f, s.Top + 0.04f, s.Z + (s.Z < 0 ? 0.1f : -0.05f)), new(-(s.W - 0.1f), s.Top + 0.04f, s.Z + (s.Z < 0 ? 0.1f : -0.05f)),
        }).ToList());
        var house = new ShapeBuilder();
        house.Frustum(new Vector3(0f, 1.3f, 0.6f), new Vector2(1.6f, 1.8f), new Vector2(1.4f, 1.5f), 1.3f);
        var glass = new ShapeBuilder();
        // A band of windows all round the wheelhouse's upper half.
        glass.Frustum(new Vector3(0f, 1.6f, 0.6f), new Vector2(1.53f, 1.68f), new Vector2(1.45f, 1.55f), 0.54f);
        var roof = new ShapeBuilder();
        roof.Box(new Vector3(0f, 1.99f, 0.6f), new Vector3(1.75f, 0.08f, 2.0f));
        roof.Beam(new Vector3(0f, 2.0f, 0.3f), new Vector3(0f, 2.8f, 0.3f), 0.06f); // mast
        var rails = new ShapeBuilder();
        foreach (float s in new[] { -1f, 1f })
        {
            for (int i = 1; i + 1 < stations.Length; i++)
            {
                var a = stations[i];
                var b = stations[i + 1];
                Vector3 pa = new((a.W - 0.06f) * s, a.Top + 0.45f, a.Z), pb = new((b.W - 0.06f) * s, b.Top + 0.45f, b.Z);
                if (i + 2 == stations.Length) pb = new(0.08f * s, b.Top + 0.4f, b.Z - 0.2f);
                rails.Beam(pa, pb, 0.045f);
                rails.Beam(pa, pa with { Y = a.Top }, 0.04f);
            }
            rails.Beam(new Vector3((stations[0].W - 0.06f) * s, stations[0].Top + 0.45f, stations[0].Z + 0.05f), new Vector3((stations[1].W - 0.06f) * s, stations[1].Top + 0.45f, stations[1].Z), 0.045f);
        }
        rails.Beam(new Vector3(-(stations[0].W - 0.06f), stations[0].Top + 0.45f, stations[0].Z + 0.05f), new Vector3(stations[0].W - 0.06f, stations[0].Top + 0.45f, stations[0].Z + 0.05f), 0.045f);
        return new ShipShapes(hull.Build("Ship Hull"), deck.Build("Ship Deck"), house.Build("Ship Wheelhouse"), glass.Build("Ship Glass"), roof.Build("Ship Roof"), rails.Build("Ship Rails"));
    }

    private static WheelShapes BuildWheel()
    {
        // Unit space: diameter 1 across X and Z, the axle along Y from -0.5 to 0.5; the rim
        // stands proud on both faces, so left and right wheels alike show them outward.
        var tyre = new ShapeBuilder();
        Vector3[] Round(float y, float r, int sides) => ShapeBuilder.Ring(new Vector3(0, y, 0), Vector3.UnitX, Vector3.UnitZ, r, r, sides);
        tyre.Loft([Round(-0.5f, 0.4f, 10), Round(-0.36f, 0.5f, 10), Round(0.36f, 0.5f, 10), Round(0.5f, 0.4f, 10)], smooth: true);
        var rim = new ShapeBuilder();
        foreach (float s in new[] { -1f, 1f })
        {
            rim.Cylinder(Vector3.Zero, 0.33f, s * 0.46f, s * 0.53f, 8);
        }
        return new WheelShapes(tyre.Build("Tyre"), rim.Build("Rim"));
    }
}

/// <summary>The car body types the traffic and the parked cars are drawn in.</summary>
public enum CarBody { Saloon, Hatchback, Van, Pickup, Taxi }
