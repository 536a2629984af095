/*
 * Supplies the sentences that refuse a redemption: constants, and one built from the wait after
 * too many failures.
 */
using System.Globalization;

namespace Velloria.Server.Codes;

/// <summary>The refusals of redeeming a code, as users read them in the app's message box.</summary>
internal static class CodeRefusals
{
    public const string Empty = "Please enter a code.";
    public const string Unknown = "This code is not valid.";
    public const string Expired = "This code has expired.";
    public const string UsedUp = "This code has been used up.";
    public const string AlreadyRedeemed = "You have already redeemed this code.";
    public const string Full = "Your garden cannot hold what this code grants.";

    public static string TooManyFailures(long retryAfterMs)
    {
        // Rounds up so that nobody is told to return too early: 61,000 ms becomes 2 minutes. A
        // wait of zero or less still reads as 1 minute.
        var minutes = Math.Max(1, (int)Math.Ceiling(retryAfterMs / 60_000.0));
        return string.Format(CultureInfo.InvariantCulture, "Too many wrong codes. Please try again in {0} {1}.",
            minutes, minutes == 1 ? "minute" : "minutes");
    }
}
