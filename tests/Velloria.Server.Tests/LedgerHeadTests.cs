/*
 * Checks the ledger's signed tree heads as an outside reader sees them, through /ledger/head and
 * the two proof endpoints, and the handling of the key that signs them. The first test signs,
 * writes and signs again, then proves the step between the two heads and the place of each leaf.
 * The others cover signing in the background, a start with a changed key, the key file and the
 * command line. Where two servers share a database or folder, the first is disposed before the
 * second starts.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Velloria.Ledger;
using Velloria.Server.Hosting;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>
/// The ledger's key and its signed tree heads: the key made once and kept private, the head
/// published and signed after writes, and the public proofs checking out against signed roots.
/// </summary>
public sealed class LedgerHeadTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task The_published_heads_proofs_check_out_against_the_signed_roots_of_each_chain(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var users = new List<SignedIn>();
        for (var i = 0; i < 5; i++)
            users.Add(await server.SignInAsync($"+86138000006{i:D2}"));
        // Heads are keyed by chain; ToDictionary would throw if one round signed two heads for a
        // chain. This first round is kept as the older end of the consistency proofs.
        var first = (await server.SignTreeHeadsAsync()).ToDictionary(h => h.Signed.Head.Chain!.Value, h => h.Signed.Head);
        foreach (var user in users)
            Assert.True((await server.FeedAsync(user, user.FirstRoseId())).IsOk);
        var second = (await server.SignTreeHeadsAsync()).ToDictionary(h => h.Signed.Head.Chain!.Value, h => h.Signed.Head);
        // Empty chains have heads too: on PostgreSQL there are 64 heads although five roses can
        // fill five chains at most.
        Assert.Equal(provider == TestDatabase.Sqlite ? 1 : 64, second.Count);
        // Five sign-ins give five starter leaves; five feedings bring the sum over the chains to
        // 10.
        Assert.Equal((5, 10), (first.Values.Sum(h => h.TreeSize), second.Values.Sum(h => h.TreeSize)));

        foreach (var (chain, signedHead) in second)
        {
            // Chain 0 is asked for without a parameter, which also tests that it is the default.
            var head = await server.Http.GetFromJsonAsync<JsonElement>(chain == 0 ? "/ledger/head" : $"/ledger/head?chain={chain}");
            Assert.Equal((signedHead.TreeSize, chain), (head.GetProperty("treeSize").GetInt64(), head.GetProperty("chain").GetInt32()));
            // The signed head is rebuilt from the JSON alone, so the signature is checked over the
            // published values and not over those the server returned in process.
            var signed = new SignedTreeHead(new TreeHead(head.GetProperty("treeSize").GetInt64(), head.GetProperty("timestamp").GetInt64(),
                Convert.FromBase64String(head.GetProperty("rootHash").GetString()!), chain), Convert.FromBase64String(head.GetProperty("signature").GetString()!));
            Assert.True(signed.IsSignedBy(ServerHarness.LedgerPublicKey));
            // A head signed for one chain is no head of another.
            Assert.False((signed with { Head = signed.Head with { Chain = chain + 1 } }).IsSignedBy(ServerHarness.LedgerPublicKey));
            Assert.Equal(ServerHarness.LedgerPublicKey.ToString(), head.GetProperty("publicKey").GetString());

            // Chains without leaves go through this too, with first and second both 0. A chain
            // with n starters goes from n to 2n, on SQLite from 5 to 10.
            var consistency = await server.Http.GetFromJsonAsync<JsonElement>($"/ledger/proof/consistency?chain={chain}&first={first[chain].TreeSize}&second={signedHead.TreeSize}");
            var steps = consistency.GetProperty("consistency").EnumerateArray().Select(p => Convert.FromBase64String(p.GetString()!)).ToList();
            Assert.True(MerkleVerifier.VerifyConsistency(first[chain].TreeSize, signedHead.TreeSize, steps, first[chain].RootHash, signedHead.RootHash), $"chain {chain}");
        }

        // The leaf hash is computed here from the event, not read from the database, so the proof
        // ties the event's content to the signed root.
        var leaves = await LedgerRows.ReadAsync(server.Database);
        foreach (var (e, _, _) in leaves)
        {
            var tree = second[e.Chain!.Value];
            var proof = await server.Http.GetFromJsonAsync<JsonElement>($"/ledger/proof/inclusion?chain={e.Chain}&index={e.Index}&treeSize={tree.TreeSize}");
            var path = proof.GetProperty("auditPath").EnumerateArray().Select(p => Convert.FromBase64String(p.GetString()!)).ToList();
            Assert.True(MerkleVerifier.VerifyInclusion(MerkleHash.Leaf(LedgerLeaf.Encode(e)), e.Index, tree.TreeSize, path, tree.RootHash), $"leaf {e.Index} of chain {e.Chain}");
        }

        // The chain of the first leaf holds at least a starter and a feeding of the same rose, so
        // size is 2 or more and size - 1 is a real tree size.
        var busy = leaves[0].Event.Chain!.Value;
        var size = second[busy].TreeSize;
        // Values that are missing, negative or not numbers get 400; well-formed ones that point
        // past what exists get 404. Chains and leaves count from 0, so chain second.Count and
        // index size are the first that do not exist. A proof from a larger tree to a smaller one
        // is not found either.
        foreach (var (path, status) in new[]
        {
            ($"/ledger/proof/inclusion?chain={busy}&index=x&treeSize={size}", HttpStatusCode.BadRequest),
            ($"/ledger/proof/inclusion?chain={busy}&index=1", HttpStatusCode.BadRequest),
            ($"/ledger/proof/inclusion?chain=x&index=0&treeSize={size}", HttpStatusCode.BadRequest),
            ($"/ledger/proof/inclusion?chain={busy}&index={size}&treeSize={size}", HttpStatusCode.NotFound),
            ($"/ledger/proof/inclusion?chain={busy}&index=0&treeSize={size + 1}", HttpStatusCode.NotFound),
            ($"/ledger/proof/inclusion?chain={second.Count}&index=0&treeSize=1", HttpStatusCode.NotFound),
            ($"/ledger/proof/consistency?chain={busy}&first={size}&second={size - 1}", HttpStatusCode.NotFound),
            ($"/ledger/proof/consistency?chain={busy}&first=-1&second={size}", HttpStatusCode.BadRequest),
            ($"/ledger/head?chain={second.Count}", HttpStatusCode.NotFound),
        })
        {
            using var answer = await server.Http.GetAsync(path);
            Assert.True(answer.StatusCode == status, $"{path}: {(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
            Assert.Equal("nosniff", answer.Headers.GetValues("X-Content-Type-Options").Single());
        }
    }

    [Fact]
    public async Task A_write_is_signed_a_moment_later_and_a_server_with_another_key_says_so_at_start()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        var clock = new FakeClock();
        await using (var server = await ServerHarness.StartAsync(database, o => o.LedgerSignDelay = TimeSpan.FromMilliseconds(20), clock))
        {
            var user = await server.SignInAsync("+8613800000701");
            // The loop waits in real time for the background signing, set to 20 ms after a write,
            // and gives up after ten seconds; the assertion after it then fails with the size that
            // was found.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while ((await server.Http.GetFromJsonAsync<JsonElement>("/ledger/head")).GetProperty("treeSize").GetInt64() < 1 && DateTime.UtcNow < deadline)
                await Task.Delay(20);
            Assert.Equal(1, (await server.Http.GetFromJsonAsync<JsonElement>("/ledger/head")).GetProperty("treeSize").GetInt64());
            _ = user;
        }

        var otherKey = LedgerSigningKey.Generate();
        // Same database, other key: the head left there by the first server is what the warning is
        // about.
        await using (var other = await ServerHarness.StartAsync(database, o => o.LedgerKey = otherKey.Export(), clock))
        {
            Assert.Contains(other.Log.Entries, e => e.Contains("was not signed with this server's ledger key", StringComparison.Ordinal));
            // It signs the tree as its own at once, so its published head is its own key's.
            var head = await other.Http.GetFromJsonAsync<JsonElement>("/ledger/head");
            Assert.Equal(otherKey.PublicKey.ToString(), head.GetProperty("publicKey").GetString());
            var verify = await LedgerRows.VerifyAsync(database);
            Assert.Contains("is not signed by the server's key", verify.Output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_key_is_made_at_the_first_start_for_its_owner_alone_kept_for_the_next_and_never_logged()
    {
        var data = Directory.CreateTempSubdirectory("velloria-ledger-key-").FullName;
        try
        {
            var lines = new List<string>();
            // Both starts use these same options. With no key given, the server has to find or
            // make one in the data folder, which is how the second start comes by the first one's
            // key.
            void Configure(ServerOptions o)
            {
                o.ConnectionString = null;
                o.DataDirectory = data;
                o.LedgerKey = null;
                o.MinimumLogLevel = LogLevel.Trace;
                o.ConfigureLogging = logging => logging.AddProvider(new LineLog(lines));
            }

            string firstKey;
            await using (var server = await ServerHarness.StartAsync(TestDatabase.Sqlite, Configure))
                firstKey = (await server.Http.GetFromJsonAsync<JsonElement>("/ledger/head")).GetProperty("publicKey").GetString()!;
            var file = Path.Combine(data, "ledger.key");
            var secret = (await File.ReadAllTextAsync(file)).Trim();
            Assert.Equal(firstKey, LedgerSigningKey.Parse(secret)!.PublicKey.ToString());
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            // The public key may be logged, and finding it shows that the log was really caught;
            // otherwise the search for the secret could pass on an empty list.
            Assert.Contains(lines, l => l.Contains(firstKey, StringComparison.Ordinal));

            await using (var again = await ServerHarness.StartAsync(TestDatabase.Sqlite, Configure))
                Assert.Equal(firstKey, (await again.Http.GetFromJsonAsync<JsonElement>("/ledger/head")).GetProperty("publicKey").GetString());
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_command_line_takes_the_ledger_key_from_the_environment_or_a_file_and_refuses_a_wrong_one()
    {
        var key = LedgerSigningKey.Generate().Export();
        // The interval is in seconds, so 60 becomes one minute and, further down, 0 becomes
        // TimeSpan.Zero. The key and the key file's path are both kept in the options when both
        // are given.
        var parsed = ServerCommandLine.Parse(["--ledger-key-file", "/etc/velloria/ledger.key", "--ledger-sign-interval", "60"],
            name => name == "VELLORIA_LEDGER_KEY" ? key : null);
        var wrong = ServerCommandLine.Parse([], name => name == "VELLORIA_LEDGER_KEY" ? "not-a-key" : null);
        var never = ServerCommandLine.Parse(["--ledger-sign-interval", "0"], _ => null);

        Assert.Null(parsed.Error);
        Assert.Equal((key, "/etc/velloria/ledger.key", TimeSpan.FromMinutes(1)), (parsed.Options.LedgerKey, parsed.Options.LedgerKeyFile, parsed.Options.LedgerSignInterval));
        Assert.Equal("The ledger key must be 32 bytes in base64; make one with: head -c 32 /dev/urandom | base64 (VELLORIA_LEDGER_KEY)", wrong.Error);
        Assert.Equal(TimeSpan.Zero, never.Options.LedgerSignInterval);
        // The parsed result must not show the key when printed, for instance in a failure message.
        Assert.DoesNotContain(key, parsed.ToString(), StringComparison.Ordinal);
    }

    /// <summary>Every line the server logs, at every level.</summary>
    private sealed class LineLog(List<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Logger(lines);

        public void Dispose()
        {
        }

        private sealed class Logger(List<string> lines) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => true;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                // The server can log from several threads at once, and a List is not made for
                // that. The exception's text is added too, so a secret inside it would be found.
                lock (lines)
                    lines.Add(formatter(state, exception) + " " + exception);
            }
        }
    }
}
