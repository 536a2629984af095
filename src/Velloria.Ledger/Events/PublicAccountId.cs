using System.Globalization;

namespace Velloria.Ledger;

/// <summary>The account id users see: "VL" and the account number in eight digits (more when it has more).</summary>
public static class PublicAccountId
{
    public static string Of(long accountNumber) => "VL" + accountNumber.ToString("D8", CultureInfo.InvariantCulture);

    /// <summary>An account of an event: its public id, or empty for none (0).</summary>
    public static string OfOptional(long accountNumber) => accountNumber == 0 ? "" : Of(accountNumber);
}
