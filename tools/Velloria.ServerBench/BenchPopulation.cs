using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Velloria.ServerBench;

/// <summary>
/// Who is in a bench database, derived from the numbers alone so that the request files and the rows agree
/// without reading the database back: account a (from 1) has phone +86138 followed by a in 8 digits, one session
/// of device "bench-device" with a known token, and roses (a - 1) * RosesPerAccount + 1 onwards. The first
/// HistoryAccounts accounts' roses also have a feeding history.
/// </summary>
public sealed record BenchPopulation(int Accounts, int RosesPerAccount, int HistoryAccounts, int FeedingsPerRose)
{
    public const string DeviceId = "bench-device";

    /// <summary>Feeding stock of every account: more than any run can use.</summary>
    public const int WaterNum = 1_000_000;

    public int Roses => Accounts * RosesPerAccount;

    public static string Phone(long account) => "+86138" + account.ToString("D8", CultureInfo.InvariantCulture);

    public static string Token(long account) => "bench-token-" + account.ToString("D8", CultureInfo.InvariantCulture) + "-velloria";

    /// <summary>How the server keeps a session token: lowercase hex SHA-256 of its UTF-8 text.</summary>
    public static string TokenHash(long account) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Token(account)))).ToLowerInvariant();

    public int RoseId(long account, int index) => checked((int)((account - 1) * RosesPerAccount + index + 1));

    /// <summary>
    /// Every rose once, the accounts taken in turn (the first rose of each account, then the second, ...), so that
    /// requests next to each other belong to different accounts.
    /// </summary>
    public IEnumerable<(long Account, int RoseId)> RosesInTurn()
    {
        for (var index = 0; index < RosesPerAccount; index++)
            for (long account = 1; account <= Accounts; account++)
                yield return (account, RoseId(account, index));
    }
}
