namespace Velloria.App.Net;

/// <summary>
/// One rose of a family tree: its number and level (0 the rose asked for, 1 parents, 2 grandparents, -1 children),
/// whether the account may look at it and owns it; for one it may look at, its generation, how it came to its owner
/// ("starter", "fused", "gift", "code") and the rose. Another's rose has its number and level alone.
/// </summary>
public sealed class LineageRoseData
{
    public const string Starter = "starter";
    public const string Fused = "fused";
    public const string Gift = "gift";
    public const string Code = "code";

    public int id;
    public int level;
    public bool visible;
    public bool own;
    public int generation;
    public string arrival = string.Empty;
    public RoseData? roseData;
}
