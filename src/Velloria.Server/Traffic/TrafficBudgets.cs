using System.Threading.RateLimiting;

namespace Velloria.Server.Traffic;

/// <summary>
/// The budgets of anonymous requests inside one instance: a token bucket per client address
/// (<see cref="Transport.ClientAddress"/>), then a concurrency limit shared by all of them with a
/// short queue, so that anonymous work holds only a small share of the workers and database
/// connections. Every other request passes untouched. The limits that protect accounts are kept in
/// the database; these only shape the traffic of this process.
/// </summary>
internal static class TrafficBudgets
{
    private const string Unlimited = "";
    private const string SharedByAnonymous = "anonymous";

    public static PartitionedRateLimiter<HttpContext> Limiter(ServerOptions options) =>
        PartitionedRateLimiter.CreateChained(PerAddress(options), Concurrency(options));

    private static PartitionedRateLimiter<HttpContext> PerAddress(ServerOptions options) =>
        PartitionedRateLimiter.Create<HttpContext, string>(context => AnonymousTraffic.Is(context)
            ? RateLimitPartition.GetTokenBucketLimiter(Transport.ClientAddress.Of(context), _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = options.AnonymousBurst,
                TokensPerPeriod = 1,
                ReplenishmentPeriod = TimeSpan.FromMinutes(1) / options.AnonymousPerMinute,
                QueueLimit = 0,
                AutoReplenishment = true,
            })
            : RateLimitPartition.GetNoLimiter(Unlimited));

    private static PartitionedRateLimiter<HttpContext> Concurrency(ServerOptions options) =>
        PartitionedRateLimiter.Create<HttpContext, string>(context => AnonymousTraffic.Is(context)
            ? RateLimitPartition.GetConcurrencyLimiter(SharedByAnonymous, _ => new ConcurrencyLimiterOptions
            {
                PermitLimit = options.AnonymousConcurrency,
                QueueLimit = options.AnonymousQueue,
                QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
            })
            : RateLimitPartition.GetNoLimiter(Unlimited));
}
