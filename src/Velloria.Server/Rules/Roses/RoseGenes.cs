namespace Velloria.Server.Rules;

/// <summary>
/// A rose's genes as stored and sent: appearance genes are gene-table indexes (the app adds the
/// kind's base), trait and special genes are carried as they are.
/// </summary>
internal sealed record RoseGenes
{
    public int StamenShape { get; init; }
    public int StamenColor { get; init; }
    public int PetalShape { get; init; }
    public int PetalCountInner { get; init; }
    public int PetalCountOuter { get; init; }
    public int PetalClose { get; init; }
    public int PetalColor { get; init; }
    public int ScapeShape { get; init; }
    public int ScapeStyle { get; init; }
    public int ScapeColor { get; init; }
    public int LeafSize { get; init; }
    public int LeafColor { get; init; }
    public int LeafShape { get; init; }
    public int HidenLove { get; init; }
    public int LongLove { get; init; }
    public int MissU { get; init; }
    public int Romance { get; init; }
    public int ForeverLove { get; init; }
    public int GenerationLove { get; init; }
    public int MissUPlus { get; init; }
    public int SpecialDna { get; init; }
    public int SpecialUnique { get; init; }
    public int SpecialIsOpen { get; init; }
    public int SpecialArg0 { get; init; }
    public int SpecialArg1 { get; init; }
    public int SpecialArg2 { get; init; }
}
