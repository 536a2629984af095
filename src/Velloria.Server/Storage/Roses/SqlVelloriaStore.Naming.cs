using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>
/// Names: a rose's, which only its owner gives (the rose locked, a gift past its time closed first, as
/// every write that touches one does), and the account's nickname. Neither is an event of the ledger:
/// names change nothing of what a rose is or whose it is.
/// </summary>
internal abstract partial class SqlVelloriaStore
{
    public async Task<NamingOutcome> NameRoseAsync(long accountId, int roseId, string name, long now, CancellationToken cancellationToken)
    {
        var check = await InTransactionAsync(async (connection, transaction) =>
        {
            await ReturnExpiredGiftOfRoseAsync(connection, transaction, roseId, now, cancellationToken);
            var rose = await FindRoseAsync(connection, transaction, roseId, cancellationToken, ForUpdate);
            var decision = NamingRule.Decide(rose, accountId);
            if (decision == NamingCheck.Named)
                await Sql.ExecuteAsync(connection, transaction, "UPDATE roses SET name = @name WHERE id = @rose", cancellationToken,
                    ("@name", name), ("@rose", roseId));
            return decision;
        }, cancellationToken);
        if (check != NamingCheck.Named)
            return new NamingOutcome(check);
        var account = await ReadingAsync((connection, _) => ReadAccountAsync(connection, null, accountId, cancellationToken), cancellationToken)
            ?? throw new InvalidOperationException("The account vanished after naming its rose.");
        return new NamingOutcome(check, account);
    }

    public async Task<AccountSnapshot?> RenameAccountAsync(long accountId, string name, CancellationToken cancellationToken)
    {
        var renamed = await InTransactionAsync((connection, transaction) => Sql.ExecuteAsync(connection, transaction,
            "UPDATE accounts SET name = @name WHERE id = @account", cancellationToken, ("@name", name), ("@account", accountId)), cancellationToken);
        return renamed == 0 ? null : await ReadingAsync((connection, _) => ReadAccountAsync(connection, null, accountId, cancellationToken), cancellationToken);
    }
}
