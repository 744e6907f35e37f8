/*
 * Covers loading and unloading scenes, objects that outlive a load, and lookups by name, path and
 * tag. WithScenes registers a small set of scenes, one of which fails to build, and resets the
 * static Service.Instance. The tests then mix LoadNow, which acts at once, with Load, LoadAsync
 * and UnloadAsync, which need frames to finish, and check the state before and after stepping.
 */
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Platform.Tests.Core;

public class SceneTests
{
    /// <summary>A one-instance service: the first survives scene loads, later copies destroy themselves at once.</summary>
    public sealed class Service : Behaviour
    {
        /// <summary>
        /// Static, so it outlives a harness. WithScenes must clear it, or a test would start with
        /// the instance of an earlier one.
        /// </summary>
        public static Service? Instance;
        public int Value;

        protected internal override void OnCreate()
        {
            // A destroyed instance counts as none, so a new one can take its place.
            if (Instance is null || Instance.IsDestroyed)
            {
                Instance = this;
                SceneObject.KeepAcrossLoads();
            }
            else if (Instance != this)
            {
                // DestroyNow removes the copy during its own creation, so no lookup after the load
                // can find two services.
                Engine.DestroyNow(SceneObject);
            }
        }
    }

    /// <summary>
    /// The caller owns the returned harness and must dispose it.
    /// </summary>
    private static Harness WithScenes()
    {
        var h = new Harness();
        var scenes = h.Engine.Scenes;
        scenes.Register("Splash", s => s.CreateObject("splash"));
        scenes.Register("Menu", s =>
        {
            s.CreateObject("menu");
            s.CreateObject("services").Add<Service>(x => x.Value = 2);
        });
        scenes.Register("District", s => s.CreateObject("district").Tag = "Street");
        scenes.Register("Broken", _ => throw new InvalidOperationException("bad data"));
        // Positions in this list are the build indexes: Splash is 0 and Menu is 1.
        scenes.SetBuildList("Splash", "Menu");
        Service.Instance = null;
        return h;
    }

    [Fact]
    public void Replacing_load_happens_at_end_of_frame_and_drops_the_old_scene()
    {
        using var h = WithScenes();
        h.Engine.Scenes.LoadNow("Splash");
        Assert.True(h.Engine.Scenes.Load(1));
        // Load has only queued the change, so the old scene is still there until the frame ends.
        Assert.NotNull(h.Engine.Find("splash"));
        h.Frame();
        Assert.Null(h.Engine.Find("splash"));
        Assert.NotNull(h.Engine.Find("menu"));
        Assert.Equal("Menu", h.Engine.Scenes.ActiveScene!.Name);
        Assert.Equal(1, h.Engine.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Additive_load_and_unload_by_name()
    {
        using var h = WithScenes();
        h.Engine.Scenes.LoadNow("Menu");
        h.Engine.Scenes.Load("District", LoadMode.Additive);
        h.Frame();
        // An additive load does not change which scene is active.
        Assert.Equal("Menu", h.Engine.Scenes.ActiveScene!.Name);
        Assert.NotNull(h.Engine.FindWithTag("Street"));

        Assert.True(h.Engine.Scenes.Unload("District"));
        // Unload by name takes effect without a frame; the second call below returns false because
        // nothing is left to unload.
        Assert.Null(h.Engine.FindWithTag("Street"));
        Assert.False(h.Engine.Scenes.Unload("District"));
        Assert.Single(h.Engine.Scenes.LoadedScenes);
    }

    [Fact]
    public void Async_load_reports_progress_then_completes()
    {
        using var h = WithScenes();
        h.Engine.Scenes.LoadNow("Menu");
        h.Engine.Scenes.AsyncLoadSeconds = 0.1f;
        var op = h.Engine.Scenes.LoadAsync("District", LoadMode.Additive);
        h.Frame(0.05f);
        Assert.False(op.IsDone);
        // Half of the 0.1 second load has passed, so progress must be above zero but short of
        // done.
        Assert.InRange(op.Progress, 0.01f, 0.9f);
        h.Frames(3, 0.05f);
        Assert.True(op.IsDone);
        Assert.False(op.Failed);
        Assert.True(h.Engine.Scenes.IsLoaded("District"));
    }

    [Fact]
    public void An_async_unload_waits_for_a_pending_load_of_that_scene_so_enter_leave_enter_leaves_one_copy()
    {
        using var h = WithScenes();
        var scenes = h.Engine.Scenes;
        scenes.LoadNow("Menu");
        scenes.AsyncLoadSeconds = 0.1f;

        // Load, unload and load of one scene are requested in turn. If the unload ran before the
        // first load finished, it would find nothing to remove, and two copies would remain.
        var first = scenes.LoadAsync("District", LoadMode.Additive);
        h.Frame(0.03f);
        var unload = scenes.UnloadAsync("District");
        h.Frame(0.03f);
        // Only 0.06 of the 0.1 seconds have passed, so the load is still pending and the unload
        // waits behind it.
        Assert.False(unload.IsDone);
        Assert.False(scenes.IsLoaded("District"));
        scenes.LoadAsync("District", LoadMode.Additive);
        // Another 0.3 seconds is enough for the first load, the unload and the second load to
        // finish.
        h.Frames(10, 0.03f);

        Assert.True(first.IsDone);
        Assert.True(unload.IsDone);
        Assert.False(unload.Failed);
        Assert.Single(scenes.LoadedScenes, s => s.Name == "District");
        Assert.Single(h.Engine.FindAllWithTag("Street"));
        Assert.DoesNotContain(h.Log.Entries, e => e.Message.Contains("cannot be unloaded"));
    }

    [Fact]
    public void An_async_unload_with_no_pending_load_still_happens_at_the_end_of_the_frame()
    {
        using var h = WithScenes();
        h.Engine.Scenes.LoadNow("Menu");
        h.Engine.Scenes.LoadNow("District", LoadMode.Additive);
        var op = h.Engine.Scenes.UnloadAsync("District");
        h.Frame();
        Assert.True(op.IsDone);
        Assert.False(h.Engine.Scenes.IsLoaded("District"));
    }

    [Fact]
    public void A_missing_or_broken_scene_logs_an_error_and_changes_nothing()
    {
        using var h = WithScenes();
        // Errors are expected here, so the harness must not turn them into a test failure.
        h.FailOnBehaviourException = false;
        h.Engine.Scenes.LoadNow("Menu");

        Assert.False(h.Engine.Scenes.Load("Nowhere"));
        Assert.True(h.Engine.Scenes.LoadAsync("Nowhere").Failed);
        // The build list has two entries, so index 7 names no scene.
        Assert.False(h.Engine.Scenes.Load(7));
        // This name is registered, so the failure appears only when the scene is built during the
        // frame.
        h.Engine.Scenes.Load("Broken");
        h.Frame();

        Assert.Equal("Menu", h.Engine.Scenes.ActiveScene!.Name);
        Assert.NotNull(h.Engine.Find("menu"));
        Assert.Contains(h.Log.Errors, e => e.Message.Contains("'Nowhere'"));
        Assert.Contains(h.Log.Errors, e => e.Message.Contains("'Broken' failed to build"));
    }

    [Fact]
    public void A_kept_object_survives_loads_and_its_second_copy_destroys_itself_at_once()
    {
        using var h = WithScenes();
        h.Engine.Scenes.LoadNow("Menu");
        var first = Service.Instance!;
        first.Value = 42;

        // Splash replaces Menu, and the kept service stays; loading Menu again builds a second
        // service, which finds the first and removes itself.
        h.Engine.Scenes.LoadNow("Splash");
        h.Engine.Scenes.LoadNow("Menu");

        Assert.Same(first, Service.Instance);
        // A fresh copy would hold 2, so 42 shows that the survivor is the original.
        Assert.Equal(42, first.Value);
        Assert.Single(h.Engine.FindAll<Service>());
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void Finds_see_active_objects_only_by_name_path_and_tag()
    {
        using var h = new Harness();
        var scene = h.LoadEmpty();
        var car = scene.CreateObject("Car");
        car.Tag = "Vehicle";
        var wheel = car.CreateChild("Wheel");
        var hidden = scene.CreateObject("Hidden");
        hidden.Tag = "Vehicle";
        hidden.SetActive(false);

        // A bare name also finds a child; a path names its parents from the root.
        Assert.Same(wheel, h.Engine.Find("Wheel"));
        Assert.Same(wheel, h.Engine.Find("Car/Wheel"));
        Assert.Null(h.Engine.Find("Hidden"));
        Assert.Equal([car], h.Engine.FindAllWithTag("Vehicle"));
        car.SetActive(false);
        // The wheel was never switched off itself; its inactive parent is enough to hide it.
        Assert.Null(h.Engine.Find("Car/Wheel"));
        Assert.Null(h.Engine.FindWithTag("Vehicle"));
    }
}
