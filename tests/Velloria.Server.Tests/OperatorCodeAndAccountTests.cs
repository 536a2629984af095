/*
 * Runs the operator commands through OperatorRun against a test database and compares their exit
 * codes and printed lines. Where a served instance is involved, the commands share its database,
 * its clock and its code key, so a code made by an operator can be redeemed by a player and the
 * printed times are exact. The refusal tests need no server: they check the message and that no
 * code was stored. Output that could reveal something also goes through AssertNoSecretsAsync.
 */
using System.Text.RegularExpressions;
using Velloria.Server.Operator;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>The operator commands codes add, codes list and account show, run against a served database.</summary>
public sealed class OperatorCodeAndAccountTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own directory
    /// and key file; Dispose removes both.
    /// </summary>
    private readonly string keyFile = Path.Combine(Directory.CreateTempSubdirectory("velloria-key-").FullName, "server-code.key");

    /// <summary>
    /// The key must equal the one the harness serves with, or the server would not recognise a code
    /// made by the command. The line break at the end must not count as part of the key.
    /// </summary>
    public OperatorCodeAndAccountTests() => File.WriteAllText(keyFile, ServerHarness.CodeKey + "\n");

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(keyFile)!, recursive: true);

    [Theory, OnSqlite, OnPostgres]
    public async Task A_made_code_is_printed_once_listed_without_it_and_redeemed_by_the_server(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var user = await server.SignInAsync("+8613800000401");

        // The balance is given in thousandths, so 2500 prints as 2.500. A bare date means midnight
        // UTC at the start of that day, so the code expires as 31 January begins.
        var made = await Run(server, "codes", "add", "--water", "10", "--balance", "2500", "--seeds", "1", "--uses", "100", "--per-account", "2",
            "--expires", "2027-01-31", "--label", "winter fair");
        Assert.True(made.ExitCode == OperatorExit.Ok, made.ToString());
        var lines = Lines(made);
        // Group 1 is the code without its label: four groups of four characters joined by hyphens.
        // A line that does not match gives an empty group and no exception, which is why the next
        // check is needed.
        var code = Regex.Match(lines[0], "^Code 1: ([0-9A-Z]{4}(-[0-9A-Z]{4}){3})$").Groups[1].Value;
        Assert.NotEmpty(code);
        Assert.Equal("Grants 10 water, 2.500 balance, 1 seed; 100 uses in all, 2 per account; expires 2027-01-31T00:00:00Z.", lines[1]);
        Assert.Equal("Only its hash is kept: the code cannot be shown again.", lines[2]);

        var redeemed = await server.ExchangeAsync(user, code);
        Assert.True(redeemed.IsOk, redeemed.ToString());

        // Listing after the redemption shows the server's use counted in the operator's view: 1 of
        // 100.
        var list = await Run(server, "codes", "list");
        Assert.True(list.ExitCode == OperatorExit.Ok, list.ToString());
        Assert.Equal(["Code 1: 10 water, 2.500 balance, 1 seed; used 1 of 100, 2 per account; expires 2027-01-31T00:00:00Z; made 2026-12-01T08:00:00Z  \"winter fair\""],
            Lines(list));
        await AssertNoSecretsAsync(server, list, code);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Account_show_prints_the_account_and_its_gifts_but_no_secret(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var giver = await server.SignInAsync("+8613800000402");
        var receiver = await server.SignInAsync("+8613800000403");
        var roseId = giver.Account.FirstRoseId();
        // The receiver is named without the country prefix, and the gift still reaches
        // +8613800000403. The account show order below relies on the same completion.
        Assert.True((await server.GiveAsync(giver, "13800000403", roseId)).IsOk);
        // The game sign-in's count is written a moment after its answer.
        await server.WriteSignInCountsAsync();

        var shown = await Run(server, "account", "show", "13800000403");

        Assert.True(shown.ExitCode == OperatorExit.Ok, shown.ToString());
        var own = receiver.Account.FirstRoseId();
        // The whole output is compared, so a new, missing or moved line fails the test. The
        // waiting gift is listed apart and not counted under Roses, which stays at 1. It goes back
        // seven days after sending. The one code request of the sign-in uses 1 of 10 in both
        // request budgets, and the device may ask again a minute later, at 08:01.
        Assert.Equal(
        [
            "Account VL00000002 (Gardener 0403), phone +8613800000403, country CN",
            "Made 2026-12-01T08:00:00Z; signed in 1 times, last 2026-12-01T08:00:00Z",
            $"Feeding stock 30; wallet {receiver.Account.GetProperty("walletData").GetProperty("address").GetString()}, balance 10.000",
            "Roses: 1",
            $"  rose {own}: rose, streak 1, last fed never",
            "Gifts waiting for this phone: 1",
            $"  gift 1: rose {roseId} from Gardener 0402, sent 2026-12-01T08:00:00Z, goes back 2026-12-08T08:00:00Z",
            "Gifts sent, not yet accepted: 0",
            "Live sessions 1; devices 1; code redemptions 0",
            "  device device-1: first signed in 2026-12-01T08:00:00Z, last 2026-12-01T08:00:00Z, holds a credential",
            "Sign-in budgets at 2026-12-01T08:00:00Z:",
            "  code requests from new devices: 1 of 10 in 24 hours; open",
            "  wrong codes from new devices: 0 of 20 in 24 hours; open",
            "  code requests from device-1: 1 of 10 in 24 hours; next allowed 2026-12-01T08:01:00Z",
            "  wrong codes from device-1: 0 of 20 in 24 hours; open",
        ], Lines(shown));
        // Seen from the giver, the same gift names the receiver by phone number, while the
        // receiver's view names the giver by nickname.
        Assert.Contains($"  gift 1: rose {roseId} to +8613800000403, sent 2026-12-01T08:00:00Z, goes back 2026-12-08T08:00:00Z",
            Lines(await Run(server, "account", "show", "+8613800000402")));
        await AssertNoSecretsAsync(server, shown, receiver.Token, receiver.Credential);

        // A well-formed number without an account is Failed, not Usage: the order was understood
        // but found nothing.
        var nobody = await Run(server, "account", "show", "+8613800000499");
        Assert.True(nobody.ExitCode == OperatorExit.Failed && nobody.Error.Contains("There is no account with the phone number +8613800000499."), nobody.ToString());
    }

    /// <summary>
    /// Usage stands for an order that cannot be read: "lots" is no number, "soon" no date, "extra"
    /// is unexpected, and show lacks its number. Failed stands for readable values that break a
    /// rule: 3 per account exceeds 2 uses, 21 seeds exceeds 20, and 2026-11-30 is past. A new row
    /// should keep to this split.
    /// </summary>
    public static TheoryData<string[], int, string> Refusals => new()
    {
        { ["codes", "add", "--uses", "5"], OperatorExit.Failed, "A code grants something: give --water, --balance or --seeds." },
        { ["codes", "add", "--water", "lots"], OperatorExit.Usage, "--water is a whole number." },
        { ["codes", "add", "--water", "1", "--uses", "2", "--per-account", "3"], OperatorExit.Failed, "--per-account is at least 1 and at most --uses." },
        { ["codes", "add", "--water", "1", "--expires", "2026-11-30"], OperatorExit.Failed, "--expires lies in the past." },
        { ["codes", "add", "--water", "1", "--expires", "soon"], OperatorExit.Usage, "--expires is a date or time" },
        { ["codes", "add", "--seeds", "21"], OperatorExit.Failed, "--seeds is 0 to 20." },
        { ["codes", "add", "--water", "1", "--code", "ab"], OperatorExit.Failed, "A code has 6 to 64 letters and digits" },
        { ["codes", "add", "extra", "--water", "1"], OperatorExit.Usage, "Unexpected \"extra\"." },
        { ["account", "show"], OperatorExit.Usage, "Name one account by its phone number" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public async Task Wrong_orders_are_refused_and_make_nothing(string[] args, int exit, string message)
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);

        // The key file is added to each order, so a refusal comes from the order itself and not
        // from a missing key.
        var run = await OperatorRun.RunAsync(database, [.. args, "--code-key-file", keyFile]);

        // The message is searched for within the error text, since some rows give just its
        // beginning. Empty output shows that no code was printed before the refusal.
        Assert.True(run.ExitCode == exit && run.Error.Contains(message, StringComparison.Ordinal) && run.Output.Length == 0, run.ToString());
        Assert.Equal(0, await database.ScalarAsync("SELECT COUNT(*) FROM exchange_codes"));
    }

    [Fact]
    public async Task A_code_is_not_made_without_the_servers_code_key_or_twice_with_one_text()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);

        var keyless = await OperatorRun.RunAsync(database, "codes", "add", "--water", "1");
        Assert.True(keyless.ExitCode == OperatorExit.Usage && keyless.Error.Contains("No code key is set."), keyless.ToString());
        Assert.True((await OperatorRun.RunAsync(database, "codes", "add", "--water", "1", "--code", "SPRING-2027", "--code-key-file", keyFile)).ExitCode == OperatorExit.Ok);
        // Case and separators do not distinguish codes: "spring 2027" is the same code as
        // "SPRING-2027". The different grant shows that the text alone decides.
        var twice = await OperatorRun.RunAsync(database, "codes", "add", "--water", "2", "--code", "spring 2027", "--code-key-file", keyFile);
        Assert.True(twice.ExitCode == OperatorExit.Failed && twice.Error.Contains("That code exists already."), twice.ToString());
        // Of the three orders, the second alone leaves a row.
        Assert.Equal(1, await database.ScalarAsync("SELECT COUNT(*) FROM exchange_codes"));
        // The first database holds a code by now, so the empty list needs another one.
        await using var empty = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        Assert.Equal(["No exchange codes."], Lines(await OperatorRun.RunAsync(empty, "codes", "list")));
    }

    /// <summary>
    /// The server's clock is passed on so that "made" and budget times in the output match the
    /// harness and not the real time.
    /// </summary>
    private Task<OperatorRun> Run(ServerHarness server, params string[] args) =>
        OperatorRun.RunAsync(server.Database, server.Clock, [.. args, "--code-key-file", keyFile]);

    /// <summary>
    /// Blank lines are dropped and a trailing carriage return is cut, so the expected lines hold on
    /// Windows and Unix alike.
    /// </summary>
    private static string[] Lines(OperatorRun run) => run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    // Neither the secrets the test holds nor any stored hash shows in what a command printed.
    private static async Task AssertNoSecretsAsync(ServerHarness server, OperatorRun run, params string[] secrets)
    {
        var printed = run.Output + run.Error;
        foreach (var secret in secrets)
            Assert.DoesNotContain(secret, printed, StringComparison.Ordinal);
        // 64 lowercase hex digits are the written form of a 32-byte hash, so one pattern covers
        // stored hashes without reading them from the database.
        Assert.DoesNotMatch("[0-9a-f]{64}", printed);
        // With no session stored there would be no session secret to leak, and the checks above
        // would prove little.
        Assert.True(await server.Database.ScalarAsync("SELECT COUNT(*) FROM sessions") > 0);
    }
}
