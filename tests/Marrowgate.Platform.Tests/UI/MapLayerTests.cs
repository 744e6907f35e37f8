/*
 * Checks how a map layer turns world positions into screen pixels and clips what it draws to a
 * round or rectangular outline. xUnit builds a new instance for each case, so every test starts
 * with its own harness and map, and Dispose releases the harness afterwards. Tests set the view or
 * project into the same square, then read back points or the output list.
 */
using System.Numerics;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.UI;

namespace Marrowgate.Platform.Tests.UI;

public sealed class MapLayerTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly MapLayer _map;
    /// <summary>
    /// Spans 100 to 300 on both axes, so the middle is (200, 200) and the rim radius is 100.
    /// </summary>
    private static readonly Rect Square = new(100f, 100f, 200f, 200f);

    public MapLayerTests()
    {
        var scene = _h.LoadEmpty();
        _map = scene.CreateObject("Map").Add<MapLayer>(m => { m.Centre = new Vector2(50f, 50f); m.UnitsPerWorld = 2f; });
    }

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, -1f)]     // +z up
    [InlineData(90f, 1f, 0f, 0f, -1f)]    // facing +x: +x is up
    [InlineData(180f, 0f, 1f, 0f, 1f)]    // facing -z: +z is down
    public void The_heading_shown_as_up_turns_the_map(float rotation, float wx, float wz, float sx, float sy)
    {
        _map.Rotation = rotation;
        _map.SetView(Square, 1f);
        var p = _map.WorldToScreen(new Vector2(50f + wx, 50f + wz));
        // One world unit is 2 px: at rotation 90, world (51, 50) lands at (200, 198).
        Assert.Equal(200f + sx * 2f, p.X, 3);
        Assert.Equal(200f + sy * 2f, p.Y, 3);
        Assert.Equal(new Vector2(50f + wx, 50f + wz), _map.ScreenToWorld(p), new Vec2Near());
    }

    [Fact]
    public void Lines_and_areas_are_cut_at_the_round_rim_and_pinned_marks_sit_on_it()
    {
        _map.Round = true;
        var stroke = new MapStroke();
        stroke.Points.AddRange([new Vector2(50f, 50f), new Vector2(50f + 500f, 50f)]);
        _map.Strokes.Add(stroke);
        // This area projects to 200 px square; its corners lie about 141 px from the middle,
        // beyond the rim.
        _map.Areas.Add(new MapArea { Points = [new(0f, 0f), new(100f, 0f), new(100f, 100f), new(0f, 100f)] });
        _map.Marks.Add(new MapMark { World = new(50f, 1000f), PinToRim = true, Size = 10f });
        // Unpinned and out of range, so it must yield no output; the single-mark assertion below
        // relies on that.
        _map.Marks.Add(new MapMark { World = new(50f, -1000f), Size = 10f });
        _map.Project(Square, 1f);

        var seg = Assert.Single(_map.Output, d => d.Kind == MapDrawKind.Segment);
        Assert.Equal(300f, seg.B.X, 2);   // the rim, 100 px right of the middle
        Assert.All(_map.Output.Where(d => d.Kind == MapDrawKind.Triangle),
            t => Assert.All(new[] { t.A, t.B, t.C }, v => Assert.True(Vector2.Distance(v, new(200f, 200f)) <= 100.5f)));
        var mark = Assert.Single(_map.Output, d => d.Kind == MapDrawKind.Mark);
        Assert.Equal(MapMarkShape.Arrow, mark.Shape);
        Assert.True(Vector2.Distance(mark.A, new(200f, 200f)) is > 85f and <= 100f);
        Assert.True(mark.A.Y < 200f);
        Assert.Equal(0f, mark.Angle, 2);
    }

    [Fact]
    public void A_rectangular_map_cuts_at_its_sides()
    {
        var stroke = new MapStroke();
        stroke.Points.AddRange([new Vector2(-1000f, 50f), new Vector2(1000f, 50f)]);
        _map.Strokes.Add(stroke);
        _map.Project(Square, 1f);
        var seg = Assert.Single(_map.Output, d => d.Kind == MapDrawKind.Segment);
        Assert.Equal(100f, seg.A.X, 2);
        Assert.Equal(300f, seg.B.X, 2);
    }

    private sealed class Vec2Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Equality here is by tolerance, so a constant hash keeps near-equal vectors from hashing
        /// differently.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
