using System.Numerics;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Combat;

/// <summary>After the pose, the hero's spine turns toward the aim target; past a camera yaw of 200° it takes an extra offset.</summary>
public class AimWithcrosshair : Behaviour
{
    public SceneObject? Target;
    public Vector3 Offset;
    public Animator? anim;
    public SceneObject? Spine;

    protected override void OnStart()
    {
        anim ??= Get<Animator>() ?? GetInChildren<Animator>();
        Spine = anim?.GetBone(HumanBone.Spine);
        if (Spine is null) Log.Warning($"AimWithcrosshair on '{Name}': no spine bone on the animator; the spine does not aim");
    }

    protected override void OnLateUpdate()
    {
        var camera = Engine.Rendering.MainCamera;
        if (camera is null) return;
        float yaw = camera.SceneObject.LocalEulerAngles.Y;
        if (yaw == 0f || Spine is null || Target is null) return;
        Spine.LookAt(Target.Position);
        if (yaw < 200f) return;
        Spine.Rotation *= Placement.FromEuler(Offset);
    }
}
