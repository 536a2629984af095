namespace Velloria.Server.Rules;

/// <summary>
/// The gift rules, each stated once and applied by the store to rows it has locked: how long a gift
/// waits, what may be given, and what an accept finds.
/// </summary>
internal static class GiftRule
{
    /// <summary>Whether a gift sent at <paramref name="sentAt"/> has waited its seven days at <paramref name="now"/>.</summary>
    public static bool IsExpired(long sentAt, long now) => sentAt <= ExpiredUpTo(now);

    /// <summary>Gifts sent at or before this moment have waited their seven days at <paramref name="now"/>.</summary>
    public static long ExpiredUpTo(long now) => now - GiftPolicy.OfferLifetimeMs;

    /// <summary>A rose may be given when it is in the giver's garden and not already on offer.</summary>
    public static GiveCheck Give(RoseRow? rose, long giverId) =>
        rose is null || rose.OwnerId != giverId ? GiveCheck.NotYours
        : rose.Status == RoseStatus.Gift ? GiveCheck.OnOffer
        : GiveCheck.Given;

    /// <summary>
    /// What an accept of <paramref name="gift"/> by the phone <paramref name="phone"/> finds: only a
    /// gift to that phone that is still open and within its time can be accepted; one past its time
    /// has gone back (or goes back now).
    /// </summary>
    public static AcceptCheck Accept(GiftState? gift, string phone, long now) =>
        gift is null || gift.ReceiverPhone != phone ? AcceptCheck.NotFound
        : gift.AcceptedAt is not null ? AcceptCheck.AlreadyAccepted
        : gift.ReturnedAt is not null || IsExpired(gift.SentAt, now) ? AcceptCheck.Returned
        : AcceptCheck.Accepted;
}
