using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Scenes.Common;

/// <summary>
/// Low-poly props the home, the gym and the ranch share: windows set in a wall, round trees, rail
/// fences and small gabled houses. Boxes go into the scene's <see cref="StaticBoxes"/> (one mesh per
/// colour); round shapes are parts under <c>props</c>.
/// </summary>
public static class LowPoly
{
    public static readonly Color Frame = new(0.95f, 0.95f, 0.92f);

    /// <summary>Window glass: brighter than white, so a pane in shade still reads as daylight through it.</summary>
    public static readonly Color Glass = new(0.78f, 0.95f, 1.25f);

    public static readonly Color Bark = new(0.4f, 0.28f, 0.18f);
    public static readonly Color Leaves = new(0.25f, 0.5f, 0.24f);

    /// <summary>
    /// A window through a wall of the given thickness, centred at <paramref name="center"/>: a frame, the
    /// glass and a cross of glazing bars, showing on both faces. <paramref name="acrossX"/> when the wall runs along X.
    /// </summary>
    public static void Window(StaticBoxes boxes, Vector3 center, float width, float height, bool acrossX, float wall = 0.3f, Color? glass = null)
    {
        Vector3 Size(float along, float up, float depth) => acrossX ? new Vector3(along, up, depth) : new Vector3(depth, up, along);
        boxes.Add(center, Size(width + 0.16f, height + 0.16f, wall + 0.06f), Frame);
        boxes.Add(center, Size(width, height, wall + 0.08f), glass ?? Glass);
        boxes.Add(center, Size(0.06f, height, wall + 0.1f), Frame);
        boxes.Add(center, Size(width, 0.06f, wall + 0.1f), Frame);
        // A sill under it on both sides.
        boxes.Add(center - new Vector3(0f, height / 2f + 0.1f, 0f), Size(width + 0.3f, 0.06f, wall + 0.24f), Frame);
    }

    /// <summary>A tree: a trunk and two or three balls of leaves, sized by <paramref name="scale"/>; its trunk stops the hero.</summary>
    public static void Tree(SceneObject props, StaticBoxes boxes, Vector3 foot, float scale = 1f, Color? leaves = null, int seed = 0)
    {
        var tree = props.CreateChild("Tree");
        tree.Position = foot;
        var green = leaves ?? Leaves;
        var rng = new Random(seed);
        float trunk = 2.2f * scale;
        Pieces.Part(tree, "Trunk", new Vector3(0f, trunk / 2f, 0f), new Vector3(0.32f * scale, trunk, 0.32f * scale), Bark, MeshKind.Cylinder);
        Pieces.Part(tree, "Crown", new Vector3(0f, trunk + 0.9f * scale, 0f), new Vector3(2.6f, 2.3f, 2.6f) * scale, green, MeshKind.Sphere);
        var lighter = Color.Lerp(green, new Color(0.55f, 0.75f, 0.35f), 0.35f);
        for (int i = 0; i < 2; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            var at = new Vector3(MathF.Cos(a) * 0.8f, trunk + 0.4f + i * 0.9f, MathF.Sin(a) * 0.8f) * scale;
            Pieces.Part(tree, "Crown " + (i + 1), at, new Vector3(1.6f, 1.4f, 1.6f) * scale, i == 0 ? lighter : green, MeshKind.Sphere);
        }
        boxes.AddCollider(foot + new Vector3(0f, trunk / 2f, 0f), new Vector3(0.4f, trunk, 0.4f) * new Vector3(scale, 1f, scale), "building");
    }

    /// <summary>A rail fence from <paramref name="a"/> to <paramref name="b"/> on the ground: posts about every two metres, two rails, one collider.</summary>
    public static void RailFence(StaticBoxes boxes, Vector3 a, Vector3 b, Color wood, float height = 1.1f)
    {
        var run = b - a;
        float length = run.Length();
        if (length < 0.1f) return;
        float yaw = MathF.Atan2(run.X, run.Z) * 180f / MathF.PI;
        int posts = Math.Max(1, (int)MathF.Round(length / 2f));
        for (int i = 0; i <= posts; i++)
            boxes.Add(a + run * (i / (float)posts) + new Vector3(0f, height / 2f, 0f), new Vector3(0.14f, height, 0.14f), wood, null, yaw);
        var mid = (a + b) / 2f;
        boxes.Add(mid + new Vector3(0f, height * 0.45f, 0f), new Vector3(0.06f, 0.12f, length), wood, null, yaw);
        boxes.Add(mid + new Vector3(0f, height * 0.85f, 0f), new Vector3(0.06f, 0.12f, length), wood, null, yaw);
        boxes.AddCollider(mid + new Vector3(0f, height / 2f, 0f), new Vector3(0.12f, height, length), "building", yaw);
    }

    /// <summary>
    /// A small gabled house seen from outside (a neighbour's, a farmhouse): walls, a pitched roof, a door and
    /// windows on the face toward +Z before the yaw, and windows on its sides.
    /// </summary>
    public static void House(StaticBoxes boxes, Vector3 foot, float width, float depth, Color walls, Color roof, Color door, float yaw = 0f)
    {
        const float wallHeight = 3f;
        var turn = Placement.FromEuler(0f, yaw, 0f);
        Vector3 At(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), turn);
        boxes.Add(At(0f, wallHeight / 2f, 0f), new Vector3(width, wallHeight, depth), walls, "building", yaw);
        boxes.Add(At(0f, 0.2f, 0f), new Vector3(width + 0.12f, 0.4f, depth + 0.12f), new Color(0.5f, 0.5f, 0.52f), null, yaw);
        boxes.AddPitchedRoof(At(0f, wallHeight, 0f), width, depth, MathF.Min(width, depth) * 0.32f, 0.45f, walls, roof, yaw);
        boxes.Add(At(0f, 1.05f, depth / 2f), new Vector3(1.1f, 2.1f, 0.1f), door, null, yaw);
        boxes.Add(At(0f, 2.18f, depth / 2f), new Vector3(1.35f, 0.14f, 0.14f), Frame, null, yaw);
        // Flush windows: a pane on each face, no hole (nobody goes in).
        float side = width / 2f - 1.4f;
        foreach (float x in (ReadOnlySpan<float>)[-side, side])
            boxes.Add(At(x, 1.7f, depth / 2f), new Vector3(1.2f, 1.0f, 0.12f), Glass, null, yaw);
        foreach (float x in (ReadOnlySpan<float>)[-width / 2f, width / 2f])
            boxes.Add(At(x, 1.7f, 0f), new Vector3(0.12f, 1.0f, 1.4f), Glass, null, yaw);
    }
}
