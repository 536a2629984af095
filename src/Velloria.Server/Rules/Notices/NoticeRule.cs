namespace Velloria.Server.Rules;

/// <summary>
/// Which events of the rose history are an account's notices, and what each means to it: a rose made
/// for it (its first rose, a fused seed, a seed from a code), a rose of its that came back, and a gift of
/// its that someone else accepted. A gift the account accepted itself is no notice: it did that itself.
/// Every other event, and every event of other accounts, is none of its notices.
/// </summary>
internal static class NoticeRule
{
    /// <summary>The most notices one answer lists.</summary>
    public const int MaxListed = 50;

    /// <summary>The history's event names of the notices that name the account as their receiver (to).</summary>
    public static readonly IReadOnlyList<string> ToEvents = ["starter", "fused", "exchange_code", "gift_returned"];

    /// <summary>The history's event name of the notice that names the account as the giver (from).</summary>
    public const string FromEvent = "gift_accepted";

    /// <summary>The notice an event is for <paramref name="caller"/>, or none.</summary>
    public static NoticeKind? Of(string @event, long? from, long to, long caller) => @event switch
    {
        "starter" when to == caller => NoticeKind.FirstRose,
        "fused" when to == caller => NoticeKind.Fused,
        "exchange_code" when to == caller => NoticeKind.CodeRedeemed,
        "gift_returned" when to == caller => NoticeKind.GiftReturned,
        "gift_accepted" when from == caller && to != caller => NoticeKind.GiftAccepted,
        _ => null,
    };

    /// <summary>The newest page that ends before <paramref name="before"/> (0: from the newest), at most <see cref="MaxListed"/>.</summary>
    public static long UpperBound(long before) => before <= 0 ? long.MaxValue : before;
}
