using Velloria.Server.Accounts;
using Velloria.Server.Protocol;
using Velloria.Server.Rules;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Game;

/// <summary>
/// noticeListRequest: the caller's notices from the rose history, newest first, at most
/// <see cref="NoticeRule.MaxListed"/> a page (<c>before</c> pages back). Only events that concern the
/// caller are read (<see cref="NoticeRule"/>), and the other person's number is masked, so nothing here
/// shows another account's events or a number in full.
/// </summary>
internal sealed class NoticeListHandler(INoticeStore store) : IGameMessageHandler
{
    public int MessageId => MessageIds.NoticeListRequest;

    public async Task<Outcome<ResultBase>> HandleAsync(GameRequest request, CancellationToken cancellationToken)
    {
        var asked = request.Body.Read<NoticeListRequest>();
        var accountId = request.Session.AccountId;
        var page = await store.ListNoticesAsync(accountId, NoticeRule.UpperBound(asked.Before), NoticeRule.MaxListed, cancellationToken);
        var list = new List<NoticeData>(page.Notices.Count);
        foreach (var notice in page.Notices)
        {
            // The store read only the caller's notices; the rule names each, and drops what it does not know.
            if (NoticeRule.Of(notice.Event, notice.FromAccountId, notice.ToAccountId, accountId) is not { } kind) continue;
            list.Add(new NoticeData
            {
                Id = notice.Id,
                Kind = Name(kind),
                RoseId = notice.RoseId,
                Time = TimeText.Format(notice.At),
                Who = notice.OtherPhone.Length > 0 ? PhoneMask.Of(notice.OtherPhone) : "",
            });
        }
        return Outcome<ResultBase>.Ok(new NoticeListResult { NoticeList = list, More = page.More });
    }

    private static string Name(NoticeKind kind) => kind switch
    {
        NoticeKind.FirstRose => "firstRose",
        NoticeKind.Fused => "fused",
        NoticeKind.CodeRedeemed => "codeRedeemed",
        NoticeKind.GiftAccepted => "giftAccepted",
        _ => "giftReturned",
    };
}
