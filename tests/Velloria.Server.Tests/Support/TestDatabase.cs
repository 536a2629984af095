using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Velloria.Server.Tests.Support;

/// <summary>
/// A database of its own for one test: a SQLite file in a fresh folder, or a fresh schema in the
/// PostgreSQL database of VELLORIA_TEST_PG. Dropped when the test ends.
/// </summary>
internal sealed class TestDatabase : IAsyncDisposable
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    private readonly string? folder;
    private readonly string? schema;

    private TestDatabase(string provider, string connectionString, string? folder, string? schema)
    {
        Provider = provider;
        ConnectionString = connectionString;
        this.folder = folder;
        this.schema = schema;
    }

    public static string? PostgresConnectionString => Environment.GetEnvironmentVariable("VELLORIA_TEST_PG");

    public string Provider { get; }

    public string ConnectionString { get; }

    /// <summary>The SQLite file (with its -wal beside it); null on PostgreSQL.</summary>
    public string? SqliteFile => folder is null ? null : Path.Combine(folder, "velloria.db");

    /// <summary>The SQLite database velloria.db in <paramref name="folder"/> (there or not yet); the folder goes with it.</summary>
    public static TestDatabase InFolder(string folder) =>
        new(Sqlite, $"Data Source={Path.Combine(folder, "velloria.db")}", folder, null);

    /// <summary>The folder of a SQLite database; null on PostgreSQL.</summary>
    public string? Folder => folder;

    public static async Task<TestDatabase> CreateAsync(string provider)
    {
        if (provider == Sqlite)
        {
            var folder = Directory.CreateTempSubdirectory("velloria-test-").FullName;
            return new TestDatabase(provider, $"Data Source={Path.Combine(folder, "velloria.db")}", folder, null);
        }
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(PostgresConnectionString))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await command.ExecuteNonQueryAsync();
        }
        var builder = new NpgsqlConnectionStringBuilder(PostgresConnectionString) { SearchPath = schema, MaxPoolSize = 20 };
        return new TestDatabase(provider, builder.ConnectionString, null, schema);
    }

    /// <summary>A number the test reads straight from the database, e.g. a row count.</summary>
    public async Task<long> ScalarAsync(string sql, params (string Name, object Value)[] parameters)
    {
        await using var connection = Open();
        await connection.OpenAsync();
        return await DbCommands.ScalarAsync(connection, null, sql, parameters);
    }

    /// <summary>An open connection to the database, for a test that builds an older schema or rows of its own.</summary>
    public async Task<DbConnection> OpenAsync()
    {
        var connection = Open();
        await connection.OpenAsync();
        return connection;
    }

    /// <summary>Runs statements of the test's own.</summary>
    public async Task ExecuteAsync(string sql)
    {
        await using var connection = await OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (folder is not null)
        {
            using (var connection = new SqliteConnection(ConnectionString))
                SqliteConnection.ClearPool(connection);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        if (schema is not null)
        {
            await using var connection = new NpgsqlConnection(PostgresConnectionString);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", connection);
            await command.ExecuteNonQueryAsync();
        }
    }

    private DbConnection Open() => Provider == Sqlite ? new SqliteConnection(ConnectionString) : new NpgsqlConnection(ConnectionString);
}
