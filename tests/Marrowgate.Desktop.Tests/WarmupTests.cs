/*
 * Runs CodeWarmer over the game and platform assemblies and expects it to report more than 1000
 * methods.
 */
using Marrowgate.Desktop.Window;

namespace Marrowgate.Desktop.Tests;

public sealed class WarmupTests
{
    [Fact]
    public void The_warm_up_compiles_the_games_methods_and_skips_what_has_no_body()
    {
        int n = CodeWarmer.Warm([typeof(Game.Scenes.GameScenes).Assembly, typeof(Platform.Core.Engine).Assembly]);
        Assert.True(n > 1000, $"only {n} methods");
    }
}
