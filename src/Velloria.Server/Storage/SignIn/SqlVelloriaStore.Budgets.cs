using System.Data.Common;
using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>
/// Budgets in the database: one row per spend in budget_spends, counted over each budget's rolling
/// window. The decision itself is <see cref="BudgetLimit.Decide"/>; here the spends are read and
/// written inside the caller's transaction, after the budgets are locked.
/// </summary>
internal abstract partial class SqlVelloriaStore
{
    /// <summary>
    /// Keeps other transactions away from these budgets until this one ends. SQLite needs nothing (a
    /// transaction holds the file's write lock); PostgreSQL takes a lock per key, in key order.
    /// </summary>
    protected virtual Task LockBudgetsAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<string> orderedKeys, CancellationToken cancellationToken) =>
        Task.CompletedTask;

    private static List<string> KeysInLockOrder(IReadOnlyList<BudgetCharge> charges) =>
        charges.Select(c => c.Key).Distinct().Order(StringComparer.Ordinal).ToList();

    /// <summary>Locks the budgets and decides, for each charge in its order, whether one more spend is allowed now.</summary>
    protected async Task<IReadOnlyList<BudgetDecision>> ReadBudgetsAsync(DbConnection connection, DbTransaction transaction,
        IReadOnlyList<BudgetCharge> charges, long now, CancellationToken cancellationToken)
    {
        await LockBudgetsAsync(connection, transaction, KeysInLockOrder(charges), cancellationToken);
        var decisions = new BudgetDecision[charges.Count];
        for (var i = 0; i < charges.Count; i++)
        {
            var charge = charges[i];
            var spent = await ReadSpendsAsync(connection, transaction, charge.Scope, charge.Subject, now, charge.Limit.WindowMs, cancellationToken);
            decisions[i] = charge.Limit.Decide(spent, now);
        }
        return decisions;
    }

    protected static async Task SpendAsync(DbConnection connection, DbTransaction transaction, IEnumerable<BudgetCharge> charges, long now, CancellationToken cancellationToken)
    {
        foreach (var charge in charges)
            await Sql.ExecuteAsync(connection, transaction,
                "INSERT INTO budget_spends (scope, subject, at) VALUES (@scope, @subject, @at)", cancellationToken,
                ("@scope", charge.Scope), ("@subject", charge.Subject), ("@at", now));
    }

    /// <summary>Takes back one spend made at <paramref name="at"/> from each budget.</summary>
    protected async Task RefundAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<BudgetCharge> charges, long at, CancellationToken cancellationToken)
    {
        await LockBudgetsAsync(connection, transaction, KeysInLockOrder(charges), cancellationToken);
        foreach (var charge in charges)
            await Sql.ExecuteAsync(connection, transaction, $"""
                DELETE FROM budget_spends WHERE {SpendRowKey} IN (
                    SELECT {SpendRowKey} FROM budget_spends WHERE scope = @scope AND subject = @subject AND at = @at LIMIT 1)
                """, cancellationToken,
                ("@scope", charge.Scope), ("@subject", charge.Subject), ("@at", at));
    }

    /// <summary>The dialect's name of a row's own identity (SQLite rowid, PostgreSQL ctid), to delete one of equal rows.</summary>
    protected abstract string SpendRowKey { get; }

    /// <summary>The times of the spends of one budget within <paramref name="windowMs"/> before <paramref name="now"/>, oldest first.</summary>
    protected static async Task<IReadOnlyList<long>> ReadSpendsAsync(DbConnection connection, DbTransaction? transaction, string scope, string subject,
        long now, long windowMs, CancellationToken cancellationToken)
    {
        var spent = new List<long>();
        await using var command = Sql.Command(connection, transaction,
            "SELECT at FROM budget_spends WHERE scope = @scope AND subject = @subject AND at > @from ORDER BY at",
            ("@scope", scope), ("@subject", subject), ("@from", now - windowMs));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            spent.Add(Sql.Long(reader, 0));
        return spent;
    }
}
