/*
 * Turns two roses into a new seed inside a single InTransactionAsync call. Overdue gifts are
 * closed, the parents are read under lock, and only a Fused decision goes on to the updates, the
 * insert and the history row. The caller's Breed supplies the child's genes, which RoseGeneColumns
 * lays out for the insert.
 */
using System.Data.Common;
using System.Globalization;
using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>
/// Fusing. Both parents are locked in ascending id order (so two fusings of the same pair at once
/// lock alike and never deadlock), <see cref="FuseRule"/> decides on what was read, and the parents
/// are put to rest and the child created as it decided, in one transaction.
/// </summary>
internal abstract partial class SqlVelloriaStore
{
    public Task<FuseOutcome> FuseRosesAsync(NewFusing fusing, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            var parents = new Dictionary<int, RoseRow>();
            // Runs for both roses before either is locked below, keeping gifts ahead of roses in
            // the lock order. Parents 9 and 4 are visited as 4, then 9; the same id given twice is
            // visited once.
            foreach (var id in new[] { fusing.Parent1, fusing.Parent2 }.Distinct().Order())
                await ReturnExpiredGiftOfRoseAsync(connection, transaction, id, fusing.Now, cancellationToken);
            foreach (var id in new[] { fusing.Parent1, fusing.Parent2 }.Distinct().Order())
            {
                // A rose that does not exist gets no entry, so its lookup below yields null and
                // the rule decides on that.
                if (await FindRoseAsync(connection, transaction, id, cancellationToken, ForUpdate) is { } rose)
                    parents[id] = rose;
            }
            // Back to the caller's order, which the sorted locking lost and Breed depends on.
            var first = parents.GetValueOrDefault(fusing.Parent1);
            var second = parents.GetValueOrDefault(fusing.Parent2);
            var decision = FuseRule.Decide(first, second, fusing.AccountId, fusing.Now);
            if (decision.Check != FuseCheck.Fused)
                return new FuseOutcome(decision.Check, RestingRoseId: decision.RestingRoseId, RestingUntil: decision.RestingUntil);

            // The counts were read under lock, so a concurrent fusing cannot be overwritten: a
            // count of 2 becomes 3. The cool-down is worked out from the row as it was before this
            // fuse.
            foreach (var parent in parents.Values.OrderBy(p => p.Id))
                await Sql.ExecuteAsync(connection, transaction, """
                    UPDATE roses SET last_mating_at = @now, mating_count = @count, mating_cd = @cd WHERE id = @rose
                    """, cancellationToken,
                    ("@now", fusing.Now), ("@count", parent.MatingCount + 1), ("@cd", FuseRule.CooldownAfterThisFuse(parent)), ("@rose", parent.Id));

            // Reached only after Fused, which has to imply that both parents were found.
            var child = fusing.Breed(first!.Genes, second!.Genes);
            var genes = RoseGeneColumns.Values(child);
            (string, object?)[] parameters =
            [
                ("@owner", fusing.AccountId), ("@status", RoseStatus.Seed), ("@p1", fusing.Parent1), ("@p2", fusing.Parent2),
                ("@cd", RosePolicy.MatingCdAfter(0)), ("@now", fusing.Now), ("@generation", RosePolicy.GenerationOfChild(first.Generation, second.Generation)),
                .. genes.Select((value, i) => ("@g" + i, (object?)value)),
            ];
            var childId = (int)(Sql.ToLong(await Sql.ScalarAsync(connection, transaction, $"""
                INSERT INTO roses (owner_id, status, parent1, parent2, {GeneColumns}, feeding_continues, mating_cd, mating_count, is_trading, created_at, generation)
                VALUES (@owner, @status, @p1, @p2, {string.Join(", ", genes.Select((_, i) => "@g" + i))}, 0, @cd, 0, 0, @now, @generation)
                RETURNING id
                """, cancellationToken, parameters)) ?? throw new InvalidOperationException("The fused rose got no id."));
            await AppendRoseHistoryAsync(connection, transaction, new RoseHistoryEntry(childId, RoseHistoryEvents.Fused, null, fusing.AccountId, fusing.Now,
                Note: string.Create(CultureInfo.InvariantCulture, $"from roses {fusing.Parent1} and {fusing.Parent2}")), cancellationToken);
            // Read through the same transaction, so the snapshot reflects the writes above before
            // they are committed.
            var account = await ReadAccountAsync(connection, transaction, fusing.AccountId, cancellationToken)
                ?? throw new InvalidOperationException("The account vanished during its fusing.");
            return new FuseOutcome(FuseCheck.Fused, account, childId);
        }, cancellationToken);
}
