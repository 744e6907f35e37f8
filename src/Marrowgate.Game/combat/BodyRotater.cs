using System.Numerics;
using Marrowgate.Game.Player;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Combat;

/// <summary>Turns the hero toward the camera's heading when he is not firing, past a dead zone; bends his spine to the target.</summary>
public class BodyRotater : Behaviour
{
    public float rotationSpeed = 30f;
    public float deadZoneDegrees = 15f;
    public Animator? anim;
    public SceneObject? cameraT;
    public Vector3 cameraDirection;
    public Vector3 playerDirection;
    public Quaternion targetRotation = Quaternion.Identity;
    public SceneObject? Spine;
    public SceneObject? Target;
    public Vector3 Offset;

    protected override void OnCreate()
    {
        cameraT ??= Engine.Rendering.MainCamera?.SceneObject;
        anim ??= Get<Animator>() ?? GetInChildren<Animator>();
        Spine ??= anim?.GetBone(HumanBone.Spine);
    }

    protected override void OnUpdate()
    {
        if (GameControl.manager is { isfiring: true }) return;
        cameraT ??= Engine.Rendering.MainCamera?.SceneObject;
        // A camera switched off (an intro or the customisation view has the screen) gives no heading.
        if (cameraT is null || !cameraT.ActiveInHierarchy) return;
        var hero = SceneObject;
        cameraDirection = cameraT.Forward with { Y = 0f };
        playerDirection = hero.Forward with { Y = 0f };
        if (Turning.Angle(cameraDirection, playerDirection) <= deadZoneDegrees) return;
        targetRotation = Placement.LookRotation(cameraDirection, hero.Up);
        hero.Rotation = Turning.RotateTowards(hero.Rotation, targetRotation, rotationSpeed * Time.Delta);
    }

    protected override void OnLateUpdate()
    {
        if (Spine is null || Target is null) return;
        Spine.LookAt(Target.Position);
        Spine.Rotation *= Placement.FromEuler(Offset);
    }
}
