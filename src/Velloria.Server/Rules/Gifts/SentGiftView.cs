namespace Velloria.Server.Rules;

/// <summary>
/// A sent gift as its giver sees it at one moment: its state, when a waiting gift goes back, and when
/// a closed one closed (a gift past its time reads as returned at the end of its time, closed or not).
/// </summary>
internal sealed record SentGiftView(SentGiftState State, long ReturnsAt, long? ClosedAt)
{
    public static SentGiftView Of(long sentAt, long? acceptedAt, long? returnedAt, long now)
    {
        var returnsAt = sentAt + GiftPolicy.OfferLifetimeMs;
        if (acceptedAt is { } accepted) return new(SentGiftState.Accepted, returnsAt, accepted);
        if (returnedAt is { } returned) return new(SentGiftState.Returned, returnsAt, returned);
        return GiftRule.IsExpired(sentAt, now)
            ? new(SentGiftState.Returned, returnsAt, returnsAt)
            : new(SentGiftState.Waiting, returnsAt, null);
    }
}
