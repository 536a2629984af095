namespace Velloria.Server.Storage;

/// <summary>A gift an account sent, open or closed, as stored. Times are Unix milliseconds.</summary>
internal sealed record SentGiftRecord(int Id, int RoseId, string ReceiverPhone, string Message, long SentAt, long? AcceptedAt, long? ReturnedAt);
