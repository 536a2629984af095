namespace Velloria.Server.Storage;

/// <summary>A rose's family tree as far as it was read: its roses, the depth of ancestors read, and how many children were left out.</summary>
internal sealed record RoseLineage(IReadOnlyList<LineageRose> Roses, int Depth, int MoreChildren);
