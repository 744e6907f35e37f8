/*
 * Exercises small scene behaviours on scenes assembled by hand from a few bodies and trigger
 * volumes. The constructor registers tiny destination scenes under the names the behaviours load,
 * so the active scene's name shows whether a load happened. Bodies start outside the volumes and
 * are moved in by writing their Position; the engine must then step before the entry is noticed.
 * Log entries serve as the evidence where a behaviour has a missing or unusable setting.
 */
using Marrowgate.Game.Scenes.Common;
using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Packages.Decoration;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Tests.Flow;

/// <summary>Doorways, the splash, the exit control, environment switches and clean-up, on small fixture scenes.</summary>
public sealed class FlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the engine, the registered scenes and the load
    /// counter start afresh.
    /// </summary>
    private readonly Harness _h = new();
    private int _cityLoads;

    public FlowTests()
    {
        // The counter goes up inside the scene builder, so it counts loads that really ran, not
        // loads that were only scheduled.
        _h.Engine.Scenes.Register("ToCity", s => { _cityLoads++; s.CreateObject("city loading"); });
        _h.Engine.Scenes.Register("ToGym", s => s.CreateObject("gym"));
        _h.Engine.Scenes.Register("Menu Next", s => s.CreateObject("menu"));
    }

    public void Dispose() => _h.Dispose();

    /// <summary>A dynamic body with a capsule, standing well away from everything.</summary>
    private static SceneObject Walker(Scene scene, string name, string tag = SceneObject.Untagged)
    {
        var o = scene.CreateObject(name);
        o.Tag = tag;
        o.Position = new Vector3(0f, 0f, -20f);
        // A centre at 0.9 is half the height of 1.8, which puts the object's position at its feet:
        // at y = 0 the capsule spans 0 to 1.8.
        o.Add<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
        // With gravity off the body stays where a test puts it, although the fixture scenes have
        // no floor; frozen rotation keeps it upright.
        o.Add<RigidBody>(b => { b.UseGravity = false; b.FreezeRotation = true; });
        return o;
    }

    /// <summary>
    /// The box reaches 1.5 from its centre each way. Placed at (0, 1, 0) it covers y from -0.5 to
    /// 2.5, so a walker moved to the origin overlaps it. As a trigger it reports bodies without
    /// blocking them.
    /// </summary>
    private static SceneObject Volume(Scene scene, string name, Vector3 at)
    {
        var o = scene.CreateObject(name);
        o.Position = at;
        o.Add<BoxCollider>(c => { c.Size = new Vector3(3f, 3f, 3f); c.IsTrigger = true; });
        return o;
    }

    [Fact]
    public void Walking_into_the_city_doorway_twice_asks_for_the_ad_once_and_schedules_a_load_each_time()
    {
        var scene = _h.LoadEmpty("Home");
        var hero = Walker(scene, "Player", "Player");
        var effect = scene.CreateObject("Effect");
        effect.SetActive(false);
        var door = Volume(scene, "Door", new Vector3(0, 1, 0)).Add<LoadCity>(l => { l.player = hero; l.effect = effect; });
        _h.Frame();
        // Other delayed calls may already be queued, so the test compares against this baseline
        // and not against zero.
        int before = _h.Engine.DelayedCalls.Count;

        hero.Position = new Vector3(0, 0, 0);
        _h.Seconds(0.1f);
        Assert.True(door.Onetime);
        Assert.True(effect.ActiveSelf);
        // The hero has to leave before he can enter again; standing inside would not count as a
        // second entry.
        hero.Position = new Vector3(0, 0, -20);
        _h.Seconds(0.1f);
        hero.Position = new Vector3(0, 0, 0);
        _h.Seconds(0.1f);
        Assert.True(door.Onetime);
        // Two entries queue two calls even though Onetime was already set by the first, so the
        // flag does not hold back the load.
        Assert.Equal(before + 2, _h.Engine.DelayedCalls.Count);
        Assert.Equal(0, _cityLoads);

        // This brings the clock to about 0.8 s after the first entry but only 0.6 s after the
        // second, so just one of the two loads has run.
        _h.Seconds(0.5f);
        Assert.Equal(1, _cityLoads);
        Assert.Equal("ToCity", _h.Engine.Scenes.ActiveScene!.Name);
    }

    [Theory]
    [InlineData("People")]
    [InlineData("Player")] // tagged like the hero, but not his object: identity decides
    public void A_body_that_is_not_the_hero_opens_no_doorway(string tag)
    {
        var scene = _h.LoadEmpty("Home");
        var hero = Walker(scene, "Player", "Player");
        var stranger = Walker(scene, "Stranger", tag);
        var effect = scene.CreateObject("Effect");
        effect.SetActive(false);
        var city = Volume(scene, "City Door", new Vector3(0, 1, 0)).Add<LoadCity>(l => { l.player = hero; l.effect = effect; });
        Volume(scene, "Gym Door", new Vector3(10, 1, 0)).Add<LoadScene>(l => { l.player = hero; l.level = "ToGym"; l.effect = effect; });

        // The doors stand 10 apart, so the stranger visits them one at a time. The final 1.5 s
        // outlasts the 0.7 s doorway delay, so a load scheduled by mistake would have shown up.
        stranger.Position = new Vector3(0, 0, 0);
        _h.Seconds(0.5f);
        stranger.Position = new Vector3(10, 0, 0);
        _h.Seconds(1.5f);

        Assert.False(city.Onetime);
        Assert.False(effect.ActiveSelf);
        Assert.Equal("Home", _h.Engine.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void A_doorway_with_no_hero_set_says_so_once_and_opens_for_nobody()
    {
        var scene = _h.LoadEmpty("Home");
        var a = Walker(scene, "A", "Player");
        var b = Walker(scene, "B", "People");
        // Neither field is set, so the door has no object to compare visitors with.
        var door = Volume(scene, "Door", new Vector3(0, 1, 0)).Add<LoadCity>();
        a.Position = Vector3.Zero;
        b.Position = Vector3.Zero;
        _h.Seconds(1f);
        Assert.False(door.Onetime);
        Assert.Equal("Home", _h.Engine.Scenes.ActiveScene!.Name);
        // Two bodies entered but one entry is expected, so the complaint is made once for the door
        // and not once per visitor. It must name the component, the object and the field.
        Assert.Single(_h.Log.Entries, e => e.Message.Contains("LoadCity on 'Door'") && e.Message.Contains("'player'"));
    }

    [Fact]
    public void A_named_doorway_opens_its_scene_after_0_7_s_without_asking_for_an_ad()
    {
        var scene = _h.LoadEmpty("City");
        var hero = Walker(scene, "Player", "Player");
        var effect = scene.CreateObject("Effect");
        effect.SetActive(false);
        Volume(scene, "Gym Door", new Vector3(0, 1, 0)).Add<LoadScene>(l => { l.player = hero; l.level = "ToGym"; l.effect = effect; });
        hero.Position = Vector3.Zero;
        // The two waits bracket the 0.7 s delay: at 0.6 s the effect shows but City is still
        // active, and at 0.8 s the gym has opened.
        _h.Seconds(0.6f);
        Assert.True(effect.ActiveSelf);
        Assert.Equal("City", _h.Engine.Scenes.ActiveScene!.Name);
        _h.Seconds(0.2f);
        Assert.Equal("ToGym", _h.Engine.Scenes.ActiveScene!.Name);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Nowhere")]
    public void A_doorway_naming_no_scene_says_so_hides_its_effect_and_play_goes_on(string level)
    {
        var scene = _h.LoadEmpty("City");
        var hero = Walker(scene, "Player", "Player");
        var effect = scene.CreateObject("Effect");
        effect.SetActive(false);
        Volume(scene, "Odd Door", new Vector3(0, 1, 0)).Add<LoadScene>(l => { l.player = hero; l.level = level; l.effect = effect; });
        hero.Position = Vector3.Zero;
        // One second outlasts the normal delay, so the effect has had time to be hidden again and
        // any load would have happened.
        _h.Seconds(1f);
        Assert.False(effect.ActiveSelf);
        Assert.Equal("City", _h.Engine.Scenes.ActiveScene!.Name);
        Assert.Single(_h.Log.Entries, e => e.Message.Contains("LoadScene on 'Odd Door'") && e.Message.Contains("'level'"));
        // The message about 'level' must be logged below error level, since the error list stays
        // empty.
        Assert.Empty(_h.Log.Errors);
    }

    [Fact]
    public void The_splash_waits_four_seconds_then_starts_the_services_and_opens_build_index_1()
    {
        _h.Engine.Scenes.Register("Splash", s =>
        {
            var ads = s.CreateObject("AdsPkg");
            ads.SetActive(false);
            s.CreateObject("Splashscene").Add<Splashscene>(x => x.AdsPkg = ads);
        });
        // Build indexes count from zero, so index 1 is the second name, "Menu Next".
        _h.Engine.Scenes.SetBuildList("Splash", "Menu Next");
        _h.Engine.Scenes.LoadNow("Splash");
        // The waits bracket the four seconds: still on the splash at 3.9 s, on the menu by 4.1 s.
        _h.Seconds(3.9f);
        Assert.Equal("Splash", _h.Engine.Scenes.ActiveScene!.Name);
        _h.Seconds(0.2f);
        Assert.Equal("Menu Next", _h.Engine.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void The_exit_control_opens_the_city_loading_scene_and_its_ad_hooks_do_nothing()
    {
        var scene = _h.LoadEmpty("ToGym2");
        var exit = scene.CreateObject("ExitToCity").Add<ExitToCity>();
        // The hooks run before the frame, so a load requested by one of them would show in the
        // next check. The closing hook must also accept a null sender.
        exit.RequestInterstitial();
        exit.requestNewInterstitial();
        exit.HandleOnAdClosed(null, EventArgs.Empty);
        _h.Frame();
        Assert.Equal("ToGym2", _h.Engine.Scenes.ActiveScene!.Name);
        exit.GoTo();
        _h.Frame();
        Assert.Equal("ToCity", _h.Engine.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void A_vehicle_crossing_a_disabling_zone_hides_that_environment_wherever_the_hero_is_and_leaving_changes_nothing()
    {
        var scene = _h.LoadEmpty("City");
        Walker(scene, "Player", "Player");
        var airport = scene.CreateObject("Airport Env");
        var city = scene.CreateObject("City Env");
        city.SetActive(false);
        var zone = Volume(scene, "Zone", new Vector3(0, 1, 0));
        // Both switches share one volume, so a single entry has to hide one environment and show
        // the other.
        zone.Add<DisableAirport>(d => d.AirportEnv = airport);
        zone.Add<EnableCity>(e => e.cityEnv = city);
        var walker = Walker(scene, "Pedestrian", "People");
        var car = scene.CreateObject("Car");
        car.Position = new Vector3(0, 0, 20);
        car.Add<RigidBody>(b => b.UseGravity = false);
        // The collider and the Vehicle tag are on the child while the rigid body is on the
        // untagged parent, so the vehicle has to be recognised through the child.
        car.CreateChild("Body").Add<BoxCollider>(c => c.Size = new Vector3(2, 1, 4)).SceneObject.Tag = "Vehicle";

        // The pedestrian goes first to show that a body tagged People flips neither switch. The
        // hero stays at z = -20 throughout, so the later change can only come from the car.
        walker.Position = Vector3.Zero;
        _h.Seconds(0.2f);
        Assert.True(airport.ActiveSelf);
        Assert.False(city.ActiveSelf);

        car.Position = Vector3.Zero;
        _h.Seconds(0.2f);
        Assert.False(airport.ActiveSelf);
        Assert.True(city.ActiveSelf);

        // The airport is shown again by hand while the car is inside; if leaving also hid it, the
        // last check would fail.
        airport.SetActive(true);
        car.Position = new Vector3(0, 0, 20);
        _h.Seconds(0.2f);
        Assert.True(airport.ActiveSelf);
    }

    [Fact]
    public void A_switch_with_no_environment_logs_the_field_once_per_entry_and_throws_nothing()
    {
        var scene = _h.LoadEmpty("City");
        var hero = Walker(scene, "Player", "Player");
        Volume(scene, "Zone", new Vector3(0, 1, 0)).Add<EnablePort>();
        // Here the hero himself sets off the switch. PortEnv was left unset, so this one entry
        // must give exactly one message.
        hero.Position = Vector3.Zero;
        _h.Seconds(0.2f);
        Assert.Single(_h.Log.Entries, e => e.Message.Contains("EnablePort on 'Zone'") && e.Message.Contains("'PortEnv'"));
    }

    /// <summary>
    /// CleanUp only counts and does not call the base method, so Cleaned equals the number of calls
    /// received.
    /// </summary>
    public sealed class CountingDisplay : InteriorDisplay
    {
        public int Cleaned;
        public override void CleanUp() => Cleaned++;
    }

    [Fact]
    public void Clean_up_tidies_every_furnished_room_in_every_loaded_scene()
    {
        var scene = _h.LoadEmpty("Home");
        var a = scene.CreateObject("Room A").Add<CountingDisplay>();
        var b = scene.CreateObject("Room B").Add<CountingDisplay>();
        _h.Engine.Scenes.Register("Annex", s => s.CreateObject("Room C").Add<CountingDisplay>());
        // An additive load keeps Home and its two rooms loaded beside the annex.
        var annex = _h.Engine.Scenes.LoadNow("Annex", LoadMode.Additive)!;
        var c = annex.Roots[0].Get<CountingDisplay>()!;
        scene.CreateObject("Cleaner").Add<CleanUpAll>().CleanupScene();
        // The cleaner sits in Home yet must reach Room C too, and a count of 2 would mean a room
        // was visited twice.
        Assert.Equal([1, 1, 1], new[] { a.Cleaned, b.Cleaned, c.Cleaned });
    }
}
