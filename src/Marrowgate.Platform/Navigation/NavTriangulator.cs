/*
 * Scans the grid row by row, skips blocked cells and emits two triangles for each stretch of cells
 * sharing area and height, so a grid with no open cells gives empty arrays.
 */
using System.Numerics;

namespace Marrowgate.Platform.Navigation;

/// <summary>Turns the walkable grid into triangles: one quad per run of equal cells in a row.</summary>
internal static class NavTriangulator
{
    public static NavTriangulation Build(NavGrid grid)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        var areas = new List<int>();
        float cell = grid.CellSize;
        for (int z = 0; z < grid.Depth; z++)
        {
            int x = 0;
            while (x < grid.Width)
            {
                int i = grid.Index(x, z);
                byte area = grid.Areas[i];
                if (area == NavGrid.Blocked) { x++; continue; }
                float h = grid.Heights[i];
                // Heights must match exactly, so any difference starts a new quad. With equal
                // cells at columns 2 to 4, end stops at 5 and the quad spans columns 2 up to 5.
                int end = x + 1;
                while (end < grid.Width && grid.Areas[i + end - x] == area && grid.Heights[i + end - x] == h) end++;

                float x0 = grid.OriginX + x * cell, x1 = grid.OriginX + end * cell;
                float z0 = grid.OriginZ + z * cell, z1 = z0 + cell;
                int b = vertices.Count;
                vertices.Add(new Vector3(x0, h, z0));
                vertices.Add(new Vector3(x0, h, z1));
                vertices.Add(new Vector3(x1, h, z1));
                vertices.Add(new Vector3(x1, h, z0));
                // Both triangles share the diagonal from b to b + 2, and their order makes the
                // right-handed normal point to +Y.
                indices.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
                // Added twice because areas holds one entry per triangle, not per quad.
                areas.Add(area);
                areas.Add(area);
                x = end;
            }
        }
        return new NavTriangulation(vertices.ToArray(), indices.ToArray(), areas.ToArray());
    }
}
