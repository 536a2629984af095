namespace Velloria.Server.Rules;

/// <summary>
/// A limit on how often something may happen: at most <see cref="Count"/> times in any window of
/// <see cref="WindowMs"/> (a rolling window, not one that restarts), and, when <see cref="WaitsMs"/>
/// is not empty, a growing wait after each time: after the first spend within the window at least
/// WaitsMs[0] must pass, after the second WaitsMs[1], and so on, the last wait repeating.
/// </summary>
internal sealed record BudgetLimit(int Count, long WindowMs, IReadOnlyList<long> WaitsMs)
{
    public BudgetLimit(int count, TimeSpan window) : this(count, (long)window.TotalMilliseconds, [])
    {
    }

    /// <summary>
    /// Whether one more spend is allowed at <paramref name="now"/>, given the times of the spends so
    /// far (any order; those outside the window are ignored), and when it would be allowed if not.
    /// </summary>
    public BudgetDecision Decide(IReadOnlyList<long> spentAt, long now)
    {
        var from = now - WindowMs;
        var recent = spentAt.Where(at => at > from && at <= now).Order().ToList();
        var retryAt = now;
        if (recent.Count >= Count)
        {
            // One more fits once enough of the spends have left the window.
            retryAt = recent[recent.Count - Count] + WindowMs;
        }
        if (WaitsMs.Count > 0 && recent.Count > 0)
        {
            var wait = WaitsMs[Math.Min(recent.Count - 1, WaitsMs.Count - 1)];
            retryAt = Math.Max(retryAt, recent[^1] + wait);
        }
        return retryAt <= now
            ? BudgetDecision.Allow(Count - recent.Count)
            : BudgetDecision.Refuse(retryAt, Math.Max(0, Count - recent.Count));
    }
}
