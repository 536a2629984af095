using System.Text.Json.Serialization;

namespace Velloria.Ledger;

/// <summary>The signed tree head the certificate's proofs lead to, with the public key that signed it (for information: the checker brings its own).</summary>
public sealed record CertificateTreeHead
{
    /// <summary>The chain of the ledger the head is of; absent in a head of the single log before chains.</summary>
    [JsonPropertyName("chain"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public int? Chain { get; init; }

    [JsonPropertyName("treeSize")] public long TreeSize { get; init; }

    /// <summary>Unix milliseconds, as signed.</summary>
    [JsonPropertyName("timestamp")] public long Timestamp { get; init; }

    /// <summary>The timestamp for people (<see cref="LedgerTime"/>).</summary>
    [JsonPropertyName("time")] public string Time { get; init; } = "";

    /// <summary>The root hash, base64.</summary>
    [JsonPropertyName("rootHash")] public string RootHash { get; init; } = "";

    /// <summary>The Ed25519 signature over the head (<see cref="TreeHead.SignedBytes"/>), base64.</summary>
    [JsonPropertyName("signature")] public string Signature { get; init; } = "";

    /// <summary>The signer's public key, base64.</summary>
    [JsonPropertyName("publicKey")] public string PublicKey { get; init; } = "";

    /// <summary>The head as a certificate writes it; <paramref name="key"/> null leaves the signer unnamed.</summary>
    public static CertificateTreeHead Of(SignedTreeHead signed, LedgerPublicKey? key) => new()
    {
        Chain = signed.Head.Chain,
        TreeSize = signed.Head.TreeSize,
        Timestamp = signed.Head.Timestamp,
        Time = LedgerTime.Format(signed.Head.Timestamp),
        RootHash = Convert.ToBase64String(signed.Head.RootHash),
        Signature = Convert.ToBase64String(signed.Signature),
        PublicKey = key?.ToString() ?? "",
    };
}
