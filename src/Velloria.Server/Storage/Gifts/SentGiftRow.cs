namespace Velloria.Server.Storage;

/// <summary>An open gift an account has sent. Times are Unix milliseconds.</summary>
internal sealed record SentGiftRow(int Id, int RoseId, string ReceiverPhone, long SentAt);
