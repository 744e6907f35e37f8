using System.Numerics;

namespace Marrowgate.Platform.Navigation;

/// <summary>
/// Visibility graph over the convex corners of the blocked cells: a shortest path on the grid
/// plane only ever bends at such corners, so searching this small graph gives taut
/// any-angle paths without touching every cell. Built for the walkable cells of every area.
/// </summary>
internal sealed class CornerGraph
{
    private static readonly (int Dx, int Dz)[] Diagonals = [(1, 1), (-1, 1), (-1, -1), (1, -1)];

    private readonly NavGrid _grid;
    private readonly Vector2[] _points;
    private readonly byte[] _quadrants;   // bit q: the diagonal neighbour Diagonals[q] is blocked
    private readonly int[] _regions;
    private readonly int[] _edgeStart;
    private readonly int[] _edgeTarget;
    private readonly float[] _edgeCost;

    // Per-query scratch, stamped so nothing needs clearing between queries.
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly PriorityQueue<int, float> _open = new();
    private int _stamp;

    public CornerGraph(NavGrid grid)
    {
        _grid = grid;
        var points = new List<Vector2>();
        var quadrants = new List<byte>();
        const uint all = uint.MaxValue;
        for (int z = 0; z < grid.Depth; z++)
        for (int x = 0; x < grid.Width; x++)
        {
            if (!grid.Walkable(x, z, all)) continue;
            byte q = 0;
            for (int k = 0; k < 4; k++)
            {
                var (dx, dz) = Diagonals[k];
                if (!grid.Walkable(x + dx, z + dz, all) && grid.Walkable(x + dx, z, all) && grid.Walkable(x, z + dz, all))
                    q |= (byte)(1 << k);
            }
            if (q == 0) continue;
            points.Add(new Vector2(x + 0.5f, z + 0.5f));
            quadrants.Add(q);
        }
        _points = points.ToArray();
        _quadrants = quadrants.ToArray();
        int n = _points.Length;
        _regions = new int[n];
        for (int i = 0; i < n; i++) _regions[i] = grid.Regions[Cell(_points[i])];

        var lists = new List<int>[n];
        for (int i = 0; i < n; i++) lists[i] = new List<int>();
        for (int i = 0; i < n; i++)
        for (int j = i + 1; j < n; j++)
        {
            if (_regions[i] != _regions[j]) continue;
            if (!Useful(i, _points[j]) || !Useful(j, _points[i])) continue;
            if (!grid.LineOfSight(_points[i], _points[j], all)) continue;
            lists[i].Add(j);
            lists[j].Add(i);
        }
        _edgeStart = new int[n + 1];
        for (int i = 0; i < n; i++) _edgeStart[i + 1] = _edgeStart[i] + lists[i].Count;
        _edgeTarget = new int[_edgeStart[n]];
        _edgeCost = new float[_edgeStart[n]];
        for (int i = 0; i < n; i++)
        {
            int e = _edgeStart[i];
            foreach (var j in lists[i])
            {
                _edgeTarget[e] = j;
                _edgeCost[e] = Vector2.Distance(_points[i], _points[j]);
                e++;
            }
        }

        _g = new float[n + 1];
        _parent = new int[n + 1];
        _seen = new int[n + 1];
        _closed = new int[n + 1];
    }

    public int NodeCount => _points.Length;
    public int EdgeCount => _edgeTarget.Length / 2;

    private int Cell(Vector2 p) => _grid.Index((int)p.X, (int)p.Y);

    /// <summary>
    /// A path can only wrap round corner <paramref name="i"/> coming from <paramref name="p"/>
    /// unless p lies in the quadrant facing away from every blocked diagonal of the corner.
    /// </summary>
    private bool Useful(int i, Vector2 p)
    {
        var c = _points[i];
        byte q = _quadrants[i];
        for (int k = 0; k < 4; k++)
        {
            if ((q & (1 << k)) == 0) continue;
            var (dx, dz) = Diagonals[k];
            if (!((p.X - c.X) * dx < 0f && (p.Y - c.Y) * dz < 0f)) return true;
        }
        return false;
    }

    /// <summary>
    /// Shortest corner sequence from <paramref name="start"/> to <paramref name="goal"/> (grid
    /// points in one region that do not see each other); false when the graph has no route.
    /// </summary>
    public bool Search(Vector2 start, Vector2 goal, int region, List<Vector2> corners)
    {
        int n = _points.Length;
        int startNode = n;
        if (++_stamp == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _stamp = 1; }
        uint all = uint.MaxValue;

        _open.Clear();
        _g[startNode] = 0f;
        _seen[startNode] = _stamp;
        float bestGoal = float.PositiveInfinity;
        int bestLast = -1;
        for (int i = 0; i < n; i++)
        {
            if (_regions[i] != region || !Useful(i, start)) continue;
            if (!_grid.LineOfSight(start, _points[i], all)) continue;
            Relax(i, startNode, Vector2.Distance(start, _points[i]), goal);
        }

        while (_open.TryDequeue(out int u, out float f))
        {
            if (f >= bestGoal) break;
            if (_closed[u] == _stamp) continue;
            _closed[u] = _stamp;
            float gu = _g[u];
            // Whether u sees the goal is only asked of the corners the search closes.
            float toGoal = Vector2.Distance(_points[u], goal);
            if (gu + toGoal < bestGoal && Useful(u, goal) && _grid.LineOfSight(_points[u], goal, all))
            {
                bestGoal = gu + toGoal;
                bestLast = u;
            }
            for (int e = _edgeStart[u]; e < _edgeStart[u + 1]; e++)
            {
                int v = _edgeTarget[e];
                if (_closed[v] == _stamp) continue;
                Relax(v, u, gu + _edgeCost[e], goal);
            }
        }
        if (bestLast < 0) return false;

        int first = corners.Count;
        for (int k = bestLast; k != startNode; k = _parent[k]) corners.Add(_points[k]);
        corners.Reverse(first, corners.Count - first);
        return true;
    }

    private void Relax(int v, int from, float g, Vector2 goal)
    {
        if (_seen[v] == _stamp && g >= _g[v]) return;
        _seen[v] = _stamp;
        _g[v] = g;
        _parent[v] = from;
        _open.Enqueue(v, g + Vector2.Distance(_points[v], goal));
    }
}
