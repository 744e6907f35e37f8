using System.Numerics;
using Marrowgate.Game.Combat;
using Marrowgate.Game.Hud;
using Marrowgate.Game.Player;
using Marrowgate.Game.Population;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Packages.Character;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Navigation;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;
using FollowCam = Marrowgate.Packages.FollowCamera.FollowCamera;

namespace Marrowgate.Game.Scenes.City;

/// <summary>
/// Who lives and fights in the city: pedestrians and traffic templates for the spawner, armed
/// enemy groups with floating health bars, knockable props and barriers, the harbour swim, parked
/// cars, rooftop cash, the customisation booth and the death
/// screen; and the hero's own combat parts (<see cref="EquipHero"/>). The city calls both after its
/// HUD, so the controller and the camera adjusted here are there.
/// </summary>
public static class CityPopulation
{
    /// <summary>Physics layers: props and barriers (sparks), the hero (left out of his own shots), his fist, people and enemies, map icons.</summary>
    public const int PropLayer = ColCalculate.PropLayer, HeroLayer = 11, FistLayer = 12, BarrierLayer = ColCalculate.BarrierLayer, PeopleLayer = 14, MapLayer = 15;

    /// <summary>
    /// Shared by the blood burst template, the pedestrians' own blood and the enemy fists, so that
    /// they match.
    /// </summary>
    private static readonly Color BloodRed = new(0.75f, 0.02f, 0.02f);

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        for (int layer = 0; layer < 32; layer++) engine.Physics.SetLayerCollision(FistLayer, layer, layer == PeopleLayer);
        var effects = new Effects();

        BuildDeathScreen(scene);
        var people = scene.CreateObject("Population");
        BuildPedestrians(scene, people, effects);
        BuildTrafficTemplates(scene, effects);
        BuildEnemies(people, effects);
        BuildProps(scene);
        BuildHarbour(scene);
        BuildParkedCars(scene, effects);
        BuildRooftopCash(scene);
        BuildBooth(scene);

        // The hero's own aiming ray passes through him; the camera looks over his head, so the
        // centre of the view (and the aim dots) fall on what is in front of him, not on him.
        foreach (var root in scene.Roots)
            foreach (var control in root.GetAllInChildren<GameControl>(includeInactive: true)) control.IgnoreItself = LayerMask.DefaultRaycastLayers.Without(HeroLayer);
        foreach (var root in scene.Roots)
            foreach (var follow in root.GetAllInChildren<FollowCam>(includeInactive: true))
            {
                follow.targetOffset = follow.targetOffset with { Y = 2.3f };
                follow.y = 5f;
            }
        foreach (var root in scene.Roots)
            foreach (var camera in root.GetAllInChildren<Camera>(includeInactive: true))
                camera.CullingMask &= ~(1 << MapLayer);
        ArmWithTheWeaponButtons(scene);
        if (FindDeep(scene, "Vehicle Controls") is { } driving)
            Speedometer.Attach(driving, FindRoot(scene, "Player")?.Get<BoardingLogic>());
    }

    /// <summary>The gun button (key 1) also puts the handgun in his hand, the fists button (2) away.</summary>
    private static void ArmWithTheWeaponButtons(Scene scene)
    {
        foreach (var root in scene.Roots)
            foreach (var button in root.GetAllInChildren<Button>(includeInactive: true))
            {
                if (button.SceneObject.Name == "Gun Button") button.OnClick.AddListener(() => { if (GameControl.manager is { } gc && !gc.InCar) gc.ActivePlayerGunIk(); });
                else if (button.SceneObject.Name == "Fists Button") button.OnClick.AddListener(() => GameControl.manager?.DeactivePlayerGunIk());
            }
    }

    /// <summary>The hero's health, contacts and fist, and the handgun on his weapon holder (never on the raised gun, which a reload hides).</summary>
    public static void EquipHero(SceneObject player)
    {
        player.Layer = HeroLayer;
        var voice = player.Get<AudioSource>() ?? player.Add<AudioSource>();
        if (player.Get<HealthCounter>() is null) player.Add<HealthCounter>();
        if (player.Get<CollidngPeople>() is null)
        {
            var hurt = player.CreateChild("Hurt Voice").Add<AudioSource>(a => a.Pitch = 0.6f);
            player.Add<CollidngPeople>(c => { c.PeopleHitSound.Add(Clip(ClipLibrary.Hit)); c.audiosss = voice; c.hurtVoice = hurt; c.hurtSound = Clip(ClipLibrary.Hit); });
        }

        var fist = player.CreateChild("Fist");
        fist.Layer = FistLayer;
        fist.LocalPosition = new Vector3(0.25f, 1.3f, 0.55f);
        fist.Add<SphereCollider>(s => { s.Radius = 0.35f; s.IsTrigger = true; });
        fist.Add<PunchScript>();

        var effects = new Effects();
        var scene = player.Scene!;
        var aim = Kit.Canvas(scene, "Aim Canvas", sortOrder: 11);
        var dot = Kit.Rect(aim, "Dot", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8, 8), new Vector2(0.5f, 0.5f)).Add<Image>(i => i.RaycastTarget = false);
        var dot2 = Kit.Rect(aim, "Dot2", new Vector2(0.5f, 0.5f), new Vector2(0, -16), new Vector2(5, 5), new Vector2(0.5f, 0.5f)).Add<Image>(i => i.RaycastTarget = false);
        HitMarker.Attach(aim);

        var body = player.FindChild("Durid Low (1)") ?? player;
        if (body != player) body.Add<PunchRelay>();
        // The lowered and the raised gun: either shows the handgun in his hand.
        if (body.Get<Figure>() is { } figure)
            foreach (var name in new[] { "Gun", "Gun2" })
                if (body.FindChild(name) is { } gunObject) figure.HeldGun.Add(gunObject);
        Aiming(player, body);
        var holder = body.CreateChild("Weapon Holder");
        holder.LocalPosition = new Vector3(0.3f, 1.4f, 0.3f);
        var muzzle = holder.CreateChild("Muzzle");
        muzzle.LocalPosition = new Vector3(0f, 0f, 0.4f);
        holder.Add<AudioSource>();
        holder.Add<Shooting>(s =>
        {
            s.lineOfSightMask = LayerMask.DefaultRaycastLayers.Without(HeroLayer);
            s.MuzzlePoint = muzzle;
            s.ShootParticles = effects.Flash;
            s.StreetHitParticle = effects.Dust;
            s.PeopleHitParticle = effects.Blood;
            s.FireHit = effects.Sparks;
            s.Dot = dot;
            s.Dot2 = dot2;
            s.firesound = Clip(ClipLibrary.Gunshot);
            s.ReloadSound = Clip(ClipLibrary.Reload);
            s.delaytime = 0.15f;
        });
    }

    /// <summary>
    /// His spine follows a point far down the centre of his camera's view (after the pose), and
    /// his body turns to the camera's heading while he is not firing.
    /// </summary>
    private static void Aiming(SceneObject player, SceneObject body)
    {
        // Looks on the body first, then anywhere under the player. The test below covers two cases
        // at once: no animator at all, and an animator whose figure has no spine bone.
        var anim = body.Get<Animator>() ?? player.GetInChildren<Animator>();
        if (anim?.GetBone(HumanBone.Spine) is null)
        {
            player.Engine!.Log.Warning($"CityPopulation on '{player.Name}': the body has no humanoid spine; the hero does not aim with it");
            return;
        }
        // Only top-level objects are searched, so a main camera nested under another object counts
        // as missing. Both checks come before anything is added, so a failed one leaves no
        // half-fitted aiming behind.
        var camera = player.Scene?.Roots.FirstOrDefault(r => r.Name == "Main Camera");
        if (camera is null)
        {
            player.Engine!.Log.Warning($"CityPopulation on '{player.Name}': no \"Main Camera\" to aim along; the hero does not aim");
            return;
        }
        // One object links the three parts: AimPoint on the camera receives it as its point, and
        // the spine and body parts on the hero receive it as their target. It is a root of its
        // own, so it does not hang from the hero whose turning it steers.
        var target = player.Scene!.CreateObject("Aim Target");
        camera.Add<AimPoint>(a => a.point = target);
        player.Add<AimWithcrosshair>(a => { a.Target = target; a.anim = anim; });
        player.Add<BodyRotater>(r => { r.Target = target; r.anim = anim; r.cameraT = camera; });
    }

    // ---- Effects --------------------------------------------------------------------------------

    /// <summary>Effect templates: each plays once on creation and removes itself.</summary>
    private sealed class Effects
    {
        public readonly SceneObject Flash = Burst("Muzzle Flash", new Color(1f, 0.85f, 0.3f), 14, 4f, 0.12f, 0.15f, glows: true);
        public readonly SceneObject Dust = Burst("Street Hit", new Color(0.62f, 0.58f, 0.52f), 10, 2f, 0.5f, 0.12f);
        public readonly SceneObject Blood = Burst("Blood", BloodRed, 18, 2.5f, 0.6f, 0.12f, gravity: 6f);
        public readonly SceneObject Sparks = Burst("Fire Hit", new Color(1f, 0.55f, 0.1f), 16, 5f, 0.4f, 0.08f, gravity: 8f, glows: true);
        public readonly SceneObject Explosion = Burst("Fire Explosion", new Color(1f, 0.4f, 0.05f), 60, 6f, 1.6f, 0.5f, gravity: -1f, remove: false, glows: true);
        public readonly SceneObject Spark = Burst("Spark", new Color(1f, 0.9f, 0.4f), 10, 4f, 0.3f, 0.06f, gravity: 9f, glows: true);
    }

    internal static SceneObject Burst(string name, Color color, int count, float speed, float lifetime, float size, float gravity = 0f, bool remove = true, bool glows = false) =>
        Template.Define(name, o =>
        {
            o.Add<ParticleEffect>(p =>
            {
                p.Duration = 0.1f;
                p.Lifetime = lifetime;
                p.EndAction = EffectEndAction.Destroy;
                p.Emitter = new ParticleEmitter { Color = color, Burst = count, Rate = 0f, Speed = speed, Size = size, Spread = 60f, Gravity = gravity, MaxParticles = count, Glows = glows };
            });
            // Effects with an end of their own remove themselves; a wreck's fire lasts as long as the wreck.
            if (!remove) o.Add<destroy>();
        }).Root;

    private static AudioClip Clip(string name) => ClipLibrary.Shared.Get(name);

    // ---- Death screen ------------------------------------------------------------------------------

    private static void BuildDeathScreen(Scene scene)
    {
        var canvas = Kit.Canvas(scene, "Death Canvas", sortOrder: 46);
        var screen = Kit.Fill(canvas, "WastedScreen");
        screen.Add<Image>(i => { i.Color = new Color(0.3f, 0.02f, 0.02f, 0.55f); i.RaycastTarget = false; });
        Kit.Label(screen, "Title", "WASTED", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(640, 120), 96, TextAlignment.MiddleCenter, new Color(0.95f, 0.2f, 0.15f));
        // Starts hidden. PlayerDeath sits on an object of its own and not on the screen, so it
        // stays active while the screen is off and can switch it on.
        screen.SetActive(false);
        scene.CreateObject("Player Death").Add<PlayerDeath>(d => { d.WastedScreen = screen; d.Wasted = Clip(ClipLibrary.Death); });
    }

    // ---- Pedestrians ---------------------------------------------------------------------------------

    private static AnimationSet PedestrianSet()
    {
        var set = new AnimationSet("Pedestrian");
        set.AddBool("EnemyFire").AddBool("fire").AddBool("femaleruning").AddTrigger("HitPlayer").AddFloat(AICharacterControl.WalkParameter);
        var idle = set.AddState("Idle", length: 2f, loop: true, tag: "Idle");
        var walk = set.AddState("Walk", length: 1.1f, loop: true, tag: "Walk");
        var aim = set.AddState("Aim", length: 1f, loop: true, tag: "Aim");
        var run = set.AddState("Run", length: 0.7f, loop: true, tag: "Run");
        var bump = set.AddState("Punch", length: 0.5f, loop: false, tag: "Punch");
        // Fleeing wins over aiming: Run needs only femaleruning, while Aim also demands that
        // femaleruning is false, so the two can never both qualify.
        set.AddTransitionFromAny(run).When("femaleruning", ConditionMode.True);
        set.AddTransitionFromAny(aim).When("EnemyFire", ConditionMode.True).When("femaleruning", ConditionMode.False);
        set.AddTransition(aim, idle).When("EnemyFire", ConditionMode.False);
        // Idle and Walk switch around a speed of 0.1. At exactly 0.1 neither condition holds and
        // he stays in the state he is in, so the pair cannot flip back and forth on that value.
        set.AddTransition(idle, walk).When(AICharacterControl.WalkParameter, ConditionMode.Greater, 0.1f);
        set.AddTransition(walk, idle).When(AICharacterControl.WalkParameter, ConditionMode.Less, 0.1f);
        // A bump can start only from Idle or Walk, so one who aims or runs is not interrupted by
        // it. It plays its 0.5 seconds to the end and goes to Idle, from where the walk speed
        // takes him back to Walk.
        set.AddTransition(idle, bump).When("HitPlayer", ConditionMode.Trigger);
        set.AddTransition(walk, bump).When("HitPlayer", ConditionMode.Trigger);
        set.AddTransition(bump, idle).AfterExitTime(1f);
        return set;
    }

    /// <summary>A pedestrian: kinematic body and capsule on a "People" root, a jointed ragdoll under it, a gun for men.</summary>
    private static SceneObject Pedestrian(SceneObject root, bool female, bool spawned, Effects fx, Color shirt, bool walks = true)
    {
        root.Tag = "People";
        root.Layer = PeopleLayer;
        root.Add<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        root.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        root.Add<AudioSource>();
        if (walks) root.Add<NavAgent>(a => { a.Speed = 1.3f; a.StoppingDistance = 0.5f; a.AreaMask = 1; });
        root.Add<CharacterMovement>();
        root.Add<DestroyGameObject>(d => { d.human = spawned; d.clearDistance = 150f; });

        var model = root.CreateChild("Model");
        var figure = model.Add<Figure>(f => { f.Shirt = shirt; f.Trousers = female ? new Color(0.55f, 0.2f, 0.35f) : new Color(0.2f, 0.22f, 0.3f); f.Height = female ? 1.7f : 1.8f; f.LongHair = female; f.Varied = true; });
        model.Add<Animator>(a => a.Set = PedestrianSet());

        // Where his shots start; the host draws the gun in his hand while it is active.
        var gun = root.CreateChild("Gun");
        gun.LocalPosition = new Vector3(0f, 1.4f, 0f);
        gun.SetActive(false);
        figure.HeldGun.Add(gun);
        var muzzle = root.CreateChild("Muzzle");
        muzzle.LocalPosition = new Vector3(0.25f, 1.35f, 0.75f);

        var ragdoll = Ragdoll(root);
        var blood = root.CreateChild("Blood");
        blood.LocalPosition = new Vector3(0f, 1.2f, 0f);
        blood.Add<ParticleEffect>(p => { p.PlayOnEnable = false; p.Duration = 0.1f; p.Lifetime = 0.6f; p.Emitter = new ParticleEmitter { Color = BloodRed, Burst = 16, Rate = 0f, Speed = 2f, Size = 0.1f, Gravity = 6f }; });
        var scream = root.CreateChild("Scream");
        scream.Add<AudioSource>(a => { a.Clip = Clip(ClipLibrary.Warning); a.PlayOnEnable = true; a.Volume = 0.6f; });
        scream.SetActive(false);

        root.Add<AICharacterControl>(p =>
        {
            p.female = female;
            p.playerRoot = ragdoll;
            p.AiPlayer = model;
            p.Gun = female ? null : gun;
            p.delay = 0.8f;
            p.firesound = Clip(ClipLibrary.Gunshot);
            p.money = CashTemplate();
            p.PlayerHit = fx.Blood;
            p.shootParticles = fx.Flash;
            p.shootParticlePostn = muzzle;
            p.BloodParticle = blood;
            p.ScreamSound = scream;
            p.deathSoundClips.Add(Clip(ClipLibrary.Death));
        });
        return root;
    }

    /// <summary>Hips, chest and head held by cone-limited ball joints; off, kinematic and shapeless until the body falls.</summary>
    private static SceneObject Ragdoll(SceneObject root)
    {
        // The bones lie side by side under this object and not inside each other, so only the
        // joints hold them together once they are loose. The joints sit where the boxes meet: the
        // chest's at 1.3 - 0.2 = 1.1, just over the hips' top at 1.075, and the head's at 1.65 -
        // 0.14 = 1.51, just over the chest's top at 1.5.
        var ragdoll = root.CreateChild("Ragdoll");
        // Returns the bone's body so that the next bone can be joined to it, which is why the
        // order runs hips, chest, head. With no parent no joint is made, and the anchor and limit
        // go unused.
        RigidBody? Bone(string name, Vector3 at, Vector3 size, RigidBody? parent, Vector3 anchor, float limit)
        {
            var o = ragdoll.CreateChild(name);
            o.Layer = PeopleLayer;
            o.LocalPosition = at;
            // Switched off while he walks: a living crowd carries no bones in the physics world.
            var body = o.Add<RigidBody>(b => { b.IsKinematic = true; b.Mass = 8f; b.Enabled = false; });
            o.Add<BoxCollider>(b => { b.Size = size; b.Enabled = false; });
            // To let the body fall, code has to enable the rigid body, the box and the joint and
            // also clear IsKinematic; leaving one out leaves a bone frozen, without shape or
            // unattached.
            if (parent is not null) o.Add<BallJoint>(j => { j.ConnectedBody = parent; j.Anchor = anchor; j.SwingLimit = limit; j.Enabled = false; });
            return body;
        }
        var hips = Bone("Hips", new Vector3(0f, 0.95f, 0f), new Vector3(0.34f, 0.25f, 0.2f), null, Vector3.Zero, 0f);
        var chest = Bone("Chest", new Vector3(0f, 1.3f, 0f), new Vector3(0.4f, 0.4f, 0.22f), hips, new Vector3(0f, -0.2f, 0f), 35f);
        Bone("Head", new Vector3(0f, 1.65f, 0f), new Vector3(0.22f, 0.24f, 0.22f), chest, new Vector3(0f, -0.14f, 0f), 40f);
        return ragdoll;
    }

    private static SceneObject CashTemplate() => Template.Define("Cash", o =>
    {
        o.Add<SphereCollider>(c => { c.Radius = 0.7f; c.IsTrigger = true; });
        // The visible note is a child, so its flattening scale does not touch the pickup sphere on
        // the parent.
        var note = o.CreateChild("Notes");
        note.LocalScale = new Vector3(0.45f, 0.12f, 0.25f);
        note.Add<MeshRenderer>(r => r.Material = new Material("Cash", new Color(0.3f, 0.75f, 0.3f)));
        o.Add<MoneyHit>();
    }).Root;

    private static void BuildPedestrians(Scene scene, SceneObject people, Effects fx)
    {
        var shirts = new[] { new Color(0.8f, 0.3f, 0.2f), new Color(0.3f, 0.6f, 0.3f), new Color(0.85f, 0.75f, 0.3f), new Color(0.5f, 0.35f, 0.7f) };
        // A few who live by the home, on the sidewalks of his street.
        (string Name, bool Female, Vector3 At)[] locals =
        [
            ("Man", false, new Vector3(331f, CityMap.GroundY + 0.12f, 176f)),
            ("Woman", true, new Vector3(352f, CityMap.WalkTop, 168f)),
            ("Man", false, new Vector3(300f, CityMap.WalkTop, 152f)),
            ("Woman", true, new Vector3(372f, CityMap.WalkTop, 152f)),
            ("Man", false, new Vector3(390f, CityMap.WalkTop, 168f)),
        ];
        // These are placed whether or not there is a spawner, because the check for one comes
        // after the loop. Five people share four shirts, so the fifth (4 % 4 = 0) wears the first
        // one's colour.
        for (int i = 0; i < locals.Length; i++)
        {
            var root = people.CreateChild(locals[i].Name);
            root.Position = locals[i].At;
            // The first one loiters by the home instead of walking the sidewalks.
            Pedestrian(root, locals[i].Female, spawned: false, fx, shirts[i % shirts.Length], walks: i != 0);
        }
        // The spawner's people are ours: they can be hurt, shoot back or flee, and fall.
        if (FindRoot(scene, "Traffic")?.Get<TrafficSpawner>() is not { } spawner) return;
        // Replaces the spawner's own list, so its earlier templates are no longer used. The four
        // new ones alternate: indices 0 and 2 are men, 1 and 3 are women.
        spawner.pedestrianTemplates = [];
        for (int i = 0; i < shirts.Length; i++)
        {
            bool female = i % 2 == 1;
            // A fresh local for each pass, because the lambda would otherwise capture the loop's
            // single i, which ends at 4 and lies outside the array.
            var shirt = shirts[i];
            spawner.pedestrianTemplates.Add(Template.Define(female ? "Woman" : "Man", o => Pedestrian(o, female, spawned: true, fx, shirt)).Root);
        }
    }

    // ---- Traffic and parked cars ------------------------------------------------------------------

    /// <summary>A car the kit drives, with the game's wreck, sparks and sounds.</summary>
    private static void Car(SceneObject root, Color paint, bool traffic, bool spawned, Effects fx, CarBody body = CarBody.Saloon)
    {
        VehicleFactory.BuildCar(root, paint, traffic, body);
        Wreckable(root, spawned, fx);
    }

    /// <summary>
    /// The traffic cars' wreck, sparks and contact sounds for drivable vehicles the city builds
    /// elsewhere (the free cars, the owned ones, the motorbike); the spawner does not count them.
    /// </summary>
    public static Action<SceneObject> Wrecks()
    {
        var fx = new Effects();
        return vehicle => Wreckable(vehicle, spawned: false, fx);
    }

    /// <summary>The game's side of a car built by the traffic kit: its wreck, sparks and contact sounds.</summary>
    private static void Wreckable(SceneObject root, bool spawned, Effects fx)
    {
        // A DestroyGameObject on the root marks a car that has been through here, so handling the
        // same template twice does not double its parts and sounds.
        if (root.Get<DestroyGameObject>() is not null) return;
        // One source on its own child serves the wreck, the vehicle hits and the hits on people.
        var voice = root.CreateChild("Crash Voice").Add<AudioSource>();
        // Null when the car has no such child; the wreck part is then added without a body
        // renderer. A missing windscreen is simply left out of the loose parts.
        var body = root.FindChild("Body")?.Get<MeshRenderer>();
        root.Add<DestroyGameObject>(d =>
        {
            d.vehicle = spawned;
            d.myBody = body;
            d.FireExpl = fx.Explosion;
            d.impact = Clip(ClipLibrary.Crash);
            d.audioSource = voice;
            d.x = new Color(0.12f, 0.1f, 0.1f);
            if (root.FindChild("Windscreen") is { } glass) d.bodyparts.Add(glass);
        });
        root.Add<ColCalculate>(c => c.spark = fx.Spark);
        root.Add<HittingVehicle>(h => { h.HittingV.Add(Clip(ClipLibrary.Crash)); h.ads = voice; });
        root.Add<CollidngPeople1>(c => { c.PeopleHitSound.Add(Clip(ClipLibrary.Hit)); c.dancemusic.Add(Clip(ClipLibrary.MusicDance)); c.audioSource = voice; });
    }

    private static void BuildTrafficTemplates(Scene scene, Effects fx)
    {
        // The city's traffic cars become ours: they wreck, spark and sink.
        if (FindRoot(scene, "Traffic")?.Get<TrafficSpawner>() is not { } spawner) return;
        // Changes the templates in place and leaves the list as it is, unlike the pedestrians'
        // list, which is replaced. Empty entries and templates without a VehicleController on the
        // root are passed over.
        foreach (var template in spawner.vehicleTemplates)
            if (template is not null && template.Get<VehicleController>() is not null) Wreckable(template, spawned: true, fx);
    }

    private static void BuildParkedCars(Scene scene, Effects fx)
    {
        var parked = scene.CreateObject("Parked Cars");
        var colours = new[] { new Color(0.7f, 0.7f, 0.72f), new Color(0.15f, 0.15f, 0.17f), new Color(0.6f, 0.1f, 0.12f) };
        var bodies = new[] { CarBody.Hatchback, CarBody.Saloon, CarBody.Van };
        for (int i = 0; i < 3; i++)
        {
            var post = parked.CreateChild("Parked Car " + (i + 1));
            post.Position = new Vector3(296f + i * 9f, CityMap.RoadTop + 0.6f, 320f - CityMap.RoadHalfWidth + 1.3f);
            var colour = colours[i];
            var body = bodies[i];
            var template = Template.Define("Parked Car", o => Car(o, colour, traffic: false, spawned: false, fx, body)).Root;
            // Parked along the street, nose east.
            template.Rotation = Placement.FromEuler(0f, 90f, 0f);
            post.Add<Destry2>(d => d.myRoot = template);
        }
    }

    // ---- Enemies ---------------------------------------------------------------------------------------

    /// <summary>An armed man's states, driven by his bools; the story missions' gunmen share them.</summary>
    internal static AnimationSet EnemySet(string name = "Enemy")
    {
        var set = new AnimationSet(name);
        set.AddBool("idle", true).AddBool("Shoot").AddBool("CrouchAim").AddBool("walk").AddBool("Punch").AddBool("Reloading").AddBool("dead");
        var idle = set.AddState("Idle", length: 2f, loop: true, tag: "Idle");
        var shoot = set.AddState("Shoot", length: 1f, loop: true, tag: "Aim");
        var crouch = set.AddState("CrouchAim", length: 1f, loop: true, tag: "Aim");
        var walk = set.AddState("Walk", length: 1.1f, loop: true, tag: "Walk");
        // Enemies have no navigation agent, so this velocity is the forward motion their states
        // provide: one loop of 1.1 seconds covers about 1.5 units. Standing, aiming and punching
        // carry none.
        walk.RootVelocity = new Vector3(0f, 0f, 1.4f);
        var punch = set.AddState("Punch", length: 0.8f, loop: true, tag: "Punch");
        // Falls at 0.1 of 0.8 seconds, so 0.08 seconds into the swing, and comes round again with
        // each loop while Punch stays true. The method is called by name on ChaseNDShootPlayer,
        // which nameof keeps in step with a rename.
        punch.AddEvent(AnimationEvent.AtNormalized(0.1f, nameof(ChaseNDShootPlayer.PunchDamage)));
        // Shares its tag with Idle, just as the two aiming states share Aim, so code that asks by
        // tag cannot tell a reloading man from an idle one.
        var reload = set.AddState("Reloading", length: 1f, loop: true, tag: "Idle");
        var dead = set.AddState("Dead", length: 1f, loop: false, tag: "Death");
        set.DefaultState = idle;
        // Death has no way out: every other entry needs "dead" false.
        set.AddTransitionFromAny(dead).When("dead", ConditionMode.True);
        // Each flag leads into its state from anywhere, and the loop below leads back to Idle once
        // the flag drops. Raising Shoot, for example, enters Shoot, and clearing it returns to
        // Idle. The dead flag has to stay true: if it were cleared, a flag still raised would pull
        // him out of Dead.
        foreach (var (state, flag) in new[] { (punch, "Punch"), (reload, "Reloading"), (crouch, "CrouchAim"), (shoot, "Shoot"), (walk, "walk") })
            set.AddTransitionFromAny(state).When(flag, ConditionMode.True).When("dead", ConditionMode.False);
        foreach (var (state, flag) in new[] { (punch, "Punch"), (reload, "Reloading"), (crouch, "CrouchAim"), (shoot, "Shoot"), (walk, "walk") })
            set.AddTransition(state, idle).When(flag, ConditionMode.False).When("dead", ConditionMode.False);
        return set;
    }

    /// <summary>An armed man's fist: a small volume at his hand that hurts the hero it reaches.</summary>
    internal static void EnemyFist(SceneObject root, Color blood)
    {
        // Not put on FistLayer, which meets only PeopleLayer: there it would pass straight through
        // the hero. The sphere reaches 0.6 + 0.3 = 0.9 ahead of the man.
        var fist = root.CreateChild("Fist");
        fist.LocalPosition = new Vector3(0.2f, 1.3f, 0.6f);
        fist.Add<SphereCollider>(s => { s.Radius = 0.3f; s.IsTrigger = true; });
        var fistBlood = fist.CreateChild("Blood");
        fistBlood.Add<ParticleEffect>(p => { p.PlayOnEnable = false; p.Duration = 0.1f; p.Lifetime = 0.5f; p.Emitter = new ParticleEmitter { Color = blood, Burst = 12, Rate = 0f, Speed = 2f, Size = 0.1f, Gravity = 6f }; });
        fist.Add<PunchDamageManager>(p => p.BloodParticles = fistBlood);
    }

    private static void Enemy(SceneObject root, Effects fx, float delay, bool canWalk, bool dropCash, Color shirt) =>
        Gunman(root, fx.Flash, fx.Blood, dropCash ? CashTemplate() : null, delay, canWalk, shirt, BloodRed, "Enemy");

    /// <summary>
    /// An armed man: a figure on a kinematic capsule tagged "SpecialEnemy", the gun drawn in his
    /// hand and its aim points, a floating health bar, a map icon and a fist; <paramref name="cash"/>
    /// is what he drops, if anything. The city's gangs and the story's men are both built so.
    /// </summary>
    internal static void Gunman(SceneObject root, SceneObject flash, SceneObject blood, SceneObject? cash, float delay, bool canWalk, Color shirt, Color fistBlood, string set)
    {
        root.Tag = "SpecialEnemy";
        root.Layer = PeopleLayer;
        root.Add<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        root.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        root.Add<AudioSource>();
        var figure = root.Add<Figure>(f => { f.Shirt = shirt; f.Trousers = new Color(0.12f, 0.12f, 0.14f); f.Varied = true; });
        root.Add<Animator>(a => a.Set = EnemySet(set));
        root.Add<MyHealthManager>(m => m.MyHealth = 100f);

        // Where his shots start; the host draws the gun in his hand while it is active.
        var gun = root.CreateChild("Gun");
        gun.LocalPosition = new Vector3(0f, 1.4f, 0f);
        figure.HeldGun.Add(gun);
        var stand = root.CreateChild("Gun Standing");
        stand.LocalPosition = new Vector3(0f, 1.4f, 0f);
        var crouch = root.CreateChild("Gun Crouching");
        crouch.LocalPosition = new Vector3(0f, 1.0f, 0f);
        var muzzle = root.CreateChild("Muzzle");
        muzzle.LocalPosition = new Vector3(0.25f, 1.35f, 0.8f);

        var canvasObject = root.CreateChild("Health Canvas");
        canvasObject.LocalPosition = new Vector3(0f, 2.25f, 0f);
        canvasObject.Add<Canvas>(c => { c.RenderMode = CanvasRenderMode.WorldSpace; c.WorldSize = new Vector2(100f, 12f); });
        var bar = Kit.Fill(canvasObject, "Bar").Add<Image>(i => { i.Type = ImageType.Filled; i.FillMethod = FillMethod.Horizontal; i.Color = new Color(0.9f, 0.15f, 0.1f); i.FillAmount = 1f; });
        // The world shows the bar as two slabs: a dark back and the red fill.
        var back = canvasObject.CreateChild("Back");
        back.LocalScale = new Vector3(1.08f, 0.16f, 0.02f);
        back.Add<MeshRenderer>(r => r.Material = new Material("Bar Back", new Color(0.08f, 0.08f, 0.1f)));
        var fill = canvasObject.CreateChild("Fill");
        fill.LocalPosition = new Vector3(0f, 0f, -0.02f);
        fill.LocalScale = new Vector3(1f, 0.11f, 0.02f);
        fill.Add<MeshRenderer>(r => r.Material = new Material("Bar Fill", new Color(0.9f, 0.15f, 0.1f)));
        canvasObject.Add<FloatingBar>(f => { f.source = bar; f.fill = fill; f.back = back; f.width = 1f; });

        var icon = root.CreateChild("Map Icon");
        icon.Layer = MapLayer;
        icon.LocalPosition = new Vector3(0f, 30f, 0f);
        icon.LocalScale = new Vector3(3f, 0.2f, 3f);
        icon.Add<MeshRenderer>(r => { r.Mesh = MeshKind.Cylinder; r.Material = new Material("Enemy Icon", new Color(0.9f, 0.1f, 0.1f)); });

        EnemyFist(root, fistBlood);
        root.Add<KeepApart>();

        root.Add<ChaseNDShootPlayer>(e =>
        {
            e.Gun = gun;
            e.MainPstnForGun = stand;
            e.WhileCrouchPstn = crouch;
            e.shootParticlePostn = muzzle;
            e.ShootParticles = flash;
            e.PlayerHit = blood;
            e.HealthCanvas = canvasObject;
            e.MyHealthBar = bar;
            e.MiniMapIcon = icon;
            e.money = cash;
            e.DropCash = cash is not null;
            e.canwalk = canWalk;
            e.delay = delay;
            e.firesound = Clip(ClipLibrary.Gunshot);
            e.ReloadSound = Clip(ClipLibrary.Reload);
        });
    }

    /// <summary>Four groups at junctions away from the home, in the city itself (not in a streamed district).</summary>
    private static void BuildEnemies(SceneObject people, Effects fx)
    {
        (Vector3 At, bool Walk, bool Cash)[] groups =
        [
            (new Vector3(200f, CityMap.RoadTop, 320f), false, true),
            (new Vector3(460f, CityMap.RoadTop, 480f), true, false),
            (new Vector3(60f, CityMap.RoadTop, 160f), false, true),
            (new Vector3(620f, CityMap.RoadTop, 320f), true, true),
        ];
        var rng = new Random(424);
        var gang = new[] { new Color(0.15f, 0.15f, 0.15f), new Color(0.45f, 0.1f, 0.1f), new Color(0.2f, 0.25f, 0.15f) };
        for (int g = 0; g < groups.Length; g++)
        {
            var group = people.CreateChild($"Enemy Group {g + 1}");
            for (int i = 0; i < 3; i++)
            {
                var enemy = group.CreateChild("Enemy");
                enemy.Position = groups[g].At + new Vector3((i - 1) * 3.5f, 0f, (i % 2) * 2.5f);
                // Short bursts: a group standing 30 to 70 m off fells a hero who stays put in 10 to 15 s,
                // the 4 s reloads between magazines taking most of that.
                float delay = 0.07f + (float)rng.NextDouble() * 0.01f;
                Enemy(enemy, fx, delay, canWalk: groups[g].Walk && i != 1, dropCash: groups[g].Cash, gang[i]);
            }
        }
    }

    // ---- Props and barriers -------------------------------------------------------------------------

    private static void BuildProps(Scene scene)
    {
        var props = scene.CreateObject("Street Props");
        foreach (float x in new[] { 312f, 328f, 346f, 362f, 380f })
        {
            var bin = props.CreateChild("Bin");
            bin.Layer = PropLayer;
            bin.Position = new Vector3(x, CityMap.WalkTop + 0.5f, 166.6f);
            bin.Add<MeshRenderer>(r => { r.Mesh = MeshKind.Cylinder; r.Material = new Material("Bin", new Color(0.2f, 0.4f, 0.25f)); });
            bin.LocalScale = new Vector3(0.6f, 1f, 0.6f);
            // A solid shape inside a larger volume that notices the car first.
            bin.Add<BoxCollider>(b => b.Size = new Vector3(1f, 1f, 1f));
            bin.Add<BoxCollider>(b => { b.Size = new Vector3(2.6f, 1.6f, 2.6f); b.IsTrigger = true; });
            bin.Add<AddRig>();
        }
        foreach (float z in new[] { 150f, 154f, 158f })
        {
            var barrier = props.CreateChild("Barrier");
            barrier.Layer = BarrierLayer;
            // At the very end of the street: traffic turns back in the road before them.
            barrier.Position = new Vector3(0.6f, CityMap.RoadTop + 0.45f, z);
            barrier.LocalScale = new Vector3(0.6f, 0.9f, 3.6f);
            barrier.Add<MeshRenderer>(r => r.Material = new Material("Barrier", new Color(0.85f, 0.85f, 0.8f)));
            barrier.Add<BoxCollider>();
        }
    }

    // ---- Harbour -------------------------------------------------------------------------------------

    /// <summary>The sea's colour as the city's geometry has it.</summary>
    private static readonly Color SeaColour = new(0.16f, 0.42f, 0.62f);

    /// <summary>The harbour's water swims the hero (and sinks cars); steps lead out onto the quay.</summary>
    private static void BuildHarbour(Scene scene)
    {
        // The sea's surface (and the park's pond) lightly see-through: a swimmer shows below it.
        if (FindRoot(scene, "City Geometry") is { } geometry)
            foreach (var r in geometry.GetAllInChildren<MeshRenderer>(includeInactive: true))
                if (r.Material is { } m && MathF.Abs(m.Color.R - SeaColour.R) + MathF.Abs(m.Color.G - SeaColour.G) + MathF.Abs(m.Color.B - SeaColour.B) < 0.01f)
                    r.Material = new Material("Water", SeaColour with { A = 0.72f });
        var water = scene.Roots.FirstOrDefault(r => r.Name == "Water" && r.CompareTag("Water"));
        if (water is not null)
        {
            water.Add<AudioSource>();
            var jump = FindDeep(scene, "Jump Button")?.Get<Button>();
            var selector = FindDeep(scene, "WeaponChnager");
            water.Add<SwimmingAnimator>(s =>
            {
                s.General = Kit.HeroSet();
                s.Swimming = SwimSet();
                s.Jump_button = jump;
                s.Inwatersound = [Clip(ClipLibrary.Splash)];
                s.WeaponChanger1 = selector;
                s.WeaponChanger2 = selector;
                // This sea's surface is at its own height: he treads water with his head and shoulders out.
                s.swimHeight = CityMap.SeaLevel - 0.5f;
                s.Player = FindRoot(scene, "Player");
            });
        }
        var steps = scene.CreateObject("Harbour Steps");
        for (int i = 0; i < 6; i++)
        {
            var step = steps.CreateChild("Step");
            float top = CityMap.QuayTop - (i + 1) * 0.34f;
            step.Position = new Vector3(880f + 0.45f + i * 0.9f, top - 0.5f, 150f);
            step.LocalScale = new Vector3(0.9f, 1f, 4f);
            step.Add<MeshRenderer>(r => r.Material = new Material("Step", new Color(0.55f, 0.55f, 0.55f)));
            step.Add<BoxCollider>();
            step.Tag = "Ground";
        }
        var plane = scene.CreateObject("Open Sea");
        plane.Position = new Vector3(850f, CityMap.SeaLevel - 0.12f, 500f);
        plane.LocalScale = new Vector3(2400f, 0.02f, 2400f);
        plane.Add<MeshRenderer>(r => r.Material = new Material("Open Sea", new Color(0.14f, 0.38f, 0.58f)));
        if (FindRoot(scene, "Main Camera") is { } camera) plane.Add<watercam>(w => w.trans = camera);
    }

    private static AnimationSet SwimSet()
    {
        var set = new AnimationSet("Swimming");
        // No transition reads these: Swim is the only state, so the hero stays in it whatever the
        // values are.
        set.AddFloat("Speed").AddBool("Aim").AddBool("Punch");
        set.AddState("Swim", length: 1.2f, loop: true, tag: "Swim");
        return set;
    }

    // ---- Cash on the roofs ------------------------------------------------------------------------

    private static void BuildRooftopCash(Scene scene)
    {
        var cash = scene.CreateObject("Rooftop Cash");
        // The base height to which each building's own height and a further 0.6 are added: the
        // first bundle ends up at 0.9 + 9 + 0.6 = 10.5 above GroundY.
        float roof = CityMap.GroundY + 0.1f + 0.8f;
        foreach (var at in new[] { new Vector3(336.33f, roof + 9f + 0.6f, 196f), new Vector3(368.812f, roof + 12f + 0.6f, 348f), new Vector3(281.41f, roof + 10f + 0.6f, 515f) })
        {
            var bundle = cash.CreateChild("Cash Bundle");
            bundle.Position = at;
            bundle.Add<BoxCollider>(b => { b.Size = new Vector3(1.5f, 1.5f, 1.5f); b.IsTrigger = true; });
            // The scale sits on this child, so the pickup box on the bundle keeps its full 1.5 on
            // each side.
            var notes = bundle.CreateChild("Notes");
            notes.LocalScale = new Vector3(0.8f, 0.4f, 0.5f);
            notes.Add<MeshRenderer>(r => r.Material = new Material("Cash", new Color(0.3f, 0.8f, 0.3f)));
            bundle.Add<money>();
        }
    }

    // ---- Customisation booth --------------------------------------------------------------------------

    private static void BuildBooth(Scene scene)
    {
        var booth = scene.CreateObject("Customisation Booth");
        booth.Position = new Vector3(326f, CityMap.GroundY + 0.1f, 178f);
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var post = booth.CreateChild("Post");
            post.LocalPosition = new Vector3(x, 1.25f, z);
            post.LocalScale = new Vector3(0.12f, 2.5f, 0.12f);
            post.Add<MeshRenderer>(r => r.Material = new Material("Booth", new Color(0.95f, 0.66f, 0.16f)));
        }
        var roof = booth.CreateChild("Roof");
        roof.LocalPosition = new Vector3(0f, 2.55f, 0f);
        roof.LocalScale = new Vector3(2.4f, 0.1f, 2.4f);
        roof.Add<MeshRenderer>(r => r.Material = new Material("Booth Roof", new Color(0.85f, 0.3f, 0.5f)));
        var stand = booth.CreateChild("Stand");
        stand.LocalPosition = new Vector3(0f, 0.05f, 0f);
        stand.Rotation = Placement.FromEuler(0f, 180f, 0f);
        var boothCamera = booth.CreateChild("Booth Camera");
        boothCamera.LocalPosition = new Vector3(0f, 1.6f, -4f);
        boothCamera.LookAt(booth.Position + new Vector3(0f, 1f, 0f));
        boothCamera.Add<Camera>(c => { c.FieldOfView = 45f; c.Depth = 5f; });
        boothCamera.SetActive(false);

        var canvas = Kit.Canvas(scene, "Booth Canvas", sortOrder: 12);
        var custom = Kit.Fill(canvas, "Customise Panel");
        var card = Kit.Rect(custom, "Card", new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(320, 200), new Vector2(0f, 0.5f));
        card.Add<Panel>(p => p.Color = Kit.PanelDark);
        Kit.Label(card, "Title", "Your look", new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(280, 40), 28, TextAlignment.MiddleCenter);
        Kit.Label(card, "Hint", "Looking good.", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 30), 18, TextAlignment.MiddleCenter);
        Kit.WithAction(Kit.Button(card, "Done", "Done", new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(200, 52), new Color(0.2f, 0.62f, 0.32f), Kit.Calls(booth, nameof(PlayerModificationPoint), nameof(PlayerModificationPoint.Back)), 22),
            Platform.Input.ActionMap.Confirm);
        custom.Add<PointerPanel>();
        custom.SetActive(false);
        // The booth's prompt is the interact key, so the one press that opens the panel does not also close it.
        var modify = Kit.WithAction(Kit.Button(canvas, "Modify Button", "Customise", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(200, 56), new Color(0.85f, 0.3f, 0.5f, 0.9f), Kit.Calls(booth, nameof(PlayerModificationPoint), nameof(PlayerModificationPoint.Modify)), 22),
            Platform.Input.ActionMap.Enter);
        modify.SceneObject.SetActive(false);

        booth.Add<BoxCollider>(b => { b.Size = new Vector3(2.2f, 2.5f, 2.2f); b.Center = new Vector3(0f, 1.25f, 0f); b.IsTrigger = true; });
        booth.Add<modifycharacterBtnshw>(m => m.ModifyBtn = modify);
        booth.Add<PlayerModificationPoint>(p =>
        {
            p.ModifyPosition = stand;
            p.Camera = FindRoot(scene, "Main Camera");
            p.ModifyCamera = boothCamera;
            p.MainCanvas = FindRoot(scene, "HUD Canvas");
            p.CanvasModification = custom;
        });
    }

    // ---- Finding what the city built ---------------------------------------------------------------------

    private static SceneObject? FindRoot(Scene scene, string name) => scene.Roots.FirstOrDefault(r => r.Name == name);

    /// <summary>
    /// Searches whole hierarchies, where FindRoot sees only the top level. When several objects
    /// share the name, the first one met in root order is returned, and null when there is none.
    /// </summary>
    private static SceneObject? FindDeep(Scene scene, string name)
    {
        foreach (var root in scene.Roots)
            foreach (var o in root.SelfAndDescendants())
                if (o.Name == name) return o;
        return null;
    }
}
