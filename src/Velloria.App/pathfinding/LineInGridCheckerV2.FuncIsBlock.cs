namespace Velloria.App.Pathfinding;

public static partial class LineInGridCheckerV2
{
    /// <summary>Whether the cell (x, y) blocks the way.</summary>
    public delegate bool FuncIsBlock(int x, int y);
}
