using System.Numerics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Scenes;

/// <summary>
/// The body parts a <see cref="Figure"/> is drawn from, one shared mesh each, built on first use:
/// rounded limbs, a torso that narrows to the waist, a head with nose, ears, eyes and two hair
/// styles, hands and shoes. Sizes are for a 1.8 m figure; each part is centred where the painter
/// places it (the torso's middle, the middle of a limb, the head's centre), so a part needs only
/// a turn and a move, never a scale.
/// </summary>
public static class FigureShapes
{
    public sealed record Parts(
        ShapeMesh Torso, ShapeMesh ShirtFront, ShapeMesh Pelvis, ShapeMesh Head, ShapeMesh Eyes, ShapeMesh ShortHair, ShapeMesh LongHair,
        ShapeMesh Arm, ShapeMesh Sleeve, ShapeMesh BareArm, ShapeMesh Hand, ShapeMesh Leg, ShapeMesh Thigh, ShapeMesh Shin, ShapeMesh Shoe)
    {
        public IEnumerable<ShapeMesh> All => [Torso, ShirtFront, Pelvis, Head, Eyes, ShortHair, LongHair, Arm, Sleeve, BareArm, Hand, Leg, Thigh, Shin, Shoe];
    }

    private static readonly Lazy<Parts> _parts = new(Build);

    public static Parts Shapes => _parts.Value;

    /// <summary>An elliptical ring level at height <paramref name="y"/>.</summary>
    private static Vector3[] Level(float y, float rx, float rz, int sides, float z = 0f, float tilt = 0f)
    {
        var ring = ShapeBuilder.Ring(new Vector3(0f, y, z), Vector3.UnitX, Vector3.UnitZ, rx, rz, sides, MathF.PI / sides);
        // A tilted ring rises toward the front (hair kept off the brow).
        if (tilt != 0f)
            for (int i = 0; i < ring.Length; i++) ring[i].Y += tilt * (ring[i].Z - z) / rz;
        return ring;
    }

    /// <summary>A limb hanging down from its top: rings of these radii over its length, centred on its middle.</summary>
    private static ShapeMesh Limb(string name, float length, float[] radii, float depth = 1f, float top = 0f)
    {
        var b = new ShapeBuilder();
        float half = length * 0.5f;
        b.Capsule(new Vector3(0f, half + top, 0f), new Vector3(0f, -half, 0f), radii, 6, 1f, depth);
        return b.Build(name);
    }

    private static Parts Build()
    {
        var torso = new ShapeBuilder();
        torso.Loft(
        [
            Level(-0.29f, 0.17f, 0.1f, 8), Level(0.02f, 0.2f, 0.12f, 8), Level(0.22f, 0.24f, 0.12f, 8), Level(0.28f, 0.15f, 0.085f, 8),
            Level(0.31f, 0.07f, 0.06f, 8),
        ], smooth: true);
        var front = new ShapeBuilder();
        // An open jacket's shirt: a panel down the chest between the lapels.
        front.Hexahedron(
        [
            new(-0.05f, -0.27f, 0.09f), new(0.05f, -0.27f, 0.09f), new(0.05f, -0.27f, 0.112f), new(-0.05f, -0.27f, 0.112f),
            new(-0.08f, 0.26f, 0.09f), new(0.08f, 0.26f, 0.09f), new(0.08f, 0.22f, 0.125f), new(-0.08f, 0.22f, 0.125f),
        ]);
        var pelvis = new ShapeBuilder();
        pelvis.Loft([Level(-0.08f, 0.18f, 0.1f, 8), Level(0.08f, 0.175f, 0.1f, 8)], smooth: true);

        // The head round its centre, the neck below it; the face looks along +Z.
        var head = new ShapeBuilder();
        head.Loft(
        [
            Level(-0.2f, 0.055f, 0.055f, 8), Level(-0.09f, 0.07f, 0.08f, 8, 0.01f), Level(-0.03f, 0.11f, 0.12f, 8, 0.005f),
            Level(0.05f, 0.12f, 0.125f, 8), Level(0.12f, 0.1f, 0.11f, 8), Level(0.16f, 0.05f, 0.055f, 8),
        ], smooth: true);
        head.Box(new Vector3(0f, -0.005f, 0.125f), new Vector3(0.035f, 0.05f, 0.04f)); // nose
        var eyes = new ShapeBuilder();
        // Eyes under a brow: one dark bar each side, taller at the eye.
        foreach (float s in new[] { -1f, 1f })
            eyes.Frustum(new Vector3(0.044f * s, 0.04f, 0.112f), new Vector2(0.026f, 0.02f), new Vector2(0.046f, 0.02f), 0.045f);
        var shortHair = new ShapeBuilder();
        shortHair.Loft([Level(0.02f, 0.127f, 0.132f, 8, -0.01f, 0.06f), Level(0.1f, 0.115f, 0.122f, 8, -0.01f, 0.03f), Level(0.16f, 0.085f, 0.09f, 8, -0.01f), Level(0.185f, 0.03f, 0.035f, 8, -0.01f)], smooth: true);
        var longHair = new ShapeBuilder();
        longHair.Loft([Level(-0.2f, 0.12f, 0.08f, 8, -0.06f), Level(-0.05f, 0.135f, 0.12f, 8, -0.03f, 0.05f), Level(0.08f, 0.13f, 0.13f, 8, -0.01f, 0.05f), Level(0.16f, 0.09f, 0.095f, 8, -0.01f), Level(0.185f, 0.03f, 0.035f, 8, -0.01f)], smooth: true);

        var hand = new ShapeBuilder();
        hand.Capsule(new Vector3(0f, 0.06f, 0f), new Vector3(0f, -0.06f, 0f), [0.036f, 0.045f, 0.022f], 6, 1f, 0.62f);
        var shoe = new ShapeBuilder();
        shoe.Frustum(new Vector3(0f, 0f, 0.01f), new Vector2(0.12f, 0.28f), new Vector2(0.09f, 0.15f), 0.08f, -0.05f);

        return new Parts(
            torso.Build("Figure Torso"), front.Build("Figure Shirt Front"), pelvis.Build("Figure Pelvis"), head.Build("Figure Head"), eyes.Build("Figure Eyes"),
            shortHair.Build("Figure Short Hair"), longHair.Build("Figure Long Hair"),
            Limb("Figure Arm", 0.56f, [0.035f, 0.062f, 0.053f, 0.045f], 1f, 0.05f),
            Limb("Figure Sleeve", 0.24f, [0.038f, 0.066f, 0.06f], 1f, 0.05f),
            Limb("Figure Bare Arm", 0.56f, [0.03f, 0.05f, 0.044f, 0.038f], 1f, 0.04f),
            hand.Build("Figure Hand"),
            Limb("Figure Leg", 0.86f, [0.085f, 0.075f, 0.056f, 0.048f], 1.05f),
            Limb("Figure Thigh", 0.45f, [0.086f, 0.08f, 0.064f], 1.05f),
            Limb("Figure Shin", 0.44f, [0.062f, 0.056f, 0.048f], 1.05f),
            shoe.Build("Figure Shoe"));
    }
}
