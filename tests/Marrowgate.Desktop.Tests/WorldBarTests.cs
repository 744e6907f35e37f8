using System.Numerics;
using Marrowgate.Desktop.Window;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Desktop.Tests;

/// <summary>Health bars over heads on the screen: over the anchor, smaller far off, faded at the end of the reach, none behind or off screen.</summary>
public sealed class WorldBarTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly Camera _camera;

    public WorldBarTests()
    {
        _h.LoadEmpty();
        _camera = _h.Engine.CreateObject("Camera").Add<Camera>();
    }

    public void Dispose() => _h.Dispose();

    private PlacedWorldBar? Place(Vector3 at, float health = 0.6f, float drawn = 0.8f, float uiScale = 1f) =>
        WorldBarLayout.Place(_camera, at, health, drawn, 1280f, 720f, uiScale);

    [Fact]
    public void A_bar_ahead_is_centred_on_its_anchor_at_full_size_and_carries_health_and_the_running_fill()
    {
        var bar = Place(new Vector3(0f, 0f, 6f))!.Value;
        Assert.Equal(640f, bar.Box.X + bar.Box.Width / 2f, 0);
        Assert.Equal(360f, bar.Box.Y + bar.Box.Height / 2f, 0);
        Assert.Equal((WorldBarLayout.Width, WorldBarLayout.Height), (bar.Box.Width, bar.Box.Height));
        Assert.Equal((0.6f, 0.8f, 1f), (bar.Health, bar.Drawn, bar.Alpha));

        // A health gone below nothing (an enemy's may) draws an empty bar, not a reversed one.
        Assert.Equal(0f, Place(new Vector3(0f, 0f, 6f), health: -0.2f)!.Value.Health);
        // A larger UI scale grows it like the HUD.
        Assert.Equal(2f * WorldBarLayout.Width, Place(new Vector3(0f, 0f, 6f), uiScale: 2f)!.Value.Box.Width);
    }

    [Theory]
    [InlineData(0f, 0f, -6f)]    // behind the camera
    [InlineData(0f, 0f, 0.05f)]  // in its near plane
    [InlineData(40f, 0f, 10f)]   // well off the right edge
    [InlineData(0f, -30f, 10f)]  // under the bottom edge
    [InlineData(0f, 0f, 46f)]    // past the reach
    public void No_bar_where_he_cannot_be_seen(float x, float y, float z) => Assert.Null(Place(new Vector3(x, y, z)));

    [Fact]
    public void A_bar_half_over_the_edge_still_shows()
    {
        // Its anchor just beyond the left edge, the bar's right half inside.
        var anchor = _camera.ScreenToWorldPoint(new Vector3(-10f, 360f, 8f));
        Assert.NotNull(Place(anchor));
    }

    [Theory]
    [InlineData(5f, 1f, 1f)]
    [InlineData(20f, 0.5f, 1f)]
    [InlineData(37.5f, 0.45f, 0.5f)]
    [InlineData(44f, 0.45f, 0.0667f)]
    public void Far_bars_shrink_to_a_floor_and_fade_over_the_last_part_of_the_reach(float distance, float share, float alpha)
    {
        var bar = Place(new Vector3(0f, 0f, distance))!.Value;
        Assert.Equal(MathF.Round(WorldBarLayout.Width * share), bar.Box.Width);
        Assert.Equal(alpha, bar.Alpha, 3);
    }
}
