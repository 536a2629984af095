/*
 * Checks how options become settings, mostly without starting anything. The database part resolves
 * a provider and a connection string; the command line part parses an argument list together with
 * a function that looks up environment variables. Parsing reports a bad value through Error and
 * does not throw, so tests of good input first expect Error to be null and then read Options. The
 * last test starts a real server and runs an operator command to see that both refuse a short code
 * key.
 */
using Velloria.Server.Hosting;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>How the server settles its database and reads its command line.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// With Auto the keys in the string decide: a data source means SQLite, a host or server means
    /// Postgres, whatever the letter case. A named provider wins even when the string looks like
    /// the other kind, as in the last two rows. The string itself must come through unchanged.
    /// </summary>
    [Theory]
    [InlineData(DatabaseProvider.Auto, "Data Source=/srv/v.db", DatabaseProvider.Sqlite)]
    [InlineData(DatabaseProvider.Auto, "DataSource=/srv/v.db;Cache=Shared", DatabaseProvider.Sqlite)]
    [InlineData(DatabaseProvider.Auto, "Host=db;Database=velloria;Username=v;Password=p", DatabaseProvider.Postgres)]
    [InlineData(DatabaseProvider.Auto, "server=db;database=velloria", DatabaseProvider.Postgres)]
    [InlineData(DatabaseProvider.Postgres, "Data Source=db", DatabaseProvider.Postgres)]
    [InlineData(DatabaseProvider.Sqlite, "Host=/tmp/v.db", DatabaseProvider.Sqlite)]
    public void The_provider_is_the_named_one_or_told_by_the_connection_string(DatabaseProvider named, string connectionString, DatabaseProvider expected)
    {
        var settings = DatabaseSettings.Resolve(named, connectionString, "/data");
        Assert.Equal((expected, connectionString), (settings.Provider, settings.ConnectionString));
    }

    [Fact]
    public void Without_a_connection_string_the_database_is_a_file_in_the_data_folder()
    {
        var settings = DatabaseSettings.Resolve(DatabaseProvider.Auto, null, "/data/velloria");
        Assert.Equal((DatabaseProvider.Sqlite, "Data Source=/data/velloria/velloria.db"), (settings.Provider, settings.ConnectionString));
        // Only SQLite can do without a connection string, since a Postgres server cannot be
        // guessed from a folder.
        Assert.Throws<ArgumentException>(() => DatabaseSettings.Resolve(DatabaseProvider.Postgres, null, "/data"));
        // Timeout names neither a file nor a host, so Auto has nothing to go by and must refuse
        // instead of falling back to SQLite.
        Assert.Throws<ArgumentException>(() => DatabaseSettings.Resolve(DatabaseProvider.Auto, "Timeout=5", "/data"));
    }

    [Fact]
    public void The_command_line_sets_the_options_and_secrets_come_from_the_environment()
    {
        // The lookup reads this dictionary and not the real environment, so the test neither
        // depends on the machine nor disturbs other tests. A missing name gives null, which means
        // not set.
        var environment = new Dictionary<string, string> { ["VELLORIA_CODE_KEY"] = ServerHarness.CodeKey, ["VELLORIA_DB"] = "Host=env" };
        var parsed = ServerCommandLine.Parse(
            ["--urls", "http://127.0.0.1:9000", "--db-provider", "postgres", "--db-pool-size", "12", "--sms-webhook", "https://relay.example/sms", "--sms-timeout", "3"],
            name => environment.GetValueOrDefault(name));

        Assert.Null(parsed.Error);
        Assert.Equal("http://127.0.0.1:9000", parsed.Options.Urls);
        Assert.Equal(DatabaseProvider.Postgres, parsed.Options.DatabaseProvider);
        Assert.Equal(12, parsed.Options.DatabasePoolSize);
        Assert.Equal("Host=env", parsed.Options.ConnectionString);
        Assert.Equal(ServerHarness.CodeKey, parsed.Options.CodeKey);
        Assert.Equal(TimeSpan.FromSeconds(3), parsed.Options.SmsWebhookTimeout);
        Assert.True(parsed.Options.HandleShutdownSignals);
        // With no arguments and an empty environment the defaults must hold and parsing must still
        // succeed.
        Assert.Equal(ServerOptions.DefaultUrls, ServerCommandLine.Parse([], _ => null).Options.Urls);
    }

    [Fact]
    public void The_command_line_sets_the_sign_in_budgets_and_the_sweep()
    {
        // Each budget gets a different number, so two options wired to each other's setting would
        // show up in the comparison.
        var parsed = ServerCommandLine.Parse(
            ["--codes-per-number", "3", "--codes-per-address", "4", "--codes-per-minute", "5", "--tries-per-code", "6",
             "--tries-per-number", "7", "--tries-per-address", "8", "--sweep-interval", "0"], _ => null);

        Assert.Null(parsed.Error);
        var o = parsed.Options;
        Assert.Equal((3, 4, 5, 6, 7, 8), (o.CodesPerNumber, o.CodesPerAddress, o.CodesPerMinute, o.WrongTriesPerCode, o.WrongTriesPerNumber, o.WrongTriesPerAddress));
        // Zero is a valid sweep interval, unlike the metrics interval, where a row further down
        // expects it to be refused.
        Assert.Equal(TimeSpan.Zero, o.SweepInterval);
        Assert.Equal("--codes-per-number is a whole number of at least 1.", ServerCommandLine.Parse(["--codes-per-number", "0"], _ => null).Error);
        // The prefix +999 has the right shape, a plus and digits, and is still refused, so the
        // check must know which calling codes exist.
        Assert.Equal("--phone-prefix is \"+\" and the calling code of a country, e.g. +86.", ServerCommandLine.Parse(["--phone-prefix", "+999"], _ => null).Error);
    }

    [Fact]
    public void The_command_line_sets_the_budgets_of_anonymous_requests_and_the_known_proxies()
    {
        var parsed = ServerCommandLine.Parse(
            ["--anonymous-burst", "10", "--anonymous-per-minute", "20", "--anonymous-concurrency", "2", "--anonymous-queue", "0",
             "--anonymous-refusal-delay", "250", "--known-proxy", "10.0.0.2; fd00::2"], _ => null);

        Assert.Null(parsed.Error);
        var o = parsed.Options;
        // A queue of 0 is allowed, while the other anonymous budgets start at 1. The proxies are
        // checked while parsing but kept as the text that was given, space included.
        Assert.Equal((10, 20, 2, 0, "10.0.0.2; fd00::2"), (o.AnonymousBurst, o.AnonymousPerMinute, o.AnonymousConcurrency, o.AnonymousQueue, o.KnownProxies));
        // This delay is given in milliseconds, whereas the intervals and the SMS timeout are given
        // in seconds.
        Assert.Equal(TimeSpan.FromMilliseconds(250), o.AnonymousRefusalDelay);
    }

    [Fact]
    public void The_command_line_sets_the_log_format_and_the_metrics_also_from_the_environment()
    {
        // The format is written in capitals on purpose: its name is matched without regard to
        // case.
        var parsed = ServerCommandLine.Parse(["--log-format", "JSON", "--metrics", "/metrics", "--metrics-interval", "30"], _ => null);
        Assert.Null(parsed.Error);
        Assert.Equal((LogFormat.Json, "/metrics", TimeSpan.FromSeconds(30)), (parsed.Options.LogFormat, parsed.Options.Metrics, parsed.Options.MetricsSampleInterval));

        var defaults = ServerCommandLine.Parse([], _ => null).Options;
        Assert.Equal((LogFormat.Text, null), (defaults.LogFormat, defaults.Metrics));
        var fromEnvironment = ServerCommandLine.Parse([], name => name == "VELLORIA_METRICS" ? "http://127.0.0.1:9464/metrics" : null);
        Assert.Equal("http://127.0.0.1:9464/metrics", fromEnvironment.Options.Metrics);
        // The command line beats the environment, so "off" clears what the variable turned on, and
        // off is stored as null, the same as never set.
        Assert.Null(ServerCommandLine.Parse(["--metrics", "off"], name => name == "VELLORIA_METRICS" ? "on" : null).Options.Metrics);
        // A bad value from the environment is reported under the variable's name, so that the
        // operator looks in the right place.
        Assert.StartsWith("VELLORIA_METRICS: --metrics is", ServerCommandLine.Parse([], name => name == "VELLORIA_METRICS" ? "yes" : null).Error);
    }

    /// <summary>
    /// Most rows are an option with a value just outside its range or of the wrong kind; the last
    /// two are an unknown option and an option without its value. The log format 7 matters because
    /// .NET's enum parsing would accept a bare number. Only the presence of a reason is checked,
    /// not its wording.
    /// </summary>
    [Theory]
    [InlineData("--log-format", "xml")]
    [InlineData("--log-format", "7")]
    [InlineData("--metrics", "9464")]
    [InlineData("--metrics-interval", "0")]
    [InlineData("--anonymous-burst", "0")]
    [InlineData("--anonymous-per-minute", "0")]
    [InlineData("--anonymous-concurrency", "0")]
    [InlineData("--anonymous-queue", "-1")]
    [InlineData("--known-proxy", "10.0.0.2;proxy.example")]
    [InlineData("--db-provider", "oracle")]
    [InlineData("--db-pool-size", "0")]
    [InlineData("--sms-webhook", "ftp://relay")]
    [InlineData("--sms-timeout", "0")]
    [InlineData("--nonsense", "1")]
    [InlineData("--urls")]
    public void Bad_command_lines_are_refused_with_a_reason(params string[] args)
    {
        Assert.NotNull(ServerCommandLine.Parse(args, _ => null).Error);
    }

    /// <summary>
    /// The command line and the operator commands must give exactly this text. A server started
    /// from code names its own option in the brackets instead, as the last test expects.
    /// </summary>
    private const string ShortKeyRefusal =
        "The code key must be at least 32 bytes long (VELLORIA_CODE_KEY or --code-key-file); make one with: head -c 32 /dev/urandom | base64";

    /// <summary>
    /// The limit counts UTF-8 bytes and not characters: each of these Chinese characters takes
    /// three, so 10 of them make 30 and fall short while 11 make 33 and pass.
    /// </summary>
    [Theory]
    [InlineData("test-code-key", false)]
    [InlineData("0123456789abcdef0123456789abcde", false)] // 31 bytes
    [InlineData("0123456789abcdef0123456789abcdef", true)]
    [InlineData("玫瑰玫瑰玫瑰玫瑰玫瑰", false)] // 10 characters, 30 bytes of UTF-8
    [InlineData("玫瑰玫瑰玫瑰玫瑰玫瑰玫", true)] // 11 characters, 33 bytes
    public void A_code_key_shorter_than_32_bytes_is_a_command_line_error(string key, bool taken)
    {
        var folder = Directory.CreateTempSubdirectory("velloria-key-").FullName;
        try
        {
            var keyFile = Path.Combine(folder, "server-code.key");
            // The line break imitates a key file written by a shell command. It must not count:
            // the key of 31 bytes makes a file of 32 and still has to be refused, and a good key
            // must come back without it.
            File.WriteAllText(keyFile, key + "\n");
            var fromEnvironment = ServerCommandLine.Parse([], name => name == "VELLORIA_CODE_KEY" ? key : null);
            var fromFile = ServerCommandLine.Parse(["--code-key-file", keyFile], _ => null);

            Assert.Equal(taken ? null : ShortKeyRefusal, fromEnvironment.Error);
            Assert.Equal(taken ? null : ShortKeyRefusal, fromFile.Error);
            if (taken)
                Assert.Equal((key, key), (fromEnvironment.Options.CodeKey, fromFile.Options.CodeKey));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_short_code_key_stops_the_server_and_the_operator_commands_before_they_start()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        // The key is set on the options directly, which bypasses the command line, so the server
        // has to check it again at start-up.
        var refused = await Assert.ThrowsAsync<ArgumentException>(() => ServerHarness.StartAsync(database, o => o.CodeKey = "short-key"));
        Assert.StartsWith("The code key must be at least 32 bytes long (ServerOptions.CodeKey)", refused.Message);

        var keyFile = Path.Combine(Path.GetDirectoryName(database.SqliteFile)!, "short.key");
        File.WriteAllText(keyFile, "short-key");
        var run = await OperatorRun.RunAsync(database, "codes", "list", "--code-key-file", keyFile);
        // A short key counts as wrong usage, so the exit code is the one for bad arguments.
        Assert.Equal(Velloria.Server.Operator.OperatorExit.Usage, run.ExitCode);
        Assert.Contains(ShortKeyRefusal, run.Error);

        // No key at all is still taken: a key of the process's own, with its warning.
        await using var server = await ServerHarness.StartAsync(database, o => o.CodeKey = null);
        Assert.Contains(server.Log.Entries, e => e.Contains("No code key is set"));
    }
}
