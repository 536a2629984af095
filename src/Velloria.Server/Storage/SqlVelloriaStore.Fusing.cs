/*
 * Creates a seed rose from two roses of one account inside a single transaction. FuseRosesAsync
 * asks ExplainFuseRefusal why a pair may not fuse, once before it writes and again when an update
 * matches no row. The WHERE clause of that update repeats the ownership, status and cool-down
 * rules in SQL, so a change to one side has to be made on the other. Refusals come back as
 * ordinary outcomes; exceptions are kept for states that should not occur.
 */
using System.Data.Common;
using System.Globalization;
using Velloria.Server.Roses;

namespace Velloria.Server.Storage;

/// <summary>
/// Fusing. The parents are read and explained first; then each parent is put to rest by a
/// statement that still finds it the account's, sprouted and past its cool-down, in ascending id
/// order (so two fusings of the same pair at once lock alike and never deadlock). Only when both
/// rest is the child created; otherwise the whole fusing rolls back.
/// </summary>
internal abstract partial class SqlVelloriaStore
{
    public Task<FuseOutcome> FuseRosesAsync(NewFusing fusing, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            var first = await FindRoseAsync(connection, transaction, fusing.Parent1, cancellationToken);
            var second = await FindRoseAsync(connection, transaction, fusing.Parent2, cancellationToken);
            // A rose that does not exist gets the same answer as one that belongs to another
            // account.
            if (first is null || second is null)
                return new FuseOutcome(FuseCheck.NotYours);
            if (ExplainFuseRefusal(fusing, first, second) is { } refused)
                return refused;

            foreach (var parentId in new[] { fusing.Parent1, fusing.Parent2 }.Order())
            {
                // SQL evaluates the WHERE and the right-hand sides on the old row, so the test
                // uses the cool-down stored by the previous fuse while NextMatingCd picks the next
                // one. A rose with mating_count 2 is stored with 3 and the cool-down for 3, or the
                // last rung's if the ladder ends sooner.
                var rested = await Sql.ExecuteAsync(connection, transaction, $"""
                    UPDATE roses SET last_mating_at = @now, mating_count = mating_count + 1, mating_cd = {NextMatingCd}
                    WHERE id = @rose AND owner_id = @account AND status = @sprouted AND feeding_continues > 0
                      AND (last_mating_at IS NULL OR last_mating_at <= @now - mating_cd)
                    """, cancellationToken,
                    ("@now", fusing.Now), ("@rose", parentId), ("@account", fusing.AccountId), ("@sprouted", RoseStatus.Rose));
                // The other parent may already be rested in this transaction. Returning is enough
                // to undo that, because only a Fused outcome passes the commit condition.
                if (rested == 0)
                {
                    // Another request changed the parent since it was read: explain it as it is now.
                    var now1 = await FindRoseAsync(connection, transaction, fusing.Parent1, cancellationToken);
                    var now2 = await FindRoseAsync(connection, transaction, fusing.Parent2, cancellationToken);
                    return now1 is null || now2 is null
                        ? new FuseOutcome(FuseCheck.NotYours)
                        : ExplainFuseRefusal(fusing, now1, now2) ?? new FuseOutcome(FuseCheck.Resting, RestingRoseId: parentId, RestingUntil: fusing.Now);
                }
            }

            var child = fusing.Breed(first.Genes, second.Genes);
            var genes = RoseGeneColumns.Values(child);
            (string, object?)[] parameters =
            [
                ("@owner", fusing.AccountId), ("@status", RoseStatus.Seed), ("@p1", fusing.Parent1), ("@p2", fusing.Parent2),
                ("@cd", RosePolicy.MatingCdAfter(0)), ("@now", fusing.Now),
                .. genes.Select((value, i) => ("@g" + i, (object?)value)),
            ];
            var childId = (int)(Sql.ToLong(await Sql.ScalarAsync(connection, transaction, $"""
                INSERT INTO roses (owner_id, status, parent1, parent2, {GeneColumns}, feeding_continues, mating_cd, mating_count, is_trading, created_at)
                VALUES (@owner, @status, @p1, @p2, {string.Join(", ", genes.Select((_, i) => "@g" + i))}, 0, @cd, 0, 0, @now)
                RETURNING id
                """, cancellationToken, parameters)) ?? throw new InvalidOperationException("The fused rose got no id."));
            // The null stands where an accepted gift records its sender: a new rose has no
            // previous holder.
            await AppendRoseHistoryAsync(connection, transaction, new RoseHistoryEntry(childId, RoseHistoryEvents.Fused, null, fusing.AccountId, fusing.Now,
                Note: string.Create(CultureInfo.InvariantCulture, $"from roses {fusing.Parent1} and {fusing.Parent2}")), cancellationToken);
            // Read after the writes in the same transaction, so the answer already holds the new
            // seed and the parents' new cool-downs.
            var account = await ReadAccountAsync(connection, transaction, fusing.AccountId, cancellationToken)
                ?? throw new InvalidOperationException("The account vanished during its fusing.");
            return new FuseOutcome(FuseCheck.Fused, account, childId);
        }, outcome => outcome.Check == FuseCheck.Fused, cancellationToken);

    /// <summary>The cool-down after this fuse: the ladder rung of the rose's new fuse count.</summary>
    private static readonly string NextMatingCd =
        "CASE " + string.Concat(Enumerable.Range(1, RosePolicy.MatingLadderMs.Count - 2).Select(n =>
            string.Create(CultureInfo.InvariantCulture, $"WHEN mating_count + 1 = {n} THEN {RosePolicy.MatingCdAfter(n)} ")))
        + string.Create(CultureInfo.InvariantCulture, $"ELSE {RosePolicy.MatingCdAfter(RosePolicy.MatingLadderMs.Count - 1)} END");

    /// <summary>
    /// Returns null when nothing forbids the fusing. The first matching rule wins, and ownership
    /// comes first so that another account's rose reveals neither its status nor its kinship.
    /// </summary>
    private static FuseOutcome? ExplainFuseRefusal(NewFusing fusing, RoseRow first, RoseRow second)
    {
        if (first.OwnerId != fusing.AccountId || second.OwnerId != fusing.AccountId)
            return new FuseOutcome(FuseCheck.NotYours);
        if (first.Status == RoseStatus.Gift || second.Status == RoseStatus.Gift)
            return new FuseOutcome(FuseCheck.OnOffer);
        if (IsSeed(first) || IsSeed(second))
            return new FuseOutcome(FuseCheck.Seed);
        if (first.Parent1 == second.Id || first.Parent2 == second.Id || second.Parent1 == first.Id || second.Parent2 == first.Id)
            return new FuseOutcome(FuseCheck.ParentAndChild);
        // One shared parent is enough: parents 3 and 5 against 5 and 8 meet in 5.
        if (ParentsOf(first).Intersect(ParentsOf(second)).Any())
            return new FuseOutcome(FuseCheck.Siblings);
        // With a last fuse at 1000 and a cool-down of 500, the rose is refused at 1499 and free at
        // 1500, the same boundary as in the update.
        foreach (var rose in new[] { first, second })
            if (rose.LastMatingAt is { } last && last + rose.MatingCd > fusing.Now)
                return new FuseOutcome(FuseCheck.Resting, RestingRoseId: rose.Id, RestingUntil: last + rose.MatingCd);
        return null;
    }

    private static bool IsSeed(RoseRow rose) => rose.Status == RoseStatus.Seed || rose.FeedingContinues == 0;

    /// <summary>
    /// Parent id 0 means no parent; left in, it would make any two parentless roses siblings.
    /// </summary>
    private static IEnumerable<int> ParentsOf(RoseRow rose) => new[] { rose.Parent1, rose.Parent2 }.Where(id => id != 0);
}
