using System;
using System.Collections.Generic;

namespace Velloria.App.Pathfinding;

/// <summary>
/// Line of sight on the grid: lists the cells that the straight line from a point (in cells, with a
/// fraction) to the centre of a target cell passes, nearest first, and reports the first blocked one
/// with the last free position before it. Slope and intercept are exact fractions. Each thread has its
/// own cell list, kept between calls so that a check does not allocate.
/// </summary>
public static partial class LineInGridCheckerV2
{
    /// <summary>The start point's coordinates are cut to this many parts of a cell before the intercept is taken.</summary>
    public const int PRECISION = 10000;

    /// <summary>Marks the visited cells for a debug view; there is no such view on a device, so it has no effect.</summary>
    [ThreadStatic]
    public static bool bDebug;

    [ThreadStatic]
    private static List<Point2>? t_cells;

    [ThreadStatic]
    private static NearestFirst? t_cellOrder;

    private static List<Point2> Cells => t_cells ??= new();

    private static NearestFirst CellOrder => t_cellOrder ??= new();

    /// <summary>
    /// True when a blocked cell lies on the way from (<paramref name="startX"/>, <paramref name="startY"/>)
    /// to the cell (<paramref name="endX"/>, <paramref name="endY"/>); (<paramref name="freeX"/>,
    /// <paramref name="freeY"/>) is then the last free position before it, (−1, −1) when the first cell is
    /// blocked. Otherwise false, with the end cell as the free position.
    /// </summary>
    public static bool CheckBlock(float startX, float startY, int endX, int endY, FuncIsBlock func_isBlock, out int freeX, out int freeY)
    {
        ArgumentNullException.ThrowIfNull(func_isBlock);
        CollectCells(Cells, startX, startY, endX, endY, PRECISION, wide: false);
        return Walk(Cells, endX, endY, func_isBlock, out freeX, out freeY);
    }

    /// <summary>
    /// Fills <paramref name="cells"/> with the cells of the line, nearest to the start cell first. With
    /// <paramref name="wide"/> the cell before each crossing is taken too, and the diagonal neighbour where
    /// the line passes exactly through a grid corner.
    /// </summary>
    internal static void CollectCells(List<Point2> cells, float startX, float startY, int endX, int endY, int precision, bool wide)
    {
        cells.Clear();
        var s = new Point2((int)startX, (int)startY);
        var e = new Point2(endX, endY);
        var minX = Math.Min(s.x, e.x);
        var maxX = Math.Max(s.x, e.x);
        var minY = Math.Min(s.y, e.y);
        var maxY = Math.Max(s.y, e.y);
        AddOnce(cells, s);
        AddOnce(cells, e);

        if (s.x == e.x)
        {
            for (var y = minY; y <= maxY; y++) AddOnce(cells, new Point2(e.x, y));
        }
        else if (s.y == e.y)
        {
            for (var x = minX; x <= maxX; x++) AddOnce(cells, new Point2(x, e.y));
        }
        else
        {
            // Tenths of a cell from the start point to the end cell's centre, in single precision as the grid is kept.
            var dx = (long)(((e.x + 0.5f) * 10f) - (startX * 10f));
            var dy = (long)(((e.y + 0.5f) * 10f) - (startY * 10f));
            var k = new FractionV2(dy, dx);
            var invK = new FractionV2(dx, dy);
            var sx = new FractionV2((long)(startX * precision), precision);
            var sy = new FractionV2((long)(startY * precision), precision);
            var b = sy - (k * sx);

            for (var x = minX; x <= maxX; x++)
            {
                var line = (k * x) + b;
                var y = line.Floor();
                if (y < minY || y > maxY) continue;
                AddOnce(cells, new Point2(x, (int)y));
                if (!wide) continue;
                if (x - 1 >= minX) AddOnce(cells, new Point2(x - 1, (int)y));
                if (y * 1000 == (long)(line.ToDouble() * 1000) && y - 1 >= minY) AddOnce(cells, new Point2(x - 1, (int)y - 1));
            }

            for (var y = minY; y <= maxY; y++)
            {
                var line = (y - b) * invK;
                var x = line.Floor();
                if (x < minX || x > maxX) continue;
                AddOnce(cells, new Point2((int)x, y));
                if (!wide) continue;
                if (y - 1 >= minY) AddOnce(cells, new Point2((int)x, y - 1));
                if (x * 1000 == (long)(line.ToDouble() * 1000) && x - 1 >= minX) AddOnce(cells, new Point2((int)x - 1, y - 1));
            }
        }

        CellOrder.Origin = s;
        cells.Sort(CellOrder);
    }

    /// <summary>
    /// Walks the sorted cells and the points halfway between neighbours in the list; stops at the first
    /// blocked one and reports the last free position.
    /// </summary>
    internal static bool Walk(List<Point2> cells, int endX, int endY, FuncIsBlock isBlock, out int freeX, out int freeY)
    {
        var free = cells.Count > 0 && isBlock(cells[0].x, cells[0].y) ? new Point2(-1, -1) : cells[0];
        for (var i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            if (isBlock(c.x, c.y))
            {
                (freeX, freeY) = (free.x, free.y);
                return true;
            }

            free = c;
            if (i + 1 >= cells.Count) continue;
            var d = cells[i + 1];
            var m = new Point2((int)((c.x + d.x) * 0.5f), (int)((c.y + d.y) * 0.5f));
            if (isBlock(m.x, m.y))
            {
                (freeX, freeY) = (free.x, free.y);
                return true;
            }

            free = m;
        }

        (freeX, freeY) = (endX, endY);
        return false;
    }

    private static void AddOnce(List<Point2> cells, Point2 p)
    {
        if (!cells.Contains(p)) cells.Add(p);
    }

    /// <summary>Orders cells by their squared distance to the start cell.</summary>
    private sealed class NearestFirst : IComparer<Point2>
    {
        public Point2 Origin;

        public int Compare(Point2 a, Point2 b) => a.Distance2(Origin).CompareTo(b.Distance2(Origin));
    }
}
