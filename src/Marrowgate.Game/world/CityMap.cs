using System.Numerics;

namespace Marrowgate.Game.World;

/// <summary>
/// The city's plan, where each of its places is typed once: the scene builders, the streamed
/// districts' volumes, the maps, the walkways the navigation is baked from, the traffic's lanes,
/// the missions' places and the position store's return points all read it. A plateau 700 m by
/// 1 km with its top at <see cref="GroundY"/>, downtown's street grid in the south, the airport
/// and the hills in the north, and the harbour at sea level in the east.
/// </summary>
public static class CityMap
{
    public const float GroundY = 19.5f;
    public const float RoadTop = GroundY + 0.05f;
    public const float WalkTop = GroundY + 0.15f;
    public const float RoadHalfWidth = 6f;
    public const float SidewalkWidth = 4f;
    public const float LaneOffset = 3f;
    public const float PlateauEast = 700f;
    public const float DowntownNorth = 660f;
    public const float SeaLevel = 0.4f;
    public const float QuayTop = 1.0f;

    /// <summary>Streets running east-west (their z) and north-south (their x).</summary>
    public static readonly float[] EastWest = [160f, 320f, 480f, 640f];
    public static readonly float[] NorthSouth = [60f, 200f, 460f, 620f];

    /// <summary>The two north-south streets that go on past downtown: to the airport, and as the track through the hills.</summary>
    public static readonly float AirportRoad = NorthSouth[1], HillsTrack = NorthSouth[3];

    /// <summary>How far north each north-south street runs.</summary>
    public static float NorthEnd(float x) => x == AirportRoad || x == HillsTrack ? 980f : 646f;

    /// <summary>The street down to the harbour: along x from the plateau's edge to the quay, centred on this z.</summary>
    public const float HarbourRoadZ = 171f;
    public const float QuayWest = 790f;

    // Fixed return points of the position store, on pavement before each building.
    public static readonly Vector3 HomeReturn = new(336.33f, 20f, 172.17f);
    public static readonly Vector3 GymReturn = new(368.812f, 20f, 327.94f);
    public static readonly Vector3 RanchReturn = new(281.41f, 20f, 494.637f);
    public static readonly Vector3 GardenReturn = new(637.403f, 20f, 443.033f);
    public static readonly Vector3 DockSpot = new(841.2722f, 1.210763f, 170.8203f);

    /// <summary>Doorway volumes (centre, size) of the four buildings; each lies a few metres behind its return point.</summary>
    public static readonly (Vector3 Center, Vector3 Size) HomeDoor = (new(336.33f, 20.7f, 181.6f), new(3f, 2.4f, 1.4f));
    public static readonly (Vector3 Center, Vector3 Size) GymDoor = (new(368.812f, 20.7f, 333.3f), new(3f, 2.4f, 1.4f));
    public static readonly (Vector3 Center, Vector3 Size) RanchDoor = (new(281.41f, 20.7f, 499.6f), new(3f, 2.4f, 1.4f));
    public static readonly (Vector3 Center, Vector3 Size) GardenDoor = (new(644.6f, 20.7f, 443.033f), new(1.4f, 2.4f, 3f));

    /// <summary>Lots kept for the four buildings (min x, min z, max x, max z).</summary>
    public static readonly (float X0, float Z0, float X1, float Z1)[] KeptLots =
    [
        (298f, 176f, 374f, 212f), // home, with room for his vehicles either side
        (350f, 334f, 388f, 364f), // gym
        (262f, 500f, 302f, 532f), // ranch
        (642f, 424f, 676f, 462f), // garden
        (220f, 240f, 280f, 290f), // the showroom plaza
    ];

    /// <summary>His parking spaces beside the house (x, z): the motorbike's and his two cars'.</summary>
    public static readonly Vector2 BikeSpace = new(355f, 190f), CarSpace1 = new(312f, 190f), CarSpace2 = new(305f, 190f);

    /// <summary>The plaza where the vehicles for sale are shown when the city first opens.</summary>
    public static readonly (float X0, float Z0, float X1, float Z1) Showroom = (224f, 244f, 276f, 286f);

    /// <summary>The park: one whole block between streets. What stands in it is placed from its middle, so moving it moves them.</summary>
    public static readonly (float X0, float Z0, float X1, float Z1) Park = (470f, 330f, 610f, 470f);

    public static readonly Vector2 ParkMiddle = new((Park.X0 + Park.X1) / 2f, (Park.Z0 + Park.Z1) / 2f);

    /// <summary>A point in the park, (dx, dz) from its middle, at height y.</summary>
    public static Vector3 InPark(float dx, float y, float dz) => new(ParkMiddle.X + dx, y, ParkMiddle.Y + dz);

    /// <summary>The pond, south-west of the park's middle (centre on the ground, size x by z).</summary>
    public static readonly (Vector2 Center, Vector2 Size) Pond = (new(ParkMiddle.X - 20f, ParkMiddle.Y - 35f), new(26f, 18f));

    /// <summary>The buildings behind the four doors: footprint centre (y unused) and size, height in y.</summary>
    public static readonly (Vector3 Foot, Vector3 Size) HomeHouse = (new(HomeReturn.X, 0f, 196f), new(26f, 9f, 26f));
    public static readonly (Vector3 Foot, Vector3 Size) GymHall = (new(GymReturn.X, 0f, 348f), new(34f, 12f, 26f));
    public static readonly (Vector3 Foot, Vector3 Size) RanchBarn = (new(RanchReturn.X, 0f, 515f), new(30f, 10f, 28f));
    public static readonly (Vector3 Foot, Vector3 Size) Greenhouse = (new(660f, 0f, GardenReturn.Z), new(28f, 6f, 30f));

    /// <summary>Open water east of the plateau and its bed (min x, min z, max x, max z); the quay at the foot of the harbour road.</summary>
    public static readonly (float X0, float Z0, float X1, float Z1) Sea = (PlateauEast, 0f, 1000f, 1000f);
    public static readonly (float X0, float Z0, float X1, float Z1) Quay = (QuayWest, 110f, 880f, 240f);

    /// <summary>The beach below the cliff north of the quay, running down under the water from its top at the cliff to its foot.</summary>
    public static readonly (float X0, float Z0, float X1, float Z1) Beach = (PlateauEast, 420f, 746f, 640f);
    public const float BeachTop = 1.3f, BeachFoot = -0.8f;

    /// <summary>Where the beach goes under the sea (x).</summary>
    public static float BeachWaterline => Beach.X0 + (Beach.X1 - Beach.X0) * (BeachTop - SeaLevel) / (BeachTop - BeachFoot);

    /// <summary>The airfield's runway, east-west.</summary>
    public static readonly (float X0, float Z0, float X1, float Z1) Runway = (30f, 815f, 410f, 865f);

    /// <summary>The airfield's concrete apron round the helipad.</summary>
    public static readonly (float X0, float Z0, float X1, float Z1) Apron = (30f, 695f, 190f, 785f);

    /// <summary>Areas streamed in around the camera: the district scene and its volume (centre, size).</summary>
    public static readonly (string Scene, Vector3 Center, Vector3 Size)[] Districts =
    [
        ("City/Park", new(ParkMiddle.X, 60f, ParkMiddle.Y), new(Park.X1 - Park.X0 + 100f, 160f, Park.Z1 - Park.Z0 + 100f)),
        ("City/Docks", new(860f, 60f, 200f), new(320f, 160f, 420f)),
        ("City/Market", new(330f, 60f, 240f), new(260f, 160f, 180f)),
        ("City/Ranch", new(280f, 60f, 560f), new(220f, 160f, 160f)),
    ];

    /// <summary>Named places for missions, shops and stations (marker objects in the city carry these names).</summary>
    public static readonly IReadOnlyDictionary<string, Vector3> Places = new Dictionary<string, Vector3>
    {
        ["Mission Start 1"] = new(150f, WalkTop, 171f),
        ["Mission Start 2"] = new(420f, WalkTop, 491f),
        ["Mission Start 3"] = new(120f, WalkTop, 651f),
        ["Mission Start 4"] = new(560f, WalkTop, 311f),
        ["Car Shop"] = new(290f, WalkTop, 171f),
        ["Bike Shop"] = new(130f, WalkTop, 331f),
        ["Heli Shop"] = new(160f, WalkTop, 700f),
        ["Treadmill"] = new(400f, WalkTop, 331f),
        ["Boxing Ring"] = InPark(-20f, WalkTop, 0f),
        ["Speed Camera"] = new(460f, RoadTop, 560f),
        ["Gas Station"] = new(70f + 40f, WalkTop, 491f),
        ["Ship Dock"] = DockSpot,
    };

    /// <summary>Where the danger zone sits in the hills (centre, size).</summary>
    public static readonly (Vector3 Center, Vector3 Size) DangerZone = (new(600f, GroundY + 3f, 900f), new(40f, 8f, 40f));

    /// <summary>The helipad's centre on the airfield.</summary>
    public static readonly Vector3 Helipad = new(110f, WalkTop, 720f);

    /// <summary>The other landing pads, by name (the hospital's is on a roof and set down at start).</summary>
    public static readonly (string Name, Vector3 At, bool Snap)[] Pads =
    [
        ("HeliPadHarbour", new(830f, QuayTop, 222f), false),
        ("HeliPadPark", InPark(52f, GroundY + 0.17f, 52f), false),
        ("HeliPadHospital", new(130f, GroundY, 250f), true),
        ("HeliPadStadium", new(560f, GroundY + 0.1f, 955f), false),
    ];

    /// <summary>The park's reward kiosk.</summary>
    public static readonly Vector3 Kiosk = InPark(16f, GroundY + 0.17f, 12f);

    /// <summary>
    /// Driving lanes as polylines, two per street (keep right): east-west streets carry +x at
    /// z − 3 and −x at z + 3; north-south streets carry +z at x + 3 and −z at x − 3. Points sit
    /// on the road surface at each crossing.
    /// </summary>
    public static IReadOnlyList<Vector3[]> Lanes { get; } = BuildLanes();

    private static Vector3[][] BuildLanes()
    {
        var lanes = new List<Vector3[]>();
        foreach (float z in EastWest)
        {
            var xs = new List<float> { 0f + 4f };
            xs.AddRange(NorthSouth);
            xs.Add(PlateauEast - 4f);
            lanes.Add(xs.Select(x => new Vector3(x, RoadTop, z - LaneOffset)).ToArray());
            lanes.Add(xs.AsEnumerable().Reverse().Select(x => new Vector3(x, RoadTop, z + LaneOffset)).ToArray());
        }
        foreach (float x in NorthSouth)
        {
            var zs = new List<float> { 4f };
            zs.AddRange(EastWest.Where(z => z < NorthEnd(x)));
            zs.Add(NorthEnd(x));
            lanes.Add(zs.Select(z => new Vector3(x + LaneOffset, RoadTop, z)).ToArray());
            lanes.Add(zs.AsEnumerable().Reverse().Select(z => new Vector3(x - LaneOffset, RoadTop, z)).ToArray());
        }
        return lanes.ToArray();
    }

    /// <summary>True where a point lies on a street (carriageway), for placing things off them.</summary>
    public static bool OnStreet(float x, float z, float margin = 0f)
    {
        float w = RoadHalfWidth + SidewalkWidth + margin;
        foreach (float sz in EastWest) if (MathF.Abs(z - sz) < w && x >= 0 && x <= PlateauEast) return true;
        foreach (float sx in NorthSouth) if (MathF.Abs(x - sx) < w && z <= NorthEnd(sx) + w) return true;
        return false;
    }
}
