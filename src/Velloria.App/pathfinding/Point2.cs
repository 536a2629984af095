/*
 * Holds an immutable pair of grid coordinates compared by value, which lets LineInGridCheckerV2
 * list each cell once and sort cells by distance.
 */
using System;

namespace Velloria.App.Pathfinding;

/// <summary>A cell of the grid.</summary>
public readonly struct Point2 : IEquatable<Point2>
{
    public readonly int x;

    public readonly int y;

    public Point2(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>The squared distance to <paramref name="p"/>.</summary>
    public float Distance2(Point2 p)
    {
        float dx = p.x - x;
        float dy = p.y - y;
        // No square root is needed to order distances: from (1, 2) to (4, 6) this gives 9 + 16 =
        // 25.
        return (dx * dx) + (dy * dy);
    }

    public bool Equals(Point2 other) => x == other.x && y == other.y;

    public override bool Equals(object? obj) => obj is Point2 other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(x, y);

    public static bool operator ==(Point2 a, Point2 b) => a.Equals(b);

    public static bool operator !=(Point2 a, Point2 b) => !a.Equals(b);

    public override string ToString() => "(x:" + x + ",y:" + y + ")";
}
