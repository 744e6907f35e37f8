/*
 * Checks that a district scene is loaded and unloaded as a trigger probe enters and leaves a box
 * volume. City builds the camera, probe and volume. The tests then move the camera, let frames
 * pass so that the probe follows and physics reports the contacts, and count the loaded copies.
 * City must run before the object fields are used.
 */
using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Tests.Flow;

/// <summary>District volumes and the probe that follows the camera.</summary>
public sealed class StreamingTests : IDisposable
{
    private readonly Harness _h = new();
    private SceneObject _camera = null!;
    private SceneObject _probe = null!;
    private AdditiveLoad _volume = null!;

    public StreamingTests()
    {
        _h.Engine.Scenes.Register("District", s => s.CreateObject("district detail").Tag = "Street");
        // The short but non-zero load time leaves a gap in which the probe can leave again before
        // the district has arrived.
        _h.Engine.Scenes.AsyncLoadSeconds = 0.1f;
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Counts by scene name, so a district loaded twice reads 2 instead of passing as loaded.
    /// </summary>
    private int Copies => _h.Engine.Scenes.LoadedScenes.Count(s => s.Name == "District");

    private void City(Vector3 cameraStart)
    {
        var scene = _h.LoadEmpty("City");
        _camera = scene.CreateObject("Main Camera");
        _camera.Position = cameraStart;
        _probe = scene.CreateObject("AdditiveTrig");
        // The volume spans -10 to 10 on each axis, so a probe of radius 1 at height -100 starts
        // well outside it.
        _probe.Position = new Vector3(0, -100, 0);
        _probe.Add<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        _probe.Add<SphereCollider>(c => { c.Radius = 1f; c.IsTrigger = true; });
        _probe.Add<AdditiveTrig>(t => t.Camera = _camera);
        var v = scene.CreateObject("District Volume");
        v.Position = new Vector3(0, 0, 0);
        v.Add<BoxCollider>(c => { c.Size = new Vector3(20, 20, 20); c.IsTrigger = true; });
        _volume = v.Add<AdditiveLoad>(a => a.OpenScene = "District");
    }

    [Fact]
    public void The_probe_stays_put_for_its_first_second_then_follows_the_camera_turning_by_yaw_only()
    {
        City(new Vector3(5, 3, 5));
        _camera.EulerAngles = new Vector3(25f, 130f, 10f);
        // The camera already stands inside the volume, so zero copies here shows that the probe,
        // not the camera, sets off the load.
        _h.Seconds(0.95f);
        Assert.Equal(new Vector3(0, -100, 0), _probe.Position);
        Assert.Equal(0, Copies);
        _h.Seconds(0.1f);
        Assert.Equal(_camera.Position, _probe.Position);
        var e = _probe.EulerAngles;
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(130f, e.Y, 3);
        Assert.Equal(0f, e.Z, 3);
    }

    [Fact]
    public void A_district_loads_once_unloads_in_the_frame_after_the_probe_leaves_and_loads_again_on_return()
    {
        City(new Vector3(0, 0, 0));
        // Covers the probe's first still second plus the 0.1 s load, with some frames to spare.
        _h.Seconds(1.3f);
        Assert.True(_volume.loaded);
        Assert.Equal(1, Copies);

        // A second body inside changes nothing while the district is loaded.
        var walker = _h.Engine.Scenes.ActiveScene!.CreateObject("Walker");
        walker.Add<RigidBody>(b => b.UseGravity = false);
        walker.Add<SphereCollider>();
        _h.Seconds(0.3f);
        Assert.Equal(1, Copies);
        _h.Engine.DestroyNow(walker);
        // The probe is still inside the volume. Removing the walker alone resets the flag and
        // unloads the district.
        _h.Seconds(0.1f);
        Assert.False(_volume.loaded); // any body leaving counts
        _h.Frames(2);
        Assert.Equal(0, Copies);

        // The probe never left, so it is taken out and brought back to make a fresh entry that
        // loads the district again.
        _camera.Position = new Vector3(0, 0, 60);
        _h.Seconds(0.3f);
        _camera.Position = Vector3.Zero;
        _h.Seconds(0.3f);
        Assert.Equal(1, Copies);

        _camera.Position = new Vector3(0, 0, 60);
        // Two short frames are enough for the exit to be noticed and the queued unload to be
        // carried out, which also empties scenesToUnload.
        _h.Frames(2, 0.02f);
        Assert.False(_volume.loaded);
        Assert.Equal(0, Copies);
        Assert.Empty(_volume.scenesToUnload);
    }

    [Fact]
    public void Entering_leaving_and_entering_again_within_a_tenth_of_a_second_leaves_one_copy()
    {
        City(new Vector3(0, 0, 60));
        _h.Seconds(1.1f);
        // In, out and in again take 0.04 s each, so the second entry comes about 0.08 s after the
        // first, while the first 0.1 s load may still be under way.
        _camera.Position = Vector3.Zero;
        _h.Frames(2, 0.02f);
        _camera.Position = new Vector3(0, 0, 60);
        _h.Frames(2, 0.02f);
        _camera.Position = Vector3.Zero;
        _h.Frames(2, 0.02f);
        _h.Seconds(0.5f);
        Assert.Equal(1, Copies);
        // Looks for the district's tagged object as well, so leftover contents of a second copy
        // would show even if the scene count were right.
        Assert.Single(_h.Engine.FindAllWithTag("Street"));
    }
}
