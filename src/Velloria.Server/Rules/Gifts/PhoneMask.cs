namespace Velloria.Server.Rules;

/// <summary>
/// A phone number shown to someone who should recognise it but not read it whole: the four digits
/// before the last four are starred ("+8613800000102" reads "+86138****0102"); a number of eight
/// digits or fewer keeps only its last four.
/// </summary>
internal static class PhoneMask
{
    private const int Kept = 4;
    private const int Starred = 4;

    public static string Of(string e164)
    {
        var plus = e164.StartsWith('+') ? "+" : "";
        var digits = e164[plus.Length..];
        if (digits.Length <= Kept) return new string('*', digits.Length);
        var head = Math.Max(0, digits.Length - Kept - Starred);
        return plus + digits[..head] + new string('*', digits.Length - Kept - head) + digits[^Kept..];
    }
}
