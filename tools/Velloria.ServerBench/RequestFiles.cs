using System.Globalization;

namespace Velloria.ServerBench;

/// <summary>
/// The request bodies wrk sends, one form body (request=&lt;urlencoded JSON&gt;) a line, in files the load script
/// reads: every rose's feeding and info, the history of the roses that have one, every account's game login.
/// </summary>
public static class RequestFiles
{
    public const int LoginRequest = 1014;
    public const int FeedRoseRequest = 1002;
    public const int GetDiaryListRequest = 1019;
    public const int GetRoseInfoRequest = 1007;

    public static async Task WriteAsync(string folder, BenchPopulation population)
    {
        Directory.CreateDirectory(folder);
        await WriteAsync(Path.Combine(folder, "feed.bodies"), population.RosesInTurn().Select(r => Body(r.Account, FeedRoseRequest, r.RoseId)));
        await WriteAsync(Path.Combine(folder, "info.bodies"), population.RosesInTurn().Select(r => Body(r.Account, GetRoseInfoRequest, r.RoseId)));
        await WriteAsync(Path.Combine(folder, "diary.bodies"), population.RosesInTurn()
            .Where(r => r.Account <= population.HistoryAccounts)
            .Select(r => Body(r.Account, GetDiaryListRequest, r.RoseId)));
        await WriteAsync(Path.Combine(folder, "login.bodies"), Enumerable.Range(1, population.Accounts).Select(a => Body(a, LoginRequest, null)));
    }

    /// <summary>A game request as the app sends it: phone, token, messageId, deviceId, then the message's own members.</summary>
    public static string Body(long account, int messageId, int? flowerId)
    {
        var json = "{\"phone\":\"" + BenchPopulation.Phone(account) + "\",\"token\":\"" + BenchPopulation.Token(account)
            + "\",\"messageId\":" + messageId.ToString(CultureInfo.InvariantCulture)
            + ",\"deviceId\":\"" + BenchPopulation.DeviceId + "\""
            + (flowerId is { } id ? ",\"flowerId\":" + id.ToString(CultureInfo.InvariantCulture) : "") + "}";
        return "request=" + Uri.EscapeDataString(json);
    }

    private static async Task WriteAsync(string file, IEnumerable<string> lines)
    {
        await using var writer = new StreamWriter(file);
        foreach (var line in lines)
            await writer.WriteLineAsync(line);
    }
}
