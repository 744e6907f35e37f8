/*
 * Checks the renderer's visibility decisions as plain calculations, calling RaylibRenderer's
 * static methods without opening a window. Draws combines the view frustum, the far clip and a
 * drop distance that depends on size; LampsInPlay picks and orders the lights; PoolPatch finds the
 * ground area a lamp can light; AutoScale picks the resolution of the 3D pass. Tests that need
 * scene objects make their own Harness, and the others use bare vectors. The expected numbers
 * follow from simple geometry, so a changed rule shows up as a changed distance or corner.
 */
using System.Numerics;
using Marrowgate.Desktop.Window;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Desktop.Tests;

/// <summary>What the renderer leaves out before anything reaches the rasteriser: views, chunks, props, lamps.</summary>
public sealed class CullingTests
{
    // At the origin looking along +Z, 60° high, 16:9, far clip 100 m.
    private static readonly ViewFrustum View = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.3f, 100f);

    [Theory]
    [InlineData(0f, 0f, 20f, true)]      // ahead
    [InlineData(0f, 0f, -20f, false)]    // behind the camera
    [InlineData(0f, 0f, 130f, false)]    // beyond the far clip
    [InlineData(0f, 0f, 101f, true)]     // its near side still inside the far clip
    [InlineData(60f, 0f, 20f, false)]    // off to the side
    [InlineData(14f, 0f, 20f, true)]     // straddling the right edge of the view
    [InlineData(0f, 0f, -1f, true)]      // around the eye, half of it ahead
    public void A_box_is_drawn_only_when_some_of_it_lies_in_the_view_and_inside_the_far_clip(float x, float y, float z, bool drawn)
    {
        // The box is 4 m a side, so it reaches 2 m each way from its centre. At z = 101 it begins
        // at 99, inside the 100 m clip; at z = 130 it begins at 128, outside. A drawRange of 0
        // means no range of its own.
        var box = Bounds.FromCenterSize(new Vector3(x, y, z), new Vector3(4f));
        Assert.Equal(drawn, RaylibRenderer.Draws(View, Vector3.Zero, box, drawRange: 0f, far: 100f));
    }

    [Fact]
    public void Each_chunk_of_merged_boxes_has_finite_bounds_and_is_culled_on_its_own()
    {
        using var h = new Harness();
        var scene = h.LoadEmpty();
        var boxes = new StaticBoxes();
        // Three areas: ahead of the camera, behind it, and far beyond the far clip ahead.
        boxes.Add(new Vector3(10f, 1f, 40f), new Vector3(4f), Color.Red);
        // Overlaps the first box in x and z and shares its area, so the four boxes must give three
        // chunks.
        boxes.Add(new Vector3(12f, 1f, 44f), new Vector3(4f), Color.Blue);
        boxes.Add(new Vector3(10f, 1f, -200f), new Vector3(4f), Color.Red);
        boxes.Add(new Vector3(10f, 1f, 600f), new Vector3(4f), Color.Green);
        var root = boxes.Emit(scene, "Geometry");
        var chunks = root.GetAllInChildren<MeshRenderer>().ToList();
        Assert.Equal(3, chunks.Count);
        // The two joined boxes span 6 by 4 by 8 m, a diagonal of about 10.8. A chunk that merged
        // separate areas would be hundreds of metres long and fail the limit of 20.
        Assert.All(chunks, c => Assert.True(float.IsFinite(c.Bounds.Size.Length()) && c.Bounds.Size.Length() < 20f, $"{c.SceneObject.Name}: {c.Bounds}"));

        var eye = new Vector3(10f, 2f, 0f);
        // The far clip is 300 here, so the chunk at z = 600 falls out by distance and the one at
        // -200 by lying behind the eye.
        var view = new ViewFrustum(eye, Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.3f, 300f);
        var drawn = chunks.Where(c => RaylibRenderer.Draws(view, eye, c.Bounds, c.DrawRange, 300f)).ToList();
        var only = Assert.Single(drawn);
        Assert.True(only.Bounds.Contains(new Vector3(12f, 1f, 44f)), "the chunk ahead holds both boxes of its area");
        // Its two colours ride on the vertices.
        Assert.Equal(only.Vertices!.Length, only.Colors!.Length);
        Assert.Contains(Color.Red, only.Colors);
        Assert.Contains(Color.Blue, only.Colors);
    }

    [Fact]
    public void Merged_boxes_are_closed_and_wound_outward_so_back_faces_can_be_culled()
    {
        using var h = new Harness();
        var boxes = new StaticBoxes();
        var centre = new Vector3(3f, 1f, 2f);
        // Turned about two axes, so that the winding is also checked on faces that line up with no
        // axis.
        boxes.Add(centre, new Vector3(2f, 1f, 4f), Color.Gray, null, new Vector3(0f, 30f, 10f));
        var mesh = boxes.Emit(h.LoadEmpty(), "Box").GetAllInChildren<MeshRenderer>().Single();
        Assert.False(mesh.TwoSided);
        var v = mesh.Vertices!;
        var t = mesh.Triangles!;
        // Six faces of two triangles with three indices each; fewer would leave a hole in the box.
        Assert.Equal(36, t.Length);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges gives the side the triangle faces. In a convex box
            // the line from the centre to the triangle's middle points outward, so a positive dot
            // product means the winding is right.
            var normal = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var outward = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f - centre;
            Assert.True(Vector3.Dot(normal, outward) > 0f, $"triangle {i / 3} faces inward");
        }
    }

    /// <summary>
    /// A range set on the renderer is a fraction of the far distance, 0.8 of 650 being 520, and
    /// replaces the one derived from size. With 0 the size decides: radius 1.2 gives 0.6 of 650,
    /// which is 390.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f, 650f, 162.5f)]   // a bollard: a quarter of the draw distance
    [InlineData(0.25f, 0f, 1300f, 325f)]    // twice the draw distance, twice as far
    [InlineData(1.2f, 0f, 650f, 390f)]      // a car's body
    [InlineData(5f, 0f, 650f, 650f)]        // a house: out to the far clip
    [InlineData(0.25f, 0.8f, 650f, 520f)]   // a renderer's own range wins
    public void Small_shapes_drop_out_sooner_scaled_by_the_draw_distance(float radius, float drawRange, float far, float expected) =>
        Assert.Equal(expected, RaylibRenderer.DropDistance(drawRange, radius, far), 2);

    [Fact]
    public void A_small_prop_in_view_is_left_out_beyond_its_distance_and_a_large_one_is_not()
    {
        var eye = Vector3.Zero;
        var view = new ViewFrustum(eye, Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.3f, 650f);
        // This overload takes a centre and a radius. A radius of 0.3 is still drawn at 150 m but
        // gone at 250, while a radius of 8 lasts to 600, close to the far clip.
        Assert.True(RaylibRenderer.Draws(view, eye, new Vector3(0f, 0f, 150f), 0.3f, 0f, 650f));
        Assert.False(RaylibRenderer.Draws(view, eye, new Vector3(0f, 0f, 250f), 0.3f, 0f, 650f));
        Assert.True(RaylibRenderer.Draws(view, eye, new Vector3(0f, 0f, 600f), 8f, 0f, 650f));
    }

    [Fact]
    public void Only_lamps_in_view_and_near_the_eye_take_part_nearest_first()
    {
        using var h = new Harness();
        h.LoadEmpty();
        Light Lamp(string name, Vector3 at, float range, float intensity = 1f)
        {
            var o = h.Engine.CreateObject(name);
            o.Position = at;
            return o.Add<Light>(l => { l.Kind = LightKind.Point; l.Range = range; l.Intensity = intensity; });
        }
        var near = Lamp("Near", new Vector3(0f, 1f, 12f), 5f);
        var nearer = Lamp("Nearer", new Vector3(1f, 1f, 6f), 5f);
        Lamp("Behind", new Vector3(0f, 1f, -20f), 5f);
        // It stands 3 m behind the eye, but its 6 m range reaches about 3 m ahead. The test is
        // therefore on the lit sphere and not on the lamp's position.
        var reaching = Lamp("Behind but reaching in", new Vector3(0f, 1f, -3f), 6f);
        Lamp("Far down the road", new Vector3(0f, 1f, RaylibRenderer.LampReach + 40f), 5f);
        Lamp("Dark", new Vector3(0f, 1f, 8f), 5f, intensity: 0f);
        var sun = h.Engine.CreateObject("Sun").Add<Light>(l => l.Kind = LightKind.Directional);

        var lamps = new List<Light>();
        int n = RaylibRenderer.LampsInPlay(h.Engine, View, Vector3.Zero, lamps, new());
        Assert.Equal(3, n);
        // The order is by distance from the eye: about 3.2 m, 6.2 m and 12.0 m. The lamp behind
        // the eye comes first, although it was created after the other two.
        Assert.Equal([reaching, nearer, near], lamps);
        Assert.DoesNotContain(sun, lamps);
    }

    [Fact]
    public void A_point_lamps_pool_is_the_disc_its_range_cuts_from_the_ground_and_a_spots_lies_ahead_of_it()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var point = h.Engine.CreateObject("Bulb");
        point.Position = new Vector3(5f, 3f, 5f);
        var bulb = point.Add<Light>(l => { l.Kind = LightKind.Point; l.Range = 5f; });
        Span<Vector3> corners = stackalloc Vector3[4];
        // The radius on the ground is the square root of 5² - 3², which is 4, so the opposite
        // corners lie at 5 - 4 = 1 and 5 + 4 = 9. The patch floats 0.03 above the given ground
        // height.
        Assert.True(RaylibRenderer.PoolPatch(bulb, 0f, corners));
        // 3 m up with a 5 m range: a disc of 4 m on the ground, inside the patch.
        Assert.Equal(new Vector3(1f, 0.03f, 1f), corners[0]);
        Assert.Equal(new Vector3(9f, 0.03f, 9f), corners[2]);
        Assert.False(RaylibRenderer.PoolPatch(bulb, -6f, corners), "5 m of light does not reach ground 9 m down");

        var car = h.Engine.CreateObject("Headlight");
        car.Position = new Vector3(0f, 0.5f, 0f);
        car.EulerAngles = new Vector3(0f, 90f, 0f);   // facing +X
        var beam = car.Add<Light>(l => { l.Kind = LightKind.Spot; l.Range = 20f; l.SpotAngle = 60f; });
        Assert.True(RaylibRenderer.PoolPatch(beam, 0f, corners));
        // The order of a turned patch's corners is not assumed; only its extent along X is
        // measured. It starts 1 m behind the lamp and ends just short of the 20 m range, because
        // the lamp hangs 0.5 m up.
        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var c in corners) { minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X); }
        Assert.InRange(minX, -1.01f, -0.99f);
        Assert.InRange(maxX, 19.9f, 20f);
    }

    [Fact]
    public void The_automatic_render_scale_holds_the_3d_pass_near_1280_by_720()
    {
        // A window at or below 1280 by 720 keeps scale 1 and is never enlarged. Above that the
        // scale shrinks with the width: 1280 / 1920 is 2/3 and 1280 / 3840 is 1/3.
        Assert.Equal(1f, RaylibRenderer.AutoScale(1280, 720));
        Assert.Equal(1f, RaylibRenderer.AutoScale(1024, 576));
        Assert.Equal(2f / 3f, RaylibRenderer.AutoScale(1920, 1080), 3);
        Assert.Equal(1f / 3f, RaylibRenderer.AutoScale(3840, 2160), 3);
    }
}
