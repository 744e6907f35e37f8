using System.Numerics;
using Marrowgate.Packages.Horse;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Combat;

/// <summary>The horse's rein handles follow the rider's hands, and ease back to rest while the horse idles.</summary>
public class IKStrides : Behaviour
{
    public SceneObject? StrideHandle_L, StrideHandle_R;
    public Vector3 LocalStride_L, LocalStride_R;
    public SceneObject? riderHand_L, riderHand_R;

    [NotCopied] private HorseController? _horse;

    protected override void OnStart()
    {
        _horse = Get<HorseController>();
        if (StrideHandle_L is not null) LocalStride_L = StrideHandle_L.LocalPosition;
        if (StrideHandle_R is not null) LocalStride_R = StrideHandle_R.LocalPosition;
    }

    // Every frame once the horse has seated its rider (its controller does that after the update
    // pass), so the handles meet the hands of this frame, not the last.
    protected override void OnLateUpdate()
    {
        if (_horse?.riderAnimator is not { IsDestroyed: false } rider) return;
        riderHand_L = rider.GetBone(HumanBone.LeftHand);
        riderHand_R = rider.GetBone(HumanBone.RightHand);
        var own = _horse.animator ?? Get<Animator>();
        if (own is not null && own.GetCurrentStateInfo(0).IsTag("Idle"))
        {
            float t = Math.Clamp(5f * Time.Delta, 0f, 1f);
            if (StrideHandle_L is not null) StrideHandle_L.LocalPosition = Vector3.Lerp(StrideHandle_L.LocalPosition, LocalStride_L, t);
            if (StrideHandle_R is not null) StrideHandle_R.LocalPosition = Vector3.Lerp(StrideHandle_R.LocalPosition, LocalStride_R, t);
            return;
        }
        Follow(StrideHandle_L, riderHand_L);
        Follow(StrideHandle_R, riderHand_R);
    }

    private static void Follow(SceneObject? handle, SceneObject? hand)
    {
        if (handle is null || hand is null) return;
        var tip = hand.Children.Count > 0 ? hand.Children[0].Position : hand.Position;
        handle.Position = (hand.Position + tip) * 0.5f;
    }
}
