using System.Security.Cryptography;

namespace Velloria.Server.Codes;

/// <summary>
/// How exchange codes are written. A made code is 16 characters of an alphabet without look-alike
/// letters (no I, L, O, U: 80 random bits), shown in groups of four ("7KQ2-MX9D-..."). A typed code
/// is compared in its plain form: spaces and dashes dropped, letters in capitals.
/// </summary>
internal static class ExchangeCodeText
{
    public const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    public const int GeneratedLength = 16;
    public const int MinLength = 6;
    public const int MaxLength = 64;

    /// <summary>A new random code, grouped for reading.</summary>
    public static string Generate()
    {
        var characters = RandomNumberGenerator.GetItems<char>(Alphabet, GeneratedLength);
        return string.Join('-', Enumerable.Range(0, GeneratedLength / 4).Select(i => new string(characters, i * 4, 4)));
    }

    /// <summary>The plain form of a typed code, or null when it cannot be a code.</summary>
    public static string? Normalize(string? typed)
    {
        if (typed is null || typed.Length > MaxLength * 2)
            return null;
        var plain = new string(typed.Where(c => c is not (' ' or '-' or '\t')).Select(char.ToUpperInvariant).ToArray());
        if (plain.Length is < MinLength or > MaxLength || !plain.All(c => char.IsAsciiLetterUpper(c) || char.IsAsciiDigit(c)))
            return null;
        return plain;
    }
}
