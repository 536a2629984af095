namespace Velloria.Server.Storage;

/// <summary>
/// One event to append to a rose's history (<see cref="RoseHistoryEvents"/>). A creation has no
/// <see cref="FromAccountId"/>; a change of owner names both accounts. Times are Unix milliseconds.
/// </summary>
internal sealed record RoseHistoryEntry(
    int RoseId,
    string Event,
    long? FromAccountId,
    long ToAccountId,
    long At,
    int? GiftId = null,
    string Note = "");
