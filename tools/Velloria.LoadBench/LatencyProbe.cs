using System.Diagnostics;

namespace Velloria.LoadBench;

/// <summary>
/// The signed-in user's side of a phase: a read (rose info) and a write (a feeding, refused as
/// already done today, which still runs and rolls back a write transaction) in turn, one at a time,
/// each timed from send to answer.
/// </summary>
internal sealed class LatencyProbe(AppClient user)
{
    public async Task<(LatencySummary Read, LatencySummary Write)> RunAsync(TimeSpan length)
    {
        var reads = new List<long>();
        var writes = new List<long>();
        var failedReads = 0;
        var failedWrites = 0;
        var end = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < end)
        {
            if (await TimeAsync(user.RoseInfoAsync) is { } read) reads.Add(read); else failedReads++;
            if (await TimeAsync(user.FeedAsync) is { } write) writes.Add(write); else failedWrites++;
        }
        return (LatencySummary.Of(reads, failedReads), LatencySummary.Of(writes, failedWrites));
    }

    private static async Task<long?> TimeAsync(Func<Task> request)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            await request();
        }
        catch (Exception e) when (e is InvalidOperationException or HttpRequestException)
        {
            return null;
        }
        return Stopwatch.GetTimestamp() - start;
    }
}
