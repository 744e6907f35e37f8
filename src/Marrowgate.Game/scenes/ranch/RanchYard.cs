using System.Numerics;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Scenes.Ranch;

/// <summary>
/// The ranch's yard around the paddock where the horse waits: a red barn with its big doors open to
/// the yard, a silo, the farmhouse behind, a rail fence round the paddock with a gate each side,
/// a water trough, hay, and a dirt yard between the barn and the paddock.
/// </summary>
public static class RanchYard
{
    /// <summary>The paddock's corners (x, z): the horse and the hero start inside it.</summary>
    public const float PaddockWest = -4f, PaddockEast = 16f, PaddockSouth = -10f, PaddockNorth = 10f;

    public static readonly Color Wood = new(0.55f, 0.38f, 0.22f);
    private static readonly Color BarnRed = new(0.62f, 0.2f, 0.16f);
    private static readonly Color Trim = new(0.95f, 0.94f, 0.9f);
    private static readonly Color Dirt = new(0.56f, 0.43f, 0.29f);
    private static readonly Color Hay = new(0.86f, 0.74f, 0.36f);

    public static void Build(Scene scene, StaticBoxes boxes)
    {
        var props = scene.CreateObject("Ranch Props");
        Paddock(boxes);
        Barn(boxes, new Vector3(-11f, 0f, 0f));
        // The silo beside the barn.
        var silo = new Vector3(-16.5f, 0f, 7f);
        Pieces.Part(props, "Silo", silo + new Vector3(0f, 4.5f, 0f), new Vector3(3.2f, 9f, 3.2f), new Color(0.75f, 0.77f, 0.8f), MeshKind.Cylinder);
        Pieces.Part(props, "Silo Dome", silo + new Vector3(0f, 9f, 0f), new Vector3(3.3f, 2.2f, 3.3f), new Color(0.5f, 0.52f, 0.56f), MeshKind.Sphere);
        for (int i = 1; i < 5; i++)
            Pieces.Part(props, "Silo Band", silo + new Vector3(0f, i * 1.9f, 0f), new Vector3(3.3f, 0.12f, 3.3f), new Color(0.55f, 0.57f, 0.6f), MeshKind.Cylinder);
        boxes.AddCollider(silo + new Vector3(0f, 4.5f, 0f), new Vector3(3f, 9f, 3f), "building");

        // The farmhouse behind the barn, its door to the yard, and trees round it.
        LowPoly.House(boxes, new Vector3(-19f, 0f, -15f), 8f, 10f, new Color(0.94f, 0.92f, 0.86f), new Color(0.32f, 0.3f, 0.3f), new Color(0.35f, 0.22f, 0.14f), yaw: 90f);
        boxes.Add(new Vector3(-13.3f, 0.08f, -15f), new Vector3(1.4f, 0.16f, 2.4f), new Color(0.6f, 0.58f, 0.55f));
        foreach (var (x, z, s) in new[] { (-24f, -8f, 1.2f), (-13f, -22f, 1f), (-25f, -22f, 1.1f), (-8f, -19f, 0.8f), (-22f, 10f, 1.3f) })
            LowPoly.Tree(props, boxes, new Vector3(x, 0f, z), s, seed: (int)(x * 7 + z));

        // The dirt yard from the barn doors to the paddock's west gate, and a lane to the farmhouse.
        boxes.Add(new Vector3(-5.5f, 0.004f, 0f), new Vector3(4.2f, 0.01f, 9f), Dirt);
        boxes.Add(new Vector3(-11f, 0.004f, -10.5f), new Vector3(3f, 0.01f, 12f), Dirt);

        // Hay: a stack of square bales by the barn, a round bale in the paddock.
        for (int i = 0; i < 3; i++)
        {
            var bale = new Vector3(-6.6f, 0.4f, 6.3f + i * 0.85f);
            boxes.Add(bale, new Vector3(1.3f, 0.8f, 0.82f), Hay, "destructibleProp");
            foreach (float dx in (ReadOnlySpan<float>)[-0.3f, 0.3f])
                boxes.Add(bale + new Vector3(dx, 0f, 0f), new Vector3(0.05f, 0.82f, 0.84f), new Color(0.7f, 0.58f, 0.26f));
        }
        boxes.Add(new Vector3(-6.6f, 1.2f, 7.1f), new Vector3(1.3f, 0.8f, 0.82f), Hay);
        Pieces.Part(props, "Round Bale", new Vector3(10f, 0.75f, 6.5f), new Vector3(1.5f, 1.4f, 1.5f), Hay, MeshKind.Cylinder, new Vector3(0f, 0f, 90f));
        boxes.AddCollider(new Vector3(10f, 0.75f, 6.5f), new Vector3(1.4f, 1.5f, 1.5f), "destructibleProp");

        // The water trough by the fence.
        var trough = new Vector3(9f, 0f, -8.3f);
        boxes.Add(trough + new Vector3(0f, 0.35f, 0f), new Vector3(2.4f, 0.7f, 0.8f), Wood, "destructibleProp");
        boxes.Add(trough + new Vector3(0f, 0.66f, 0f), new Vector3(2.2f, 0.05f, 0.6f), new Color(0.35f, 0.6f, 0.85f));
    }

    /// <summary>A rail fence round the paddock, with a gate gap in the middle of its west and east sides.</summary>
    private static void Paddock(StaticBoxes boxes)
    {
        const float gate = 3f;
        LowPoly.RailFence(boxes, new Vector3(PaddockWest, 0f, PaddockSouth), new Vector3(PaddockEast, 0f, PaddockSouth), Wood);
        LowPoly.RailFence(boxes, new Vector3(PaddockWest, 0f, PaddockNorth), new Vector3(PaddockEast, 0f, PaddockNorth), Wood);
        foreach (float x in (ReadOnlySpan<float>)[PaddockWest, PaddockEast])
        {
            LowPoly.RailFence(boxes, new Vector3(x, 0f, PaddockSouth), new Vector3(x, 0f, -gate), Wood);
            LowPoly.RailFence(boxes, new Vector3(x, 0f, gate), new Vector3(x, 0f, PaddockNorth), Wood);
            // Gate posts, a head taller than the fence.
            foreach (float z in (ReadOnlySpan<float>)[-gate, gate])
                boxes.Add(new Vector3(x, 0.8f, z), new Vector3(0.22f, 1.6f, 0.22f), Wood);
        }
    }

    /// <summary>A barn 7 m by 10 m with its gable and big doors to +X, a hayloft door above, windows along its sides.</summary>
    private static void Barn(StaticBoxes boxes, Vector3 foot)
    {
        const float width = 7f, depth = 10f, walls = 4f;
        boxes.Add(foot + new Vector3(0f, walls / 2f, 0f), new Vector3(width, walls, depth), BarnRed, "building");
        boxes.Add(foot + new Vector3(0f, 0.2f, 0f), new Vector3(width + 0.1f, 0.4f, depth + 0.1f), new Color(0.45f, 0.44f, 0.42f));
        // The ridge runs along X, so the gable faces the yard.
        boxes.AddPitchedRoof(foot + new Vector3(0f, walls, 0f), depth, width, 3.2f, 0.5f, BarnRed, new Color(0.3f, 0.29f, 0.3f), yaw: 90f);
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            boxes.Add(foot + new Vector3(x * (width / 2f), walls / 2f, z * (depth / 2f)), new Vector3(0.2f, walls, 0.2f), Trim);

        // The doors: open, the dark inside showing, each leaf framed in white with a cross brace.
        float face = foot.X + width / 2f;
        boxes.Add(new Vector3(face + 0.02f, 1.6f, foot.Z), new Vector3(0.06f, 3.2f, 3.4f), new Color(0.12f, 0.08f, 0.06f));
        boxes.Add(new Vector3(face + 0.05f, 3.3f, foot.Z), new Vector3(0.1f, 0.2f, 3.8f), Trim);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var leaf = new Vector3(face + 0.08f, 1.6f, foot.Z + side * 2.75f);
            boxes.Add(leaf, new Vector3(0.08f, 3.2f, 1.7f), BarnRed);
            boxes.Add(leaf + new Vector3(0.03f, 0f, 0f), new Vector3(0.06f, 3.2f, 0.12f), Trim);
            foreach (float edge in (ReadOnlySpan<float>)[-0.8f, 0.8f])
                boxes.Add(leaf + new Vector3(0.04f, 0f, edge), new Vector3(0.06f, 3.2f, 0.12f), Trim);
            foreach (float y in (ReadOnlySpan<float>)[-1.55f, 1.55f])
                boxes.Add(leaf + new Vector3(0.04f, y, 0f), new Vector3(0.06f, 0.12f, 1.7f), Trim);
            foreach (float tilt in (ReadOnlySpan<float>)[-28f, 28f])
                boxes.Add(leaf + new Vector3(0.05f, 0f, 0f), new Vector3(0.05f, 3.5f, 0.1f), Trim, null, new Vector3(tilt, 0f, 0f));
        }
        // The hayloft door in the gable, and a pulley beam over it.
        boxes.Add(new Vector3(face + 0.04f, 5.2f, foot.Z), new Vector3(0.08f, 1.3f, 1.3f), new Color(0.12f, 0.08f, 0.06f));
        boxes.Add(new Vector3(face + 0.07f, 5.2f, foot.Z), new Vector3(0.06f, 1.5f, 0.1f), Trim);
        boxes.Add(new Vector3(face + 0.6f, 6.1f, foot.Z), new Vector3(1.3f, 0.18f, 0.18f), Wood);
        // Small windows along both long sides.
        foreach (float z in (ReadOnlySpan<float>)[-depth / 2f, depth / 2f])
            foreach (float x in (ReadOnlySpan<float>)[-1.8f, 1.8f])
            {
                boxes.Add(foot + new Vector3(x, 2.6f, z), new Vector3(1.1f, 0.9f, 0.1f), Trim);
                boxes.Add(foot + new Vector3(x, 2.6f, z), new Vector3(0.9f, 0.7f, 0.14f), LowPoly.Glass);
            }
    }
}
