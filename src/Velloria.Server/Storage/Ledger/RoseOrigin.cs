namespace Velloria.Server.Storage;

/// <summary>What a rose was created with and never changes: its parents (0 for none) and its genes, in the gene columns' order.</summary>
internal sealed record RoseOrigin(int Parent1, int Parent2, IReadOnlyList<int> Genes);
