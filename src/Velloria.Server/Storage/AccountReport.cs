namespace Velloria.Server.Storage;

/// <summary>
/// An account for the operator's eyes: the whole account, when it was made, the gifts it has sent
/// that are still open, and how many live sessions, devices and code redemptions it has. No secret
/// is part of it.
/// </summary>
internal sealed record AccountReport(AccountSnapshot Account, long CreatedAt, IReadOnlyList<SentGiftRow> SentGifts, int LiveSessions, int Devices, int Redemptions);
