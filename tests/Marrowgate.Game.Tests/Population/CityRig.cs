/*
 * Builds the scene for combat and population tests and offers helpers to fill it. The constructor
 * loads the scene through the harness, wires the controller, HUD and death sequence together, sets
 * the static Save.save and steps one frame. After that a test calls AddPedestrian or AddEnemy,
 * which create complete characters in the running scene and let a setup callback change their
 * defaults. Sounds are checked by name through the silent audio backend.
 */
using System.Numerics;
using Marrowgate.Game.Combat;
using Marrowgate.Game.Player;
using Marrowgate.Game.Population;
using Marrowgate.Game.Progress;
using Marrowgate.Packages.Character;
using Marrowgate.Packages.FollowCamera;
using Marrowgate.Packages.Seams;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Population;

/// <summary>
/// A small city by hand for combat and population tests: the hero (kinematic, so he stays where a
/// test puts him) with his health, controller, HUD bits and death sequence; a main camera looking
/// down +Z; the spawner; helpers that add pedestrians, enemies and cars.
/// </summary>
public sealed class CityRig : IDisposable
{
    public readonly Harness H;
    public Scene Scene = null!;
    public SceneObject Hero = null!, Gun = null!, Gun2 = null!, CameraObject = null!, Wasted = null!;
    public SceneObject[] Texts = null!;
    public GameControl Control = null!;
    public HealthCounter Health = null!;
    public CollidngPeople People = null!;
    public PlayerDeath Death = null!;
    public TrafficSpawner Spawner = null!;
    public FollowCamera Follow = null!;
    public Save Progress = null!;
    public Animator HeroAnim = null!;
    public Button Fire1 = null!, Fire2 = null!, Punch = null!, GetIn = null!;
    public Image HealthBar = null!;
    /// <summary>
    /// Counts the scenes loaded by this engine, so a test can see a restart of the city after the
    /// hero's death.
    /// </summary>
    public int SceneLoads;

    /// <summary>
    /// The animation sets are static and shared by all rigs, so changing one inside a test would
    /// carry over to the others.
    /// </summary>
    public static readonly AnimationSet HeroSet = new AnimationSet("Hero")
        .AddBool("Aim").AddBool("Punch").AddBool("Reloading").AddBool("firePstn").AddBool("PlayerHealth");
    public static readonly AnimationSet SwimSet = new AnimationSet("Swim").AddBool("Aim").AddBool("Punch");
    public static readonly AnimationSet GunSet = new AnimationSet("Gun").AddBool("Aim").AddBool("Punch").AddBool("Reloading");

    /// <summary>
    /// An enemy starts with idle true and the other parameters at their default.
    /// </summary>
    public static readonly AnimationSet EnemySet = new AnimationSet("Enemy")
        .AddBool("idle", true).AddBool("Shoot").AddBool("CrouchAim").AddBool("walk").AddBool("Punch").AddBool("Reloading").AddBool("dead");

    public static readonly AnimationSet PedestrianSet = new AnimationSet("Pedestrian")
        .AddBool("EnemyFire").AddBool("fire").AddBool("femaleruning").AddTrigger("HitPlayer");

    public static readonly AudioClip Shot = Clip("shot"), Reload = Clip("reload"), Death1 = Clip("death1"), WastedClip = Clip("wasted");

    /// <summary>
    /// Makes a silent clip of zero samples at 8000 a second: the default 0.05 seconds gives 400
    /// samples. It is short, so a test need not wait long for it to end.
    /// </summary>
    public static AudioClip Clip(string name, float seconds = 0.05f) => AudioClip.FromFloats(name, 8000, 1, new float[(int)(8000 * seconds)]);

    public CityRig(Action<Scene>? extra = null, int seed = 1, bool withHero = true)
    {
        H = new Harness(seed);
        // Subscribed before the load below, so that load can be counted too. Tests should compare
        // with an earlier reading instead of expecting to start from 0.
        H.Engine.Scenes.SceneLoaded += (_, _) => SceneLoads++;
        Scene = H.Load("City", s =>
        {
            Progress = s.CreateObject("Save").Add<Save>();
            Spawner = s.CreateObject("Traffic").Add<TrafficSpawner>();
            // With withHero false, Hero, Health, People and the guns stay null, and the controller
            // gets null for them as well. Such a test must not touch those fields.
            if (withHero) BuildHero(s);

            CameraObject = s.CreateObject("Main Camera");
            CameraObject.Tag = Camera.MainCameraTag;
            CameraObject.Position = new Vector3(0.7f, 1.6f, -3f);
            CameraObject.Add<Camera>();
            Follow = CameraObject.Add<FollowCamera>();

            var hud = s.CreateObject("HUD");
            hud.Add<Canvas>();
            Fire1 = Btn(hud, "FireBtn1");
            Fire2 = Btn(hud, "FireBtn2");
            Punch = Btn(hud, "PunchBtn");
            GetIn = Btn(hud, "GetIn");
            var bar = hud.CreateChild("Healthbar");
            bar.Add<UiRect>();
            HealthBar = bar.Add<Image>(i => i.Type = ImageType.Filled);
            // The names run from Text1 to Text5 but the array starts at 0, so Texts[0] is Text1.
            // They start hidden, so one that is active later was shown by the code under test.
            Texts = Enumerable.Range(1, 5).Select(i => { var t = hud.CreateChild("Text" + i); t.SetActive(false); return t; }).ToArray();
            Wasted = hud.CreateChild("WastedScreen");
            Wasted.SetActive(false);

            Control = s.CreateObject("GameControl").Add<GameControl>(g =>
            {
                g.Player = withHero ? Hero : null;
                g.General = HeroSet;
                g.Shooting = GunSet;
                g.Gun = withHero ? Gun : null;
                g.Gun2 = withHero ? Gun2 : null;
                g.FireBtn1 = Fire1;
                g.FireBtn2 = Fire2;
                g.PunchBtn = Punch;
                g.getInVehicle = GetIn;
                g.Healthbar = HealthBar;
                g.Text1 = Texts[0]; g.Text2 = Texts[1]; g.Text3 = Texts[2]; g.Text4 = Texts[3]; g.Text5 = Texts[4];
            });
            Death = s.CreateObject("PlayerDeath").Add<PlayerDeath>(d =>
            {
                d.WastedScreen = Wasted;
                d.Wasted = WastedClip;
            });
            if (withHero) Spawner.player = Hero;
            // Runs last, when the hero, HUD and controller exist, but it receives only the scene
            // because the rig is not yet in the caller's hands.
            extra?.Invoke(s);
        });
        // The static record must be this rig's own, or money earned here would go to a record left
        // by another test.
        Save.save = Progress;
        H.Frame();
    }

    private void BuildHero(Scene s)
    {
        Hero = s.CreateObject("Player");
        Hero.Tag = "Player";
        Hero.Add<RigidBody>(r => r.IsKinematic = true);
        // Half the height of 1.8 equals the centre's 0.9, so the capsule's bottom is at the
        // object's origin and a position is where the feet stand. Pedestrians and enemies follow
        // the same rule.
        Hero.Add<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
        Hero.Add<AudioSource>();
        HeroAnim = Hero.Add<Animator>(a => a.Set = HeroSet);
        Hero.Add<CharacterMovement>();
        Health = Hero.Add<HealthCounter>();
        People = Hero.Add<CollidngPeople>();
        Gun = Hero.CreateChild("Gun");
        Gun.SetActive(false);
        Gun2 = Hero.CreateChild("Gun2");
        Gun2.SetActive(false);
    }

    public static Button Btn(SceneObject parent, string name)
    {
        var o = parent.CreateChild(name);
        o.Add<UiRect>();
        return o.Add<Button>();
    }

    /// <summary>
    /// The cast throws if the harness runs with another audio backend, so a wrong set-up shows at
    /// once.
    /// </summary>
    public SilentAudioBackend Audio => (SilentAudioBackend)H.Engine.Audio.Backend;

    /// <summary>
    /// Counts starts by clip name and not by object, so two clips with one name would be added
    /// together. Give each clip a name of its own.
    /// </summary>
    public int Started(AudioClip clip) => Audio.Started.Count(n => n == clip.Name);

    /// <summary>A pedestrian root at <paramref name="at"/>, facing <paramref name="facing"/> (degrees of yaw).</summary>
    public AICharacterControl AddPedestrian(Vector3 at, bool female = false, float facing = 0f, string name = "Man",
        Action<AICharacterControl>? setup = null, bool remover = false)
    {
        var root = Scene.CreateObject(name);
        root.Tag = "People";
        root.Position = at;
        root.EulerAngles = new Vector3(0, facing, 0);
        // Kinematic, so physics does not push or drop him, and he stays at the place and heading
        // the test chose.
        root.Add<RigidBody>(r => r.IsKinematic = true);
        root.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
        root.Add<AudioSource>();
        var model = root.CreateChild("Model");
        model.Add<Animator>(a => a.Set = PedestrianSet);
        var gun = root.CreateChild("Gun");
        gun.LocalPosition = new Vector3(0, 1.4f, 0);
        gun.SetActive(false);
        var bones = root.CreateChild("Ragdoll");
        var hips = bones.CreateChild("Hips");
        hips.LocalPosition = new Vector3(0, 1f, 0);
        // The bone starts kinematic with its collider off, so while he lives it neither falls nor
        // stops a shot meant for the capsule.
        hips.Add<RigidBody>(r => r.IsKinematic = true);
        hips.Add<BoxCollider>(b => { b.Size = new Vector3(0.3f, 0.3f, 0.2f); b.Enabled = false; });
        var scream = root.CreateChild("Scream");
        scream.SetActive(false);
        var blood = root.CreateChild("Blood");
        // Not played on enable, so blood that plays later was started by a hit.
        blood.Add<ParticleEffect>(p => p.PlayOnEnable = false);
        var cash = Template.Define("Cash", c => c.Add<SphereCollider>(x => { x.Radius = 0.3f; x.IsTrigger = true; }));
        // Only added on request: it can remove a person by distance, which would upset tests that
        // place people far away.
        if (remover) root.Add<DestroyGameObject>(d => { d.human = true; d.clearDistance = 150f; });
        return root.Add<AICharacterControl>(p =>
        {
            p.female = female;
            p.AiPlayer = model;
            p.Gun = gun;
            p.playerRoot = bones;
            p.delay = 0.5f;
            p.firesound = Shot;
            p.deathSoundClips.Add(Death1);
            p.ScreamSound = scream;
            p.BloodParticle = blood;
            p.money = cash.Root;
            // Setup runs after the defaults, so a test overrides only what it cares about, such as
            // delay or Gun.
            setup?.Invoke(p);
        });
    }

    /// <summary>An armed enemy root at <paramref name="at"/>.</summary>
    public ChaseNDShootPlayer AddEnemy(Vector3 at, float health = 100f, string name = "Enemy", Action<ChaseNDShootPlayer>? setup = null)
    {
        var root = Scene.CreateObject(name);
        root.Tag = "SpecialEnemy";
        root.Position = at;
        root.Add<RigidBody>(r => r.IsKinematic = true);
        root.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
        root.Add<AudioSource>();
        root.Add<Animator>(a => a.Set = EnemySet);
        root.Add<MyHealthManager>(m => m.MyHealth = health);
        var gun = root.CreateChild("Gun");
        gun.LocalPosition = new Vector3(0, 1.4f, 0);
        // Two gun heights for one enemy, 0.9 for crouching and 1.4 for standing. The gun itself
        // starts at the standing height.
        var crouch = root.CreateChild("Crouch");
        crouch.LocalPosition = new Vector3(0, 0.9f, 0);
        var stand = root.CreateChild("Stand");
        stand.LocalPosition = new Vector3(0, 1.4f, 0);
        var canvas = root.CreateChild("HealthCanvas");
        canvas.Add<Canvas>(c => c.RenderMode = CanvasRenderMode.WorldSpace);
        var barObject = canvas.CreateChild("Bar");
        barObject.Add<UiRect>();
        // The bar starts in step with the health given: 100 fills it and 50 gives 0.5. Health
        // above 100 would ask for more than a full bar.
        var bar = barObject.Add<Image>(i => { i.Type = ImageType.Filled; i.FillAmount = health / 100f; });
        var icon = root.CreateChild("MapIcon");
        // A trigger, so the hero can walk into the cash without being stopped by it.
        var cash = Template.Define("EnemyCash", c => c.Add<SphereCollider>(x => { x.Radius = 0.3f; x.IsTrigger = true; }));
        return root.Add<ChaseNDShootPlayer>(e =>
        {
            e.Gun = gun;
            e.WhileCrouchPstn = crouch;
            e.MainPstnForGun = stand;
            e.HealthCanvas = canvas;
            e.MyHealthBar = bar;
            e.MiniMapIcon = icon;
            e.money = cash.Root;
            e.delay = 0.5f;
            e.firesound = Shot;
            e.ReloadSound = Reload;
            // As with pedestrians, setup comes last and wins over the defaults. Health is the
            // exception: it is a parameter, because the bar's fill is worked out from it before
            // this point.
            setup?.Invoke(e);
        });
    }

    public void Dispose()
    {
        H.Dispose();
    }
}
