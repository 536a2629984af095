using System.Security.Cryptography;
using System.Text;

namespace Velloria.Server.Security;

/// <summary>SHA-256 of high-entropy secrets (session tokens, device credentials): only these hashes are stored.</summary>
internal static class SecretHasher
{
    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
}
