using System.Numerics;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Hud;

/// <summary>
/// What the maps draw of a city, in world (x, z): ground, water and parks as convex areas,
/// streets as lines with a width, district names. Built once from the city's own plan.
/// </summary>
public sealed class MapData
{
    public static readonly Color Land = new(0.2f, 0.23f, 0.2f);
    public static readonly Color Plateau = new(0.27f, 0.3f, 0.26f);
    public static readonly Color Water = new(0.16f, 0.36f, 0.56f);
    public static readonly Color Green = new(0.22f, 0.42f, 0.22f);
    public static readonly Color Quay = new(0.42f, 0.42f, 0.4f);
    public static readonly Color Sand = new(0.7f, 0.63f, 0.46f);
    public static readonly Color Street = new(0.78f, 0.78f, 0.72f);
    public static readonly Color Block = new(0.36f, 0.37f, 0.36f);

    public readonly List<MapArea> Areas = new();
    /// <summary>Street centre lines (from, to) with their width in world units.</summary>
    public readonly List<(Vector2 From, Vector2 To, float Width)> Streets = new();
    public readonly List<(string Name, Vector2 At)> Districts = new();
    public Vector2 Min, Max;

    public Vector2 Middle => (Min + Max) * 0.5f;

    public static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    public static MapArea Box(float x0, float z0, float x1, float z1, Color c) =>
        new() { Points = [new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)], Color = c };

    public static MapArea Box((float X0, float Z0, float X1, float Z1) a, Color c) => Box(a.X0, a.Z0, a.X1, a.Z1, c);

    private static readonly Lazy<MapData> CityData = new(BuildCity);

    /// <summary>The city's map, from its plan (<see cref="CityMap"/>).</summary>
    public static MapData City => CityData.Value;

    private static MapData BuildCity()
    {
        var m = new MapData { Min = new Vector2(-20f, -20f), Max = new Vector2(1000f, 1000f) };
        m.Areas.Add(Box(0f, 0f, CityMap.PlateauEast, 1000f, Plateau));
        m.Areas.Add(Box(CityMap.Sea, Water));
        m.Areas.Add(Box(CityMap.Quay, Quay));
        // The beach's dry part: under the water the map shows the sea.
        m.Areas.Add(Box(CityMap.Beach.X0, CityMap.Beach.Z0, CityMap.BeachWaterline, CityMap.Beach.Z1, Sand));
        // Downtown's blocks between the streets (kerb to kerb), lighter than the open ground.
        float kerb = CityMap.RoadHalfWidth + CityMap.SidewalkWidth;
        var xs = new List<float> { -kerb };
        xs.AddRange(CityMap.NorthSouth);
        xs.Add(CityMap.PlateauEast + kerb);
        var zs = new List<float> { -kerb };
        zs.AddRange(CityMap.EastWest);
        for (int i = 1; i < xs.Count; i++)
            for (int j = 1; j < zs.Count; j++)
            {
                float x0 = xs[i - 1] + kerb, x1 = xs[i] - kerb, z0 = zs[j - 1] + kerb, z1 = zs[j] - kerb;
                if (x1 - x0 > 4f && z1 - z0 > 4f) m.Areas.Add(Box(x0, z0, x1, z1, Block));
            }
        var p = CityMap.Park;
        m.Areas.Add(Box(p.X0, p.Z0, p.X1, p.Z1, Green));
        var (pond, pondSize) = CityMap.Pond;
        m.Areas.Add(Box(pond.X - pondSize.X / 2f, pond.Y - pondSize.Y / 2f, pond.X + pondSize.X / 2f, pond.Y + pondSize.Y / 2f, Water));
        m.Areas.Add(Box(CityMap.Apron, Quay));
        float w = CityMap.RoadHalfWidth * 2f;
        foreach (float z in CityMap.EastWest) m.Streets.Add((new(0f, z), new(CityMap.PlateauEast, z), w));
        foreach (float x in CityMap.NorthSouth) m.Streets.Add((new(x, 0f), new(x, CityMap.NorthEnd(x)), w));
        m.Streets.Add((new(CityMap.PlateauEast, CityMap.HarbourRoadZ), new(CityMap.QuayWest, CityMap.HarbourRoadZ), w));
        var runway = CityMap.Runway;
        float centreLine = (runway.Z0 + runway.Z1) / 2f;
        m.Streets.Add((new(runway.X0, centreLine), new(runway.X1, centreLine), 30f));
        foreach (var (scene, centre, _) in CityScene.Districts)
            m.Districts.Add((scene.Replace("City/", ""), Flat(centre)));
        m.Districts.Add(("Downtown", new(130f, 250f)));
        m.Districts.Add(("Airport", new(200f, 900f)));
        m.Districts.Add(("The Hills", new(560f, 760f)));
        m.Districts.Add(("Harbour", new(900f, 420f)));
        return m;
    }

    /// <summary>Puts the city's areas and streets on a map layer (the streets as one stroke each).</summary>
    public void Fill(MapLayer layer, float streetScale)
    {
        layer.Areas.Clear();
        layer.Areas.AddRange(Areas);
        layer.Strokes.RemoveAll(s => s.Color == Street);
        foreach (var (from, to, width) in Streets)
        {
            var s = new MapStroke { Color = Street, Width = width * streetScale };
            s.Points.Add(from);
            s.Points.Add(to);
            layer.Strokes.Add(s);
        }
    }
}
