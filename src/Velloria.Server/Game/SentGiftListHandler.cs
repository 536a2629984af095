using Velloria.Server.Accounts;
using Velloria.Server.Protocol;
using Velloria.Server.Rules;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Game;

/// <summary>
/// sentGiftListRequest: the caller's own sent gifts, newest first, each with its receiver's number
/// masked, its state and its times. Only gifts the caller sent are listed, so nothing here shows a
/// rose or a number the caller has no right to see.
/// </summary>
internal sealed class SentGiftListHandler(IGiftStore store, IClock clock) : IGameMessageHandler
{
    /// <summary>The most gifts one answer lists.</summary>
    public const int MaxListed = 100;

    public int MessageId => MessageIds.SentGiftListRequest;

    public async Task<Outcome<ResultBase>> HandleAsync(GameRequest request, CancellationToken cancellationToken)
    {
        var now = clock.UtcNow.ToUnixTimeMilliseconds();
        var sent = await store.ListSentGiftsAsync(request.Session.AccountId, MaxListed, cancellationToken);
        var list = new List<SentGiftData>(sent.Count);
        foreach (var gift in sent)
        {
            var view = SentGiftView.Of(gift.SentAt, gift.AcceptedAt, gift.ReturnedAt, now);
            list.Add(new SentGiftData
            {
                Id = gift.Id,
                RoseId = gift.RoseId,
                Receiver = PhoneMask.Of(gift.ReceiverPhone),
                Message = gift.Message,
                Time = TimeText.Format(gift.SentAt),
                State = view.State switch
                {
                    SentGiftState.Waiting => "waiting",
                    SentGiftState.Accepted => "accepted",
                    _ => "returned",
                },
                ReturnsAt = view.State == SentGiftState.Waiting ? TimeText.Format(view.ReturnsAt) : "",
                ClosedAt = view.ClosedAt is { } closed ? TimeText.Format(closed) : "",
                RoseName = gift.RoseName,
            });
        }
        return Outcome<ResultBase>.Ok(new SentGiftListResult { SentGiftList = list });
    }
}
