using System;

namespace Velloria.App.Pathfinding;

/// <summary>A stack of spare search nodes linked through <see cref="ANode.Next"/>, so searches reuse their nodes.</summary>
public static class FreeANodePool
{
    /// <summary>The number of spare nodes (of this thread's pool, as the grid of <see cref="AstarV2"/> is the thread's).</summary>
    [ThreadStatic]
    public static int size;

    [ThreadStatic]
    public static ANode? head;

    /// <summary>The top spare node, or a new one when there is none.</summary>
    public static ANode GetFreeNode()
    {
        var node = head;
        if (node is null) return new ANode();
        head = node.Next;
        node.Next = null;
        size--;
        return node;
    }

    public static void PushFreeNodeToPool(ANode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.Reset();
        node.Next = head;
        head = node;
        size++;
    }

    internal static void Reset()
    {
        head = null;
        size = 0;
    }
}
