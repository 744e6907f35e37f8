/*
 * Holds the built city against the plan in CityMap. Each test starts from a freshly loaded city,
 * finds objects by name, and compares their positions and sizes with the plan's numbers; geometry
 * is read from mesh vertices or by casting rays downwards. Most comparisons use the ground plane,
 * where Flat turns X and Z into a Vector2, so a Vector2's Y stands for the world's Z. The last
 * test pins the plan itself to literal numbers, since the others would still pass if plan and city
 * moved together.
 */
using System.Numerics;
using Marrowgate.Game.Hud;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Game.Economy;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Navigation;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Scenes;

/// <summary>
/// The city's places are typed once, in <see cref="CityMap"/>: the builders, the districts' volumes,
/// the maps, the position store and the navigation all stand where it says, so one edit moves a place.
/// </summary>
public sealed class CityPlacesTests : IDisposable
{
    private readonly Harness _h = new();

    public CityPlacesTests()
    {
        // The instance is static and outlives a harness, so it is cleared before the city loads
        // and again on disposal. Otherwise a store left by another test could be taken for this
        // city's own.
        SaveSystem.instance = null;
        GameScenes.RegisterAll(_h.Engine);
        _h.Engine.Scenes.LoadNow(CityScene.Name);
        _h.Frames(3);
    }

    public void Dispose()
    {
        _h.Dispose();
        SaveSystem.instance = null;
    }

    /// <summary>
    /// Compared exactly with the vertex colours, so a change to the water's colour in the geometry
    /// must be made here too.
    /// </summary>
    private static readonly Color PondWater = new(0.16f, 0.42f, 0.62f);

    [Fact]
    public void The_park_its_pond_and_what_stands_in_it_are_where_the_plan_says_in_the_city_on_the_maps_and_in_the_streamed_detail()
    {
        var (x0, z0, x1, z1) = CityMap.Park;
        var (pond, pondSize) = CityMap.Pond;
        // A middle and a size become two corners: (520, 365) with 26 by 18 gives (507, 356) to
        // (533, 374).
        var pondMin = pond - pondSize / 2f;
        var pondMax = pond + pondSize / 2f;

        // The pond's water in the city's geometry: the one patch of water inside the park.
        var water = _h.Engine.Find("City Geometry")!.GetAllInChildren<MeshRenderer>()
            .SelectMany(r => r.Vertices!.Select((v, i) => (At: r.SceneObject.Position + v, Color: r.Colors![i])))
            .Where(p => p.Color == PondWater && p.At.X > x0 && p.At.X < x1 && p.At.Z > z0 && p.At.Z < z1)
            .Select(p => new Vector2(p.At.X, p.At.Z)).ToList();
        // Min and Max throw on an empty list, so this comes first and gives a clearer failure.
        Assert.NotEmpty(water);
        Near(pondMin, new Vector2(water.Min(p => p.X), water.Min(p => p.Y)));
        Near(pondMax, new Vector2(water.Max(p => p.X), water.Max(p => p.Y)));

        // The maps draw the park and the pond on the same ground.
        var areas = MapData.City.Areas;
        Assert.Contains(areas, a => a.Color == MapData.Green && SameBox(a, new(x0, z0), new(x1, z1)));
        Assert.Contains(areas, a => a.Color == MapData.Water && SameBox(a, pondMin, pondMax));

        // The park's walkway, baked into the navigation, covers the park.
        var walkway = _h.Engine.Find("Walkways")!.GetAllInChildren<NavSurface>()
            .Single(s => Flat(s.SceneObject.Position) == CityMap.ParkMiddle);
        // The size pins the surface to the park's full 140 by 140.
        Assert.Equal(new Vector2(x1 - x0, z1 - z0), new Vector2(walkway.Size.X, walkway.Size.Z));
        // A height at a point in the park shows that the surface was really baked and not just
        // placed.
        Assert.True(_h.Engine.Navigation.Mesh.TryGetHeight(CityMap.InPark(30f, CityMap.GroundY, 30f), out _));

        // Its district volume is the park and a margin round it.
        var volume = _h.Engine.Find("Districts")!.Children.Single(o => o.Name == "City/Park");
        Assert.Equal(CityMap.ParkMiddle, Flat(volume.Position));
        // With the pinned plan the volume is 240 across and the park 140, which leaves 50 on each
        // side.
        var size = volume.Get<BoxCollider>()!.Size;
        Assert.True(size.X > x1 - x0 && size.Z > z1 - z0, $"the park's volume {size} covers the park");

        // The pad and the reward kiosk in the park.
        Assert.Equal(CityMap.Pads.Single(p => p.Name == "HeliPadPark").At, _h.Engine.Find("HeliPadPark")!.Position);
        Assert.Equal(CityMap.Kiosk, _h.Engine.Find("Reward Kiosk")!.Position);
        Assert.InRange(CityMap.Kiosk.X, x0, x1);
        Assert.InRange(CityMap.Kiosk.Z, z0, z1);

        // The boxing ring and the park's gems are in it too.
        var ring = CityMap.Places["Boxing Ring"];
        Assert.True(ring.X > x0 && ring.X < x1 && ring.Z > z0 && ring.Z < z1, $"the boxing ring at {ring}");
        Assert.Equal(3, CityVehicles.GemSpots.Count(g => g.At.X >= x0 && g.At.X <= x1 && g.At.Z >= z0 && g.At.Z <= z1));

        // The streamed detail plants no tree in the pond.
        _h.Engine.Scenes.LoadNow("City/Park", LoadMode.Additive);
        _h.Frames(100);
        var detail = _h.Engine.Find("Park Detail")!.GetAllInChildren<MeshRenderer>()
            .SelectMany(r => r.Vertices!.Select(v => r.SceneObject.Position + v)).ToList();
        // Without this, a detail that never appeared would pass the check for an empty pond.
        Assert.NotEmpty(detail);
        // Height is ignored: any vertex over the pond's box counts, so a crown hanging over the
        // water would fail as well as a trunk.
        var trunks = detail.Where(v => v.X >= pondMin.X && v.X <= pondMax.X && v.Z >= pondMin.Y && v.Z <= pondMax.Y);
        Assert.Empty(trunks);
    }

    [Fact]
    public void The_maps_draw_the_beach_dry_where_its_sand_stands_above_the_sea()
    {
        var sand = Assert.Single(MapData.City.Areas, a => a.Color == MapData.Sand);
        float mid = (CityMap.Beach.Z0 + CityMap.Beach.Z1) / 2f, edge = CityMap.BeachWaterline;
        Assert.True(SameBox(sand, new(CityMap.Beach.X0, CityMap.Beach.Z0), new(edge, CityMap.Beach.Z1)));
        // The ray starts at 30 and reaches down to -30. A miss gives NaN, which compares below any
        // range and so fails the assert.
        float Ground(float x) => _h.Engine.Physics.Raycast(new Vector3(x, 30f, mid), -Vector3.UnitY, out var hit, 60f) ? hit.Point.Y : float.NaN;
        // Probes 3 units to either side of the waterline: dry sand on the land side, ground under
        // the sea on the other.
        Assert.InRange(Ground(edge - 3f), CityMap.SeaLevel, CityMap.BeachTop);
        Assert.InRange(Ground(edge + 3f), CityMap.BeachFoot, CityMap.SeaLevel);
    }

    [Fact]
    public void Every_district_volume_every_pad_and_every_return_point_reads_the_plan()
    {
        var volumes = _h.Engine.Find("Districts")!.Children.ToList();
        // The equal count rules out a volume that the plan does not name; the loop then checks the
        // named ones.
        Assert.Equal(CityMap.Districts.Length, volumes.Count);
        foreach (var (scene, center, size) in CityMap.Districts)
        {
            var v = volumes.Single(o => o.Name == scene);
            Assert.Equal(center, v.Position);
            Assert.Equal(size, v.Get<BoxCollider>()!.Size);
        }
        foreach (var (name, at, snap) in CityMap.Pads)
        {
            var pad = _h.Engine.Find(name)!.Position;
            // A snapped pad takes its height from the building, so only its place on the ground
            // can be compared.
            if (snap) Assert.Equal(Flat(at), Flat(pad)); // set down on the roof below
            else Assert.Equal(at, pad);
        }

        // The position store sends the hero back before the doors the city builds.
        var store = SaveSystem.instance!;
        foreach (var (level, point) in new[] { ("ToHome", CityMap.HomeReturn), ("ToGym", CityMap.GymReturn), ("ToHorse", CityMap.RanchReturn), ("ToGarden", CityMap.GardenReturn) })
        {
            store.setLevel(level);
            // The level is set first and the position passed is zero, so the point that comes back
            // can only have been chosen by level.
            store.setPos(Vector3.Zero);
            Assert.Equal(point, store.pos);
            var door = _h.Engine.FindAll<LoadScene>().Single(d => d.level == level).SceneObject.Position;
            Assert.True(Vector2.Distance(Flat(door), Flat(point)) < 10f, $"{level}: the door at {door} is by the return point {point}");
        }
        Assert.Equal(CityMap.DockSpot, SaveSystem.HarbourPosition);

        // His vehicles wait on the spaces marked beside his house.
        Assert.Equal(CityMap.BikeSpace, Flat(_h.Engine.Find("Motorbike Post")!.Position));
        Assert.Equal(CityMap.CarSpace1, Flat(_h.Engine.Find("Car 1 Post")!.Position));
        Assert.Equal(CityMap.CarSpace2, Flat(_h.Engine.Find("Car 2 Post")!.Position));

        // The buildings behind the doors stand on their lots.
        foreach (var (foot, size) in new[] { CityMap.HomeHouse, CityMap.GymHall, CityMap.RanchBarn, CityMap.Greenhouse })
        {
            // The whole footprint has to fit in a single lot, not just its middle. The home house
            // at X 336.33, 26 wide, spans 323.33 to 349.33.
            Assert.Contains(CityMap.KeptLots, l => foot.X - size.X / 2f >= l.X0 && foot.X + size.X / 2f <= l.X1 && foot.Z - size.Z / 2f >= l.Z0 && foot.Z + size.Z / 2f <= l.Z1);
            // Brings the colliders to where their objects stand before the ray is cast.
            _h.Engine.Physics.SyncTransforms();
            Assert.True(_h.Engine.Physics.Raycast(new Vector3(foot.X, 200f, foot.Z), -Vector3.UnitY, out var hit, 400f));
            Assert.Equal("building", hit.Tag);
            // The roof is the building's height above a base 0.1 over the ground: a house 9 high
            // ends 9.1 above GroundY.
            Assert.Equal(CityMap.GroundY + 0.1f + size.Y, hit.Point.Y, 0.05f);
        }
    }

    /// <summary>
    /// Moving a place on purpose means changing its numbers here as well; a failure without such a
    /// move points to an accidental edit of the plan.
    /// </summary>
    [Fact]
    public void The_plan_holds_the_places_the_city_has_always_had()
    {
        Assert.Equal((470f, 330f, 610f, 470f), CityMap.Park);
        Assert.Equal((new Vector2(520f, 365f), new Vector2(26f, 18f)), CityMap.Pond);
        Assert.Equal(new Vector3(556f, CityMap.GroundY + 0.17f, 412f), CityMap.Kiosk);
        Assert.Equal(new Vector3(592f, CityMap.GroundY + 0.17f, 452f), CityMap.Pads.Single(p => p.Name == "HeliPadPark").At);
        Assert.Equal((new Vector3(540f, 60f, 400f), new Vector3(240f, 160f, 240f)), CityMap.Districts.Where(d => d.Scene == "City/Park").Select(d => (d.Center, d.Size)).Single());
        Assert.Equal((new Vector3(336.33f, 0f, 196f), new Vector3(26f, 9f, 26f)), CityMap.HomeHouse);
        Assert.Equal((new Vector3(368.812f, 0f, 348f), new Vector3(34f, 12f, 26f)), CityMap.GymHall);
        Assert.Equal((new Vector3(281.41f, 0f, 515f), new Vector3(30f, 10f, 28f)), CityMap.RanchBarn);
        Assert.Equal((new Vector3(660f, 0f, 443.033f), new Vector3(28f, 6f, 30f)), CityMap.Greenhouse);
        Assert.Equal((700f, 0f, 1000f, 1000f), CityMap.Sea);
        Assert.Equal((790f, 110f, 880f, 240f), CityMap.Quay);
        Assert.Equal((30f, 695f, 190f, 785f), CityMap.Apron);
        Assert.Equal((30f, 815f, 410f, 865f), CityMap.Runway);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, found {actual}");

    /// <summary>
    /// Compares the extremes of the four points, so their order does not matter. Equality is exact,
    /// without the tolerance that Near allows.
    /// </summary>
    private static bool SameBox(MapArea a, Vector2 min, Vector2 max) =>
        a.Points.Length == 4 && a.Points.Min(p => p.X) == min.X && a.Points.Min(p => p.Y) == min.Y && a.Points.Max(p => p.X) == max.X && a.Points.Max(p => p.Y) == max.Y;
}
