/*
 * Checks the exercise stations of the gym against a small hand-built scene. Gym creates the hero
 * and a HUD, then hands itself to a build callback in which each test adds its stations and
 * buttons while the scene is still loading. Tests then walk the hero into a trigger, start and
 * stop the exercise, and read the animator parameters, the hero's position, his input driver and
 * which objects are active. One test builds the hero without an animator to check that the
 * stations then leave him alone.
 */
using System.Numerics;
using Marrowgate.Game.Fitness;
using Marrowgate.Packages.Character;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Fitness;

public sealed class FitnessTests
{
    /// <summary>A gym by hand: the hero (body, mission body, animated figure child, input driver) and buttons.</summary>
    private sealed class Gym : IDisposable
    {
        public readonly Harness H = new();
        public SceneObject Hero = null!, Gun = null!;
        public Animator Anim = null!;
        public CharacterUserInput Input = null!;
        public SceneObject Hud = null!;
        /// <summary>
        /// Set at the start of the load callback, so Station can be used from the build callback
        /// onwards.
        /// </summary>
        private Platform.Scenes.Scene _scene = null!;

        /// <summary>
        /// The build callback runs last in the load, once the hero, gun and HUD exist, so it may
        /// refer to them. With animated false, Anim stays null and the Body child has no animator.
        /// </summary>
        public Gym(Action<Gym> build, bool animated = true)
        {
            H.Load("ToGym", s =>
            {
                _scene = s;
                Hero = s.CreateObject("Player");
                Hero.Tag = "Player";
                // Far outside the station triggers, which the tests place at x 20 or -20 and z 0,
                // so no button is offered until Walk is called.
                Hero.Position = new Vector3(0, 0, 60);
                Hero.Add<RigidBody>(r => r.IsKinematic = true);
                Hero.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
                var target = Hero.CreateChild("Target");
                target.Tag = "Target";
                target.LocalPosition = new Vector3(0, 1.1f, 0);
                target.Add<BoxCollider>(b => b.Size = new Vector3(0.3f, 0.3f, 0.3f));
                var body = Hero.CreateChild("Body");
                if (animated)
                    Anim = body.Add<Animator>(a => a.Set = new AnimationSet("Gym").AddBool("Walk").AddBool("Run").AddBool("Box").AddBool("Salto").AddInteger("fit"));
                var movement = Hero.Add<CharacterMovement>(m => m.animator = Anim);
                Input = Hero.Add<CharacterUserInput>(i => i.movement = movement);
                Gun = Hero.CreateChild("Gun");
                Hud = s.CreateObject("HUD");
                Hud.Add<Canvas>();
                build(this);
            });
            // Gives the stations a first frame, after which the tests expect their buttons to be
            // hidden and their animator to be found.
            H.Frame();
        }

        public Button NewButton(string name) => Hud.CreateChild(name).Add<Button>();

        /// <summary>
        /// Makes a trigger 3 units wide: at x 20 it reaches from 18.5 to 21.5.
        /// </summary>
        public SceneObject Station(string name, Vector3 at)
        {
            var o = _scene.CreateObject(name);
            o.Position = at;
            o.Add<BoxCollider>(b => { b.Size = new Vector3(3, 3, 3); b.IsTrigger = true; });
            return o;
        }

        /// <summary>
        /// Places the hero directly and runs three frames, so that the trigger reports the entry or
        /// exit before any assertion.
        /// </summary>
        public void Walk(Vector3 to)
        {
            Hero.Position = to;
            H.Frames(3);
        }

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// Station type, animator parameter, the spot the hero is put on and his turn about the
    /// vertical axis in degrees.
    /// </summary>
    public static TheoryData<string, string, float, float, float, float> Spots => new()
    {
        { nameof(FitnessWalk), "Walk", -5.383f, 0.2616f, 35f, -180f },
        { nameof(FitnessRun), "Run", 2.427f, 0.2616f, 35f, -180f },
        { nameof(FitnessBox), "Box", -2.81f, 0.123f, 7.535f, 180f },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void A_treadmill_or_the_bag_puts_the_hero_on_its_spot_until_stopped(string station, string exercise, float x, float y, float z, float yaw)
    {
        FitnessSpot spot = null!;
        Button start = null!, stop = null!;
        using var f = new Gym(g =>
        {
            start = g.NewButton("Start");
            stop = g.NewButton("Stop");
            // The station stands well away from the spots in the table, so finding the hero on a
            // spot shows that the exercise moved him.
            var o = g.Station(station, new Vector3(20, 0, 0));
            spot = station switch
            {
                nameof(FitnessWalk) => o.Add<FitnessWalk>(),
                nameof(FitnessRun) => o.Add<FitnessRun>(),
                _ => o.Add<FitnessBox>(),
            };
            spot.button1 = start;
            spot.button2 = stop;
            spot.player = g.Hero;
        });
        Assert.False(start.SceneObject.ActiveSelf);
        Assert.False(stop.SceneObject.ActiveSelf);
        f.Walk(new Vector3(20.5f, 0, 0.5f));
        Assert.True(start.SceneObject.ActiveSelf);

        // The method name is the parameter name in lower case, so "Walk" calls walk. Calling it by
        // name also checks that it can be reached the way a button binding would reach it.
        Assert.True(Operations.TryInvoke(spot, exercise.ToLowerInvariant(), [], out _, out var error), error);
        Assert.True(f.Anim.GetBool(exercise));
        Assert.Equal(new Vector3(x, y, z), f.Hero.Position);
        Assert.Equal(Placement.FromEuler(new Vector3(0, yaw, 0)), f.Hero.Rotation);
        Assert.True(stop.SceneObject.ActiveSelf);
        Assert.False(start.SceneObject.ActiveSelf);

        // Moved off the spot first, so that a stop which put him anywhere else would show.
        f.Hero.Position = new Vector3(1, 0, 1);
        spot.stop();
        Assert.False(f.Anim.GetBool(exercise));
        Assert.False(stop.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 0, 1), f.Hero.Position); // stays where he is
    }

    [Fact]
    public void The_mat_somersault_ends_three_seconds_after_the_first_press_and_its_button_stays()
    {
        FitnessSalto salto = null!;
        Button start = null!;
        using var f = new Gym(g =>
        {
            start = g.NewButton("Salto");
            salto = g.Station("Mat", new Vector3(20, 0, 0)).Add<FitnessSalto>(s => { s.button1 = start; s.player = g.Hero; });
        });
        // The second press comes at 1.5 s. The flag is still set at 2.95 s and cleared by 3.05 s,
        // so the first press sets the end; a restarted timer would have lasted until 4.5 s.
        f.Walk(new Vector3(20, 0, 0));
        var before = f.Hero.Position;
        salto.Salto();
        f.H.Seconds(1.5f);
        salto.Salto();
        Assert.True(f.Anim.GetBool("Salto"));
        f.H.Seconds(1.45f);
        Assert.True(f.Anim.GetBool("Salto"));
        f.H.Seconds(0.1f);
        Assert.False(f.Anim.GetBool("Salto"));
        Assert.True(start.SceneObject.ActiveSelf);
        Assert.Equal(before, f.Hero.Position);
        // Leaving the mat hides the button, although the somersault itself never did.
        f.Walk(new Vector3(20, 0, 30));
        Assert.False(start.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The number picks the station and is also the value its exercise writes to the "fit"
    /// parameter: 1 for fit1, 2 for fit2.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_gym_exercise_started_and_stopped_gives_everything_back(int which)
    {
        GymStation station = null!;
        Button start = null!, stop = null!, jump = null!;
        SceneObject rest = null!, held1 = null!, held2 = null!, gemPlus = null!;
        using var f = new Gym(g =>
        {
            start = g.NewButton("Start");
            stop = g.NewButton("Stop");
            jump = g.NewButton("Jump");
            rest = g.Hud.CreateChild("Rest");
            held1 = g.Hud.CreateChild("Held1");
            held2 = g.Hud.CreateChild("Held2");
            gemPlus = g.Hud.CreateChild("gem_plus");
            // The held objects and the gem sign start hidden and the resting one shown, so that
            // each change made by start and stop can be seen.
            foreach (var o in new[] { held1, held2, gemPlus }) o.SetActive(false);
            var o2 = g.Station("Bench", new Vector3(20, 0, 0));
            station = which == 1
                ? o2.Add<fit1>(s => { s.shtanga_stat = rest; s.shtanga_mob = held1; })
                : o2.Add<fit2>(s => { s.gantel_stat = rest; s.gantel_mob1 = held1; s.gantel_mob2 = held2; });
            station.player = g.Hero;
            station.start_button = start;
            station.stop_button = stop;
            station.jump_button = jump;
            station.gem_plus = gemPlus;
        });
        // The test never assigns anim; the station has to find it from the player, on whose child
        // the animator sits.
        Assert.Same(f.Anim, station.anim);
        f.Walk(new Vector3(20, 0, 0));
        Assert.True(start.SceneObject.ActiveSelf);
        // The jump button gives way to the start button while the hero is inside the trigger, and
        // comes back when he leaves.
        Assert.False(jump.SceneObject.ActiveSelf);

        station.Start_fit();
        Assert.Equal(which, f.Anim.GetInteger("fit"));
        Assert.False(f.Input.Enabled);
        Assert.False(rest.ActiveSelf);
        Assert.True(held1.ActiveSelf);
        // fit1 is given one held object and fit2 two, so held2 must stay hidden for the first.
        Assert.Equal(which == 2, held2.ActiveSelf);
        Assert.True(gemPlus.ActiveSelf);
        Assert.True(stop.SceneObject.ActiveSelf);
        Assert.False(start.SceneObject.ActiveSelf);

        // The hero is still inside the trigger, so stopping has to bring the start button back as
        // well as undo the exercise.
        station.Stop_fit();
        Assert.Equal(0, f.Anim.GetInteger("fit"));
        Assert.True(f.Input.Enabled);
        Assert.True(rest.ActiveSelf);
        Assert.False(held1.ActiveSelf);
        Assert.False(held2.ActiveSelf);
        Assert.False(gemPlus.ActiveSelf);
        Assert.True(start.SceneObject.ActiveSelf);
        Assert.False(stop.SceneObject.ActiveSelf);

        f.Walk(new Vector3(20, 0, 30));
        Assert.False(start.SceneObject.ActiveSelf);
        Assert.True(jump.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Exercise n writes n + 2 to "fit", so 1, 2 and 3 give 3, 4 and 5 and keep clear of the values
    /// 1 and 2 used by fit1 and fit2.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(3, 5)]
    public void The_corner_puts_the_gun_away_and_gives_it_back_half_a_second_after_stop(int exercise, int fit)
    {
        fit3 corner = null!;
        Button stop = null!;
        using var f = new Gym(g =>
        {
            stop = g.NewButton("Stop");
            // The corner hangs under the HUD and has no trigger, so its exercises are started
            // without walking anywhere.
            corner = g.Hud.CreateChild("Corner").Add<fit3>(c => { c.player = g.Hero; c.Gun = g.Gun; c.stop_button = stop; });
        });
        Assert.False(stop.SceneObject.ActiveSelf);
        Assert.True(Operations.TryInvoke(corner, "Start_fit" + exercise, [], out _, out _));
        Assert.Equal(fit, f.Anim.GetInteger("fit"));
        Assert.False(f.Gun.ActiveSelf);
        Assert.True(stop.SceneObject.ActiveSelf);

        corner.Stop_fit();
        Assert.Equal(0, f.Anim.GetInteger("fit"));
        Assert.False(stop.SceneObject.ActiveSelf);
        Assert.False(f.Gun.ActiveSelf);
        // Checks at 0.45 s and 0.55 s bracket the half-second delay before the gun returns.
        f.H.Seconds(0.45f);
        Assert.False(f.Gun.ActiveSelf);
        f.H.Seconds(0.1f);
        Assert.True(f.Gun.ActiveSelf);
    }

    [Fact]
    public void A_hero_without_animation_controller_is_named_once_and_the_stations_do_nothing()
    {
        fit1 bench = null!;
        FitnessRun belt = null!;
        fit3 corner = null!;
        using var f = new Gym(g =>
        {
            bench = g.Station("Bench", new Vector3(20, 0, 0)).Add<fit1>(s => s.player = g.Hero);
            belt = g.Station("Belt", new Vector3(-20, 0, 0)).Add<FitnessRun>(s => s.player = g.Hero);
            corner = g.Hud.CreateChild("Corner").Add<fit3>(c => { c.player = g.Hero; c.Gun = g.Gun; });
        }, animated: false);
        var at = f.Hero.Position;
        // Started twice so that the single warning shows it is not repeated on each press.
        bench.Start_fit();
        bench.Start_fit();
        belt.run();
        corner.Start_fit1();
        // Input, gun and position are all things an exercise would change, so together they show
        // that no station began its work halfway.
        Assert.True(f.Input.Enabled);
        Assert.True(f.Gun.ActiveSelf);
        Assert.Equal(at, f.Hero.Position);
        Assert.Single(f.H.Log.Warnings, w => w.Message.Contains("fit1") && w.Message.Contains("animation controller"));
        Assert.Single(f.H.Log.Warnings, w => w.Message.Contains("FitnessRun") && w.Message.Contains("animation controller"));
    }
}
