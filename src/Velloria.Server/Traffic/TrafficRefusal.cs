using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Velloria.Server.Transport;

namespace Velloria.Server.Traffic;

/// <summary>
/// The answer to an anonymous request that the traffic budgets turned away, as a JSON refusal with
/// Retry-After: 429 when its network has sent too many (the token bucket says when a token is
/// back), 503 when the anonymous requests already running and waiting fill their share. The
/// answer waits a moment first: a flood that sends its next request as soon as the refusal arrives
/// is slowed to a request per connection and delay, at the price of a timer per waiting request.
/// </summary>
internal static class TrafficRefusal
{
    public const string Busy = "The server is busy. Please try again in a moment.";
    private static readonly TimeSpan BusyRetry = TimeSpan.FromSeconds(1);

    public static string TooMany(int seconds) =>
        $"Too many requests from your network. Please try again in {seconds} {(seconds == 1 ? "second" : "seconds")}.";

    public static async ValueTask WriteAsync(OnRejectedContext rejected, TimeSpan delay, CancellationToken cancellationToken)
    {
        var context = rejected.HttpContext;
        if (delay > TimeSpan.Zero)
        {
            try
            {
                await Task.Delay(delay, cancellationToken);
            }
            catch (OperationCanceledException)
            {
                // The sender gave up: there is no one to answer.
                return;
            }
        }
        // Only the per-address token bucket knows when to come back; the concurrency limit does not.
        var tooMany = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter);
        var seconds = (int)Math.Max(1, Math.Ceiling((tooMany ? retryAfter : BusyRetry).TotalSeconds));
        context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        var answer = tooMany
            ? ProtocolAnswers.Unreadable(StatusCodes.Status429TooManyRequests, TooMany(seconds))
            : ProtocolAnswers.Unreadable(StatusCodes.Status503ServiceUnavailable, Busy);
        await answer.ExecuteAsync(context);
    }
}
