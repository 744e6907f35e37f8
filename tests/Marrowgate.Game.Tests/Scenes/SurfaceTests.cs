/*
 * Checks how StaticBoxes stores a surface kind in the alpha of a vertex colour and how the kind
 * reaches the emitted meshes. The first test covers the tag alone, the second four hand-placed
 * boxes, the third the whole city scene. Water is the exception throughout: it goes to meshes of
 * its own, named with the prefix "Water ", whose material is see-through. The static
 * SaveSystem.instance is cleared around each test, as the city test loads a game scene.
 */
using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Tests.Scenes;

/// <summary>Surface kinds carried by the static boxes to the renderer, and the city's use of them.</summary>
public sealed class SurfaceTests : IDisposable
{
    private readonly Harness _h = new();

    public SurfaceTests() => SaveSystem.instance = null;

    public void Dispose()
    {
        _h.Dispose();
        SaveSystem.instance = null;
    }

    [Fact]
    public void Every_kind_survives_the_round_to_bytes_the_mesh_upload_makes_and_an_opaque_colour_reads_plain()
    {
        foreach (var kind in Enum.GetValues<SurfaceKind>())
        {
            var tagged = StaticBoxes.Tag(new Color(0.3f, 0.6f, 0.9f), kind);
            // Imitates an 8-bit alpha channel by rounding to the nearest 1/255; an alpha of 0.5
            // becomes 128/255. Two kinds whose alphas met on one step would read back as the same
            // kind and fail here.
            var uploaded = new Color(tagged.R, tagged.G, tagged.B, MathF.Round(tagged.A * 255f) / 255f);
            Assert.Equal(kind, StaticBoxes.KindOf(uploaded));
            Assert.Equal((0.3f, 0.6f, 0.9f), (tagged.R, tagged.G, tagged.B));
        }
        Assert.Equal(SurfaceKind.Plain, StaticBoxes.KindOf(Color.White));
        // Plain is the kind at full alpha, so a colour that was never tagged needs no special
        // treatment.
        Assert.Equal(1f, StaticBoxes.Tag(Color.Red, SurfaceKind.Plain).A);
    }

    [Fact]
    public void Tagged_boxes_carry_their_kind_per_vertex_untagged_stay_opaque_and_water_goes_to_see_through_meshes_by_chunk()
    {
        var scene = _h.LoadEmpty();
        var boxes = new StaticBoxes();
        boxes.Add(new Vector3(0f, 5f, 0f), new Vector3(10f), Color.Red, "building", surface: SurfaceKind.Facade);
        boxes.Add(new Vector3(20f, 0f, 0f), new Vector3(4f, 0.1f, 4f), Color.Blue);
        boxes.Add(new Vector3(30f, 0f, 0f), new Vector3(4f, 0.2f, 4f), Color.Green, "Ground", new Vector3(0f, 0f, 10f), SurfaceKind.Dirt);
        // Water is cut to pieces of at most two chunks, each see-through.
        boxes.Add(new Vector3(0f, 0f, 300f), new Vector3(500f, 0.1f, 125f), new Color(0.16f, 0.42f, 0.62f), surface: SurfaceKind.Water);
        var root = boxes.Emit(scene, "Geometry");
        _h.Frames(1);

        var renderers = root.GetAllInChildren<MeshRenderer>().ToList();
        var water = renderers.Where(r => r.SceneObject.Name.StartsWith("Water ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, water.Count);
        Assert.All(water, w =>
        {
            // Eight vertices are the corners of one box, so each mesh holds a single piece of the
            // cut slab.
            Assert.Equal(8, w.Vertices!.Length);
            Assert.Equal(StaticBoxes.WaterOpacity, w.Material!.Color.A);
            // The opacity sits on the material alone; the vertices keep the colour as it was
            // given, without a kind in their alpha.
            Assert.All(w.Colors!, c => Assert.Equal(new Color(0.16f, 0.42f, 0.62f), c));
            Assert.True(w.Bounds.Size.X <= 2f * StaticBoxes.ChunkSize + 0.01f, $"{w.SceneObject.Name} spans {w.Bounds.Size}");
        });

        var solids = renderers.Except(water).ToList();
        Assert.All(solids, r => Assert.Equal(1f, r.Material!.Color.A));
        // The alpha is the tag, so it is reset to 1 for the colour half of the key, or tagged red
        // would not match Color.Red. Each box then adds its 8 corners to one group.
        var kinds = solids.SelectMany(r => r.Colors!).GroupBy(c => (c with { A = 1f }, StaticBoxes.KindOf(c))).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(8, kinds[(Color.Red, SurfaceKind.Facade)]);
        Assert.Equal(8, kinds[(Color.Blue, SurfaceKind.Plain)]);
        Assert.Equal(8, kinds[(Color.Green, SurfaceKind.Dirt)]);
        // No fourth group: no solid vertex has a mixed-up colour or kind, and no water ended up
        // among the solids.
        Assert.Equal(3, kinds.Count);
        // Colliders as before: the water has none, the tagged boxes theirs.
        Assert.Equal(2, root.GetAllInChildren<Platform.Physics.BoxCollider>().Count());
    }

    [Fact]
    public void The_city_tags_each_kind_of_surface_and_its_sea_and_pond_are_see_through()
    {
        GameScenes.RegisterAll(_h.Engine);
        _h.Engine.Scenes.LoadNow(CityScene.Name);
        _h.Frames(2);
        var geometry = _h.Engine.Find("City Geometry")!.GetAllInChildren<MeshRenderer>().ToList();
        bool IsWater(MeshRenderer r) => r.SceneObject.Name.StartsWith("Water ", StringComparison.Ordinal);
        // Water meshes are left out because their vertex alpha holds no kind; Water is dropped
        // from the expected kinds for the same reason.
        var kinds = geometry.Where(r => !IsWater(r)).SelectMany(r => r.Colors!).Select(StaticBoxes.KindOf).ToHashSet();
        var expected = Enum.GetValues<SurfaceKind>().Where(k => k != SurfaceKind.Water);
        Assert.All(expected, k => Assert.Contains(k, kinds));

        var water = geometry.Where(IsWater).ToList();
        Assert.All(water, w => Assert.True(w.Material!.Color.A < 1f));
        // These vertices are compared with map coordinates directly, so the check depends on the
        // meshes being emitted in world space.
        var surface = water.SelectMany(w => w.Vertices!).ToList();
        var sea = CityMap.Sea;
        var (pond, _) = CityMap.Pond;
        Assert.Contains(surface, v => v.X >= sea.X0 && v.Z > 900f);
        // The pond's centre is a point on the ground plan, so its Y is compared with the world's
        // Z.
        Assert.Contains(surface, v => MathF.Abs(v.X - pond.X) < 20f && MathF.Abs(v.Z - pond.Y) < 20f);
    }
}
