using System;
using System.Collections.Generic;
using System.Numerics;
using Velloria.App.Diag;

namespace Velloria.App.Pathfinding;

/// <summary>
/// A* search on one rectangular grid of cells: eight moves per cell, straight steps costing 10 and
/// diagonal ones 14, the cost of the way on an empty grid as the estimate, a binary heap as the open list
/// and a pool that recycles the nodes of the previous search. World positions map to cells by their
/// x and z. The grid and the search state are static and belong to the thread that searches: one grid
/// and one search at a time for each thread (an app searches on its main thread, so two apps side by side
/// in one process each have their own).
/// </summary>
public static class AstarV2
{
    private const int StraightCost = 10;
    private const int DiagonalCost = 14;
    private const int InitialOpenCapacity = 65535;

    [ThreadStatic]
    public static int mapWidth;

    [ThreadStatic]
    public static int mapHeight;

    /// <summary>Cell values indexed [x, z]: 0 is free, any other value blocks the search; walls are written as 1.</summary>
    [ThreadStatic]
    public static int[,]? mapDataArr2;

    /// <summary>Moves as (dx, dy): indexes 0 to 3 straight, 4 to 7 diagonal.</summary>
    public static readonly int[,] DIR =
    {
        { 0, -1 }, { 0, 1 }, { -1, 0 }, { 1, 0 },
        { -1, -1 }, { 1, -1 }, { 1, 1 }, { -1, 1 },
    };

    /// <summary>The number of nodes closed by the last search.</summary>
    [ThreadStatic]
    public static int currentStep;

    /// <summary>The limit of closed nodes of the last search.</summary>
    [ThreadStatic]
    public static int maxStep;

    /// <summary>Whether the last search reached its goal.</summary>
    [ThreadStatic]
    public static bool bArrived;

    [ThreadStatic]
    public static int endX;

    [ThreadStatic]
    public static int endY;

    /// <summary>The goal node of the last successful search; its <see cref="ANode.Parent"/> chain leads to the start.</summary>
    [ThreadStatic]
    public static ANode? finalNode;

    [ThreadStatic]
    private static Dictionary<int, ANode>? t_openDict;

    [ThreadStatic]
    private static Dictionary<int, ANode>? t_closeDict;

    [ThreadStatic]
    private static PriorityQueue<ANode>? t_sortedOpenQue;

    public static Dictionary<int, ANode> openDict => t_openDict ??= new();

    public static Dictionary<int, ANode> closeDict => t_closeDict ??= new();

    public static PriorityQueue<ANode> sortedOpenQue => t_sortedOpenQue ??= new(new ANodeCom(), InitialOpenCapacity);

    /// <summary>The key of a cell in <see cref="openDict"/> and <see cref="closeDict"/>.</summary>
    public static int CellKey(int x, int y) => unchecked(x + (y * 65536));

    /// <summary>Sets the grid size and starts from an all-free grid of that size.</summary>
    public static void SetMapSize(int mapW, int mapH)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(mapW);
        ArgumentOutOfRangeException.ThrowIfNegative(mapH);
        mapWidth = mapW;
        mapHeight = mapH;
        mapDataArr2 = new int[mapW, mapH];
    }

    /// <summary>Uses the given grid; the caller keeps <see cref="mapWidth"/> and <see cref="mapHeight"/> consistent with it.</summary>
    public static void SetBlock(int[,] p_mapDataArr2) => mapDataArr2 = p_mapDataArr2;

    public static void ChangeBlock(int x, int z, int block)
    {
        if (Inside(x, z)) mapDataArr2![x, z] = block;
    }

    /// <summary>The value of a cell; 1 (a wall) for any cell outside the grid.</summary>
    public static int GetBlock(int x, int z) => Inside(x, z) ? mapDataArr2![x, z] : 1;

    /// <summary>Blocked for the search: any value but 0.</summary>
    public static bool IsBlock(int x, int z) => GetBlock(x, z) != 0;

    /// <summary>Blocked for the line checks of path smoothing: exactly the wall value 1.</summary>
    public static bool IsBlock2(int x, int z) => GetBlock(x, z) == 1;

    /// <summary>
    /// Searches from <paramref name="srcPos"/> to <paramref name="tarPos"/> (world positions; x and z
    /// name the cell), closing at most <paramref name="p_maxStep"/> nodes, or as many as the grid has
    /// cells with −1. With <paramref name="bReturnPath"/> the goal node comes back in
    /// <paramref name="returnNode"/>; its nodes stay valid only until the next search.
    /// </summary>
    public static bool FindPath(Vector3 srcPos, Vector3 tarPos, int p_maxStep, bool bReturnPath, out ANode? returnNode)
    {
        int limit;
        if (p_maxStep == -1)
        {
            limit = mapWidth * mapHeight;
        }
        else if (p_maxStep <= 0)
        {
            GameDebug.LogError("AStarV2.FindPath 搜索深度小于1，参数错误，请重新设置搜索深度!!");
            returnNode = null;
            return false;
        }
        else
        {
            limit = p_maxStep;
        }

        if (Prepare(srcPos, tarPos, limit)) Search();
        returnNode = bReturnPath ? finalNode : null;
        return bArrived;
    }

    /// <summary>
    /// Moves (<paramref name="_dx"/>, <paramref name="_dy"/>) to the first free cell of the squares of
    /// radius <paramref name="dis"/> to 4 around it (each square reaches one cell less on the positive
    /// side); leaves it unchanged when there is none or when <paramref name="dis"/> is above 4. Cells
    /// outside the grid count as blocked.
    /// </summary>
    public static void GetNearestNoBlockPos(ref int _dx, ref int _dy, int dis)
    {
        if (dis > 4) return;
        for (var r = dis; r <= 4; r++)
        {
            for (var x = _dx - r; x <= _dx + r - 1; x++)
            {
                for (var y = _dy - r; y <= _dy + r - 1; y++)
                {
                    if (GetBlock(x, y) != 0) continue;
                    _dx = x;
                    _dy = y;
                    return;
                }
            }
        }
    }

    /// <summary>
    /// Whether the way from <paramref name="heroWorldPosi"/> (x and z) to the end of a path (its nodes in
    /// tenths of a cell) is not clear: true when the end is more than 32 cells away or a blocked cell lies
    /// on the straight line to it. A path without nodes has no end to reach and counts as not clear.
    /// </summary>
    public static bool HasBlock(IReadOnlyList<ANode> list_pathnode, Vector3 heroWorldPosi)
    {
        ArgumentNullException.ThrowIfNull(list_pathnode);
        if (list_pathnode.Count == 0) return true;
        var last = list_pathnode[^1];
        var end = new Vector2((last.X / 10) + 0.5f, (last.Y / 10) + 0.5f);
        var start = new Vector2(heroWorldPosi.X, heroWorldPosi.Z);
        if (Vector2.Distance(start, end) > 32f) return true;
        return LineInGridCheckerV2.CheckBlock(start.X, start.Y, (int)end.X, (int)end.Y, IsBlockCheck, out _, out _);
    }

    private static readonly LineInGridCheckerV2.FuncIsBlock IsBlockCheck = IsBlock;

    private static bool Inside(int x, int z) => mapDataArr2 is not null && x >= 0 && z >= 0 && x < mapWidth && z < mapHeight
        && x < mapDataArr2.GetLength(0) && z < mapDataArr2.GetLength(1);

    /// <summary>Sets up a search; false when there is nothing to search because the start lies outside the grid.</summary>
    private static bool Prepare(Vector3 srcPos, Vector3 tarPos, int limit)
    {
        maxStep = limit;
        currentStep = 0;
        bArrived = false;
        finalNode = null;

        var open = sortedOpenQue;
        var closed = closeDict;
        for (var i = 0; i < open.Count; i++) FreeANodePool.PushFreeNodeToPool(open[i]);
        foreach (var node in closed.Values) FreeANodePool.PushFreeNodeToPool(node);
        open.Clear();
        openDict.Clear();
        closed.Clear();

        var startX = (int)MathF.Round(srcPos.X, MidpointRounding.ToEven);
        var startY = (int)MathF.Round(srcPos.Z, MidpointRounding.ToEven);
        endX = (int)MathF.Round(tarPos.X * 10f, MidpointRounding.ToEven) / 10;
        endY = (int)MathF.Round(tarPos.Z * 10f, MidpointRounding.ToEven) / 10;
        if (GetBlock(endX, endY) != 0) GetNearestNoBlockPos(ref endX, ref endY, 1);

        // A start outside the grid has no cell to step from; such a search does not arrive.
        if (!Inside(startX, startY)) return false;

        var start = FreeANodePool.GetFreeNode();
        start.X = startX;
        start.Y = startY;
        start.H = 0;
        start.G = start.F = Estimate(startX, startY);
        start.Parent = null;
        sortedOpenQue.Push(start);
        openDict[CellKey(startX, startY)] = start;
        return true;
    }

    private static void Search()
    {
        // The thread's collections, fetched once for the whole search.
        var sortedOpenQue = AstarV2.sortedOpenQue;
        var openDict = AstarV2.openDict;
        var closeDict = AstarV2.closeDict;
        while (sortedOpenQue.Count > 0 && currentStep <= maxStep)
        {
            var n = sortedOpenQue.Pop();
            var key = CellKey(n.X, n.Y);
            openDict.Remove(key);
            closeDict[key] = n;
            currentStep = closeDict.Count;

            if (n.X == endX && n.Y == endY)
            {
                finalNode = n;
                bArrived = true;
                return;
            }

            for (var i = 0; i < 8; i++)
            {
                var x = n.X + DIR[i, 0];
                var y = n.Y + DIR[i, 1];
                if (!Inside(x, y) || mapDataArr2![x, y] != 0) continue;
                var neighbourKey = CellKey(x, y);
                if (closeDict.ContainsKey(neighbourKey)) continue;

                var h = n.H + (i < 4 ? StraightCost : DiagonalCost);
                var g = Estimate(x, y);
                var f = h + g;
                if (openDict.TryGetValue(neighbourKey, out var open))
                {
                    if (f >= open.F) continue;
                    open.H = h;
                    open.G = g;
                    open.F = f;
                    open.Parent = n;
                    sortedOpenQue.Up(sortedOpenQue.IndexOf(open));
                    continue;
                }

                var node = FreeANodePool.GetFreeNode();
                node.X = x;
                node.Y = y;
                node.H = h;
                node.G = g;
                node.F = f;
                node.Parent = n;
                sortedOpenQue.Push(node);
                openDict[neighbourKey] = node;
            }
        }
    }

    /// <summary>
    /// The estimate to the goal: the cost of the cheapest way on an empty grid, diagonal steps first
    /// (14 each) and straight steps for the rest (10 each). It never exceeds the true cost, so the
    /// first time the goal is taken from the open list its way is a cheapest one; the plain Manhattan
    /// distance times 10 would overrate every diagonal and could return a dearer way.
    /// </summary>
    internal static int Estimate(int x, int y)
    {
        var dx = Math.Abs(endX - x);
        var dy = Math.Abs(endY - y);
        return (StraightCost * (dx + dy)) + ((DiagonalCost - (2 * StraightCost)) * Math.Min(dx, dy));
    }

    internal static void Reset()
    {
        mapWidth = 0;
        mapHeight = 0;
        mapDataArr2 = null;
        currentStep = 0;
        maxStep = 0;
        bArrived = false;
        endX = 0;
        endY = 0;
        finalNode = null;
        openDict.Clear();
        closeDict.Clear();
        sortedOpenQue.Clear();
        FreeANodePool.Reset();
    }
}
