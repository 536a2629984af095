using Velloria.Server.Storage;

namespace Velloria.Server.Operator;

/// <summary>
/// restore FILE: puts a copy made by backup in the SQLite database's place, only while no server
/// holds the database and only once the copy passed every check; the database it replaces is kept
/// beside it. PostgreSQL is restored with its own tools.
/// </summary>
internal sealed class RestoreCommand : IOperatorCommand
{
    public IReadOnlyList<string> Words { get; } = ["restore"];

    public string Synopsis => "FILE";

    public string Summary => "put a checked copy made by backup in the SQLite database's place; every server must be stopped (PostgreSQL: use pg_restore)";

    public IReadOnlyCollection<string> OwnOptions { get; } = [];

    // The database is replaced, not opened: the servers bring the copy's schema up to date when they start.
    public bool MigratesFirst => false;

    public async Task<int> RunAsync(OperatorInvocation invocation, CancellationToken cancellationToken)
    {
        if (invocation.Arguments.Positional.Count != 1)
            return invocation.UsageError("Name the one file to restore from.");
        var database = invocation.Services.GetRequiredService<DatabaseSettings>();
        if (database.Provider == DatabaseProvider.Postgres)
        {
            invocation.Error.WriteLine(DatabaseCopyText.PostgresRestore);
            return OperatorExit.Failed;
        }
        if (database.SqliteFile is not { } file)
            return invocation.UsageError("The SQLite database must be a file (Data Source=/path/velloria.db).");
        // Makes the database's folder when it is new (a restore into a fresh folder).
        using var hold = DatabaseHold.TryTakeAlone(file);
        if (hold is null)
        {
            invocation.Error.WriteLine($"A server is using the database {file}: stop every server of it first, then restore. Nothing was changed.");
            return OperatorExit.Failed;
        }
        var report = await invocation.Services.GetRequiredService<SqliteBackup>().RestoreAsync(invocation.Arguments.Positional[0], file, cancellationToken);
        if (!report.Done)
        {
            invocation.Error.WriteLine(report.Problem + " Nothing was changed.");
            return OperatorExit.Failed;
        }
        invocation.Out.WriteLine($"Restored {file} from {Path.GetFullPath(invocation.Arguments.Positional[0])} ({DatabaseCopyText.Size(report)}); {DatabaseCopyText.Checks(report)}.");
        if (report.Replaced is { } replaced)
            invocation.Out.WriteLine($"The database it replaced is kept as {replaced}.");
        invocation.Out.WriteLine("Start the servers: they bring its schema up to date.");
        return OperatorExit.Ok;
    }
}
