/*
 * Builds the exercise stations of the gym scene: their solid parts, trigger volumes, on-screen
 * controls and the behaviours that run them. Build is the entry point; it finds the hero, gives
 * his animator the set from GymHeroSet, makes one HUD canvas and then calls a method per station.
 * Each station method adds fixed shapes to a shared StaticBoxes, creates a trigger volume, wires
 * buttons to a behaviour by its name, and adds that behaviour with the references it needs. Shapes
 * that must be shown or hidden alone are made with Part instead. The collected boxes become meshes
 * and colliders only in the final Emit, so it has to follow the last station.
 */
using System.Numerics;
using Marrowgate.Game.Economy;
using Marrowgate.Game.Fitness;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes.Common;
using static Marrowgate.Game.Scenes.Common.Pieces;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes.Gym;

/// <summary>
/// The gym's stations: two treadmills in the hall behind the entrance, the punch bag and the
/// somersault mat by the door, the barbell bench, the dumbbell rack and the floor-exercise
/// corner; their buttons (keys shown in keyboard mode), a gem counter of its own and the gem that
/// pays while the hero exercises. Call after the scene's hero ("Player") is built.
/// </summary>
public static class GymContent
{
    /// <summary>
    /// Used for boxes and for loose parts. On a box the alpha is overwritten, because StaticBoxes
    /// stores the surface kind there, so only red, green and blue count.
    /// </summary>
    private static readonly Color Rubber = new(0.12f, 0.12f, 0.14f);
    private static readonly Color Steel = new(0.72f, 0.73f, 0.76f);
    private static readonly Color Belt = new(0.2f, 0.2f, 0.22f);
    /// <summary>
    /// Green starts and red stops; unlike the box colours, these keep their alpha of 0.9 as button
    /// faces.
    /// </summary>
    private static readonly Color StartFace = new(0.15f, 0.55f, 0.3f, 0.9f);
    private static readonly Color StopFace = new(0.7f, 0.2f, 0.18f, 0.9f);

    /// <summary>Seconds of exercise per gem.</summary>
    public const float SecondsPerGem = 10f;

    /// <summary>
    /// Needs the hero and the "Jump Button" to be in the scene already, since both are looked up by
    /// name once and passed on. Either may be missing: a warning is logged and the stations receive
    /// null in its place.
    /// </summary>
    public static void Build(Scene scene)
    {
        // The guard looks for the root object created further down as "Stations", so the two names
        // must stay equal. The emitted boxes go under another root, "Gym Stations", which does not
        // count here.
        if (Root(scene, "Stations") is not null) return; // built once per scene
        var hero = Root(scene, "Player");
        if (hero is null) scene.Engine.Log.Warning("GymContent: no \"Player\" in the scene; the stations are built without a hero");
        var body = hero?.FindChild("Durid Low (1)");
        // The animator on the hero himself is preferred, and the one on his body is the fallback;
        // with neither, no exercise states are installed and the build goes on.
        var anim = hero?.Get<Animator>() ?? body?.Get<Animator>();
        if (anim is not null) anim.Set = GymHeroSet();
        // He comes in with his gun; the floor exercises put it away and give it back.
        var gun = body?.FindChild("Gun") ?? hero?.FindChild("Gun");
        gun?.SetActive(true);

        // The building itself (floor, walls, ceiling) is the scene's: see GymHall.
        var boxes = new StaticBoxes();

        var hud = Kit.Canvas(scene, "Gym Stations HUD", sortOrder: 12);
        // The card must exist under the name "Gym Progress", because the layout added next is told
        // which piece to place by that name.
        var progress = ProgressRecord(scene, hud);
        // The pause control keeps clear of the banner; the card goes under it wherever that puts it.
        hud.Add<Marrowgate.Game.Hud.HudLayout>(l => { l.pieces = Marrowgate.Game.Hud.HudLayout.UnderCornerPause("Gym Progress"); l.root = hud; l.canvas = hud.Get<Canvas>(); });

        // Made only now, so a second Build returns early once this root exists.
        var stations = scene.CreateObject("Stations");
        // The last argument is the place on the control strip: Control puts slot 0 at x = -220 and
        // each further slot 150 to the right, so slot 1 is at -70. Slots are reused: this
        // treadmill, the bench and the first corner exercise all use slot 0.
        Treadmill<FitnessWalk>(stations, boxes, hud, hero, "Walking Treadmill", "Walk", "walk", new Vector3(-5.383f, 0f, 35f), 0);
        Treadmill<FitnessRun>(stations, boxes, hud, hero, "Running Treadmill", "Run", "run", new Vector3(2.427f, 0f, 35f), 1);
        Bag(stations, boxes, hud, hero);
        Mat(stations, boxes, hud, hero);
        // One icon serves both the bench and the rack, so it is made before either of them.
        var gemPlus = GemPlus(hud);
        // The on-screen jump control goes while he stands at the bench or the rack.
        var jump = scene.AllObjects().FirstOrDefault(o => o.Name == "Jump Button")?.Get<Button>();
        if (jump is null) scene.Engine.Log.Warning("GymContent: no \"Jump Button\" in the scene; the bench and the rack leave the controls as they are");
        Bench(stations, boxes, hud, hero, gemPlus, jump);
        Rack(stations, boxes, hud, hero, gemPlus, jump);
        Corner(stations, boxes, hud, hero, gun);

        // An object with no shape of its own; SignBoard floats the text at its default height, 4.2
        // above this point.
        var exit = scene.CreateObject("Gym Exit Sign");
        exit.Position = new Vector3(0f, 0f, 11.5f);
        exit.Add<SignBoard>(s => s.Text = "Hall: treadmills, bench, dumbbells, floor exercises");
        // Boxes added after this call would get neither mesh nor collider. With 125 m chunks the
        // stations fall into two: centres with negative x in chunk -1,0 and the rest in chunk 0,0.
        boxes.Emit(scene, "Gym Stations");
        _ = progress;
    }

    /// <summary>The hero's states in the gym: on foot, and each exercise on its parameter.</summary>
    public static AnimationSet GymHeroSet()
    {
        var set = Kit.HeroSet();
        // The transitions below refer to these parameters by name: a switch for each of four
        // exercises, and one number, fit, shared by the five numbered ones.
        set.AddBool("Walk").AddBool("Run").AddBool("Box").AddBool("Salto").AddInteger("fit");
        // Each exercise returns here, so the base set has to contain a state named "Idle"; First
        // throws if it does not.
        var idle = set.States.First(s => s.Name == "Idle");
        void Exercise(string name, string tag, Func<AnimationTransition, AnimationTransition> on, Func<AnimationTransition, AnimationTransition> off, float length = 1f)
        {
            // The state loops until its off condition holds. It can be entered from any state, so
            // one exercise may follow another without a rule for each pair, but its own way out
            // leads only to idle.
            var state = set.AddState(name, length, loop: true, tag: tag);
            on(set.AddTransitionFromAny(state));
            off(set.AddTransition(state, idle));
        }
        Exercise("Treadmill Walk", "Walk", t => t.When("Walk", ConditionMode.True), t => t.When("Walk", ConditionMode.False), 1.1f);
        Exercise("Treadmill Run", "Run", t => t.When("Run", ConditionMode.True), t => t.When("Run", ConditionMode.False), 0.7f);
        Exercise("Box", "Box", t => t.When("Box", ConditionMode.True), t => t.When("Box", ConditionMode.False), 0.6f);
        Exercise("Salto", "Dance", t => t.When("Salto", ConditionMode.True), t => t.When("Salto", ConditionMode.False), 1.5f);
        for (int fit = 1; fit <= 5; fit++)
        {
            int value = fit;
            // Values 1 and 2 play under the Punch tag, 3 to 5 under Dance. With fit at 3 the hero
            // enters "Fit 3"; when it becomes 0, NotEquals 3 holds and he goes back to idle.
            Exercise("Fit " + fit, fit <= 2 ? "Punch" : "Dance", t => t.When("fit", ConditionMode.Equals, value), t => t.When("fit", ConditionMode.NotEquals, value), 1.2f);
        }
        return set;
    }

    private static SceneObject ProgressRecord(Scene scene, SceneObject hud)
    {
        var card = Card(hud, "Gym Progress", new Vector2(1f, 1f), new Vector2(-14, -76), new Vector2(220, 70), Kit.PanelDark, clickable: false);
        var cash = Kit.Label(card, "Cash", "0", new Vector2(0f, 1f), new Vector2(14, -6), new Vector2(190, 28), 22, TextAlignment.MiddleLeft, new Color(0.55f, 0.95f, 0.5f));
        var gems = Kit.Label(card, "Gems", "0", new Vector2(0f, 1f), new Vector2(14, -36), new Vector2(190, 28), 22, TextAlignment.MiddleLeft, new Color(0.6f, 0.85f, 1f));
        // The animator has no states, only a "play" trigger, and sits on the gem label's own
        // object.
        gems.SceneObject.Add<Animator>(a => a.Set = new AnimationSet("Pulse").AddTrigger("play"));
        Kit.Label(card, "Cash Caption", "cash", new Vector2(1f, 1f), new Vector2(-12, -6), new Vector2(80, 28), 16, TextAlignment.MiddleRight);
        Kit.Label(card, "Gems Caption", "gems", new Vector2(1f, 1f), new Vector2(-12, -36), new Vector2(80, 28), 16, TextAlignment.MiddleRight);
        // One progress record for the scene: exercise gems are lost without a live one.
        var existing = scene.AllObjects().Select(o => o.Get<Save>()).FirstOrDefault(s => s is not null);
        // A Save already in the scene is kept and a second one is not made; only label references
        // it lacks are filled from this card, so those it already has stay in use.
        if (existing is null)
        {
            var record = scene.CreateObject("Save");
            record.Add<AudioSource>(a => a.Clip = ClipLibrary.Shared.Get(ClipLibrary.Pickup));
            record.Add<Save>(s => { s.money_text = cash; s.gem_text = gems; });
        }
        else
        {
            existing.money_text ??= cash;
            existing.gem_text ??= gems;
        }
        return card;
    }

    /// <summary>A start or stop control on the stations' strip, bottom centre, with its key.</summary>
    private static Button Control(SceneObject hud, string name, string caption, int slot, Color face, SceneObject target, string behaviour, string operation, string key) =>
        KeyedButton(hud, name, caption, key, new Vector2(0.5f, 0f), new Vector2(-220 + slot * 150, 110), new Vector2(140, 56), face,
            Kit.Calls(target, behaviour, operation), keyInset: -4f);

    /// <summary>
    /// Makes the trigger volume a station's behaviour lives on. The box is raised by half its
    /// height so that it stands on the spot: a volume 2.2 high is centred at 1.1 and reaches from 0
    /// to 2.2.
    /// </summary>
    private static SceneObject Station(SceneObject parent, string name, Vector3 at, Vector3 volume)
    {
        var o = parent.CreateChild(name);
        o.Position = at;
        o.Add<BoxCollider>(c => { c.Size = volume; c.Center = new Vector3(0f, volume.Y / 2f, 0f); c.IsTrigger = true; });
        return o;
    }

    /// <summary>
    /// T decides which behaviour is added and, through its type name, which one the buttons
    /// address. The start operation differs per T and arrives as plain text, so renaming that
    /// method is not caught by the compiler; stop comes from the shared base.
    /// </summary>
    private static void Treadmill<T>(SceneObject parent, StaticBoxes boxes, SceneObject hud, SceneObject? hero, string name, string caption, string start, Vector3 at, int slot)
        where T : FitnessSpot, new()
    {
        // The deck's top is the spot's height; the console stands ahead (the hero faces −z).
        boxes.Add(at + new Vector3(0f, 0.13f, 0f), new Vector3(1.1f, 0.26f, 2.6f), Belt, "Ground");
        // The deck fills 0 to 0.26 and this belt lies on it up to 0.28. Only the deck has a tag
        // and so a collider; belt, posts and console are just for show.
        boxes.Add(at + new Vector3(0f, 0.27f, 0f), new Vector3(0.8f, 0.02f, 2.3f), Rubber);
        boxes.Add(at + new Vector3(-0.5f, 0.75f, -1.1f), new Vector3(0.06f, 1f, 0.06f), Steel);
        boxes.Add(at + new Vector3(0.5f, 0.75f, -1.1f), new Vector3(0.06f, 1f, 0.06f), Steel);
        boxes.Add(at + new Vector3(0f, 1.25f, -1.15f), new Vector3(1.1f, 0.3f, 0.12f), new Color(0.25f, 0.3f, 0.4f));
        // Wider than the deck by 0.75 on each side and 0.5 at each end, so the volume also covers
        // the floor right beside it.
        var station = Station(parent, name, at, new Vector3(2.6f, 2.2f, 3.6f));
        var go = Control(hud, name + " Start", caption, slot, StartFace, station, typeof(T).Name, start, "E");
        var stop = Control(hud, name + " Stop", "Stop", slot, StopFace, station, typeof(T).Name, nameof(FitnessSpot.stop), "R");
        station.Add<T>(t => { t.button1 = go; t.button2 = stop; t.player = hero; });
    }

    private static void Bag(SceneObject parent, StaticBoxes boxes, SceneObject hud, SceneObject? hero)
    {
        var spot = new Vector3(-2.81f, 0f, 7.535f);
        boxes.Add(spot + new Vector3(0f, 0.06f, 0f), new Vector3(2.4f, 0.12f, 2.4f), new Color(0.55f, 0.15f, 0.15f), "Ground");
        boxes.Add(spot + new Vector3(0f, 3.2f, -1f), new Vector3(0.08f, 1.2f, 0.08f), Steel);
        // Hangs one metre towards −z from the spot, still inside the station's volume, which
        // reaches 1.3 that way. Its tag gives it a collider; the bar above has none.
        boxes.Add(spot + new Vector3(0f, 1.6f, -1f), new Vector3(0.55f, 1.3f, 0.55f), new Color(0.7f, 0.12f, 0.1f), "destructibleProp");
        var station = Station(parent, "Punch Bag", spot, new Vector3(2.6f, 2.2f, 2.6f));
        var go = Control(hud, "Bag Start", "Box", 2, StartFace, station, nameof(FitnessBox), nameof(FitnessBox.box), "E");
        var stop = Control(hud, "Bag Stop", "Stop", 2, StopFace, station, nameof(FitnessBox), nameof(FitnessBox.stop), "R");
        station.Add<FitnessBox>(t => { t.button1 = go; t.button2 = stop; t.player = hero; });
    }

    private static void Mat(SceneObject parent, StaticBoxes boxes, SceneObject hud, SceneObject? hero)
    {
        var at = new Vector3(5f, 0f, 8f);
        boxes.Add(at + new Vector3(0f, 0.03f, 0f), new Vector3(2.5f, 0.06f, 3.5f), new Color(0.95f, 0.55f, 0.15f), "Ground");
        var station = Station(parent, "Somersault Mat", at, new Vector3(2.5f, 2.2f, 3.5f));
        var go = Control(hud, "Salto Button", "Somersault", 3, StartFace, station, nameof(FitnessSalto), nameof(FitnessSalto.Salto), "E");
        // There is only a start control here, so button2 is left unset. The volume has the same
        // footprint as the mat.
        station.Add<FitnessSalto>(t => { t.button1 = go; t.player = hero; });
    }

    /// <summary>The gem icon shown while exercising: its looping clip gives a gem every 10 s.</summary>
    private static SceneObject GemPlus(SceneObject hud)
    {
        var gem = Card(hud, "gem_plus", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(190, 40), new Color(0.2f, 0.45f, 0.85f, 0.85f), clickable: false);
        // The caption spells out the ten seconds, so it has to change together with SecondsPerGem.
        Kit.Label(gem, "Caption", "+1 gem every 10 s", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 36), 18, TextAlignment.MiddleCenter);
        gem.Add<Money_gem_plus>();
        var set = new AnimationSet("Gem Plus");
        // The event is set a millisecond before the end, at 9.999 s of a 10 s loop, so it lies
        // inside the clip and comes once per full pass. It names a method of the component added
        // to this same object.
        set.AddState("Count", SecondsPerGem, loop: true).AddEvent(AnimationEvent.AtSeconds(SecondsPerGem - 0.001f, nameof(Money_gem_plus.Plus_gem)));
        gem.Add<Animator>(a => a.Set = set);
        gem.SetActive(false);
        return gem;
    }

    private static void Bench(SceneObject parent, StaticBoxes boxes, SceneObject hud, SceneObject? hero, SceneObject gemPlus, Button? jump)
    {
        var at = new Vector3(-7f, 0f, 22f);
        boxes.Add(at + new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 1.6f), Rubber, "destructibleProp");
        boxes.Add(at + new Vector3(-0.8f, 0.7f, -0.6f), new Vector3(0.08f, 1.4f, 0.08f), Steel);
        boxes.Add(at + new Vector3(0.8f, 0.7f, -0.6f), new Vector3(0.08f, 1.4f, 0.08f), Steel);
        // The bar exists twice, one on the posts and a hidden one by the hero, and fit1 gets both.
        // They are separate objects because a box merged into a chunk mesh cannot be switched on
        // or off alone.
        var rest = Part(parent, "Barbell Rest", at + new Vector3(0f, 1.35f, -0.6f), new Vector3(2.2f, 0.08f, 0.08f), Steel);
        // Positions are in scene coordinates, so the hero's own is added to the offset. Without a
        // hero the bar hangs under the stations root and the offset counts from the origin.
        var held = Part(hero ?? parent, "Barbell Held", (hero?.Position ?? Vector3.Zero) + new Vector3(0f, 1.95f, 0.15f), new Vector3(2f, 0.08f, 0.08f), Steel);
        held.SetActive(false);
        var station = Station(parent, "Barbell Bench", at, new Vector3(3f, 2.2f, 3f));
        var go = Control(hud, "Bench Start", "Barbell", 0, StartFace, station, nameof(fit1), nameof(GymStation.Start_fit), "E");
        var stop = Control(hud, "Bench Stop", "Stop", 0, StopFace, station, nameof(fit1), nameof(GymStation.Stop_fit), "R");
        station.Add<fit1>(t => { t.player = hero; t.start_button = go; t.stop_button = stop; t.shtanga_stat = rest; t.shtanga_mob = held; t.gem_plus = gemPlus; t.jump_button = jump; });
    }

    private static void Rack(SceneObject parent, StaticBoxes boxes, SceneObject hud, SceneObject? hero, SceneObject gemPlus, Button? jump)
    {
        var at = new Vector3(0f, 0f, 22f);
        boxes.Add(at + new Vector3(0f, 0.45f, -1f), new Vector3(2f, 0.9f, 0.5f), Rubber, "destructibleProp");
        // The four dumbbells share one parent, so fit2 needs a single reference for the whole row.
        // They stand at x offsets -0.75, -0.25, 0.25 and 0.75, just above the rack's top at 0.9.
        var rest = parent.CreateChild("Dumbbells Rest");
        for (int i = 0; i < 4; i++) Part(rest, "Dumbbell", at + new Vector3(-0.75f + i * 0.5f, 0.97f, -1f), new Vector3(0.4f, 0.12f, 0.12f), Steel);
        var heroAt = hero?.Position ?? Vector3.Zero;
        var left = Part(hero ?? parent, "Dumbbell Held L", heroAt + new Vector3(-0.35f, 0.95f, 0.1f), new Vector3(0.12f, 0.12f, 0.35f), Steel);
        var right = Part(hero ?? parent, "Dumbbell Held R", heroAt + new Vector3(0.35f, 0.95f, 0.1f), new Vector3(0.12f, 0.12f, 0.35f), Steel);
        left.SetActive(false);
        right.SetActive(false);
        var station = Station(parent, "Dumbbell Rack", at, new Vector3(3f, 2.2f, 3.2f));
        var go = Control(hud, "Rack Start", "Dumbbells", 1, StartFace, station, nameof(fit2), nameof(GymStation.Start_fit), "E");
        var stop = Control(hud, "Rack Stop", "Stop", 1, StopFace, station, nameof(fit2), nameof(GymStation.Stop_fit), "R");
        station.Add<fit2>(t => { t.player = hero; t.start_button = go; t.stop_button = stop; t.gantel_stat = rest; t.gantel_mob1 = left; t.gantel_mob2 = right; t.gem_plus = gemPlus; t.jump_button = jump; });
    }

    private static void Corner(SceneObject parent, StaticBoxes boxes, SceneObject hud, SceneObject? hero, SceneObject? gun)
    {
        var at = new Vector3(7f, 0f, 22f);
        boxes.Add(at + new Vector3(0f, 0.02f, 0f), new Vector3(3.5f, 0.04f, 3.5f), new Color(0.3f, 0.6f, 0.45f), "Ground");
        var corner = Station(parent, "Exercise Corner", at, new Vector3(3.5f, 2.2f, 3.5f));
        var starts = Kit.Fill(hud, "Corner Controls");
        // Parented to the HUD and not to the start controls' panel, so hiding that panel leaves
        // the stop control alone. It takes slot 3, right of the three starts.
        var stop = Control(hud, "Corner Stop", "Stop", 3, StopFace, corner, nameof(fit3), nameof(fit3.Stop_fit), "R");
        string[] names = ["Push-ups", "Squats", "Sit-ups"];
        // Slot, operation and key all follow from the index: for i = 1 the button reads "Squats",
        // sits in slot 1, calls Start_fit2 and has key "2". The operation name is assembled as
        // text, so fit3 must keep methods numbered 1 to 3.
        for (int i = 0; i < 3; i++)
            Control(starts, "Corner Start " + (i + 1), names[i], i, StartFace, corner, nameof(fit3), "Start_fit" + (i + 1), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        corner.Add<ZonePanel>(z => z.panel = starts);
        corner.Add<fit3>(t => { t.player = hero; t.Gun = gun; t.stop_button = stop; });
    }

    /// <summary>
    /// The size goes on an inner mesh object, which leaves the outer one unscaled; the outer one is
    /// returned, and switching it covers the mesh too. Parts get no collider.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, Vector3 at, Vector3 size, Color color)
    {
        var o = parent.CreateChild(name);
        var shape = o.CreateChild(name + " Mesh");
        o.Position = at;
        shape.LocalScale = size;
        shape.Add<MeshRenderer>(r => { r.Mesh = MeshKind.Box; r.Material = new Material(name, color); });
        return o;
    }
}
