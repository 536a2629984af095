using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>
/// The fuse preview: both roses read as every read shows them (a rose whose gift is past its time
/// as back in its giver's garden with the status it had, as the fuse would first return it), and
/// <see cref="FuseRule"/> applied to them, so the preview refuses exactly what the fuse would.
/// Nothing is written or locked.
/// </summary>
internal abstract partial class SqlVelloriaStore
{
    private static string PreviewRosesSql => field ??= $"""
        SELECT {RoseColumnsOf("r")},
               (SELECT g.rose_status FROM gifts g WHERE g.rose_id = r.id AND g.accepted_at IS NULL AND g.returned_at IS NULL AND g.sent_at <= @expiredUpTo)
        FROM roses r WHERE r.id = @first OR r.id = @second
        """;

    public async Task<FusePreviewOutcome> PreviewFuseAsync(long accountId, int parent1, int parent2, long now, CancellationToken cancellationToken)
    {
        var roses = new Dictionary<int, RoseRow>();
        await using (var connection = await OpenAsync(cancellationToken))
        await using (var command = Sql.Command(connection, null, PreviewRosesSql,
            ("@first", parent1), ("@second", parent2), ("@expiredUpTo", GiftRule.ExpiredUpTo(now))))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
            {
                var rose = ReadRose(reader);
                if (rose.Status == RoseStatus.Gift && !await reader.IsDBNullAsync(RoseColumnCount, cancellationToken))
                    rose = rose with { Status = Sql.Int(reader, RoseColumnCount) };
                roses[rose.Id] = rose;
            }
        }
        var first = roses.GetValueOrDefault(parent1);
        var second = roses.GetValueOrDefault(parent2);
        return new FusePreviewOutcome(FuseRule.Decide(first, second, accountId, now), first, second);
    }
}
