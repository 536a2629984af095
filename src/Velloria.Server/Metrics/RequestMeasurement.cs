using System.Diagnostics;
using Velloria.Server.Protocol;

namespace Velloria.Server.Metrics;

/// <summary>
/// What the metrics learn of one request while it runs: when it came, and the protocol answer it
/// got (its number and refusal reason). Set as a request feature by <see cref="RequestMetricsMiddleware"/>
/// only while metrics are on; without it the transport's one look-up finds nothing and moves on.
/// </summary>
internal sealed class RequestMeasurement(long startedAt)
{
    public long StartedAt { get; } = startedAt;

    /// <summary>The answer's messageID (the request's number + 1000, or 0); null while no protocol answer was written.</summary>
    public int? AnswerNumber { get; private set; }

    /// <summary>Why the request was refused (one of <see cref="RefusalReason"/>); null when it was not.</summary>
    public string? Reason { get; private set; }

    public static RequestMeasurement? Of(HttpContext context) => context.Features.Get<RequestMeasurement>();

    public static RequestMeasurement Start(HttpContext context)
    {
        var measurement = new RequestMeasurement(Stopwatch.GetTimestamp());
        context.Features.Set(measurement);
        return measurement;
    }

    /// <summary>A refusal whose reason the answer alone does not tell (set before the answer is written).</summary>
    public void Refuse(string reason) => Reason = reason;

    /// <summary>Notes the protocol answer written for the request.</summary>
    public void Answered(ResultBase answer, int statusCode)
    {
        AnswerNumber = answer.MessageID;
        if (Reason is null && (statusCode != StatusCodes.Status200OK || answer.Result != ResultTexts.Ok))
            Reason = RefusalReason.Of(answer.ErrMsg, statusCode);
    }
}
