using Velloria.Ledger;

namespace Velloria.Server.Storage;

/// <summary>
/// How a row of the history becomes the event its leaf records: a rose_history row (creations with
/// the rose's parents and genes, changes of owner), a feedings row, a gifts row (its giving). The
/// same rule makes the leaf when the row is written and checks it when the ledger is verified. The
/// leaves name accounts by number and nothing private: no phone number, message, place or note.
/// </summary>
internal static class LedgerSources
{
    public const string History = "rose_history";
    public const string Feedings = "feedings";
    public const string Gifts = "gifts";

    private static readonly string[] TablesInOrder = [History, Feedings, Gifts];

    /// <summary>The tables whose rows are events, in the order events of one moment take in the log.</summary>
    public static IReadOnlyList<string> Tables => TablesInOrder;

    public static int OrderOf(string table) => Array.IndexOf(TablesInOrder, table);

    /// <summary>Not yet numbered: the append sets the index.</summary>
    private const long Unplaced = -1;

    public static LedgerEvent FromHistory(string kind, long at, int roseId, long? fromAccount, long toAccount, int? giftId, RoseOrigin? origin, long index = Unplaced)
    {
        var creates = LedgerEventKinds.Creates(kind);
        if (creates && origin is null)
            throw new ArgumentException($"A \"{kind}\" event needs the rose's parents and genes.", nameof(origin));
        return new LedgerEvent(index, kind, at, roseId, fromAccount ?? 0, toAccount, giftId ?? 0,
            creates ? origin!.Parent1 : 0, creates ? origin!.Parent2 : 0, creates ? origin!.Genes : []);
    }

    public static LedgerEvent FromFeeding(int roseId, long feederId, long fedAt, long index = Unplaced) =>
        new(index, LedgerEventKinds.Feeding, fedAt, roseId, 0, feederId, 0, 0, 0, []);

    public static LedgerEvent FromGift(int giftId, int roseId, long senderId, long sentAt, long index = Unplaced) =>
        new(index, LedgerEventKinds.GiftSent, sentAt, roseId, senderId, 0, giftId, 0, 0, []);
}
