namespace Velloria.Server.Tables;

/// <summary>
/// A kind of gene drawn from the gene table: its Type text and its id base. A gene's table id is
/// base + index, and the server sends the index.
/// </summary>
internal sealed record GeneKind(string Type, int Base)
{
    public static readonly GeneKind StamenShape = new("stamenShape", 100);
    public static readonly GeneKind StamenColor = new("stamenColor", 200);
    public static readonly GeneKind PetalShape = new("petalShape", 1000);
    public static readonly GeneKind PetalColor = new("petalColor", 1300);
    public static readonly GeneKind ScapeShape = new("scapeShape", 2000);
    public static readonly GeneKind LeafShape = new("leafShape", 3200);

    public static IReadOnlyList<GeneKind> All { get; } = [StamenShape, StamenColor, PetalShape, PetalColor, ScapeShape, LeafShape];
}
