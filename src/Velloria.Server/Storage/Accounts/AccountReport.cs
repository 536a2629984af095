namespace Velloria.Server.Storage;

/// <summary>
/// An account for the operator's eyes: the whole account, when it was made, the gifts it has sent
/// that are still open, how many live sessions and code redemptions it has, and the devices that
/// have signed in to it. No secret is part of it.
/// </summary>
internal sealed record AccountReport(AccountSnapshot Account, long CreatedAt, IReadOnlyList<SentGiftRow> SentGifts, int LiveSessions,
    IReadOnlyList<DeviceRow> Devices, int Redemptions);
