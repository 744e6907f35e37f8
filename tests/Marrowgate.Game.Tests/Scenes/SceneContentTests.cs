/*
 * Loads the game's scenes by name through a harness and inspects the resulting objects, mostly
 * without any input. Checks made straight after LoadNow see the scene as built, while those after
 * Frame or Seconds see what its components did once running, so the place of each step matters.
 * Doorway tests move the hero into a trigger and read which scene is active afterwards. Other
 * tests use physics rays, the navigation mesh or reflection to cover ground, paths and references
 * that a look at single objects would miss.
 */
using System.Numerics;
using System.Reflection;
using Marrowgate.Game.Player;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Packages.Character;
using Marrowgate.Packages.FollowCamera;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Scenes;

/// <summary>The game's scenes as built: they build cleanly, carry what the flow needs, and their doorways lead where they say.</summary>
public sealed class SceneContentTests : IDisposable
{
    private readonly Harness _h = new();

    public SceneContentTests()
    {
        // Scenes are loaded by name below, so they have to be registered first. xUnit makes a new
        // instance for each test case, which gives each its own harness and registration.
        GameScenes.RegisterAll(_h.Engine);
    }

    public void Dispose()
    {
        _h.Dispose();
    }

    public static TheoryData<string> AllScenes() =>
    [
        "Splash", "ToMenu", "ToHome", "ToCity", "City", "ToGym", "ToHorse", "ToGarden",
        "LoadingBars/scene1", "LoadingBars/scene2", "LoadingBars/scene3",
        "City/Park", "City/Docks", "City/Market", "City/Ranch",
    ];

    /// <summary>
    /// The scenes that hold a playable hero; a scene added here must meet the whole hero and camera
    /// check below.
    /// </summary>
    public static TheoryData<string> PlayScenes() => ["ToHome", "City", "ToGym", "ToHorse", "ToGarden"];

    [Theory]
    [MemberData(nameof(AllScenes))]
    public void Every_scene_builds_runs_without_a_logged_error_and_carries_a_position_store(string name)
    {
        var scene = _h.Engine.Scenes.LoadNow(name);
        Assert.NotNull(scene);
        // The first position store moves to the kept-across-loads scene on creation.
        Assert.True(scene!.AllObjects().Any(o => o.Get<SaveSystem>() is not null) || SaveSystem.instance is not null, "no position store");
        // Thirty frames let start-up and update code run, so an error logged after the build is
        // caught as well.
        _h.Frames(30);
        Assert.Empty(_h.Log.Errors);
    }

    [Fact]
    public void The_build_list_starts_with_the_splash_then_the_menu_and_the_demo_stays_registered()
    {
        Assert.Equal("Splash", _h.Engine.Scenes.NameAtBuildIndex(0));
        Assert.Equal("ToMenu", _h.Engine.Scenes.NameAtBuildIndex(1));
        Assert.True(_h.Engine.Scenes.IsRegistered(DemoScene.Name));
    }

    [Theory]
    [MemberData(nameof(PlayScenes))]
    public void The_hero_and_his_camera_are_built_alike_in_every_play_scene(string name)
    {
        _h.Engine.Scenes.LoadNow(name);
        var player = _h.Engine.Find("Player")!;
        Assert.Equal("Player", player.Tag);
        Assert.NotNull(player.Get<CapsuleCollider>());
        Assert.NotNull(player.Get<RigidBody>());
        Assert.NotNull(player.Get<CharacterMovement>());
        Assert.NotNull(player.Get<CharacterUserInput>());
        Assert.NotNull(player.Get<Marrowgate.Packages.Traffic.BoardingLogic>());
        // The city's missions lift the mission body off the hero so it keeps riding along (and
        // triggering gates) while his own shapes are parked in a vehicle.
        var body = player.Children.FirstOrDefault(c => c.Tag == "Target") ?? _h.Engine.FindWithTag("Target");
        // The null-conditional call makes a missing body and a body without a collider fail alike.
        Assert.NotNull(body?.Get<Collider>());
        Assert.NotNull(player.FindChild("Durid Low (1)")?.Get<Animator>());

        var camera = _h.Engine.FindWithTag(Camera.MainCameraTag)!;
        Assert.Equal("Main Camera", camera.Name);
        Assert.NotNull(camera.Get<Camera>());
        // Same compares references, so a camera following some other object would fail even if
        // that object were built like the hero.
        Assert.Same(player, camera.Get<FollowCamera>()!.target);
        // The camera switch turns the riding camera off in the first frame (restoring the saved position then).
        _h.Frame();
        Assert.False(camera.Get<PlayerCamera1>()!.Enabled);
        // His walking goes through the scene's player controller.
        Assert.Same(player, GameControl.manager!.Player);
        Assert.Same(GameControl.manager, Marrowgate.Packages.Seams.PlayerSeams.Controls);
        Assert.NotNull(camera.Get<ChangeCamera>()?.cam2);
        Assert.NotNull(camera.Get<CamShake>());
        Assert.NotNull(camera.Get<CamFar>());
    }

    [Fact]
    public void The_menu_is_the_swipe_kit_shown_after_the_intro_flight_with_the_rating_panel_opened()
    {
        _h.Engine.Scenes.LoadNow("ToMenu");
        var menu = _h.Engine.FindFirst<MenuScript>()!;
        var canvas = menu.MainCanvas!;
        Assert.Equal("Canvas", canvas.Name);
        Assert.NotNull(canvas.Get<Marrowgate.Game.UI.MMK_Manager>());
        // The order counts as well as the names, since the two sequences are compared item by
        // item.
        Assert.Equal(["Play", "Garage", "Rewards", "Settings"], canvas.Get<Marrowgate.Game.UI.MMK_Manager>()!.vPanelList.Select(p => p.vName));
        Assert.NotNull(Marrowgate.Game.UI.CanvasPanelRate.Instance);
        Assert.False(Marrowgate.Game.UI.PanelRate.Instance!.Parent!.ActiveSelf);
        // One frame has to run before the canvas is found hidden and the flight camera on; the
        // rating panel's parent is already off at build time.
        _h.Frame();
        Assert.False(canvas.ActiveSelf);
        Assert.True(menu.MainCamera!.ActiveSelf);

        // The extra 0.2 seconds carries the clock past the end of the flight, when the canvas and
        // the menu camera take over from the flight camera.
        _h.Seconds(MenuScene.FlightSeconds + 0.2f);
        Assert.True(canvas.ActiveSelf);
        Assert.True(menu.Camera!.ActiveSelf);
        Assert.False(menu.MainCamera.ActiveSelf);
        // A fresh game: the rating panel opens with the menu.
        Assert.True(Marrowgate.Game.UI.PanelRate.Instance.Parent!.ActiveSelf);
        Assert.NotNull(_h.Engine.FindFirst<Marrowgate.Game.UI.TakeScreenshot>());
        Assert.Empty(_h.Log.Errors);
    }

    [Fact]
    public void The_home_front_door_leads_to_the_city_loading_scene()
    {
        _h.Engine.Scenes.LoadNow("ToHome");
        _h.Frame();
        var player = _h.Engine.Find("Player")!;
        // Only the height is replaced, which puts him just above the floor in the middle of the
        // doorway.
        player.Position = HomeScene.DoorwayCenter with { Y = 0.05f };
        // Long enough for the door to act, yet read while the loading scene is still active, as
        // that scene goes on to the city by itself.
        _h.Seconds(0.75f);
        Assert.Equal("ToCity", _h.Engine.Scenes.ActiveScene!.Name);
    }

    [Theory]
    [InlineData("Home Door", "ToHome")]
    [InlineData("Gym Door", "ToGym")]
    [InlineData("Ranch Door", "ToHorse")]
    [InlineData("Garden Door", "ToGarden")]
    public void Each_city_doorway_leads_to_its_building(string door, string level)
    {
        _h.Engine.Scenes.LoadNow("City");
        _h.Frame();
        var doorway = _h.Engine.Find(door)!;
        // The configured target is checked before the walk, so a wrong setting and a trigger that
        // does not fire give different failures.
        Assert.Equal(level, doorway.Get<LoadScene>()!.level);
        var player = _h.Engine.Find("Player")!;
        // The doorway's own height is swapped for one slightly above the ground, so he stands in
        // the opening whatever the height of its centre.
        player.Position = doorway.Position with { Y = CityMap.GroundY + 0.2f };
        _h.Seconds(0.85f);
        Assert.Equal(level, _h.Engine.Scenes.ActiveScene!.Name);
    }

    public static TheoryData<float, float, float> ReturnPoints() => new()
    {
        { 336.33f, 20f, 172.17f }, { 368.812f, 20f, 327.94f }, { 281.41f, 20f, 494.637f }, { 637.403f, 20f, 443.033f },
    };

    [Theory]
    [MemberData(nameof(ReturnPoints))]
    public void The_return_points_and_the_spot_two_metres_on_stand_on_pavement_clear_of_every_doorway(float x, float y, float z)
    {
        _h.Engine.Scenes.LoadNow("City");
        // Moves the hero well away, so that the downward rays cannot strike him instead of the
        // pavement.
        _h.Engine.Find("Player")!.Position = new Vector3(10f, 40f, 10f);
        _h.Frame();
        // No frame runs after this, so the physics world is brought up to date by hand before the
        // rays are cast.
        _h.Engine.Physics.SyncTransforms();
        // Both the return point and the spot two units along X are tested, so each needs ground
        // and clearance of its own.
        foreach (var p in new[] { new Vector3(x, y, z), new Vector3(x + 2f, y, z) })
        {
            // The ray starts 3 above the point and runs 10 down: from a height of 20 it covers 23
            // to 13, which contains the accepted band.
            Assert.True(_h.Engine.Physics.Raycast(p + Vector3.UnitY * 3f, -Vector3.UnitY, out var hit, 10f));
            Assert.Equal("Ground", hit.Tag);
            Assert.InRange(hit.Point.Y, 19.45f, 19.8f);
            foreach (var door in _h.Engine.FindAll<LoadScene>())
            {
                var box = door.Get<BoxCollider>()!;
                // Gives the gap to the box's faces on each axis, negative when within its extent.
                // A point 1.5 from the centre of a box 2 wide has a gap of 1.5 - 1 = 0.5, which
                // passes. One clear horizontal axis is enough, and height is not considered.
                var d = Vector3.Abs(p - door.SceneObject.Position) - box.Size / 2f;
                Assert.True(d.X > 0.4f || d.Z > 0.4f, $"{p} is inside or against {door.Name}");
            }
        }
    }

    [Fact]
    public void The_harbour_quay_is_at_sea_level_beside_water_tagged_Water_and_every_lane_runs_on_a_street()
    {
        _h.Engine.Scenes.LoadNow("City");
        _h.Frame();
        Assert.True(_h.Engine.Physics.Raycast(new Vector3(841f, 6f, 171f), -Vector3.UnitY, out var quay, 10f));
        Assert.InRange(quay.Point.Y, 0.9f, 1.3f);
        var water = _h.Engine.FindWithTag("Water")!;
        Assert.True(water.Get<BoxCollider>()!.IsTrigger);

        // Without this, an empty lane list would skip the loops and pass.
        Assert.NotEmpty(CityMap.Lanes);
        foreach (var lane in CityMap.Lanes)
            for (int i = 0; i + 1 < lane.Length; i++)
            {
                // Tests the middle of each stretch between neighbouring points, so a lane of four
                // points gives three rays. A bend that cuts across a block shows up here even when
                // its end points lie on the street.
                var mid = (lane[i] + lane[i + 1]) / 2f;
                Assert.True(_h.Engine.Physics.Raycast(mid + Vector3.UnitY * 2f, -Vector3.UnitY, out var road, 5f), $"nothing under {mid}");
                Assert.True(road.Tag == "Street", $"{road.Tag} under {mid}");
            }
    }

    [Fact]
    public void The_city_walkways_have_a_navigation_mesh_joining_the_home_street_to_the_park()
    {
        _h.Engine.Scenes.LoadNow("City");
        var mesh = _h.Engine.Navigation.Mesh;
        Assert.False(mesh.IsEmpty);
        var from = new Vector3(336f, CityMap.WalkTop, 168f);
        var to = new Vector3(540f, CityMap.GroundY + 0.17f, 400f);
        Assert.True(mesh.SamplePosition(from, out _, 1.5f));
        // Finding the start on the mesh is not enough: the path has to reach the far end, so a gap
        // between two walkable pieces fails.
        Assert.True(mesh.HasCompletePath(from, to));
    }

    [Fact]
    public void The_city_static_geometry_is_a_few_merged_meshes()
    {
        _h.Engine.Scenes.LoadNow("City");
        var geometry = _h.Engine.Find("City Geometry")!;
        var meshes = geometry.GetAllInChildren<MeshRenderer>().ToList();
        Assert.All(meshes, m => Assert.Equal(MeshKind.Generated, m.Mesh));
        // The lower bound matters too, because the check on mesh kinds above says nothing about an
        // empty list.
        Assert.InRange(meshes.Count, 1, 80); // one per colour
        // Three indices make one triangle, hence the division. A plain box has 12 triangles, so
        // the threshold equals more than 800 boxes.
        Assert.True(meshes.Sum(m => m.Triangles!.Length / 3) > 10_000, "the city should be more than a handful of boxes");
    }

    [Fact]
    public void The_city_controller_has_every_scene_reference_wired()
    {
        _h.Engine.Scenes.LoadNow("City");
        var control = _h.Engine.FindFirst<GameControl>()!;
        // Reads the public instance fields by reflection, so a reference field added to the
        // controller is covered without touching this test. Value types and strings are left out;
        // null and zero-length arrays count as unset. Collecting names makes a failure list the
        // unwired fields.
        string[] unset =
        [
            .. typeof(GameControl).GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string))
                .Where(f => f.Name != nameof(GameControl.SpeedChkCams)) // the speed cameras arrive with their gates
                .Where(f => f.GetValue(control) is null || f.GetValue(control) is Array { Length: 0 })
                .Select(f => f.Name),
        ];
        Assert.Empty(unset);

        var save = _h.Engine.FindFirst<Save>()!;
        Assert.NotNull(save.money_text);
        Assert.NotNull(save.gem_text);
        Assert.NotNull(save.mission_text);
        Assert.NotNull(save.mission_image);
        // The two stored values are tied by a fixed offset: an xcord of 4 would need a ycord of
        // 400. Changing one alone breaks this.
        Assert.Equal(save.xcord + 396f, save.ycord);
        var pause = _h.Engine.FindFirst<PauseScript>()!;
        Assert.All(new[] { pause.Main_panel1, pause.Main_panel2, pause.Pause_canvas, pause.MainCamera, pause.PauseCamera }, Assert.NotNull);
        var audio = _h.Engine.FindFirst<AudioControl>()!;
        Assert.All(new[] { audio.Audio_player, audio.Audio_vehicle, audio.Audio_mission, audio.Main_camera }, Assert.NotNull);
        var wasted = _h.Engine.FindFirst<Wasted>()!;
        Assert.NotNull(wasted.losspanel);
        Assert.NotNull(wasted.slider);
        Assert.NotNull(wasted.Audio);
        Assert.NotNull(wasted.Panels);
    }

    [Fact]
    public void The_city_has_the_switch_zones_the_four_environment_groups_and_a_probe_that_meets_only_district_volumes()
    {
        _h.Engine.Scenes.LoadNow("City");
        foreach (var env in new[] { "City Env", "Airport Env", "Offroad Env", "Port Env" }) Assert.NotNull(_h.Engine.Find(env));
        Assert.NotEmpty(_h.Engine.FindAll<EnableAirport>());
        Assert.NotEmpty(_h.Engine.FindAll<DisableAirport>());
        Assert.NotEmpty(_h.Engine.FindAll<EnablePort>());
        Assert.NotEmpty(_h.Engine.FindAll<DisableOffroad>());
        var probe = _h.Engine.FindFirst<AdditiveTrig>()!.SceneObject;
        // Goes through all 32 layers and expects a collision on the district layer only, so the
        // probe must neither miss the district volumes nor meet anything else.
        for (int layer = 0; layer < 32; layer++)
            Assert.Equal(layer == CityScene.DistrictLayer, _h.Engine.Physics.GetLayerCollision(probe.Layer, layer));
        // A volume naming an unregistered scene is caught here, without having to move the hero
        // into it.
        Assert.All(_h.Engine.FindAll<AdditiveLoad>(), v => Assert.True(_h.Engine.Scenes.IsRegistered(v.OpenScene)));
        // The vehicle posts make their vehicles (with their zones) before the first frame.
        _h.Frame();
        foreach (var tag in new[] { "BuyTrigger1", "BuyTrigger2", "BuyTrigger3", "BuyTrigger4", "HandleTrigger" })
            Assert.True(_h.Engine.FindWithTag(tag)?.Get<BoxCollider>()?.IsTrigger, tag);
    }
}
