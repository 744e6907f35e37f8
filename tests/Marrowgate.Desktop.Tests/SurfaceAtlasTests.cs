/*
 * Checks the shared surface atlas through its pixels: one build for the whole process, tiles that
 * wrap, borders that match, and a painted tile for each textured surface kind. The tests use the
 * one SurfaceAtlas.Shared instance, so the build count must stay at 1 whichever test touches it
 * first. Texel reads by tile coordinates, while Raw reads the pixel array directly, so the two can
 * be compared.
 */
using Marrowgate.Desktop.Window;
using Marrowgate.Game.Scenes.Common;

namespace Marrowgate.Desktop.Tests;

/// <summary>The surface atlas painted by code: once per process, seamless tiles, borders that keep mipmaps clean.</summary>
public sealed class SurfaceAtlasTests
{
    private static readonly int[] Painted =
    [
        SurfaceAtlas.Facade, SurfaceAtlas.Roof, SurfaceAtlas.Asphalt, SurfaceAtlas.LanePaint, SurfaceAtlas.Pavement,
        SurfaceAtlas.Kerb, SurfaceAtlas.Grass, SurfaceAtlas.Sand, SurfaceAtlas.Dirt,
    ];

    [Fact]
    public void The_atlas_is_painted_once_and_every_user_even_at_the_same_moment_gets_the_same_pixels()
    {
        // Eight slots are filled in parallel so that first uses may overlap; a second build would
        // show up as another instance or a higher Builds count.
        var seen = new SurfaceAtlas[8];
        Parallel.For(0, seen.Length, i => seen[i] = SurfaceAtlas.Shared);
        Assert.All(seen, a => Assert.Same(SurfaceAtlas.Shared, a));
        Assert.Equal(1, SurfaceAtlas.Builds);
        Assert.Equal(SurfaceAtlas.Shared.Width * SurfaceAtlas.Shared.Height * 4, SurfaceAtlas.Shared.Pixels.Length);
    }

    public static TheoryData<int> Tiles() => new(Painted);

    [Theory]
    [MemberData(nameof(Tiles))]
    public void Each_tile_repeats_without_a_seam_and_its_border_copies_the_opposite_edges(int tile)
    {
        var atlas = SurfaceAtlas.Shared;
        const int n = SurfaceAtlas.TileSize;
        // Averages, over a whole line of the tile, the summed R, G, B and A differences between
        // that line and its neighbour. With dx 0 it compares two rows, otherwise two columns.
        double Step(int x0, int y0, int dx, int dy)
        {
            double sum = 0;
            for (int i = 0; i < n; i++)
            {
                var a = dx == 0 ? atlas.Texel(tile, i, y0) : atlas.Texel(tile, x0, i);
                var b = dx == 0 ? atlas.Texel(tile, i, y0 + dy) : atlas.Texel(tile, x0 + dx, i);
                sum += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) + Math.Abs(a.A - b.A);
            }
            return sum / n;
        }
        // Across the wrap, neighbouring texels differ no more than across the tile's own lines.
        double inner = Enumerable.Range(0, n - 1).Max(x => Math.Max(Step(x, 0, 1, 0), Step(0, x, 0, 1)));
        // Starting at n - 1 steps over the edge to coordinate n, a pair the inner maximum leaves
        // out. The extra 1 allows slightly more difference than the roughest inner pair.
        Assert.True(Step(n - 1, 0, 1, 0) <= inner + 1, $"tile {tile}: a seam between its right and left edges");
        Assert.True(Step(0, n - 1, 0, 1) <= inner + 1, $"tile {tile}: a seam between its bottom and top edges");

        // The border round the tile is the tile wrapped, so its mipmaps never take in a neighbour.
        var (ox, oy) = SurfaceAtlas.Origin(tile);
        // These are the outermost and innermost border lines on both sides of the tile; every 17th
        // texel along them is sampled.
        foreach (int d in new[] { -SurfaceAtlas.Border, -1, n, n + SurfaceAtlas.Border - 1 })
            for (int k = 0; k < n; k += 17)
            {
                Assert.Equal(atlas.Texel(tile, d, k), Raw(atlas, ox + d, oy + k));
                Assert.Equal(atlas.Texel(tile, k, d), Raw(atlas, ox + k, oy + d));
            }
    }

    [Fact]
    public void Facades_hold_glass_and_one_window_in_eight_lit_and_every_kind_of_surface_has_a_painted_tile()
    {
        var atlas = SurfaceAtlas.Shared;
        // A texel in the middle of each of the sixteen windows of the tile.
        var windows = Enumerable.Range(0, 16).Select(i => atlas.Texel(SurfaceAtlas.Facade, i % 4 * 64 + 20, i / 4 * 64 + 30).A).ToList();
        // Windows lie in a 4 by 4 grid of 64-texel cells, so window 5 is sampled at (84, 94).
        // Alpha 255 marks a lit window, and two of sixteen make the one in eight; the other glass
        // stays between 151 and 254.
        Assert.Equal(2, windows.Count(a => a == 255));
        Assert.Equal(14, windows.Count(a => a is > 150 and < 255));

        var tiles = new HashSet<int>();
        foreach (var kind in Enum.GetValues<SurfaceKind>().Where(k => k is not (SurfaceKind.Plain or SurfaceKind.Water)))
        {
            var look = SurfaceKinds.For(kind);
            Assert.Contains(look.Tile, Painted);
            Assert.True(look.MetresAcross > 0.5f && look.MetresUp > 0.5f, $"{kind} repeats every {look.MetresAcross} m");
            tiles.Add(look.Tile);
        }
        // Each look's tile must be in Painted, which lists nine, so nine different tiles also
        // prove that no painted tile goes unused.
        Assert.Equal(9, tiles.Count);
        // The highest kind value must stay below KindSlots, so adding a surface kind may mean
        // raising that number too.
        Assert.True((int)Enum.GetValues<SurfaceKind>().Max() < LitShader.KindSlots);
    }

    private static (byte, byte, byte, byte) Raw(SurfaceAtlas atlas, int x, int y)
    {
        // Pixels are stored row by row, four bytes each, in the order R, G, B, A.
        int o = (y * atlas.Width + x) * 4;
        return (atlas.Pixels[o], atlas.Pixels[o + 1], atlas.Pixels[o + 2], atlas.Pixels[o + 3]);
    }
}
