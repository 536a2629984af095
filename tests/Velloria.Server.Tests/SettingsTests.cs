using Velloria.Server.Hosting;
using Velloria.Server.Storage;

namespace Velloria.Server.Tests;

/// <summary>How the server settles its database and reads its command line.</summary>
public sealed class SettingsTests
{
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
        Assert.Throws<ArgumentException>(() => DatabaseSettings.Resolve(DatabaseProvider.Postgres, null, "/data"));
        Assert.Throws<ArgumentException>(() => DatabaseSettings.Resolve(DatabaseProvider.Auto, "Timeout=5", "/data"));
    }

    [Fact]
    public void The_command_line_sets_the_options_and_secrets_come_from_the_environment()
    {
        var environment = new Dictionary<string, string> { ["VELLORIA_CODE_KEY"] = "k", ["VELLORIA_DB"] = "Host=env" };
        var parsed = ServerCommandLine.Parse(
            ["--urls", "http://127.0.0.1:9000", "--db-provider", "postgres", "--sms-webhook", "https://relay.example/sms", "--sms-timeout", "3"],
            name => environment.GetValueOrDefault(name));

        Assert.Null(parsed.Error);
        Assert.Equal("http://127.0.0.1:9000", parsed.Options.Urls);
        Assert.Equal(DatabaseProvider.Postgres, parsed.Options.DatabaseProvider);
        Assert.Equal("Host=env", parsed.Options.ConnectionString);
        Assert.Equal("k", parsed.Options.CodeKey);
        Assert.Equal(TimeSpan.FromSeconds(3), parsed.Options.SmsWebhookTimeout);
        Assert.True(parsed.Options.HandleShutdownSignals);
        Assert.Equal(ServerOptions.DefaultUrls, ServerCommandLine.Parse([], _ => null).Options.Urls);
    }

    [Fact]
    public void The_command_line_sets_the_budgets_of_anonymous_requests_and_the_known_proxies()
    {
        var parsed = ServerCommandLine.Parse(
            ["--anonymous-burst", "10", "--anonymous-per-minute", "20", "--anonymous-concurrency", "2", "--anonymous-queue", "0",
             "--known-proxy", "10.0.0.2; fd00::2"], _ => null);

        Assert.Null(parsed.Error);
        var o = parsed.Options;
        Assert.Equal((10, 20, 2, 0, "10.0.0.2; fd00::2"), (o.AnonymousBurst, o.AnonymousPerMinute, o.AnonymousConcurrency, o.AnonymousQueue, o.KnownProxies));
    }

    [Theory]
    [InlineData("--anonymous-burst", "0")]
    [InlineData("--anonymous-per-minute", "0")]
    [InlineData("--anonymous-concurrency", "0")]
    [InlineData("--anonymous-queue", "-1")]
    [InlineData("--known-proxy", "10.0.0.2;proxy.example")]
    [InlineData("--db-provider", "oracle")]
    [InlineData("--sms-webhook", "ftp://relay")]
    [InlineData("--sms-timeout", "0")]
    [InlineData("--nonsense", "1")]
    [InlineData("--urls")]
    public void Bad_command_lines_are_refused_with_a_reason(params string[] args)
    {
        Assert.NotNull(ServerCommandLine.Parse(args, _ => null).Error);
    }
}
