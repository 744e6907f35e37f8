/*
 * Checks how the city's static geometry is cut up and built, and when settings are applied. Two
 * tests look at the chunks of the loaded city and of a district added to it; another emits the
 * same random boxes at once and over frames and compares the results. A build in progress is
 * recognised by its SpreadBuild behaviour, which the tests poll frame by frame. The last test
 * counts applications through SettingsApplier.appliedCount. SaveSystem.instance is static, so it
 * is cleared before and after each test.
 */
using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Game.Settings;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Tests.Scenes;

/// <summary>The city's static geometry in chunks, districts built over frames, settings applied on changes.</summary>
public sealed class StreamingTests : IDisposable
{
    private readonly Harness _h = new();

    public StreamingTests()
    {
        // Cleared before any scene loads, so that a save system left by an earlier test in the
        // same process is not picked up.
        SaveSystem.instance = null;
        GameScenes.RegisterAll(_h.Engine);
    }

    public void Dispose()
    {
        _h.Dispose();
        SaveSystem.instance = null;
    }

    [Fact]
    public void The_static_city_is_split_into_area_chunks_with_finite_bounds_each_inside_its_square()
    {
        _h.Engine.Scenes.LoadNow(CityScene.Name);
        var chunks = _h.Engine.Find("City Geometry")!.GetAllInChildren<MeshRenderer>().ToList();
        Assert.True(chunks.Count >= 20, $"only {chunks.Count} chunks");
        foreach (var c in chunks)
        {
            var b = c.Bounds;
            Assert.True(float.IsFinite(b.Size.X) && float.IsFinite(b.Size.Y) && float.IsFinite(b.Size.Z), c.SceneObject.Name);
            // Colours are given per vertex, so arrays of different length would leave vertices
            // without one or colours without a vertex.
            Assert.Equal(c.Vertices!.Length, c.Colors!.Length);
        }
        // A chunk holds the boxes centred in its square (long level ones are cut to size): at most
        // half a chunk over each side, so none spans the city.
        var sprawl = chunks.Where(c => c.Bounds.Size.X > StaticBoxes.ChunkSize * 2.05f || c.Bounds.Size.Z > StaticBoxes.ChunkSize * 2.05f).ToList();
        // A box centred on the edge of its square may reach half a chunk past it on each side: 0.5
        // + 1 + 0.5 = 2 chunks, and the limit of 2.05 adds a little tolerance. The message lists
        // the offenders with their sizes.
        Assert.True(sprawl.Count == 0, $"{string.Join(", ", sprawl.Select(c => $"{c.SceneObject.Name} {c.Bounds.Size}"))} sprawl");
        // Street furniture and district detail drop out before the buildings do.
        var props = _h.Engine.Find("City Env")!.GetAllInChildren<MeshRenderer>().ToList();
        Assert.NotEmpty(props);
        Assert.All(props, p => Assert.Equal(CityScene.PropRange, p.DrawRange));
        Assert.All(chunks, c => Assert.Equal(0f, c.DrawRange));
    }

    /// <summary>
    /// The fixed seed makes every call return the same 300 boxes, which is what allows two separate
    /// fixtures to be emitted in different ways and compared. Adding, removing or reordering the
    /// random calls changes all boxes after that point, but equally in both.
    /// </summary>
    private static StaticBoxes Fixture()
    {
        var b = new StaticBoxes();
        var rng = new Random(5);
        for (int i = 0; i < 300; i++)
        {
            var at = new Vector3(rng.Next(0, 600), 1f, rng.Next(0, 600));
            b.Add(at, new Vector3(2f, 2f, 2f), new Color(rng.Next(0, 4) / 4f, 0.5f, 0.5f), i % 2 == 0 ? "Ground" : null, rng.Next(0, 90));
        }
        return b;
    }

    /// <summary>
    /// Reduces a built tree to sorted lines, one per mesh and one per collider, so that two builds
    /// compare equal whatever order their parts were made in. It reads the first colour of each
    /// mesh, so a mesh without vertices would throw here.
    /// </summary>
    private static List<string> Describe(SceneObject root) =>
        root.GetAllInChildren<MeshRenderer>().Select(r => $"{r.SceneObject.Name} {r.Vertices!.Length} {string.Join(",", r.Vertices.Take(3))} {r.Colors![0]} {r.DrawRange}")
            .Concat(root.GetAllInChildren<BoxCollider>().Select(c => $"{c.SceneObject.Name} {c.SceneObject.Tag} {c.SceneObject.Position} {c.Size}"))
            .Order().ToList();

    [Fact]
    public void A_build_spread_over_frames_ends_with_the_same_objects_as_one_made_at_once()
    {
        var scene = _h.LoadEmpty();
        var atOnce = Fixture().Emit(scene, "At Once");
        var spread = Fixture().EmitOverFrames(scene, "Spread", stepsPerFrame: 2);
        int frames = 0;
        var partial = new List<int>();
        // The build is over once SpreadBuild is gone or destroyed. The cap of 100 frames keeps a
        // build that never ends from hanging the test.
        while (spread.Get<SpreadBuild>() is { IsDestroyed: false } && frames < 100)
        {
            // Counted before the frame runs: partial[0] is what EmitOverFrames left behind itself,
            // partial[1] the state after one frame.
            partial.Add(spread.GetAllInChildren<MeshRenderer>().Count() + spread.GetAllInChildren<BoxCollider>().Count());
            _h.Frame();
            frames++;
        }
        // At least four frames also means at least four counts, which the index into partial below
        // relies on.
        Assert.True(frames >= 4, $"done in {frames} frames");
        // Pairs each count with the next one: 0, 4, 9 gives (0, 4) and (4, 9), and no pair may
        // fall.
        Assert.True(partial.Zip(partial.Skip(1)).All(p => p.Second >= p.First), "parts only ever appear");
        // Describe gives one line per mesh and per collider, so its length is the same measure as
        // the counts in partial.
        Assert.True(partial[1] < Describe(atOnce).Count, "not all at once");
        Assert.Equal(Describe(atOnce), Describe(spread));
    }

    [Fact]
    public void A_district_streams_in_over_several_frames()
    {
        _h.Engine.Scenes.LoadNow(CityScene.Name);
        _h.Engine.Scenes.LoadNow("City/Park", LoadMode.Additive);
        // The root object is there as soon as the additive load returns; its meshes follow in
        // later frames.
        var park = _h.Engine.Find("Park Detail")!;
        int frames = 0;
        while (park.Get<SpreadBuild>() is { IsDestroyed: false } && frames < 100) { _h.Frame(); frames++; }
        // The upper bound is one below the loop's cap, so a build still running at frame 100 fails
        // here.
        Assert.InRange(frames, 2, 99);
        var chunks = park.GetAllInChildren<MeshRenderer>().ToList();
        Assert.NotEmpty(chunks);
        Assert.All(chunks, c => Assert.Equal(CityScene.PropRange, c.DrawRange));
        // A box has 6 faces of 2 triangles, 6 x 2 x 3 = 36 indices, so the division counts boxes
        // and at least 3600 indices are needed.
        Assert.True(chunks.Sum(c => c.Triangles!.Length) / 36 >= 100, "the park's trees and benches are all there");
    }

    [Fact]
    public void Settings_are_applied_when_they_change_and_when_a_scene_loads_not_every_second()
    {
        _h.Engine.Scenes.LoadNow(CityScene.Name);
        // The flight in, and the district around his home streaming in (a load: applied again).
        _h.Seconds(CityScene.FlightSeconds + 1f);
        var applier = _h.Engine.FindFirst<SettingsApplier>()!;
        // Taken only after loading has settled; the later checks are relative to this count, so
        // the number of start-up applications does not matter.
        int before = applier.appliedCount;
        _h.Seconds(3f);
        Assert.Equal(before, applier.appliedCount);

        GameSettings.For(_h.Engine).Set(GameSettings.DrawDistanceKey, 400f);
        // One frame is enough for the change to be noticed. The count must rise by exactly one,
        // and the camera's far clip shows that the new value arrived.
        _h.Frame();
        Assert.Equal(before + 1, applier.appliedCount);
        Assert.Equal(400f, _h.Engine.Rendering.MainCamera!.FarClip);

        _h.Engine.Scenes.LoadNow("City/Docks", LoadMode.Additive);
        _h.Frame();
        Assert.Equal(before + 2, applier.appliedCount);
    }
}
