/*
 * Builds the account record sent in answers by copying a loaded snapshot field by field, with no
 * lookup or change to storage of its own. The account overload is the outermost: it hands each
 * stored rose and gift to the overload for its type and gathers the results in the lists of the
 * record. Account, rose and gift times all go through the same formatter, so they share one text
 * form.
 */
using Velloria.Ledger;
using Velloria.Server.Protocol;
using Velloria.Server.Rules;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Accounts;

/// <summary>Turns a stored account into the account record of the answers.</summary>
internal static class AccountDataMapper
{
    /// <summary>The account id users see: "VL" and the account number in eight digits.</summary>
    public static string PublicId(long accountId) => PublicAccountId.Of(accountId);

    /// <summary>
    /// ToList runs the row overloads at once, so the record holds finished lists in snapshot order;
    /// an account without roses or gifts gets empty lists, not null.
    /// </summary>
    public static AccountData ToWire(AccountSnapshot snapshot) => new()
    {
        Id = PublicId(snapshot.Account.Id),
        Name = snapshot.Account.Name,
        LastLogin = TimeText.Format(snapshot.Account.LastLoginAt),
        LoginNum = snapshot.Account.LoginCount,
        WaterNum = snapshot.Account.WaterNum,
        RoseList = snapshot.Roses.Select(ToWire).ToList(),
        WalletData = new WalletData { Address = snapshot.Account.WalletAddress, Balance = snapshot.Account.WalletBalance },
        GiftList = snapshot.Gifts.Select(ToWire).ToList(),
    };

    public static RoseData ToWire(RoseRow rose)
    {
        var g = rose.Genes;
        // The genes are nested in the row but flat in the answer, beside the row's own fields.
        // Each is copied by name, so a gene added to the row stays out of the answer until it is
        // assigned here too.
        return new RoseData
        {
            Id = rose.Id,
            Parent1 = rose.Parent1,
            Parent2 = rose.Parent2,
            StamenShape = g.StamenShape,
            StamenColor = g.StamenColor,
            PetalShape = g.PetalShape,
            PetalCountInner = g.PetalCountInner,
            PetalCountOuter = g.PetalCountOuter,
            PetalClose = g.PetalClose,
            PetalColor = g.PetalColor,
            ScapeShape = g.ScapeShape,
            ScapeStyle = g.ScapeStyle,
            ScapeColor = g.ScapeColor,
            LeafSize = g.LeafSize,
            LeafColor = g.LeafColor,
            LeafShape = g.LeafShape,
            HidenLove = g.HidenLove,
            LongLove = g.LongLove,
            MissU = g.MissU,
            Romance = g.Romance,
            ForeverLove = g.ForeverLove,
            GenerationLove = g.GenerationLove,
            MissUPlus = g.MissUPlus,
            SpecialDna = g.SpecialDna,
            SpecialUnique = g.SpecialUnique,
            SpecialIsOpen = g.SpecialIsOpen,
            SpecialArg0 = g.SpecialArg0,
            SpecialArg1 = g.SpecialArg1,
            SpecialArg2 = g.SpecialArg2,
            LastMating = TimeText.Format(rose.LastMatingAt),
            LastFeeding = TimeText.Format(rose.LastFeedingAt),
            FeedingContinues = rose.FeedingContinues,
            IsTrading = rose.IsTrading,
            MatingCd = rose.MatingCd,
            Generation = rose.Generation,
            Name = rose.Name,
        };
    }

    /// <summary>
    /// Received is derived from the acceptance time, which is not itself sent: null gives 0, any
    /// time gives 1. The sender goes out as a name, the receiver as a phone number.
    /// </summary>
    public static GiftData ToWire(GiftRow gift) => new()
    {
        Id = gift.Id,
        Sender = gift.SenderName,
        Time = TimeText.Format(gift.SentAt),
        SenderGps = gift.SenderGps,
        RoseId = gift.RoseId,
        Message = gift.Message,
        Receiver = gift.ReceiverPhone,
        Received = gift.AcceptedAt is null ? 0 : 1,
    };
}
