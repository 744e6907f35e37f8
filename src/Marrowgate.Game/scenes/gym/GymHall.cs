/*
 * Builds a two-room gym interior out of coloured boxes, separate colliders and a few meshes. Build
 * is the way in: it creates one parent object for the meshes, then lays the floor and walls, the
 * ceiling, and the furniture of each room. Boxes and colliders go into the StaticBoxes the caller
 * hands in, while cylinders and spheres go through Pieces.Part under that parent. The rooms share
 * the bounds declared as constants at the top, with the floor's surface at y = 0 and z growing
 * from the studio's mirror wall towards the far wall.
 */
using System.Numerics;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Scenes.Gym;

/// <summary>
/// The gym's building, around the stations <see cref="GymContent"/> places: the studio by the door
/// (sprung wooden floor, a mirror wall with a barre, mats, lockers, wall bars, kettlebells, bikes)
/// and the weights hall behind the partition (rubber tiles, a power rack, a cable machine, a plate
/// tree); painted walls with high windows, and a ceiling of steel beams and light panels.
/// </summary>
public static class GymHall
{
    /// <summary>
    /// The walls are 0.3 thick and centred on these bounds, so their inner faces stand 0.15 further
    /// in. Several loop counts and coordinates are literals that fit these values, such as the 24
    /// boards, the 16 by 20 tiles and the rack at z = 39.5, and must be changed along with them.
    /// </summary>
    public const float Left = -12f, Right = 12f, Back = -10f, Front = 44f, Partition = 14f, Height = 5f;

    private static readonly Color Paint = new(0.86f, 0.86f, 0.84f);
    private static readonly Color Dado = new(0.24f, 0.3f, 0.42f);
    private static readonly Color Stripe = new(0.98f, 0.6f, 0.16f);
    private static readonly Color Rubber = new(0.27f, 0.28f, 0.31f);
    private static readonly Color RubberLight = new(0.32f, 0.33f, 0.36f);
    private static readonly Color Maple = new(0.8f, 0.62f, 0.42f);
    private static readonly Color MapleDark = new(0.74f, 0.56f, 0.37f);
    private static readonly Color Steel = new(0.72f, 0.73f, 0.76f);
    private static readonly Color Iron = new(0.16f, 0.16f, 0.18f);
    private static readonly Color Beam = new(0.3f, 0.32f, 0.36f);

    /// <summary>Light panels: brighter than white, so their shaded undersides still glow.</summary>
    private static readonly Color Glow = new(2.4f, 2.4f, 2.3f);

    /// <summary>
    /// Only a pale blue tint for a box; the mirrors are built like the other panels.
    /// </summary>
    private static readonly Color Mirror = new(0.92f, 1f, 1.1f);

    public static void Build(Scene scene, StaticBoxes boxes)
    {
        // Created before the rooms are filled, because Studio and WeightsHall hang their meshes
        // under it.
        var props = scene.CreateObject("Gym Props");
        Shell(boxes);
        Ceiling(boxes);
        Studio(boxes, props);
        WeightsHall(boxes, props);
    }

    /// <summary>
    /// Lays the floor first, then the walls, then the trim, whose offsets are worked out from the
    /// walls' inner faces.
    /// </summary>
    private static void Shell(StaticBoxes boxes)
    {
        float width = Right - Left, length = Front - Back, midZ = (Front + Back) / 2f;
        // One floor to stand on; what shows is laid side by side on it, each pixel drawn once:
        // the studio's boards and court lines, the hall's rubber tiles in two shades.
        boxes.AddCollider(new Vector3(0f, -0.1f, midZ), new Vector3(width + 0.6f, 0.2f, length + 0.6f), "Ground");
        // The studio runs from -10 to 14, so it is 24 deep.
        float studio = Partition - Back;
        // Each board is 1 wide, so 24 of them fill the width from -12 to 12. They are 0.2 thick
        // and centred at -0.1, which puts their top at y = 0, level with the top of the ground
        // collider.
        for (int i = 0; i < 24; i++)
            boxes.Add(new Vector3(Left + 0.5f + i, -0.1f, (Back + Partition) / 2f), new Vector3(1f, 0.2f, studio), i % 2 == 0 ? MapleDark : Maple);
        var line = new Color(0.95f, 0.95f, 0.92f);
        // The court lines reach up to y = 0.008, just proud of the boards, so the two surfaces
        // don't fight for the same pixels. Both pairs are 21 long, which makes them meet at the
        // corners: x = -10.5 and 10.5, z = -8.5 and 12.5.
        foreach (float z in (ReadOnlySpan<float>)[Back + 1.5f, Partition - 1.5f])
            boxes.Add(new Vector3(0f, 0.003f, z), new Vector3(width - 3f, 0.01f, 0.08f), line);
        foreach (float x in (ReadOnlySpan<float>)[Left + 1.5f, Right - 1.5f])
            boxes.Add(new Vector3(x, 0.003f, (Back + Partition) / 2f), new Vector3(0.08f, 0.01f, studio - 3f), line);
        // Tiles of 1.5 cover the hall exactly: 16 across make 24, and 20 along make the 30 from
        // the partition to the front wall. An even i + j picks the lighter shade, which gives a
        // chequerboard.
        for (int i = 0; i < 16; i++)
            for (int j = 0; j < 20; j++)
                boxes.Add(new Vector3(Left + 0.75f + i * 1.5f, -0.1f, Partition + 0.75f + j * 1.5f), new Vector3(1.5f, 0.2f, 1.5f), (i + j) % 2 == 0 ? RubberLight : Rubber);

        // Walls: the outer four, the partition with its wide opening.
        boxes.Add(new Vector3(Left, Height / 2f, midZ), new Vector3(0.3f, Height, length + 0.3f), Paint, "building");
        // The side walls are 0.3 longer than the room, so they reach the outer faces of the end
        // walls and close the corners.
        boxes.Add(new Vector3(Right, Height / 2f, midZ), new Vector3(0.3f, Height, length + 0.3f), Paint, "building");
        boxes.Add(new Vector3(0f, Height / 2f, Back), new Vector3(width, Height, 0.3f), Paint, "building");
        boxes.Add(new Vector3(0f, Height / 2f, Front), new Vector3(width, Height, 0.3f), Paint, "building");
        // Two pieces 8 wide, centred at -8 and 8, cover x from -12 to -4 and from 4 to 12, which
        // leaves an opening 8 wide in the middle.
        foreach (float x in (ReadOnlySpan<float>)[-8f, 8f])
            boxes.Add(new Vector3(x, Height / 2f, Partition), new Vector3(8f, Height, 0.3f), Paint, "building");
        // The lintel over the opening hangs from y = 5 down to 3.6, so the way through is 3.6
        // high.
        boxes.Add(new Vector3(0f, Height - 0.7f, Partition), new Vector3(8f, 1.4f, 0.3f), Paint);

        // A painted dado and an orange stripe on the inside of every outer wall; high windows along the sides.
        const float dado = 1.2f, inset = 0.17f;
        // The inset of 0.17 is the wall's half thickness, 0.15, plus half of the strip's 0.04, so
        // the strip's back lies flush on the wall. The 0.3 taken off the length keeps the strips
        // between the inner faces of the end walls.
        foreach (float x in (ReadOnlySpan<float>)[Left + inset, Right - inset])
        {
            boxes.Add(new Vector3(x, dado / 2f, midZ), new Vector3(0.04f, dado, length - 0.3f), Dado);
            boxes.Add(new Vector3(x, dado + 0.08f, midZ), new Vector3(0.04f, 0.16f, length - 0.3f), Stripe);
        }
        foreach (float z in (ReadOnlySpan<float>)[Back + inset, Front - inset])
        {
            boxes.Add(new Vector3(0f, dado / 2f, z), new Vector3(width - 0.3f, dado, 0.04f), Dado);
            boxes.Add(new Vector3(0f, dado + 0.08f, z), new Vector3(width - 0.3f, 0.16f, 0.04f), Stripe);
        }
        // Gives eight windows a side, at z = -6, 0, 6 and so on up to 36; the next step, 42, fails
        // the test.
        for (float z = Back + 4f; z < Front - 2f; z += 6f)
            foreach (float x in (ReadOnlySpan<float>)[Left, Right])
                LowPoly.Window(boxes, new Vector3(x, 3.55f, z), 2.6f, 1.1f, acrossX: false);
    }

    /// <summary>
    /// The ceiling's underside is at Height, and the beams and panels hang below it.
    /// </summary>
    private static void Ceiling(StaticBoxes boxes)
    {
        float width = Right - Left, length = Front - Back, midZ = (Front + Back) / 2f;
        boxes.Add(new Vector3(0f, Height + 0.1f, midZ), new Vector3(width + 0.6f, 0.2f, length + 0.6f), new Color(1.15f, 1.15f, 1.12f));
        // Nine beams, at z = -7, -1 and so on up to 41. Each is 0.34 high and centred 0.17 below
        // Height, so its top touches the ceiling.
        for (float z = Back + 3f; z < Front; z += 6f)
            boxes.Add(new Vector3(0f, Height - 0.17f, z), new Vector3(width - 0.3f, 0.34f, 0.25f), Beam);
        // The rows start 3 after the first beam and keep the same step of 6, so each lies midway
        // between two beams. A panel at z = -4 spans -5.8 to -2.2 and stays clear of the beams at
        // -7 and -1. Changing one loop's start or step needs the same change in the other.
        for (float z = Back + 6f; z < Front - 1f; z += 6f)
            foreach (float x in (ReadOnlySpan<float>)[-6f, 0f, 6f])
                boxes.Add(new Vector3(x, Height - 0.04f, z), new Vector3(1.2f, 0.06f, 3.6f), Glow);
    }

    /// <summary>The room by the door: mirrors, mats, lockers, wall bars, kettlebells, bikes.</summary>
    private static void Studio(StaticBoxes boxes, SceneObject props)
    {
        // The mirror wall at the back with its barre, and the mats in front of it.
        boxes.Add(new Vector3(0f, 1.75f, Back + 0.2f), new Vector3(18.4f, 2.7f, 0.05f), Steel);
        // Smaller than the steel panel behind it and 0.02 further out, so the steel shows as a
        // frame, 0.2 wide at the sides and 0.1 at the top and bottom.
        boxes.Add(new Vector3(0f, 1.75f, Back + 0.22f), new Vector3(18f, 2.5f, 0.05f), Mirror);
        // The dividers stand slightly in front of the glass, at x = -7.2, -3.6, 0, 3.6 and 7.2.
        for (int i = -2; i <= 2; i++)
            boxes.Add(new Vector3(i * 3.6f, 1.75f, Back + 0.25f), new Vector3(0.04f, 2.5f, 0.03f), Steel);
        boxes.Add(new Vector3(0f, 1.05f, Back + 0.55f), new Vector3(18f, 0.06f, 0.06f), Steel);
        // The brackets reach from the mirror out to Back + 0.53, where they meet the barre, and
        // end just below its height.
        foreach (float x in (ReadOnlySpan<float>)[-8f, 0f, 8f])
            boxes.Add(new Vector3(x, 0.52f, Back + 0.38f), new Vector3(0.05f, 1.05f, 0.3f), Steel);
        Color[] mats = [new(0.2f, 0.4f, 0.78f), new(0.25f, 0.62f, 0.45f), new(0.2f, 0.4f, 0.78f), new(0.82f, 0.3f, 0.3f)];
        for (int i = 0; i < 4; i++)
            boxes.Add(new Vector3(-6.3f + i * 4.2f, 0.03f, Back + 4.2f), new Vector3(1.8f, 0.05f, 3.6f), mats[i]);

        // Lockers and a bench along the left wall.
        var locker = new Color(0.32f, 0.45f, 0.6f);
        for (int i = 0; i < 9; i++)
        {
            // Lockers 0.6 wide at a pitch of 0.64 leave a gap of 0.04 between neighbours.
            float z = Back + 1.2f + i * 0.64f;
            // Every second locker is 12 percent nearer to white, so neighbours can be told apart.
            boxes.Add(new Vector3(Left + 0.5f, 1f, z), new Vector3(0.62f, 2f, 0.6f), i % 2 == 0 ? locker : Color.Lerp(locker, Color.White, 0.12f));
            for (int k = 0; k < 3; k++)
                boxes.Add(new Vector3(Left + 0.82f, 1.6f + k * 0.08f, z), new Vector3(0.01f, 0.03f, 0.35f), Iron);
        }
        // One collider stands for the whole row: it is centred on the fifth locker, i = 4, and is
        // nine pitches long. With another number of lockers both the 4 and the 9 must change.
        boxes.AddCollider(new Vector3(Left + 0.5f, 1f, Back + 1.2f + 4 * 0.64f), new Vector3(0.62f, 2f, 9 * 0.64f), "building");
        boxes.Add(new Vector3(Left + 1.7f, 0.45f, Back + 3.8f), new Vector3(0.45f, 0.06f, 3.2f), new Color(0.62f, 0.45f, 0.28f), "destructibleProp");
        foreach (float dz in (ReadOnlySpan<float>)[-1.3f, 1.3f])
            boxes.Add(new Vector3(Left + 1.7f, 0.21f, Back + 3.8f + dz), new Vector3(0.35f, 0.42f, 0.06f), Iron);

        // A water cooler by the partition.
        boxes.Add(new Vector3(Left + 0.6f, 0.55f, Partition - 2.5f), new Vector3(0.45f, 1.1f, 0.45f), new Color(0.94f, 0.94f, 0.95f), "destructibleProp");
        Pieces.Part(props, "Cooler Bottle", new Vector3(Left + 0.6f, 1.35f, Partition - 2.5f), new Vector3(0.32f, 0.5f, 0.32f), new Color(0.45f, 0.7f, 1f), MeshKind.Cylinder);

        // Wall bars on the right wall.
        var bars = new Color(0.7f, 0.52f, 0.32f);
        // Five frames at a pitch of 1.1, each with two posts and nine rungs from y = 0.25 to 2.65.
        for (int i = 0; i < 5; i++)
        {
            float z = Back + 1.5f + i * 1.1f;
            foreach (float dz in (ReadOnlySpan<float>)[-0.45f, 0.45f])
                boxes.Add(new Vector3(Right - 0.3f, 1.4f, z + dz), new Vector3(0.08f, 2.8f, 0.08f), bars);
            for (int k = 0; k < 9; k++)
                boxes.Add(new Vector3(Right - 0.3f, 0.25f + k * 0.3f, z), new Vector3(0.05f, 0.05f, 0.9f), bars);
        }
        // Centred on the middle frame, 2 * 1.1 = 2.2 past the first. The frames span 5.38 from
        // outer post to outer post, which the length of 5.4 just covers.
        boxes.AddCollider(new Vector3(Right - 0.3f, 1.4f, Back + 1.5f + 2.2f), new Vector3(0.2f, 2.8f, 5.4f), "building");

        // Kettlebells on a low shelf and medicine balls on the floor, right wall.
        boxes.Add(new Vector3(Right - 0.5f, 0.3f, 2.5f), new Vector3(0.6f, 0.06f, 3.2f), Iron);
        foreach (float dz in (ReadOnlySpan<float>)[-1.5f, 1.5f])
            boxes.Add(new Vector3(Right - 0.5f, 0.15f, 2.5f + dz), new Vector3(0.6f, 0.3f, 0.06f), Iron);
        // Fills the space from the floor to y = 0.6, so the shelf, its legs and the lower part of
        // the kettlebells are one block.
        boxes.AddCollider(new Vector3(Right - 0.5f, 0.3f, 2.5f), new Vector3(0.6f, 0.6f, 3.2f), "destructibleProp");
        Color[] bells = [new(0.85f, 0.2f, 0.2f), new(0.95f, 0.6f, 0.15f), new(0.3f, 0.65f, 0.35f), new(0.25f, 0.45f, 0.85f), new(0.2f, 0.2f, 0.22f)];
        for (int i = 0; i < 5; i++)
        {
            // The shelf's top is at y = 0.33, and half a bell's 0.28 puts its centre at 0.47. The
            // five bells run from z = 1.2 to 3.8, centred on the shelf at 2.5.
            var at = new Vector3(Right - 0.5f, 0.47f, 1.2f + i * 0.65f);
            Pieces.Part(props, "Kettlebell", at, new Vector3(0.28f, 0.28f, 0.28f), bells[i], MeshKind.Sphere);
            Pieces.Part(props, "Kettlebell Handle", at + new Vector3(0f, 0.18f, 0f), new Vector3(0.04f, 0.1f, 0.18f), Iron);
        }
        for (int i = 0; i < 3; i++)
            Pieces.Part(props, "Medicine Ball", new Vector3(Right - 1.2f - i * 0.2f, 0.2f, 5.2f + i * 0.5f), new Vector3(0.4f, 0.4f, 0.4f), bells[(i + 2) % bells.Length], MeshKind.Sphere);

        // Two exercise bikes facing the mirrors, and a banner on the partition.
        foreach (float x in (ReadOnlySpan<float>)[8f, 9.8f])
            Bike(boxes, props, new Vector3(x, 0f, 9.5f));
        // A banner in two layers on each half of the partition; the blue band is 0.02 nearer to
        // the room, so it shows on top of the orange.
        foreach (float x in (ReadOnlySpan<float>)[-8f, 8f])
        {
            boxes.Add(new Vector3(x, 3.2f, Partition - 0.18f), new Vector3(4.6f, 1.2f, 0.04f), Stripe);
            boxes.Add(new Vector3(x, 3.2f, Partition - 0.2f), new Vector3(4.2f, 0.18f, 0.04f), Dado);
        }
        foreach (var at in new[] { new Vector3(Left + 0.7f, 0f, Partition - 0.8f), new Vector3(Right - 0.7f, 0f, Partition - 0.8f) })
        {
            Pieces.Part(props, "Plant Pot", at + new Vector3(0f, 0.3f, 0f), new Vector3(0.55f, 0.6f, 0.55f), new Color(0.9f, 0.9f, 0.88f), MeshKind.Cylinder);
            Pieces.Part(props, "Plant", at + new Vector3(0f, 1.05f, 0f), new Vector3(0.9f, 1.1f, 0.9f), new Color(0.22f, 0.5f, 0.25f), MeshKind.Sphere);
        }
    }

    /// <summary>
    /// Places one bike with its base at the given floor point. Its front is towards negative z,
    /// where the mirror wall is.
    /// </summary>
    private static void Bike(StaticBoxes boxes, SceneObject props, Vector3 at)
    {
        boxes.Add(at + new Vector3(0f, 0.05f, 0f), new Vector3(0.5f, 0.1f, 1.2f), Iron, "destructibleProp");
        boxes.Add(at + new Vector3(0f, 0.55f, 0.25f), new Vector3(0.1f, 0.9f, 0.1f), Iron);
        boxes.Add(at + new Vector3(0f, 0.95f, 0.3f), new Vector3(0.25f, 0.08f, 0.35f), new Color(0.1f, 0.1f, 0.11f));
        // Tilted by -15 degrees about x, the 1.2 long column has its top near y = 1.33 and z =
        // -0.55, which is where the handlebar is placed. Moving or tilting one means moving the
        // other.
        boxes.Add(at + new Vector3(0f, 0.75f, -0.4f), new Vector3(0.1f, 1.2f, 0.1f), Iron, null, new Vector3(-15f, 0f, 0f));
        boxes.Add(at + new Vector3(0f, 1.3f, -0.55f), new Vector3(0.5f, 0.05f, 0.05f), Iron);
        // A cylinder's axis is y, so 0.08 is the wheel's thickness, and the turn of 90 degrees
        // about z stands it upright with its axle along x.
        Pieces.Part(props, "Flywheel", at + new Vector3(0f, 0.4f, -0.35f), new Vector3(0.5f, 0.08f, 0.5f), new Color(0.85f, 0.2f, 0.18f), MeshKind.Cylinder, new Vector3(0f, 0f, 90f));
    }

    /// <summary>The weights hall: a power rack, a cable machine, a plate tree and a mirror on the far wall.</summary>
    private static void WeightsHall(StaticBoxes boxes, SceneObject props)
    {
        // Power rack in the far right corner, a bar across it.
        var rack = new Vector3(8.5f, 0f, 39.5f);
        foreach (var (x, z) in new[] { (-0.8f, -0.7f), (0.8f, -0.7f), (-0.8f, 0.7f), (0.8f, 0.7f) })
            boxes.Add(rack + new Vector3(x, 1.25f, z), new Vector3(0.1f, 2.5f, 0.1f), Iron);
        foreach (float z in (ReadOnlySpan<float>)[-0.7f, 0.7f])
            boxes.Add(rack + new Vector3(0f, 2.45f, z), new Vector3(1.7f, 0.1f, 0.1f), Iron);
        foreach (float x in (ReadOnlySpan<float>)[-0.8f, 0.8f])
            boxes.Add(rack + new Vector3(x, 2.45f, 0f), new Vector3(0.1f, 0.1f, 1.5f), Iron);
        // The bar lies across the front pair of posts and sticks out past them to 1.15 on each
        // side, which leaves room for the plates at 1, outside the posts.
        boxes.Add(rack + new Vector3(0f, 1.4f, -0.7f), new Vector3(2.3f, 0.05f, 0.05f), Steel);
        foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
            Pieces.Part(props, "Plate", rack + new Vector3(x, 1.4f, -0.7f), new Vector3(0.45f, 0.06f, 0.45f), Iron, MeshKind.Cylinder, new Vector3(0f, 0f, 90f));
        boxes.Add(rack + new Vector3(0f, 0.02f, 0f), new Vector3(2.4f, 0.04f, 2.4f), new Color(0.35f, 0.25f, 0.18f));
        // A single solid block around the posts and top beams, so the inside of the rack is closed
        // too. The plates and bar ends stick out of it.
        boxes.AddCollider(rack + new Vector3(0f, 1.25f, 0f), new Vector3(1.8f, 2.5f, 1.6f), "destructibleProp");

        // A plate tree beside it.
        var tree = new Vector3(10.6f, 0f, 36.5f);
        boxes.Add(tree + new Vector3(0f, 0.6f, 0f), new Vector3(0.08f, 1.2f, 0.08f), Iron, "destructibleProp");
        boxes.Add(tree + new Vector3(0f, 0.03f, 0f), new Vector3(0.7f, 0.06f, 0.7f), Iron);
        // Plates alternate between the two sides of the pole and get smaller going up: the first
        // is 0.5 across at y = 0.35, the last 0.29 at y = 1.01. A fifth would sit at 1.23, above
        // the pole's top at 1.2.
        for (int i = 0; i < 4; i++)
            Pieces.Part(props, "Plate", tree + new Vector3(i % 2 == 0 ? 0.08f : -0.08f, 0.35f + i * 0.22f, 0f), new Vector3(0.5f - i * 0.07f, 0.05f, 0.5f - i * 0.07f), Iron, MeshKind.Cylinder, new Vector3(0f, 0f, 90f));

        // The cable machine against the left wall: two towers, a top beam, weight stacks.
        var cable = new Vector3(Left + 1f, 0f, 40f);
        foreach (float dz in (ReadOnlySpan<float>)[-1.4f, 1.4f])
        {
            boxes.Add(cable + new Vector3(0f, 1.2f, dz), new Vector3(0.5f, 2.4f, 0.4f), Iron);
            // The steel stack stands 0.03 out of the tower's face, on the side towards the room.
            boxes.Add(cable + new Vector3(0.26f, 0.7f, dz), new Vector3(0.04f, 1f, 0.28f), Steel);
        }
        boxes.Add(cable + new Vector3(0f, 2.35f, 0f), new Vector3(0.3f, 0.15f, 3.2f), Iron);
        boxes.Add(cable + new Vector3(0.5f, 0.2f, 0f), new Vector3(0.8f, 0.4f, 1.6f), Stripe);
        boxes.AddCollider(cable + new Vector3(0f, 1.2f, 0f), new Vector3(0.6f, 2.4f, 3.2f), "destructibleProp");

        // A mirror on the far wall, and benches along the right wall.
        boxes.Add(new Vector3(0f, 1.75f, Front - 0.2f), new Vector3(14.4f, 2.7f, 0.05f), Steel);
        // Built like the studio's mirror, with the offsets taken off Front, so that the glass is
        // again nearer to the room than its frame.
        boxes.Add(new Vector3(0f, 1.75f, Front - 0.22f), new Vector3(14f, 2.5f, 0.05f), Mirror);
        for (int i = 0; i < 2; i++)
        {
            // The benches stand at z = 18 and z = 24.
            var bench = new Vector3(Right - 1f, 0f, 18f + i * 6f);
            boxes.Add(bench + new Vector3(0f, 0.45f, 0f), new Vector3(0.4f, 0.1f, 1.4f), new Color(0.1f, 0.1f, 0.11f), "destructibleProp");
            boxes.Add(bench + new Vector3(0f, 0.2f, 0f), new Vector3(0.1f, 0.4f, 1.1f), Iron);
        }
    }
}
