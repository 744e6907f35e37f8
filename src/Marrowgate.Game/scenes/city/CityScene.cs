/*
 * Lays out the open city in code: ground, streets, blocks, park, airport, hills and harbour, then
 * its life, HUD and intro. Build is the entry point and passes one StaticBoxes collector through
 * the builders, which add coloured boxes to it; the boxes are emitted once, near the end. Streets
 * and park also hang walkable NavSurface children under one "Walkways" object, which gets its
 * CityNavigation after they exist. Positions come mostly from CityMap, and seeded Random objects
 * supply the variety, so the order of draws is part of the layout.
 */
using System.Numerics;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Navigation;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Scenes.City;

/// <summary>
/// "City": the open world. Static geometry is merged into one mesh per colour; what switches on
/// and off (environment groups), what streams (districts) and what moves are separate objects.
/// Each part is built in its own file.
/// </summary>
public static partial class CityScene
{
    public const string Name = "City";

    /// <summary>Physics layers: the streaming probe meets only the district volumes.</summary>
    public const int ProbeLayer = 8, DistrictLayer = 9;

    private static readonly Color Grass = new(0.4f, 0.56f, 0.3f);
    private static readonly Color Paving = new(0.7f, 0.68f, 0.64f);
    private static readonly Color Walk = new(0.78f, 0.76f, 0.72f);
    private static readonly Color Asphalt = new(0.2f, 0.2f, 0.23f);
    private static readonly Color Paint = new(0.95f, 0.95f, 0.88f);
    private static readonly Color Kerb = new(0.55f, 0.55f, 0.56f);
    private static readonly Color Dirt = new(0.6f, 0.45f, 0.3f);
    private static readonly Color Rock = new(0.5f, 0.42f, 0.36f);
    private static readonly Color Sea = new(0.16f, 0.42f, 0.62f);
    private static readonly Color Concrete = new(0.6f, 0.6f, 0.6f);

    /// <summary>
    /// FillBlock takes one draw per building to pick from this list. Adding or reordering colours
    /// repaints the seeded city but moves no building, since the number of draws stays the same.
    /// </summary>
    private static readonly Color[] Facades =
    [
        new(0.78f, 0.42f, 0.32f), new(0.86f, 0.79f, 0.62f), new(0.52f, 0.6f, 0.7f), new(0.7f, 0.55f, 0.4f),
        new(0.9f, 0.88f, 0.83f), new(0.42f, 0.5f, 0.46f), new(0.62f, 0.66f, 0.78f), new(0.82f, 0.64f, 0.5f),
    ];
    private static readonly Color Roof = new(0.3f, 0.3f, 0.33f);

    /// <summary>
    /// The order matters: geometry builders fill the boxes first, BuildLife supplies the hero that
    /// the HUD, intro and hooks need, and the boxes and navigation are finished only after
    /// everything has been added to them.
    /// </summary>
    [GameScene(Name)]
    public static void Build(Scene scene)
    {
        SetUpLayers(scene.Engine);
        Kit.Sun(scene, 50f, -40f);
        Kit.PositionStore(scene);

        var boxes = new StaticBoxes();
        var navigation = scene.CreateObject("Walkways");
        BuildGround(boxes);
        BuildStreets(boxes, navigation);
        BuildBlocks(boxes);
        BuildPark(boxes, navigation);
        BuildAirport(boxes);
        BuildHills(boxes);
        BuildHarbour(scene, boxes);
        var signs = scene.CreateObject("Places");
        var life = BuildLife(scene, boxes, signs);
        BuildHud(scene, life);
        // First throws if no root is called "HUD Canvas", so this must stay after BuildHud.
        // CityStory finds the canvas by the same name, so a rename has to be made there too.
        BuildIntro(scene, boxes, life.Hero, scene.Roots.First(r => r.Name == "HUD Canvas"));
        // Each builder that takes the boxes has run by now; a new one belongs above this line.
        boxes.Emit(scene, "City Geometry");
        // Added only once BuildStreets and BuildPark have hung their Walkway children under this
        // object.
        navigation.Add<CityNavigation>();
        CallHooks(scene, life.Hero);
    }

    /// <summary>
    /// Goes through the 32 physics layers and sets the probe's and the districts' pairs one by one,
    /// leaving the pairs between other layers untouched.
    /// </summary>
    private static void SetUpLayers(Engine engine)
    {
        for (int layer = 0; layer < 32; layer++)
        {
            // True only for layer 9, so the probe ignores even its own layer.
            engine.Physics.SetLayerCollision(ProbeLayer, layer, layer == DistrictLayer);
            // The pair of layers 8 and 9 is passed over here, so the only call made for it is the
            // one that turns it on. Districts do not meet one another either.
            if (layer != ProbeLayer) engine.Physics.SetLayerCollision(DistrictLayer, layer, false);
        }
    }

    /// <summary>
    /// A centre 12.5 below GroundY with a height of 25 puts the top exactly at GroundY. The slab
    /// covers x from 0 to PlateauEast and z from 0 to 1000, and the other builders stack their thin
    /// layers on it.
    /// </summary>
    private static void BuildGround(StaticBoxes boxes)
    {
        // The plateau: one solid slab whose top is the city's ground.
        boxes.Add(new Vector3(CityMap.PlateauEast / 2f, CityMap.GroundY - 12.5f, 500f), new Vector3(CityMap.PlateauEast, 25f, 1000f), Grass, "Ground", surface: SurfaceKind.Grass);
    }

    /// <summary>
    /// Lays the streets along x, then those along z, then the junctions. Roads are unbroken slabs,
    /// while sidewalks, kerbs and lane dashes are cut by Spans where another street crosses. Each
    /// sidewalk piece gets a Walkway of the same size, so what is seen and what is walkable stay
    /// matched.
    /// </summary>
    private static void BuildStreets(StaticBoxes boxes, SceneObject navigation)
    {
        float w = CityMap.RoadHalfWidth, s = CityMap.SidewalkWidth;
        // Boxes are placed by their centres, so half the thickness is taken off: 0.05 for the 0.1
        // road slab and 0.075 for the 0.15 walk. Change a thickness below and its offset here
        // together.
        float roadY = CityMap.RoadTop - 0.05f, walkY = CityMap.WalkTop - 0.075f;
        foreach (float z in CityMap.EastWest)
        {
            boxes.Add(new Vector3(CityMap.PlateauEast / 2f, roadY, z), new Vector3(CityMap.PlateauEast, 0.1f, 2 * w), Asphalt, "Street", surface: SurfaceKind.Asphalt);
            // Each cut is the crossing road plus both its sidewalks, so this street's walks stop
            // at the outer edge of the other street's walks and leave the corner square open.
            var cuts = CityMap.NorthSouth.Select(x => (x - w - s, x + w + s)).ToList();
            foreach (var (a, b) in Spans(0f, CityMap.PlateauEast, cuts))
                foreach (float side in new[] { -1f, 1f })
                {
                    var c = new Vector3((a + b) / 2f, walkY, z + side * (w + s / 2f));
                    var size = new Vector3(b - a, 0.15f, s);
                    boxes.Add(c, size, Walk, "Ground", surface: SurfaceKind.Pavement);
                    // The offset moves the kerb from the middle of the walk towards the road. Its
                    // centre ends up w + 0.15 from the street's centre line, so at 0.3 wide it
                    // fills w to w + 0.3, flush with the edge of the asphalt.
                    boxes.Add(c + new Vector3(0, KerbRise, -side * (s / 2f - 0.15f)), KerbSize(b - a, 0.3f), Kerb, surface: SurfaceKind.Kerb);
                    Walkway(navigation, c, size);
                }
            // Dashes are cut only at the crossing roadway, without its sidewalks. Each is 3 long
            // and starts every 10, and the limit of b - 3 keeps it inside the span: from 0 to 30
            // they start at 3, 13 and 23, the last ending at 26.
            foreach (var (a, b) in Spans(0f, CityMap.PlateauEast, CityMap.NorthSouth.Select(x => (x - w, x + w)).ToList()))
                for (float x = a + 3f; x < b - 3f; x += 10f)
                    boxes.Add(new Vector3(x + 1.5f, CityMap.RoadTop + 0.005f, z), new Vector3(3f, 0.02f, 0.25f), Paint, surface: SurfaceKind.LanePaint);
        }
        foreach (float x in CityMap.NorthSouth)
        {
            // Streets along z need not cross the whole plateau; each has its own end, which also
            // decides the junctions it gets below.
            float north = CityMap.NorthEnd(x);
            // Sunk by 0.002 so that its top does not share a plane with the other street's asphalt
            // at a junction, where two equal surfaces would flicker.
            boxes.Add(new Vector3(x, roadY - 0.002f, north / 2f), new Vector3(2 * w, 0.1f, north), Asphalt, "Street", surface: SurfaceKind.Asphalt);
            // Streets at or beyond this road's end make no cut, so the sidewalk runs on unbroken
            // from the last junction to the end.
            var cuts = CityMap.EastWest.Where(z => z < north).Select(z => (z - w - s, z + w + s)).ToList();
            foreach (var (a, b) in Spans(0f, north, cuts))
                foreach (float side in new[] { -1f, 1f })
                {
                    var c = new Vector3(x + side * (w + s / 2f), walkY, (a + b) / 2f);
                    var size = new Vector3(s, 0.15f, b - a);
                    boxes.Add(c, size, Walk, "Ground", surface: SurfaceKind.Pavement);
                    boxes.Add(c + new Vector3(-side * (s / 2f - 0.15f), KerbRise, 0), KerbSize(0.3f, b - a), Kerb, surface: SurfaceKind.Kerb);
                    Walkway(navigation, c, size);
                }
            foreach (var (a, b) in Spans(0f, north, CityMap.EastWest.Select(z => (z - w, z + w)).ToList()))
                for (float z = a + 3f; z < b - 3f; z += 10f)
                    boxes.Add(new Vector3(x, CityMap.RoadTop + 0.005f, z + 1.5f), new Vector3(0.25f, 0.02f, 3f), Paint, surface: SurfaceKind.LanePaint);
        }
        // Crossings: zebra stripes at each junction, walkable for pedestrians.
        foreach (float x in CityMap.NorthSouth)
            foreach (float z in CityMap.EastWest.Where(z => z < CityMap.NorthEnd(x)))
            {
                // The sidewalk pieces stop short of the junction on all sides. This square, 2 * (w
                // + s) wide, fills the hole between them and touches their ends, joining the
                // separate walks across the road.
                Walkway(navigation, new Vector3(x, CityMap.RoadTop - 0.05f, z), new Vector3(2 * (w + s), 0.1f, 2 * (w + s)));
                // Five stripes 2.2 apart, from -4.4 to 4.4, each 1.1 wide with a gap of the same
                // width.
                for (int i = -2; i <= 2; i++)
                {
                    // This set crosses the street along z on the junction's low-z side; the next
                    // crosses the street along x on its low-x side. At 0.006 they lie 0.001 above
                    // the lane dashes, which can reach into the same strip.
                    boxes.Add(new Vector3(x + i * 2.2f, CityMap.RoadTop + 0.006f, z - w - 1.2f), new Vector3(1.1f, 0.02f, 2.2f), Paint, surface: SurfaceKind.LanePaint);
                    boxes.Add(new Vector3(x - w - 1.2f, CityMap.RoadTop + 0.006f, z + i * 2.2f), new Vector3(2.2f, 0.02f, 1.1f), Paint, surface: SurfaceKind.LanePaint);
                }
            }
    }

    /// <summary>The parts of [from, to] outside the given cuts.</summary>
    private static IEnumerable<(float A, float B)> Spans(float from, float to, List<(float A, float B)> cuts)
    {
        // Sweeps upwards, with at marking how far the range is already dealt with. For 0 to 100
        // with cuts (20, 30) and (25, 40) it gives (0, 20), then skips the overlap, moves to 40
        // and gives (40, 100).
        float at = from;
        foreach (var (a, b) in cuts.OrderBy(c => c.A))
        {
            if (a > at) yield return (at, MathF.Min(a, to));
            // Max keeps a short cut lying inside a longer one from pulling the mark back and
            // giving out part of the longer cut.
            at = MathF.Max(at, b);
        }
        // The rest after the last cut; nothing is given when a cut reaches or passes the end.
        if (at < to) yield return (at, to);
    }

    /// <summary>
    /// Adds only the navigation surface. The visible slab is a separate box, so the caller has to
    /// pass the same centre and size to both.
    /// </summary>
    private static void Walkway(SceneObject parent, Vector3 center, Vector3 size)
    {
        var o = parent.CreateChild("Walkway");
        o.Position = center;
        o.Add<NavSurface>(n => n.Size = size);
    }

    /// <summary>
    /// Takes the rectangles between neighbouring streets, paves them and hands them to FillBlock.
    /// Neighbouring list entries are treated as the two sides of a block, so the street lists in
    /// CityMap must be in ascending order.
    /// </summary>
    private static void BuildBlocks(StaticBoxes boxes)
    {
        float edge = CityMap.RoadHalfWidth + CityMap.SidewalkWidth;
        // The end entries stand for streets just off the plateau. After edge is added or taken
        // away, the first block starts at 0 and the last ends 2 short of PlateauEast.
        var xs = new List<float> { -edge }; xs.AddRange(CityMap.NorthSouth); xs.Add(CityMap.PlateauEast + edge - 2f);
        // No closing entry here, so no blocks are filled beyond the last street in z.
        var zs = new List<float> { -edge }; zs.AddRange(CityMap.EastWest);
        // One generator serves the whole city in turn. Any draw added, removed or skipped in
        // FillBlock changes the buildings that come after it, in later blocks too.
        var rng = new Random(1905);
        for (int i = 0; i + 1 < xs.Count; i++)
            for (int j = 0; j + 1 < zs.Count; j++)
            {
                float x0 = xs[i] + edge, x1 = xs[i + 1] - edge, z0 = zs[j] + edge, z1 = zs[j + 1] - edge;
                // Strips under 10 wide either way get neither paving nor buildings.
                if (x1 - x0 < 10f || z1 - z0 < 10f) continue;
                // Paving reaches the kerbs, under the sidewalks, so junction corners are paved too.
                float p = CityMap.SidewalkWidth;
                // Its top is at GroundY + 0.1, the level from which Building and BuildKeptLots
                // measure their heights.
                boxes.Add(new Vector3((x0 + x1) / 2f, CityMap.GroundY + 0.05f, (z0 + z1) / 2f), new Vector3(x1 - x0 + 2 * p, 0.1f, z1 - z0 + 2 * p), Paving, "Ground", surface: SurfaceKind.Pavement);
                // The park's block keeps its paving under the lawn but gets no buildings, and
                // takes no draws.
                if (Overlaps(CityMap.Park, x0, z0, x1, z1)) continue;
                FillBlock(boxes, rng, x0, z0, x1, z1);
            }
        BuildKeptLots(boxes);
    }

    /// <summary>
    /// Splits a block into one or two rows and walks each along x, placing lots 6 apart until too
    /// little room is left. Lots that come near a kept one stay empty for BuildKeptLots.
    /// </summary>
    private static void FillBlock(StaticBoxes boxes, Random rng, float x0, float z0, float x1, float z1)
    {
        const float inset = 3f, gap = 6f;
        int rows = z1 - z0 > 80f ? 2 : 1;
        // For a block 100 deep there are two rows of (100 - 6 - 6) / 2 = 44, lying at 3 to 47 and
        // 53 to 97 from its edge.
        float depth = (z1 - z0 - 2 * inset - (rows - 1) * gap) / rows;
        for (int r = 0; r < rows; r++)
        {
            float za = z0 + inset + r * (depth + gap), zb = za + depth;
            float x = x0 + inset;
            // Stopping with 12 or less left means that the clipped last lot is still more than 12
            // wide.
            while (x < x1 - inset - 12f)
            {
                // From 22 to 37 wide, since the upper bound of Next is exclusive, or whatever
                // remains of the row.
                float width = MathF.Min(22f + rng.Next(0, 16), x1 - inset - x);
                float xa = x, xb = x + width;
                x = xb + gap;
                // Tested with a margin of 4 on each side. A skipped lot has used its width draw
                // but not those for height and colour, so changing KeptLots also alters the
                // buildings that follow.
                if (CityMap.KeptLots.Any(l => Overlaps(l, xa - 4, za - 4, xb + 4, zb + 4))) continue;
                // Taller towards the middle of downtown.
                float centre = 1f - MathF.Min(1f, Vector2.Distance(new Vector2((xa + xb) / 2f, (za + zb) / 2f), new Vector2(340f, 330f)) / 380f);
                // The base is 9 to 22. The extra fades with the square of the nearness to (340,
                // 330): up to 69 at that point, a quarter of it at 190 away, and nothing from 380
                // on.
                float height = 9f + rng.Next(0, 14) + centre * centre * rng.Next(10, 70);
                var color = Facades[rng.Next(Facades.Length)];
                Building(boxes, new Vector3((xa + xb) / 2f, 0, (za + zb) / 2f), new Vector3(xb - xa, height, zb - za), color);
            }
        }
    }

    /// <summary>
    /// Stacks walls, roof slab, window bands and roof furniture. Only X and Z of the foot are used;
    /// the base height is fixed here, so Y may be anything.
    /// </summary>
    private static void Building(StaticBoxes boxes, Vector3 footCenter, Vector3 size, Color color)
    {
        float y = CityMap.GroundY + 0.1f;
        boxes.Add(new Vector3(footCenter.X, y + size.Y / 2f, footCenter.Z), size, color, "building", surface: SurfaceKind.Facade);
        boxes.Add(new Vector3(footCenter.X, y + size.Y + 0.4f, footCenter.Z), new Vector3(size.X + 0.6f, 0.8f, size.Z + 0.6f), Roof, surface: SurfaceKind.Roof);
        // A darker band of windows every floor on the long sides, as thin slabs just proud of the wall.
        var glass = new Color(color.R * 0.45f, color.G * 0.5f, color.B * 0.6f);
        // Walls 14 high get bands at 3.2, 6.8 and 10.4. The limit keeps the top band clear of the
        // roof. Bands go on the two z faces, whichever side is longer.
        for (float h = 3.2f; h < size.Y - 1.5f; h += 3.6f)
        {
            boxes.Add(new Vector3(footCenter.X, y + h, footCenter.Z - size.Z / 2f - 0.05f), new Vector3(size.X * 0.86f, 1.3f, 0.1f), glass, surface: SurfaceKind.Facade);
            boxes.Add(new Vector3(footCenter.X, y + h, footCenter.Z + size.Z / 2f + 0.05f), new Vector3(size.X * 0.86f, 1.3f, 0.1f), glass, surface: SurfaceKind.Facade);
        }
        // The roof slab is 0.8 thick, so this height is its upper surface, where RoofTop expects
        // to start.
        RoofTop(boxes, new Vector3(footCenter.X, y + size.Y + 0.8f, footCenter.Z), size, color);
    }

    // Kerbs stand a little proud of the walk (their top 5 cm above it), down to the road.
    private const float KerbRise = 0.02f;
    /// <summary>
    /// KerbRise moves the centre, not the top: measured from WalkTop, the top is -0.075 + 0.02 +
    /// 0.105 = 0.05 and the bottom -0.16. A new height here needs a new KerbRise to keep the top in
    /// place.
    /// </summary>
    private static Vector3 KerbSize(float x, float z) => new(x, 0.21f, z);

    /// <summary>
    /// A flat roof's furniture, on the roof slab whose top is at <paramref name="top"/>: a parapet
    /// round the edge and, by the building's own seed, a stair hut, vents and a cooling unit.
    /// Seen only (no colliders), so nothing changes for what walks or lands there.
    /// </summary>
    private static void RoofTop(StaticBoxes boxes, Vector3 top, Vector3 size, Color walls)
    {
        // The 0.3 matches the roof slab's overhang in Building, so the parapet stands flush with
        // its edge.
        float hx = size.X / 2f + 0.3f, hz = size.Z / 2f + 0.3f;
        const float rise = 0.8f, thick = 0.3f;
        var coping = new Color(walls.R * 0.9f, walls.G * 0.9f, walls.B * 0.9f);
        float y = top.Y + rise / 2f;
        boxes.AddStanding(new Vector3(top.X, y, top.Z - hz + thick / 2f), new Vector3(2f * hx, rise, thick), coping);
        boxes.AddStanding(new Vector3(top.X, y, top.Z + hz - thick / 2f), new Vector3(2f * hx, rise, thick), coping);
        // The two sides along z are shortened by the thickness at both ends, so they fit between
        // the other two without overlapping at the corners.
        boxes.AddStanding(new Vector3(top.X - hx + thick / 2f, y, top.Z), new Vector3(thick, rise, 2f * hz - 2f * thick), coping);
        boxes.AddStanding(new Vector3(top.X + hx - thick / 2f, y, top.Z), new Vector3(thick, rise, 2f * hz - 2f * thick), coping);
        // Small roofs keep the parapet only.
        if (size.X < 8f || size.Z < 8f) return;
        // Its own seed, so the street plan's random draws stay as they were.
        var rng = new Random((int)(top.X * 73f) ^ (int)(top.Z * 131f));
        // A random offset from the centre that stays margin away from the wall line: a half of 4
        // with a margin of 1.5 gives -2.5 to 2.5. If the margin is larger than the half, the
        // result is 0, though a draw is still used.
        float Inside(float half, float margin) => (float)(rng.NextDouble() * 2.0 - 1.0) * MathF.Max(0f, half - margin);
        if (size.X >= 14f && size.Z >= 12f)
        {
            var hut = new Vector3(3.2f, 2.8f, 3.6f);
            boxes.AddStanding(new Vector3(top.X + Inside(size.X / 2f, 3f), top.Y + hut.Y / 2f, top.Z + Inside(size.Z / 2f, 3f)), hut, new Color(walls.R * 0.8f, walls.G * 0.8f, walls.B * 0.8f));
        }
        var metal = new Color(0.58f, 0.6f, 0.62f);
        int vents = 1 + rng.Next(0, 3);
        for (int i = 0; i < vents; i++)
            boxes.AddStanding(new Vector3(top.X + Inside(size.X / 2f, 1.5f), top.Y + 0.45f, top.Z + Inside(size.Z / 2f, 1.5f)), new Vector3(1f, 0.9f, 1f), metal);
        // About half the roofs get the cooling unit, turned by 0 or 90 degrees.
        if (rng.Next(0, 2) == 0)
            boxes.AddStanding(new Vector3(top.X + Inside(size.X / 2f, 2.5f), top.Y + 0.55f, top.Z + Inside(size.Z / 2f, 2f)), new Vector3(2.2f, 1.1f, 1.4f), new Color(0.74f, 0.75f, 0.76f), rng.Next(0, 2) * 90f);
    }

    /// <summary>The centre at height y, and the size with height h, of an area of the plan.</summary>
    private static Vector3 Middle((float X0, float Z0, float X1, float Z1) a, float y) => new((a.X0 + a.X1) / 2f, y, (a.Z0 + a.Z1) / 2f);
    private static Vector3 Extent((float X0, float Z0, float X1, float Z1) a, float h) => new(a.X1 - a.X0, h, a.Z1 - a.Z0);

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap. Both need
    /// their lower corner given first.
    /// </summary>
    private static bool Overlaps((float X0, float Z0, float X1, float Z1) a, float x0, float z0, float x1, float z1) =>
        a.X0 < x1 && x0 < a.X1 && a.Z0 < z1 && z0 < a.Z1;

    /// <summary>
    /// Fills the lots that FillBlock left empty with named buildings and their porches, doors and
    /// forecourts.
    /// </summary>
    private static void BuildKeptLots(StaticBoxes boxes)
    {
        float y = CityMap.GroundY + 0.1f;
        // Only one coordinate of each foot is read. The other is written out as a number in the
        // porches, doors and forecourts below, so moving a building along that axis means changing
        // those numbers too.
        float home = CityMap.HomeHouse.Foot.X, gym = CityMap.GymHall.Foot.X, ranch = CityMap.RanchBarn.Foot.X, garden = CityMap.Greenhouse.Foot.Z;
        // Home: a low house of warm brick with a porch.
        Building(boxes, CityMap.HomeHouse.Foot, CityMap.HomeHouse.Size, new Color(0.75f, 0.36f, 0.26f));
        boxes.Add(new Vector3(home, y + 3.1f, 182.4f), new Vector3(6f, 0.3f, 2.6f), Roof);
        boxes.Add(new Vector3(home, y + 1.2f, 182.85f), new Vector3(2f, 2.4f, 0.1f), new Color(0.35f, 0.22f, 0.14f));
        // Gym: wide, with a red band.
        Building(boxes, CityMap.GymHall.Foot, CityMap.GymHall.Size, new Color(0.36f, 0.38f, 0.46f));
        boxes.Add(new Vector3(gym, y + 9.5f, 334.8f), new Vector3(34.2f, 1.6f, 0.2f), new Color(0.85f, 0.2f, 0.2f));
        // Ranch: a barn.
        Building(boxes, CityMap.RanchBarn.Foot, CityMap.RanchBarn.Size, new Color(0.62f, 0.22f, 0.18f));
        // Garden: a greenhouse with hedges.
        Building(boxes, CityMap.Greenhouse.Foot, CityMap.Greenhouse.Size, new Color(0.55f, 0.78f, 0.6f));
        // Forecourts before each door.
        boxes.Add(new Vector3(home, y + 0.02f, 176.5f), new Vector3(12f, 0.1f, 13f), Walk, "Ground", surface: SurfaceKind.Pavement);
        // His parking spaces, marked out beside the house.
        foreach (var space in new[] { CityMap.CarSpace2, CityMap.CarSpace1, CityMap.BikeSpace })
            boxes.Add(new Vector3(space.X, y + 0.03f, space.Y), new Vector3(3.2f, 0.1f, 6f), new Color(0.5f, 0.5f, 0.53f), "Ground", surface: SurfaceKind.Asphalt);
        boxes.Add(new Vector3(ranch, y + 0.02f, 495f), new Vector3(10f, 0.1f, 10f), Walk, "Ground", surface: SurfaceKind.Pavement);
        boxes.Add(new Vector3(638f, y + 0.02f, garden), new Vector3(16f, 0.1f, 10f), Walk, "Ground", surface: SurfaceKind.Pavement);
        // Doors, dark in each front wall.
        var door = new Color(0.3f, 0.2f, 0.13f);
        boxes.Add(new Vector3(gym, y + 1.3f, 334.95f), new Vector3(3f, 2.6f, 0.1f), door);
        boxes.Add(new Vector3(ranch, y + 1.6f, 500.95f), new Vector3(4f, 3.2f, 0.1f), door);
        // This door is thin in x and wide in z, because the greenhouse is entered from its low-x
        // side, unlike the others.
        boxes.Add(new Vector3(645.95f, y + 1.3f, garden), new Vector3(0.1f, 2.6f, 3f), door);
    }

    private static void BuildPark(StaticBoxes boxes, SceneObject navigation)
    {
        var (x0, z0, x1, z1) = CityMap.Park;
        // The lawn's top comes to GroundY + 0.17, the height CityStory gives OwnerPlace. The
        // layers on it are told apart by small lifts: patches from 0.01 to 0.019, paths at 0.03
        // and the pond at 0.06.
        float y = CityMap.GroundY + 0.12f;
        boxes.Add(new Vector3((x0 + x1) / 2f, y, (z0 + z1) / 2f), new Vector3(x1 - x0, 0.1f, z1 - z0), new Color(0.36f, 0.6f, 0.3f), "Ground", surface: SurfaceKind.Grass);
        // Cross paths and a pond in the middle.
        boxes.Add(new Vector3((x0 + x1) / 2f, y + 0.03f, (z0 + z1) / 2f), new Vector3(x1 - x0, 0.1f, 5f), new Color(0.8f, 0.72f, 0.56f), "Ground", surface: SurfaceKind.Sand);
        boxes.Add(new Vector3((x0 + x1) / 2f, y + 0.03f, (z0 + z1) / 2f), new Vector3(5f, 0.1f, z1 - z0), new Color(0.8f, 0.72f, 0.56f), "Ground", surface: SurfaceKind.Sand);
        var (pond, pondSize) = CityMap.Pond;
        boxes.Add(new Vector3(pond.X, y + 0.06f, pond.Y), new Vector3(pondSize.X, 0.1f, pondSize.Y), Sea, surface: SurfaceKind.Water);
        // A trodden bank round the pond, and lusher and drier patches in the lawn (under the paths).
        var bank = new Color(0.55f, 0.44f, 0.3f);
        // The bank's outer edge is 1.2 beyond the water. Its strips are 1.8 wide, so the inner 0.6
        // lies under the pond and no lawn shows between them.
        float bx = pondSize.X / 2f + 1.2f, bz = pondSize.Y / 2f + 1.2f;
        boxes.Add(new Vector3(pond.X, y + 0.015f, pond.Y - bz + 0.9f), new Vector3(2f * bx, 0.1f, 1.8f), bank, surface: SurfaceKind.Dirt);
        boxes.Add(new Vector3(pond.X, y + 0.015f, pond.Y + bz - 0.9f), new Vector3(2f * bx, 0.1f, 1.8f), bank, surface: SurfaceKind.Dirt);
        boxes.Add(new Vector3(pond.X - bx + 0.9f, y + 0.015f, pond.Y), new Vector3(1.8f, 0.1f, 2f * bz), bank, surface: SurfaceKind.Dirt);
        boxes.Add(new Vector3(pond.X + bx - 0.9f, y + 0.015f, pond.Y), new Vector3(1.8f, 0.1f, 2f * bz), bank, surface: SurfaceKind.Dirt);
        var lawn = new Random(470);
        for (int i = 0; i < 10; i++)
        {
            var size = new Vector3(8f + lawn.Next(0, 16), 0.1f, 8f + lawn.Next(0, 16));
            // Keeps the patch 2 inside the park before it is turned. Next throws on a negative
            // bound, so with patches up to 23 wide the park must measure at least 27 each way.
            float px = x0 + size.X / 2f + 2f + lawn.Next(0, (int)(x1 - x0 - size.X - 4f));
            float pz = z0 + size.Z / 2f + 2f + lawn.Next(0, (int)(z1 - z0 - size.Z - 4f));
            var tint = i % 3 == 0 ? new Color(0.5f, 0.58f, 0.3f) : new Color(0.3f, 0.55f, 0.26f);
            // The lift of 0.001 per patch gives overlapping ones different heights, so they do not
            // flicker.
            boxes.Add(new Vector3(px, y + 0.01f + i * 0.001f, pz), size, tint, yaw: lawn.Next(0, 90), surface: SurfaceKind.Grass);
        }
        // One surface spans the whole park, the pond's area included.
        Walkway(navigation, new Vector3((x0 + x1) / 2f, y, (z0 + z1) / 2f), new Vector3(x1 - x0, 0.1f, z1 - z0));
    }

    private static void BuildAirport(StaticBoxes boxes)
    {
        float y = CityMap.GroundY;
        var runway = CityMap.Runway;
        // The runway lies along x, so its centre line is a fixed z, and the 12-long dashes follow
        // it with gaps of 12.
        float centreLine = (runway.Z0 + runway.Z1) / 2f;
        boxes.Add(Middle(runway, y + 0.06f), Extent(runway, 0.1f), Asphalt, "Street", surface: SurfaceKind.Asphalt);
        for (float x = runway.X0 + 20f; x < runway.X1 - 10f; x += 24f)
            boxes.Add(new Vector3(x, y + 0.12f, centreLine), new Vector3(12f, 0.02f, 1f), Paint, surface: SurfaceKind.LanePaint);
        var apron = CityMap.Apron;
        boxes.Add(Middle(apron, y + 0.05f), Extent(apron, 0.1f), Concrete, "Ground", surface: SurfaceKind.Pavement);
        // Helipad: a pad with an H.
        var pad = CityMap.Helipad;
        // The pad's top is at 0.2, which is 0.1 above the apron; the three bars of the letter are
        // centred just over it at 0.21.
        boxes.Add(new Vector3(pad.X, y + 0.15f, pad.Z), new Vector3(20f, 0.1f, 20f), new Color(0.25f, 0.28f, 0.32f), "Ground", surface: SurfaceKind.Asphalt);
        boxes.Add(new Vector3(pad.X - 3f, y + 0.21f, pad.Z), new Vector3(1.2f, 0.02f, 9f), Paint, surface: SurfaceKind.LanePaint);
        boxes.Add(new Vector3(pad.X + 3f, y + 0.21f, pad.Z), new Vector3(1.2f, 0.02f, 9f), Paint, surface: SurfaceKind.LanePaint);
        boxes.Add(new Vector3(pad.X, y + 0.21f, pad.Z), new Vector3(6f, 0.02f, 1.2f), Paint, surface: SurfaceKind.LanePaint);
        // Hangars and the tower.
        for (int i = 0; i < 3; i++)
            Building(boxes, new Vector3(250f + i * 50f, 0, 730f), new Vector3(40f, 14f, 34f), new Color(0.72f, 0.74f, 0.78f));
        Building(boxes, new Vector3(40f, 0, 760f), new Vector3(10f, 30f, 10f), new Color(0.86f, 0.86f, 0.82f));
        // The cab spans 30 to 34 above the ground and is wider than the tower, so it encloses the
        // roof slab, parapet and roof furniture that Building put there.
        boxes.Add(new Vector3(40f, y + 32f, 760f), new Vector3(14f, 4f, 14f), new Color(0.3f, 0.5f, 0.6f));
    }

    /// <summary>
    /// Lays dirt on both sides of the track, then scatters mounds and grass from two fixed seeds,
    /// and finishes with the jumps and the quarry.
    /// </summary>
    private static void BuildHills(StaticBoxes boxes)
    {
        float y = CityMap.GroundY;
        // Dirt either side of the track north (the street itself stays paved).
        boxes.Add(new Vector3(536f, y + 0.06f, 830f), new Vector3(152f, 0.1f, 340f), Dirt, "Ground", surface: SurfaceKind.Dirt);
        // The two sheets cover x from 460 to 612 and from 628 to 700, leaving a strip 16 wide for
        // the street.
        boxes.Add(new Vector3(664f, y + 0.06f, 830f), new Vector3(72f, 0.1f, 340f), Dirt, "Ground", surface: SurfaceKind.Dirt);
        var rng = new Random(77);
        for (int i = 0; i < 14; i++)
        {
            float x = 490f + rng.Next(0, 200), z = 690f + rng.Next(0, 290);
            // Drops mounds centred too near the track or the quarry, so fewer than 14 may stand. A
            // dropped one has used only its two position draws, so changing these distances
            // reshapes the later mounds.
            if (MathF.Abs(x - CityMap.HillsTrack) < 14f || Vector2.Distance(new(x, z), new(CityMap.DangerZone.Center.X, CityMap.DangerZone.Center.Z)) < 30f) continue;
            var size = new Vector3(20f + rng.Next(0, 30), 6f + rng.Next(0, 8), 16f + rng.Next(0, 24));
            // Centred at ground level, so half is buried: a mound 6 to 13 high rises 3 to 6.5
            // before its tilt, and the buried half hides the gap a tilted box would leave.
            boxes.Add(new Vector3(x, y, z), size, i % 3 == 0 ? Rock : Dirt, "Ground", new Vector3(rng.Next(-12, 12), rng.Next(0, 360), rng.Next(-12, 12)), SurfaceKind.Dirt);
        }
        // Tufts of rough grass on the dirt, clear of the track.
        var tufts = new Random(78);
        for (int i = 0; i < 16; i++)
        {
            float x = 470f + tufts.Next(0, 225), z = 668f + tufts.Next(0, 320);
            if (MathF.Abs(x - CityMap.HillsTrack) < 16f) continue;
            var size = new Vector3(6f + tufts.Next(0, 18), 0.1f, 6f + tufts.Next(0, 18));
            boxes.Add(new Vector3(x, y + 0.07f + i * 0.001f, z), size, new Color(0.44f, 0.5f, 0.28f), yaw: tufts.Next(0, 90), surface: SurfaceKind.Grass);
        }
        // Jumps along the track.
        boxes.Add(new Vector3(CityMap.HillsTrack + 20f, y + 0.8f, 760f), new Vector3(8f, 1f, 14f), Dirt, "Ground", new Vector3(-10f, 0f, 0f), SurfaceKind.Dirt);
        // With a 10 degree pitch over 14, the low end's top edge is about 0.08 above y, just under
        // the dirt's surface at 0.11, so there is no step where the ramp begins.
        boxes.Add(new Vector3(CityMap.HillsTrack + 20f, y + 0.8f, 820f), new Vector3(8f, 1f, 14f), Dirt, "Ground", new Vector3(-10f, 0f, 0f), SurfaceKind.Dirt);
        // The quarry (danger zone): a dark pit rim in warning red.
        var (c, s) = CityMap.DangerZone;
        boxes.Add(new Vector3(c.X, y + 0.1f, c.Z), new Vector3(s.X, 0.1f, s.Z), new Color(0.32f, 0.26f, 0.24f), "Ground", surface: SurfaceKind.Dirt);
        // The first pair picks the side of the pit, the second the axis the rim runs along: (0,
        // -1, 1, 0) is the low-z side, s.X + 0.6 long and 0.6 thick. The extra 0.6 closes the
        // corners.
        foreach (var (dx, dz, sx, sz) in new[] { (0f, -1f, 1f, 0f), (0f, 1f, 1f, 0f), (-1f, 0f, 0f, 1f), (1f, 0f, 0f, 1f) })
            boxes.Add(new Vector3(c.X + dx * s.X / 2f, y + 0.6f, c.Z + dz * s.Z / 2f), new Vector3(sx * s.X + 0.6f, 1.2f, sz * s.Z + 0.6f), new Color(0.85f, 0.18f, 0.14f));
    }

    private static readonly (float X0, float Z0, float X1, float Z1) Beach = CityMap.Beach;

    /// <summary>
    /// Builds the sea, cliff, beach, quay and sloping street. It needs the scene as well as the
    /// boxes, because the water's trigger is an object of its own.
    /// </summary>
    private static void BuildHarbour(Scene scene, StaticBoxes boxes)
    {
        // The sea east of the plateau, a quay at its foot and a street down to it.
        var sea = CityMap.Sea;
        boxes.Add(Middle(sea, CityMap.SeaLevel - 0.05f), Extent(sea, 0.1f), Sea, surface: SurfaceKind.Water);
        // The bed's top is at -4.5. This height and the trigger's are plain numbers, not taken
        // from SeaLevel, so a new sea level means revisiting both.
        boxes.Add(Middle(sea, -5f), Extent(sea, 1f), new Color(0.3f, 0.3f, 0.25f), "Ground", surface: SurfaceKind.Sand);
        var water = scene.CreateObject("Water");
        water.Tag = "Water";
        water.Position = Middle(sea, -2.3f);
        // Reaches from -5 to 0.4, from inside the bed to a little above zero. As a trigger it
        // reports what enters without holding it up.
        water.Add<Platform.Physics.BoxCollider>(b => { b.Size = Extent(sea, 5.4f); b.IsTrigger = true; });

        // The cliff's face in rock, from the sea bed to just under the plateau's edge.
        boxes.Add(new Vector3(CityMap.PlateauEast + 0.3f, (CityMap.GroundY - 0.4f - 5.5f) / 2f, 500f), new Vector3(0.6f, CityMap.GroundY - 0.4f + 5.5f, 1000f), Rock, surface: SurfaceKind.Dirt);
        // A beach at the foot of the cliff, north of the quay, running down under the water.
        var (beachTop, beachFoot) = (CityMap.BeachTop, CityMap.BeachFoot);
        float beachRun = Beach.X1 - Beach.X0;
        // The slope's angle in degrees from its fall and run. It is used negated, since a negative
        // turn about z lowers the high-x end, towards the sea.
        float beachTilt = MathF.Atan2(beachTop - beachFoot, beachRun) * 180f / MathF.PI;
        boxes.Add(Middle(Beach, (beachTop + beachFoot) / 2f - 1f), Extent(Beach, 2f) with { X = beachRun + 0.5f }, new Color(0.86f, 0.78f, 0.6f), "Ground",
            new Vector3(0f, 0f, -beachTilt), SurfaceKind.Sand);
        boxes.Add(Middle(CityMap.Quay, CityMap.QuayTop - 3f), Extent(CityMap.Quay, 6f), Concrete, "Ground", surface: SurfaceKind.Pavement);
        float run = CityMap.QuayWest - CityMap.PlateauEast, drop = CityMap.GroundY - CityMap.QuayTop;
        float angle = MathF.Atan2(drop, run) * 180f / MathF.PI;
        // The street is the sloping side of the triangle: a run of 40 and a drop of 30 would give
        // 50. QuayWest must lie beyond PlateauEast, or the slope and its supports make no sense.
        float length = MathF.Sqrt(run * run + drop * drop);
        var mid = new Vector3((CityMap.PlateauEast + CityMap.QuayWest) / 2f, (CityMap.GroundY + CityMap.QuayTop) / 2f - 0.25f, CityMap.HarbourRoadZ);
        // One unit longer than the slope, so each end runs half a unit into the plateau or the
        // quay and leaves no gap at the joint.
        boxes.Add(mid, new Vector3(length + 1f, 0.5f, 14f), Asphalt, "Street", new Vector3(0f, 0f, -angle), SurfaceKind.Asphalt);
        // Its supports.
        for (float x = 715f; x < CityMap.QuayWest; x += 15f)
        {
            // The height of the slope at this x, falling evenly from GroundY at the plateau to
            // QuayTop at the quay. The column then runs from -5, inside the sea bed, up to it.
            float top = CityMap.GroundY - (x - CityMap.PlateauEast) / run * drop;
            boxes.Add(new Vector3(x, (top - 5f) / 2f, CityMap.HarbourRoadZ), new Vector3(2f, top + 5f, 2f), Concrete);
        }
        // Bollards along the quay edge.
        for (float z = 115f; z < 240f; z += 10f)
            boxes.Add(new Vector3(879f, CityMap.QuayTop + 0.4f, z), new Vector3(0.6f, 0.8f, 0.6f), new Color(0.2f, 0.2f, 0.2f));
    }
}
