using System.Threading;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// The city's surfaces as one texture, painted by code: façade windows, roof gravel, asphalt,
/// worn lane paint, pavement slabs, kerb stones, grass, sand and dirt.
/// Each tile repeats seamlessly and sits in a cell with a border copied from its opposite edges,
/// so mipmaps down to <see cref="MaxLod"/> never blend in a neighbour. Painted once per process
/// (<see cref="Shared"/>); every renderer uploads the same pixels.
/// <para>
/// A texel's colour multiplies the surface's own colour (0.5 leaves it as it is) where its alpha
/// is 0; with alpha the texel's colour replaces it (glass, bare asphalt through worn paint), and
/// on façades alpha 1 marks a lit window.
/// </para>
/// </summary>
public sealed class SurfaceAtlas
{
    /// <summary>A tile's side in texels, and the copied border round it.</summary>
    public const int TileSize = 256, Border = 16, Cell = TileSize + 2 * Border;

    public const int Columns = 4, Rows = 3;

    /// <summary>The coarsest mipmap the shader reads: the border is still a texel wide there.</summary>
    public const int MaxLod = 4;

    public const int Facade = 0, Roof = 1, Asphalt = 2, LanePaint = 3, Pavement = 4, Kerb = 5, Grass = 6, Sand = 7, Dirt = 8;

    /// <summary>Tiles painted so far (1 after the first use: the atlas is built once per process).</summary>
    public static int Builds => _builds;

    private static int _builds;
    private static readonly Lazy<SurfaceAtlas> Cached = new(() => new SurfaceAtlas(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The process's atlas, painted on first use.</summary>
    public static SurfaceAtlas Shared => Cached.Value;

    public int Width => Columns * Cell;
    public int Height => Rows * Cell;

    /// <summary>RGBA, row by row from the top.</summary>
    public byte[] Pixels { get; }

    private SurfaceAtlas()
    {
        Interlocked.Increment(ref _builds);
        Pixels = new byte[Width * Height * 4];
        Func<int, int, (float R, float G, float B, float A)>[] painters =
            [FacadeTexel, RoofTexel, AsphaltTexel, PaintTexel, PavementTexel, KerbTexel, GrassTexel, SandTexel, DirtTexel];
        var tiles = new (float, float, float, float)[painters.Length][];
        Parallel.For(0, painters.Length, t =>
        {
            var tile = new (float, float, float, float)[TileSize * TileSize];
            for (int y = 0; y < TileSize; y++)
                for (int x = 0; x < TileSize; x++)
                    tile[y * TileSize + x] = painters[t](x, y);
            tiles[t] = tile;
        });
        for (int t = 0; t < Columns * Rows; t++)
        {
            int cx = t % Columns * Cell, cy = t / Columns * Cell;
            for (int y = 0; y < Cell; y++)
                for (int x = 0; x < Cell; x++)
                {
                    var (r, g, b, a) = t < tiles.Length
                        ? tiles[t][Wrap(y - Border) * TileSize + Wrap(x - Border)]
                        : (0.5f, 0.5f, 0.5f, 0f);
                    int o = ((cy + y) * Width + cx + x) * 4;
                    Pixels[o] = ToByte(r);
                    Pixels[o + 1] = ToByte(g);
                    Pixels[o + 2] = ToByte(b);
                    Pixels[o + 3] = ToByte(a);
                }
        }
    }

    /// <summary>The top-left texel of a tile's repeating part.</summary>
    public static (int X, int Y) Origin(int tile) => (tile % Columns * Cell + Border, tile / Columns * Cell + Border);

    /// <summary>A texel of a tile, by its place in the repeating part (wrapping).</summary>
    public (byte R, byte G, byte B, byte A) Texel(int tile, int x, int y)
    {
        var (ox, oy) = Origin(tile);
        int o = ((oy + Wrap(y)) * Width + ox + Wrap(x)) * 4;
        return (Pixels[o], Pixels[o + 1], Pixels[o + 2], Pixels[o + 3]);
    }

    private static int Wrap(int v) => ((v % TileSize) + TileSize) % TileSize;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---- Noise that repeats with the tile ---------------------------------------------------------

    private static uint Hash(int x, int y, int seed)
    {
        uint h = (uint)x * 0x8da6b343u ^ (uint)y * 0xd8163841u ^ (uint)seed * 0xcb1ab31fu;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        return h ^ (h >> 15);
    }

    /// <summary>0..1 from a lattice point; the lattice wraps every <paramref name="period"/> points.</summary>
    private static float Lattice(int x, int y, int period, int seed) =>
        (Hash(((x % period) + period) % period, ((y % period) + period) % period, seed) & 0xffff) / 65535f;

    /// <summary>Smooth value noise with <paramref name="cells"/> cells across the tile (a divisor of it), 0..1.</summary>
    private static float Noise(float x, float y, int cells, int seed)
    {
        float fx = x * cells / TileSize, fy = y * cells / TileSize;
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float u = fx - ix, v = fy - iy;
        u = u * u * (3f - 2f * u);
        v = v * v * (3f - 2f * v);
        float a = Lattice(ix, iy, cells, seed), b = Lattice(ix + 1, iy, cells, seed);
        float c = Lattice(ix, iy + 1, cells, seed), d = Lattice(ix + 1, iy + 1, cells, seed);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>Octaves of <see cref="Noise"/>, finest last, 0..1.</summary>
    private static float Fractal(float x, float y, int cells, int octaves, int seed)
    {
        float sum = 0f, weight = 0.5f, total = 0f;
        for (int i = 0; i < octaves; i++, cells *= 2, weight *= 0.5f)
        {
            sum += Noise(x, y, cells, seed + i * 101) * weight;
            total += weight;
        }
        return sum / total;
    }

    /// <summary>Per-texel speckle, -0.5..0.5.</summary>
    private static float Speck(int x, int y, int seed) => Lattice(x, y, TileSize, seed) - 0.5f;

    private static (float, float, float, float) Grey(float v) => (v, v, v, 0f);

    // ---- The tiles ----------------------------------------------------------------------------------

    // Façades: 4 windows by 4 floors (3 m by 3.6 m each); a window 1.9 m by 1.3 m in the middle of
    // its cell, framed, with a sill below and the floor's ledge at the cell's foot. Two of the
    // sixteen are lit; the shader shifts the tile by whole windows from one repeat to the next.
    private const int WindowCell = TileSize / 4;

    private static (float, float, float, float) FacadeTexel(int x, int y)
    {
        int wx = x / WindowCell, wy = y / WindowCell, lx = x % WindowCell, ly = y % WindowCell;
        // Rows from the top of the tile; the wall's own grain first.
        float wall = 0.5f + (Fractal(x, y, 16, 3, 11) - 0.5f) * 0.06f + Speck(x, y, 12) * 0.03f;
        const int left = 12, right = 52, top = 21, bottom = 44, frame = 3;
        bool inFrame = lx >= left - frame && lx < right + frame && ly >= top - frame && ly < bottom + frame;
        bool inGlass = lx >= left && lx < right && ly >= top && ly < bottom;
        // The floor's ledge at the foot of each cell, with its shadow on the wall below.
        if (ly >= WindowCell - 3) return Grey(ly == WindowCell - 1 ? 0.36f : 0.64f);
        if (ly < 2) return Grey(0.42f);
        // The sill: a lighter strip under the window and its shadow.
        if (lx >= left - 5 && lx < right + 5 && ly >= bottom + frame && ly < bottom + frame + 3) return Grey(0.7f);
        if (lx >= left - 5 && lx < right + 5 && ly >= bottom + frame + 3 && ly < bottom + frame + 5) return Grey(0.38f);
        if (!inFrame) return Grey(wall);
        if (!inGlass) return Grey(0.66f);
        uint h = Hash(wx, wy, 7);
        bool lit = (wx, wy) is (1, 0) or (3, 2);
        // A mullion down the middle of some windows and a transom near the top of others.
        bool mullion = (h & 3) != 0 && Math.Abs(lx - (left + right) / 2) < 1;
        bool transom = (h & 4) != 0 && ly == top + 6;
        if (mullion || transom) return Grey(0.62f);
        float t = (ly - top) / (float)(bottom - top);
        if (lit)
        {
            float warm = 0.85f + (h >> 8 & 0xff) / 255f * 0.15f;
            return (0.98f * warm, 0.82f * warm, 0.52f * warm, 1f);
        }
        // Glass darker toward its foot, with a pale sky reflection in its top corner.
        float shade = (h >> 8 & 0xff) / 255f;
        float sky = MathF.Max(0f, 1f - (lx - left) / 30f - t * 1.6f) * 0.18f;
        return (0.13f + shade * 0.14f + sky - t * 0.04f, 0.17f + shade * 0.15f + sky - t * 0.04f, 0.23f + shade * 0.16f + sky - t * 0.03f, 0.75f);
    }

    // Roofs: tar with gravel, a few darker patches and the seams of the sheets (6 m).
    private static (float, float, float, float) RoofTexel(int x, int y)
    {
        float patches = Fractal(x, y, 4, 3, 21);
        float gravel = Speck(x, y, 22) * 0.16f + (Noise(x, y, 128, 23) - 0.5f) * 0.12f;
        float v = 0.5f + (patches - 0.5f) * 0.14f + gravel;
        if (x % 128 < 2) v -= 0.08f;
        return Grey(v);
    }

    // Asphalt: a fine grain of stone in the tar, a few pale stones, broad wear and a crack (6 m).
    private static (float, float, float, float) AsphaltTexel(int x, int y)
    {
        float wear = Fractal(x, y, 4, 3, 31);
        float grain = Speck(x, y, 32) * 0.16f + (Noise(x, y, 64, 33) - 0.5f) * 0.08f;
        float v = 0.5f + (wear - 0.5f) * 0.16f + grain;
        if ((Hash(x, y, 34) & 63) == 0) v += 0.12f;
        // A hairline crack wandering across the tile.
        float crack = MathF.Abs(y - 128f - (Fractal(x, 0, 8, 2, 35) - 0.5f) * 140f);
        if (crack < 1.2f && Noise(x, y, 8, 36) > 0.45f) v -= 0.14f;
        return Grey(v);
    }

    // Lane paint worn through to the asphalt in patches and flecks (2 m).
    private static (float, float, float, float) PaintTexel(int x, int y)
    {
        float wear = Fractal(x, y, 8, 3, 41) + Speck(x, y, 42) * 0.3f;
        float bare = Math.Clamp((wear - 0.58f) * 5f, 0f, 0.85f);
        float asphalt = 0.2f + Speck(x, y, 43) * 0.06f;
        // The paint itself keeps a little grain.
        float paint = 0.47f + Speck(x, y, 44) * 0.05f;
        float c = bare > 0f ? asphalt : paint;
        return bare > 0f ? (c, c, c * 1.08f, bare) : Grey(c);
    }

    // Pavement: 0.6 m slabs (five to the 3 m tile), each a shade of its own, with joints.
    private static (float, float, float, float) PavementTexel(int x, int y)
    {
        int sx = x * 5 / TileSize, sy = y * 5 / TileSize;
        int lx = x - sx * TileSize / 5, ly = y - sy * TileSize / 5;
        if (lx < 2 || ly < 2) return Grey(lx + ly < 2 ? 0.34f : 0.38f);
        float shade = (Hash(sx, sy, 51) & 0xff) / 255f;
        float v = 0.47f + shade * 0.07f + Speck(x, y, 52) * 0.05f + (Noise(x, y, 32, 53) - 0.5f) * 0.04f;
        // A lip of light on the slab's upper edge.
        if (lx < 4 || ly < 4) v += 0.03f;
        return Grey(v);
    }

    // Kerb: granite blocks of 1 m with joints (2 m).
    private static (float, float, float, float) KerbTexel(int x, int y)
    {
        int lx = x % (TileSize / 2);
        if (lx < 2) return Grey(0.36f);
        float v = 0.5f + Speck(x, y, 61) * 0.14f + (Noise(x, y, 16, 62) - 0.5f) * 0.06f;
        if ((Hash(x, y, 63) & 31) == 0) v += 0.1f;
        return Grey(v);
    }

    // Grass: blades in two greens, drier and lusher patches, a few clover dots (8 m).
    private static (float, float, float, float) GrassTexel(int x, int y)
    {
        float patch = Fractal(x, y, 4, 3, 71);
        float blades = Speck(x, y, 72) * 0.18f + (Noise(x, y * 0.5f, 128, 73) - 0.5f) * 0.12f;
        float v = 0.5f + blades + (patch - 0.5f) * 0.1f;
        // Dry patches lean yellow, lush ones blue-green.
        float dry = Math.Clamp((patch - 0.55f) * 3f, -0.6f, 0.6f);
        return (v * (1f + dry * 0.22f), v, v * (1f - dry * 0.35f), 0f);
    }

    // Sand: fine grain, soft ripples and damp streaks (6 m).
    private static (float, float, float, float) SandTexel(int x, int y)
    {
        // Ripples that wander and fade in and out, so their lines never read as stripes.
        float ripple = MathF.Sin((y + (Fractal(x, y, 4, 2, 81) - 0.5f) * 60f) * MathF.PI * 2f / 16f) * 0.018f * Fractal(x, y, 2, 2, 85);
        float v = 0.5f + ripple + Speck(x, y, 82) * 0.07f + (Fractal(x, y, 4, 3, 83) - 0.5f) * 0.1f;
        if ((Hash(x, y, 84) & 127) == 0) v -= 0.12f;
        return (v * 1.01f, v, v * 0.97f, 0f);
    }

    // Dirt: clods, pebbles and a darker damp patch or two (6 m).
    private static (float, float, float, float) DirtTexel(int x, int y)
    {
        float clods = Fractal(x, y, 16, 3, 91);
        float v = 0.5f + (clods - 0.5f) * 0.22f + Speck(x, y, 92) * 0.1f + (Fractal(x, y, 2, 2, 93) - 0.5f) * 0.12f;
        float pebble = Noise(x, y, 64, 94);
        if (pebble > 0.82f) v += (pebble - 0.82f) * 1.4f;
        return (v * 1.02f, v, v * 0.96f, 0f);
    }
}
