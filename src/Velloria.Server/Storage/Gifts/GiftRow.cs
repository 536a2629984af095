namespace Velloria.Server.Storage;

/// <summary>A gift with the sender's name. Times are Unix milliseconds.</summary>
internal sealed record GiftRow(
    int Id,
    int RoseId,
    string SenderName,
    string ReceiverPhone,
    string Message,
    string SenderGps,
    long SentAt,
    long? AcceptedAt);
