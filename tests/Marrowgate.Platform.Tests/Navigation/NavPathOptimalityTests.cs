/*
 * Scatters seeded random obstacles over 60 m of ground, then compares each complete mesh path with
 * one found by GridSearch on the same baked grid. Every segment of a returned path must be clear,
 * and a complete path may be longer than the cell path only by half a cell. The seed fixes both
 * layout and queries, so a failure can be repeated, but adding or reordering random draws changes
 * every case after them.
 */
using System.Numerics;
using Marrowgate.Platform.Navigation;

namespace Marrowgate.Platform.Tests.Navigation;

/// <summary>The corner-graph search against a plain cell-by-cell search on scattered obstacles.</summary>
public class NavPathOptimalityTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Corner_paths_stay_clear_and_are_no_longer_than_cell_paths(int seed)
    {
        var random = new Random(seed);
        var input = new NavBakeInput().Surface(NavFixtures.Ground(60));
        for (int i = 0; i < 25; i++)
        {
            // Sides are 1 to 9 m long, so blocks may overlap one another or stick out past the
            // ground's edge at 60.
            float x = random.NextSingle() * 55f, z = random.NextSingle() * 55f;
            input.Obstacle(NavFixtures.Block(x, z, x + 1f + random.NextSingle() * 8f, z + 1f + random.NextSingle() * 8f));
        }
        var mesh = NavMesh.Bake(input);
        var cells = new GridSearch(mesh.Grid);

        int compared = 0;
        for (int q = 0; q < 40; q++)
        {
            var a = mesh.SamplePosition(new Vector3(random.NextSingle() * 60f, 0, random.NextSingle() * 60f), 3f);
            var b = mesh.SamplePosition(new Vector3(random.NextSingle() * 60f, 0, random.NextSingle() * 60f), 3f);
            // A point deep inside an obstacle has no floor within 3 m, so that query is skipped.
            if (!a.Hit || !b.Hit) continue;

            var path = mesh.CalculatePath(a.Position, b.Position);
            var corners = path.Corners;
            for (int i = 1; i < corners.Count; i++)
                Assert.True(mesh.IsClear(corners[i - 1], corners[i]), $"segment {i} of query {q} leaves the mesh");
            // Partial paths have had their segments checked, but they stop short of b and cannot
            // be compared by length.
            if (path.Status != NavPathStatus.Complete) continue;
            Assert.Equal(a.Position, corners[0]);
            Assert.Equal(b.Position, corners[^1]);

            var pulled = new List<Vector2>();
            Assert.True(cells.Search(mesh.Grid.ToGrid(a.Position), mesh.Grid.ToGrid(b.Position), uint.MaxValue, pulled, out _));
            float cellLength = 0f;
            // Starting at a counts the leg to the first pulled point. If the list already begins
            // at a, that leg adds zero.
            var prev = mesh.Grid.ToGrid(a.Position);
            foreach (var p in pulled) { cellLength += Vector2.Distance(prev, p); prev = p; }
            // The search works in grid units, so the sum is scaled to metres before the
            // comparison.
            cellLength *= mesh.Grid.CellSize;
            // Bends sit on cell centres, so a pulled cell chain may shave off a fraction of a cell.
            Assert.True(path.Length <= cellLength + 0.5f * mesh.Grid.CellSize, $"query {q}: {path.Length} > {cellLength}");
            compared++;
        }
        // Guards against passing with hardly anything tested: over 10 of the 40 queries must get
        // as far as the comparison.
        Assert.True(compared > 10);
    }
}
