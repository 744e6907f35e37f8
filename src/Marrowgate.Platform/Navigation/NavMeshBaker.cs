using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Navigation;

/// <summary>
/// Rasterises walkable boxes and obstacles into a grid, pushes every blocked cell out by the
/// agent radius, then labels connected regions and builds the corner graph for path queries.
/// </summary>
internal static class NavMeshBaker
{
    /// <summary>Grids above this many cells are refused: a coarser cell size is needed.</summary>
    public const long MaxCells = 64L * 1024 * 1024;

    public static NavGrid Bake(NavBakeInput input, NavBakeSettings settings)
    {
        if (!(settings.CellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(settings), "cell size must be positive");
        if (settings.AgentRadius < 0f) throw new ArgumentOutOfRangeException(nameof(settings), "agent radius must not be negative");
        foreach (var s in input.Surfaces)
            if (s.Area is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(input), s.Area, "areas are numbered 0 to 31");

        if (input.Surfaces.Count == 0) return new NavGrid(0, 0, 0f, 0f, settings.CellSize);

        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        foreach (var s in input.Surfaces)
        {
            var f = Footprint.Of(s);
            minX = MathF.Min(minX, f.MinX); minZ = MathF.Min(minZ, f.MinZ);
            maxX = MathF.Max(maxX, f.MaxX); maxZ = MathF.Max(maxZ, f.MaxZ);
        }
        float cell = settings.CellSize;
        long w = Math.Max(1, (long)MathF.Ceiling((maxX - minX) / cell));
        long d = Math.Max(1, (long)MathF.Ceiling((maxZ - minZ) / cell));
        if (w * d > MaxCells) throw new ArgumentException($"a {w}×{d} grid is too fine; use a larger cell size", nameof(settings));

        var grid = new NavGrid((int)w, (int)d, minX, minZ, cell);
        foreach (var s in input.Surfaces) RasteriseSurface(grid, s);
        foreach (var o in input.Obstacles) RasteriseObstacle(grid, o, settings);
        Erode(grid, (int)MathF.Round(settings.AgentRadius / cell));

        uint present = 0;
        foreach (var a in grid.Areas) if (a != NavGrid.Blocked) present |= 1u << a;
        grid.PresentAreas = present;
        LabelRegions(grid);
        return grid;
    }

    private static void RasteriseSurface(NavGrid grid, NavBox box)
    {
        float top = box.Top;
        var f = Footprint.Of(box);
        ForCells(grid, f, i =>
        {
            // Where surfaces overlap the highest floor wins; an equal one laid later repaints the area.
            if (grid.Areas[i] == NavGrid.Blocked || top >= grid.Heights[i] - 1e-4f)
            {
                grid.Areas[i] = (byte)box.Area;
                grid.Heights[i] = top;
            }
        });
    }

    private static void RasteriseObstacle(NavGrid grid, NavBox box, NavBakeSettings settings)
    {
        // Any cell the obstacle overlaps is blocked, so walls thinner than a cell still stop agents.
        var f = Footprint.Of(box, grow: grid.CellSize * 0.5f);
        float top = box.Top, bottom = box.Bottom;
        ForCells(grid, f, i =>
        {
            if (grid.Areas[i] == NavGrid.Blocked) return;
            float floor = grid.Heights[i];
            if (top > floor + settings.StepHeight && bottom < floor + settings.AgentHeight) grid.Areas[i] = NavGrid.Blocked;
        });
    }

    private static void ForCells(NavGrid grid, Footprint f, Action<int> visit)
    {
        float cell = grid.CellSize;
        int x0 = Math.Max(0, (int)MathF.Floor((f.MinX - grid.OriginX) / cell));
        int x1 = Math.Min(grid.Width - 1, (int)MathF.Ceiling((f.MaxX - grid.OriginX) / cell));
        int z0 = Math.Max(0, (int)MathF.Floor((f.MinZ - grid.OriginZ) / cell));
        int z1 = Math.Min(grid.Depth - 1, (int)MathF.Ceiling((f.MaxZ - grid.OriginZ) / cell));
        for (int z = z0; z <= z1; z++)
        {
            float wz = grid.OriginZ + (z + 0.5f) * cell;
            for (int x = x0; x <= x1; x++)
            {
                float wx = grid.OriginX + (x + 0.5f) * cell;
                if (f.Contains(wx, wz)) visit(z * grid.Width + x);
            }
        }
    }

    /// <summary>Blocks every cell within <paramref name="r"/> cells (square) of a blocked cell or the grid edge.</summary>
    private static void Erode(NavGrid grid, int r)
    {
        if (r <= 0) return;
        int w = grid.Width, d = grid.Depth;
        var areas = grid.Areas;
        var near = new bool[w * d];
        var prefix = new int[Math.Max(w, d) + 1];
        for (int z = 0; z < d; z++)
        {
            int row = z * w;
            for (int x = 0; x < w; x++) prefix[x + 1] = prefix[x] + (areas[row + x] == NavGrid.Blocked ? 1 : 0);
            for (int x = 0; x < w; x++)
            {
                int a = x - r, b = x + r;
                near[row + x] = a < 0 || b >= w || prefix[b + 1] - prefix[a] > 0;
            }
        }
        for (int x = 0; x < w; x++)
        {
            for (int z = 0; z < d; z++) prefix[z + 1] = prefix[z] + (near[z * w + x] ? 1 : 0);
            for (int z = 0; z < d; z++)
            {
                int a = z - r, b = z + r;
                if (a < 0 || b >= d || prefix[b + 1] - prefix[a] > 0) areas[z * w + x] = NavGrid.Blocked;
            }
        }
    }

    /// <summary>Regions by 4-neighbour flood fill: agents never cut between two diagonal blocked cells.</summary>
    private static void LabelRegions(NavGrid grid)
    {
        int w = grid.Width, d = grid.Depth;
        var regions = grid.Regions;
        Array.Fill(regions, -1);
        var stack = new int[w * d];
        int next = 0;
        for (int start = 0; start < regions.Length; start++)
        {
            if (regions[start] != -1 || grid.Areas[start] == NavGrid.Blocked) continue;
            int top = 0;
            stack[top++] = start;
            regions[start] = next;
            while (top > 0)
            {
                int i = stack[--top];
                int x = i % w, z = i / w;
                if (x > 0) Push(i - 1);
                if (x < w - 1) Push(i + 1);
                if (z > 0) Push(i - w);
                if (z < d - 1) Push(i + w);
            }
            next++;

            void Push(int j)
            {
                if (regions[j] != -1 || grid.Areas[j] == NavGrid.Blocked) return;
                regions[j] = next;
                stack[top++] = j;
            }
        }
    }

    /// <summary>A box's outline on the ground plane.</summary>
    private readonly struct Footprint
    {
        private readonly float _cx, _cz, _hx, _hz, _cos, _sin;
        private readonly bool _strict;
        public readonly float MinX, MinZ, MaxX, MaxZ;

        private Footprint(float cx, float cz, float hx, float hz, float yawDegrees, float grow, bool strict)
        {
            _cos = MathF.Cos(yawDegrees * Placement.Deg2Rad);
            _sin = MathF.Sin(yawDegrees * Placement.Deg2Rad);
            // Growing by half a cell (measured across the turned cell) turns "centre inside" into "overlaps".
            float g = grow * (MathF.Abs(_cos) + MathF.Abs(_sin));
            hx += g; hz += g;
            _cx = cx; _cz = cz; _hx = hx; _hz = hz; _strict = strict;
            float ex = MathF.Abs(hx * _cos) + MathF.Abs(hz * _sin);
            float ez = MathF.Abs(hx * _sin) + MathF.Abs(hz * _cos);
            MinX = cx - ex; MaxX = cx + ex; MinZ = cz - ez; MaxZ = cz + ez;
        }

        /// <summary>The box's outline; grown ones count only cells reaching strictly inside, so touching is not overlapping.</summary>
        public static Footprint Of(NavBox b, float grow = 0f) =>
            new(b.Center.X, b.Center.Z, MathF.Abs(b.Size.X) * 0.5f, MathF.Abs(b.Size.Z) * 0.5f, b.Yaw, grow, grow > 0f);

        public bool Contains(float x, float z)
        {
            // Into the box's frame: a positive yaw turns +Z toward +X.
            float dx = x - _cx, dz = z - _cz;
            float lx = dx * _cos - dz * _sin;
            float lz = dx * _sin + dz * _cos;
            return _strict ? MathF.Abs(lx) < _hx && MathF.Abs(lz) < _hz : MathF.Abs(lx) <= _hx && MathF.Abs(lz) <= _hz;
        }
    }
}
