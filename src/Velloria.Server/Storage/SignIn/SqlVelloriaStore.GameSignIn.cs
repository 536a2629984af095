using System.Data.Common;
using System.Globalization;

namespace Velloria.Server.Storage;

/// <summary>
/// The game sign-in: it reads the account and counts the sign-in. The count (login_count,
/// last_login_at) is a statistic no rule or budget depends on, so the answer does not wait for it
/// to be durable: the sign-ins are tallied in memory (<see cref="LoginTally"/>) and written a moment
/// later, those of that moment together in one transaction (on SQLite one write of the group commit,
/// on PostgreSQL one transaction that locks the accounts in id order). A crash loses at most the
/// sign-ins of that moment; every budget that protects accounts is still written before its answer.
/// </summary>
internal abstract partial class SqlVelloriaStore
{
    /// <summary>How long sign-ins are gathered before they are written.</summary>
    private static readonly TimeSpan LoginWriteDelay = TimeSpan.FromMilliseconds(200);

    private const int MaxLoginsPerStatement = 64;

    private readonly LoginTally logins = new();
    private readonly SemaphoreSlim loginWriteTurn = new(1, 1);
    private readonly CancellationTokenSource loginsStopping = new();
    private int loginWriteScheduled;

    public async Task<AccountSnapshot?> SignInToGameAsync(long accountId, long now, CancellationToken cancellationToken)
    {
        while (true)
        {
            var mark = logins.BeginRead();
            var snapshot = await ReadingAsync((connection, _) => ReadAccountAsync(connection, null, accountId, cancellationToken), cancellationToken);
            if (snapshot is null)
                return null;
            if (!logins.TryCount(accountId, mark, now, snapshot.Account.LoginCount, out var count))
                continue;
            ScheduleLoginWrite();
            return snapshot with { Account = snapshot.Account with { LoginCount = checked((int)count), LastLoginAt = now } };
        }
    }

    // The first sign-in after a write starts the wait; the others of that moment join it.
    private void ScheduleLoginWrite()
    {
        if (Interlocked.Exchange(ref loginWriteScheduled, 1) == 0)
        {
            // Work of the store, not of the request that happened to start it (nor of its connection).
            using (ExecutionContext.SuppressFlow())
                _ = Task.Run(WriteLoginsSoonAsync);
        }
    }

    private async Task WriteLoginsSoonAsync()
    {
        try
        {
            await Task.Delay(LoginWriteDelay, loginsStopping.Token);
        }
        catch (OperationCanceledException)
        {
            // The store is stopping: it writes what is left itself.
            return;
        }
        // Sign-ins from here on wait for a write of their own.
        Volatile.Write(ref loginWriteScheduled, 0);
        if (!await WriteLoginsAsync() && !loginsStopping.IsCancellationRequested)
            ScheduleLoginWrite();
    }

    public Task<bool> WriteSignInCountsAsync() => WriteLoginsAsync();

    /// <summary>Writes the tallied sign-ins in one transaction; false when that failed (they wait for the next write).</summary>
    private async Task<bool> WriteLoginsAsync()
    {
        await loginWriteTurn.WaitAsync();
        try
        {
            var counts = logins.Take();
            if (counts.Count == 0)
                return true;
            try
            {
                await InTransactionAsync(async (connection, transaction) =>
                {
                    for (var at = 0; at < counts.Count;)
                    {
                        // The largest power of two that is left, so that a few statement texts serve every size.
                        var rows = Math.Min(MaxLoginsPerStatement, 1 << System.Numerics.BitOperations.Log2((uint)(counts.Count - at)));
                        await WriteLoginCountsAsync(connection, transaction, counts, at, rows);
                        at += rows;
                    }
                    return true;
                }, CancellationToken.None);
                logins.Written();
                return true;
            }
            catch (Exception e)
            {
                logins.Failed();
                log.LogWarning(e, "The game sign-ins of the last moment could not be counted; they are tried again.");
                return false;
            }
        }
        finally
        {
            loginWriteTurn.Release();
        }
    }

    // PostgreSQL: the accounts locked in id order first (the store's lock order for rows of one
    // table), then counted by one statement; SQLite's write transaction holds the file already.
    private async Task WriteLoginCountsAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<LoginCount> counts, int from, int rows)
    {
        var parameters = new (string, object?)[rows * 3];
        for (var i = 0; i < rows; i++)
        {
            var count = counts[from + i];
            var n = i.ToString(CultureInfo.InvariantCulture);
            parameters[i * 3] = ("@a" + n, count.AccountId);
            parameters[i * 3 + 1] = ("@n" + n, (long)count.Count);
            parameters[i * 3 + 2] = ("@t" + n, count.LastAt);
        }
        var sql = LoginCountSqls[System.Numerics.BitOperations.Log2((uint)rows)];
        if (ForUpdate.Length > 0)
            await Sql.ExecuteAsync(connection, transaction, sql.Lock + ForUpdate, CancellationToken.None, parameters);
        // The counts it makes, for the answers of sign-ins read meanwhile (LoginTally.TryCount).
        await using var command = Sql.Command(connection, transaction, sql.Count, parameters);
        await using var reader = await command.ExecuteReaderAsync(CancellationToken.None);
        while (await reader.ReadAsync(CancellationToken.None))
            logins.Counted(Sql.Long(reader, 0), Sql.Long(reader, 1));
    }

    /// <summary>For 1, 2, 4, ... 64 accounts: the statement that locks them in id order, and the one that counts their sign-ins.</summary>
    private static readonly (string Lock, string Count)[] LoginCountSqls = Enumerable.Range(0, 7).Select(power =>
    {
        var indexes = Enumerable.Range(0, 1 << power).ToList();
        return (
            $"SELECT id FROM accounts WHERE id IN ({string.Join(", ", indexes.Select(i => $"@a{i}"))}) ORDER BY id",
            $"""
            UPDATE accounts SET login_count = login_count + v.column2,
                last_login_at = CASE WHEN last_login_at IS NULL OR last_login_at < v.column3 THEN v.column3 ELSE last_login_at END
            FROM (VALUES {string.Join(", ", indexes.Select(i => $"(@a{i}, @n{i}, @t{i})"))}) AS v
            WHERE accounts.id = v.column1
            RETURNING accounts.id, accounts.login_count
            """);
    }).ToArray();

    /// <summary>Stops the delayed writes and writes what is left; part of disposing the store.</summary>
    private async Task StopWritingLoginsAsync()
    {
        await loginsStopping.CancelAsync();
        await WriteLoginsAsync();
    }
}
