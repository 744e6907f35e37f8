/*
 * Finds a route over the grid's cells for one area mask, working in grid units where a straight
 * step costs 1. Search grows outward from the start cell, remembers the closed cell with the
 * lowest estimate to the goal, then walks parent links back from it and hands the chain to Pull.
 * The per-cell arrays, queue and chain are reused between calls, so searches on one instance must
 * not overlap.
 */
using System.Numerics;

namespace Marrowgate.Platform.Navigation;

/// <summary>
/// Cell-by-cell A* for queries that leave out some of the mesh's areas (the corner graph
/// assumes every area is walkable). Eight neighbours, no cutting between diagonal blocked
/// cells; the cell chain is then pulled taut with line-of-sight checks.
/// </summary>
internal sealed class GridSearch
{
    private static readonly (int Dx, int Dz, float Cost)[] Steps =
        [(1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f), (1, 1, Sqrt2), (-1, 1, Sqrt2), (-1, -1, Sqrt2), (1, -1, Sqrt2)];

    private const float Sqrt2 = 1.41421356f;

    private readonly NavGrid _grid;
    private readonly float[] _g;
    private readonly int[] _parent;
    /// <summary>
    /// Stamp of the last search that gave the cell a cost; _g and _parent are valid only where this
    /// equals _stamp.
    /// </summary>
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _chain = new();
    private int _stamp;

    public GridSearch(NavGrid grid)
    {
        _grid = grid;
        int n = grid.Width * grid.Depth;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
    }

    /// <summary>
    /// Taut corners (without the start) toward <paramref name="goal"/>. Returns true when the goal
    /// was reached; otherwise the corners lead to the explored cell nearest to it and
    /// <paramref name="reached"/> is that point.
    /// </summary>
    public bool Search(Vector2 start, Vector2 goal, uint mask, List<Vector2> corners, out Vector2 reached)
    {
        // A new stamp outdates all earlier marks without clearing the arrays. Stamps begin at 1
        // because fresh arrays hold 0.
        if (++_stamp == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _stamp = 1; }
        int w = _grid.Width;
        int s = _grid.Index((int)start.X, (int)start.Y);
        // With -1 no cell matches, so the search runs until the queue is empty and ends as
        // incomplete.
        int t = _grid.Walkable((int)goal.X, (int)goal.Y, mask) ? _grid.Index((int)goal.X, (int)goal.Y) : -1;
        var goalCell = new Vector2((int)goal.X + 0.5f, (int)goal.Y + 0.5f);

        _open.Clear();
        _g[s] = 0f; _seen[s] = _stamp; _parent[s] = -1;
        _open.Enqueue(s, Octile(s % w, s / w, goalCell));
        int best = s;
        float bestH = float.PositiveInfinity;
        while (_open.TryDequeue(out int u, out _))
        {
            // A cell is queued again when a cheaper way to it turns up; its older, costlier
            // entries are dropped here.
            if (_closed[u] == _stamp) continue;
            _closed[u] = _stamp;
            int ux = u % w, uz = u / w;
            float h = Octile(ux, uz, goalCell);
            // Strictly less, so the first cell closed wins a tie.
            if (h < bestH) { bestH = h; best = u; }
            if (u == t) break;
            for (int k = 0; k < Steps.Length; k++)
            {
                var (dx, dz, cost) = Steps[k];
                int vx = ux + dx, vz = uz + dz;
                if (!_grid.Walkable(vx, vz, mask)) continue;
                if (dx != 0 && dz != 0 && (!_grid.Walkable(ux + dx, uz, mask) || !_grid.Walkable(ux, uz + dz, mask))) continue;
                int v = vz * w + vx;
                if (_closed[v] == _stamp) continue;
                float g = _g[u] + cost;
                if (_seen[v] == _stamp && g >= _g[v]) continue;
                _seen[v] = _stamp; _g[v] = g; _parent[v] = u;
                _open.Enqueue(v, g + Octile(vx, vz, goalCell));
            }
        }

        bool complete = best == t;
        reached = complete ? goal : new Vector2(best % w + 0.5f, best / w + 0.5f);
        _chain.Clear();
        for (int c = best; c != -1; c = _parent[c]) _chain.Add(c);
        _chain.Reverse();
        Pull(start, reached, mask, corners);
        return complete;
    }

    private void Pull(Vector2 start, Vector2 end, uint mask, List<Vector2> corners)
    {
        var anchor = start;
        for (int k = 1; k < _chain.Count; k++)
        {
            // The last cell is replaced by the exact end point, just as the first is by start.
            var next = k + 1 < _chain.Count ? Center(_chain[k + 1]) : end;
            // While the cell after k is visible from the anchor, k is no bend. Once it is hidden,
            // k becomes a corner and the new anchor.
            if (_grid.LineOfSight(anchor, next, mask)) continue;
            anchor = Center(_chain[k]);
            corners.Add(anchor);
        }
        corners.Add(end);
    }

    private Vector2 Center(int i) => new(i % _grid.Width + 0.5f, i / _grid.Width + 0.5f);

    /// <summary>
    /// Cost over open ground: an offset of 3 by 1 gives 3 + 0.414, one diagonal and two straight
    /// steps. It never exceeds the real cost, so closed cells need no reopening.
    /// </summary>
    private static float Octile(int x, int z, Vector2 goal)
    {
        float dx = MathF.Abs(x + 0.5f - goal.X), dz = MathF.Abs(z + 0.5f - goal.Y);
        return MathF.Max(dx, dz) + (Sqrt2 - 1f) * MathF.Min(dx, dz);
    }
}
