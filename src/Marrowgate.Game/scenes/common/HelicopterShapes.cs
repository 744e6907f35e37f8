/*
 * Splits a helicopter into geometry that is made once and scene objects that are made per call.
 * The first read of the shared set runs the builder, which lofts rings and adds beams, boxes and
 * frustums into seven meshes; later reads get the same set back. Dressing a body hangs those
 * meshes on it and supplies the colours there, so one set of geometry serves helicopters of
 * different paint. Hull coordinates are in body space, while both rotors are modelled round their
 * own origin and placed by their parent objects, so the offsets in the two methods must be changed
 * together.
 */
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Scenes.Common;

/// <summary>
/// The city helicopter's drawn parts, one shared mesh per colour, built on first use: a rounded
/// cabin with a glass canopy over the nose, a tapering tail boom with its fin and stabiliser,
/// skids on struts, and the two rotors (under the objects that spin them). In the helicopter's
/// own space, nose toward +Z, the main rotor's hub 1.78 up.
/// </summary>
public static class HelicopterShapes
{
    /// <summary>
    /// Skids and both rotors get the same dark paint but stay separate meshes, because each rotor
    /// has to turn on its own object.
    /// </summary>
    public sealed record Parts(ShapeMesh Cabin, ShapeMesh Canopy, ShapeMesh Tail, ShapeMesh Cowl, ShapeMesh Skids, ShapeMesh MainBlades, ShapeMesh TailBlades);

    private static readonly Lazy<Parts> _parts = new(Build);

    public static Parts Shapes => _parts.Value;

    /// <summary>
    /// Puts the helicopter's drawn parts on <paramref name="body"/> (in its space, skids 0.82 below it)
    /// in the given paint; returns the main and tail rotor objects for whatever spins them.
    /// </summary>
    public static (SceneObject Main, SceneObject Tail) Dress(SceneObject body, Color paint)
    {
        // Each call creates new rotor children, so call this once per body.
        var dark = new Color(0.12f, 0.12f, 0.14f);
        var s = Shapes;
        ShapeParts.Add(body, "Cabin", s.Cabin, paint);
        ShapeParts.Add(body, "Windscreen", s.Canopy, new Color(0.22f, 0.34f, 0.46f));
        ShapeParts.Add(body, "Tail Boom", s.Tail, paint);
        ShapeParts.Add(body, "Engine Cowl", s.Cowl, new Color(0.95f, 0.95f, 0.9f));
        ShapeParts.Add(body, "Skids", s.Skids, dark);
        var main = body.CreateChild("Main Rotor");
        // The mast is built up to 1.8 and the hub spans -0.06 to 0.08 round this point, so the
        // mast's top ends inside the hub; move one and the other must follow.
        main.LocalPosition = new Vector3(0, 1.78f, 0);
        ShapeParts.Add(main, "Blades", s.MainBlades, dark);
        var tail = body.CreateChild("Tail Rotor");
        // Set 0.12 to the side so the hub, 0.08 wide, starts at 0.08 and clears the fin, whose
        // half thickness is at most 0.05.
        tail.LocalPosition = new Vector3(0.12f, 1.45f, -5.45f);
        ShapeParts.Add(tail, "Tail Blades", s.TailBlades, dark);
        return (main, tail);
    }

    /// <summary>
    /// An upright cross-section centred on x = 0, with rx as half width and ry as half height.
    /// </summary>
    private static Vector3[] Section(float z, float y, float rx, float ry, int sides = 10) =>
        ShapeBuilder.Ring(new Vector3(0f, y, z), Vector3.UnitX, Vector3.UnitY, rx, ry, sides);

    private static Parts Build()
    {
        var cabin = new ShapeBuilder();
        cabin.Loft(
        [
            Section(2.05f, 0.3f, 0.12f, 0.12f), Section(1.75f, 0.35f, 0.62f, 0.62f), Section(1.15f, 0.42f, 0.95f, 0.88f), Section(0.2f, 0.48f, 1.0f, 0.93f),
            Section(-0.8f, 0.55f, 0.94f, 0.86f), Section(-1.5f, 0.72f, 0.6f, 0.58f), Section(-1.9f, 0.82f, 0.3f, 0.3f),
        ], smooth: true);
        var canopy = new ShapeBuilder();
        // Sits higher than the cabin so that only its upper part shows: near z = 1.25 it tops out
        // at 0.7 + 0.76 = 1.46, against about 1.3 for the cabin.
        canopy.Loft(
        [
            Section(2.02f, 0.42f, 0.12f, 0.12f), Section(1.82f, 0.55f, 0.6f, 0.58f), Section(1.25f, 0.7f, 0.9f, 0.76f), Section(0.65f, 0.8f, 0.86f, 0.68f), Section(0.3f, 0.86f, 0.55f, 0.45f),
        ], smooth: true);
        var tail = new ShapeBuilder();
        // Starts at z = -1.6, inside the cabin that runs on to -1.9, so the joint shows no gap.
        // All three rings use 8 sides, keeping the count equal along the loft.
        tail.Loft([Section(-1.6f, 0.85f, 0.34f, 0.34f, 8), Section(-3.6f, 1.0f, 0.22f, 0.24f, 8), Section(-5.35f, 1.12f, 0.13f, 0.15f, 8)], smooth: true);
        tail.Hexahedron(
        [
            new(-0.05f, 1.0f, -5.55f), new(0.05f, 1.0f, -5.55f), new(0.05f, 1.0f, -4.95f), new(-0.05f, 1.0f, -4.95f),
            new(-0.04f, 2.05f, -5.85f), new(0.04f, 2.05f, -5.85f), new(0.04f, 2.05f, -5.5f), new(-0.04f, 2.05f, -5.5f),
        ]);
        tail.Frustum(new Vector3(0f, 1.05f, -4.6f), new Vector2(1.5f, 0.4f), new Vector2(1.3f, 0.3f), 0.06f);
        var cowl = new ShapeBuilder();
        cowl.Frustum(new Vector3(0f, 1.42f, -0.45f), new Vector2(1.0f, 1.9f), new Vector2(0.7f, 1.3f), 0.36f, -0.1f);
        cowl.Cylinder(new Vector3(0f, 0f, 0f), 0.12f, 1.55f, 1.8f, 6); // mast
        var skids = new ShapeBuilder();
        foreach (float s in new[] { -1f, 1f })
        {
            // Multiplying x by s mirrors each beam to the other side; the upturned tip starts
            // exactly where the runner ends.
            skids.Beam(new Vector3(0.95f * s, -0.82f, -1.45f), new Vector3(0.95f * s, -0.82f, 1.45f), 0.1f);
            skids.Beam(new Vector3(0.95f * s, -0.82f, 1.45f), new Vector3(0.95f * s, -0.62f, 1.85f), 0.1f);
            skids.Beam(new Vector3(0.95f * s, -0.82f, 0.8f), new Vector3(0.62f * s, -0.25f, 0.72f), 0.08f);
            skids.Beam(new Vector3(0.95f * s, -0.82f, -0.75f), new Vector3(0.62f * s, -0.2f, -0.7f), 0.08f);
        }
        var main = new ShapeBuilder();
        main.Cylinder(Vector3.Zero, 0.2f, -0.06f, 0.08f, 6);
        for (int i = 0; i < 4; i++)
        {
            // Each blade narrows to its tip, 4.75 out.
            var along = new Vector3(MathF.Cos(i * MathF.PI / 2f), 0f, MathF.Sin(i * MathF.PI / 2f));
            // A quarter turn of the blade's direction: for i = 0, along is +X and side is +Z; for
            // i = 1, +Z and -X. Each blade is thus a rotated copy with the same corner order.
            var side = new Vector3(-along.Z, 0f, along.X);
            // The root starts inside the hub's 0.2 radius so that blade and hub join.
            Vector3 root = along * 0.15f, tip = along * 4.75f;
            main.Hexahedron(
            [
                root - side * 0.16f + new Vector3(0, -0.02f, 0), root + side * 0.16f + new Vector3(0, -0.02f, 0), tip + side * 0.1f + new Vector3(0, -0.02f, 0), tip - side * 0.1f + new Vector3(0, -0.02f, 0),
                root - side * 0.16f + new Vector3(0, 0.02f, 0), root + side * 0.16f + new Vector3(0, 0.02f, 0), tip + side * 0.1f + new Vector3(0, 0.02f, 0), tip - side * 0.1f + new Vector3(0, 0.02f, 0),
            ]);
        }
        var small = new ShapeBuilder();
        // Thin along X, the axis this rotor faces; the two crossed bars below make four blades
        // reaching 0.7 from the hub.
        small.Box(Vector3.Zero, new Vector3(0.08f, 0.14f, 0.14f));
        small.Box(Vector3.Zero, new Vector3(0.04f, 1.4f, 0.12f));
        small.Box(Vector3.Zero, new Vector3(0.04f, 0.12f, 1.4f));
        return new Parts(cabin.Build("Heli Cabin"), canopy.Build("Heli Canopy"), tail.Build("Heli Tail"), cowl.Build("Heli Cowl"), skids.Build("Heli Skids"),
            main.Build("Heli Main Blades"), small.Build("Heli Tail Blades"));
    }
}
