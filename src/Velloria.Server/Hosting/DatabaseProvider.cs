namespace Velloria.Server;

/// <summary>Which database the server keeps its data in.</summary>
public enum DatabaseProvider
{
    /// <summary>Told by the connection string: Host= or Server= is PostgreSQL, Data Source= is SQLite.</summary>
    Auto,
    Sqlite,
    Postgres,
}
