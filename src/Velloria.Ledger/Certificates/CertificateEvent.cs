using System.Text.Json.Serialization;

namespace Velloria.Ledger;

/// <summary>
/// One event of the rose: its leaf (base64) with the leaf's audit path, and the leaf's fields
/// written out for people, which a check holds against the leaf itself.
/// </summary>
public sealed record CertificateEvent
{
    [JsonPropertyName("leafIndex")] public long LeafIndex { get; init; }

    [JsonPropertyName("event")] public string Event { get; init; } = "";

    /// <summary>When it happened (<see cref="LedgerTime"/>).</summary>
    [JsonPropertyName("at")] public string At { get; init; } = "";

    /// <summary>Public account ids (<see cref="PublicAccountId"/>), empty for none.</summary>
    [JsonPropertyName("from")] public string From { get; init; } = "";

    [JsonPropertyName("to")] public string To { get; init; } = "";

    [JsonPropertyName("giftId")] public int GiftId { get; init; }

    [JsonPropertyName("parent1")] public int Parent1 { get; init; }

    [JsonPropertyName("parent2")] public int Parent2 { get; init; }

    /// <summary>The genes of a creation; empty for other events.</summary>
    [JsonPropertyName("genes")] public IReadOnlyList<int> Genes { get; init; } = [];

    /// <summary>The leaf's bytes (<see cref="LedgerLeaf"/>), base64.</summary>
    [JsonPropertyName("leaf")] public string Leaf { get; init; } = "";

    /// <summary>The audit path from the leaf to the tree head's root, from the leaf up, each hash in base64.</summary>
    [JsonPropertyName("inclusionProof")] public IReadOnlyList<string> InclusionProof { get; init; } = [];

    /// <summary>The event as a certificate writes it, from its leaf and its proof.</summary>
    public static CertificateEvent Of(LedgerEvent e, byte[] leaf, IEnumerable<byte[]> proof) => new()
    {
        LeafIndex = e.Index,
        Event = e.Kind,
        At = LedgerTime.Format(e.At),
        From = PublicAccountId.OfOptional(e.FromAccount),
        To = PublicAccountId.OfOptional(e.ToAccount),
        GiftId = e.GiftId,
        Parent1 = e.Parent1,
        Parent2 = e.Parent2,
        Genes = e.Genes,
        Leaf = Convert.ToBase64String(leaf),
        InclusionProof = proof.Select(Convert.ToBase64String).ToList(),
    };

    /// <summary>Whether the written-out fields say what the leaf says.</summary>
    public bool Describes(LedgerEvent e) =>
        LeafIndex == e.Index && Event == e.Kind && At == LedgerTime.Format(e.At) &&
        From == PublicAccountId.OfOptional(e.FromAccount) && To == PublicAccountId.OfOptional(e.ToAccount) &&
        GiftId == e.GiftId && Parent1 == e.Parent1 && Parent2 == e.Parent2 && Genes.SequenceEqual(e.Genes);
}
