/*
 * Hides the two database providers behind one set of calls for running statements and bulk-writing
 * rows. Callers open the database, begin, write through table writers or statements, commit, and
 * only then run maintenance such as VACUUM or a WAL checkpoint. The current SQLite transaction is
 * shared state: it is attached to each command and handed to the SQLite writers.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Velloria.ServerBench;

/// <summary>
/// A connection to a server database whose schema the server has made: SQLite (all rows in one transaction) or
/// PostgreSQL (rows by COPY). The provider is told by the connection string, as the server tells it.
/// </summary>
public sealed class BenchDatabase : IAsyncDisposable
{
    private readonly DbConnection connection;
    /// <summary>
    /// Set only between BeginAsync and CommitAsync on SQLite; stays null on PostgreSQL, where both
    /// calls do nothing.
    /// </summary>
    private SqliteTransaction? transaction;

    private BenchDatabase(DbConnection connection) => this.connection = connection;

    public bool IsPostgres => connection is NpgsqlConnection;

    public static async Task<BenchDatabase> OpenAsync(string connectionString)
    {
        // A SQLite string such as "Data Source=bench.db" holds neither word, so it falls to the
        // SQLite branch; the match ignores case.
        var postgres = connectionString.Contains("Host=", StringComparison.OrdinalIgnoreCase)
            || connectionString.Contains("Server=", StringComparison.OrdinalIgnoreCase);
        // ReadWrite mode makes opening fail when the file is missing instead of creating an empty
        // database without a schema. Without pooling, disposing the connection really closes the
        // file.
        DbConnection connection = postgres
            ? new NpgsqlConnection(connectionString)
            : new SqliteConnection(new SqliteConnectionStringBuilder(connectionString) { Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
        await connection.OpenAsync();
        var database = new BenchDatabase(connection);
        // Both settings belong to the connection, not the file, so they are set on each open; the
        // timeout is in milliseconds, 10 seconds here.
        if (!postgres)
            await database.ExecuteAsync("PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 10000;");
        return database;
    }

    /// <summary>Starts the SQLite transaction the writers write in; PostgreSQL copies each table at once.</summary>
    public async Task BeginAsync()
    {
        if (connection is SqliteConnection sqlite)
            transaction = (SqliteTransaction)await sqlite.BeginTransactionAsync();
    }

    public async Task CommitAsync()
    {
        if (transaction is not null)
        {
            await transaction.CommitAsync();
            await transaction.DisposeAsync();
            // Cleared so that later commands do not carry a finished transaction and the next
            // BeginAsync starts afresh.
            transaction = null;
        }
    }

    /// <summary>
    /// On SQLite BeginAsync must come first, otherwise this throws; on PostgreSQL the writer
    /// occupies the connection until it is disposed.
    /// </summary>
    public TableWriter Writer(string table, params string[] columns) => connection switch
    {
        NpgsqlConnection postgres => new PostgresTableWriter(postgres, table, columns),
        SqliteConnection sqlite => new SqliteTableWriter(sqlite, transaction ?? throw new InvalidOperationException("BeginAsync first"), table, columns),
        _ => throw new NotSupportedException(),
    };

    public async Task<int> ExecuteAsync(string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    public async Task<long> ScalarAsync(string sql)
    {
        await using var command = Command(sql, []);
        // The providers may box a count as different integer types, so it is converted; a null
        // result becomes 0.
        return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private DbCommand Command(string sql, (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        // Microsoft.Data.Sqlite refuses a command that lacks the connection's open transaction, so
        // it is attached here for every statement.
        command.Transaction = transaction;
        // In seconds: ten minutes, since a statement over a large population can outlast the
        // default limit.
        command.CommandTimeout = 600;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    public ValueTask DisposeAsync() => connection.DisposeAsync();
}
