/*
 * Loads the Packages sandbox scene and exercises its traffic, boarding, ownership zones, hero and
 * ship. Most tests hold a Harness, move the hero into a vehicle's zone, press scripted keys and
 * step frames, then read BoardingLogic for the seated state and StandInControls for the buttons on
 * offer. The end-to-end test goes through Program.Main instead, captures the console and works out
 * speed and positions from the printed text. TrafficSpawner.instance and PlayerSeams.Controls are
 * static state filled by a loaded scene, and one test checks that leaving the scene clears them.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Marrowgate.Desktop;
using Marrowgate.Sandbox.Packages;
using Marrowgate.Packages.Seams;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;

namespace Marrowgate.Game.Tests.PackagesScene;

/// <summary>The Packages scene's traffic corner, headless: its content, the stand-in controls, and a drive end to end.</summary>
[Collection(ProcessWide.Name)]
public sealed class TrafficSceneTests : IDisposable
{
    private readonly Harness _harness = new();
    private readonly ScriptedInput _keys = new();

    public TrafficSceneTests()
    {
        // The scripted keys are in place before the scene is built, so no frame of it runs on
        // another input source.
        _harness.Engine.Input.Source = _keys;
        _harness.Load(global::Marrowgate.Sandbox.Packages.PackagesScene.Name, global::Marrowgate.Sandbox.Packages.PackagesScene.Build);
    }

    public void Dispose()
    {
        _harness.Dispose();
    }

    /// <summary>
    /// Throws with the missing name, which reads better in a failed test than a later null
    /// reference.
    /// </summary>
    private SceneObject Find(string name) => _harness.Engine.Find(name) ?? throw new InvalidOperationException($"no '{name}'");

    private SceneObject Hero => Find("Player");

    /// <summary>
    /// Puts the hero 1.6 to the side of the vehicle and 0.6 below its origin, then runs three
    /// frames so that the zone can notice him and the controls can react.
    /// </summary>
    private void StandInZone(string vehicle)
    {
        Hero.Position = Find(vehicle).Position + new Vector3(-1.6f, -0.6f, 0f);
        _harness.Frames(3);
    }

    [Fact]
    public void The_corner_fills_with_traffic_and_people_and_offers_every_vehicle()
    {
        // Twelve seconds gives the spawner time to reach both of its maximum counts.
        _harness.Seconds(12f);
        var spawner = TrafficSpawner.instance!;
        Assert.Same(Hero, spawner.player);
        Assert.NotNull(spawner.vehicleCamera);
        Assert.Equal(spawner.maxVehicles, spawner.currentVehicles);
        Assert.Equal(spawner.maxHumans, spawner.currentHumans);
        // The larger of |X| and |Z| measures distance in a square around the origin: a person at
        // (30, -60) counts as 60 and is within the limit of 70.
        Assert.All(_harness.Engine.FindAllWithTag("People"), p => Assert.InRange(MathF.Max(MathF.Abs(p.Position.X), MathF.Abs(p.Position.Z)), 0f, 70f));
        foreach (var tag in new[] { "HandleTrigger", "BuyTrigger1", "BuyTrigger2", "BuyTrigger3", "BuyTrigger4", "HandleTrigger2" })
            Assert.NotEmpty(_harness.Engine.FindAllWithTag(tag));
        Assert.NotEmpty(_harness.Engine.FindAllWithTag("Water"));
        Assert.NotNull(_harness.Engine.FindFirst<Motorbike>());
        Assert.NotNull(_harness.Engine.FindFirst<ShipController>());
        Assert.Empty(_harness.Log.Errors);
    }

    [Fact]
    public void Traffic_keeps_moving_round_the_loop()
    {
        _harness.Seconds(4f);
        // Kinematic drivers are left out, so the distance check covers the cars that physics is
        // moving.
        var cars = _harness.Engine.FindAll<TrafficDriver>().Where(d => !d.IsKinematicMode).ToList();
        Assert.NotEmpty(cars);
        var before = cars.Select(c => c.SceneObject.Position).ToList();
        _harness.Seconds(5f);
        // The index pairs each car with its saved start. A car destroyed meanwhile counts as not
        // moved, which is why only half, rounded down, must pass: 2 of 5.
        int moved = cars.Where((c, i) => !c.SceneObject.IsDestroyed && Vector3.Distance(before[i], c.SceneObject.Position) > 10f).Count();
        Assert.True(moved >= cars.Count / 2, $"{moved} of {cars.Count} moved");
        // A dot product above 0.8 allows a tilt of up to about 37 degrees.
        Assert.All(_harness.Engine.FindAll<TrafficDriver>(), d => Assert.True(Vector3.Dot(d.SceneObject.Up, Vector3.UnitY) > 0.8f, $"{d.SceneObject.Name} overturned"));
    }

    [Fact]
    public void Key_F_twice_within_3_seconds_boards_once_and_stays_aboard()
    {
        var controls = _harness.Engine.FindFirst<StandInControls>()!;
        var boarding = Hero.Get<BoardingLogic>()!;
        StandInZone("Free Car");
        Assert.True(controls.getInVehicle!.ActiveSelf);

        _keys.Press(Key.F);
        _harness.Frames(2);
        Assert.True(boarding.IsSeated);
        _harness.Seconds(1f);
        // About 1 s after boarding, this press falls inside the 3 s lockout and must not put the
        // hero out again.
        _keys.Press(Key.F);
        _harness.Frames(2);
        Assert.True(boarding.IsSeated);
        Assert.True(controls.InCar);
        Assert.Single(_harness.Log.Entries, e => e.Message.Contains("boarded"));

        // Together with the second already waited this makes about 3.5 s since boarding, so the
        // next press does let him out.
        _harness.Seconds(2.5f);
        _keys.Press(Key.F);
        _harness.Frames(2);
        Assert.False(boarding.IsSeated);
        Assert.False(controls.InCar);
    }

    [Fact]
    public void Owned_zones_follow_the_stored_ownership_flags()
    {
        var controls = _harness.Engine.FindFirst<StandInControls>()!;
        StandInZone("Owned Car 3");
        Assert.False(controls.getInVehicle!.ActiveSelf);
        // The flag is changed while the hero is standing in the zone, so the offer must follow the
        // store within a frame and not just on entry.
        _harness.Engine.Store.SetInt("ind5", 1);
        _harness.Frame();
        Assert.True(controls.getInVehicle.ActiveSelf);
        // Setting ind4 must not open Owned Car 2, which shows that zones check their own flag
        // rather than any ownership.
        _harness.Engine.Store.SetInt("ind4", 1);
        StandInZone("Owned Car 2");
        Assert.False(controls.getInVehicle.ActiveSelf);
    }

    [Fact]
    public void Destroying_the_driven_car_leaves_the_hero_standing_beside_it()
    {
        StandInZone("Free Car");
        _keys.Press(Key.F);
        _harness.Frames(2);
        var car = Find("Free Car");
        // Taken before the car is destroyed, as the point the hero's final place is measured from.
        var where = car.Position;
        _harness.Engine.Destroy(car);
        _harness.Frames(2);
        Assert.True(Hero.ActiveInHierarchy);
        Assert.False(Hero.Get<BoardingLogic>()!.IsSeated);
        Assert.True(Vector3.Distance(Hero.Position, where) < 6f);
        Assert.False(_harness.Engine.FindFirst<StandInControls>()!.driving);
    }

    [Fact]
    public void Leaving_the_scene_while_seated_throws_nothing_and_clears_the_seams()
    {
        StandInZone("Free Car");
        _keys.Press(Key.F);
        _harness.Frames(2);
        Assert.True(Hero.Get<BoardingLogic>()!.IsSeated);
        // Loading an empty scene tears down the old one with the hero still in the car, the case
        // where cleanup order could throw.
        _harness.Load("Elsewhere", _ => { });
        _harness.Frames(3);
        Assert.Null(PlayerSeams.Controls);
        Assert.Null(TrafficSpawner.instance);
        Assert.Empty(_harness.Log.Errors);
    }

    [Fact]
    public void End_to_end_tp_board_hold_the_throttle_and_get_out_beside_the_car()
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-traffic-").FullName;
        var oldOut = Console.Out;
        var output = new StringWriter();
        // Console.Out belongs to the whole process, so it is redirected for this run and put back
        // in the finally block even if Main throws.
        Console.SetOut(output);
        int code;
        try
        {
            var spot = global::Marrowgate.Sandbox.Packages.PackagesScene.FreeCarSpot;
            // Formatted with the invariant culture, since a decimal comma would spoil the
            // coordinates in the tp command.
            string tp = string.Create(CultureInfo.InvariantCulture, $"tp Player {spot.X - 1.6f} 0 {spot.Z}");
            code = Program.Main(["--headless", "--data-dir", folder, "--scene", "Packages", "--exec",
                $"frames 30; {tp}; frames 3; set @StandInControls StandInControls.controlMode Touch; call @StandInControls StandInControls.GetInVehicle; frames 3; "
                + "call @StandInControls StandInControls.VehicleAccelForward 1; wait 5; get \"Free Car\" VehicleComponent.speed; "
                + "call @StandInControls StandInControls.VehicleAccelForward 0; call @StandInControls StandInControls.GetOutVehicle; frames 3; "
                + "get Player SceneObject.Position; get \"Free Car\" SceneObject.Position; get Player SceneObject.ActiveInHierarchy; quit"]);
        }
        finally
        {
            Console.SetOut(oldOut);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        var text = output.ToString();
        Assert.True(code == 0, text);
        // Matches lines that hold nothing but a number; the first of them is the speed printed
        // after 5 s of throttle.
        var numbers = Regex.Matches(text, @"^(-?[0-9.]+)\s*$", RegexOptions.Multiline).Select(m => float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        Assert.True(numbers.Count >= 1, text);
        Assert.True(numbers[0] > 40f, $"speed {numbers[0]} km/h\n{text}");
        var vectors = Regex.Matches(text, @"\((-?[0-9.]+), (-?[0-9.]+), (-?[0-9.]+)\)")
            .Select(m => new Vector3(F(m.Groups[1].Value), F(m.Groups[2].Value), F(m.Groups[3].Value))).ToList();
        Assert.True(vectors.Count >= 2, text);
        // The script asks for the player's position and then the car's as its last two vectors, so
        // counting from the end skips any printed earlier.
        var hero = vectors[^2];
        var car = vectors[^1];
        Assert.True(car.Z > global::Marrowgate.Sandbox.Packages.PackagesScene.FreeCarSpot.Z + 30f, $"car at {car}\n{text}");
        // Compares X and Z alone, so a difference in height between hero and car does not count.
        float apart = Vector2.Distance(new Vector2(hero.X, hero.Z), new Vector2(car.X, car.Z));
        Assert.InRange(apart, 1f, 5f);
        // The last closing bracket ends the car's position, so the text after it holds the answer
        // for ActiveInHierarchy; a "true" printed earlier cannot satisfy the check.
        Assert.Contains("true", text[text.LastIndexOf(')')..], StringComparison.OrdinalIgnoreCase);
    }

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}

/// <summary>The traffic corner uses the hero another corner made, and makes a stand-in only when there is none.</summary>
public sealed class TrafficSceneHeroTests : IDisposable
{
    private readonly Harness _harness = new();

    public void Dispose()
    {
        _harness.Dispose();
    }

    [Fact]
    public void The_traffic_corner_equips_the_hero_the_scene_built_and_makes_no_second()
    {
        _harness.Load("Packages", global::Marrowgate.Sandbox.Packages.PackagesScene.Build);
        var heroes = _harness.Engine.ActiveObjects().Where(o => o.Name == "Player").ToList();
        // Assert.Single fails on none as well as on two, and returns the hero for the checks that
        // follow.
        var hero = Assert.Single(heroes);
        Assert.NotNull(hero.Get<BoardingLogic>());
        _harness.Frame();
        Assert.Same(hero, TrafficSpawner.instance!.player);
    }
}

/// <summary>The ship on the pool: board with G, sail, leave with H onto dry ground.</summary>
public sealed class TrafficSceneShipTests : IDisposable
{
    private readonly Harness _harness = new();
    private readonly ScriptedInput _keys = new();

    public TrafficSceneShipTests()
    {
        _harness.Engine.Input.Source = _keys;
        _harness.Load(global::Marrowgate.Sandbox.Packages.PackagesScene.Name, global::Marrowgate.Sandbox.Packages.PackagesScene.Build);
    }

    public void Dispose()
    {
        _harness.Dispose();
    }

    [Fact]
    public void Board_sail_and_leave_the_ship_onto_dry_ground()
    {
        var hero = _harness.Engine.Find("Player")!;
        var ship = _harness.Engine.Find("Ship")!;
        var controls = _harness.Engine.FindFirst<StandInControls>()!;
        var pool = global::Marrowgate.Sandbox.Packages.PackagesScene.PoolCenter;
        var size = global::Marrowgate.Sandbox.Packages.PackagesScene.PoolSize;
        // One unit outside the pool's edge on the +X side, level with the ship along Z, so the
        // hero boards from dry ground.
        hero.Position = new Vector3(pool.X + size.X / 2f + 1f, 0f, ship.Position.Z);
        _harness.Frames(3);
        Assert.True(controls.getInVehicle2!.ActiveSelf);

        _keys.Press(Key.G);
        _harness.Frames(2);
        Assert.True(hero.Get<BoardingLogic>()!.IsSeated);
        Assert.False(controls.getInVehicle2.ActiveSelf);
        Assert.True(controls.getOutVehicle2!.ActiveSelf);

        var start = ship.Position;
        // Touch mode goes first so that the throttle and steering calls below act as the input.
        controls.controlMode = Packages.Seams.InputMode.Touch;
        controls.VehicleAccelForward(1f);
        controls.VehicleSteer(-1f);
        _harness.Seconds(6f);
        controls.VehicleAccelForward(0f);
        controls.VehicleSteer(0f);
        // Three seconds with the controls released let the ship slow down before its position is
        // judged.
        _harness.Seconds(3f);
        Assert.True(Vector3.Distance(start, ship.Position) > 8f, $"ship at {ship.Position}");
        Assert.InRange(ship.Position.X, pool.X - size.X / 2f, pool.X + size.X / 2f);
        // PoolSize is two-dimensional: its Y is the pool's extent along the world's Z.
        Assert.InRange(ship.Position.Z, pool.Z - size.Y / 2f, pool.Z + size.Y / 2f);

        _keys.Press(Key.H);
        _harness.Frames(2);
        Assert.False(hero.Get<BoardingLogic>()!.IsSeated);
        // Being in the water takes both axes; a hero beyond the edge on either one is on dry
        // ground.
        bool inPool = MathF.Abs(hero.Position.X - pool.X) < size.X / 2f && MathF.Abs(hero.Position.Z - pool.Z) < size.Y / 2f;
        Assert.False(inPool, $"hero put in the water at {hero.Position}");
        Assert.True(Vector3.Distance(hero.Position, ship.Position) < 20f);
    }
}
