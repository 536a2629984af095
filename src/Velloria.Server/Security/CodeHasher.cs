using System.Security.Cryptography;
using System.Text;

namespace Velloria.Server.Security;

/// <summary>
/// Hashes of verification codes. A six-digit code is easy to guess from a plain hash, so the hash
/// is an HMAC under a key kept in the settings (not in the database), over the code's own salt,
/// the phone number and the code.
/// </summary>
internal sealed class CodeHasher(byte[] key)
{
    public string Hash(string salt, string phone, string code)
    {
        var message = Encoding.UTF8.GetBytes(salt + "\n" + phone + "\n" + code);
        return Convert.ToHexStringLower(HMACSHA256.HashData(key, message));
    }
}
