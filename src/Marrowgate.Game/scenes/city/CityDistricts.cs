/*
 * Fills the park, docks, market and ranch scenes with coloured boxes placed from CityMap levels
 * and fixed coordinates. The public methods pass Emit a callback that only adds boxes to a
 * StaticBoxes; Emit runs it to the end, then has the collected set built across frames. Trees and
 * draw range come from CityScene, so changes there show here too.
 */
using System.Numerics;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Scenes.City;

/// <summary>The streamed districts: the detail of an area, loaded beside "City" while the camera is in its volume.</summary>
public static class CityDistricts
{
    [GameScene("City/Park")]
    public static void Park(Scene scene) => Emit(scene, "Park Detail", b =>
    {
        var (x0, z0, x1, z1) = CityMap.Park;
        // The fixed seed repeats the same trees on every load. A rejected spot draws no scale, so
        // changing a test below also moves the trees after it.
        var rng = new Random(21);
        for (int i = 0; i < 60; i++)
        {
            // Whole-number offsets keep trees at least 6 from the near edges and 7 from the far
            // ones; a park side of 11 or less would make Next throw.
            float x = x0 + 6 + rng.Next(0, (int)(x1 - x0 - 12)), z = z0 + 6 + rng.Next(0, (int)(z1 - z0 - 12));
            if (MathF.Abs(x - (x0 + x1) / 2f) < 5f || MathF.Abs(z - (z0 + z1) / 2f) < 5f) continue;
            // Clear of the pond, with a step of bank round it.
            var (pond, pondSize) = CityMap.Pond;
            // pond.Y is compared with world z. Both axes must be in range to reject, so a tree
            // beside the pond but level with it stays.
            if (MathF.Abs(x - pond.X) < pondSize.X / 2f + 3f && MathF.Abs(z - pond.Y) < pondSize.Y / 2f + 3f) continue;
            CityScene.Tree(b, new Vector3(x, CityMap.GroundY + 0.17f, z), 0.9f + rng.Next(0, 6) / 10f);
        }
        for (int i = 0; i < 8; i++)
            b.Add(CityMap.InPark(-55f + i * 16f, CityMap.GroundY + 0.6f, -3f), new Vector3(2f, 0.5f, 0.7f), new Color(0.55f, 0.35f, 0.2f));
        b.Add(CityMap.InPark(0f, CityMap.GroundY + 1f, 0f), new Vector3(3f, 2f, 3f), new Color(0.8f, 0.8f, 0.82f));
    });

    [GameScene("City/Docks")]
    public static void Docks(Scene scene) => Emit(scene, "Docks Detail", b =>
    {
        for (int i = 0; i < 4; i++)
        {
            // Two columns, staggered: i = 3 gives x 935, z 250.
            var at = new Vector3(905f + (i % 2) * 30f, CityMap.SeaLevel, 130f + i * 40f);
            b.Add(at + new Vector3(0, 0.8f, 0), new Vector3(5f, 1.6f, 14f), new Color(0.92f, 0.92f, 0.9f));
            b.Add(at + new Vector3(0, 2.2f, -1f), new Vector3(3.6f, 1.4f, 5f), new Color(0.2f, 0.35f, 0.6f));
        }
        // Thirteen planks, the last at z 394.
        for (float z = 250f; z < 400f; z += 12f)
            b.Add(new Vector3(885f, CityMap.SeaLevel + 0.4f, z), new Vector3(30f, 0.4f, 2f), new Color(0.5f, 0.38f, 0.26f));
    });

    [GameScene("City/Market")]
    public static void Market(Scene scene) => Emit(scene, "Market Detail", b =>
    {
        Color[] awnings = [new(0.9f, 0.3f, 0.3f), new(0.95f, 0.8f, 0.25f), new(0.3f, 0.6f, 0.9f)];
        for (int i = 0; i < 9; i++)
        {
            float x = 226f + i * 10f;
            b.Add(new Vector3(x, CityMap.GroundY + 0.6f, 174f), new Vector3(3f, 1f, 2f), new Color(0.55f, 0.4f, 0.28f));
            b.Add(new Vector3(x, CityMap.GroundY + 2.4f, 174f), new Vector3(3.4f, 0.15f, 2.6f), awnings[i % 3]);
        }
    });

    [GameScene("City/Ranch")]
    public static void Ranch(Scene scene) => Emit(scene, "Ranch Detail", b =>
    {
        // The centre is half the 1.5 height above the ground, so the cubes rest on it.
        for (int i = 0; i < 10; i++)
            b.Add(new Vector3(240f + i * 4.5f, CityMap.GroundY + 0.75f, 540f), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.88f, 0.76f, 0.36f));
    });

    // Built over the frames after the load, so streaming a district in costs no long frame.
    private static void Emit(Scene scene, string name, Action<StaticBoxes> fill)
    {
        Kit.PositionStore(scene);
        var b = new StaticBoxes { DrawRange = CityScene.PropRange };
        fill(b);
        b.EmitOverFrames(scene, name);
    }
}
