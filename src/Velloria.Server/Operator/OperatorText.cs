using System.Globalization;
using Velloria.Server.Time;

namespace Velloria.Server.Operator;

/// <summary>How operator commands write amounts and times.</summary>
internal static class OperatorText
{
    /// <summary>A wallet amount in thousandths, as the app shows it: 12345 → "12.345".</summary>
    public static string Money(long thousandths) => (thousandths / 1000m).ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>What one redemption of a code grants, e.g. "10 water, 2.500 balance, 1 seed".</summary>
    public static string Grants(int water, int balance, int seeds)
    {
        var parts = new List<string>();
        if (water > 0)
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{water} water"));
        if (balance > 0)
            parts.Add(Money(balance) + " balance");
        if (seeds > 0)
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{seeds} {(seeds == 1 ? "seed" : "seeds")}"));
        return string.Join(", ", parts);
    }

    public static string Expiry(long? expiresAt) => expiresAt is { } at ? "expires " + TimeText.Format(at) : "no end date";
}
