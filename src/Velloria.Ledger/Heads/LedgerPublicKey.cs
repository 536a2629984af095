using Org.BouncyCastle.Math.EC.Rfc8032;

namespace Velloria.Ledger;

/// <summary>The server's Ed25519 public key (32 bytes, written in base64), which checks its tree heads.</summary>
public sealed class LedgerPublicKey
{
    private readonly byte[] key;

    public LedgerPublicKey(byte[] key)
    {
        if (key.Length != Ed25519.PublicKeySize)
            throw new ArgumentException($"An Ed25519 public key has {Ed25519.PublicKeySize} bytes, not {key.Length}.", nameof(key));
        this.key = key.ToArray();
    }

    /// <summary>The key in base64; null when the text is not one.</summary>
    public static LedgerPublicKey? Parse(string text)
    {
        try
        {
            var bytes = Convert.FromBase64String(text.Trim());
            return bytes.Length == Ed25519.PublicKeySize ? new LedgerPublicKey(bytes) : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    public byte[] ToBytes() => key.ToArray();

    public override string ToString() => Convert.ToBase64String(key);

    public override bool Equals(object? obj) => obj is LedgerPublicKey other && other.key.AsSpan().SequenceEqual(key);

    public override int GetHashCode() => BitConverter.ToInt32(key, 0);

    /// <summary>Whether <paramref name="signature"/> is this key's Ed25519 signature of <paramref name="message"/>.</summary>
    public bool Verify(byte[] message, byte[] signature) =>
        signature.Length == Ed25519.SignatureSize && Ed25519.Verify(signature, 0, key, 0, message, 0, message.Length);
}
