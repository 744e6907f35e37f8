using System.Numerics;
using Marrowgate.Packages.Horse;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Scenes.Common;

/// <summary>
/// The horse's drawn parts, one shared mesh each, built on first use, and the layout that puts
/// them on a horse: a barrel with its neck and head (ears, eyes, a darker muzzle), mane and tail,
/// legs jointed at the knee and hock with hooves, a saddle on its cloth with stirrups, a bridle and
/// reins that run from the bit to the rein handles. The body pivots at 1.3 m (where the gait bobs
/// it), each leg at its hip 1.05 m up; the nose looks along +Z.
/// </summary>
public static class HorseShapes
{
    public sealed record Parts(
        ShapeMesh Body, ShapeMesh Muzzle, ShapeMesh Eyes, ShapeMesh Mane, ShapeMesh Tail,
        ShapeMesh FrontUpper, ShapeMesh HindUpper, ShapeMesh Cannon, ShapeMesh Hoof,
        ShapeMesh Saddle, ShapeMesh Cloth, ShapeMesh Stirrups, ShapeMesh Bridle, ShapeMesh Rein, ShapeMesh Grip);

    /// <summary>What a built horse is made of, for its appearance and its legs.</summary>
    public sealed record Built(
        SceneObject Body, SceneObject FrontLeft, SceneObject FrontRight, SceneObject HindLeft, SceneObject HindRight,
        SceneObject[] Knees, SceneObject[] CoatParts, SceneObject Mane, SceneObject Tail, SceneObject Saddle, SceneObject[] Handles,
        (SceneObject Bit, SceneObject Rein)[] Reins);

    private static readonly Lazy<Parts> _parts = new(BuildParts);

    public static Parts Shapes => _parts.Value;

    public static readonly Color Hair = new(0.16f, 0.1f, 0.07f);
    public static readonly Color Muzzle = new(0.2f, 0.17f, 0.16f);
    public static readonly Color Hoof = new(0.13f, 0.11f, 0.1f);
    public static readonly Color Leather = new(0.25f, 0.14f, 0.08f);
    public static readonly Color ClothRed = new(0.62f, 0.14f, 0.12f);
    public static readonly Color Steel = new(0.6f, 0.62f, 0.66f);
    private static readonly Color EyeColour = new(0.04f, 0.03f, 0.03f);

    // Where the bit sits (body space) and the rein handles rest (horse space), on the right; the left mirrors.
    private static readonly Vector3 BitRight = new(0.075f, 0.5f, 1.36f);
    public static readonly Vector3 HandleRight = new(0.18f, 1.72f, 0.45f);
    public const float BodyHeight = 1.3f, HipHeight = 1.05f;

    /// <summary>
    /// Builds the horse's drawn body on <paramref name="horse"/> in the coat's material. Names the
    /// parts as the horse kit finds them ("Barrel", "Leg Front L"..., "Seat", "Rein Handle L/R").
    /// </summary>
    public static Built Build(SceneObject horse, Material coat)
    {
        var s = Shapes;
        var body = horse.CreateChild("Barrel");
        body.LocalPosition = new Vector3(0f, BodyHeight, 0f);
        var coatParts = new List<SceneObject> { Coat(body, "Barrel Mesh", s.Body, coat) };
        ShapeParts.Add(body, "Muzzle", s.Muzzle, Muzzle);
        ShapeParts.Add(body, "Eyes", s.Eyes, EyeColour);
        var mane = ShapeParts.Add(body, "Mane", s.Mane, Hair).SceneObject;
        var tail = body.CreateChild("Tail");
        tail.LocalPosition = new Vector3(0f, 0.16f, -0.9f);
        tail.LocalEulerAngles = new Vector3(28f, 0f, 0f);
        var tailHair = ShapeParts.Add(tail, "Tail Mesh", s.Tail, Hair).SceneObject;
        ShapeParts.Add(body, "Saddle Cloth", s.Cloth, ClothRed);
        var saddle = ShapeParts.Add(body, "Saddle", s.Saddle, Leather).SceneObject;
        ShapeParts.Add(body, "Stirrups", s.Stirrups, Steel);
        ShapeParts.Add(body, "Bridle", s.Bridle, Leather);

        var knees = new List<SceneObject>();
        SceneObject Leg(string name, float x, float z, bool front)
        {
            var hip = horse.CreateChild(name);
            hip.LocalPosition = new Vector3(x, HipHeight, z);
            coatParts.Add(Coat(hip, name + " Mesh", front ? s.FrontUpper : s.HindUpper, coat));
            var knee = hip.CreateChild(front ? "Knee" : "Hock");
            knee.LocalPosition = front ? new Vector3(0f, -0.5f, 0f) : new Vector3(0f, -0.5f, -0.08f);
            coatParts.Add(Coat(knee, name + " Lower", s.Cannon, coat));
            ShapeParts.Add(knee, "Hoof", s.Hoof, Hoof);
            knees.Add(knee);
            return hip;
        }
        var fl = Leg("Leg Front L", -0.19f, 0.66f, true);
        var fr = Leg("Leg Front R", 0.19f, 0.66f, true);
        var hl = Leg("Leg Hind L", -0.19f, -0.68f, false);
        var hr = Leg("Leg Hind R", 0.19f, -0.68f, false);

        horse.CreateChild("Seat").LocalPosition = new Vector3(0f, 0.75f, -0.1f);
        var handles = new SceneObject[2];
        var reins = new (SceneObject, SceneObject)[2];
        foreach (var (side, i) in new[] { ("L", 0), ("R", 1) })
        {
            float m = i == 0 ? -1f : 1f;
            var handle = horse.CreateChild($"Rein Handle {side}");
            handle.LocalPosition = HandleRight with { X = HandleRight.X * m };
            ShapeParts.Add(handle, "Grip", s.Grip, Leather);
            handles[i] = handle;
            // The rein itself: from the bit (riding with the body's bob) to wherever the handle is.
            var rein = horse.CreateChild($"Rein {side}");
            ShapeParts.Add(rein, "Rein Mesh", s.Rein, Leather);
            var bit = body.CreateChild($"Bit {side}");
            bit.LocalPosition = BitRight with { X = BitRight.X * m };
            reins[i] = (bit, rein);
        }
        return new Built(body, fl, fr, hl, hr, knees.ToArray(), coatParts.ToArray(), mane, tailHair, saddle, handles, reins);
    }

    /// <summary>Keeps the reins stretched from bit to handle; add it after whatever moves the handles (the reins' IK).</summary>
    public static void StretchReins(SceneObject horse, Built built)
    {
        for (int i = 0; i < built.Reins.Length; i++)
        {
            var (bit, rein) = built.Reins[i];
            var handle = built.Handles[i];
            horse.Add<ReinLine>(r => { r.from = bit; r.to = handle; r.line = rein; });
        }
    }

    private static SceneObject Coat(SceneObject parent, string name, ShapeMesh shape, Material coat)
    {
        var r = ShapeParts.Add(parent, name, shape, coat.Color);
        r.Material = coat;
        return r.SceneObject;
    }

    /// <summary>A curved band round the barrel's side, in segments between the given angles above level (degrees).</summary>
    private static void Flap(ShapeBuilder b, float side, float off, float thick, float z0, float z1, float[] angles)
    {
        const float rx = 0.335f, ry = 0.355f, y0 = -0.025f;
        Vector3 At(float deg, float o, float z) =>
            new(side * (rx + o) * MathF.Cos(deg * MathF.PI / 180f), y0 + (ry + o) * MathF.Sin(deg * MathF.PI / 180f), z);
        for (int i = 0; i + 1 < angles.Length; i++)
        {
            float a0 = angles[i], a1 = angles[i + 1];
            b.Hexahedron(
            [
                At(a0, off, z0), At(a0, off, z1), At(a0, off + thick, z1), At(a0, off + thick, z0),
                At(a1, off, z0), At(a1, off, z1), At(a1, off + thick, z1), At(a1, off + thick, z0),
            ]);
        }
    }

    private static Vector3[] Across(float z, float y, float rx, float ry, int sides = 10) =>
        ShapeBuilder.Ring(new Vector3(0f, y, z), Vector3.UnitX, Vector3.UnitY, rx, ry, sides, MathF.PI / sides);

    /// <summary>Rings round a slanted axis from <paramref name="a"/> to <paramref name="b"/>: (along, half width, half depth) each.</summary>
    private static List<Vector3[]> Along(Vector3 a, Vector3 b, (float T, float Rx, float Ry)[] rings, int sides = 8)
    {
        var d = Vector3.Normalize(b - a);
        var v = Vector3.Normalize(Vector3.Cross(Vector3.UnitX, d));
        return rings.Select(r => ShapeBuilder.Ring(Vector3.Lerp(a, b, r.T), Vector3.UnitX, v, r.Rx, r.Ry, sides, MathF.PI / sides)).ToList();
    }

    // Neck and head axes in body space.
    private static readonly Vector3 NeckBase = new(0f, 0.12f, 0.7f), NeckTop = new(0f, 0.8f, 1.1f);
    private static readonly Vector3 Poll = new(0f, 0.86f, 1.1f), NoseTip = new(0f, 0.4f, 1.44f);

    private static Parts BuildParts()
    {
        var body = new ShapeBuilder();
        // Rump to chest: rounder behind, deeper at the girth, narrowing to the breast.
        body.Loft(
        [
            Across(-0.97f, 0.06f, 0.12f, 0.14f), Across(-0.88f, 0.04f, 0.25f, 0.27f), Across(-0.68f, 0.02f, 0.31f, 0.33f), Across(-0.3f, -0.02f, 0.32f, 0.34f),
            Across(0.2f, -0.03f, 0.33f, 0.36f), Across(0.6f, 0.02f, 0.3f, 0.35f), Across(0.84f, 0.06f, 0.24f, 0.3f), Across(0.98f, 0.1f, 0.12f, 0.18f),
        ], smooth: true);
        body.Loft(Along(NeckBase, NeckTop, [(0f, 0.2f, 0.3f), (0.35f, 0.16f, 0.23f), (0.75f, 0.12f, 0.17f), (1f, 0.1f, 0.13f)]), smooth: true);
        var head = Along(Poll, NoseTip, [(0f, 0.09f, 0.1f), (0.22f, 0.115f, 0.15f), (0.55f, 0.085f, 0.1f), (0.85f, 0.075f, 0.085f), (0.93f, 0.07f, 0.08f)]);
        body.Loft(head, smooth: true);
        foreach (float x in new[] { -1f, 1f })
            body.Frustum(new Vector3(0.055f * x, 0.98f, 1.04f), new Vector2(0.055f, 0.05f), new Vector2(0.012f, 0.012f), 0.17f, 0.02f); // ears

        var muzzle = new ShapeBuilder();
        muzzle.Loft(Along(Poll, NoseTip, [(0.78f, 0.08f, 0.09f), (0.9f, 0.085f, 0.095f), (1f, 0.065f, 0.07f), (1.05f, 0.04f, 0.045f)]), smooth: true);
        var eyes = new ShapeBuilder();
        var eyeAt = Vector3.Lerp(Poll, NoseTip, 0.2f);
        foreach (float x in new[] { -1f, 1f })
            eyes.Box(eyeAt + new Vector3(0.112f * x, 0.02f, -0.01f), new Vector3(0.03f, 0.035f, 0.055f));

        var mane = new ShapeBuilder();
        // A crest of hair along the top of the neck, and a forelock over the brow.
        var up = Vector3.Normalize(Vector3.Cross(Vector3.UnitX, Vector3.Normalize(NeckTop - NeckBase)));
        Vector3 Crest(float t, float r) => Vector3.Lerp(NeckBase, NeckTop, t) + up * r;
        mane.Beam(Crest(0.08f, 0.31f), Crest(0.45f, 0.22f), 0.08f);
        mane.Beam(Crest(0.4f, 0.23f), Crest(0.8f, 0.16f), 0.075f);
        mane.Beam(Crest(0.75f, 0.17f), Poll + new Vector3(0f, 0.1f, -0.04f), 0.07f);
        mane.Beam(Poll + new Vector3(0f, 0.1f, 0f), Vector3.Lerp(Poll, NoseTip, 0.16f) + new Vector3(0f, 0.05f, 0.09f), 0.05f);
        var tail = new ShapeBuilder();
        tail.Capsule(new Vector3(0f, 0.05f, 0f), new Vector3(0f, -0.8f, -0.02f), [0.05f, 0.08f, 0.1f, 0.09f, 0.06f, 0.02f], 7, 0.8f);

        // Legs in their hip's space: the upper part to the knee or hock, the lower from there to the hoof.
        var frontUpper = new ShapeBuilder();
        frontUpper.Capsule(new Vector3(0f, 0.12f, 0.02f), new Vector3(0f, -0.54f, 0f), [0.1f, 0.105f, 0.085f, 0.065f, 0.06f, 0.05f], 7);
        var hindUpper = new ShapeBuilder();
        hindUpper.Capsule(new Vector3(0f, 0.14f, 0.08f), new Vector3(0f, -0.54f, -0.09f), [0.13f, 0.13f, 0.1f, 0.07f, 0.055f, 0.045f], 7, 0.85f);
        var cannon = new ShapeBuilder();
        cannon.Capsule(new Vector3(0f, 0.03f, 0f), new Vector3(0f, -0.45f, 0f), [0.045f, 0.042f, 0.038f, 0.04f, 0.05f], 6);
        cannon.Capsule(new Vector3(0f, -0.43f, 0f), new Vector3(0f, -0.5f, 0.03f), [0.045f, 0.04f, 0.04f], 6); // pastern
        var hoof = new ShapeBuilder();
        // Knee and hock both sit 0.55 above the ground, so one lower leg and hoof serve all four.
        hoof.Frustum(new Vector3(0f, -0.51f, 0.03f), new Vector2(0.13f, 0.16f), new Vector2(0.095f, 0.1f), 0.08f, -0.01f);

        var cloth = new ShapeBuilder();
        var saddle = new ShapeBuilder();
        var stirrups = new ShapeBuilder();
        foreach (float x in new[] { -1f, 1f })
        {
            // Flaps down each side following the barrel's curve, the cloth showing a hand's width beneath them.
            Flap(cloth, x, 0.012f, 0.035f, -0.38f, 0.22f, [84f, 55f, 25f, -8f]);
            Flap(saddle, x, 0.03f, 0.05f, -0.28f, 0.14f, [84f, 55f, 25f, 2f]);
            // Hung where a seated rider's feet come to rest.
            stirrups.Beam(new Vector3(0.36f * x, 0.08f, 0.1f), new Vector3(0.38f * x, -0.25f, 0.12f), 0.025f);
            stirrups.Box(new Vector3(0.385f * x, -0.28f, 0.12f), new Vector3(0.12f, 0.035f, 0.1f));
        }
        saddle.Frustum(new Vector3(0f, 0.4f, -0.06f), new Vector2(0.32f, 0.5f), new Vector2(0.26f, 0.4f), 0.06f); // seat
        saddle.Frustum(new Vector3(0f, 0.45f, 0.14f), new Vector2(0.2f, 0.1f), new Vector2(0.09f, 0.06f), 0.12f, 0.02f); // pommel
        saddle.Frustum(new Vector3(0f, 0.46f, -0.28f), new Vector2(0.3f, 0.1f), new Vector2(0.26f, 0.06f), 0.12f, -0.02f); // cantle

        var bridle = new ShapeBuilder();
        var nose = Vector3.Lerp(Poll, NoseTip, 0.72f);
        var brow = Vector3.Lerp(Poll, NoseTip, 0.1f);
        foreach (float x in new[] { -1f, 1f })
        {
            bridle.Beam(brow + new Vector3(0.1f * x, 0.02f, -0.03f), nose + new Vector3(0.085f * x, -0.01f, 0f), 0.025f); // cheek straps
            bridle.Beam(brow + new Vector3(0.1f * x, 0.02f, -0.03f), brow + new Vector3(0f, 0.1f, 0.04f), 0.025f); // over the poll
            bridle.Box(BitRight with { X = BitRight.X * x }, new Vector3(0.03f, 0.04f, 0.04f)); // bit rings
        }
        bridle.Beam(nose + new Vector3(-0.09f, 0f, 0f), nose + new Vector3(0.09f, 0f, 0f), 0.03f); // noseband, under and over
        bridle.Beam(nose + new Vector3(-0.085f, 0.01f, 0f), nose + new Vector3(0f, 0.085f, 0.055f), 0.028f);
        bridle.Beam(nose + new Vector3(0.085f, 0.01f, 0f), nose + new Vector3(0f, 0.085f, 0.055f), 0.028f);
        bridle.Beam(brow + new Vector3(-0.1f, 0.03f, 0.03f), brow + new Vector3(0.1f, 0.03f, 0.03f), 0.025f); // brow band

        var rein = new ShapeBuilder();
        rein.Box(new Vector3(0f, 0f, 0.5f), new Vector3(0.02f, 0.012f, 1f)); // unit length along +Z, stretched by ReinLine
        var grip = new ShapeBuilder();
        grip.Capsule(new Vector3(0f, 0f, -0.07f), new Vector3(0f, 0f, 0.07f), [0.02f, 0.028f, 0.028f, 0.02f], 6);

        return new Parts(
            body.Build("Horse Body"), muzzle.Build("Horse Muzzle"), eyes.Build("Horse Eyes"), mane.Build("Horse Mane"), tail.Build("Horse Tail"),
            frontUpper.Build("Horse Foreleg"), hindUpper.Build("Horse Hind Leg"), cannon.Build("Horse Cannon"), hoof.Build("Horse Hoof"),
            saddle.Build("Horse Saddle"), cloth.Build("Horse Saddle Cloth"), stirrups.Build("Horse Stirrups"), bridle.Build("Horse Bridle"), rein.Build("Horse Rein"), grip.Build("Horse Rein Grip"));
    }
}

/// <summary>Stretches a rein from the bit to its handle each frame, after the reins' IK has placed the handle.</summary>
public class ReinLine : Behaviour
{
    public SceneObject? from, to, line;

    protected override void OnLateUpdate()
    {
        if (from is not { IsDestroyed: false } a || to is not { IsDestroyed: false } b || line is not { IsDestroyed: false } l) return;
        var run = b.Position - a.Position;
        float length = run.Length();
        if (!(length > 1e-3f) || !float.IsFinite(length)) return;
        l.Position = a.Position;
        l.Rotation = Placement.LookRotation(run / length);
        var parentScale = l.Parent?.LossyScale ?? Vector3.One;
        l.LocalScale = new Vector3(1f, 1f, length / MathF.Max(parentScale.Z, 1e-3f));
    }
}
