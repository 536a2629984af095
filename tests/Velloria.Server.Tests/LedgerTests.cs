/*
 * Drives the server through the events of roses' lives and reads the leaves back with LedgerRows,
 * to check their order, their numbering within chains and the output of the verify command. The
 * tampering test breaks a good ledger in one way per case: Tampering names the case and the
 * expected output, Tampers holds the change under the same name. Two tests race requests, on one
 * server and on two that share a database. The last two build a database of an older version by
 * hand and start a server on it, which brings its events into the chains.
 */
using Velloria.Ledger;
using Velloria.Server.Codes;
using Velloria.Server.Operator;
using Velloria.Server.Storage;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>
/// Every event of a rose's life goes into its chain of the ledger with its change, in the order of
/// the commits and without a gap, also when requests race and on several instances; <c>ledger
/// verify</c> finds every way its rows, or the history's, can be tampered with.
/// </summary>
public sealed class LedgerTests
{
    private const string Giver = "+8613800000301";
    private const string Receiver = "+8613800000302";

    /// <summary>
    /// Ten events come about here: two starters, a seed from a code, a fusion, two feedings, two
    /// gifts sent, one accepted and one returned. Later checks pick leaves by position, so a step
    /// added or moved changes the expected list and the indexes into it.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Each_event_of_a_roses_life_is_a_leaf_in_the_order_it_happened_and_the_ledger_verifies(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        await using var codes = new CodeMaker(server);
        var code = await codes.MakeAsync(new CodeOrder(Seeds: 1));
        var giver = await server.SignInAsync(Giver);
        var starter = giver.FirstRoseId();
        var seed = (await server.ExchangeAsync(giver, code)).Account().RoseIds().Single(id => id != starter);
        Assert.True((await server.FeedAsync(giver, starter)).IsOk);
        Assert.True((await server.FeedAsync(giver, seed)).IsOk);
        Assert.False((await server.FeedAsync(giver, seed)).IsOk); // refused: no event
        var fused = await server.FuseAsync(giver, starter, seed);
        Assert.True(fused.IsOk, fused.ToString());
        var child = fused.Json.GetProperty("newRose").GetInt32();
        // The receiver signs in only after the fusion, so its starter is the fourth history row
        // and its account is VL00000002.
        var receiver = await server.SignInAsync(Receiver);
        Assert.True((await server.GiveAsync(giver, Receiver, child)).IsOk);
        var giftToAccept = (await server.AccountOfAsync(receiver)).Gifts().Single().GetProperty("id").GetInt32();
        Assert.True((await server.AcceptAsync(receiver, giftToAccept)).IsOk);
        // This second gift is never accepted. After eight days it is due, and the job gives the
        // rose back: one gift, since the first was accepted.
        Assert.True((await server.GiveAsync(giver, Receiver, seed)).IsOk);
        server.Clock.Advance(TimeSpan.FromDays(8));
        Assert.Equal(1, await server.ReturnDueGiftsAsync());

        var kept = await LedgerRows.ReadAsync(server.Database);
        // Each chain numbers its leaves from 0 without a gap, and each rose's leaves are in one chain,
        // the chain of its id; across chains the order of one moment's events is not the ledger's to say.
        Assert.All(kept.GroupBy(l => l.Event.Chain), chain => Assert.Equal(Enumerable.Range(0, chain.Count()).Select(i => (long)i), chain.Select(l => l.Event.Index)));
        // The chain follows from the rose's id and the number of chains alone, so the place of a
        // rose's leaves can be worked out without a lookup.
        Assert.All(kept, l => Assert.Equal(SqlVelloriaStore.ChainOf(l.Event.RoseId, ChainCount(provider)), l.Event.Chain));
        // Chains have no common order, so the leaves are sorted by table and row id to make the
        // list the same on both databases. The expected list shows the table order: history rows
        // at 0 to 5, feedings at 6 and 7, gifts at 8 and 9.
        var leaves = kept.OrderBy(l => LedgerRows.TableOrder(l.Table)).ThenBy(l => l.SourceId).ToList();

        var receiverStarter = receiver.FirstRoseId();
        // A feeding and a new rose have no sender, so the from side is empty; a gift sent has no
        // receiving account yet, so the to side is empty. A returned gift has the giver on both
        // sides.
        Assert.Equal(
        [
            (LedgerEventKinds.Starter, starter, "", "VL00000001"),
            (LedgerEventKinds.ExchangeCode, seed, "", "VL00000001"),
            (LedgerEventKinds.Fused, child, "", "VL00000001"),
            (LedgerEventKinds.Starter, receiverStarter, "", "VL00000002"),
            (LedgerEventKinds.GiftAccepted, child, "VL00000001", "VL00000002"),
            (LedgerEventKinds.GiftReturned, seed, "VL00000001", "VL00000001"),
            (LedgerEventKinds.Feeding, starter, "", "VL00000001"),
            (LedgerEventKinds.Feeding, seed, "", "VL00000001"),
            (LedgerEventKinds.GiftSent, child, "VL00000001", ""),
            (LedgerEventKinds.GiftSent, seed, "VL00000001", ""),
        ], leaves.Select(l => (l.Event.Kind, l.Event.RoseId, PublicAccountId.OfOptional(l.Event.FromAccount), PublicAccountId.OfOptional(l.Event.ToAccount))));
        // Within a rose's chain its events are in the order they happened.
        foreach (var (rose, kinds) in new[]
        {
            (seed, new[] { LedgerEventKinds.ExchangeCode, LedgerEventKinds.Feeding, LedgerEventKinds.GiftSent, LedgerEventKinds.GiftReturned }),
            (child, new[] { LedgerEventKinds.Fused, LedgerEventKinds.GiftSent, LedgerEventKinds.GiftAccepted }),
        })
            Assert.Equal(kinds, kept.Where(l => l.Event.RoseId == rose).OrderBy(l => l.Event.Index).Select(l => l.Event.Kind));
        var fusedLeaf = leaves[2].Event;
        Assert.Equal((starter, seed), (fusedLeaf.Parent1, fusedLeaf.Parent2));
        Assert.Equal(LedgerEvent.GeneCount, fusedLeaf.Genes.Count);
        // Positions 4 and 8 are the acceptance and the sending of the same gift, tied by its id.
        Assert.Equal(giftToAccept, leaves[4].Event.GiftId);
        Assert.Equal(leaves[8].Event.GiftId, leaves[4].Event.GiftId);
        // The clock has not moved since the return at position 5, so its time must be the current
        // one exactly.
        Assert.Equal(server.Clock.UtcNow.ToUnixTimeMilliseconds(), leaves[5].Event.At);

        var verify = await LedgerRows.VerifyAsync(server.Database);
        Assert.True(verify.ExitCode == OperatorExit.Ok, verify.ToString());
        Assert.StartsWith("The ledger is intact: 10 leaves", verify.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each case has a key into Tampers and two texts that the output must contain. The ledger has
    /// leaves 0 to 4: the starter, then feedings with row ids 1 to 4, so feedings row 1 is leaf 1
    /// and a row added by hand gets id 5. In the changed-with-its-hash case the leaf agrees with
    /// its own hash and only the kept node over leaves 0 and 1 betrays it, so no single leaf can be
    /// named. Genes are kept in roses, not in the history row, yet are compared with that row's
    /// leaf.
    /// </summary>
    public static TheoryData<string, string, string> Tampering => new()
    {
        { "a leaf changed", "First bad leaf: 1", "Leaf 1 was changed: its bytes no longer hash to the hash kept with it." },
        { "a leaf changed with its hash", "First bad leaf: 0 or one after it", "The kept node at level 1, position 0 (leaves 0 to 1) does not match its leaves" },
        { "a leaf deleted", "First bad leaf: 2", "Leaf 2 is missing: the next kept leaf is 3." },
        { "two leaves reordered", "First bad leaf: 2", "Leaf 2 records itself as leaf 3: leaves were moved." },
        { "the last leaf deleted", "First bad leaf: 4", "The log's head counts 5 leaves, but the kept leaves end at 4: leaves were deleted." },
        { "a history row changed", "The feedings row 1 (feeding of rose 1", "is not what its leaf 1 records" },
        { "a history row deleted", "Leaf 1 records the feedings row 1, which is gone: the row was deleted.", "1 problem" },
        { "a history row written past the ledger", "The feedings row 5 (feeding of rose 1 at 1970-01-01T00:00:00Z) has no leaf: it was written past the ledger.", "1 problem" },
        { "a rose's genes changed", "The rose_history row 1 (starter of rose 1", "the row, or the rose's genes or parents, were changed" },
    };

    // How each case of Tampering changes the database.
    private static readonly Dictionary<string, Func<TestDatabase, Task>> Tampers = new()
    {
        ["a leaf changed"] = db => ReplaceLeafAsync(db, 1, e => e with { ToAccount = 2 }, rehash: false),
        ["a leaf changed with its hash"] = db => ReplaceLeafAsync(db, 1, e => e with { ToAccount = 2 }, rehash: true),
        ["a leaf deleted"] = Sql("DELETE FROM ledger_leaves WHERE leaf_index = 2"),
        ["two leaves reordered"] = Sql("""
                UPDATE ledger_leaves SET leaf_index = -1 WHERE leaf_index = 2;
                UPDATE ledger_leaves SET leaf_index = 2 WHERE leaf_index = 3;
                UPDATE ledger_leaves SET leaf_index = 3 WHERE leaf_index = -1;
                """),
        ["the last leaf deleted"] = Sql("DELETE FROM ledger_leaves WHERE leaf_index = 4"),
        ["a history row changed"] = Sql("UPDATE feedings SET fed_at = fed_at + 1 WHERE id = 1"),
        ["a history row deleted"] = Sql("DELETE FROM feedings WHERE id = 1"),
        ["a history row written past the ledger"] = Sql("INSERT INTO feedings (rose_id, feeder_id, fed_at) VALUES (1, 1, 0)"),
        ["a rose's genes changed"] = Sql("UPDATE roses SET petal_color = petal_color + 1 WHERE id = 1"),
    };

    /// <summary>
    /// Loops over the databases itself, because the theory's data already supplies the tampering
    /// cases. Adding a case takes an entry in both Tampering and Tampers; without the second the
    /// lookup throws.
    /// </summary>
    [Theory, MemberData(nameof(Tampering))]
    public async Task Ledger_verify_finds_a_tampered_row_on_both_databases(string what, string expected, string alsoExpected)
    {
        foreach (var provider in Providers())
        {
            // One rose's five events, all in its chain (the only chain with leaves): its creation and four days' feedings.
            await using var server = await ServerHarness.StartAsync(provider);
            var user = await server.SignInAsync(Giver);
            // A second feeding at the same moment would be refused, so the clock moves a day after
            // each one. Signing in again for the new day makes no leaf, as the count of 5 below
            // confirms.
            for (var day = 0; day < 4; day++)
            {
                var fed = await server.FeedAsync(user, user.FirstRoseId());
                Assert.True(fed.IsOk, $"day {day} on {provider}: {fed}");
                server.Clock.Advance(TimeSpan.FromDays(1));
                user = await server.SignInAsync(Giver); // the day's session
            }
            await server.SignTreeHeadsAsync();
            Assert.Equal(5, (await LedgerRows.ReadAsync(server.Database)).Count);
            // The untouched ledger must verify first, otherwise the failure after the change would
            // prove nothing.
            var before = await LedgerRows.VerifyAsync(server.Database);
            Assert.True(before.ExitCode == OperatorExit.Ok, before.ToString());

            await Tampers[what](server.Database);
            var after = await LedgerRows.VerifyAsync(server.Database);

            Assert.True(after.ExitCode == OperatorExit.Failed, $"{what} on {provider}: {after}");
            // Both texts must appear, so a failure for some other reason does not pass as the
            // expected find.
            Assert.True(after.Output.Contains(expected, StringComparison.Ordinal) && after.Output.Contains(alsoExpected, StringComparison.Ordinal),
                $"{what} on {provider}: {after}");
        }
    }

    /// <summary>
    /// Only wraps the statements; they run when the returned function is called with a database.
    /// </summary>
    private static Func<TestDatabase, Task> Sql(string statements) => db => db.ExecuteAsync(statements);

    // Puts another well-formed leaf at the index: with its own hash when the forger is careful.
    private static async Task ReplaceLeafAsync(TestDatabase database, long index, Func<LedgerEvent, LedgerEvent> change, bool rehash)
    {
        // Single relies on one chain alone having leaves; with several, the same index could occur
        // more than once. The UPDATE, which names no chain, relies on the same.
        var kept = (await LedgerRows.ReadAsync(database)).Single(l => l.Event.Index == index).Event;
        // The change is made to the decoded event and encoded again, so the forged leaf can be
        // read and fails on its content, not its form.
        var forged = LedgerLeaf.Encode(change(kept));
        await using var connection = await database.OpenAsync();
        // Without rehash the old leaf_hash stays and no longer fits the leaf; with it, leaf and
        // hash agree and the fault only shows in the nodes above.
        await using var command = DbCommands.Create(connection, null,
            rehash ? "UPDATE ledger_leaves SET leaf = @leaf, leaf_hash = @hash WHERE leaf_index = @index" : "UPDATE ledger_leaves SET leaf = @leaf WHERE leaf_index = @index",
            ("@leaf", forged), ("@hash", MerkleHash.Leaf(forged)), ("@index", index));
        Assert.Equal(1, await command.ExecuteNonQueryAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Twenty_feedings_of_one_rose_at_once_make_exactly_one_event(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var user = await server.SignInAsync(Giver);
        var rose = user.FirstRoseId();

        // WhenAll gets twenty requests started without waiting in between, so they can meet in the
        // server. One must win; the other nineteen must be refused without leaving a leaf or a
        // feedings row.
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => server.FeedAsync(user, rose)));

        Assert.Equal(1, answers.Count(a => a.IsOk));
        var leaves = await LedgerRows.ReadAsync(server.Database);
        Assert.Equal([LedgerEventKinds.Starter, LedgerEventKinds.Feeding], leaves.Select(l => l.Event.Kind));
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM feedings"));
        Assert.Equal(OperatorExit.Ok, (await LedgerRows.VerifyAsync(server.Database)).ExitCode);
    }

    /// <summary>
    /// Two servers write to one database here, so a lock inside one of them would not keep the
    /// numbering of a chain free of gaps and doubles. Both take the same clock, so they agree on
    /// the day.
    /// </summary>
    [Theory, OnPostgres]
    public async Task Two_instances_writing_at_once_number_each_chains_leaves_without_a_gap_in_the_order_of_their_commits(string provider)
    {
        await using var database = await TestDatabase.CreateAsync(provider);
        var clock = new FakeClock();
        await using var first = await ServerHarness.StartAsync(database, clock: clock);
        await using var second = await ServerHarness.StartAsync(database, clock: clock);
        var instances = new[] { first, second };
        var users = new List<(ServerHarness Server, SignedIn User)>();
        // Users sign in on the two instances in turn, six on each. D2 pads the number, so the
        // phones run from +8613800000400 to +8613800000411.
        for (var i = 0; i < 12; i++)
            users.Add((instances[i % 2], await instances[i % 2].SignInAsync($"+86138000004{i:D2}")));

        // Each user feeds its rose on its own instance and the other's at once: one of each pair wins.
        var answers = await Task.WhenAll(users.SelectMany(u => instances.Select(s => s.FeedAsync(u.User, u.User.FirstRoseId()))));

        // Of 24 requests 12 succeed; with the 12 starters from signing in, that makes the 24
        // leaves expected below.
        Assert.Equal(12, answers.Count(a => a.IsOk));
        var leaves = await LedgerRows.ReadAsync(database);
        Assert.Equal(24, leaves.Count);
        Assert.All(leaves.GroupBy(l => l.Event.Chain), chain => Assert.Equal(Enumerable.Range(0, chain.Count()).Select(i => (long)i), chain.Select(l => l.Event.Index)));
        // If the leaves sat in one chain, the check above would say nothing about writing to
        // several chains at once.
        Assert.True(leaves.Select(l => l.Event.Chain).Distinct().Count() > 1, "the roses' events should spread over several chains");
        Assert.Equal(12, leaves.Count(l => l.Event.Kind == LedgerEventKinds.Feeding));
        Assert.Equal(12, leaves.Select(l => (l.Table, l.SourceId)).Count(s => s.Table == "feedings"));
        var verify = await LedgerRows.VerifyAsync(database);
        Assert.True(verify.ExitCode == OperatorExit.Ok, verify.ToString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_events_recorded_before_the_ledger_are_its_first_leaves_in_the_order_they_happened(string provider)
    {
        await using var database = await TestDatabase.CreateAsync(provider);
        await using (var connection = await database.OpenAsync())
        {
            await using var transaction = await connection.BeginTransactionAsync();
            // Migrations up to version 5 only, so the tables hold roses and their history but no
            // ledger yet. The rows are then inserted by hand in the same transaction.
            await new MigrationRunner(MigrationCatalogue.For(provider).Where(m => m.Version <= 5).ToList(), () => 0).ApplyAsync(connection, transaction, default);
            var genes = string.Join(", ", RoseGeneColumns.Names);
            await using var command = connection.CreateCommand();
            command.Transaction = transaction;
            // The rose was made for account 1, fed at 1500, sent at 2000 and accepted by account 2
            // at 4000, so owner_id is 2. The gift is inserted before the feeding that came
            // earlier, so the order of the leaves has to come from the times. The genes are 1, 2,
            // 3 and so on, one value per column, so a swapped column shows.
            command.CommandText = $"""
                INSERT INTO accounts (phone, name, country, water_num, created_at) VALUES ('+8613800000801', 'Gardener 0801', 'CN', 30, 1000);
                INSERT INTO accounts (phone, name, country, water_num, created_at) VALUES ('+8613800000802', 'Gardener 0802', 'CN', 30, 1500);
                INSERT INTO wallets (account_id, address, balance) VALUES (1, '0x01', 0);
                INSERT INTO wallets (account_id, address, balance) VALUES (2, '0x02', 0);
                INSERT INTO roses (owner_id, status, {genes}, feeding_continues, mating_cd, created_at)
                VALUES (2, 2, {string.Join(", ", RoseGeneColumns.Names.Select((_, i) => (i + 1).ToString()))}, 1, 86400000, 1000);
                INSERT INTO rose_history (rose_id, event, from_account_id, to_account_id, note, at) VALUES (1, 'starter', NULL, 1, '', 1000);
                INSERT INTO gifts (rose_id, sender_id, receiver_phone, sent_at, accepted_at, rose_status) VALUES (1, 1, '+8613800000802', 2000, 4000, 2);
                INSERT INTO feedings (rose_id, feeder_id, fed_at) VALUES (1, 1, 1500);
                INSERT INTO rose_history (rose_id, event, from_account_id, to_account_id, gift_id, note, at) VALUES (1, 'gift_accepted', 1, 2, 1, '', 4000);
                """;
            await command.ExecuteNonQueryAsync();
            await transaction.CommitAsync();
        }

        // Starting the server brings the schema up to date and writes leaves for the events
        // already there.
        await using var server = await ServerHarness.StartAsync(database);

        // One rose: all its events in its chain, in the order they happened.
        var leaves = (await LedgerRows.ReadAsync(database)).OrderBy(l => l.Event.Index).ToList();
        Assert.Equal(
        [
            (LedgerEventKinds.Starter, 1000L, "rose_history"),
            (LedgerEventKinds.Feeding, 1500L, "feedings"),
            (LedgerEventKinds.GiftSent, 2000L, "gifts"),
            (LedgerEventKinds.GiftAccepted, 4000L, "rose_history"),
        ], leaves.Select(l => (l.Event.Kind, l.Event.At, l.Table)));
        Assert.Equal(Enumerable.Range(1, LedgerEvent.GeneCount), leaves[0].Event.Genes);
        var verify = await LedgerRows.VerifyAsync(database);
        Assert.True(verify.ExitCode == OperatorExit.Ok, verify.ToString());
        var user = await server.SignInAsync("+8613800000801");
        Assert.True((await server.CertificateAsync(user, 1)).IsOk is false); // the rose is no longer the giver's
        // This phone belongs to account 2 above, so signing in reaches the rose's present owner.
        // The certificate also covers the events from before the ledger, four in all.
        var receiver = await server.SignInAsync("+8613800000802");
        var certificate = await server.CertificateAsync(receiver, 1);
        Assert.True(certificate.IsOk, certificate.ToString());
        Assert.Equal(4, certificate.Json.GetProperty("certificate").GetProperty("events").GetArrayLength());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_ledger_of_one_log_gets_its_events_again_in_the_chains_and_keeps_the_old_log_as_it_was(string provider)
    {
        await using var database = await TestDatabase.CreateAsync(provider);
        await using (var connection = await database.OpenAsync())
        {
            await using var transaction = await connection.BeginTransactionAsync();
            // Version 11 still has the single log in ledger_head and ledger_entries, beside the
            // history tables.
            await new MigrationRunner(MigrationCatalogue.For(provider).Where(m => m.Version <= 11).ToList(), () => 0).ApplyAsync(connection, transaction, default);
            var genes = string.Join(", ", RoseGeneColumns.Names);
            await using var command = connection.CreateCommand();
            command.Transaction = transaction;
            // Two accounts' starter roses and a feeding, and the single log's head and one leaf as version 6 kept them.
            command.CommandText = $"""
                INSERT INTO accounts (phone, name, country, water_num, created_at) VALUES ('+8613800000811', 'Gardener 0811', 'CN', 30, 1000);
                INSERT INTO accounts (phone, name, country, water_num, created_at) VALUES ('+8613800000812', 'Gardener 0812', 'CN', 30, 1000);
                INSERT INTO roses (owner_id, status, {genes}, feeding_continues, mating_cd, created_at)
                VALUES (1, 2, {string.Join(", ", RoseGeneColumns.Names.Select(_ => "1"))}, 1, 86400000, 1000);
                INSERT INTO roses (owner_id, status, {genes}, feeding_continues, mating_cd, created_at)
                VALUES (2, 2, {string.Join(", ", RoseGeneColumns.Names.Select(_ => "2"))}, 1, 86400000, 1000);
                INSERT INTO rose_history (rose_id, event, from_account_id, to_account_id, note, at) VALUES (1, 'starter', NULL, 1, '', 1000);
                INSERT INTO rose_history (rose_id, event, from_account_id, to_account_id, note, at) VALUES (2, 'starter', NULL, 2, '', 1000);
                INSERT INTO feedings (rose_id, feeder_id, fed_at) VALUES (2, 2, 1500);
                """;
            await command.ExecuteNonQueryAsync();
            // The old log gets one leaf although the history has three events, so the three leaves
            // expected in the chains must come from the history rows and not from a copy of this
            // log.
            await using var head = DbCommands.Create(connection, transaction, "INSERT INTO ledger_head (id, size, frontier) VALUES (1, 1, @bytes)", ("@bytes", new byte[] { 0 }));
            await head.ExecuteNonQueryAsync();
            await using var leaf = DbCommands.Create(connection, transaction,
                "INSERT INTO ledger_entries (leaf_index, source_table, source_id, leaf, leaf_hash, nodes) VALUES (0, 'rose_history', 1, @bytes, @bytes, @bytes)", ("@bytes", new byte[] { 1 }));
            await leaf.ExecuteNonQueryAsync();
            await transaction.CommitAsync();
        }

        await using var server = await ServerHarness.StartAsync(database);

        var leaves = await LedgerRows.ReadAsync(database);
        // Sorted by rose and then by index, because on PostgreSQL roses 1 and 2 may be in
        // different chains while on SQLite they share one.
        Assert.Equal(
        [
            (LedgerEventKinds.Starter, 1),
            (LedgerEventKinds.Starter, 2),
            (LedgerEventKinds.Feeding, 2),
        ], leaves.OrderBy(l => l.Event.RoseId).ThenBy(l => l.Event.Index).Select(l => (l.Event.Kind, l.Event.RoseId)));
        Assert.All(leaves, l => Assert.Equal(SqlVelloriaStore.ChainOf(l.Event.RoseId, ChainCount(provider)), l.Event.Chain));
        Assert.All(leaves.GroupBy(l => l.Event.Chain), chain => Assert.Equal(Enumerable.Range(0, chain.Count()).Select(i => (long)i), chain.Select(l => l.Event.Index)));
        // The old log still has its one row and its size of 1: the move to the chains adds and
        // deletes nothing there.
        Assert.Equal((1, 1), (await database.ScalarAsync("SELECT COUNT(*) FROM ledger_entries"), await database.ScalarAsync("SELECT size FROM ledger_head")));
        var verify = await LedgerRows.VerifyAsync(database);
        Assert.True(verify.ExitCode == OperatorExit.Ok, verify.ToString());
        Assert.Contains("3 leaves", verify.Output, StringComparison.Ordinal);
    }

    /// <summary>The chains a new ledger of the database has.</summary>
    private static int ChainCount(string provider) => provider == TestDatabase.Sqlite ? 1 : 64;

    /// <summary>
    /// PostgreSQL is tried only where a connection string for it is set; without one, the tampering
    /// cases run on SQLite alone.
    /// </summary>
    private static IEnumerable<string> Providers() =>
        TestDatabase.PostgresConnectionString is null ? [TestDatabase.Sqlite] : [TestDatabase.Sqlite, TestDatabase.Postgres];
}
