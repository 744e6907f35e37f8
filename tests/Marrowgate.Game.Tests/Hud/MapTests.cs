/*
 * Checks the minimap, the full map, the waypoint and the route line on a HUD that the constructor
 * attaches to the rig's scene. A test changes the state by scripted input or a direct call, lets a
 * frame run the HUD's updates, and then reads the map objects. Map points are ground positions
 * made of the world's X and Z, so (500, 420) is X 500 and Z 420. The waypoint is reached through a
 * static instance, while the two maps come from MapHud.Attach.
 */
using System.Numerics;
using Marrowgate.Game.Hud;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Tests.Player;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Hud;

/// <summary>The maps on a small HUD: the player rig's hero and controller, a canvas, the map HUD.</summary>
public sealed class MapTests : IDisposable
{
    private readonly PlayerRig _rig;
    private readonly ScriptedInput _keys = new();
    private Minimap _mini = null!;
    private FullMap _map = null!;
    /// <summary>
    /// Handed to MapHud.Attach as the full-screen panel that hides the minimap. It starts inactive,
    /// so the minimap is free to show.
    /// </summary>
    private SceneObject _pausePanel = null!;

    public MapTests()
    {
        _rig = new PlayerRig(extra: s =>
        {
            var canvas = s.CreateObject("HUD Canvas");
            canvas.Add<Canvas>();
            _pausePanel = s.CreateObject("Pause Canvas");
            _pausePanel.SetActive(false);
            (_mini, _map) = MapHud.Attach(canvas, _pausePanel);
        });
        // The distances in the tests below are counted from this spot, X 300 and Z 300.
        _rig.Hero.Position = new Vector3(300f, 20f, 300f);
        _rig.Harness.Engine.Input.Source = _keys;
        _rig.Harness.Frame();
    }

    public void Dispose() => _rig.Dispose();

    private Engine E => _rig.Harness.Engine;
    private MapWaypoint Waypoint => MapWaypoint.instance!;

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Opening_the_map_stops_time_and_closing_gives_back_the_time_scale_it_found(float found)
    {
        // The values 0.5 and 2 tell a map that gives back what it found from one that sets the
        // scale to 1.
        E.Clock.TimeScale = found;
        _keys.Press(Key.M);
        _rig.Harness.Frame();
        Assert.True(_map.IsOpen);
        Assert.Equal(0f, E.Clock.TimeScale);
        Assert.False(_mini.Shown);
        _rig.Harness.Frame();
        _keys.Press(Key.M);
        _rig.Harness.Frame();
        Assert.False(_map.IsOpen);
        Assert.Equal(found, E.Clock.TimeScale);
    }

    [Fact]
    public void Over_a_stopped_game_the_map_stays_shut_and_the_minimap_hides_under_full_screen_panels()
    {
        E.Clock.TimeScale = 0f;
        _keys.Press(Key.M);
        _rig.Harness.Frame();
        Assert.False(_map.IsOpen);
        Assert.False(_mini.Shown);
        E.Clock.TimeScale = 1f;
        _rig.Harness.Frame();
        Assert.True(_mini.Shown);
        // Time runs at 1 here, so it is the panel alone that hides the minimap this time.
        _pausePanel.SetActive(true);
        _rig.Harness.Frame();
        Assert.False(_mini.Shown);
    }

    [Fact]
    public void The_gamepads_view_button_opens_it_and_b_closes_it()
    {
        _keys.ConnectPad().Press(PadButton.View);
        _rig.Harness.Frame();
        Assert.True(_map.IsOpen);
        _rig.Harness.Frame();
        _keys.Press(PadButton.B);
        _rig.Harness.Frame();
        Assert.False(_map.IsOpen);
    }

    [Fact]
    public void A_click_sets_the_waypoint_a_click_on_it_clears_it()
    {
        _map.Open();
        _map.ClickAtWorld(new Vector2(500f, 420f));
        Assert.True(Waypoint.IsSet);
        Assert.Equal(new Vector2(500f, 420f), MapData.Flat(Waypoint.Point));
        // This click is about 3.2 units from the waypoint, the root of 3² + 1², so a click near it
        // counts as a click on it.
        _map.ClickAtWorld(new Vector2(503f, 421f));
        Assert.False(Waypoint.IsSet);
    }

    [Fact]
    public void A_mouse_click_on_the_map_lands_where_the_pointer_is()
    {
        _map.Open();
        _rig.Harness.Frame();
        var layer = _map.layer!;
        // Gives the layer its present rectangle and canvas scale first, because WorldToScreen
        // depends on them and must answer in the pixels the pointer uses.
        layer.SetView(layer.ScreenRect, layer.UiRect!.Canvas!.Scale);
        var at = layer.WorldToScreen(new Vector2(200f, 480f));
        _keys.MovePointer(at);
        _rig.Harness.Frame();
        _keys.Press(MouseButton.Left);
        _rig.Harness.Frames(2);
        Assert.True(Waypoint.IsSet);
        Assert.True(Vector2.Distance(new Vector2(200f, 480f), MapData.Flat(Waypoint.Point)) < 1f);
    }

    [Fact]
    public void A_drag_pans_by_the_pointers_travel_only_even_when_the_pointer_jumped_to_the_press()
    {
        _map.Open();
        _rig.Harness.Frame();
        var layer = _map.layer!;
        var start = layer.ScreenRect.Center;
        // Leaves the pointer 200 by 100 pixels from where the drag will begin. If that jump were
        // counted as travel, the centre would move in the frame of the press.
        _keys.MovePointer(start - new Vector2(200f, 100f));
        _rig.Harness.Frame();
        var before = _map.centre;
        // The jump and the press in one frame, as a click on a far place of the map gives it.
        _keys.MovePointer(start).Hold(MouseButton.Left);
        _rig.Harness.Frame();
        Assert.Equal(before, _map.centre);
        _keys.MovePointer(start + new Vector2(60f, 30f));
        _rig.Harness.Frame();
        _keys.Release(MouseButton.Left);
        _rig.Harness.Frame();
        // Dragged right and down: the view's middle moves west and north by the same world distance.
        var moved = _map.centre - before;
        // Zoom times canvas scale is pixels per world unit, so this is world units per pixel. With
        // a zoom of 2 and a scale of 1, 60 pixels right and 30 down move the centre by -30 and
        // +15.
        float perPixel = 1f / (_map.zoom * layer.UiRect!.Canvas!.Scale);
        Assert.Equal(-60f * perPixel, moved.X, 2);
        Assert.Equal(30f * perPixel, moved.Y, 2);
        // Letting go after a drag must not count as a click, which would have set a waypoint.
        Assert.False(Waypoint.IsSet);
    }

    [Fact]
    public void While_open_the_pointer_is_free_and_shown_and_closing_gives_back_the_capture_it_found()
    {
        E.Input.CursorLocked = true;
        E.Input.CursorVisible = false;
        _map.Open();
        Assert.False(E.Input.CursorLocked);
        Assert.True(E.Input.CursorVisible);
        _map.Close();
        Assert.True(E.Input.CursorLocked);
        Assert.False(E.Input.CursorVisible);
    }

    [Theory]
    [InlineData(9.9f, false)]
    [InlineData(10.5f, true)]
    public void Reaching_the_waypoint_within_ten_units_clears_it(float distance, bool stays)
    {
        Waypoint.Set(new Vector2(400f, 300f));
        // The hero stands on the waypoint's own Z, so the gap along X is the whole distance on the
        // map: 390.1 against 400 is within ten, 389.5 is not.
        _rig.Hero.Position = new Vector3(400f - distance, 20f, 300f);
        _rig.Harness.Frame();
        Assert.Equal(stays, Waypoint.IsSet);
    }

    [Fact]
    public void The_minimap_turns_with_the_camera_and_pins_the_route_end_to_its_rim()
    {
        var camera = _rig.CameraObject;
        // The camera looks along +X, a quarter turn from north, so the layer should be turned by
        // 90 degrees.
        camera.Rotation = Placement.LookRotation(new Vector3(1f, 0f, 0f));
        var line = E.Rendering.MainCamera!.SceneObject.Scene!.CreateObject(RouteGuide.RouteLineName).Add<PolylineRenderer>();
        line.SetPoints([new Vector3(300f, 20f, 300f), new Vector3(900f, 20f, 300f)]);
        _rig.Harness.Frame();
        Assert.Equal(90f, _mini.layer!.Rotation, 2);
        var layer = _mini.layer!;
        // In a 200 by 200 view the middle is at 100 and the top rim at 0. The route ends 600 units
        // away, far outside the view, so its segment is cut at the rim and the target is drawn as
        // an arrow.
        layer.Project(new Rect(0f, 0f, 200f, 200f), 1f);
        var segments = layer.Output.Where(d => d.Kind == MapDrawKind.Segment && d.Color == Minimap.RouteColor).ToList();
        var route = Assert.Single(segments);
        // East is up: the route runs from the middle straight up to the rim.
        Assert.Equal(100f, route.A.Y, 1);
        Assert.Equal(0f, route.B.Y, 1);
        var target = layer.Output.Single(d => d.Kind == MapDrawKind.Mark && d.Color == MapIconStyle.Of(MapIconKind.Target).Color);
        Assert.Equal(MapMarkShape.Arrow, target.Shape);
    }

    [Fact]
    public void Icons_show_missions_grey_once_done_owned_vehicles_and_enemies_in_range()
    {
        E.Store.SetInt("mis2", 1);
        E.Store.SetInt("ind2", 1);
        var scene = _rig.Hero.Scene!;
        var car = scene.CreateObject("Owned Car");
        car.Position = new Vector3(320f, 20f, 300f);
        car.CreateChild("Zone").Tag = "BuyTrigger2";
        var near = scene.CreateObject("Enemy");
        near.Tag = "SpecialEnemy";
        near.Position = new Vector3(350f, 20f, 300f);
        var far = scene.CreateObject("Far Enemy");
        far.Tag = "SpecialEnemy";
        far.Position = new Vector3(900f, 20f, 900f);
        // Refreshed by hand once the store and the scene are filled, since the icons are gathered
        // from both. Draw then turns them into the marks counted below.
        _mini.Icons.Refresh(E, force: true);
        var kinds = _mini.Icons.Icons.Select(i => i.Kind).ToList();
        Assert.Contains(MapIconKind.MissionDone, kinds);
        Assert.Contains(MapIconKind.MissionStart, kinds);
        Assert.Contains(MapIconKind.OwnedVehicle, kinds);
        _mini.Draw();
        // One enemy is 50 units from the hero, the other about 849. The range is checked on the
        // marks, which are what gets drawn.
        var enemies = _mini.layer!.Marks.Count(m => m.Color == MapIconStyle.Of(MapIconKind.Enemy).Color);
        Assert.Equal(1, enemies);
    }

    [Fact]
    public void The_route_line_guides_to_the_waypoint_while_no_mission_runs_and_a_missions_target_wins()
    {
        var scene = _rig.Hero.Scene!;
        var lineObject = scene.CreateObject("MapLine");
        var drawn = lineObject.Add<PolylineRenderer>();
        var line = lineObject.Add<Marrowgate.Game.Missions.MapLine>(m => m.ThisGameaObject = _rig.Hero);
        _rig.Harness.Frame();

        Waypoint.Set(new Vector2(420f, 300f));
        _rig.Harness.Frame();
        Assert.Same(Waypoint.marker, line.target);
        Assert.True(Waypoint.Guiding);

        // A mission starts: the waypoint steps back and the line is left to the mission.
        _rig.Progress.ind_panel = true;
        drawn.SetPoints([new Vector3(1f, 0f, 1f), new Vector3(2f, 0f, 2f)]);
        _rig.Harness.Frame();
        Assert.Null(line.target);
        Assert.Equal(0, drawn.PointCount);

        // The mission's own destination is never replaced, even after it ends.
        var missionTarget = scene.CreateObject("Checkpoint");
        line.target = missionTarget;
        _rig.Progress.ind_panel = false;
        _rig.Harness.Frame();
        Assert.Same(missionTarget, line.target);

        // Cleared on arrival: the line lets go of it.
        line.target = null;
        _rig.Harness.Frame();
        Assert.Same(Waypoint.marker, line.target);
        // Five units from the waypoint is within reach. The waypoint clears in the first frame,
        // and the line's target is checked after one more.
        _rig.Hero.Position = new Vector3(415f, 20f, 300f);
        _rig.Harness.Frame();
        Assert.False(Waypoint.IsSet);
        _rig.Harness.Frame();
        Assert.Null(line.target);
    }
}
