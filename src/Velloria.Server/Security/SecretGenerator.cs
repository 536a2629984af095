using System.Security.Cryptography;

namespace Velloria.Server.Security;

/// <summary>Every secret and random identifier the server hands out, from the cryptographic source.</summary>
internal sealed class SecretGenerator
{
    /// <summary>A six-digit verification code.</summary>
    public string NewCode() => RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A per-code salt, 128 bits as hex.</summary>
    public string NewSalt() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>A session token, 192 bits as base64url.</summary>
    public string NewToken() => Base64Url(24);

    /// <summary>A device credential, 256 bits as base64url.</summary>
    public string NewCredential() => Base64Url(32);

    /// <summary>A wallet address: "0x" and 160 random bits as hex.</summary>
    public string NewWalletAddress() => "0x" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(20));

    private static string Base64Url(int bytes) =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
