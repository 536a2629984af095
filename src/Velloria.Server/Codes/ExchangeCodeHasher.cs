using System.Security.Cryptography;
using System.Text;

namespace Velloria.Server.Codes;

/// <summary>
/// The stored form of an exchange code: HMAC-SHA-256 under the server's code key over the code's
/// plain form. A code is found by its hash, so comparing tells nothing about how much of a wrong
/// code was right, and the database alone does not give the codes away.
/// </summary>
internal sealed class ExchangeCodeHasher(byte[] key, bool keyIsMadeUp = false)
{
    /// <summary>
    /// True when no code key was set and this process made one up: codes hashed with it could be
    /// redeemed by no other process, so none are made.
    /// </summary>
    public bool KeyIsMadeUp { get; } = keyIsMadeUp;

    public string Hash(string plainCode) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes("exchange-code\n" + plainCode)));
}
