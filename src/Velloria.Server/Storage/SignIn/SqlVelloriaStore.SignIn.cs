/*
 * Turns a code sent to a phone, or a credential the device saved earlier, into a session, and ends
 * that session again on request. IssueCodeAsync stores the salted hash of a code, DiscardCodeAsync
 * takes it back when nobody received it, and ActivateWithCodeAsync checks an entered code and
 * creates the account on first use. Both activations store a new credential hash and then go
 * through KeepSessionAsync, which leaves one session row for the account and device. The methods
 * pass state to each other through the tables, and a row in device_credentials makes a device
 * count as known when budgets are chosen.
 */
using System.Data.Common;
using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>
/// Sign-in: codes bound to the device that asked for them, their budgets, activations, sessions (one
/// per account and device) and signing out. Each operation is one transaction; the budgets it spends
/// are locked first, in the order of their keys, so concurrent requests on several instances count
/// every spend.
/// </summary>
internal abstract partial class SqlVelloriaStore
{
    /// <summary>
    /// Stores a new code's salt and hash, or returns a refusal with the time to retry when the
    /// budgets do not allow it. The row is keyed by phone and device, so a second request
    /// overwrites the first code, clears used_at and starts failed_attempts at 0 again; the older
    /// code stops working at once.
    /// </summary>
    public Task<CodeIssue> IssueCodeAsync(CodeRequest request, SignInBudgets budgets, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            // The known flag goes into both budget lookups below, so it has to be settled before
            // either of them.
            var known = await IsKnownDeviceAsync(connection, transaction, request.Phone, request.DeviceId, cancellationToken);
            var charges = budgets.CodeRequest(request.Phone, request.DeviceId, request.Address, known);
            // A number whose wrong tries are spent would only waste the message: no code is sent.
            var tries = budgets.NumberTries(request.Phone, request.DeviceId, known);
            // Charges and tries are read in one call before anything is written, which takes their
            // locks together. The tries budget is only a condition for sending: it is read here
            // but not spent.
            var decisions = await ReadBudgetsAsync(connection, transaction, [.. charges, tries], request.Now, cancellationToken);
            var verdict = BudgetDecision.All(decisions);
            // A refused request leaves before the spend, so asking again while blocked costs
            // nothing more and the stored code stays as it was.
            if (!verdict.Allowed)
                return new CodeIssue(false, verdict.RetryAt);

            // Pays for the request alone. The number's tries are paid in ActivateWithCodeAsync,
            // when the verdict on an entered code asks for it.
            await SpendAsync(connection, transaction, charges, request.Now, cancellationToken);
            await Sql.ExecuteAsync(connection, transaction, """
                INSERT INTO verification_codes (phone, device_id, salt, code_hash, issued_at, expires_at, failed_attempts, used_at)
                VALUES (@phone, @device, @salt, @hash, @issued, @expires, 0, NULL)
                ON CONFLICT (phone, device_id) DO UPDATE SET
                    salt = excluded.salt, code_hash = excluded.code_hash, issued_at = excluded.issued_at,
                    expires_at = excluded.expires_at, failed_attempts = 0, used_at = NULL
                """, cancellationToken,
                ("@phone", request.Phone), ("@device", request.DeviceId), ("@salt", request.Salt), ("@hash", request.CodeHash),
                ("@issued", request.Now), ("@expires", request.ExpiresAt));
            return new CodeIssue(true, 0);
        }, cancellationToken);

    /// <summary>
    /// Undoes an IssueCodeAsync call made with the same request: removes the code it stored and
    /// gives back what it charged.
    /// </summary>
    public Task DiscardCodeAsync(CodeRequest request, SignInBudgets budgets, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            // The salt picks out this request's own code. If a later request has already replaced
            // the row, the salt differs, nothing is deleted and the newer code stays usable.
            await Sql.ExecuteAsync(connection, transaction,
                "DELETE FROM verification_codes WHERE phone = @phone AND device_id = @device AND salt = @salt", cancellationToken,
                ("@phone", request.Phone), ("@device", request.DeviceId), ("@salt", request.Salt));
            // Nobody received the code: the request costs nothing.
            var known = await IsKnownDeviceAsync(connection, transaction, request.Phone, request.DeviceId, cancellationToken);
            // The charges are rebuilt with the same budgets.CodeRequest call that IssueCodeAsync
            // spends from. Its arguments have to change in both places together, or the refund
            // would go to other budgets than the spend.
            await RefundAsync(connection, transaction, budgets.CodeRequest(request.Phone, request.DeviceId, request.Address, known), request.Now, cancellationToken);
            // The transaction helper wants a result, but callers see a plain Task, so this value
            // tells them nothing.
            return true;
        }, cancellationToken);

    /// <summary>
    /// Judges the entered code, books the tries it cost, and only for an accepted code goes on to
    /// the account, the credential and the session. The caller gets the verdict in both cases; the
    /// account id and the created flag come with an accepted one.
    /// </summary>
    public Task<CodeActivation> ActivateWithCodeAsync(CodeAttempt attempt, SignInBudgets budgets, NewAccount account, NewSignIn signIn, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            var known = await IsKnownDeviceAsync(connection, transaction, attempt.Phone, attempt.DeviceId, cancellationToken);
            var addressTries = budgets.AddressTries(attempt.Address);
            var numberTries = budgets.NumberTries(attempt.Phone, attempt.DeviceId, known);
            // The order of this list matters: the decisions are used by position below, the
            // address at 0 and the number at 1.
            var decisions = await ReadBudgetsAsync(connection, transaction, [addressTries, numberTries], attempt.Now, cancellationToken);

            (string, object?) phone = ("@phone", attempt.Phone), device = ("@device", attempt.DeviceId);
            // Stays null when this phone and device have no stored code, and CodeRule.Judge
            // receives that null as a case of its own.
            StoredCodeState? code = null;
            // Both the command and its reader are disposed at the end of this block, because
            // further statements follow on the same connection and an open reader can block them.
            await using (var command = Sql.Command(connection, transaction,
                "SELECT salt, code_hash, expires_at, failed_attempts, used_at FROM verification_codes WHERE phone = @phone AND device_id = @device",
                phone, device))
            await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
            {
                if (await reader.ReadAsync(cancellationToken))
                    code = new StoredCodeState(Sql.Text(reader, 0), Sql.Text(reader, 1), Sql.Long(reader, 2), Sql.Int(reader, 3), Sql.NullableLong(reader, 4));
            }

            // The entered code is hashed with the stored salt, so hash is compared with hash. The
            // rule only decides; the statements below carry out the spends it names.
            var verdict = CodeRule.Judge(code, code is null ? "" : attempt.HashWithSalt(code.Salt), attempt.Now, budgets.TriesPerCode, decisions[0], decisions[1]);
            // The two budgets are asked about separately because a verdict may cost the address a
            // try without costing the number one.
            if (CodeRule.SpendsAddressTries(verdict.Check))
                await SpendAsync(connection, transaction, [addressTries], attempt.Now, cancellationToken);
            if (CodeRule.SpendsNumberTries(verdict.Check))
            {
                await SpendAsync(connection, transaction, [numberTries], attempt.Now, cancellationToken);
                // Two counts rise together: the number's budget, which outlives a single code, and
                // failed_attempts, which belongs to this code and is judged against TriesPerCode.
                // A newly issued code resets only the second.
                await Sql.ExecuteAsync(connection, transaction,
                    "UPDATE verification_codes SET failed_attempts = failed_attempts + 1 WHERE phone = @phone AND device_id = @device",
                    cancellationToken, phone, device);
            }
            // A refusal is an ordinary return and not an exception, because an exception would
            // undo the tries just booked and make wrong codes free.
            if (verdict.Check != CodeCheck.Accepted)
                return new CodeActivation(verdict);

            // The budget locks keep other tries on this code out until the transaction ends, so the
            // code is used exactly once.
            await Sql.ExecuteAsync(connection, transaction,
                "UPDATE verification_codes SET used_at = @now WHERE phone = @phone AND device_id = @device", cancellationToken,
                phone, device, ("@now", attempt.Now));
            // The account has to exist before the next two statements, which store its id. For a
            // number that already has an account this only looks up the id.
            var (accountId, created) = await EnsureAccountAsync(connection, transaction, account, cancellationToken);
            // Activation by code starts the device's credentials afresh: previous_hash is emptied,
            // so no earlier credential works any more. Clearing revoked_at revives a row that
            // SignOutAsync left without secrets, while created_at keeps the time of the device's
            // first activation.
            await Sql.ExecuteAsync(connection, transaction, """
                INSERT INTO device_credentials (account_id, device_id, current_hash, previous_hash, created_at, rotated_at, revoked_at)
                VALUES (@account, @device, @hash, NULL, @now, @now, NULL)
                ON CONFLICT (account_id, device_id) DO UPDATE SET
                    current_hash = excluded.current_hash, previous_hash = NULL, rotated_at = excluded.rotated_at, revoked_at = NULL
                """, cancellationToken,
                ("@account", accountId), ("@device", signIn.DeviceId), ("@hash", signIn.CredentialHash), ("@now", signIn.Now));
            await KeepSessionAsync(connection, transaction, accountId, signIn, cancellationToken);
            return new CodeActivation(verdict, accountId, created);
        }, cancellationToken);

    /// <summary>
    /// Swaps a saved credential for a new one and opens a session; null means nothing matched. Say
    /// current is A and the device presents A: previous becomes A and current B. If the answer is
    /// lost and A comes again, it matches previous, which stays A, while current becomes C. Once
    /// the device presents C, previous becomes C and A is dead.
    /// </summary>
    public Task<long?> ActivateWithCredentialAsync(string phone, string presentedCredentialHash, NewSignIn signIn, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            // The credential works only from the device it was issued to. The presented one moves to
            // previous_hash only when it was the current one, so the credential the device last saved
            // stays valid until it has shown the newer one.
            var accountId = Sql.ToLong(await Sql.ScalarAsync(connection, transaction, """
                UPDATE device_credentials SET
                    previous_hash = CASE WHEN current_hash = @presented THEN current_hash ELSE previous_hash END,
                    current_hash = @new, rotated_at = @now
                WHERE account_id = (SELECT id FROM accounts WHERE phone = @phone) AND device_id = @device
                  AND (current_hash = @presented OR previous_hash = @presented)
                RETURNING account_id
                """, cancellationToken,
                ("@presented", presentedCredentialHash), ("@new", signIn.CredentialHash), ("@now", signIn.Now), ("@phone", phone),
                ("@device", signIn.DeviceId)));
            // No id means that the phone, the device or the credential did not match. The UPDATE
            // then changed no row, and no session is written.
            if (accountId is { } id)
                await KeepSessionAsync(connection, transaction, id, signIn, cancellationToken);
            return accountId;
        }, cancellationToken);

    // Two lookups, each on its own unique index: an OR of the two columns may be planned as a scan.
    public async Task<SessionInfo?> FindSessionAsync(string tokenHash, CancellationToken cancellationToken)
    {
        // One read statement needs no transaction, so this opens its own connection and disposes
        // it on return.
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = Sql.Command(connection, null, """
            SELECT s.account_id, a.phone, a.country, s.expires_at, s.device_id, 0
            FROM sessions s JOIN accounts a ON a.id = s.account_id WHERE s.token_hash = @hash
            UNION ALL
            SELECT s.account_id, a.phone, a.country, s.expires_at, s.device_id, 1
            FROM sessions s JOIN accounts a ON a.id = s.account_id WHERE s.replaced_hash = @hash
            """, ("@hash", tokenHash));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        // The last column tells which lookup matched: 0 for the current token, 1 for the one it
        // replaced, which becomes the final flag of SessionInfo. Expiry is not filtered here;
        // expires_at is handed to the caller to judge.
        return await reader.ReadAsync(cancellationToken)
            ? new SessionInfo(Sql.Long(reader, 0), Sql.Text(reader, 1), Sql.Text(reader, 2), Sql.Long(reader, 3), Sql.Text(reader, 4), Sql.Int(reader, 5) == 1)
            : null;
    }

    /// <summary>
    /// Ends the device's session and wipes its credential once one of the two secrets is proven;
    /// false means neither was. A null secret proves nothing, since in SQL a comparison with NULL
    /// is not true. Repeating a successful sign-out with the same secrets gives false, because the
    /// first call removed what they matched.
    /// </summary>
    public Task<bool> SignOutAsync(string phone, string deviceId, string? credentialHash, string? tokenHash, long now, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            (string, object?)[] who = [("@phone", phone), ("@device", deviceId), ("@pw", credentialHash), ("@token", tokenHash), ("@now", now)];
            // Either secret of this device proves the sign-out: its credential, or a token it was given.
            var proven = await Sql.ScalarAsync(connection, transaction, """
                SELECT a.id FROM accounts a
                WHERE a.phone = @phone AND (
                    EXISTS (SELECT 1 FROM device_credentials c WHERE c.account_id = a.id AND c.device_id = @device
                            AND (c.current_hash = @pw OR c.previous_hash = @pw))
                 OR EXISTS (SELECT 1 FROM sessions s WHERE s.account_id = a.id AND s.device_id = @device
                            AND (s.token_hash = @token OR s.replaced_hash = @token)))
                """, cancellationToken, who);
            if (Sql.ToLong(proven) is not { } accountId)
                return false;
            (string, object?)[] device = [("@account", accountId), ("@device", deviceId), ("@now", now)];
            // Deleting the row ends the current token and the replaced one together, as both are
            // columns of the same session.
            await Sql.ExecuteAsync(connection, transaction,
                "DELETE FROM sessions WHERE account_id = @account AND device_id = @device", cancellationToken, device);
            // The row stays (with no secret), so the device still counts as one that signed in to the account.
            await Sql.ExecuteAsync(connection, transaction, """
                UPDATE device_credentials SET current_hash = NULL, previous_hash = NULL, revoked_at = @now
                WHERE account_id = @account AND device_id = @device
                """, cancellationToken, device);
            return true;
        }, cancellationToken);

    /// <summary>Whether the device has signed in to the number's account before (also if it signed out since).</summary>
    private static async Task<bool> IsKnownDeviceAsync(DbConnection connection, DbTransaction transaction, string phone, string deviceId, CancellationToken cancellationToken) =>
        await Sql.ScalarAsync(connection, transaction, """
            SELECT 1 FROM device_credentials c JOIN accounts a ON a.id = c.account_id
            WHERE a.phone = @phone AND c.device_id = @device
            """, cancellationToken, ("@phone", phone), ("@device", deviceId)) is not null;

    /// <summary>The device's session: a new token replaces its last one, which then only answers "Token Expired".</summary>
    private static Task KeepSessionAsync(DbConnection connection, DbTransaction transaction, long accountId, NewSignIn signIn, CancellationToken cancellationToken) =>
        Sql.ExecuteAsync(connection, transaction, """
            INSERT INTO sessions (account_id, device_id, token_hash, replaced_hash, issued_at, expires_at)
            VALUES (@account, @device, @hash, NULL, @now, @expires)
            ON CONFLICT (account_id, device_id) DO UPDATE SET
                replaced_hash = sessions.token_hash, token_hash = excluded.token_hash,
                issued_at = excluded.issued_at, expires_at = excluded.expires_at
            """, cancellationToken,
            ("@account", accountId), ("@hash", signIn.TokenHash), ("@device", signIn.DeviceId), ("@now", signIn.Now), ("@expires", signIn.TokenExpiresAt));

    /// <summary>
    /// Returns the account of this phone, creating it with its wallet and starter rose if there is
    /// none. Everything runs in the caller's transaction, so a failure part way leaves no account
    /// without a wallet or a rose.
    /// </summary>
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
        // ON CONFLICT DO NOTHING returns no row when the phone is already taken, so a null id
        // means the account exists. This also settles two first sign-ins at once: one inserts, the
        // other arrives here and skips the starter goods.
        if (created is not { } id)
        {
            var existing = await Sql.ScalarAsync(connection, transaction, "SELECT id FROM accounts WHERE phone = @phone", cancellationToken,
                ("@phone", account.Phone));
            return (Sql.ToLong(existing) ?? throw new InvalidOperationException("The account vanished during its sign-in."), false);
        }

        // Reached only by the call that inserted the account, so wallet and starter rose are given
        // once.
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
        // The starter is stored as a grown rose and not a seed, with 0 for both parents and a
        // feeding streak of 1.
        var roseId = Sql.ToLong(await Sql.ScalarAsync(connection, transaction, $"""
            INSERT INTO roses (owner_id, status, parent1, parent2, {GeneColumns}, feeding_continues, mating_cd, is_trading, created_at)
            VALUES (@owner, @status, 0, 0, {geneParameters}, 1, @cd, 0, @now)
            RETURNING id
            """, cancellationToken, parameters)) ?? throw new InvalidOperationException("The starter rose got no id.");
        // The history entry needs the id the database has just given, so it can only follow the
        // insert.
        await AppendRoseHistoryAsync(connection, transaction,
            new RoseHistoryEntry((int)roseId, RoseHistoryEvents.Starter, null, id, account.CreatedAt), cancellationToken);
        return (id, true);
    }
}
