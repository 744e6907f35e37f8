/*
 * Bakes small meshes from boxes and checks the paths, nearest-point samples, area masks and
 * triangulation they give. Many tests take a layout from NavFixtures, query the baked mesh, and
 * compare corners or distances with figures worked out by hand from that layout. The expected
 * figures count on the default bake keeping half a metre clear of obstacles and of the ground's
 * rim, so a change of that default moves most ranges here.
 */
using System.Numerics;
using Marrowgate.Platform.Navigation;

namespace Marrowgate.Platform.Tests.Navigation;

public class NavMeshTests
{
    /// <summary>
    /// Must stay equal to the obstacle in NavFixtures.Wall, because the crossing check uses this
    /// copy and not the baked mesh.
    /// </summary>
    private static readonly NavBox WallBox = NavFixtures.Block(8, -1, 12, 14);

    [Fact]
    public void Path_bends_round_the_end_of_a_wall_and_never_through_it()
    {
        var mesh = NavFixtures.Wall();
        var start = new Vector3(4, 0, 4);
        var end = new Vector3(16, 0, 4);

        var path = mesh.CalculatePath(start, end);

        Assert.Equal(NavPathStatus.Complete, path.Status);
        var c = path.Corners;
        // Start, one bend at each corner of the wall's north end, and the end point.
        Assert.Equal(4, c.Count);
        Assert.Equal(start, c[0]);
        Assert.Equal(end, c[^1]);
        // The two bends hug the wall's far end, one agent radius (plus under a cell) clear of it.
        Assert.InRange(c[1].X, 7.0f, 7.5f);
        Assert.InRange(c[1].Z, 14.5f, 15.0f);
        Assert.InRange(c[2].X, 12.5f, 13.0f);
        Assert.InRange(c[2].Z, 14.5f, 15.0f);
        // The margin is a little under the half metre of clearance, so a path that runs along the
        // widened edge passes and one that cuts into it fails.
        Assert.False(NavFixtures.Crosses(c, WallBox, 0.45f));
        Assert.All(c, p => Assert.Equal(0f, p.Y));
    }

    [Theory]
    [InlineData(2, 17, 18, 17)]    // north of the wall, straight along x
    [InlineData(2, 16, 18, 19)]    // north of the wall, slanted
    [InlineData(4, 4, 6, 12)]      // both west of it
    [InlineData(13, 1, 18.5f, 18.5f)] // both east of it
    public void Path_where_the_way_is_clear_is_a_single_segment(float x0, float z0, float x1, float z1)
    {
        var mesh = NavFixtures.Wall();
        var a = new Vector3(x0, 0, z0);
        var b = new Vector3(x1, 0, z1);
        Assert.True(mesh.IsClear(a, b));
        var path = mesh.CalculatePath(a, b);
        Assert.Equal([a, b], path.Corners);
    }

    [Fact]
    public void Path_around_a_wall_is_close_to_the_shortest_taut_route()
    {
        var mesh = NavFixtures.Wall();
        var path = mesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(18, 0, 2));
        // Round the wall's end at about (7.25, 14.75) and (12.75, 14.75).
        float ideal = Vector2.Distance(new(2, 2), new(7.25f, 14.75f)) + 5.5f + Vector2.Distance(new(12.75f, 14.75f), new(18, 2));
        Assert.InRange(path.Length, ideal - 0.5f, ideal + 0.5f);
    }

    [Fact]
    public void City_blocks_are_walked_round_along_streets()
    {
        var input = new NavBakeInput().Surface(NavFixtures.Ground(100));
        var blocks = new List<NavBox>();
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            // Blocks cover 6 to 27, 39 to 60 and 72 to 93 on both axes, which leaves streets 12 m
            // wide between them. Three of them sit on the diagonal, so the straight line from
            // start to end is blocked.
            var b = NavFixtures.Block(i * 33 + 6, j * 33 + 6, i * 33 + 27, j * 33 + 27, 20);
            blocks.Add(b);
            input.Obstacle(b);
        }
        var mesh = NavMesh.Bake(input);

        var path = mesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(98, 0, 98));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.All(blocks, b => Assert.False(NavFixtures.Crosses(path.Corners, b, 0.45f)));
        // Taut: it cuts across the crossings, shorter than any walk along the street grid (192 m).
        Assert.InRange(path.Length, 96f * MathF.Sqrt(2f), 180f);
    }

    [Fact]
    public void Enclosed_area_has_no_complete_path_and_a_partial_one_to_its_wall()
    {
        var mesh = NavFixtures.Enclosure();
        var outside = new Vector3(5, 0, 5);
        var inside = new Vector3(25, 0, 25);

        var path = new NavPath();
        // A partial path still returns true, so a caller that must arrive has to look at the
        // status or ask HasCompletePath.
        Assert.True(mesh.CalculatePath(outside, inside, NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.False(mesh.HasCompletePath(outside, inside));
        Assert.True(mesh.HasCompletePath(inside, new Vector3(27, 0, 23)));
        // The partial path stops outside, at the middle of a wall: the reachable point nearest the target.
        var last = path.Corners[^1];
        // The start lies south-west of the square, and either the west or the south wall is an
        // equally near place to stop.
        Assert.True(last.X < 20f || last.Z < 20f);
        // The outer wall face is 5 m from the target at 25, and half a metre of clearance makes
        // 5.5; the rest of the range leaves room for the cell size.
        Assert.InRange(Vector3.Distance(last, inside), 5.5f, 6.3f);
    }

    [Fact]
    public void End_just_inside_a_thin_enclosure_is_not_reached_through_its_wall()
    {
        // Walls 0.2 m thick: the inside floor starts about 1.3 m from the outside floor.
        var mesh = NavMesh.Bake(new NavBakeInput().Surface(NavFixtures.Ground(40))
            .Obstacle(NavFixtures.Block(20, 20, 30, 20.2f)).Obstacle(NavFixtures.Block(20, 29.8f, 30, 30))
            .Obstacle(NavFixtures.Block(20, 20, 20.2f, 30)).Obstacle(NavFixtures.Block(29.8f, 20, 30, 30)));
        // The end is on the inside floor, less than 2 m from the outside floor at z = 19.5. A
        // lookup that took nearby floor across the wall as the same place would call this path
        // complete.
        var path = mesh.CalculatePath(new Vector3(5, 0, 5), new Vector3(25, 0, 21.2f));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.True(path.Corners[^1].Z < 20f);
    }

    [Fact]
    public void Start_off_the_mesh_gives_no_path()
    {
        var mesh = NavFixtures.Wall();
        var path = new NavPath();
        // The ground ends at 20, so a start at 100 has no floor near it.
        Assert.False(mesh.CalculatePath(new Vector3(100, 0, 100), new Vector3(4, 0, 4), NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Empty(path.Corners);
    }

    [Theory]
    [InlineData(500f, 0f, 500f, 5f)]   // far outside the ground
    [InlineData(10f, 50f, 10f, 10f)]   // high above it
    [InlineData(10f, 0f, 5f, 0.3f)]    // inside the wall, farther than the radius from its edge
    public void Sampling_far_from_walkable_ground_finds_nothing(float x, float y, float z, float radius)
    {
        var hit = NavFixtures.Wall().SamplePosition(new Vector3(x, y, z), radius, 1);
        Assert.False(hit.Hit);
        // A miss carries a position that is not finite, so Hit has to be checked before the
        // position is used.
        Assert.False(float.IsFinite(hit.Position.X));
    }

    [Fact]
    public void Sampling_returns_the_nearest_walkable_point()
    {
        var mesh = NavFixtures.Wall();
        var open = mesh.SamplePosition(new Vector3(4, 1, 4), 2f, 1);
        Assert.True(open.Hit);
        Assert.Equal(new Vector3(4, 0, 4), open.Position);
        // The distance counts height too: the query point is 1 m straight above the floor point
        // found.
        Assert.Equal(1f, open.Distance, 3);
        Assert.Equal(0, open.Area);

        // From inside the wall, the nearest free ground is just beyond its inflated edge.
        var fromWall = mesh.SamplePosition(new Vector3(11.8f, 0, 5), 3f, 1);
        Assert.True(fromWall.Hit);
        Assert.InRange(fromWall.Position.X, 12.5f, 12.6f);
        Assert.Equal(5f, fromWall.Position.Z, 3);
    }

    [Fact]
    public void Area_mask_keeps_paths_and_samples_off_excluded_areas()
    {
        // A strip of area 3 across the ground, except for a gap at the north end.
        var mesh = NavMesh.Bake(new NavBakeInput()
            .Surface(NavFixtures.Ground())
            .Surface(NavBox.FromMinMax(new Vector3(9, -1, 0), new Vector3(11, 0, 16), area: 3)));
        var a = new Vector3(4, 0, 4);
        var b = new Vector3(16, 0, 4);

        Assert.Equal(2, mesh.CalculatePath(a, b, NavMesh.AllAreas).Corners.Count);

        // A mask holds one bit per area number, so 1 allows only area 0 and 1 << 3 only area 3.
        var groundOnly = mesh.CalculatePath(a, b, 1);
        Assert.Equal(NavPathStatus.Complete, groundOnly.Status);
        Assert.All(groundOnly.Corners, p => Assert.False(p.X is > 9f and < 11f && p.Z < 16f));
        Assert.Contains(groundOnly.Corners, p => p.Z >= 16f);
        // Corners may all lie off the strip while a segment between them cuts it, so the segments
        // are sampled as well.
        Assert.False(NavFixtures.Crosses(groundOnly.Corners, NavBox.FromMinMax(new Vector3(9, 0, 0), new Vector3(11, 1, 16)), 0f));

        Assert.False(mesh.SamplePosition(new Vector3(10, 0, 8), 0.5f, 1).Hit);
        Assert.Equal(3, mesh.SamplePosition(new Vector3(10, 0, 8), 0.5f, 1 << 3).Area);
        // The shift binds before the or, so the expected value is 1 | 8 = 9, the bits of the two
        // areas baked in.
        Assert.Equal(1 | 1 << 3, mesh.Areas);
    }

    [Fact]
    public void Floor_height_comes_from_the_top_of_the_walkable_box()
    {
        var mesh = NavMesh.Bake(new NavBakeInput().Surface(NavBox.FromMinMax(new Vector3(0, 2, 0), new Vector3(10, 3, 10))));
        var path = mesh.CalculatePath(new Vector3(2, 3, 2), new Vector3(8, 3, 8));
        Assert.All(path.Corners, p => Assert.Equal(3f, p.Y));
    }

    [Fact]
    public void Triangulation_covers_the_walkable_ground_less_the_agent_radius()
    {
        var mesh = NavFixtures.Wall();
        var t = mesh.CalculateTriangulation();
        Assert.Equal(0, t.Indices.Length % 3);
        Assert.Equal(t.Indices.Length / 3, t.Areas.Length);
        Assert.All(t.Indices, i => Assert.InRange(i, 0, t.Vertices.Length - 1));
        var (min, max) = mesh.Bounds;
        // The ground runs from 0 to 20, and half a metre is taken off each side.
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), min);
        Assert.Equal(new Vector3(19.5f, 0, 19.5f), max);

        // Summed triangle area: the ground less its eroded rim and the inflated wall.
        float area = 0f;
        for (int i = 0; i < t.Indices.Length; i += 3)
        {
            var a = t.Vertices[t.Indices[i]]; var b = t.Vertices[t.Indices[i + 1]]; var c = t.Vertices[t.Indices[i + 2]];
            area += Vector3.Cross(b - a, c - a).Length() * 0.5f;
        }
        // The eroded ground is 19 × 19 = 361. The widened wall takes 5 × 14.5 = 72.5, but its
        // first half metre lies in the rim already removed, so 2.5 is added back, which gives 291.
        Assert.Equal(19f * 19f - 5f * 14.5f + 5f * 0.5f, area, 1);
    }

    [Fact]
    public void Empty_input_bakes_an_empty_mesh()
    {
        var mesh = NavMesh.Bake(new NavBakeInput());
        Assert.True(mesh.IsEmpty);
        Assert.Empty(mesh.CalculateTriangulation().Vertices);
        Assert.False(mesh.SamplePosition(Vector3.Zero, 100f).Hit);
        Assert.False(mesh.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, new NavPath()));
    }

    [Fact]
    public void Bake_refuses_bad_settings()
    {
        var input = new NavBakeInput().Surface(NavFixtures.Ground());
        Assert.Throws<ArgumentOutOfRangeException>(() => NavMesh.Bake(input, new NavBakeSettings { CellSize = 0f }));
        // Areas are picked by bits of an int mask, so numbers 0 to 31 fit and 32 does not.
        Assert.Throws<ArgumentOutOfRangeException>(() => NavMesh.Bake(new NavBakeInput().Surface(NavFixtures.Ground(area: 32))));
        // 100,000 m at 0.1 m a cell would be a million cells a side. Assert.Throws wants the exact
        // type, so an ArgumentOutOfRangeException would not pass here.
        Assert.Throws<ArgumentException>(() => NavMesh.Bake(new NavBakeInput().Surface(NavFixtures.Ground(100_000)), new NavBakeSettings { CellSize = 0.1f }));
    }

    [Theory]
    [InlineData(-1e30f, 0f, 10f)]
    [InlineData(1e30f, -1e30f, 10f)]
    [InlineData(-3.4e38f, 3.4e38f, 3.4e38f)]
    public void Sampling_far_off_the_grid_finds_nothing_near_and_never_throws(float x, float z, float reach)
    {
        var mesh = NavFixtures.Wall();
        var hit = mesh.SamplePosition(new Vector3(x, 0, z), reach);
        // The square of 1e30 overflows a float to infinity, so these inputs strain the distance
        // arithmetic. With the huge reach the test asks only that nothing is thrown.
        if (reach < 1e6f) Assert.False(hit.Hit);
    }
}
