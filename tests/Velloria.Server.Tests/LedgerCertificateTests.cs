/*
 * Follows a rose from its creation through a feeding and a gift, then checks the certificate that
 * the server or the operator command gives for it. The checks run against the key published at
 * /ledger/head and, through VerifyOfflineAsync, against a file alone. Tamperings supplies altered
 * copies of that file with the reason each should be refused for. Accounts are numbered in the
 * order they sign in, so the giver, signing in first, is VL00000001 and the receiver VL00000002 in
 * the expected texts.
 */
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velloria.Ledger;
using Velloria.Server.Operator;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>
/// A rose's certificate, from the app's request or the operator command, checks out with the
/// server's published key and offline; changed, it is refused; it is only the rose's people's to get.
/// </summary>
public sealed class LedgerCertificateTests
{
    private const string Giver = "+8613800000501";
    private const string Receiver = "+8613800000502";
    private const string Stranger = "+8613800000503";

    [Theory, OnSqlite, OnPostgres]
    public async Task A_given_roses_certificate_proves_its_whole_life_with_the_published_key_and_offline(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var giver = await server.SignInAsync(Giver);
        var rose = giver.FirstRoseId();
        Assert.True((await server.FeedAsync(giver, rose)).IsOk);
        var receiver = await server.SignInAsync(Receiver);
        Assert.True((await server.GiveAsync(giver, Receiver, rose)).IsOk);
        var gift = (await server.AccountOfAsync(receiver)).Gifts().Single().GetProperty("id").GetInt32();
        Assert.True((await server.AcceptAsync(receiver, gift)).IsOk);

        var answer = await server.CertificateAsync(receiver, rose);

        Assert.True(answer.IsOk, answer.ToString());
        Assert.Equal(2032, answer.Json.GetProperty("messageID").GetInt32());
        var head = await server.Http.GetFromJsonAsync<JsonElement>("/ledger/head");
        var published = LedgerPublicKey.Parse(head.GetProperty("publicKey").GetString()!)!;
        Assert.Equal(ServerHarness.LedgerPublicKey, published);
        var certificate = CertificateJson.Read(answer.Json.GetProperty("certificate").GetRawText(), out var problem);
        Assert.True(certificate is not null, problem);
        // Verification uses the key taken from the published head, not the harness's own, so it
        // shows what an outsider could check.
        Assert.Equal(CertificateCheck.Passed, CertificateVerifier.Verify(certificate, published));
        Assert.Equal([LedgerEventKinds.Starter, LedgerEventKinds.Feeding, LedgerEventKinds.GiftSent, LedgerEventKinds.GiftAccepted],
            certificate.Events.Select(e => e.Event));
        Assert.Equal("VL00000002", certificate.Rose.Owner);
        Assert.NotEqual("", certificate.Rose.LastFeeding);
        // The head is of the rose's chain, which holds at least its four events (all five leaves on SQLite's one chain).
        Assert.Equal(Velloria.Server.Storage.SqlVelloriaStore.ChainOf(rose, provider == TestDatabase.Sqlite ? 1 : 64), certificate.TreeHead.Chain);
        // SQLite's one chain holds both starters, the feeding, the gift sent and the gift
        // accepted, which makes 5. With 64 chains the receiver's starter may lie in another chain,
        // which leaves 4 that are certain.
        Assert.True(certificate.TreeHead.TreeSize >= (provider == TestDatabase.Sqlite ? 5 : 4));

        // The operator's file of the same rose checks out offline; changed, or with another key, it is refused.
        var file = Path.Combine(Path.GetTempPath(), $"velloria-certificate-{Guid.NewGuid():N}.json");
        try
        {
            // The operator command works on the server's database directly while the server is
            // still running.
            var written = await OperatorRun.RunAsync(server.Database, "ledger", "certificate", rose.ToString(), "--out", file);
            Assert.True(written.ExitCode == OperatorExit.Ok, written.ToString());
            var key = published.ToString();
            var offline = await VerifyOfflineAsync(file, key);
            Assert.True(offline.ExitCode == OperatorExit.Ok, offline.ToString());
            Assert.StartsWith($"The certificate of rose {rose} is verified: 4 events", offline.Output, StringComparison.Ordinal);

            var json = await File.ReadAllTextAsync(file);
            foreach (var (what, changed, reason) in Tamperings(json))
            {
                await File.WriteAllTextAsync(file, changed);
                var refused = await VerifyOfflineAsync(file, key);
                // The reason is checked as well as the exit code, so a copy refused for some other
                // fault does not count as found.
                Assert.True(refused.ExitCode == OperatorExit.Failed && refused.Output.Contains(reason, StringComparison.Ordinal), $"{what}: {refused}");
            }
            // The untouched text goes back first, so the key is the only thing wrong in the last
            // check.
            await File.WriteAllTextAsync(file, json);
            var otherKey = await VerifyOfflineAsync(file, LedgerSigningKey.Generate().PublicKey.ToString());
            Assert.True(otherKey.ExitCode == OperatorExit.Failed && otherKey.Output.Contains("another key", StringComparison.Ordinal), otherKey.ToString());
        }
        finally
        {
            // Runs also when an assertion fails; File.Delete does not throw when the file was
            // never written.
            File.Delete(file);
        }
    }

    /// <summary>
    /// Each case parses the text anew and makes one change, so changes never add up. Event 3 is the
    /// acceptance, after starter, feeding and gift sent: with it removed the events end at the
    /// giver, VL00000001, while the certificate still names VL00000002 as owner.
    /// </summary>
    private static IEnumerable<(string What, string Json, string Reason)> Tamperings(string json)
    {
        JsonNode Parse() => JsonNode.Parse(json)!;
        var owner = Parse();
        owner["rose"]!["owner"] = "VL00000003";
        yield return ("the owner", owner.ToJsonString(), "its events leave it with VL00000002");
        var to = Parse();
        to["events"]![3]!["to"] = "VL00000003";
        yield return ("the receiver of the gift", to.ToJsonString(), "does not say what its leaf records");
        var genes = Parse();
        genes["rose"]!["genes"]![0] = genes["rose"]!["genes"]![0]!.GetValue<int>() + 1;
        yield return ("a gene", genes.ToJsonString(), "genes are not those it was created with");
        var dropped = Parse();
        dropped["events"]!.AsArray().RemoveAt(3);
        yield return ("the accept left out", dropped.ToJsonString(), "its events leave it with VL00000001");
        var size = Parse();
        // The signature covers the tree size, so one leaf more is enough to break it.
        size["treeHead"]!["treeSize"] = size["treeHead"]!["treeSize"]!.GetValue<long>() + 1;
        yield return ("the tree size", size.ToJsonString(), "signature does not check out");
        // Cutting the last ten characters leaves the JSON unclosed.
        yield return ("not JSON", json[..^10], "not a certificate");
    }

    /// <summary>
    /// Runs the command in this process with its output caught in strings. The lookup passed to
    /// Parse answers null for every name, so no outside setting can supply a key or a database.
    /// </summary>
    private static async Task<OperatorRun> VerifyOfflineAsync(string file, string key)
    {
        // A database that does not exist: the check must not need one.
        var nowhere = Path.Combine(Path.GetTempPath(), $"velloria-nowhere-{Guid.NewGuid():N}");
        var line = OperatorCommandLine.Parse(["ledger", "verify-certificate", file, "--key", key, "--data-dir", nowhere], _ => null)!;
        using var output = new StringWriter();
        using var error = new StringWriter();
        var exit = await OperatorRunner.RunAsync(line, output, error);
        Assert.False(Directory.Exists(nowhere), "The offline check made a data folder.");
        return new OperatorRun(exit, output.ToString(), error.ToString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Only_the_owner_or_the_receiver_of_an_open_gift_gets_a_roses_certificate(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var giver = await server.SignInAsync(Giver);
        var receiver = await server.SignInAsync(Receiver);
        var stranger = await server.SignInAsync(Stranger);
        var rose = giver.FirstRoseId();
        Assert.True((await server.GiveAsync(giver, Receiver, rose)).IsOk);

        // The gift is sent but not accepted, so at this moment both sides may ask.
        Assert.True((await server.CertificateAsync(giver, rose)).IsOk);
        Assert.True((await server.CertificateAsync(receiver, rose)).IsOk);
        var refused = await server.CertificateAsync(stranger, rose);
        Assert.Equal(("ERROR", "This rose is neither in your garden nor on its way to you."), (refused.Result, refused.ErrMsg));
        // Rose id 0 names no rose and gets its own message rather than the refusal above.
        var none = await server.CertificateAsync(stranger, 0);
        Assert.Equal("Please choose a rose first.", none.ErrMsg);
    }

    /// <summary>
    /// Wrong arguments end in Usage and an unreadable file in Failed. The test never writes c.json,
    /// so the first two answers concern the arguments and not the file.
    /// </summary>
    [Fact]
    public async Task Verify_certificate_needs_a_file_and_a_key()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);

        var noKey = await OperatorRun.RunAsync(database, "ledger", "verify-certificate", "c.json");
        var badKey = await OperatorRun.RunAsync(database, "ledger", "verify-certificate", "c.json", "--key", "abc");
        var noFile = await OperatorRun.RunAsync(database, "ledger", "verify-certificate", "/nonexistent/c.json", "--key", ServerHarness.LedgerPublicKey.ToString());

        Assert.True(noKey.ExitCode == OperatorExit.Usage && noKey.Error.Contains("Name the server's public key with --key.", StringComparison.Ordinal), noKey.ToString());
        Assert.True(badKey.ExitCode == OperatorExit.Usage && badKey.Error.Contains("32 bytes in base64", StringComparison.Ordinal), badKey.ToString());
        Assert.True(noFile.ExitCode == OperatorExit.Failed && noFile.Error.Contains("cannot be read", StringComparison.Ordinal), noFile.ToString());
    }
}
