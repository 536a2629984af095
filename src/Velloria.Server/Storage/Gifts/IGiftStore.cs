namespace Velloria.Server.Storage;

/// <summary>Giving and accepting roses, and sending back gifts past their time.</summary>
internal interface IGiftStore
{
    /// <summary>
    /// Takes a rose of the giver's garden into escrow as a gift to a phone number (with or without
    /// an account); the answer's account is the giver's.
    /// </summary>
    Task<GiveOutcome> GiveRoseAsync(NewGift gift, CancellationToken cancellationToken);

    /// <summary>Moves the rose of an open gift to the caller's phone into the caller's garden, once.</summary>
    Task<AcceptOutcome> AcceptGiftAsync(long accountId, int giftId, long now, CancellationToken cancellationToken);

    /// <summary>The gifts <paramref name="senderId"/> has sent, open and closed, newest first, at most <paramref name="limit"/>; it only reads.</summary>
    Task<IReadOnlyList<SentGiftRecord>> ListSentGiftsAsync(long senderId, int limit, CancellationToken cancellationToken);

    /// <summary>Sends back up to <paramref name="limit"/> open gifts past their time, in id order; returns how many it sent back.</summary>
    Task<int> ReturnExpiredGiftsAsync(long now, int limit, CancellationToken cancellationToken);
}
