namespace Velloria.Server.Rules;

/// <summary>
/// Whether a budget allows one more spend now; if not, the first moment it will (Unix milliseconds).
/// <see cref="Remaining"/> counts the spends left in the window before this one.
/// </summary>
internal readonly record struct BudgetDecision(bool Allowed, long RetryAt, int Remaining)
{
    public static BudgetDecision Allow(int remaining) => new(true, 0, remaining);

    public static BudgetDecision Refuse(long retryAt, int remaining) => new(false, retryAt, remaining);

    /// <summary>All of <paramref name="decisions"/> together: allowed when each is, else refused until the latest retry time.</summary>
    public static BudgetDecision All(IEnumerable<BudgetDecision> decisions)
    {
        var allowed = true;
        var retryAt = 0L;
        var remaining = int.MaxValue;
        foreach (var d in decisions)
        {
            allowed &= d.Allowed;
            if (!d.Allowed)
                retryAt = Math.Max(retryAt, d.RetryAt);
            remaining = Math.Min(remaining, d.Remaining);
        }
        return new BudgetDecision(allowed, allowed ? 0 : retryAt, remaining);
    }
}
