namespace Velloria.Server.Storage;

/// <summary>One recorded feeding. Times are Unix milliseconds.</summary>
internal sealed record FeedingRow(int RoseId, long FeederId, long FedAt, int TimeZone, string Address);
