/*
 * Tests when a mesh renderer counts as seen by a camera, and the bounds that go with that
 * decision. Box and CameraAtOrigin build the usual scene: a unit cube and a main camera at the
 * origin looking along +Z. Most tests read IsVisible straight after a change, with no frame in
 * between, so the answer must follow the current state. Only the hook test runs frames, because
 * the visibility callbacks are raised from there. Two further tests cover recolouring a shared
 * material and the local bounds of a generated mesh.
 */
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Platform.Tests.Rendering;

public class VisibilityTests
{
    public class VisibilityProbe : Behaviour, IVisibilityHandler
    {
        /// <summary>
        /// Both hooks write to one list, so a test can check their order as well as their number.
        /// </summary>
        public List<string> Journal = new();
        public void OnBecameVisible() => Journal.Add("visible");
        public void OnBecameInvisible() => Journal.Add("invisible");
    }

    /// <summary>
    /// With no mesh chosen the renderer is a unit cube centred on its object, so size is also the
    /// edge length in world units.
    /// </summary>
    private static MeshRenderer Box(Harness h, Vector3 position, float size = 1f)
    {
        var o = h.Engine.CreateObject("Box");
        o.Position = position;
        o.LocalScale = new Vector3(size);
        return o.Add<MeshRenderer>();
    }

    /// <summary>
    /// The position is left at its default, so distances along Z in the tests are distances from
    /// the camera.
    /// </summary>
    private static Camera CameraAtOrigin(Harness h, float far = 100f)
    {
        var o = h.Engine.CreateObject("Cam");
        o.Tag = Camera.MainCameraTag;
        return o.Add<Camera>(c => c.FarClip = far);
    }

    /// <summary>
    /// The whole box is tested and not just its centre: at z = 100.4 it spans 99.9 to 100.9, so it
    /// still crosses the far clip at 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 50f, true)]     // in front, within the far clip
    [InlineData(0f, 0f, -5f, false)]    // behind
    [InlineData(0f, 0f, 150f, false)]   // beyond the far clip
    [InlineData(0f, 0f, 100.4f, true)]  // its near face is still inside
    [InlineData(60f, 0f, 50f, false)]   // off to the side
    [InlineData(0f, 0f, 0.1f, true)]    // straddles the near plane
    public void A_renderer_is_visible_only_inside_a_camera_view(float x, float y, float z, bool expected)
    {
        using var h = new Harness();
        h.LoadEmpty();
        CameraAtOrigin(h);
        var r = Box(h, new Vector3(x, y, z));
        Assert.Equal(expected, r.IsVisible);
    }

    [Fact]
    public void No_enabled_camera_or_an_inactive_renderer_means_not_visible()
    {
        using var h = new Harness();
        h.LoadEmpty();
        // The box stands where the camera will look, so the first false is due only to there being
        // no camera yet.
        var r = Box(h, new Vector3(0, 0, 10));
        Assert.False(r.IsVisible);

        var cam = CameraAtOrigin(h);
        Assert.True(r.IsVisible);
        cam.SceneObject.SetActive(false);
        Assert.False(r.IsVisible);
        cam.SceneObject.SetActive(true);
        r.Enabled = false;
        Assert.False(r.IsVisible);
        r.Enabled = true;
        // Clears bit 0 of the mask. The box was never given a layer, so it is on layer 0 and drops
        // out of this camera's view.
        cam.CullingMask = ~(1 << 0);
        Assert.False(r.IsVisible);
    }

    [Fact]
    public void Bounds_follow_the_object_scale_and_rotation()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var r = Box(h, new Vector3(10, 0, 0));
        // Half of each scale is added on both sides of the centre: x runs from 10 - 2 to 10 + 2, y
        // from -1 to 1, z from -0.5 to 0.5.
        r.SceneObject.LocalScale = new Vector3(4, 2, 1);
        Assert.Equal(new Bounds(new Vector3(8, -1, -0.5f), new Vector3(12, 1, 0.5f)), r.Bounds);

        // A quarter turn about Y swaps the X and Z extents, so 4 by 1 becomes 1 by 4. The rotation
        // brings rounding, hence the tolerance.
        r.SceneObject.EulerAngles = new Vector3(0, 90, 0);
        var b = r.Bounds;
        Assert.Equal(1f, b.Size.X, 1e-4f);
        Assert.Equal(4f, b.Size.Z, 1e-4f);
    }

    [Fact]
    public void Visibility_hooks_run_when_a_renderer_enters_and_leaves_the_view()
    {
        using var h = new Harness();
        h.LoadEmpty();
        CameraAtOrigin(h);
        var r = Box(h, new Vector3(0, 0, 10));
        var probe = r.SceneObject.Add<VisibilityProbe>();
        var events = new List<bool>();
        r.VisibilityChanged += (_, v) => events.Add(v);

        // The second frame changes nothing, so a hook that ran per frame instead of per change
        // would leave an extra entry in the journal.
        h.Frames(2);
        r.SceneObject.Position = new Vector3(0, 0, -10);
        h.Frames(2);
        r.SceneObject.Position = new Vector3(0, 0, 10);
        h.Frame();

        // The behaviour hooks and the C# event must report the same three changes, including the
        // first appearance.
        Assert.Equal(["visible", "invisible", "visible"], probe.Journal);
        Assert.Equal([true, false, true], events);
    }

    [Fact]
    public void Recolouring_one_renderer_leaves_the_shared_material_alone()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var paint = new Material("Paint", Color.Red);
        var a = Box(h, Vector3.Zero);
        var b = Box(h, Vector3.Zero);
        // Both renderers hold the same Material instance, so a colour written straight into it
        // would show on both.
        a.Materials.Add(paint);
        b.Materials.Add(paint);

        Assert.True(a.SetColor(0, Color.Black));
        // The first SetColor gave this renderer its own copy of the material; this one recolours
        // that copy, and paint stays red.
        Assert.True(a.SetColor(0, Color.Blue));   // the same own copy again
        // The renderer has one material, so slot 3 does not exist and the call reports false
        // instead of adding or throwing.
        Assert.False(a.SetColor(3, Color.Blue));

        Assert.Equal(Color.Blue, a.Materials[0].Color);
        Assert.Equal(Color.Red, b.Materials[0].Color);
        Assert.Same(paint, b.Material);
    }

    [Fact]
    public void Turning_moving_or_narrowing_the_camera_changes_what_it_sees()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var rig = h.Engine.CreateObject("Rig");
        // The camera is a child of the rig, so moving the rig changes the view without touching
        // the camera's own transform.
        var cam = rig.CreateChild("Cam").Add<Camera>(c => c.FarClip = 100f);
        var r = Box(h, new Vector3(0, 0, 50));
        Assert.True(r.IsVisible);

        // The camera now looks along -Z from the origin, which puts the box at z = 50 behind it.
        cam.SceneObject.EulerAngles = new Vector3(0, 180, 0);
        Assert.False(r.IsVisible);
        // From z = 120 looking back, the box is 70 away and inside the far clip of 100. At 200 it
        // is 150 away and out of reach until the far clip grows to 200.
        rig.Position = new Vector3(0, 0, 120);   // the parent carries the camera past the box
        Assert.True(r.IsVisible);
        rig.Position = new Vector3(0, 0, 200);
        Assert.False(r.IsVisible);
        cam.FarClip = 200f;
        Assert.True(r.IsVisible);
    }

    [Fact]
    public void A_generated_mesh_box_follows_a_new_vertex_array()
    {
        using var h = new Harness();
        h.LoadEmpty();
        var r = Box(h, Vector3.Zero);
        r.Mesh = MeshKind.Generated;
        // For a generated mesh the local box is the smallest one around the vertices, here from
        // (-1, 0, 0) to (2, 1, 3).
        r.Vertices = [new(-1, 0, 0), new(2, 1, 3)];
        Assert.Equal(new Vector3(2, 1, 3), r.LocalBounds.Max);
        Assert.Equal(new Vector3(2, 1, 3), r.LocalBounds.Max);
        // The bounds have been read twice by now, so a box remembered from the old array would
        // fail the next check.
        r.Vertices = [new(0, 0, 0), new(5, 5, 5)];
        Assert.Equal(new Vector3(5, 5, 5), r.LocalBounds.Max);
    }
}
