/*
 * Builds small scenes by hand and checks the guide arrow, route line, marker, car paint, spawner,
 * clock and kick goal against exact positions, angles and log lines. The usual path is to place
 * objects through Obj, configure a component in the callback of Add, step frames on the harness,
 * and then read the transforms, renderers or log. Nothing is mocked: the components run inside an
 * engine, and the route tests compare with the navigation mesh that the line itself uses. What
 * must exist beforehand is set up before the first frame, because several components look up their
 * partners or hide their panels in it.
 */
using System.Numerics;
using Marrowgate.Game.Missions;
using Marrowgate.Game.Player;
using Marrowgate.Packages.Clock;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Navigation;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Tests.Missions;

public sealed class GuidanceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so log counts and scene
    /// objects do not carry over from one test to the next.
    /// </summary>
    private readonly Harness _h = new();

    public GuidanceTests() => _h.LoadEmpty("City");

    public void Dispose()
    {
        _h.Dispose();
    }

    /// <summary>
    /// The position is set before the caller adds a component, so a component that reads its place
    /// while being added already sees the final one.
    /// </summary>
    private SceneObject Obj(string name, Vector3 at)
    {
        var o = _h.Engine.CreateObject(name);
        o.Position = at;
        return o;
    }

    /// <summary>
    /// Heading in degrees about the vertical: 0 faces +z, 90 faces +x and 270 faces -x. Half a turn
    /// may come out with either sign, so checks for 180 take the absolute value.
    /// </summary>
    private static float Yaw(SceneObject o) => Placement.Yaw(o.Forward);

    // ---- Guide arrow ---------------------------------------------------------------------------

    [Fact]
    public void The_arrow_turns_smoothly_by_frame_time_times_damping_and_never_past_its_target()
    {
        var target = Obj("Gate", new Vector3(10f, 0f, 0f));
        var arrow = Obj("Arrow", Vector3.Zero).Add<LookAtTargetController>(a => a.Target = target);
        // The weight is frame time times damping. One tenth at 1/60 s means a damping of 6, so the
        // arrow covers 0.1 of 90 degrees, which is 9. The later 0.5 s frame gives 0.5 * 6 = 3,
        // which has to be clamped to 1.
        _h.Frame(1f / 60f);
        // One tenth of the way from facing +z (yaw 0) toward +x (yaw 90).
        Assert.InRange(Yaw(arrow.SceneObject), 8.9f, 9.1f);
        // A long frame: weight 3 would overshoot; clamped it lands on the target.
        _h.Frame(0.5f);
        Assert.Equal(90f, Yaw(arrow.SceneObject), 2);
        // Without smoothing a single frame must cover the whole turn from 90 to 180 degrees.
        arrow.smooth = false;
        target.Position = new Vector3(0f, 0f, -10f);
        _h.Frame();
        Assert.Equal(180f, MathF.Abs(Yaw(arrow.SceneObject)), 2);
        // Losing the target must keep the last heading, neither raising nor swinging back to 0.
        arrow.Target = null;
        _h.Frame();
        Assert.Equal(180f, MathF.Abs(Yaw(arrow.SceneObject)), 2);
    }

    [Fact]
    public void The_direction_arrow_faces_its_end_point_every_frame()
    {
        var end = Obj("End", new Vector3(-5f, 0f, 0f));
        var arrow = Obj("Arrow1", Vector3.Zero).Add<ArrowController1>(a => a.endpoint = end);
        _h.Frame();
        Assert.Equal(270f, Yaw(arrow.SceneObject), 2);
    }

    // ---- Route line ---------------------------------------------------------------------------------

    private void BakeGround()
    {
        // The wall lies across the straight way at z = 20 and is 60 wide in x. A goal at z = 10 is
        // reached directly, while one at z = 40 forces a detour. Bake comes last because the mesh
        // is built from the surfaces and obstacles present at that moment.
        var ground = Obj("Ground", Vector3.Zero);
        ground.Add<NavSurface>(n => n.Size = new Vector3(200f, 0f, 200f));
        var wall = Obj("Wall", new Vector3(0f, 0f, 20f));
        wall.Add<NavObstacle>(n => n.Size = new Vector3(60f, 4f, 4f));
        _h.Engine.Navigation.Bake();
    }

    [Fact]
    public void The_line_follows_the_path_corners_and_changes_with_them_in_the_same_frame()
    {
        BakeGround();
        var from = Obj("Hero", new Vector3(0f, 0f, 0f));
        var to = Obj("Goal", new Vector3(0f, 0f, 10f));
        var lineObject = Obj("MapLine", Vector3.Zero);
        var line = lineObject.Add<PolylineRenderer>();
        var map = lineObject.Add<MapLine>(m => { m.ThisGameaObject = from; m.target = to; });
        // The instance is registered in the first frame, not when the component is added. The
        // field is static, so this also requires that no earlier test left its line there.
        Assert.Null(MapLine.instance);
        _h.Frame();
        Assert.Same(map, MapLine.instance);
        // The expected corners come from the same mesh and end points, so the test holds whatever
        // corner positions the path search picks.
        var straight = _h.Engine.Navigation.Mesh.CalculatePath(from.Position, to.Position);
        Assert.Equal(straight.Corners, line.Points);
        Assert.Equal(2, line.PointCount);

        // Behind the wall: the path must turn round it; the line shows the new corners this frame.
        to.Position = new Vector3(0f, 0f, 40f);
        _h.Frame();
        var around = _h.Engine.Navigation.Mesh.CalculatePath(from.Position, to.Position);
        Assert.True(around.Corners.Count > 2);
        Assert.Equal(around.Corners, line.Points);

        // No path at all (the start is off the mesh): no points.
        from.Position = new Vector3(500f, 0f, 500f);
        // The ground is 200 by 200 around the origin, so x = 500 and z = 500 lie far outside it
        // and the old corners must be cleared.
        _h.Frame();
        Assert.Equal(0, line.PointCount);

        // No destination: the line keeps what it had and nothing is computed.
        from.Position = Vector3.Zero;
        to.Position = new Vector3(0f, 0f, 10f);
        _h.Frame();
        // A real line is drawn again first, so that there is something to keep. ToArray takes a
        // copy, since a live view of Points would equal itself even after a change.
        var kept = line.Points.ToArray();
        map.target = null;
        // Moving the start makes a recalculated path differ from the kept one, so an unwanted
        // update would show.
        from.Position = new Vector3(30f, 0f, -30f);
        _h.Frame();
        Assert.Equal(kept, line.Points);
    }

    [Fact]
    public void A_line_without_its_start_object_says_so_once_and_changes_nothing()
    {
        var lineObject = Obj("MapLine", Vector3.Zero);
        var line = lineObject.Add<PolylineRenderer>();
        // A point set by hand reveals whether the line was cleared or redrawn without its start
        // object.
        line.SetPoints([Vector3.One]);
        lineObject.Add<MapLine>(m => m.target = lineObject);
        // Five frames with one matching entry show that the complaint is not repeated per frame.
        _h.Frames(5);
        Assert.Equal([Vector3.One], line.Points);
        Assert.Single(_h.Log.Entries, e => e.Message.Contains("no ThisGameaObject"));
    }

    // ---- Marker, paint, spawner ------------------------------------------------------------------

    [Fact]
    public void The_marker_turns_about_the_vertical_only_and_only_while_the_hero_drives()
    {
        var control = Obj("GameControl", Vector3.Zero).Add<GameControl>();
        // The target is 48 units above the marker. A plain look-at would tilt the marker upwards,
        // which the check on Forward.Y rules out.
        var target = Obj("Target", new Vector3(10f, 50f, 0f));
        var marker = Obj("Marker", new Vector3(0f, 2f, 0f)).Add<rotat>(r => r.target = target);
        // The marker finds the GameControl by itself in this frame, but InCar is still false, so
        // it does not turn yet.
        _h.Frame();
        Assert.Same(control, marker.Gc);
        Assert.Equal(0f, Yaw(marker.SceneObject), 2);
        control.InCar = true;
        _h.Frame();
        Assert.Equal(90f, Yaw(marker.SceneObject), 2);
        Assert.Equal(0f, marker.SceneObject.Forward.Y, 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_paint_is_one_of_the_first_four_colours_on_body_and_both_doors(int seed)
    {
        // The seed decides the colour, so each case needs a harness of its own instead of the
        // shared one.
        using var h = new Harness(seed);
        h.LoadEmpty();
        var colours = new[] { Color.Red, Color.Green, Color.Blue, Color.Yellow, Color.Black, Color.Gray };
        // Each part gets its own pair of white materials, so painting the wrong slot or a shared
        // material becomes visible.
        MeshRenderer Part(string name) => h.Engine.CreateObject(name).Add<MeshRenderer>(r => r.Materials = [new Material("a", Color.White), new Material("b", Color.White)]);
        var body = Part("Body");
        var left = Part("Left");
        var right = Part("Right");
        var changer = h.Engine.CreateObject("Car").Add<colorchanger>(c =>
        {
            c.colors = colours;
            c.carbody = body;
            c.leftDoor = left;
            c.rightDoor = right;
            // These are indices into each part's material list: slot 1 on the body and right door,
            // slot 0 on the left door.
            c.materialforCar = 1;
            c.materialforleftDoor = 0;
            c.materialforrightDoor = 1;
        });
        h.Frame();
        // Six colours are supplied but the pick stays within indices 0 to 3, so Black and Gray are
        // never chosen here.
        Assert.InRange(changer.x, 0, 3);
        Assert.Equal(colours[changer.x], body.Materials[1].Color);
        Assert.Equal(colours[changer.x], left.Materials[0].Color);
        Assert.Equal(colours[changer.x], right.Materials[1].Color);
        Assert.Equal(Color.White, body.Materials[0].Color);
    }

    [Fact]
    public void Paint_short_of_four_colours_is_left_alone_with_one_line()
    {
        var body = Obj("Body", Vector3.Zero).Add<MeshRenderer>(r => r.Material = new Material("a", Color.White));
        // Two colours are fewer than the four the pick ranges over, so the component must refuse
        // before it indexes the array.
        Obj("Car", Vector3.Zero).Add<colorchanger>(c => { c.colors = [Color.Red, Color.Blue]; c.carbody = body; });
        _h.Frames(3);
        Assert.Equal(Color.White, body.Material!.Color);
        Assert.Single(_h.Log.Entries, e => e.Message.Contains("2 colours, 4 needed"));
    }

    /// <summary>
    /// The limit is exclusive: 19.99 fires and exactly 20 does not. At 5 units an unarmed spawner
    /// stays quiet, so distance alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(19.99f, true, true)]
    [InlineData(20f, true, false)]
    [InlineData(5f, false, false)]
    public void The_spawner_fires_once_within_20_units_when_armed(float distance, bool armed, bool fires)
    {
        var player = Obj("Player", new Vector3(distance, 0f, 0f));
        // The spawner is handed no player of its own; the scene's TrafficSpawner holds it. Spot
        // and spawner both sit at the origin, so the player's x is the distance to either.
        Obj("Traffic", Vector3.Zero).Add<TrafficSpawner>(t => t.player = player);
        // The template is far away and turned by 45 degrees, so a copy that kept its position or
        // rotation would fail the checks below.
        var template = Obj("Prize", new Vector3(0f, 0f, 100f));
        template.Rotation = Placement.FromEuler(0f, 45f, 0f);
        var spot = Obj("Spot", Vector3.Zero);
        var spawner = Obj("inter", Vector3.Zero).Add<inter>(i => { i.myRoot = template; i.qd = spot; i.aa = armed; });
        _h.Frames(3);
        // A copy carries the template's name, so the template itself has to be excluded from the
        // count.
        var copies = _h.Engine.ActiveObjects().Where(o => o.Name == "Prize" && o != template).ToList();
        Assert.Equal(fires ? 1 : 0, copies.Count);
        Assert.Equal(fires ? 1 : 0, _h.Log.Entries.Count(e => e.Message == "aaaaaaaaaaa"));
        // bb starts true and drops to false on firing, which is what keeps frames two and three
        // from spawning again.
        Assert.Equal(!fires, spawner.bb);
        if (fires)
        {
            Assert.Equal(Vector3.Zero, copies[0].Position);
            Assert.Equal(Quaternion.Identity, copies[0].Rotation);
        }
    }

    [Fact]
    public void A_spawner_without_a_template_says_so_once()
    {
        var player = Obj("Player", Vector3.Zero);
        Obj("Traffic", Vector3.Zero).Add<TrafficSpawner>(t => t.player = player);
        // Armed and at distance 0, so the missing template is the only thing that holds it back.
        // bb stays true because nothing was spawned.
        var spawner = Obj("inter", Vector3.Zero).Add<inter>(i => { i.qd = player; i.aa = true; });
        _h.Frames(3);
        Assert.True(spawner.bb);
        Assert.Single(_h.Log.Entries, e => e.Message.Contains("no myRoot"));
    }

    // ---- Clock -------------------------------------------------------------------------------------

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_clock_timer_sets_up_the_displays_it_finds_among_its_children(bool reverse, bool flicker)
    {
        var root = Obj("Clock", Vector3.Zero);
        // The displays must exist before the timer is added: the checks below run without a frame
        // in between, so the timer hands over its values while it is being added.
        var face = root.CreateChild("Face");
        var digital = face.Add<DigitalClock>(d =>
        {
            d.HoursLabel = face.CreateChild("H").Add<Platform.UI.TextLabel>();
            d.MinutesLabel = face.CreateChild("M").Add<Platform.UI.TextLabel>();
        });
        var dial = root.CreateChild("Dial");
        var analog = dial.Add<AnalogClock>();
        var timer = root.Add<ClockTimer>(t =>
        {
            t.initialHoursValue = 10;
            t.initialMinutesValue = 9;
            t.initialSecondsValue = 30;
            t.clockSpeed = 2f;
            t.reverse = reverse;
            t.pointFlicker = flicker;
        });
        Assert.Equal(2f, digital.Speed);
        Assert.Equal(reverse, digital.Reverse);
        Assert.Equal(flicker, digital.Flicker);
        Assert.Equal((10, 9), (digital.Hours, digital.Minutes));
        // The two displays take the direction differently: the digital one has a Reverse flag
        // beside a positive speed, the analog one gets a negated speed.
        Assert.Equal(reverse ? -2f : 2f, analog.Speed);
        // 10:09:30 as seconds since midnight is 36000 + 540 + 30 = 36570.
        Assert.Equal(10 * 3600 + 9 * 60 + 30, analog.TimeSeconds, 3);
        // A speed changed later reaches the displays with the next frame, so the timer keeps
        // passing it on after the setup.
        timer.clockSpeed = 5f;
        _h.Frame();
        Assert.Equal(5f, digital.Speed);
    }

    [Fact]
    public void A_clock_timer_without_displays_does_nothing()
    {
        Obj("Bare Clock", Vector3.Zero).Add<ClockTimer>();
        _h.Frames(2);
        Assert.Empty(_h.Log.Errors);
    }

    // ---- Kick goal --------------------------------------------------------------------------------

    [Fact]
    public void The_ball_in_the_goal_shows_the_panel_for_a_second_and_reveals_the_prize()
    {
        var panel = Obj("Goal Panel", Vector3.Zero);
        var prize = Obj("Prize", new Vector3(5f, 0f, 5f));
        prize.SetActive(false);
        var arrow = Obj("Arrow", Vector3.Zero).Add<LookAtTargetController>();
        var goal = Obj("Goal", new Vector3(0f, 1f, 0f));
        goal.Add<BoxCollider>(c => { c.Size = new Vector3(4f, 2f, 1f); c.IsTrigger = true; });
        goal.Add<Goal>(g => { g.panel = panel; g.obj = prize; g.arrow = arrow; });
        var ball = Obj("Ball", new Vector3(0f, 1f, -10f));
        ball.Tag = "Udar";
        ball.Add<RigidBody>(b => b.UseGravity = false);
        ball.Add<SphereCollider>(c => c.Radius = 0.3f);
        // The panel starts active and the goal hides it in this frame. The ball is still 10 units
        // away, so nothing has been scored.
        _h.Frame();
        Assert.False(panel.ActiveSelf);
        // Gravity is off, so the ball stays where it is put; the following frames let physics
        // report the trigger entry.
        ball.Position = new Vector3(0f, 1f, 0f);
        _h.Frames(3);
        Assert.True(panel.ActiveSelf);
        Assert.True(prize.ActiveSelf);
        Assert.Same(prize, arrow.Target);
        // Slightly more than the one second the panel stays up, to allow for frame rounding.
        _h.Seconds(1.05f);
        Assert.False(panel.ActiveSelf);
    }
}
