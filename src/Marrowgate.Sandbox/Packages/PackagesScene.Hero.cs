/*
 * Lights the scene and builds the playable hero and the camera behind him. The player object
 * carries the collider, body and input, while a child carries the drawn figure, its rig and its
 * animator. The animator has to exist before the movement component is given it, and the player
 * before the camera takes it as target.
 */
using Marrowgate.Game.Scenes;
using System.Numerics;
using Marrowgate.Packages.Character;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using FollowCam = Marrowgate.Packages.FollowCamera.FollowCamera;

namespace Marrowgate.Sandbox.Packages;

public static partial class PackagesScene
{
    /// <summary>Where the hero starts, facing the town's west (toward the ranch).</summary>
    public static readonly Vector3 HeroStart = new(0f, 0.1f, -6f);

    static partial void BuildHero(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.EulerAngles = new Vector3(48f, -35f, 0f);
        sun.Add<Light>(l => { l.Kind = LightKind.Directional; l.Color = new Color(1f, 0.96f, 0.88f); l.Intensity = 1f; });

        var player = scene.CreateObject("Player");
        player.Tag = "Player";
        player.Position = HeroStart;
        player.EulerAngles = new Vector3(0f, 270f, 0f);
        // The centre is half the height, so the capsule runs from 0 to 1.8 above the object's
        // origin, which therefore marks the feet.
        player.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); c.Axis = CapsuleAxis.Y; });
        // Frozen rotation keeps collisions from tipping the capsule over.
        player.Add<RigidBody>(b => { b.Mass = 70f; b.Friction = 0f; b.FreezeRotation = true; b.ContinuousCollision = true; });

        // The mission body: mission volumes look for "Target". Kept above the feet so the
        // ground probe from the hips down never meets it.
        var target = player.CreateChild("Target");
        target.Tag = "Target";
        // The box spans 0.95 to 1.25 above the feet.
        target.LocalPosition = new Vector3(0f, 1.1f, 0f);
        target.Add<BoxCollider>(c => c.Size = new Vector3(0.3f, 0.3f, 0.3f));

        var body = player.CreateChild("Durid Low (1)");
        body.LocalPosition = Vector3.Zero;
        body.Add<Figure>(f =>
        {
            f.Shirt = new Color(0.85f, 0.25f, 0.2f);
            f.Trousers = new Color(0.15f, 0.17f, 0.3f);
        });
        HumanoidRig.Build(body);
        var animator = body.Add<Animator>(a => a.Set = CharacterAnimations.Create("Hero"));

        player.Add<CharacterMovement>(m => m.animator = animator);
        player.Add<CharacterUserInput>();

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        // Yaw 270 faces the hero toward −X, so 4.5 toward +X starts the camera behind his back.
        camera.Position = HeroStart + new Vector3(4.5f, 2.5f, 0f);
        camera.Add<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClip = 0.2f;
            c.FarClip = 450f;
            c.Background = new Color(0.55f, 0.72f, 0.92f);
        });
        camera.Add<FollowCam>(f => f.target = player);
    }
}
