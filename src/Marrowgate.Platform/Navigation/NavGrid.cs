using System.Numerics;

namespace Marrowgate.Platform.Navigation;

/// <summary>
/// The baked walkable grid: per cell an area (or <see cref="Blocked"/>), a floor height and the
/// id of the connected region it belongs to. Grid coordinates are continuous: cell (x, z)
/// spans [x, x+1) × [z, z+1).
/// </summary>
internal sealed class NavGrid
{
    public const byte Blocked = 255;

    public NavGrid(int width, int depth, float originX, float originZ, float cellSize)
    {
        Width = width;
        Depth = depth;
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Areas = new byte[width * depth];
        Heights = new float[width * depth];
        Regions = new int[width * depth];
        Array.Fill(Areas, Blocked);
    }

    public int Width { get; }
    public int Depth { get; }
    public float OriginX { get; }
    public float OriginZ { get; }
    public float CellSize { get; }
    public byte[] Areas { get; }
    public float[] Heights { get; }
    public int[] Regions { get; }

    /// <summary>Bit per area that occurs in the grid.</summary>
    public uint PresentAreas { get; set; }

    public int Index(int x, int z) => z * Width + x;

    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool Walkable(int x, int z, uint mask)
    {
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth) return false;
        byte a = Areas[z * Width + x];
        return a != Blocked && ((mask >> a) & 1u) != 0;
    }

    public Vector2 ToGrid(Vector3 world) => new((world.X - OriginX) / CellSize, (world.Z - OriginZ) / CellSize);

    public Vector3 CellCenter(int x, int z) =>
        new(OriginX + (x + 0.5f) * CellSize, Heights[Index(x, z)], OriginZ + (z + 0.5f) * CellSize);

    public Vector3 ToWorld(Vector2 grid, int cellIndex) =>
        new(OriginX + grid.X * CellSize, Heights[cellIndex], OriginZ + grid.Y * CellSize);

    /// <summary>
    /// True when the straight segment between two grid points only crosses walkable cells.
    /// A segment through the shared corner of two cells needs both side cells free, so it
    /// never squeezes between diagonal obstacles.
    /// </summary>
    public bool LineOfSight(Vector2 a, Vector2 b, uint mask)
    {
        int ix = (int)MathF.Floor(a.X), iz = (int)MathF.Floor(a.Y);
        int ex = (int)MathF.Floor(b.X), ez = (int)MathF.Floor(b.Y);
        if (!Walkable(ix, iz, mask)) return false;
        double dx = b.X - a.X, dz = b.Y - a.Y;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        double deltaX = dx != 0 ? 1.0 / Math.Abs(dx) : double.PositiveInfinity;
        double deltaZ = dz != 0 ? 1.0 / Math.Abs(dz) : double.PositiveInfinity;
        double maxX = dx > 0 ? (ix + 1 - a.X) / dx : dx < 0 ? (a.X - ix) / -dx : double.PositiveInfinity;
        double maxZ = dz > 0 ? (iz + 1 - a.Y) / dz : dz < 0 ? (a.Y - iz) / -dz : double.PositiveInfinity;
        int steps = Math.Abs(ex - ix) + Math.Abs(ez - iz) + 2;
        while ((ix != ex || iz != ez) && steps-- > 0)
        {
            if (Math.Abs(maxX - maxZ) < 1e-9)
            {
                if (!Walkable(ix + sx, iz, mask) || !Walkable(ix, iz + sz, mask)) return false;
                ix += sx; iz += sz; maxX += deltaX; maxZ += deltaZ;
            }
            else if (maxX < maxZ) { ix += sx; maxX += deltaX; }
            else { iz += sz; maxZ += deltaZ; }
            if (maxX > 1.0 + 1e-9 && maxZ > 1.0 + 1e-9 && (ix != ex || iz != ez)) break;
            if (!Walkable(ix, iz, mask)) return false;
        }
        return Walkable(ex, ez, mask);
    }

    /// <summary>The walkable point (in the mask) nearest to <paramref name="point"/> within <paramref name="maxDistance"/>.</summary>
    public NavHit Nearest(Vector3 point, float maxDistance, uint mask) => Nearest(point, maxDistance, mask, -1);

    /// <summary>As <see cref="Nearest(Vector3, float, uint)"/>, limited to one region when <paramref name="region"/> is not -1.</summary>
    public NavHit Nearest(Vector3 point, float maxDistance, uint mask, int region)
    {
        if (Width == 0 || !(maxDistance >= 0f) || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
            return NavHit.None;
        var g = ToGrid(point);
        // Far off the grid: nothing within reach, or the nearest cell is found from a point just
        // beyond its edge (a cell index of a far point would overflow the ring arithmetic).
        float offX = MathF.Max(0f, MathF.Max(-g.X, g.X - Width)), offZ = MathF.Max(0f, MathF.Max(-g.Y, g.Y - Depth));
        if (MathF.Sqrt(offX * offX + offZ * offZ) * CellSize > maxDistance) return NavHit.None;
        float reach = Width + Depth;
        g = Vector2.Clamp(g, new Vector2(-reach), new Vector2(Width + reach, Depth + reach));
        int cx = (int)MathF.Floor(g.X), cz = (int)MathF.Floor(g.Y);
        float best = maxDistance;
        int bestIndex = -1;
        Vector3 bestPoint = default;
        float maxRing = MathF.Min(maxDistance / CellSize + 1f, Width + Depth + Math.Abs(cx) + Math.Abs(cz));
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Cells of this ring are at least (ring - 1) cells away in the plane.
            if (ring > 0 && (ring - 1) * CellSize > best) break;
            int x0 = cx - ring, x1 = cx + ring, z0 = cz - ring, z1 = cz + ring;
            for (int z = Math.Max(z0, 0); z <= Math.Min(z1, Depth - 1); z++)
            {
                if (z == z0 || z == z1)
                {
                    for (int x = Math.Max(x0, 0); x <= Math.Min(x1, Width - 1); x++) Consider(x, z);
                }
                else
                {
                    Consider(x0, z);
                    if (x1 != x0) Consider(x1, z);
                }
            }
        }
        return bestIndex < 0 ? NavHit.None : new NavHit(true, bestPoint, best, Areas[bestIndex]);

        void Consider(int x, int z)
        {
            if ((uint)x >= (uint)Width) return;
            int i = z * Width + x;
            byte a = Areas[i];
            if (a == Blocked || ((mask >> a) & 1u) == 0) return;
            if (region != -1 && Regions[i] != region) return;
            var p = ClosestInCell(point, x, z, i);
            float d = Vector3.Distance(p, point);
            if (d <= best) { best = d; bestIndex = i; bestPoint = p; }
        }
    }

    private Vector3 ClosestInCell(Vector3 point, int x, int z, int index)
    {
        float minX = OriginX + x * CellSize, minZ = OriginZ + z * CellSize;
        return new Vector3(ClampInto(point.X, minX), Heights[index], ClampInto(point.Z, minZ));
    }

    /// <summary>A coordinate inside a cell stays; one outside comes a hair inside, so it maps back to this cell.</summary>
    private float ClampInto(float v, float min)
    {
        float max = min + CellSize;
        if (v >= min && v < max) return v;
        float inset = CellSize * 1e-3f;
        return Math.Clamp(v, min + inset, max - inset);
    }

    /// <summary>Cell of a world point on the mesh, or -1.</summary>
    public int CellAt(Vector3 world)
    {
        var g = ToGrid(world);
        int x = (int)MathF.Floor(g.X), z = (int)MathF.Floor(g.Y);
        if (!InBounds(x, z)) return -1;
        return Index(x, z);
    }
}
