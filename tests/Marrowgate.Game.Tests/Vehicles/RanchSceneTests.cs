/*
 * Loads the horse side scene with the ranch content on top and takes the hero through one mount
 * and dismount. The sit control is inactive until he stands near the horse; pressing it mounts
 * him, and a direct call to sit() while mounted puts him back on foot. Frames run after each
 * action before the horse, the camera switch and the jump control are read.
 */
using System.Numerics;
using Marrowgate.Game.Player;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.Ranch;
using Marrowgate.Game.Vehicles;
using Marrowgate.Packages.Horse;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Game.Tests.Vehicles;

public sealed class RanchSceneTests
{
    [Fact]
    public void Beside_the_horse_the_mount_control_shows_and_riding_switches_the_camera()
    {
        using var h = new Harness();
        h.Load(SideScenes.Horse, s => { SideScenes.BuildHorse(s); RanchContent.Build(s); });
        h.Frames(3);
        Assert.Empty(h.Log.Errors);
        var hero = h.Engine.Find("Player")!;
        var horse = h.Engine.FindFirst<HorseController>()!;
        var sit = horse.SceneObject.Get<HorseControl>()!.sit!;
        var cameras = h.Engine.FindFirst<ChangeCamera>()!;
        Assert.False(sit.SceneObject.ActiveSelf);
        Assert.Equal(3, horse.SceneObject.Get<HorseAppearance>()!.HorseSkins.Length);

        // Five frames follow the move, so the sit control can react to where he now stands.
        hero.Position = horse.SceneObject.Position + new Vector3(0, 0.05f, -1.5f);
        h.Frames(5);
        Assert.True(sit.SceneObject.ActiveSelf);
        sit.Press();
        h.Frames(2);
        Assert.True(horse.IsMounted);
        Assert.True(cameras.change);
        // The on-screen jump control is gone in the saddle and back on foot.
        Assert.Equal("Jump Button", cameras.jump!.Name);
        Assert.False(cameras.jump.ActiveSelf);
        horse.sit();
        h.Frames(2);
        Assert.False(horse.IsMounted);
        Assert.False(cameras.change);
        Assert.True(cameras.jump.ActiveSelf);
    }
}
