using System.Numerics;

namespace Marrowgate.Platform.Navigation;

/// <summary>
/// Visibility graph over the convex corners of the blocked cells: a shortest path on the grid
/// plane only ever bends at such corners, so searching this small graph gives taut
/// any-angle paths without touching every cell. Built for the walkable cells of every area.
/// A* on it is steered by distances to a few far-apart landmark corners, which bound the
/// remaining distance much better than the straight line does in a street grid.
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
    private readonly float[] _toGoal;
    private readonly int[] _seesGoal;
    private readonly PriorityQueue<int, float> _open = new();
    private int _stamp;

    private const int Landmarks = 8;
    private int _landmarkCount;
    private float[] _landmarkDistance = [];
    private readonly float[] _goalToLandmark = new float[Landmarks];
    private readonly int[] _landmarks = new int[Landmarks];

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

        // Search edges: pairs that see each other and can both be bends of a taut path. Landmark
        // distances need the true visibility distances, so they also use the pairs pruned here.
        var lists = new List<int>[n];
        var extra = new List<int>[n];
        for (int i = 0; i < n; i++) { lists[i] = new List<int>(); extra[i] = new List<int>(); }
        for (int i = 0; i < n; i++)
        for (int j = i + 1; j < n; j++)
        {
            if (_regions[i] != _regions[j]) continue;
            bool taut = Useful(i, _points[j]) && Useful(j, _points[i]);
            if (!grid.LineOfSight(_points[i], _points[j], all)) continue;
            var into = taut ? lists : extra;
            into[i].Add(j);
            into[j].Add(i);
        }
        (_edgeStart, _edgeTarget, _edgeCost) = Pack(lists, null);
        var (allStart, allTarget, allCost) = Pack(lists, extra);

        _g = new float[n + 1];
        _parent = new int[n + 1];
        _seen = new int[n + 1];
        _closed = new int[n + 1];
        _toGoal = new float[n];
        _seesGoal = new int[n];
        ChooseLandmarks(Landmarks, allStart, allTarget, allCost);
    }

    public int NodeCount => _points.Length;
    public int EdgeCount => _edgeTarget.Length / 2;

    private int Cell(Vector2 p) => _grid.Index((int)p.X, (int)p.Y);

    /// <summary>
    /// A path coming from <paramref name="p"/> can wrap round corner <paramref name="i"/> unless
    /// p lies in the quadrant facing away from every blocked diagonal of the corner.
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
        if (++_stamp == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); Array.Clear(_seesGoal); _stamp = 1; }
        uint all = uint.MaxValue;

        // The corners the goal sees, and from them the goal's exact distance to every landmark.
        Array.Fill(_goalToLandmark, float.PositiveInfinity);
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            if (_regions[i] != region || !Useful(i, goal) || !_grid.LineOfSight(_points[i], goal, all)) continue;
            float d = Vector2.Distance(_points[i], goal);
            _seesGoal[i] = _stamp;
            _toGoal[i] = d;
            any = true;
            for (int l = 0; l < _landmarkCount; l++)
                _goalToLandmark[l] = MathF.Min(_goalToLandmark[l], _landmarkDistance[l * n + i] + d);
        }
        if (!any) return false;
        for (int l = 0; l < _landmarkCount; l++)
        {
            int m = _landmarks[l];
            if (_regions[m] == region && _grid.LineOfSight(_points[m], goal, all))
                _goalToLandmark[l] = MathF.Min(_goalToLandmark[l], Vector2.Distance(_points[m], goal));
        }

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
            if (_seesGoal[u] == _stamp && gu + _toGoal[u] < bestGoal)
            {
                bestGoal = gu + _toGoal[u];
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
        _open.Enqueue(v, g + Estimate(v, goal));
    }

    /// <summary>
    /// Lower bound of the distance from corner v to the goal: the straight line, or better, how
    /// much farther one is than the other from a landmark (triangle inequality on the graph).
    /// </summary>
    private float Estimate(int v, Vector2 goal)
    {
        float h = Vector2.Distance(_points[v], goal);
        int n = _points.Length;
        for (int l = 0; l < _landmarkCount; l++)
        {
            float dv = _landmarkDistance[l * n + v], dg = _goalToLandmark[l];
            if (float.IsPositiveInfinity(dv) || float.IsPositiveInfinity(dg)) continue;
            h = MathF.Max(h, MathF.Abs(dg - dv));
        }
        return h;
    }

    // ---- Landmarks ---------------------------------------------------------------------------

    /// <summary>Adjacency lists as compact arrays (start offsets, targets, lengths).</summary>
    private (int[], int[], float[]) Pack(List<int>[] lists, List<int>[]? more)
    {
        int n = lists.Length;
        var start = new int[n + 1];
        for (int i = 0; i < n; i++) start[i + 1] = start[i] + lists[i].Count + (more?[i].Count ?? 0);
        var target = new int[start[n]];
        var cost = new float[start[n]];
        for (int i = 0; i < n; i++)
        {
            int e = start[i];
            foreach (var j in lists[i]) { target[e] = j; cost[e++] = Vector2.Distance(_points[i], _points[j]); }
            if (more is null) continue;
            foreach (var j in more[i]) { target[e] = j; cost[e++] = Vector2.Distance(_points[i], _points[j]); }
        }
        return (start, target, cost);
    }

    private void ChooseLandmarks(int wanted, int[] edgeStart, int[] edgeTarget, float[] edgeCost)
    {
        int n = _points.Length;
        _landmarkCount = Math.Min(wanted, n);
        _landmarkDistance = new float[_landmarkCount * n];
        if (n == 0) return;
        // Far apart: each next landmark is the corner farthest (by graph) from those chosen,
        // and a corner no landmark reaches yet counts as farthest, so every region gets some.
        var nearest = new float[n];
        Array.Fill(nearest, float.PositiveInfinity);
        int next = 0;
        for (int i = 1; i < n; i++)
            if (_points[i].X + _points[i].Y < _points[next].X + _points[next].Y) next = i;
        var scratch = new float[n];
        for (int l = 0; l < _landmarkCount; l++)
        {
            Dijkstra(next, scratch, edgeStart, edgeTarget, edgeCost);
            _landmarks[l] = next;
            Array.Copy(scratch, 0, _landmarkDistance, l * n, n);
            int far = -1;
            for (int i = 0; i < n; i++)
            {
                nearest[i] = MathF.Min(nearest[i], scratch[i]);
                if (nearest[i] > 0f && (far < 0 || nearest[i] > nearest[far])) far = i;
            }
            if (far < 0) { _landmarkCount = l + 1; break; }
            next = far;
        }
    }

    private static void Dijkstra(int source, float[] distance, int[] edgeStart, int[] edgeTarget, float[] edgeCost)
    {
        Array.Fill(distance, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        distance[source] = 0f;
        queue.Enqueue(source, 0f);
        while (queue.TryDequeue(out int u, out float d))
        {
            if (d > distance[u]) continue;
            for (int e = edgeStart[u]; e < edgeStart[u + 1]; e++)
            {
                int v = edgeTarget[e];
                float nd = d + edgeCost[e];
                if (nd >= distance[v]) continue;
                distance[v] = nd;
                queue.Enqueue(v, nd);
            }
        }
    }
}
