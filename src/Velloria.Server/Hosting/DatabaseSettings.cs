using System.Data.Common;

namespace Velloria.Server;

/// <summary>The database to use, with the provider settled.</summary>
internal sealed record DatabaseSettings(DatabaseProvider Provider, string ConnectionString)
{
    public const string DefaultFileName = "velloria.db";

    /// <summary>The full path of the SQLite file; null on PostgreSQL (and for a source that is no file, which the store refuses).</summary>
    public string? SqliteFile =>
        Provider == DatabaseProvider.Sqlite && new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder(ConnectionString).DataSource is { } source
            && !string.IsNullOrWhiteSpace(source) && source != ":memory:"
            ? Path.GetFullPath(source)
            : null;

    /// <summary>
    /// Settles the provider: an explicit one wins; otherwise the connection string's keys tell
    /// (Host or Server: PostgreSQL; Data Source, DataSource or Filename: SQLite). Without a
    /// connection string the database is the SQLite file velloria.db in <paramref name="dataDirectory"/>.
    /// </summary>
    public static DatabaseSettings Resolve(DatabaseProvider provider, string? connectionString, string dataDirectory)
    {
        if (string.IsNullOrWhiteSpace(connectionString))
        {
            if (provider == DatabaseProvider.Postgres)
                throw new ArgumentException("PostgreSQL needs a connection string (Host=...;Database=...;Username=...;Password=...).");
            return new DatabaseSettings(DatabaseProvider.Sqlite, $"Data Source={Path.Combine(dataDirectory, DefaultFileName)}");
        }
        if (provider != DatabaseProvider.Auto)
            return new DatabaseSettings(provider, connectionString);

        var keys = new DbConnectionStringBuilder { ConnectionString = connectionString }.Keys.Cast<string>()
            .Select(k => k.ToLowerInvariant()).ToHashSet();
        if (keys.Contains("host") || keys.Contains("server"))
            return new DatabaseSettings(DatabaseProvider.Postgres, connectionString);
        if (keys.Contains("data source") || keys.Contains("datasource") || keys.Contains("filename"))
            return new DatabaseSettings(DatabaseProvider.Sqlite, connectionString);
        throw new ArgumentException("The connection string names neither Host (PostgreSQL) nor Data Source (SQLite); name the provider.");
    }
}
