using System.Data.Common;
using Velloria.Server.Time;

namespace Velloria.Server.Storage;

/// <summary>
/// The statements of the store, shared by both databases: plain SQL that SQLite and PostgreSQL
/// read alike (UPSERT, RETURNING, named parameters). The dialects add how to connect, how a
/// transaction begins and how migrations are kept to one instance at a time.
/// </summary>
internal abstract partial class SqlVelloriaStore(IClock clock, ILogger log) : IVelloriaStore, IAsyncDisposable
{
    /// <summary>The folder of this dialect's migrations.</summary>
    protected abstract string Dialect { get; }

    protected abstract Task<DbConnection> OpenAsync(CancellationToken cancellationToken);

    /// <summary>Begins a transaction that holds the locks its statements take until it ends.</summary>
    protected abstract Task<DbTransaction> BeginAsync(DbConnection connection, CancellationToken cancellationToken);

    /// <summary>First step of the migration transaction: keeps other instances out until it ends.</summary>
    protected abstract Task LockSchemaAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken);

    /// <summary>Work on the database before the first migration (outside any transaction).</summary>
    protected virtual Task PrepareAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public abstract ValueTask DisposeAsync();

    public async Task MigrateAsync(CancellationToken cancellationToken)
    {
        await PrepareAsync(cancellationToken);
        var runner = new MigrationRunner(MigrationCatalogue.For(Dialect), () => clock.UtcNow.ToUnixTimeMilliseconds());
        var applied = await InTransactionAsync(async (connection, transaction) =>
        {
            await LockSchemaAsync(connection, transaction, cancellationToken);
            return await runner.ApplyAsync(connection, transaction, cancellationToken);
        }, cancellationToken);
        if (applied.Count > 0)
            log.LogInformation("Schema versions {Versions} applied ({Dialect})", string.Join(", ", applied), Dialect);
    }

    public Task<CodeIssue> IssueCodeAsync(NewCode code, long resendAllowedFrom, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            var kept = await Sql.ExecuteAsync(connection, transaction, """
                INSERT INTO verification_codes (phone, salt, code_hash, issued_at, expires_at, failed_attempts, used_at)
                VALUES (@phone, @salt, @hash, @issued, @expires, 0, NULL)
                ON CONFLICT (phone) DO UPDATE SET
                    salt = excluded.salt, code_hash = excluded.code_hash, issued_at = excluded.issued_at,
                    expires_at = excluded.expires_at, failed_attempts = 0, used_at = NULL
                WHERE verification_codes.issued_at <= @allowedFrom
                """, cancellationToken,
                ("@phone", code.Phone), ("@salt", code.Salt), ("@hash", code.CodeHash),
                ("@issued", code.IssuedAt), ("@expires", code.ExpiresAt), ("@allowedFrom", resendAllowedFrom));
            if (kept == 1)
                return new CodeIssue(true, code.IssuedAt);
            var issuedAt = await Sql.ScalarAsync(connection, transaction,
                "SELECT issued_at FROM verification_codes WHERE phone = @phone", cancellationToken, ("@phone", code.Phone));
            return new CodeIssue(false, Sql.ToLong(issuedAt) ?? code.IssuedAt);
        }, cancellationToken);

    public async Task DiscardCodeAsync(string phone, string salt, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await Sql.ExecuteAsync(connection, null, "DELETE FROM verification_codes WHERE phone = @phone AND salt = @salt", cancellationToken,
            ("@phone", phone), ("@salt", salt));
    }

    public async Task<StoredCode?> FindCodeAsync(string phone, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        var salt = await Sql.ScalarAsync(connection, null, "SELECT salt FROM verification_codes WHERE phone = @phone", cancellationToken, ("@phone", phone));
        return salt is string text ? new StoredCode(phone, text) : null;
    }

    public Task<CodeActivation> ActivateWithCodeAsync(CodeAttempt attempt, NewAccount account, NewSignIn signIn, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            (string, object?)[] code =
            [
                ("@phone", attempt.Phone), ("@salt", attempt.Salt), ("@hash", attempt.CodeHash),
                ("@now", attempt.Now), ("@maxTries", attempt.MaxWrongTries),
            ];
            // The code is used up by the one statement that finds it live and matching.
            var used = await Sql.ExecuteAsync(connection, transaction, """
                UPDATE verification_codes SET used_at = @now
                WHERE phone = @phone AND salt = @salt AND code_hash = @hash
                  AND used_at IS NULL AND failed_attempts < @maxTries AND expires_at > @now
                """, cancellationToken, code);
            if (used == 0)
                return await RefuseCodeAsync(connection, transaction, attempt, code, cancellationToken);

            var (accountId, created) = await EnsureAccountAsync(connection, transaction, account, cancellationToken);
            await Sql.ExecuteAsync(connection, transaction, """
                INSERT INTO device_credentials (account_id, device_id, current_hash, previous_hash, created_at, rotated_at)
                VALUES (@account, @device, @hash, NULL, @now, @now)
                ON CONFLICT (account_id, device_id) DO UPDATE SET
                    current_hash = excluded.current_hash, previous_hash = NULL, rotated_at = excluded.rotated_at
                """, cancellationToken,
                ("@account", accountId), ("@device", signIn.DeviceId), ("@hash", signIn.CredentialHash), ("@now", signIn.Now));
            await KeepSessionAsync(connection, transaction, accountId, signIn, cancellationToken);
            return new CodeActivation(CodeCheck.Accepted, AccountId: accountId, AccountCreated: created);
        }, cancellationToken);

    public Task<long?> ActivateWithCredentialAsync(string phone, string presentedCredentialHash, NewSignIn signIn, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            // The presented credential moves to previous_hash only when it was the current one, so
            // the credential the device last saved stays valid until it has shown the newer one.
            var accountId = Sql.ToLong(await Sql.ScalarAsync(connection, transaction, """
                UPDATE device_credentials SET
                    previous_hash = CASE WHEN current_hash = @presented THEN current_hash ELSE previous_hash END,
                    current_hash = @new, rotated_at = @now
                WHERE account_id = (SELECT id FROM accounts WHERE phone = @phone)
                  AND (current_hash = @presented OR previous_hash = @presented)
                RETURNING account_id
                """, cancellationToken,
                ("@presented", presentedCredentialHash), ("@new", signIn.CredentialHash), ("@now", signIn.Now), ("@phone", phone)));
            if (accountId is { } id)
                await KeepSessionAsync(connection, transaction, id, signIn, cancellationToken);
            return accountId;
        }, cancellationToken);

    public async Task<SessionInfo?> FindSessionAsync(string tokenHash, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = Sql.Command(connection, null, """
            SELECT s.account_id, a.phone, a.country, s.expires_at
            FROM sessions s JOIN accounts a ON a.id = s.account_id
            WHERE s.token_hash = @hash
            """, ("@hash", tokenHash));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken)
            ? new SessionInfo(Sql.Long(reader, 0), Sql.Text(reader, 1), Sql.Text(reader, 2), Sql.Long(reader, 3))
            : null;
    }

    public Task<AccountSnapshot?> SignInToGameAsync(long accountId, long now, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            var counted = await Sql.ExecuteAsync(connection, transaction,
                "UPDATE accounts SET login_count = login_count + 1, last_login_at = @now WHERE id = @id", cancellationToken,
                ("@now", now), ("@id", accountId));
            return counted == 0 ? null : await ReadAccountAsync(connection, transaction, accountId, cancellationToken);
        }, cancellationToken);

    /// <summary>Runs <paramref name="work"/> in one transaction; it commits when the work returns and rolls back when it throws.</summary>
    protected async Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var transaction = await BeginAsync(connection, cancellationToken);
        var result = await work(connection, transaction);
        await transaction.CommitAsync(cancellationToken);
        return result;
    }

    /// <summary>
    /// The whole account as every account-carrying answer sends it; null when it does not exist.
    /// Gifts past their time that the account gave or was given go back to their givers first.
    /// </summary>
    protected async Task<AccountSnapshot?> ReadAccountAsync(DbConnection connection, DbTransaction transaction, long accountId, CancellationToken cancellationToken)
    {
        await ReturnExpiredGiftsAsync(connection, transaction, accountId, clock.UtcNow.ToUnixTimeMilliseconds(), cancellationToken);

        AccountRow? account = null;
        await using (var command = Sql.Command(connection, transaction, """
            SELECT a.id, a.phone, a.name, a.country, a.water_num, a.login_count, a.last_login_at, w.address, w.balance
            FROM accounts a JOIN wallets w ON w.account_id = a.id
            WHERE a.id = @id
            """, ("@id", accountId)))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
        {
            if (await reader.ReadAsync(cancellationToken))
                account = new AccountRow(Sql.Long(reader, 0), Sql.Text(reader, 1), Sql.Text(reader, 2), Sql.Text(reader, 3),
                    Sql.Int(reader, 4), Sql.Int(reader, 5), Sql.NullableLong(reader, 6), Sql.Text(reader, 7), Sql.Int(reader, 8));
        }
        if (account is null)
            return null;

        var roses = new List<RoseRow>();
        await using (var command = Sql.Command(connection, transaction,
            $"SELECT {RoseSelectColumns} FROM roses WHERE owner_id = @id AND status IN ({RoseStatus.Seed}, {RoseStatus.Rose}) ORDER BY id",
            ("@id", accountId)))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
                roses.Add(ReadRose(reader));
        }

        var gifts = new List<GiftRow>();
        await using (var command = Sql.Command(connection, transaction, """
            SELECT g.id, g.rose_id, s.name, g.receiver_phone, g.message, g.sender_gps, g.sent_at, g.accepted_at
            FROM gifts g JOIN accounts s ON s.id = g.sender_id
            WHERE g.receiver_phone = @phone AND g.accepted_at IS NULL AND g.returned_at IS NULL ORDER BY g.id
            """, ("@phone", account.Phone)))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
                gifts.Add(new GiftRow(Sql.Int(reader, 0), Sql.Int(reader, 1), Sql.Text(reader, 2), Sql.Text(reader, 3),
                    Sql.Text(reader, 4), Sql.Text(reader, 5), Sql.Long(reader, 6), Sql.NullableLong(reader, 7)));
        }
        return new AccountSnapshot(account, roses, gifts);
    }

    private static async Task<CodeActivation> RefuseCodeAsync(DbConnection connection, DbTransaction transaction, CodeAttempt attempt,
        (string, object?)[] code, CancellationToken cancellationToken)
    {
        // A wrong code counts a try against the live code it was meant for.
        var failed = Sql.ToLong(await Sql.ScalarAsync(connection, transaction, """
            UPDATE verification_codes SET failed_attempts = failed_attempts + 1
            WHERE phone = @phone AND salt = @salt AND code_hash <> @hash
              AND used_at IS NULL AND failed_attempts < @maxTries AND expires_at > @now
            RETURNING failed_attempts
            """, cancellationToken, code));
        if (failed is { } count)
            return new CodeActivation(CodeCheck.Wrong, TriesLeft: attempt.MaxWrongTries - (int)count);

        await using var command = Sql.Command(connection, transaction,
            "SELECT salt, used_at, failed_attempts, expires_at FROM verification_codes WHERE phone = @phone", ("@phone", attempt.Phone));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
            return new CodeActivation(CodeCheck.Missing);
        if (Sql.Text(reader, 0) != attempt.Salt)
            return new CodeActivation(CodeCheck.Replaced);
        if (!reader.IsDBNull(1))
            return new CodeActivation(CodeCheck.Used);
        if (Sql.Int(reader, 2) >= attempt.MaxWrongTries)
            return new CodeActivation(CodeCheck.Locked);
        return new CodeActivation(CodeCheck.Expired);
    }

    private static async Task<(long Id, bool Created)> EnsureAccountAsync(DbConnection connection, DbTransaction transaction, NewAccount account, CancellationToken cancellationToken)
    {
        var created = Sql.ToLong(await Sql.ScalarAsync(connection, transaction, """
            INSERT INTO accounts (phone, name, country, water_num, login_count, last_login_at, created_at)
            VALUES (@phone, @name, @country, @water, 0, NULL, @now)
            ON CONFLICT (phone) DO NOTHING
            RETURNING id
            """, cancellationToken,
            ("@phone", account.Phone), ("@name", account.Name), ("@country", account.Country),
            ("@water", account.WaterNum), ("@now", account.CreatedAt)));
        if (created is not { } id)
        {
            var existing = await Sql.ScalarAsync(connection, transaction, "SELECT id FROM accounts WHERE phone = @phone", cancellationToken,
                ("@phone", account.Phone));
            return (Sql.ToLong(existing) ?? throw new InvalidOperationException("The account vanished during its sign-in."), false);
        }

        await Sql.ExecuteAsync(connection, transaction,
            "INSERT INTO wallets (account_id, address, balance) VALUES (@account, @address, @balance)", cancellationToken,
            ("@account", id), ("@address", account.WalletAddress), ("@balance", account.Balance));

        var genes = RoseGeneColumns.Values(account.StarterRose);
        var geneParameters = string.Join(", ", genes.Select((_, i) => "@g" + i));
        (string, object?)[] parameters =
        [
            ("@owner", id), ("@status", RoseStatus.Rose), ("@cd", account.MatingCooldownMs), ("@now", account.CreatedAt),
            .. genes.Select((value, i) => ("@g" + i, (object?)value)),
        ];
        var roseId = Sql.ToLong(await Sql.ScalarAsync(connection, transaction, $"""
            INSERT INTO roses (owner_id, status, parent1, parent2, {GeneColumns}, feeding_continues, mating_cd, is_trading, created_at)
            VALUES (@owner, @status, 0, 0, {geneParameters}, 1, @cd, 0, @now)
            RETURNING id
            """, cancellationToken, parameters)) ?? throw new InvalidOperationException("The starter rose got no id.");
        await AppendRoseHistoryAsync(connection, transaction,
            new RoseHistoryEntry((int)roseId, RoseHistoryEvents.Starter, null, id, account.CreatedAt), cancellationToken);
        return (id, true);
    }

    private static Task KeepSessionAsync(DbConnection connection, DbTransaction transaction, long accountId, NewSignIn signIn, CancellationToken cancellationToken) =>
        Sql.ExecuteAsync(connection, transaction, """
            DELETE FROM sessions WHERE account_id = @account AND expires_at < @forgetBefore;
            INSERT INTO sessions (token_hash, account_id, device_id, issued_at, expires_at)
            VALUES (@hash, @account, @device, @now, @expires);
            """, cancellationToken,
            ("@account", accountId), ("@forgetBefore", signIn.ForgetSessionsBefore), ("@hash", signIn.TokenHash),
            ("@device", signIn.DeviceId), ("@now", signIn.Now), ("@expires", signIn.TokenExpiresAt));
}
