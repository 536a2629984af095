namespace Velloria.Server.Rules;

/// <summary>
/// A rose as stored. Times are Unix milliseconds; the generation is 0 for a rose without parents, else one more than
/// its higher parent's; <see cref="Name"/> is empty until its owner names it.
/// </summary>
internal sealed record RoseRow(
    int Id,
    long OwnerId,
    int Status,
    int Parent1,
    int Parent2,
    RoseGenes Genes,
    int FeedingContinues,
    long? LastFeedingAt,
    long? LastMatingAt,
    int MatingCd,
    int IsTrading,
    int MatingCount = 0,
    int Generation = 0,
    string Name = "");
