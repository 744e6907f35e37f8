using System.Numerics;
using Marrowgate.Game.Combat;
using Marrowgate.Game.Player;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Game.Vehicles;
using Marrowgate.Packages.Horse;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes.Ranch;

/// <summary>
/// The ranch's riding: open pasture around the paddock, a dirt trail looping round it, and a horse
/// in three coats to ride (the mount control shows beside it; E mounts in keyboard mode), with the
/// riding camera switched in while mounted. Call after the scene's hero and camera are built.
/// </summary>
public static class RanchContent
{
    /// <summary>
    /// Distance from the origin to the trail's centre line; the pieces are 4 wide, so the dirt runs
    /// from 30 to 34.
    /// </summary>
    public const float TrailRadius = 32f;
    /// <summary>
    /// Five units from the origin, well inside the trail loop.
    /// </summary>
    public static readonly Vector3 HorseAt = new(4f, 0f, 3f);

    /// <summary>
    /// The order matters: the horse is built wearing the first colour, and the coat button steps
    /// through the rest in this sequence.
    /// </summary>
    public static readonly Color[] Coats = [new(0.45f, 0.27f, 0.14f), new(0.85f, 0.83f, 0.78f), new(0.12f, 0.1f, 0.09f)];

    public static void Build(Scene scene)
    {
        if (scene.Roots.Any(o => o.Name == "Riding")) return; // built once per scene
        var hero = scene.Roots.FirstOrDefault(o => o.Name == "Player");
        var camera = scene.Roots.FirstOrDefault(o => o.Name == "Main Camera");
        if (hero is null) scene.Engine.Log.Warning("RanchContent: no \"Player\" in the scene; the horse has no rider to offer itself to");
        var root = scene.CreateObject("Riding");

        var boxes = new StaticBoxes();
        // Pasture beyond the yard, a hair below it, and the trail: a loop of dirt round the paddock.
        boxes.Add(new Vector3(0f, -0.11f, 0f), new Vector3(140f, 0.2f, 140f), new Color(0.42f, 0.58f, 0.3f), "Ground");
        const int pieces = 24;
        for (int i = 0; i < pieces; i++)
        {
            float a = i * MathF.Tau / pieces;
            var at = new Vector3(MathF.Cos(a) * TrailRadius, -0.005f, MathF.Sin(a) * TrailRadius);
            float yaw = -a * 180f / MathF.PI;
            boxes.Add(at, new Vector3(4f, 0.01f, 2f * MathF.PI * TrailRadius / pieces + 0.6f), new Color(0.6f, 0.47f, 0.32f), null, yaw);
        }
        var trees = scene.CreateObject("Trail Trees");
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.Tau / 14f + 0.3f, r = TrailRadius + 8f + (i % 3) * 2.5f;
            LowPoly.Tree(trees, boxes, new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), 1.1f + (i % 4) * 0.15f, seed: i);
        }
        boxes.Emit(scene, "Ranch Trail");

        var horse = BuildHorse(root, out var appearance);
        var hud = Kit.Canvas(scene, "Ranch HUD", sortOrder: 6);
        var sit = Kit.Button(hud, "Sit Button", "Ride / get off (E)", new Vector2(1f, 0f), new Vector2(-16, 120), new Vector2(210, 56), new Color(0.62f, 0.4f, 0.2f, 0.92f),
            Kit.Calls(horse.SceneObject, nameof(HorseController), nameof(HorseController.sit)), 20);
        horse.SceneObject.Add<HorseControl>(c => c.sit = sit);
        // A coat switch by the mount control: the horse's looks are scene data.
        var coat = Kit.Button(hud, "Coat Button", "Coat", new Vector2(1f, 0f), new Vector2(-236, 120), new Vector2(100, 56), new Color(0.2f, 0.2f, 0.24f, 0.9f),
            Kit.Calls(horse.SceneObject, nameof(HorseCoat), nameof(HorseCoat.Next)), 20);
        horse.SceneObject.Add<HorseCoat>(c => { c.appearance = appearance; c.button = coat.SceneObject; });

        var riding = camera?.Get<ChangeCamera>();
        // The riding view: higher and farther back than on foot, so horse and rider both show.
        if (camera?.Get<PlayerCamera1>() is { } orbit)
        {
            orbit.cameraDistance = 6.5f;
            orbit.targetOffset = new Vector3(0f, 1.6f, 0f);
            orbit.y = 18f;
        }
        if (riding is null) scene.Engine.Log.Warning("RanchContent: the camera has no ChangeCamera; riding keeps the camera on foot");
        // In the saddle the on-screen jump control goes; on foot it is back.
        else riding.jump ??= scene.AllObjects().FirstOrDefault(o => o.Name == "Jump Button");
        var rig = hero?.FindChild("Durid Low (1)");
        if (rig is not null && rig.Get<Animator>() is { IsHuman: false }) HumanoidRig.Build(rig);
        horse.MountedChanged += mounted =>
        {
            if (riding is null || riding.IsDestroyed) return;
            if (mounted) riding.Change1();
            else riding.Change2();
        };
        root.CreateChild("Trail Sign").Add<SignBoard>(s => s.Text = "Ride the trail round the paddock");
    }

    private static HorseController BuildHorse(SceneObject root, out HorseAppearance appearance)
    {
        var horse = root.CreateChild("Horse");
        horse.Position = HorseAt;
        horse.EulerAngles = new Vector3(0f, 90f, 0f);
        horse.Add<RigidBody>(b => b.IsKinematic = true);
        horse.Add<BoxCollider>(b => { b.Size = new Vector3(0.7f, 0.9f, 1.9f); b.Center = new Vector3(0f, 1.3f, 0f); });
        horse.Add<BoxCollider>(b => { b.Size = new Vector3(3.4f, 2.2f, 3.6f); b.Center = new Vector3(0f, 1.1f, 0f); b.IsTrigger = true; });

        var skins = Coats.Select((c, i) => new Material("Coat " + (i + 1), c)).ToArray();
        var built = HorseShapes.Build(horse, skins[0]);

        var animator = horse.Add<Animator>(a => a.Set = HorseAnimations.Create());
        horse.Add<HorseLegs>(l =>
        {
            l.animator = animator;
            l.frontLeft = built.FrontLeft; l.frontRight = built.FrontRight; l.hindLeft = built.HindLeft; l.hindRight = built.HindRight;
            l.frontLeftKnee = built.Knees[0]; l.frontRightKnee = built.Knees[1]; l.hindLeftKnee = built.Knees[2]; l.hindRightKnee = built.Knees[3];
            l.body = built.Body;
        });
        appearance = horse.Add<HorseAppearance>(a =>
        {
            a.HorseSkins = skins;
            a.HorseMesh = built.CoatParts;
            a.HairColor = [new Material("Hair Dark", HorseShapes.Hair), new Material("Hair Blond", new Color(0.85f, 0.75f, 0.45f))];
            a.HairMesh = [built.Mane, built.Tail];
            a.Mount = true;
            a.MountColor = [new Material("Saddle", HorseShapes.Leather)];
            a.MountMesh = [built.Saddle];
        });
        horse.Add<RiderMountLayer>();
        var controller = horse.Add<HorseController>(c => c.animator = animator);
        // After the controller, so the reins meet the rider where it has just seated him.
        horse.Add<IKStrides>(k => { k.StrideHandle_L = built.Handles[0]; k.StrideHandle_R = built.Handles[1]; });
        HorseShapes.StretchReins(horse, built);
        return controller;
    }
}

/// <summary>Puts the next of the horse's coats on its coat parts (the coat control by the mount button).</summary>
public class HorseCoat : Behaviour
{
    public HorseAppearance? appearance;
    public SceneObject? button;
    /// <summary>
    /// Index into HorseSkins of the coat now worn; zero matches the material the parts are built
    /// with.
    /// </summary>
    public int current;

    [NotCopied] private HorseControl? _control;

    protected override void OnUpdate()
    {
        // Offered beside the mount control, while the hero stands by the horse.
        _control ??= Get<HorseControl>();
        // Copies the mount button's active state, and calls SetActive just when the two differ.
        if (button is not null && _control?.sit is { } sit && button.ActiveSelf != sit.SceneObject.ActiveSelf) button.SetActive(sit.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Steps round the coats, with three of them 0, 1, 2, 0. Without skins it does nothing, and
    /// empty part slots or parts without a renderer are passed over.
    /// </summary>
    public void Next()
    {
        if (appearance is not { HorseSkins.Length: > 0 } a) return;
        current = (current + 1) % a.HorseSkins.Length;
        foreach (var part in a.HorseMesh)
            if (part?.Get<MeshRenderer>() is { } r) r.Material = a.HorseSkins[current];
    }
}
