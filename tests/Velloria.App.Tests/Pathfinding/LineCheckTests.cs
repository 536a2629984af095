using Velloria.App.Pathfinding;

namespace Velloria.App.Tests.Pathfinding;

public class LineCheckTests
{
    public LineCheckTests() => AstarV2.Reset();

    private static LineInGridCheckerV2.FuncIsBlock Walls(params (int X, int Y)[] walls) => (x, y) => walls.Contains((x, y));

    private static List<(int, int)> CellsOf(float sx, float sy, int ex, int ey, bool wide = false)
    {
        var cells = new List<Point2>();
        LineInGridCheckerV2.CollectCells(cells, sx, sy, ex, ey, wide ? 1000 : LineInGridCheckerV2.PRECISION, wide);
        return cells.Select(c => (c.x, c.y)).ToList();
    }

    [Theory]
    [InlineData(2.5f, 1.2f, 2, 5, new[] { 2, 1, 2, 2, 2, 3, 2, 4, 2, 5 })] // one column, nearest first
    [InlineData(6.9f, 3.3f, 3, 3, new[] { 6, 3, 5, 3, 4, 3, 3, 3 })] // one row, towards smaller x
    [InlineData(1.5f, 1.5f, 1, 1, new[] { 1, 1 })] // start and end in one cell
    public void A_line_inside_one_column_or_row_lists_exactly_the_cells_between_its_ends(float sx, float sy, int ex, int ey, int[] expected)
    {
        var pairs = Enumerable.Range(0, expected.Length / 2).Select(i => (expected[2 * i], expected[(2 * i) + 1])).ToList();
        Assert.Equal(pairs, CellsOf(sx, sy, ex, ey));
    }

    [Fact]
    public void A_slanted_line_lists_connected_cells_nearest_first_within_its_box()
    {
        var cells = CellsOf(0.5f, 0.5f, 7, 3);

        Assert.Equal((0, 0), cells[0]);
        Assert.Equal((7, 3), cells[^1]);
        Assert.All(cells, c => Assert.InRange(c.Item1, 0, 7));
        Assert.All(cells, c => Assert.InRange(c.Item2, 0, 3));
        Assert.Equal(cells.Count, cells.Distinct().Count());
        // The line y = 0.5 + (x − 0.5) × 3 / 7 passes these cells and no others.
        Assert.Equal(new[] { (0, 0), (1, 0), (1, 1), (2, 1), (3, 1), (4, 2), (5, 2), (6, 2), (6, 3), (7, 3) }.Order(), cells.Order());
        // The wide line of path smoothing also takes the cell before each crossing.
        Assert.Superset(cells.ToHashSet(), CellsOf(0.5f, 0.5f, 7, 3, wide: true).ToHashSet());
    }

    [Theory]
    // Clear: false, and the end cell as the free position.
    [InlineData(0.5f, 0.5f, 6, 0, new int[0], false, 6, 0)]
    [InlineData(0.5f, 0.5f, 5, 4, new int[0], false, 5, 4)]
    // A blocked first cell: (−1, −1).
    [InlineData(0.5f, 0.5f, 6, 0, new[] { 0, 0 }, true, -1, -1)]
    // A wall on the way: the last free cell before it.
    [InlineData(0.5f, 0.5f, 6, 0, new[] { 4, 0 }, true, 3, 0)]
    [InlineData(0.5f, 4.5f, 0, 0, new[] { 0, 2 }, true, 0, 3)]
    // A wall met halfway between two listed cells that are apart leaves the free position on the first.
    [InlineData(0.5f, 0.5f, 2, 2, new[] { 1, 1 }, true, 0, 0)]
    public void CheckBlock_reports_the_first_wall_and_the_last_free_position(float sx, float sy, int ex, int ey, int[] wall, bool blocked, int freeX, int freeY)
    {
        var walls = Enumerable.Range(0, wall.Length / 2).Select(i => (wall[2 * i], wall[(2 * i) + 1])).ToArray();

        var result = LineInGridCheckerV2.CheckBlock(sx, sy, ex, ey, Walls(walls), out var fx, out var fy);

        Assert.Equal(blocked, result);
        Assert.Equal((freeX, freeY), (fx, fy));
    }

    [Fact]
    public void The_smoothing_check_sees_walls_of_the_grid_and_treats_the_outside_as_wall()
    {
        AstarV2.SetMapSize(10, 10);
        AstarV2.ChangeBlock(4, 4, 2); // not a wall for smoothing
        Assert.False(FlydSmooth.CheckBlock(0.5f, 0.5f, 9, 9, out var fx, out var fy));
        Assert.Equal((9, 9), (fx, fy));

        AstarV2.ChangeBlock(5, 5, 1);
        Assert.True(FlydSmooth.CheckBlock(0.5f, 0.5f, 9, 9, out fx, out fy));
        Assert.True(fx <= 5 && fy <= 5 && (fx, fy) != (5, 5), "the free position lies before the wall");

        Assert.True(FlydSmooth.CheckBlock(8.5f, 0.5f, 12, 0, out _, out _));
    }

    private static List<int> Path(params (int X, int Z)[] cells) => cells.SelectMany(c => new[] { (c.X * 10) + 5, 0, (c.Z * 10) + 5 }).ToList();

    [Fact]
    public void Smoothing_leaves_short_paths_and_shrinks_a_straight_clear_path_of_21_points_to_its_ends()
    {
        AstarV2.SetMapSize(40, 40);
        var one = Path((1, 1));
        var two = Path((1, 1), (2, 2));
        Assert.True(FlydSmooth.GetSmoothList(one, 0));
        Assert.True(FlydSmooth.GetSmoothList(two, 0));
        Assert.Equal(Path((1, 1)), one);
        Assert.Equal(Path((1, 1), (2, 2)), two);

        var straight = Path(Enumerable.Range(0, 21).Select(i => (i + 2, 3)).ToArray());
        Assert.True(FlydSmooth.GetSmoothList(straight, 0));
        Assert.Equal(Path((2, 3), (22, 3)), straight);

        // 30 points: the first step looks 20 points ahead, the next one reaches the end.
        var longer = Path(Enumerable.Range(0, 30).Select(i => (i + 2, 3)).ToArray());
        FlydSmooth.GetSmoothList(longer, 0);
        Assert.Equal(Path((2, 3), (22, 3), (31, 3)), longer);
    }

    [Fact]
    public void A_path_around_a_wall_keeps_the_points_that_no_clear_line_can_skip()
    {
        AstarV2.SetMapSize(20, 20);
        for (var z = 0; z <= 8; z++) AstarV2.ChangeBlock(5, z, 1);
        // Up along x = 2, across above the wall's end at z = 10, down along x = 8.
        var cells = new List<(int, int)>();
        for (var z = 1; z <= 10; z++) cells.Add((2, z));
        for (var x = 3; x <= 8; x++) cells.Add((x, 10));
        for (var z = 9; z >= 1; z--) cells.Add((8, z));
        var path = Path(cells.ToArray());

        FlydSmooth.GetSmoothList(path, 0);

        Assert.True(path.Count < cells.Count * 3);
        Assert.Equal(Path((2, 1)), path.Take(3));
        Assert.Equal(Path((8, 1)), path.TakeLast(3));
        for (var i = 0; i + 3 < path.Count; i += 3)
        {
            Assert.False(FlydSmooth.CheckBlock((path[i] / 10) + 0.5f, (path[i + 2] / 10) + 0.5f, path[i + 3] / 10, path[i + 5] / 10, out _, out _), "each kept leg is clear");
        }
    }
}
