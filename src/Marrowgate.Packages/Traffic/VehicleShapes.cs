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
    /// <summary>A saloon's parts by colour.</summary>
    public sealed record CarShapes(ShapeMesh Body, ShapeMesh Glass, ShapeMesh Trim, ShapeMesh HeadLamps, ShapeMesh TailLamps)
    {
        public IEnumerable<ShapeMesh> All => [Body, Glass, Trim, HeadLamps, TailLamps];
    }

    /// <summary>A wheel in the unit upright cylinder the controller lays on its side: tyre and rim.</summary>
    public sealed record WheelShapes(ShapeMesh Tyre, ShapeMesh Rim);

    private static readonly Lazy<CarShapes> _car = new(BuildCar);
    private static readonly Lazy<WheelShapes> _wheel = new(BuildWheel);

    public static CarShapes Car => _car.Value;
    public static WheelShapes Wheel => _wheel.Value;

    public static readonly Color Glass = new(0.18f, 0.26f, 0.34f);
    public static readonly Color Trim = new(0.09f, 0.09f, 0.1f);
    public static readonly Color HeadLamp = new(1f, 0.96f, 0.82f);
    public static readonly Color TailLamp = new(0.85f, 0.08f, 0.06f);
    public static readonly Color Tyre = new(0.07f, 0.07f, 0.08f);
    public static readonly Color Rim = new(0.72f, 0.74f, 0.78f);

    // The car's wheels: where their centres sit and how big the arches over them are.
    private const float WheelY = -0.35f, ArchRadius = 0.44f, FrontAxle = 1.35f, RearAxle = -1.3f;
    private const float BodyBottom = -0.2f, Belt = 0.5f, HalfWidth = 0.9f;

    private static CarShapes BuildCar()
    {
        // The lower body: a loft of chamfered sections from tail to nose, its underside lifted
        // round each wheel into an arch.
        var stations = new List<(float Z, float Bottom, float Top, float W)>
        {
            (-2.1f, -0.1f, 0.44f, 0.82f),
            (-2.03f, BodyBottom, Belt, HalfWidth),
        };
        foreach (float axle in new[] { RearAxle, FrontAxle })
            foreach (float dz in new[] { -0.414f, -0.3f, -0.15f, 0f, 0.15f, 0.3f, 0.414f })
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
        const float y0 = Belt - 0.01f, y1 = 0.98f;
        Vector3 fb = new(0.8f, y0, 0.75f), rb = new(0.8f, y0, -1.15f), ft = new(0.66f, y1, 0.05f), rt = new(0.66f, y1, -0.85f);
        var glass = new ShapeBuilder();
        glass.Hexahedron([X(rb, -1), X(rb, 1), X(fb, 1), X(fb, -1), X(rt, -1), X(rt, 1), X(ft, 1), X(ft, -1)]);
        body.Frustum(new Vector3(0f, y1 + 0.025f, -0.4f), new Vector2(1.4f, 0.96f), new Vector2(1.32f, 0.9f), 0.07f);
        foreach (float s in new[] { -1f, 1f })
        {
            body.Beam(X(fb, s) + new Vector3(0.01f * s, 0, 0), X(ft, s) + new Vector3(0.01f * s, 0, 0), 0.07f);
            body.Beam(X(rb, s) + new Vector3(0.01f * s, 0, 0), X(rt, s) + new Vector3(0.01f * s, 0, 0), 0.09f);
            body.Beam(new Vector3(0.785f * s, y0, -0.22f), new Vector3(0.67f * s, y1, -0.38f), 0.07f);
        }

        var trim = new ShapeBuilder();
        trim.Box(new Vector3(0f, -0.1f, 2.09f), new Vector3(1.7f, 0.16f, 0.1f)); // front bumper
        trim.Box(new Vector3(0f, -0.1f, -2.09f), new Vector3(1.7f, 0.16f, 0.1f)); // rear bumper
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
            tail.Box(new Vector3(0.64f * s, 0.3f, -2.07f), new Vector3(0.3f, 0.13f, 0.08f));
            head.Box(new Vector3(0.72f * s, -0.08f, 2.13f), new Vector3(0.14f, 0.06f, 0.03f)); // side lamps in the bumper
        }
        return new CarShapes(body.Build("Car Body"), glass.Build("Car Glass"), trim.Build("Car Trim"), head.Build("Car Head Lamps"), tail.Build("Car Tail Lamps"));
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

    private static WheelShapes BuildWheel()
    {
        // Unit space: diameter 1 across X and Z, the axle along Y from -0.5 to 0.5; the rim and
        // hub stand proud on both faces, so left and right wheels alike show them outward.
        var tyre = new ShapeBuilder();
        Vector3[] Round(float y, float r, int sides) => ShapeBuilder.Ring(new Vector3(0, y, 0), Vector3.UnitX, Vector3.UnitZ, r, r, sides);
        tyre.Loft([Round(-0.5f, 0.4f, 10), Round(-0.36f, 0.5f, 10), Round(0.36f, 0.5f, 10), Round(0.5f, 0.4f, 10)], smooth: true);
        var rim = new ShapeBuilder();
        foreach (float s in new[] { -1f, 1f })
        {
            rim.Cylinder(Vector3.Zero, 0.33f, s * 0.46f, s * 0.53f, 8);
            rim.Cylinder(Vector3.Zero, 0.11f, s * 0.5f, s * 0.58f, 6);
        }
        return new WheelShapes(tyre.Build("Tyre"), rim.Build("Rim"));
    }
}
