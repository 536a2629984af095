using System;
using System.Collections.Generic;

namespace Velloria.App.Pathfinding;

/// <summary>
/// Smooths a path on the grid of <see cref="AstarV2"/>: drops the points that a clear straight line can
/// skip. Its line check is wider than <see cref="LineInGridCheckerV2"/>'s (it also takes the cell before
/// each crossing and the corner cells), so that a smoothed path keeps off the walls. Each thread has its own cell list.
/// </summary>
public static class FlydSmooth
{
    /// <summary>How many integers of the path list are looked ahead: 20 points of three.</summary>
    public const int NUM_PER_SESS = 60;

    private const int Precision = 1000;

    [ThreadStatic]
    private static List<Point2>? t_cells;

    private static List<Point2> Cells => t_cells ??= new();
    private static readonly LineInGridCheckerV2.FuncIsBlock IsWall = AstarV2.IsBlock2;

    /// <summary>
    /// True when a wall (cell value 1, or a cell outside the grid) lies on the wide line from
    /// (<paramref name="startX"/>, <paramref name="startY"/>) to the cell (<paramref name="endX"/>,
    /// <paramref name="endY"/>); the free position is as in <see cref="LineInGridCheckerV2.CheckBlock"/>.
    /// </summary>
    public static bool CheckBlock(float startX, float startY, int endX, int endY, out int freeX, out int freeY)
    {
        LineInGridCheckerV2.CollectCells(Cells, startX, startY, endX, endY, Precision, wide: true);
        return LineInGridCheckerV2.Walk(Cells, endX, endY, IsWall, out freeX, out freeY);
    }

    /// <summary>
    /// Smooths in place a path held as triples (x, height, z) in tenths of a cell: from each point, the
    /// farthest of the next 20 points that a clear line reaches becomes the next point, and the points in
    /// between are removed. Always true; <paramref name="p_maxCount"/> is not used.
    /// </summary>
    public static bool GetSmoothList(List<int> list, int p_maxCount)
    {
        ArgumentNullException.ThrowIfNull(list);
        var i = 0;
        while (i < list.Count - 3)
        {
            var fromX = (list[i] / 10) + 0.5f;
            var fromZ = (list[i + 2] / 10) + 0.5f;
            var j = Math.Min(i + NUM_PER_SESS, list.Count - 3);
            while (true)
            {
                var toX = list[j] / 10;
                var toZ = list[j + 2] / 10;
                if (!CheckBlock(fromX, fromZ, toX, toZ, out _, out _))
                {
                    list.RemoveRange(i + 3, j - i - 3);
                    i += 3;
                    break;
                }

                if (j == i + 3)
                {
                    i = j;
                    break;
                }

                j -= 3;
            }
        }

        return true;
    }
}
