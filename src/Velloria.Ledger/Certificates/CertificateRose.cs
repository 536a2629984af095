using System.Text.Json.Serialization;

namespace Velloria.Ledger;

/// <summary>
/// The rose as the server held it when the certificate was made. What the ledger records of it is
/// checked against its events: the genes and parents of its creation, and the owner its last change
/// of hands left it with.
/// </summary>
public sealed record CertificateRose
{
    [JsonPropertyName("id")] public int Id { get; init; }

    /// <summary>The owner's public account id ("VL00000001").</summary>
    [JsonPropertyName("owner")] public string Owner { get; init; } = "";

    /// <summary>1 seed, 2 rose, 9 on offer as a gift.</summary>
    [JsonPropertyName("status")] public int Status { get; init; }

    [JsonPropertyName("parent1")] public int Parent1 { get; init; }

    [JsonPropertyName("parent2")] public int Parent2 { get; init; }

    /// <summary>The 26 genes, in the order of the roses table's gene columns.</summary>
    [JsonPropertyName("genes")] public IReadOnlyList<int> Genes { get; init; } = [];

    [JsonPropertyName("feedingContinues")] public int FeedingContinues { get; init; }

    /// <summary>When it was last fed (<see cref="LedgerTime"/>), empty when never.</summary>
    [JsonPropertyName("lastFeeding")] public string LastFeeding { get; init; } = "";

    [JsonPropertyName("matingCount")] public int MatingCount { get; init; }
}
