using Velloria.Ledger;

namespace Velloria.Server.Storage;

/// <summary>The events of rose_history.event: how a rose came to be, and how it changed hands; the ledger's names for them.</summary>
internal static class RoseHistoryEvents
{
    /// <summary>Created with a new account, as its first rose.</summary>
    public const string Starter = LedgerEventKinds.Starter;

    /// <summary>Created by fusing two roses (roses.parent1 and parent2 name them).</summary>
    public const string Fused = LedgerEventKinds.Fused;

    /// <summary>Created by redeeming an exchange code.</summary>
    public const string ExchangeCode = LedgerEventKinds.ExchangeCode;

    /// <summary>Moved to the recipient of a gift who accepted it.</summary>
    public const string GiftAccepted = LedgerEventKinds.GiftAccepted;

    /// <summary>Moved back to the sender of a gift that was not accepted.</summary>
    public const string GiftReturned = LedgerEventKinds.GiftReturned;
}
