using System.Numerics;
using Marrowgate.Game.Player;
using Marrowgate.Game.Progress;
using Marrowgate.Packages.Character;
using Marrowgate.Packages.FollowCamera;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes.Common;

/// <summary>The hero and his camera as built in every scene.</summary>
public sealed record HeroRig(SceneObject Player, SceneObject Target, SceneObject Body, SceneObject Gun, SceneObject Gun2, SceneObject Camera);

/// <summary>Builders every scene shares: sky and sun, the hero, his camera rig, the position store, UI pieces, signs.</summary>
public static class Kit
{
    public static readonly Color Ink = new(0.96f, 0.96f, 0.92f);
    public static readonly Color PanelDark = new(0.07f, 0.09f, 0.14f, 0.82f);
    public static readonly Color Accent = new(0.98f, 0.66f, 0.16f);
    /// <summary>Text on light faces.</summary>
    public static readonly Color DarkInk = new(0.07f, 0.09f, 0.14f);

    public static void Sun(Scene scene, float pitch = 52f, float yaw = -35f)
    {
        var sun = scene.CreateObject("Sun");
        sun.EulerAngles = new Vector3(pitch, yaw, 0f);
        sun.Add<Light>(l => { l.Kind = LightKind.Directional; l.Color = new Color(1f, 0.96f, 0.88f); l.Intensity = 1.05f; });
    }

    /// <summary>Every scene carries one; the first lives on, later copies remove themselves.</summary>
    public static SaveSystem PositionStore(Scene scene) => scene.CreateObject("SaveSystem").Add<SaveSystem>();

    /// <summary>
    /// "Player" (tag "Player": capsule, rigid body and the character kit on that object), his mission
    /// body "Target", the visible body "Durid Low (1)" with its animator and the two guns; then
    /// "Main Camera" with the follow camera and the helpers, placed behind him.
    /// </summary>
    public static HeroRig Hero(Scene scene, Vector3 feet, float yaw, float cameraFar = 600f, float cameraBack = 5.5f, float cameraUp = 2.6f)
    {
        var player = scene.CreateObject("Player");
        player.Tag = "Player";
        player.Position = feet;
        player.EulerAngles = new Vector3(0f, yaw, 0f);
        player.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        // No friction: the character kit sets his velocity itself and would stick to walls otherwise.
        player.Add<RigidBody>(b => { b.Mass = 70f; b.FreezeRotation = true; b.Friction = 0f; b.ContinuousCollision = true; });

        var target = player.CreateChild("Target");
        target.Tag = "Target";
        target.LocalPosition = new Vector3(0f, 0.9f, 0f);
        target.Add<SphereCollider>(c => { c.Radius = 0.4f; c.IsTrigger = true; });

        var body = player.CreateChild("Durid Low (1)");
        // The hero stands out in a crowd: an open blue jacket over a white shirt, white trainers.
        body.Add<Figure>(f =>
        {
            f.Shirt = new Color(0.12f, 0.42f, 0.78f);
            f.ShirtFront = new Color(0.95f, 0.95f, 0.92f);
            f.Trousers = new Color(0.16f, 0.16f, 0.2f);
            f.Hair = new Color(0.1f, 0.07f, 0.05f);
            f.Shoes = new Color(0.92f, 0.92f, 0.9f);
        });
        HumanoidRig.Build(body);
        var animator = body.Add<Animator>(a => a.Set = HeroSet());

        // Walking from the keys or the on-screen stick (through the player controller when there
        // is one), and boarding the vehicles whose zones he stands in.
        player.Add<CharacterMovement>(m => m.animator = animator);
        player.Add<CharacterUserInput>();
        player.Add<BoardingLogic>();

        var gun = body.CreateChild("Gun");
        gun.LocalPosition = new Vector3(0.3f, 0.95f, 0.1f);
        gun.SetActive(false);
        var gun2 = body.CreateChild("Gun2");
        gun2.LocalPosition = new Vector3(0.3f, 1.4f, 0.45f);
        gun2.SetActive(false);

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        var back = Vector3.Transform(new Vector3(0f, 0f, -1f), Placement.FromEuler(0f, yaw, 0f));
        camera.Position = feet + back * cameraBack + new Vector3(0f, cameraUp, 0f);
        camera.LookAt(feet + new Vector3(0f, 1.5f, 0f) - back * 4f);
        camera.Add<Camera>(c => { c.FieldOfView = 60f; c.FarClip = cameraFar; c.Background = new Color(0.58f, 0.74f, 0.93f); });
        // The riding camera first: at its start it puts the hero back where the position store says
        // (the camera switch turns it off right after), so the follow camera starts behind him there.
        var orbit = camera.Add<PlayerCamera1>(p => p.target = player);
        var follow = camera.Add<FollowCamera>(f => f.target = player);
        camera.Add<ChangeCamera>(c => { c.cam = follow; c.cam2 = orbit; });
        camera.Add<CamShake>(s => s.camTransform = camera);
        camera.Add<CamFar>(f => { f.ram1 = 250; f.ram2 = 400; f.ram3 = 600; f.ram4 = 900; });
        return new HeroRig(player, target, body, gun, gun2, camera);
    }

    /// <summary>
    /// The player controller of a scene without vehicles (home, gym, ranch, garden): the hero's
    /// input goes through it, and with the on-screen controls a stick, a look area and a jump button show.
    /// </summary>
    public static GameControl Controls(Scene scene, HeroRig hero)
    {
        var holder = scene.CreateObject("GameControl");
        var canvas = Canvas(scene, "Touch Controls Canvas", sortOrder: 25);
        var touch = Fill(canvas, "Touch Controls");
        var ring = Rect(touch, "Stick", new Vector2(0f, 0f), new Vector2(60, 60), new Vector2(180, 180));
        ring.Add<Image>(i => { i.Color = new Color(1f, 1f, 1f, 0.18f); i.RaycastTarget = false; });
        Label(ring, "Caption", "drag to walk", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 30), 18, TextAlignment.MiddleCenter);
        touch.Add<Platform.Input.VirtualJoystick>(j => { j.Area = new(0f, 0.4f, 0.42f, 0.6f); j.Radius = 90f; });
        touch.Add<Platform.Input.TouchField>(f => f.Area = new(0.42f, 0.15f, 0.58f, 0.55f));
        Button(touch, "Jump Button", "Jump", new Vector2(1f, 0f), new Vector2(-14, 14), new Vector2(104, 58), PanelDark, Calls(holder, nameof(GameControl), nameof(GameControl.Jumping)));
        touch.SetActive(false);
        holder.Add<HudModes>(m => m.touchOnly = touch);
        return holder.Add<GameControl>(g =>
        {
            g.Player = hero.Player;
            g.mesh = hero.Body;
            g.anim = hero.Body.Get<Animator>();
            g.General = HeroSet();
            g.Shooting = HeroSet("Shooting");
            g.Gun = hero.Gun;
            g.Gun2 = hero.Gun2;
        });
    }

    /// <summary>
    /// The character kit's states (idle, walk, run, swim, ride, punch, aim, dance, death), which its
    /// movement drives; the punch arms his fist part-way through each swing and disarms it after
    /// ("Punching", "stopPunching": whoever fights for him on the body's object hears them).
    /// </summary>
    public static AnimationSet HeroSet(string name = "Hero")
    {
        var set = CharacterAnimations.Create(name);
        if (set.FindState("Punch") is { } punch)
        {
            punch.Loop = true;
            punch.AddEvent(AnimationEvent.AtNormalized(0.3f, "Punching"));
            punch.AddEvent(AnimationEvent.AtNormalized(0.75f, "stopPunching"));
        }
        return set;
    }

    /// <summary>
    /// A doorway volume: the hero walking in is remembered (destination, his position and heading)
    /// and written to the position file before the doorway's own behaviour takes him through.
    /// </summary>
    public static SceneObject Doorway(Scene scene, string name, Vector3 center, Vector3 size, string destination, SceneObject player, Action<SceneObject> door)
    {
        var o = scene.CreateObject(name);
        o.Position = center;
        o.Add<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        o.Add<DoorwayMemory>(m => { m.player = player; m.destination = destination; });
        door(o);
        return o;
    }

    /// <summary>A screen-wide canvas.</summary>
    public static SceneObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var o = scene.CreateObject(name);
        o.Add<Canvas>(c => c.SortOrder = sortOrder);
        return o;
    }

    /// <summary>A rectangle anchored at one point of its parent, placed by its own pivot at that point plus an offset.</summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var o = parent.CreateChild(name);
        o.Add<UiRect>(r =>
        {
            r.AnchorMin = anchor;
            r.AnchorMax = anchor;
            r.Pivot = pivot ?? anchor;
            r.AnchoredPosition = offset;
            r.SizeDelta = size;
        });
        return o;
    }

    public static SceneObject Fill(SceneObject parent, string name)
    {
        var o = parent.CreateChild(name);
        o.Add<UiRect>().Stretch();
        return o;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, TextAlignment align = TextAlignment.MiddleLeft, Color? color = null)
    {
        var o = Rect(parent, name, anchor, offset, size);
        return o.Add<TextLabel>(t => { t.Text = text; t.FontSize = fontSize; t.Alignment = align; t.Color = color ?? Ink; t.RaycastTarget = false; });
    }

    /// <summary>A button with a caption; <paramref name="bind"/> wires its click.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size, Color face, Action<Button> bind, float fontSize = 20f)
    {
        var o = Rect(parent, name, anchor, offset, size);
        var image = o.Add<Image>(i => i.Color = face);
        var button = o.Add<Button>(b => b.TargetGraphic = image);
        var cap = Fill(o, "Caption");
        cap.Add<TextLabel>(t => { t.Text = caption; t.FontSize = fontSize; t.Alignment = TextAlignment.MiddleCenter; t.Color = Ink; t.RaycastTarget = false; });
        bind(button);
        return button;
    }

    /// <summary>
    /// A control held down (pedals, steering, hand brake, shift, fire, sprint, punch): it writes
    /// <paramref name="press"/> while held and <paramref name="release"/> when let go. With keys and
    /// mouse its key shows in its corner; <paramref name="holdWithKey"/> makes that key hold it too.
    /// </summary>
    public static HoldButton Hold(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size, Color face,
        HoldControl control, float press, float release, string key, bool holdWithKey = false, float fontSize = 20f)
    {
        var o = Rect(parent, name, anchor, offset, size);
        var image = o.Add<Image>(i => i.Color = face);
        var cap = Fill(o, "Caption");
        cap.Add<TextLabel>(t => { t.Text = caption; t.FontSize = fontSize; t.Alignment = TextAlignment.MiddleCenter; t.Color = Ink; t.RaycastTarget = false; });
        var hint = KeyLabel(o);
        return o.Add<HoldButton>(h =>
        {
            h.TargetGraphic = image;
            h.control = control;
            h.pressValue = press;
            h.releaseValue = release;
            h.key = key;
            h.keyText = hint;
            h.holdWithKey = holdWithKey;
        });
    }

    /// <summary>Puts the key that does the same as <paramref name="button"/> in its corner (keys and mouse only); <paramref name="clicks"/> makes the key click it.</summary>
    public static Button WithKey(Button button, string shown, string? clicks = null)
    {
        var hint = KeyLabel(button.SceneObject);
        button.SceneObject.Add<KeyHint>(k => { k.key = shown; k.keyText = hint; });
        if (clicks is not null) button.SceneObject.Add<KeyClick>(k => { k.key = clicks; k.button = button; });
        return button;
    }

    /// <summary>Shows the first key of a player action in the button's corner (keys and mouse only); <paramref name="clicks"/> makes the action click it.</summary>
    public static Button WithAction(Button button, string action, bool clicks = true)
    {
        var hint = KeyLabel(button.SceneObject);
        var k = button.SceneObject.Add<KeyHint>(h => { h.key = DefaultLabel(button.SceneObject, action); h.keyText = hint; });
        button.SceneObject.Add<ActionKey>(a => { a.action = action; a.hint = k; a.click = button; a.labelOnly = !clicks; });
        return button;
    }

    /// <summary>The hold control follows a player action: its key shows, and (unless a kit reads the keys itself) holding the action holds it.</summary>
    public static HoldButton WithAction(HoldButton hold, string action, bool holds = true)
    {
        hold.key = DefaultLabel(hold.SceneObject, action);
        hold.SceneObject.Add<ActionKey>(a => { a.action = action; a.hold = hold; a.labelOnly = !holds; });
        return hold;
    }

    private static string DefaultLabel(SceneObject o, string action) =>
        o.Scene?.Engine.Input.Actions.Find(action) is { } a ? Platform.Input.ActionMap.Label(a.Keys[0]) : "";

    private static TextLabel KeyLabel(SceneObject o)
    {
        var r = Rect(o, "Key", new Vector2(1f, 1f), new Vector2(-3, -2), new Vector2(70, 16));
        // On a face the accent hardly stands out from (an orange Buy, a green Continue) the key takes
        // the caption's ink, or the dark one where even that would not read.
        var ink = Accent;
        if (o.Get<Image>() is { } face && Contrast(face.Color, Accent) < Readable)
            ink = Contrast(face.Color, Ink) >= Readable ? Ink : DarkInk;
        return r.Add<TextLabel>(t => { t.FontSize = 13f; t.Alignment = TextAlignment.MiddleRight; t.Color = ink; t.RaycastTarget = false; });
    }

    private const float Readable = 2.5f;

    /// <summary>Contrast ratio of two colours (1 = the same lightness, 21 = black on white), from their relative luminance.</summary>
    public static float Contrast(Color a, Color b)
    {
        static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    public static Action<Button> Calls(SceneObject target, string behaviour, string operation, params object?[] args) =>
        b => b.OnClick.Bindings.Add(new OperationBinding(target, behaviour, operation, args));

    /// <summary>A bar: a dark track with a filled image inside; returns the fill.</summary>
    public static Image Bar(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        var track = Rect(parent, name, anchor, offset, size);
        track.Add<Image>(i => { i.Color = new Color(0.1f, 0.1f, 0.12f, 0.85f); i.RaycastTarget = false; });
        var fill = Fill(track, "Fill");
        return fill.Add<Image>(i => { i.Type = ImageType.Filled; i.FillMethod = FillMethod.Horizontal; i.Color = color; i.FillAmount = 1f; i.RaycastTarget = false; });
    }

    /// <summary>A sign post: a pole and a coloured board, and its text shown to the hero when he is near.</summary>
    public static SceneObject Sign(SceneObject parent, StaticBoxes boxes, string text, Vector3 foot, Color board, float yaw = 0f, string? label = null)
    {
        boxes.Add(foot + new Vector3(0f, 1.5f, 0f), new Vector3(0.15f, 3f, 0.15f), new Color(0.3f, 0.3f, 0.32f));
        boxes.Add(foot + new Vector3(0f, 3.3f, 0f), new Vector3(2.6f, 1.1f, 0.15f), board, null, yaw);
        var o = parent.CreateChild("Sign " + text);
        o.Position = foot;
        o.Add<SignBoard>(s => s.Text = label ?? text);
        return o;
    }
}
