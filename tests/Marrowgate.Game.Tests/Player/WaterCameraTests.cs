using Marrowgate.Desktop.DevConsole;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Game.Tests.Scenes;
using Marrowgate.Packages.Character;
using Xunit.Abstractions;
using FollowCam = Marrowgate.Packages.FollowCamera.FollowCamera;

namespace Marrowgate.Game.Tests.Player;

/// <summary>Swimming in the harbour: the camera never dips under the sea, and he swims with his head out.</summary>
public sealed class WaterCameraTests(ITestOutputHelper output) : CityOnKeys
{
    [Fact]
    public void While_he_swims_the_camera_stays_above_the_surface_at_every_pitch_it_allows()
    {
        var console = new ConsoleCommands(_h.Engine, output.WriteLine);
        Assert.True(console.Execute(FormattableString.Invariant($"tp Player 900 {CityMap.SeaLevel} 400")).Ok);
        _h.Seconds(1f);
        var movement = Hero.Get<CharacterMovement>()!;
        Assert.True(movement.InWater);
        Assert.Equal(CityMap.SeaLevel, movement.WaterSurface, 2);
        // Treading water: feet half a metre down, so the shoulders and head are out.
        Assert.InRange(Hero.Position.Y, CityMap.SeaLevel - 0.7f, CityMap.SeaLevel - 0.3f);

        var follow = FollowCam.instance!;
        var camera = follow.SceneObject;
        foreach (float distance in new[] { follow.minDistance, follow.distance, follow.maxDistance })
            for (float pitch = follow.yMinLimit - 20f; pitch <= follow.yMaxLimit + 0.01f; pitch += 5f)
            {
                follow.distance = distance;
                follow.y = pitch;
                _h.Frames(20);
                Assert.True(camera.Position.Y > CityMap.SeaLevel + 0.3f, $"camera at {camera.Position.Y:0.00} with pitch {pitch} and distance {distance}");
            }
    }
}
