/*
 * Loads the ranch scene, mounts the hero, rides off on a held key and then lets the horse stand,
 * comparing the two rein handles with the rider's hands and with their rest positions. The
 * handles' local positions are recorded before mounting, and all later distances from rest are
 * measured against them. The order matters: the hands are only assigned once he rides, and easing
 * home begins with the Idle state.
 */
using System.Numerics;
using Marrowgate.Game.Combat;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Packages.Horse;
using Marrowgate.Packages.Seams;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;

namespace Marrowgate.Game.Tests.Combat;

/// <summary>The ranch's horse, as the game builds it: its reins follow the rider's hands and rest while it stands.</summary>
public sealed class RanchReinTests : IDisposable
{
    private readonly Harness _h = new(seed: 3);
    private readonly ScriptedInput _keys = new();

    public RanchReinTests()
    {
        // Set before the load, so the scene runs on the scripted keys from its first frame.
        _h.Engine.Input.Source = _keys;
        GameScenes.RegisterAll(_h.Engine);
        _h.Engine.Scenes.LoadNow("ToHorse");
        _h.Frames(3);
    }

    public void Dispose()
    {
        _h.Dispose();
    }

    /// <summary>
    /// The grip is the midpoint between the hand bone and its first child, so the hand must have a
    /// child.
    /// </summary>
    private static Vector3 Grip(SceneObject hand) => (hand.Position + hand.Children[0].Position) / 2f;

    [Fact]
    public void Riding_off_puts_the_reins_in_the_riders_hands_and_standing_eases_them_home()
    {
        var horse = _h.Engine.FindFirst<HorseController>()!;
        var reins = horse.SceneObject.Get<IKStrides>()!;
        var left = reins.StrideHandle_L!;
        var right = reins.StrideHandle_R!;
        var restL = left.LocalPosition;
        var restR = right.LocalPosition;
        Assert.Equal(restL, reins.LocalStride_L);
        Assert.Equal(restR, reins.LocalStride_R);

        var hero = _h.Engine.Find("Player")!;
        Assert.True(horse.Mount(hero));
        _keys.Hold(Key.W);
        _h.Seconds(1.5f);
        Assert.NotEqual(HorseGait.Idle, horse.Gait);
        Assert.False(horse.animator!.GetCurrentStateInfo(0).IsTag("Idle"));
        var hands = horse.riderAnimator!;
        Assert.Same(hands.GetBone(HumanBone.LeftHand), reins.riderHand_L);
        Assert.Same(hands.GetBone(HumanBone.RightHand), reins.riderHand_R);
        Assert.True(Vector3.Distance(Grip(reins.riderHand_L!), left.Position) < 1e-3f, $"left rein {left.Position}, hand {Grip(reins.riderHand_L!)}");
        Assert.True(Vector3.Distance(Grip(reins.riderHand_R!), right.Position) < 1e-3f);
        // Measured in local space, so the horse's own travel does not count as movement of the
        // rein.
        float away = Vector3.Distance(right.LocalPosition, restR);
        Assert.True(away > 0.05f, $"the rein stayed at rest ({away})");

        // Reined in: the standing state is tagged "Idle" and the handles ease back, a part each frame.
        _keys.Release(Key.W);
        _h.Seconds(0.6f);
        Assert.True(horse.animator.GetCurrentStateInfo(0).IsTag("Idle"));
        _h.Frame();
        float before = Vector3.Distance(right.LocalPosition, restR);
        _h.Frame();
        float after = Vector3.Distance(right.LocalPosition, restR);
        // Each frame must bring the handle nearer, unless it is already home to within a tenth of
        // a millimetre.
        Assert.True(after < before || before < 1e-4f);
        _h.Seconds(2f);
        Assert.True(Vector3.Distance(right.LocalPosition, restR) < 0.01f);
        Assert.True(Vector3.Distance(left.LocalPosition, restL) < 0.01f);
    }
}
