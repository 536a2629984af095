using Velloria.Server.Rules;
using Velloria.Server.Storage;

namespace Velloria.Server.Accounts;

/// <summary>
/// How long what sign-in leaves behind is kept, and how often the sweeper deletes the rest
/// (<see cref="Interval"/>; zero or less: never).
/// </summary>
internal sealed record RetentionPolicy(TimeSpan Interval, long CodeMemoryMs, long SpendMemoryMs, long SessionMemoryMs, long ExchangeWindowMs)
{
    public static RetentionPolicy From(TimeSpan interval, SignInBudgets budgets, FailureBudget exchangeFailures) => new(
        interval,
        (long)SignInPolicy.ExpiredCodeMemory.TotalMilliseconds,
        budgets.LongestWindowMs,
        (long)SignInPolicy.ExpiredSessionMemory.TotalMilliseconds,
        exchangeFailures.WindowMs);

    public SweepCutoffs CutoffsAt(long now) =>
        new(now - CodeMemoryMs, now - SpendMemoryMs, now - SessionMemoryMs, now - ExchangeWindowMs);
}
