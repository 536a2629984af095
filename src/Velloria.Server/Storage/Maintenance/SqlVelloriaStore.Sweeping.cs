/*
 * Deletes outdated rows from four tables in one InTransactionAsync call, each by its own cutoff,
 * and returns the row counts.
 */
namespace Velloria.Server.Storage;

/// <summary>Deleting what anonymous requests and sign-ins leave behind once it is of no more use.</summary>
internal abstract partial class SqlVelloriaStore
{
    /// <summary>
    /// The deletes run one after another in the order of SweepResult's parameters; swapping two
    /// would still compile but report counts under the wrong names. The comparison is strict, so a
    /// row exactly at its cutoff stays.
    /// </summary>
    public Task<SweepResult> SweepAsync(SweepCutoffs cutoffs, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) => new SweepResult(
            await Sql.ExecuteAsync(connection, transaction, "DELETE FROM verification_codes WHERE expires_at < @before", cancellationToken,
                ("@before", cutoffs.CodesExpiredBefore)),
            await Sql.ExecuteAsync(connection, transaction, "DELETE FROM budget_spends WHERE at < @before", cancellationToken,
                ("@before", cutoffs.SpendsBefore)),
            await Sql.ExecuteAsync(connection, transaction, "DELETE FROM sessions WHERE expires_at < @before", cancellationToken,
                ("@before", cutoffs.SessionsExpiredBefore)),
            await Sql.ExecuteAsync(connection, transaction, "DELETE FROM exchange_failures WHERE window_started_at < @before", cancellationToken,
                ("@before", cutoffs.ExchangeWindowsStartedBefore))), cancellationToken);
}
