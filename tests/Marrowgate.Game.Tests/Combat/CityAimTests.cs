/*
 * Checks how the hero aims and turns in the full City scene, and that his animation sets carry
 * what combat needs. The CityAimTests constructor loads the city and runs six seconds; each test
 * then swings the follow camera's x away from the hero's heading, lets time pass and measures his
 * yaw and how far his spine points off the aim target. Angles are in degrees.
 * HeroAnimationSetTests inspects the sets directly, without a scene.
 */
using System.Numerics;
using Marrowgate.Game.Combat;
using Marrowgate.Game.Player;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.UI;
using Marrowgate.Packages.Seams;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using FollowCam = Marrowgate.Packages.FollowCamera.FollowCamera;

namespace Marrowgate.Game.Tests.Combat;

/// <summary>The hero's spine aim and body turn in the real city, once its intro has handed him his camera.</summary>
public sealed class CityAimTests : IDisposable
{
    private readonly Harness _h = new(seed: 3);

    public CityAimTests()
    {
        GameScenes.RegisterAll(_h.Engine);
        // Stored before the load so that the value is already there when the city starts. The
        // seconds run below let the camera hand-over finish; the tests take the main camera and
        // FollowCam.instance from there.
        _h.Engine.Store.SetInt(CityAnimationScript.ShownKey, 1);
        _h.Engine.Scenes.LoadNow("City");
        _h.Seconds(6f);
    }

    public void Dispose()
    {
        _h.Dispose();
    }

    private static float Yaw(SceneObject o) => Placement.Yaw(o.Forward);

    private static float SpineError(SceneObject spine, SceneObject target) =>
        Turning.Angle(spine.Forward, Vector3.Normalize(target.Position - spine.Position));

    [Fact]
    public void The_hero_turns_to_his_cameras_heading_at_thirty_a_second_and_his_spine_follows_the_aim_point()
    {
        var hero = _h.Engine.Find("Player")!;
        var aim = hero.Get<AimWithcrosshair>()!;
        var turn = hero.Get<BodyRotater>()!;
        var rig = hero.FindChild("Durid Low (1)")!.Get<HumanoidRig>()!;
        // Aim and body turn must work on the same spine bone and the same target, or they would
        // pull him towards different points.
        Assert.Same(rig[HumanBone.Spine], aim.Spine);
        Assert.Same(rig[HumanBone.Spine], turn.Spine);
        Assert.Same(aim.Target, turn.Target);
        Assert.Same(_h.Engine.Rendering.MainCamera!.SceneObject, turn.cameraT); // the intro is over

        var follow = FollowCam.instance!;
        float start = Yaw(hero);
        // Wrap keeps the heading within one turn, so the test holds whatever way the hero faces at
        // the start.
        follow.x = Placement.Wrap(start + 60f);
        _h.Seconds(1f);
        float turned = Placement.Wrap(Yaw(hero) - start);
        // One second at 30° a second makes about 30°, with 5° of slack for the start.
        Assert.InRange(turned, 25f, 35f);
        Assert.True(SpineError(aim.Spine!, aim.Target!) < 2f, $"spine off the aim point by {SpineError(aim.Spine!, aim.Target!)}°");
        _h.Seconds(2f);
        // Three seconds could cover 90°, but 60° less the dead zone of 15° leaves 45°.
        Assert.InRange(Placement.Wrap(Yaw(hero) - start), 44f, 46.5f); // stops at the 15° dead zone
    }

    [Fact]
    public void In_the_customisation_view_he_keeps_facing_its_camera()
    {
        var hero = _h.Engine.Find("Player")!;
        var booth = _h.Engine.FindFirst<PlayerModificationPoint>()!;
        // A camera 90° to the side would turn him if the body turn were still at work in this
        // view.
        FollowCam.instance!.x = Placement.Wrap(Yaw(hero) + 90f);
        booth.Modify();
        _h.Frame();
        float facing = Yaw(hero);
        _h.Seconds(2f);
        Assert.Equal(facing, Yaw(hero), 2);
        booth.Back();
    }

    [Fact]
    public void Firing_faces_the_hero_at_what_the_view_centre_hits_and_letting_go_hands_him_back_to_the_body_turn()
    {
        var hero = _h.Engine.Find("Player")!;
        var aim = hero.Get<AimWithcrosshair>()!;
        var gc = GameControl.manager!;
        var follow = FollowCam.instance!;
        float start = Yaw(hero);
        follow.x = Placement.Wrap(start + 90f);
        gc.GunActive();
        gc.ActivePlayerGunIk();
        gc.OnClick();
        _h.Seconds(0.5f);
        Assert.True(gc.isfiring);
        var hit = gc.rayhit.Point;
        // Height is dropped so that only the heading is compared; the hit may lie above or below
        // him.
        var toHit = Vector3.Normalize((hit - hero.Position) with { Y = 0f });
        Assert.True(Turning.Angle(hero.Forward with { Y = 0f }, toHit) < 3f, $"hero faces {Yaw(hero)}, the hit lies at {Placement.Yaw(toHit)}");
        Assert.True(SpineError(aim.Spine!, aim.Target!) < 2f);

        // Let go: the aim no longer holds him, and the body turn takes over from where he stands.
        gc.OnLeave();
        // Sets him back to his first heading while the camera stays 90° off, so a second of body
        // turn must again make about 30°.
        hero.Rotation = Placement.FromEuler(0f, start, 0f);
        _h.Seconds(1f);
        Assert.InRange(Placement.Wrap(Yaw(hero) - start), 25f, 35f);
    }
}


/// <summary>The hero's animation sets, as every scene gets them, carry what combat drives.</summary>
public sealed class HeroAnimationSetTests
{
    [Fact]
    public void Every_hero_set_has_the_combat_flags_and_a_punch_that_arms_then_disarms_the_fist()
    {
        foreach (var set in new[] { Marrowgate.Game.Scenes.Common.Kit.HeroSet(), Marrowgate.Game.Scenes.Common.Kit.HeroSet("Shooting") })
        {
            foreach (var flag in new[] { "Punch", "Aim", "Reloading", "firePstn", "PlayerHealth" })
                Assert.Equal(AnimationParameterKind.Bool, set.FindParameter(flag)?.Kind);
            var punch = set.FindState("Punch")!;
            Assert.True(punch.Loop);
            var on = Assert.Single(punch.Events, e => e.Operation == nameof(CollidngPeople.Punching));
            var off = Assert.Single(punch.Events, e => e.Operation == nameof(CollidngPeople.stopPunching));
            // The punch loops, so the fist has to be disarmed before time 1, or the next round
            // would begin with it still armed.
            Assert.True(on.Time < off.Time && off.Time < 1f);
        }
    }
}
