using System.Collections.Generic;

namespace Velloria.App.Pathfinding;

/// <summary>Orders search nodes by <see cref="ANode.F"/>, the smaller first.</summary>
public sealed class ANodeCom : IComparer<ANode>
{
    public int Compare(ANode? x, ANode? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (x is null) return -1;
        if (y is null) return 1;
        return x.F < y.F ? -1 : x.F > y.F ? 1 : 0;
    }
}
