namespace Velloria.Server.Storage;

/// <summary>
/// One event of the rose history that is a notice of an account, as stored: its history row's id, the
/// event, the rose, when (Unix milliseconds), both accounts, and the phone number of the other person
/// when there is one (the receiver of an accepted or returned gift; empty otherwise), never shown unmasked.
/// </summary>
internal sealed record NoticeRecord(long Id, string Event, int RoseId, long At, long? FromAccountId, long ToAccountId, string OtherPhone);
