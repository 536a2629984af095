namespace Velloria.Server.Storage;

/// <summary>
/// A gift an account sent, open or closed, as stored. Times are Unix milliseconds. <see cref="RoseName"/> is the
/// rose's name while the rose is still the sender's (on its way, or back), empty once it is another's: the name a
/// new owner gives is theirs.
/// </summary>
internal sealed record SentGiftRecord(int Id, int RoseId, string ReceiverPhone, string Message, long SentAt, long? AcceptedAt, long? ReturnedAt,
    string RoseName = "");
