/*
 * Lays out the ranch west of the town: ground, a fenced paddock with a gate, a horse to ride, and
 * a sign with an on-screen hint. The ground, fence and horse are placed in world coordinates
 * derived from RanchCentre and the two half-widths, so moving one of these means checking the
 * track, which has its own numbers. The horse comes before the sign because the hint watches its
 * controller. Mounting later reaches the follow camera through an event, not through a reference
 * held here.
 */
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Game.Scenes;
using System.Numerics;
using Marrowgate.Packages.Horse;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;
using FollowCam = Marrowgate.Packages.FollowCamera.FollowCamera;

namespace Marrowgate.Sandbox.Packages;

public static partial class PackagesScene
{
    /// <summary>The middle of the paddock.</summary>
    public static readonly Vector3 RanchCentre = new(-110f, 0f, 0f);

    /// <summary>
    /// Half a side of the square paddock: with the centre at x = −110 the fence stands at x = −125
    /// and x = −95.
    /// </summary>
    private const float PaddockHalf = 15f;
    /// <summary>
    /// Half the gate opening, so the gap runs from z = −2.5 to 2.5 and the track, 4 wide, passes
    /// through it.
    /// </summary>
    private const float GateHalf = 2.5f;

    static partial void BuildRanch(Scene scene)
    {
        var ranch = scene.CreateObject("Ranch");

        // Pasture from the town's west edge (x = −70) outward, with a dirt track to the gate.
        var pasture = ranch.CreateChild("Pasture");
        // Centred at −0.25 with a thickness of 0.5, the top lies at y = 0; 80 wide about x = −110,
        // it reaches from −150 to −70.
        RanchBox(pasture, RanchCentre + new Vector3(0f, -0.25f, 0f), new Vector3(80f, 0.5f, 80f), new Color(0.42f, 0.58f, 0.3f), "Pasture");
        pasture.Tag = "Ground";
        pasture.Add<BoxCollider>();
        var track = ranch.CreateChild("Track");
        // Spans x = −96 to −70, ending 1 inside the gate. Its top at 0.01 is just above the
        // paddock floor's 0.008, so the two do not share a surface where they overlap.
        RanchBox(track, new Vector3(-83f, 0.005f, 0f), new Vector3(26f, 0.01f, 4f), new Color(0.6f, 0.48f, 0.33f), "Dirt");
        var yard = ranch.CreateChild("Paddock Floor");
        RanchBox(yard, RanchCentre + new Vector3(0f, 0.004f, 0f), new Vector3(PaddockHalf * 2f, 0.008f, PaddockHalf * 2f), new Color(0.55f, 0.5f, 0.36f), "Dirt");

        BuildFence(ranch.CreateChild("Fence"));
        var horse = BuildHorse(ranch, RanchCentre + new Vector3(6f, 0f, 3f));
        BuildRanchSign(ranch, new Vector3(-93f, 0f, GateHalf + 2f), horse);
    }

    /// <summary>Four sides of posts and two rails; the east side (toward the town) has a gate gap.</summary>
    private static void BuildFence(SceneObject fence)
    {
        var wood = new Color(0.5f, 0.34f, 0.2f);
        float h = PaddockHalf;
        var c = RanchCentre;
        // (start, end) of each straight run, the east side split around the gate.
        (Vector3 A, Vector3 B)[] runs =
        [
            (c + new Vector3(-h, 0, -h), c + new Vector3(h, 0, -h)),
            (c + new Vector3(-h, 0, h), c + new Vector3(h, 0, h)),
            (c + new Vector3(-h, 0, -h), c + new Vector3(-h, 0, h)),
            (c + new Vector3(h, 0, -h), c + new Vector3(h, 0, -GateHalf)),
            (c + new Vector3(h, 0, GateHalf), c + new Vector3(h, 0, h)),
        ];
        int n = 0;
        foreach (var (a, b) in runs)
        {
            var run = fence.CreateChild($"Fence Run {++n}");
            var mid = (a + b) / 2f;
            var along = b - a;
            float length = along.Length();
            // The runs follow the axes, so one of X and Z is zero and the larger one tells the
            // direction.
            bool alongX = MathF.Abs(along.X) > MathF.Abs(along.Z);
            // Puts the run's length on its own axis and the thickness on the other. The wall of a
            // 30 long run along X is (30, 1.4, 0.25); that of a 12.5 long gate run along Z is
            // (0.25, 1.4, 12.5).
            Vector3 Size(float thick, float height) => alongX ? new Vector3(length, height, thick) : new Vector3(thick, height, length);

            // One solid wall per run, so neither the hero nor the horse slips between rails.
            var wall = run.CreateChild("Fence Collider");
            wall.Position = mid + new Vector3(0f, 0.7f, 0f);
            wall.Add<BoxCollider>(bc => bc.Size = Size(0.25f, 1.4f));
            foreach (var railHeight in new[] { 0.55f, 1.1f })
                RanchBox(run.CreateChild("Rail"), mid + new Vector3(0f, railHeight, 0f), Size(0.08f, 0.14f), wood, "Wood");
            // Counts the spaces between posts, about 2.5 each: a run of 30 gives 12 spaces and 13
            // posts, one of 12.5 gives 5 and 6. The minimum of 1 keeps the division below from
            // dividing by zero on a very short run.
            int posts = Math.Max(1, (int)MathF.Round(length / 2.5f));
            for (int i = 0; i <= posts; i++)
                RanchBox(run.CreateChild($"Post {i + 1}"), a + along * (i / (float)posts) + new Vector3(0f, 0.65f, 0f), new Vector3(0.16f, 1.3f, 0.16f), wood, "Wood");
        }
    }

    private static HorseController BuildHorse(SceneObject ranch, Vector3 at)
    {
        var coat = new Color(0.45f, 0.27f, 0.14f);
        var horse = ranch.CreateChild("Horse");
        horse.Position = at;
        horse.EulerAngles = new Vector3(0f, 90f, 0f);
        horse.Add<RigidBody>(b => b.IsKinematic = true);
        // The solid barrel, and the volume the hero mounts from.
        horse.Add<BoxCollider>(b => { b.Size = new Vector3(0.7f, 0.9f, 1.9f); b.Center = new Vector3(0f, 1.3f, 0f); });
        // Reaches 1.35 past the barrel on each flank and 0.85 past each end, so the hero can be
        // inside it while standing against the solid box.
        horse.Add<BoxCollider>(b => { b.Size = new Vector3(3.4f, 2.2f, 3.6f); b.Center = new Vector3(0f, 1.1f, 0f); b.IsTrigger = true; });

        var built = HorseShapes.Build(horse, new Material("Coat", coat));

        var animator = horse.Add<Animator>(a => a.Set = HorseAnimations.Create());
        horse.Add<HorseLegs>(l =>
        {
            l.animator = animator;
            l.frontLeft = built.FrontLeft; l.frontRight = built.FrontRight; l.hindLeft = built.HindLeft; l.hindRight = built.HindRight;
            // The knees are read by position: front left, front right, hind left, hind right.
            // Another order in the array would bend the wrong legs.
            l.frontLeftKnee = built.Knees[0]; l.frontRightKnee = built.Knees[1]; l.hindLeftKnee = built.Knees[2]; l.hindRightKnee = built.Knees[3];
            l.body = built.Body;
        });
        var controller = horse.Add<HorseController>(c => c.animator = animator);
        HorseShapes.StretchReins(horse, built);
        // Riding view: the camera sits higher and farther back while mounted.
        controller.MountedChanged += mounted =>
        {
            // The camera is looked up when the event fires, so the ranch can be built before or
            // without one; with none present the view is left alone.
            if (FollowCam.instance is not { } cam) return;
            // Both views are fixed numbers, not changes to the current ones, so a repeated event
            // cannot add up, but a distance set elsewhere is overwritten.
            cam.targetOffset = cam.targetOffset with { Y = mounted ? 2.7f : 1.7f };
            cam.distance = mounted ? 6.5f : 4.5f;
        };
        return controller;
    }

    /// <summary>A board by the gate, and the on-screen hint that names the key near the paddock and beside the horse.</summary>
    private static void BuildRanchSign(SceneObject ranch, Vector3 at, HorseController horse)
    {
        var sign = ranch.CreateChild("Ranch Sign");
        sign.Position = at;
        sign.EulerAngles = new Vector3(0f, 90f, 0f);
        var wood = new Color(0.5f, 0.34f, 0.2f);
        RanchPart(sign.CreateChild("Sign Post"), new Vector3(0f, 0.9f, 0.05f), new Vector3(0.12f, 1.8f, 0.12f), wood);
        RanchPart(sign.CreateChild("Sign Board"), new Vector3(0f, 1.75f, 0f), new Vector3(1.9f, 0.8f, 0.06f), new Color(0.82f, 0.72f, 0.52f));
        var hud = ranch.CreateChild("Ranch Hint");
        hud.Add<Canvas>(c => c.SortOrder = 5);
        var panel = hud.CreateChild("Hint Panel");
        panel.Add<UiRect>(r =>
        {
            // Anchors and pivot at the bottom centre keep the panel centred at any screen width,
            // its lower edge 40 above the bottom.
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0f);
            r.Pivot = new Vector2(0.5f, 0f);
            r.AnchoredPosition = new Vector2(0f, 40f);
            r.SizeDelta = new Vector2(720f, 44f);
        });
        panel.Add<Image>(i => { i.Color = new Color(0.08f, 0.1f, 0.14f, 0.78f); i.RaycastTarget = false; });
        var text = panel.CreateChild("Hint Text");
        text.Add<UiRect>().Stretch();
        var label = text.Add<TextLabel>(t =>
        {
            t.FontSize = 20;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Color = Color.White;
            t.RaycastTarget = false;
        });
        // Hidden from the start. The prompt sits on the parent, so hiding the panel does not
        // deactivate the component that holds it.
        panel.SetActive(false);
        hud.Add<HorsePrompt>(p => { p.horse = horse; p.panel = panel; p.label = label; });
    }

    /// <summary>
    /// Takes a world position and scales the object itself, so anything parented under it would be
    /// stretched as well.
    /// </summary>
    private static void RanchBox(SceneObject o, Vector3 position, Vector3 size, Color color, string material)
    {
        o.Position = position;
        o.LocalScale = size;
        o.Add<MeshRenderer>(r => { r.Mesh = MeshKind.Box; r.Material = new Material(material, color); });
    }

    /// <summary>A box drawn on its own child, so scaling it leaves the part's children alone.</summary>
    private static void RanchPart(SceneObject part, Vector3 localCentre, Vector3 size, Color color)
    {
        var shape = part.CreateChild(part.Name + " Mesh");
        shape.LocalPosition = localCentre;
        shape.LocalScale = size;
        shape.Add<MeshRenderer>(r => { r.Mesh = MeshKind.Box; r.Material = new Material(part.Name, color); });
    }
}
