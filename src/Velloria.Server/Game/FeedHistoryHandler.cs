using System.Globalization;
using Velloria.Server.Accounts;
using Velloria.Server.Protocol;
using Velloria.Server.Roses;
using Velloria.Server.Rules;
using Velloria.Server.Storage;

namespace Velloria.Server.Game;

/// <summary>
/// getDiaryListRequest: the recorded feedings of a rose the caller owns or has been offered as a
/// gift, newest first, at most <see cref="RosePolicy.HistoryLimit"/>. Each names the feeder by its
/// public account id.
/// </summary>
internal sealed class FeedHistoryHandler(IRoseStore store) : IGameMessageHandler
{
    public int MessageId => MessageIds.DiaryHistory;

    public async Task<Outcome<ResultBase>> HandleAsync(GameRequest request, CancellationToken cancellationToken)
    {
        var diary = request.Body.Read<DiaryListRequest>();
        if (diary.FlowerId <= 0)
            return Outcome<ResultBase>.Refused(RoseRefusals.NoRoseChosen);
        var feedings = await store.ReadFeedingsAsync(request.Session.AccountId, request.Session.Phone, diary.FlowerId, RosePolicy.HistoryLimit, cancellationToken);
        if (feedings is null)
            return Outcome<ResultBase>.Refused(RoseRefusals.NotVisible);

        var roseId = diary.FlowerId.ToString(CultureInfo.InvariantCulture);
        return Outcome<ResultBase>.Ok(new FeedHistoryResult
        {
            FlowerId = roseId,
            FeedhistoryList = feedings.Select(f => new FeedHistoryData
            {
                FlowerId = roseId,
                OperaterId = AccountDataMapper.PublicId(f.FeederId),
                FeedTime = Time.TimeText.Format(f.FedAt),
                FeedTimeZone = f.TimeZone,
                Address = f.Address,
            }).ToList(),
        });
    }
}
