/*
 * Runs sign-in over HTTP against a test server, on SQLite and PostgreSQL unless a test needs one
 * of them. The chain has a fixed order: request a code, activate with it, log in to the account,
 * then log in to the game server. The token from activation goes into both logins, and the account
 * login supplies the address for the last step. A known device starts at activation with its saved
 * credential instead of a code. Later tests check rotation, separation between accounts and
 * devices, storage of secrets, and login counts that must survive a restart.
 */
using System.Text.Json;
using System.Xml.Linq;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>The four-request sign-in of a new device, and the automatic one of a known device.</summary>
public sealed class SignInChainTests
{
    private const string Phone = "+8613800000001";

    [Theory, OnSqlite, OnPostgres]
    public async Task First_sign_in_creates_an_account_with_a_wallet_stock_and_a_starter_rose(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);

        var sent = await server.SendCodeAsync(Phone);
        Assert.Equal("""{"phone":"+8613800000001","messageID":2004,"result":"OK","errMsg":"success"}""", sent.Body);
        var text = Assert.Single(server.Messages).Text;
        Assert.Matches(@"^Your Velloria code is \d{6}\. It expires in 5 minutes\.$", text);

        var activation = await server.ActivateAsync(Phone, server.LastCodeFor(Phone));
        Assert.True(activation.IsOk, activation.ToString());
        Assert.Equal(2001, activation.Json.GetProperty("messageID").GetInt32());
        Assert.Equal("new", activation.Text("state"));
        // 22 characters are the fewest that pass here (22 * 6 / 8 = 16), and 43 are the fewest for
        // the 32-byte credential below.
        Assert.True(Base64UrlBytes(activation.Text("token")) >= 16, "the token has at least 128 random bits");
        Assert.True(Base64UrlBytes(activation.Text("pw")) >= 32, "the credential has at least 256 random bits");

        var login = await server.AccountLoginAsync(Phone, activation.Text("token"));
        Assert.True(login.IsOk, login.ToString());
        var gameServerUrl = login.Json.GetProperty("serverList")[0].GetProperty("serverUrl").GetString()!;
        // The base address prints with a trailing slash while the server announces its URL without
        // one, so the slash is trimmed before comparing.
        Assert.Equal(server.Server.BaseAddress.ToString().TrimEnd('/'), gameServerUrl);
        Assert.Equal("CN", login.Text("country"));

        var game = await server.GameLoginAsync(Phone, activation.Text("token"), gameServerUrl);
        Assert.True(game.IsOk, game.ToString());
        Assert.Equal(2014, game.Json.GetProperty("messageID").GetInt32());
        var account = game.Json.GetProperty("account");
        Assert.Matches("^VL\\d{8}$", account.GetProperty("id").GetString());
        Assert.Equal("Gardener 0001", account.GetProperty("name").GetString());
        Assert.Equal(1, account.GetProperty("loginNum").GetInt32());
        // The fake clock starts at this instant and nothing has advanced it, so the exact text can
        // be expected.
        Assert.Equal("2026-12-01T08:00:00Z", account.GetProperty("lastLogin").GetString());
        Assert.Equal(30, account.GetProperty("waterNum").GetInt32());
        Assert.Equal(10_000, account.GetProperty("walletData").GetProperty("balance").GetInt32());
        Assert.Matches("^0x[0-9a-f]{40}$", account.GetProperty("walletData").GetProperty("address").GetString());
        Assert.Empty(account.GetProperty("giftList").EnumerateArray());

        var rose = Assert.Single(account.GetProperty("roseList").EnumerateArray());
        Assert.Equal(1, rose.GetProperty("feedingContinues").GetInt32()); // sprouted: the app draws a rose, not a seed
        Assert.Equal("", rose.GetProperty("lastFeeding").GetString());       // never fed: it may be fed at once
        AssertGenesExistInTheAppsTable(rose);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Automatic_activation_rotates_the_credential_and_keeps_the_saved_one_until_the_new_one_is_used(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var first = await server.SignInAsync(Phone);

        // The device may not have saved the new credential (the chain broke off): its old one still works.
        var second = await server.AutoActivateAsync(Phone, first.Credential);
        Assert.True(second.IsOk, second.ToString());
        Assert.Equal("existing", second.Text("state"));
        Assert.NotEqual(first.Credential, second.Text("pw"));
        // Repeats the activation with the first credential although it has already been exchanged
        // once; merely issuing a replacement must not retire it.
        var again = await server.AutoActivateAsync(Phone, first.Credential);
        Assert.True(again.IsOk, again.ToString());

        // Using the newest credential retires the older ones.
        var third = await server.AutoActivateAsync(Phone, again.Text("pw"));
        Assert.True(third.IsOk, third.ToString());
        var stale = await server.AutoActivateAsync(Phone, first.Credential);
        Assert.Equal(("ERROR", "Please sign in with a code sent to your phone."), (stale.Result, stale.ErrMsg));

        var signedIn = await server.ContinueAsync(Phone, third);
        Assert.Equal(first.Account.GetProperty("id").GetString(), signedIn.Account.GetProperty("id").GetString());
        // Three activations succeeded since the first sign-in, but the count is 2 because only a
        // completed game login raises it.
        Assert.Equal(2, signedIn.Account.GetProperty("loginNum").GetInt32());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_credential_opens_only_its_own_account(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var alice = await server.SignInAsync("+8613800000011");
        // The second account must exist, so that the refusals below are about the credential and
        // not about an unknown number.
        await server.SignInAsync("+8613800000022");

        // Another account's valid credential, an empty one and a malformed one must get the same
        // answer, so the reply does not tell them apart.
        foreach (var pw in new[] { alice.Credential, "", "not-a-credential" })
        {
            var refused = await server.AutoActivateAsync("+8613800000022", pw);
            Assert.Equal("ERROR", refused.Result);
            Assert.Equal("Please sign in with a code sent to your phone.", refused.ErrMsg);
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_new_code_on_another_device_signs_in_to_the_same_account_and_keeps_the_first_devices_credential(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var phone = await server.SignInAsync(Phone, deviceId: "phone");
        // A second code request has to wait 60 seconds after the first, so without this step the
        // tablet's sign-in could be refused.
        server.Clock.Advance(TimeSpan.FromMinutes(2));
        var tablet = await server.SignInAsync(Phone, deviceId: "tablet");

        Assert.Equal(phone.Account.GetProperty("id").GetString(), tablet.Account.GetProperty("id").GetString());
        // A second starter rose here would mean that the new device was treated as a new account.
        Assert.Single(tablet.Account.GetProperty("roseList").EnumerateArray());
        // Each device presents its own credential under its own device id; signing in on the
        // tablet must not have retired the phone's.
        Assert.True((await server.AutoActivateAsync(Phone, phone.Credential, "phone")).IsOk);
        Assert.True((await server.AutoActivateAsync(Phone, tablet.Credential, "tablet")).IsOk);
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM accounts"));
    }

    [Fact]
    public async Task Tokens_and_credentials_are_not_stored_in_clear()
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite);
        var signedIn = await server.SignInAsync(Phone);
        // Rotating once adds a second token and credential, so secrets issued on both the code
        // path and the automatic path are searched for.
        var rotated = await server.AutoActivateAsync(Phone, signedIn.Credential);

        var file = server.Database.SqliteFile!;
        // In write-ahead mode recent commits may still be only in the "-wal" file, so it is
        // searched too whenever it exists.
        var stored = string.Concat(new[] { file, file + "-wal" }.Where(File.Exists).Select(ReadShared));
        foreach (var secret in new[] { signedIn.Token, signedIn.Credential, rotated.Text("token"), rotated.Text("pw") })
            Assert.DoesNotContain(secret, stored);
    }

    /// <summary>
    /// Checks that each gene of the rose has a row in the app's gene table, looked up by type and
    /// id together. A petalShape of 3, for instance, needs both stamenShape 103 and petalShape
    /// 1003. The two petal counts are compared with fixed ranges instead.
    /// </summary>
    private static void AssertGenesExistInTheAppsTable(JsonElement rose)
    {
        var ids = XDocument.Load(Path.Combine(AppContext.BaseDirectory, "tables", "FlowerGENE.xml")).Root!
            .Elements("ConfigItem").Select(e => (Type: (string)e.Attribute("Type")!, Id: (int)e.Attribute("ID")!)).ToHashSet();
        int Gene(string name) => rose.GetProperty(name).GetInt32();

        // The app adds these bases; the stamen row comes from the petal shape.
        Assert.Contains(("stamenShape", 100 + Gene("petalShape")), ids);
        Assert.Contains(("petalShape", 1000 + Gene("petalShape")), ids);
        Assert.Contains(("petalColor", 1300 + Gene("petalColor")), ids);
        Assert.Contains(("stamenColor", 200 + Gene("stamenColor")), ids);
        Assert.Contains(("scapeShape", 2000 + Gene("scapeShape")), ids);
        Assert.Contains(("leafShape", 3200 + Gene("leafShape")), ids);
        Assert.InRange(Gene("petalCountInner"), 1, 3);
        Assert.InRange(Gene("petalCountOuter"), 1, 4);
    }

    /// <summary>
    /// Gives the number of whole bytes that unpadded base64url text carries, at 6 bits a character,
    /// rounded down. The pattern comes first because padding or foreign characters would make the
    /// length misleading.
    /// </summary>
    private static int Base64UrlBytes(string text)
    {
        Assert.Matches("^[A-Za-z0-9_-]+$", text);
        return text.Length * 6 / 8;
    }

    /// <summary>
    /// Reads a file that the running server still holds open, hence the shared read and write
    /// access. Latin-1 turns each byte into exactly one character, so ASCII secrets can be found
    /// inside binary database pages.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream, System.Text.Encoding.Latin1);
        return reader.ReadToEnd();
    }

    private const string OtherPhone = "+8613800000099";

    [Theory, OnSqlite, OnPostgres]
    public async Task Game_sign_ins_are_each_counted_once_without_waiting_for_the_database(string provider)
    {
        // The database and the clock are created outside the server, so that both outlive it and
        // can be handed to a second server.
        await using var database = await TestDatabase.CreateAsync(provider);
        var clock = new FakeClock();
        SignedIn first;
        int[] counts;
        // The block ends by disposing the server, and the database queries after it depend on that
        // shutdown having finished.
        await using (var server = await ServerHarness.StartAsync(database, clock: clock))
        {
            first = await server.SignInAsync(Phone);
            Assert.Equal(1, first.Account.GetProperty("loginNum").GetInt32());

            // Twenty at once, while the count of the first may be written meanwhile: every answer
            // holds its own count, none twice and none missed.
            var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => server.GameLoginAsync(Phone, first.Token, first.GameServerUrl)));
            // Concurrent answers finish in no fixed order, so the counts are sorted. The first
            // sign-in took 1, which leaves exactly 2 to 21 for these twenty; a repeated or skipped
            // number breaks the equality.
            counts = [.. answers.Select(a => a.Json.GetProperty("account").GetProperty("loginNum").GetInt32()).Order()];
            Assert.Equal(Enumerable.Range(2, 20), counts);

            clock.Advance(TimeSpan.FromMinutes(1));
            var later = await server.GameLoginAsync(Phone, first.Token, first.GameServerUrl);
            // One sign-in, twenty concurrent logins and this one make 22.
            Assert.Equal(22, later.Json.GetProperty("account").GetProperty("loginNum").GetInt32());
            // Signs in a second account just before shutdown, so that the final write has to cover
            // more than one account.
            await server.SignInAsync(OtherPhone);
        }

        // Stopping the server writes what it still counted in memory.
        Assert.Equal(22, await database.ScalarAsync("SELECT login_count FROM accounts WHERE phone = @phone", ("@phone", Phone)));
        // The clock was last moved before the final login of this phone, so the stored time must
        // equal the clock's present value in milliseconds.
        Assert.Equal(clock.UtcNow.ToUnixTimeMilliseconds(), await database.ScalarAsync("SELECT last_login_at FROM accounts WHERE phone = @phone", ("@phone", Phone)));
        Assert.Equal(1, await database.ScalarAsync("SELECT login_count FROM accounts WHERE phone = @phone", ("@phone", OtherPhone)));
        await using (var again = await ServerHarness.StartAsync(database, clock: clock))
        {
            // The old token must still work after the restart, and counting must go on from the
            // stored 22 rather than start again.
            var game = await again.GameLoginAsync(Phone, first.Token);
            Assert.Equal(23, game.Json.GetProperty("account").GetProperty("loginNum").GetInt32());
        }
    }
}
