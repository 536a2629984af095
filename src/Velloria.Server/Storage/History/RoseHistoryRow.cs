namespace Velloria.Server.Storage;

/// <summary>One recorded event of a rose, with the names of the accounts it involves. Times are Unix milliseconds.</summary>
internal sealed record RoseHistoryRow(
    long Id,
    int RoseId,
    string Event,
    long? FromAccountId,
    string FromName,
    long ToAccountId,
    string ToName,
    int? GiftId,
    string Note,
    long At);
