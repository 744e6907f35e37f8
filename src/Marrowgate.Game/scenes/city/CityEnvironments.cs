/*
 * Builds the roadside props of downtown, the airfield, the hills and the port, and the trigger
 * zones that swap them. BuildEnvironments first makes the four groups through Group, because the
 * zone behaviours need the returned objects as their targets. Zone then places the triggers in
 * pairs across the three roads out of the city. Tree and Plane add their shapes to whatever
 * StaticBoxes they are given, measured from a point on the ground.
 */
using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Scenes.City;

public static partial class CityScene
{
    private static readonly Color Leaves = new(0.2f, 0.48f, 0.22f);
    /// <summary>
    /// Also colours the fence posts along the hills track.
    /// </summary>
    private static readonly Color Trunk = new(0.42f, 0.3f, 0.2f);
    /// <summary>
    /// Also used for the airfield mast and the block under the planes.
    /// </summary>
    private static readonly Color Lamp = new(0.25f, 0.25f, 0.28f);

    /// <summary>
    /// The four environment groups (street furniture of downtown, the airfield's, the hills' and
    /// the port's), each one object the zones switch, and the zones on the roads between them.
    /// </summary>
    private static void BuildEnvironments(Scene scene)
    {
        var city = Group(scene, "City Env", b =>
        {
            foreach (float z in CityMap.EastWest)
                for (float x = 20f; x < CityMap.PlateauEast; x += 40f)
                {
                    // Leaves out the lamp and its paired tree when the lamp would stand within 14
                    // of a crossing road's centre line.
                    if (CityMap.NorthSouth.Any(sx => MathF.Abs(sx - x) < 14f)) continue;
                    // 0.8 inside the outer edge of the sidewalk. Lamps take the low-z side of the
                    // street and trees the high-z side.
                    float side = CityMap.RoadHalfWidth + CityMap.SidewalkWidth - 0.8f;
                    b.Add(new Vector3(x, CityMap.WalkTop + 2.5f, z - side), new Vector3(0.2f, 5f, 0.2f), Lamp);
                    // Shifted 0.8 towards the road, half its own 1.6 length, so the lamp head
                    // starts at the post and hangs over the street.
                    b.Add(new Vector3(x, CityMap.WalkTop + 5f, z - side + 0.8f), new Vector3(0.5f, 0.2f, 1.6f), new Color(0.95f, 0.9f, 0.7f));
                    // Half of the 40 spacing, which puts the tree midway between two lamps.
                    Tree(b, new Vector3(x + 20f, CityMap.WalkTop, z + side));
                }
        });
        var airport = Group(scene, "Airport Env", b =>
        {
            for (int i = 0; i < 3; i++) Plane(b, new Vector3(250f + i * 50f, CityMap.GroundY, 765f), new Color(0.92f, 0.92f, 0.95f));
            for (float x = 35f; x < 410f; x += 20f)
            {
                b.Add(new Vector3(x, CityMap.GroundY + 0.4f, 813f), new Vector3(0.5f, 0.8f, 0.5f), new Color(0.95f, 0.8f, 0.2f));
                b.Add(new Vector3(x, CityMap.GroundY + 0.4f, 867f), new Vector3(0.5f, 0.8f, 0.5f), new Color(0.95f, 0.8f, 0.2f));
            }
            b.Add(new Vector3(20f, CityMap.GroundY + 4f, 870f), new Vector3(0.2f, 8f, 0.2f), Lamp);
            // Centred 1.5 from the mast, half its length, so it hangs out to one side.
            b.Add(new Vector3(21.5f, CityMap.GroundY + 7.6f, 870f), new Vector3(3f, 0.7f, 0.7f), new Color(0.95f, 0.45f, 0.1f));
        });
        var offroad = Group(scene, "Offroad Env", b =>
        {
            // A fixed seed, so the hills look the same on every build. Skipped spots and even
            // turns draw no angle, so editing the loop changes the props that follow.
            var rng = new Random(3);
            for (int i = 0; i < 40; i++)
            {
                float x = 480f + rng.Next(0, 210), z = 680f + rng.Next(0, 300);
                if (MathF.Abs(x - CityMap.HillsTrack) < 10f) continue;
                // Even turns place a green post, odd ones a rock turned by 0 to 89 degrees and
                // sunk 0.1 into the ground.
                if (i % 2 == 0) b.Add(new Vector3(x, CityMap.GroundY + 1.5f, z), new Vector3(0.7f, 3f, 0.7f), new Color(0.3f, 0.55f, 0.3f));
                else b.Add(new Vector3(x, CityMap.GroundY + 0.5f, z), new Vector3(2f, 1.2f, 1.6f), Rock, null, rng.Next(0, 90));
            }
            // The fence runs 8 from the track's centre, inside the strip of 10 that the loop above
            // keeps clear.
            for (float z = 670f; z < 990f; z += 8f) b.Add(new Vector3(CityMap.HillsTrack - 8f, CityMap.GroundY + 0.5f, z), new Vector3(0.2f, 1f, 0.2f), Trunk);
        });
        var port = Group(scene, "Port Env", b =>
        {
            Color[] boxesOf = [new(0.8f, 0.25f, 0.2f), new(0.2f, 0.45f, 0.75f), new(0.25f, 0.6f, 0.35f), new(0.85f, 0.6f, 0.15f)];
            // Integer division makes two layers of nine. As 9 is a multiple of 3, the upper box
            // shares column and row with the one nine before it: i = 13 gives x 812, z 146, layer
            // 1, right above i = 4. The colour goes by i % 4, so the two differ.
            for (int i = 0; i < 18; i++)
                b.Add(new Vector3(805f + (i % 3) * 7f, CityMap.QuayTop + 1.3f + (i / 9) * 2.6f, 120f + (i % 9) * 6.5f), new Vector3(6f, 2.6f, 2.5f) with { X = 6f }, boxesOf[i % 4]);
            for (int k = 0; k < 2; k++)
            {
                float z = 200f + k * 25f;
                b.Add(new Vector3(862f, CityMap.QuayTop + 12f, z), new Vector3(1.2f, 24f, 1.2f), new Color(0.9f, 0.7f, 0.1f));
                // Centred 4 beyond the mast, so the arm reaches 15 on the high-x side and 7 on the
                // other.
                b.Add(new Vector3(866f, CityMap.QuayTop + 24f, z), new Vector3(22f, 1.2f, 1.2f), new Color(0.9f, 0.7f, 0.1f));
            }
        });

        // Crossing from one area to the next switches the groups; each border has a pair of zones,
        // so whichever way the road is taken the last zone crossed leaves the right group on.
        var zones = scene.CreateObject("Switch Zones");
        // Driving north crosses z 652 first, which selects the city, then 672, which turns the
        // airport on and the city off. Driving back meets them in reverse and ends with the city
        // on. Swapping the two positions would leave the wrong group showing. A zone touches only
        // the city and its own area's group.
        Zone(zones, "Airport North", new Vector3(CityMap.AirportRoad, 21f, 672f), new Vector3(14f, 5f, 2f), o => { o.Add<EnableAirport>(e => e.AirportEnv = airport); o.Add<DisableCity>(d => d.cityEnv = city); });
        Zone(zones, "Airport South", new Vector3(CityMap.AirportRoad, 21f, 652f), new Vector3(14f, 5f, 2f), o => { o.Add<EnableCity>(e => e.cityEnv = city); o.Add<DisableAirport>(d => d.AirportEnv = airport); });
        Zone(zones, "Hills North", new Vector3(CityMap.HillsTrack, 21f, 672f), new Vector3(14f, 5f, 2f), o => { o.Add<EnableOffroad>(e => e.OffroadEnv = offroad); o.Add<DisableCity>(d => d.cityEnv = city); });
        Zone(zones, "Hills South", new Vector3(CityMap.HillsTrack, 21f, 652f), new Vector3(14f, 5f, 2f), o => { o.Add<EnableCity>(e => e.cityEnv = city); o.Add<DisableOffroad>(d => d.OffroadEnv = offroad); });
        // This road runs along x, so the zones are thin in x and wide in z, and the port side is
        // the higher x.
        Zone(zones, "Port East", new Vector3(712f, 20f, CityMap.HarbourRoadZ), new Vector3(2f, 6f, 14f), o => { o.Add<EnablePort>(e => e.PortEnv = port); o.Add<DisableCity>(d => d.cityEnv = city); });
        Zone(zones, "Port West", new Vector3(694f, 21f, CityMap.HarbourRoadZ), new Vector3(2f, 5f, 14f), o => { o.Add<EnableCity>(e => e.cityEnv = city); o.Add<DisablePort>(d => d.PortEnv = port); });
    }

    /// <summary>Street furniture and other small props drop out sooner than the buildings.</summary>
    public const float PropRange = 0.45f;

    /// <summary>
    /// Emits at once and returns the object, unlike the streamed districts, since the zones need it
    /// straight away. The fill must finish first because Emit works from the boxes gathered so far.
    /// </summary>
    private static SceneObject Group(Scene scene, string name, Action<StaticBoxes> fill)
    {
        var b = new StaticBoxes { DrawRange = PropRange };
        fill(b);
        return b.Emit(scene, name);
    }

    /// <summary>
    /// The behaviours go on the same object as the collider, which is a trigger so that traffic
    /// passes through it.
    /// </summary>
    private static void Zone(SceneObject parent, string name, Vector3 center, Vector3 size, Action<SceneObject> behaviours)
    {
        var o = parent.CreateChild(name);
        o.Position = center;
        o.Add<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        behaviours(o);
    }

    /// <summary>
    /// Scale multiplies offsets as well as sizes, so the parts stay joined and the foot stays on
    /// the ground. At scale 1 the trunk ends at 3 and the lower crown starts at 2.5; the upper
    /// crown starts at 4.3, below the lower one's top at 4.7. The park passes 0.9 to 1.4.
    /// </summary>
    internal static void Tree(StaticBoxes b, Vector3 foot, float scale = 1f)
    {
        b.Add(foot + new Vector3(0, 1.5f * scale, 0), new Vector3(0.35f, 3f, 0.35f) * scale, Trunk);
        b.Add(foot + new Vector3(0, 3.6f * scale, 0), new Vector3(2.6f, 2.2f, 2.6f) * scale, Leaves, null, 45f);
        b.Add(foot + new Vector3(0, 4.9f * scale, 0), new Vector3(1.6f, 1.2f, 1.6f) * scale, Leaves);
    }

    /// <summary>
    /// The nose points to positive z. The fin is centred at -9.5 and 3 long, so it ends flush with
    /// the 22-long body at -11; the block below reaches 0.8 and meets the belly at 0.7.
    /// </summary>
    private static void Plane(StaticBoxes b, Vector3 foot, Color paint)
    {
        b.Add(foot + new Vector3(0, 2.2f, 0), new Vector3(3f, 3f, 22f), paint);
        b.Add(foot + new Vector3(0, 2.2f, 1f), new Vector3(24f, 0.4f, 4f), paint);
        b.Add(foot + new Vector3(0, 4.6f, -9.5f), new Vector3(0.4f, 4f, 3f), new Color(0.85f, 0.2f, 0.2f));
        b.Add(foot + new Vector3(0, 2.8f, -9.5f), new Vector3(8f, 0.3f, 2f), paint);
        b.Add(foot + new Vector3(0, 0.4f, 0), new Vector3(1f, 0.8f, 1f), Lamp);
    }
}
