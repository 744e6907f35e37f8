using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Animation;

/// <summary>
/// Humanoid bones and the IK pass. After the animation update the bones are in the animated
/// pose; <see cref="Behaviour.OnIk"/> of the object's behaviours then sets goals, which are
/// solved at once and hold for this frame only (set them in every pass).
/// </summary>
public sealed partial class Animator
{
    private static readonly int GoalCount = Enum.GetValues<AvatarGoal>().Length;

    [NotCopied] private readonly IkGoal[] _goals = new IkGoal[GoalCount];
    [NotCopied] private LookAtGoal _lookAt;
    [NotCopied] private HumanoidRig? _rig;
    [NotCopied] private int _rigSearchGeneration = -1;

    public Animator() => ClearGoals();

    /// <summary>The humanoid rig on this object or below it, if any.</summary>
    public HumanoidRig? Rig => FindRig();

    public bool IsHuman => FindRig() is not null;

    /// <summary>The object of a humanoid bone, or null without a rig.</summary>
    public SceneObject? GetBone(HumanBone bone) => FindRig()?[bone];

    /// <summary>Turns a bone in its parent's space; the animated pose comes back next frame.</summary>
    public void SetBoneLocalRotation(HumanBone bone, Quaternion localRotation)
    {
        if (GetBone(bone) is { } o) o.LocalRotation = localRotation;
    }

    public void SetIkPosition(AvatarGoal goal, Vector3 position) => _goals[(int)goal].Position = position;

    public void SetIkRotation(AvatarGoal goal, Quaternion rotation) => _goals[(int)goal].Rotation = rotation;

    /// <summary>0 keeps the animated limb, 1 puts its end on the goal.</summary>
    public void SetIkPositionWeight(AvatarGoal goal, float weight) => _goals[(int)goal].PositionWeight = Math.Clamp(weight, 0f, 1f);

    public void SetIkRotationWeight(AvatarGoal goal, float weight) => _goals[(int)goal].RotationWeight = Math.Clamp(weight, 0f, 1f);

    public Vector3 GetIkPosition(AvatarGoal goal) => _goals[(int)goal].Position;
    public Quaternion GetIkRotation(AvatarGoal goal) => _goals[(int)goal].Rotation;
    public float GetIkPositionWeight(AvatarGoal goal) => _goals[(int)goal].PositionWeight;
    public float GetIkRotationWeight(AvatarGoal goal) => _goals[(int)goal].RotationWeight;

    public void SetLookAtPosition(Vector3 position) => _lookAt.Position = position;

    /// <summary>Overall weight, then the shares of the body (spine and chest) and of the head.</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f)
    {
        _lookAt.Weight = Math.Clamp(weight, 0f, 1f);
        _lookAt.BodyWeight = Math.Clamp(bodyWeight, 0f, 1f);
        _lookAt.HeadWeight = Math.Clamp(headWeight, 0f, 1f);
    }

    /// <summary>The IK pass of layer 0: every OnIk of the object's behaviours, then the solve.</summary>
    internal void RunIk()
    {
        var behaviours = SceneObject.Behaviours;
        int count = behaviours.Count;
        for (int i = 0; i < count && i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.IsLive || !b.IsStarted || b.IsDestroyed || !Lifecycle.HasHook(b, BehaviourHooks.Ik)) continue;
            try { b.OnIk(0); }
            catch (Exception e) { Engine.ReportException(b, "OnIk", e); }
        }
        if (Runs && FindRig() is { } rig) Solve(rig);
        ClearGoals();
    }

    private void Solve(HumanoidRig rig)
    {
        var root = SceneObject;
        IkSolver.LookAt(rig, root, _lookAt);
        for (int g = 0; g < GoalCount; g++)
        {
            var goal = (AvatarGoal)g;
            bool arm = goal is AvatarGoal.LeftHand or AvatarGoal.RightHand;
            IkSolver.Limb(rig, goal, _goals[g], arm ? root.Right : -root.Right);
        }
    }

    private void ClearGoals()
    {
        for (int g = 0; g < GoalCount; g++) _goals[g] = new IkGoal { Rotation = Quaternion.Identity };
        _lookAt = default;
    }

    private HumanoidRig? FindRig()
    {
        if (_rig is { IsDestroyed: false } cached && cached.SceneObjectOrNull is not null) return cached;
        // Searching the object's tree every frame would be wasted on props that have no rig.
        int generation = HumanoidRig.Generation;
        if (_rig is null && _rigSearchGeneration == generation) return null;
        _rigSearchGeneration = generation;
        _rig = SceneObjectOrNull?.GetInChildren<HumanoidRig>(includeInactive: true);
        return _rig;
    }
}
