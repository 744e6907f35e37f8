using System.Numerics;

namespace Marrowgate.Platform.Navigation;

/// <summary>
/// A baked navigation mesh: a fine grid of walkable cells, each with an area (0 to 31) and a
/// floor height. Paths are any-angle polylines that bend only at obstacle corners. Area
/// masks select areas by bit: mask 1 is area 0, the walkable ground.
/// </summary>
public sealed class NavMesh
{
    public const int AllAreas = -1;

    private readonly NavGrid _grid;
    private readonly CornerGraph _graph;
    private GridSearch? _gridSearch;
    private NavTriangulation? _triangulation;
    private (Vector3, Vector3)? _bounds;
    private readonly List<Vector2> _scratch = new();

    private NavMesh(NavGrid grid, NavBakeSettings settings)
    {
        _grid = grid;
        Settings = settings;
        _graph = new CornerGraph(grid);
    }

    /// <summary>A mesh with nothing walkable.</summary>
    public static NavMesh Empty { get; } = new(new NavGrid(0, 0, 0f, 0f, 1f), new NavBakeSettings());

    public static NavMesh Bake(NavBakeInput input, NavBakeSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(input);
        settings ??= new NavBakeSettings();
        return new NavMesh(NavMeshBaker.Bake(input, settings), settings);
    }

    public NavBakeSettings Settings { get; }

    /// <summary>How far off the mesh the ends of a path query may lie and still be snapped onto it.</summary>
    public float QuerySnapDistance { get; set; } = 2f;

    public bool IsEmpty => _grid.PresentAreas == 0;

    /// <summary>Bit per area present on the mesh.</summary>
    public int Areas => (int)_grid.PresentAreas;

    public int CornerCount => _graph.NodeCount;

    internal NavGrid Grid => _grid;

    // ---- Queries ---------------------------------------------------------------------------

    /// <summary>The point of the mesh (areas in <paramref name="areaMask"/>) nearest to <paramref name="point"/> within <paramref name="maxDistance"/>.</summary>
    public NavHit SamplePosition(Vector3 point, float maxDistance, int areaMask = AllAreas) =>
        _grid.Nearest(point, maxDistance, (uint)areaMask);

    public bool SamplePosition(Vector3 point, out NavHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = SamplePosition(point, maxDistance, areaMask);
        return hit.Hit;
    }

    /// <summary>Floor height under a point, if the point is over a walkable cell.</summary>
    public bool TryGetHeight(Vector3 point, out float height)
    {
        int i = _grid.CellAt(point);
        height = i >= 0 && _grid.Areas[i] != NavGrid.Blocked ? _grid.Heights[i] : 0f;
        return i >= 0 && _grid.Areas[i] != NavGrid.Blocked;
    }

    /// <summary>True when the segment stays on the mesh (its plane projection).</summary>
    public bool IsClear(Vector3 from, Vector3 to, int areaMask = AllAreas) =>
        _grid.LineOfSight(_grid.ToGrid(from), _grid.ToGrid(to), (uint)areaMask);

    /// <summary>True when a path reaches <paramref name="end"/> completely.</summary>
    public bool HasCompletePath(Vector3 start, Vector3 end, int areaMask = AllAreas)
    {
        var path = new NavPath();
        return CalculatePath(start, end, areaMask, path) && path.Status == NavPathStatus.Complete;
    }

    public NavPath CalculatePath(Vector3 start, Vector3 end, int areaMask = AllAreas)
    {
        var path = new NavPath();
        CalculatePath(start, end, areaMask, path);
        return path;
    }

    /// <summary>
    /// Fills <paramref name="path"/> with the corners from start to end. When the end cannot be
    /// reached the path is partial and ends at the reachable point nearest to it. Returns false
    /// (and an invalid, empty path) when the start is not on the mesh.
    /// </summary>
    public bool CalculatePath(Vector3 start, Vector3 end, int areaMask, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        uint mask = (uint)areaMask & _grid.PresentAreas;
        if (mask == 0) return false;
        var from = _grid.Nearest(start, QuerySnapDistance, mask);
        if (!from.Hit) return false;
        int fromCell = _grid.CellAt(from.Position);
        var a = _grid.ToGrid(from.Position);

        _scratch.Clear();
        bool complete;
        Vector3 last;
        if (mask == _grid.PresentAreas)
        {
            int region = _grid.Regions[fromCell];
            // Complete only when the end's own nearest floor is reachable, not some floor behind a wall.
            var to = _grid.Nearest(end, QuerySnapDistance, mask);
            complete = to.Hit && _grid.Regions[_grid.CellAt(to.Position)] == region;
            if (!complete) to = NearestInRegion(end, region);
            last = to.Position;
            var b = _grid.ToGrid(last);
            if (!_grid.LineOfSight(a, b, mask) && !_graph.Search(a, b, region, _scratch))
            {
                // One region always has a route, but should the corners miss it, walk the cells.
                _scratch.Clear();
                _gridSearch ??= new GridSearch(_grid);
                complete &= _gridSearch.Search(a, b, mask, _scratch, out var reached);
                _scratch.RemoveAt(_scratch.Count - 1);
                if (!complete) last = CellPoint(reached);
            }
        }
        else
        {
            _gridSearch ??= new GridSearch(_grid);
            var to = _grid.Nearest(end, QuerySnapDistance, mask);
            var target = to.Hit ? _grid.ToGrid(to.Position) : _grid.ToGrid(end);
            complete = _gridSearch.Search(a, target, mask, _scratch, out var reached) && to.Hit;
            _scratch.RemoveAt(_scratch.Count - 1);
            last = to.Hit && complete ? to.Position : CellPoint(reached);
        }

        path.CornerList.Add(from.Position);
        foreach (var c in _scratch) path.CornerList.Add(CellPoint(c));
        if (Vector3.DistanceSquared(last, from.Position) > 0f || path.CornerList.Count > 1) path.CornerList.Add(last);
        path.Status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        return true;
    }

    private Vector3 CellPoint(Vector2 grid)
    {
        int i = _grid.Index(Math.Clamp((int)grid.X, 0, _grid.Width - 1), Math.Clamp((int)grid.Y, 0, _grid.Depth - 1));
        return _grid.ToWorld(grid, i);
    }

    /// <summary>The point of a region nearest to <paramref name="point"/>, however far.</summary>
    private NavHit NearestInRegion(Vector3 point, int region) =>
        _grid.Nearest(point, float.MaxValue, uint.MaxValue, region);

    // ---- Geometry --------------------------------------------------------------------------

    /// <summary>The walkable cells as triangles (rows of equal cells merged into strips).</summary>
    public NavTriangulation CalculateTriangulation() => _triangulation ??= NavTriangulator.Build(_grid);

    /// <summary>Box round every vertex of the triangulation (zero for an empty mesh).</summary>
    public (Vector3 Min, Vector3 Max) Bounds => _bounds ??= ComputeBounds();

    private (Vector3, Vector3) ComputeBounds()
    {
        var t = CalculateTriangulation();
        if (t.Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in t.Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }
}
