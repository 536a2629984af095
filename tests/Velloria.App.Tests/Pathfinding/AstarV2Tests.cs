/*
 * Checks the static grid search AstarV2 against an independent reference and against hand-worked
 * cases. A test fills the shared grid through SetMapSize and ChangeBlock, calls FindPath, then
 * follows the returned goal node back to the start to judge the route. Random grids are compared
 * with a Dijkstra search over the same cells, while small drawn grids pin rounding, moved goals
 * and step limits. Grid, step counter and goal cell are static, so a test has to set the grid
 * before it searches and read the results before it searches again.
 */
using System.Numerics;
using Velloria.App.Diag;
using Velloria.App.Pathfinding;
using Velloria.App.Tests.Support;
using Velloria.Engine.Logging;

namespace Velloria.App.Tests.Pathfinding;

[Collection(RunAloneCollection.Name)] // one of its tests counts the bytes a search allocates
public class AstarV2Tests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so the static state
    /// left by one case is reset before the next.
    /// </summary>
    public AstarV2Tests() => AstarV2.Reset();

    private static Vector3 At(float x, float z) => new(x, 0f, z);

    /// <summary>A grid from rows of text, top row y = 0: '.' free, '#' wall (1), '2' a cell of value 2.</summary>
    private static void Grid(params string[] rows)
    {
        // The first row alone sets the width, so keep the rows equally long: ChangeBlock ignores
        // cells beyond the grid.
        AstarV2.SetMapSize(rows[0].Length, rows.Length);
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < rows[y].Length; x++)
            {
                AstarV2.ChangeBlock(x, y, rows[y][x] switch { '#' => 1, '2' => 2, _ => 0 });
            }
        }
    }

    /// <summary>
    /// Follows Parent from the goal until it is null and reverses the result, so the start comes
    /// first. Read a path before the next search, which reuses the nodes.
    /// </summary>
    private static List<ANode> PathOf(ANode goal)
    {
        var path = new List<ANode>();
        for (var n = goal; n is not null; n = n.Parent) path.Add(n);
        path.Reverse();
        return path;
    }

    /// <summary>
    /// Both coordinates change only on a diagonal step, which costs 14 against 10 for a straight
    /// one. The result has a meaning only for neighbouring cells.
    /// </summary>
    private static int StepCost(ANode a, ANode b) => a.X != b.X && a.Y != b.Y ? 14 : 10;

    /// <summary>The reference: Dijkstra over the same moves (eight, no corner check, only cells of value 0 entered).</summary>
    private static int? Dijkstra(int sx, int sy, int ex, int ey)
    {
        var w = AstarV2.mapWidth;
        var h = AstarV2.mapHeight;
        var dist = new int[w, h];
        for (var x = 0; x < w; x++) for (var y = 0; y < h; y++) dist[x, y] = int.MaxValue;
        var queue = new System.Collections.Generic.PriorityQueue<(int X, int Y), int>();
        dist[sx, sy] = 0;
        queue.Enqueue((sx, sy), 0);
        while (queue.TryDequeue(out var c, out var d))
        {
            // A cell is queued again whenever a cheaper way to it turns up, so an entry dearer
            // than the recorded distance is stale.
            if (d > dist[c.X, c.Y]) continue;
            // The answer is final only when the goal is taken from the queue; when it is first
            // reached, a cheaper way may still be waiting.
            if (c.X == ex && c.Y == ey) return d;
            for (var i = 0; i < 8; i++)
            {
                var nx = c.X + AstarV2.DIR[i, 0];
                var ny = c.Y + AstarV2.DIR[i, 1];
                // GetBlock gives 1 outside the grid, so this test also keeps the indexes into dist
                // within bounds.
                if (AstarV2.GetBlock(nx, ny) != 0) continue;
                // Relies on the first four rows of DIR being the straight moves and the last four
                // the diagonals.
                var nd = d + (i < 4 ? 10 : 14);
                if (nd >= dist[nx, ny]) continue;
                dist[nx, ny] = nd;
                queue.Enqueue((nx, ny), nd);
            }
        }

        return null;
    }

    [Theory]
    [InlineData(1, 12, 12, 0.25)]
    [InlineData(2, 30, 20, 0.30)]
    [InlineData(3, 40, 40, 0.40)]
    [InlineData(4, 64, 48, 0.20)]
    public void On_random_grids_the_search_finds_a_way_exactly_when_one_exists_and_it_costs_no_more_than_the_cheapest(int seed, int w, int h, double wallShare)
    {
        // The fixed seed makes each run see the same 40 grids, so a failure can be repeated.
        var random = new Random(seed);
        for (var round = 0; round < 40; round++)
        {
            AstarV2.SetMapSize(w, h);
            // Walls get the value 1 or 2, and both block the search.
            for (var x = 0; x < w; x++) for (var y = 0; y < h; y++) if (random.NextDouble() < wallShare) AstarV2.ChangeBlock(x, y, 1 + random.Next(2));
            var (sx, sy, ex, ey) = (random.Next(w), random.Next(h), random.Next(w), random.Next(h));
            // Both ends are freed because a goal on a wall would be moved to another cell, and the
            // end check below would fail. They may be the same cell, which gives a path of one
            // node and cost 0.
            AstarV2.ChangeBlock(sx, sy, 0);
            AstarV2.ChangeBlock(ex, ey, 0);

            var arrived = AstarV2.FindPath(At(sx, sy), At(ex, ey), -1, true, out var goal);
            var cheapest = Dijkstra(sx, sy, ex, ey);

            Assert.Equal(cheapest is not null, arrived);
            if (!arrived)
            {
                Assert.Null(goal);
                continue;
            }

            var path = PathOf(goal!);
            Assert.Equal((sx, sy), (path[0].X, path[0].Y));
            Assert.Equal((ex, ey), (path[^1].X, path[^1].Y));
            var cost = 0;
            for (var i = 1; i < path.Count; i++)
            {
                Assert.True(Math.Abs(path[i].X - path[i - 1].X) <= 1 && Math.Abs(path[i].Y - path[i - 1].Y) <= 1, "steps go to neighbour cells");
                Assert.Equal(0, AstarV2.GetBlock(path[i].X, path[i].Y));
                cost += StepCost(path[i - 1], path[i]);
                // H holds the cost from the start up to that node: a straight step followed by a
                // diagonal one gives 10, then 24.
                Assert.Equal(cost, path[i].H);
            }

            // The steps were just shown to be legal, so the cost cannot lie below Dijkstra's
            // minimum; equality means the way is a cheapest one.
            Assert.Equal(cheapest, cost);
        }
    }

    [Theory]
    // Start on the goal: one node taken, a path of one node.
    [InlineData(new[] { "...", "...", "..." }, 1f, 1f, 1f, 1f, true, 1, 1, 1)]
    // A straight step beside a wall is allowed.
    [InlineData(new[] { "###", "...", "###" }, 0f, 1f, 2f, 1f, true, 2, 1, 3)]
    // A diagonal step between two walls is allowed: no corner check.
    [InlineData(new[] { ".#", "#." }, 0f, 0f, 1f, 1f, true, 1, 1, 2)]
    // A goal on a wall moves to the first free cell of the scan around it, x outer, y inner, from x − 1 and y − 1.
    [InlineData(new[] { ".....", ".....", "..#..", ".....", "....." }, 4f, 0f, 2f, 2f, true, 1, 1, 4)]
    [InlineData(new[] { ".....", ".###.", ".###.", ".###.", "....." }, 4f, 0f, 2f, 2f, true, 0, 0, 5)]
    // The start rounds halves to even (2.5 → 2, 0.5 → 0); the goal is rounded in tenths, then cut (3.94 → 39 → 3).
    [InlineData(new[] { ".....", ".....", "....." }, 2.5f, 0.5f, 3.94f, 1.04f, true, 3, 1, 2)]
    // A cell of value 2 blocks the search.
    [InlineData(new[] { ".2.", ".2.", ".2." }, 0f, 1f, 2f, 1f, false, 2, 1, 0)]
    public void Edge_cases_of_a_search(string[] rows, float sx, float sz, float tx, float tz, bool arrives, int goalX, int goalY, int pathLength)
    {
        Grid(rows);

        var arrived = AstarV2.FindPath(At(sx, sz), At(tx, tz), -1, true, out var goal);

        Assert.Equal(arrives, arrived);
        // Compared before the early return, because the goal cell is settled even when the search
        // does not arrive.
        Assert.Equal((goalX, goalY), (AstarV2.endX, AstarV2.endY));
        if (!arrives) return;
        Assert.Equal(pathLength, PathOf(goal!).Count);
        if (pathLength == 1) Assert.Equal(1, AstarV2.currentStep);
    }

    [Fact]
    public void A_goal_walled_in_beyond_radius_four_stays_on_its_wall_and_the_search_does_not_arrive()
    {
        AstarV2.SetMapSize(20, 20);
        // The wall square reaches five cells out from the goal at (10, 10), so a scan of radius
        // four, cells 6 to 14, meets only walls.
        for (var x = 5; x <= 15; x++) for (var y = 5; y <= 15; y++) AstarV2.ChangeBlock(x, y, 1);

        var arrived = AstarV2.FindPath(At(0, 0), At(10, 10), -1, true, out var goal);

        Assert.False(arrived);
        Assert.Null(goal);
        Assert.Equal((10, 10), (AstarV2.endX, AstarV2.endY));
    }

    [Fact]
    public void A_step_limit_of_zero_logs_the_error_and_searches_nothing_while_minus_one_allows_every_cell()
    {
        using var engine = new TestEngine();
        GameDebug.isPrintDebugInfo = true;
        AstarV2.SetMapSize(30, 30);
        // Leaves a step count from a real search behind, so that the refused call can be seen to
        // leave the counter alone.
        AstarV2.FindPath(At(0, 0), At(29, 29), -1, false, out _);
        var stepsBefore = AstarV2.currentStep;

        Assert.False(AstarV2.FindPath(At(0, 0), At(1, 0), 0, true, out var none));

        Assert.Null(none);
        Assert.Equal(stepsBefore, AstarV2.currentStep);
        Assert.Equal((LogLevel.Error, "AStarV2.FindPath 搜索深度小于1，参数错误，请重新设置搜索深度!!"), engine.Log.Entries[^1]);

        // A wall with one gap at the far end: the way needs more closed nodes than a small limit allows.
        Grid(
            "..........",
            "#########.",
            "..........");
        Assert.False(AstarV2.FindPath(At(0, 0), At(0, 2), 5, true, out _));
        // The count reaches 6 because the search gives up on the step that passes the limit of 5.
        Assert.Equal(6, AstarV2.currentStep);
        Assert.True(AstarV2.FindPath(At(0, 0), At(0, 2), -1, true, out var goal));
        // Nine moves lead to the gap at (9, 1) and nine lead back to x = 0, one diagonal in each
        // half: 18 moves, 19 nodes.
        Assert.Equal(19, PathOf(goal!).Count);
    }

    [Fact]
    public void Cells_outside_the_grid_read_as_walls_and_value_two_is_a_wall_only_for_the_search()
    {
        Grid("2.");

        Assert.Equal(1, AstarV2.GetBlock(-1, 0));
        Assert.Equal(1, AstarV2.GetBlock(2, 0));
        Assert.Equal(1, AstarV2.GetBlock(0, 1));
        Assert.True(AstarV2.IsBlock(0, 0));
        Assert.False(AstarV2.IsBlock2(0, 0));
        Assert.False(AstarV2.IsBlock(1, 0));

        AstarV2.ChangeBlock(5, 5, 1); // outside: ignored
        // Two cells by one: the ignored write did not enlarge the map data.
        Assert.Equal(2, AstarV2.mapDataArr2!.Length);
        Assert.False(AstarV2.FindPath(At(-3, 0), At(1, 0), -1, true, out _)); // a start outside the grid does not arrive
    }

    [Fact]
    public void A_repeated_search_reuses_the_nodes_of_the_last_one_and_allocates_nothing()
    {
        AstarV2.SetMapSize(64, 64);
        for (var y = 0; y < 60; y++) AstarV2.ChangeBlock(32, y, 1);
        // Two searches run before the measurement, so that the pooled nodes and buffers have
        // already grown to what this route needs.
        Assert.True(AstarV2.FindPath(At(2, 2), At(60, 2), -1, true, out _));
        Assert.True(AstarV2.FindPath(At(2, 2), At(60, 2), -1, true, out _));
        var spare = FreeANodePool.size;

        var before = GC.GetAllocatedBytesForCurrentThread();
        var arrived = AstarV2.FindPath(At(2, 2), At(60, 2), -1, true, out _);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(arrived);
        Assert.Equal(0, allocated);
        // An unchanged pool size shows that the measured search left as many spare nodes as it
        // found.
        Assert.Equal(spare, FreeANodePool.size);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0, false)] // clear straight line along the free row
    [InlineData(0.5f, 2.5f, 0, true)] // through the wall row
    [InlineData(0.5f, 0.5f, 40, true)] // more than 32 cells away
    public void HasBlock_tells_whether_the_way_to_the_end_of_a_path_is_not_clear(float heroX, float heroZ, int endTenthsZOffset, bool blocked)
    {
        AstarV2.SetMapSize(50, 50);
        for (var x = 0; x < 50; x++) AstarV2.ChangeBlock(x, 1, 1);
        // Path nodes hold tenths of a cell, unlike the hero's position: X = 95 is 9.5, in column
        // 9. The offset counts whole cells, so 40 gives Y = 405, in row 40.
        var path = new List<ANode> { new() { X = 5, Y = 5 }, new() { X = 95, Y = 5 + (endTenthsZOffset * 10) } };

        Assert.Equal(blocked, AstarV2.HasBlock(path, At(heroX, heroZ)));
    }
}
