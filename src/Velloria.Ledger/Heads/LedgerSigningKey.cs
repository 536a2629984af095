using System.Security.Cryptography;
using Org.BouncyCastle.Math.EC.Rfc8032;

namespace Velloria.Ledger;

/// <summary>
/// The server's Ed25519 private key (its 32-byte seed, kept in base64), which signs tree heads. Its
/// text is never shown: <see cref="ToString"/> names only the public key.
/// </summary>
public sealed class LedgerSigningKey
{
    private readonly byte[] seed;

    private LedgerSigningKey(byte[] seed)
    {
        this.seed = seed;
        var publicKey = new byte[Ed25519.PublicKeySize];
        Ed25519.GeneratePublicKey(seed, 0, publicKey, 0);
        PublicKey = new LedgerPublicKey(publicKey);
    }

    public LedgerPublicKey PublicKey { get; }

    /// <summary>A new key from the cryptographic random source.</summary>
    public static LedgerSigningKey Generate() => new(RandomNumberGenerator.GetBytes(Ed25519.SecretKeySize));

    /// <summary>A key written by <see cref="Export"/>; null when the text is not 32 bytes in base64.</summary>
    public static LedgerSigningKey? Parse(string text)
    {
        try
        {
            var bytes = Convert.FromBase64String(text.Trim());
            return bytes.Length == Ed25519.SecretKeySize ? new LedgerSigningKey(bytes) : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>The private key in base64, for its key file.</summary>
    public string Export() => Convert.ToBase64String(seed);

    public byte[] Sign(byte[] message)
    {
        var signature = new byte[Ed25519.SignatureSize];
        Ed25519.Sign(seed, 0, message, 0, message.Length, signature, 0);
        return signature;
    }

    public SignedTreeHead Sign(TreeHead head) => new(head, Sign(head.SignedBytes()));

    public override string ToString() => "ledger key " + PublicKey;
}
