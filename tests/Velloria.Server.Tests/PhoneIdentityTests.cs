/*
 * Checks that a phone number leads to one account however it is written, both for new sign-ins and
 * for rows stored earlier. The first test signs in with seven spellings in turn and compares the
 * account id, the waiting gift and a code each account may use once. The second builds a database
 * with an older schema, fills it by hand, and then starts a server on it, whose start has to
 * normalise the rows before the queries and the operator command look at them.
 */
using Velloria.Server.Codes;
using Velloria.Server.Storage;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>
/// One phone, one identity: every spelling of a number signs in to one account and receives its
/// gifts, and stored numbers are brought into their E.164 form once, without merging on a guess.
/// </summary>
public sealed class PhoneIdentityTests
{
    private const string Number = "+8613800000801";

    [Theory, OnSqlite, OnPostgres]
    public async Task Every_spelling_of_a_number_signs_in_to_one_account_and_gets_its_gifts_and_codes_once(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        await using var codes = new CodeMaker(server);
        // Ten uses are more than the seven sign-ins below, so a refusal can only come from the
        // limit of one per account.
        var onePerAccount = await codes.MakeAsync(new CodeOrder(WaterNum: 1, MaxUses: 10, PerAccount: 1));
        var giver = await server.SignInAsync("+8613800000809", "giver");
        // The gift is sent before the receiver has an account, and in yet another spelling, so it
        // reaches the later sign-ins only if both sides normalise the number alike.
        Assert.True((await server.GiveAsync(giver, "0086 138-0000-0801", giver.Account.FirstRoseId())).IsOk);

        string[] spellings = ["+8613800000801", "+86 138 0000 0801", "008613800000801", "+86-138-0000-0801", "+86 138\u200b00000801", "+\uff18\uff1613800000801", "+86  13800000801"];
        var ids = new HashSet<string>();
        var redeemed = new List<bool>();
        for (var i = 0; i < spellings.Length; i++)
        {
            var user = await server.SignInAsync(spellings[i], $"device-{i}");
            ids.Add(user.Account.GetProperty("id").GetString()!);
            Assert.Single(user.Account.GetProperty("giftList").EnumerateArray());
            redeemed.Add((await server.ExchangeAsync(user, onePerAccount)).IsOk);
        }
        Assert.Single(ids);
        Assert.Equal([true, false, false, false, false, false, false], redeemed);
        // Two accounts in all: the giver's and the one that the seven spellings share.
        Assert.Equal(2, await server.Database.ScalarAsync("SELECT COUNT(*) FROM accounts"));
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM accounts WHERE phone = @p", ("@p", Number)));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Stored_numbers_are_normalised_once_and_shared_numbers_are_listed_not_merged(string provider)
    {
        await using var database = await TestDatabase.CreateAsync(provider);
        await using (var connection = await database.OpenAsync())
        await using (var transaction = await connection.BeginTransactionAsync())
        {
            // Stopping below version 4 leaves the schema as it was before numbers were normalised;
            // the server started further down applies the rest.
            var before = MigrationCatalogue.For(provider).Where(m => m.Version < 4).ToList();
            await new MigrationRunner(before, () => 0).ApplyAsync(connection, transaction, CancellationToken.None);
            await transaction.CommitAsync();
        }
        // The ids follow the order of insertion, 1 to 4, and the wallets and later checks rely on
        // that. Rows 1 and 2 are one number in two spellings, row 3 is in E.164 form already, and
        // row 4 is no number at all.
        await database.ExecuteAsync("""
            INSERT INTO accounts (phone, name, country, water_num, login_count, created_at) VALUES
                ('+86 138 0000 0801', 'Gardener 0801', 'CN', 30, 1, 1000),
                ('008613800000801', 'Gardener 0801', 'CN', 30, 1, 2000),
                ('+8613800000802', 'Gardener 0802', 'CN', 30, 1, 3000),
                ('+86'' OR ''1''=''1', 'Gardener 1''=''1', 'CN', 30, 1, 4000);
            INSERT INTO wallets (account_id, address, balance) VALUES (1, '0x01', 0), (2, '0x02', 0), (3, '0x03', 0), (4, '0x04', 0);
            """);

        await using (var server = await ServerHarness.StartAsync(database))
        {
            Assert.Equal(1, await database.ScalarAsync("SELECT id FROM accounts WHERE phone = '+8613800000801' AND phone_as_sent = '+86 138 0000 0801'"));
            // The later account keeps its stored spelling and only points to account 1, so the
            // normalised number stays with one row.
            Assert.Equal(1, await database.ScalarAsync("SELECT duplicate_of FROM accounts WHERE id = 2 AND phone = '008613800000801'"));
            Assert.Equal(0, await database.ScalarAsync("SELECT COUNT(*) FROM accounts WHERE id <> 2 AND duplicate_of IS NOT NULL"));

            var signedIn = await server.SignInAsync("+86 13800000801");
            Assert.Equal("VL00000001", signedIn.Account.GetProperty("id").GetString());

            var listed = await OperatorRun.RunAsync(database, server.Clock, "accounts", "duplicates");
            Assert.True(listed.ExitCode == 0, listed.ToString());
            // The times come from created_at in milliseconds: 2000 prints as 00:00:02Z. Trimming
            // takes the indent off the lines, and the Select puts two spaces back before each that
            // starts with VL, so the indent itself is not tested.
            Assert.Equal(
            [
                "Accounts that share a number: 1",
                "  VL00000002 \"008613800000801\" (made 1970-01-01T00:00:02Z) has the number of VL00000001 +8613800000801 (was \"+86 138 0000 0801\") (made 1970-01-01T00:00:01Z)",
                "Accounts whose number is no mobile number (no sign-in reaches them): 1",
                "  VL00000004 \"+86' OR '1'='1\"",
            ], listed.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(l => l.StartsWith("VL", StringComparison.Ordinal) ? "  " + l : l));
        }
    }
}
