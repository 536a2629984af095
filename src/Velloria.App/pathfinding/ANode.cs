namespace Velloria.App.Pathfinding;

/// <summary>
/// A node of the grid search: a cell, its costs and its predecessor. Nodes are recycled through
/// <see cref="FreeANodePool"/>, so a node handed out by one search is reused by the next.
/// </summary>
public sealed class ANode : IHeapSlot
{
    /// <summary>Cell column.</summary>
    public int X;

    /// <summary>Cell row.</summary>
    public int Y;

    /// <summary>Cost from the start in tenths of a step: 10 straight, 14 diagonal.</summary>
    public int H;

    /// <summary>Estimate to the goal: the cost of the way there on an empty grid (see <see cref="AstarV2.Estimate"/>).</summary>
    public int G;

    /// <summary><see cref="H"/> + <see cref="G"/>, the priority of the node in the open list.</summary>
    public int F;

    /// <summary>The predecessor on the path, none for the start.</summary>
    public ANode? Parent;

    /// <summary>The link to the next spare node in the pool.</summary>
    public ANode? Next;

    /// <summary>Where the open list keeps the node, so that a cheaper way to it can be re-sorted at once.</summary>
    private int _heapSlot = -1;

    int IHeapSlot.HeapSlot
    {
        get => _heapSlot;
        set => _heapSlot = value;
    }

    public void Reset()
    {
        X = 0;
        Y = 0;
        H = 0;
        G = 0;
        F = 0;
        Parent = null;
        Next = null;
        _heapSlot = -1;
    }

    public override string ToString() => "(" + X + "," + Y + ") F=" + F;
}
