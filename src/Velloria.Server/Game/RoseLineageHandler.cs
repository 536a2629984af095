using Velloria.Server.Accounts;
using Velloria.Server.Protocol;
using Velloria.Server.Roses;
using Velloria.Server.Rules;
using Velloria.Server.Storage;

namespace Velloria.Server.Game;

/// <summary>
/// roseLineageRequest: the family tree of a rose the caller may look at (as for one rose's information;
/// others are refused alike): the rose, its ancestors back <see cref="LineagePolicy.DepthFor"/> generations and
/// its children, at most <see cref="LineagePolicy.MaxChildren"/>. Roses of the tree the caller may not look at
/// show their number alone (<see cref="LineagePolicy"/>).
/// </summary>
internal sealed class RoseLineageHandler(IRoseStore store) : IGameMessageHandler
{
    public int MessageId => MessageIds.RoseLineageRequest;

    public async Task<Outcome<ResultBase>> HandleAsync(GameRequest request, CancellationToken cancellationToken)
    {
        var asked = request.Body.Read<RoseLineageRequest>();
        if (asked.FlowerId <= 0)
            return Outcome<ResultBase>.Refused(RoseRefusals.NoRoseChosen);
        var depth = LineagePolicy.DepthFor(asked.Depth);
        var lineage = await store.ReadLineageAsync(request.Session.AccountId, request.Session.Phone, asked.FlowerId, depth,
            LineagePolicy.MaxChildren, cancellationToken);
        if (lineage is null)
            return Outcome<ResultBase>.Refused(RoseRefusals.NotVisible);
        return Outcome<ResultBase>.Ok(new RoseLineageResult
        {
            FlowerId = asked.FlowerId,
            Depth = lineage.Depth,
            MoreChildren = lineage.MoreChildren,
            Lineage = lineage.Roses.Select(r => r.Rose is { } rose
                ? new LineageRoseData
                {
                    Id = r.Id, Level = r.Level, Visible = true, Own = r.Own, Generation = rose.Generation,
                    Arrival = ArrivalName(r.Arrival), RoseData = AccountDataMapper.ToWire(rose),
                }
                : new LineageRoseData { Id = r.Id, Level = r.Level }).ToList(),
        });
    }

    private static string ArrivalName(RoseArrival? arrival) => arrival switch
    {
        RoseArrival.Starter => "starter",
        RoseArrival.Fused => "fused",
        RoseArrival.Gift => "gift",
        RoseArrival.Code => "code",
        _ => "",
    };
}
