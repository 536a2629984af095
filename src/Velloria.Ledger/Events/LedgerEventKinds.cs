namespace Velloria.Ledger;

/// <summary>The events of a rose's life that the ledger records, by the names its leaves carry.</summary>
public static class LedgerEventKinds
{
    /// <summary>Created with a new account, as its first rose (to: the owner).</summary>
    public const string Starter = "starter";

    /// <summary>Created by fusing two roses (to: the owner; parent1 and parent2: the roses fused).</summary>
    public const string Fused = "fused";

    /// <summary>Created by redeeming an exchange code (to: the owner).</summary>
    public const string ExchangeCode = "exchange_code";

    /// <summary>Fed (to: the account that fed it).</summary>
    public const string Feeding = "feeding";

    /// <summary>Put on offer as a gift (from: the giver); the receiver is a phone number, which no leaf names.</summary>
    public const string GiftSent = "gift_sent";

    /// <summary>Moved to the receiver of a gift who accepted it (from: the giver, to: the receiver).</summary>
    public const string GiftAccepted = "gift_accepted";

    /// <summary>Back to the giver of a gift that was not accepted in time (from and to: the giver).</summary>
    public const string GiftReturned = "gift_returned";

    public static IReadOnlySet<string> All { get; } = new HashSet<string>(StringComparer.Ordinal)
    {
        Starter, Fused, ExchangeCode, Feeding, GiftSent, GiftAccepted, GiftReturned,
    };

    /// <summary>The events that create a rose: their leaves carry its genes.</summary>
    public static bool Creates(string kind) => kind is Starter or Fused or ExchangeCode;

    /// <summary>Whether after this event the rose belongs to the event's <c>to</c> account.</summary>
    public static bool SetsOwner(string kind) => Creates(kind) || kind is GiftAccepted or GiftReturned;
}
