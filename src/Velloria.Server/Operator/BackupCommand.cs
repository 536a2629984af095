using Velloria.Server.Storage;

namespace Velloria.Server.Operator;

/// <summary>
/// backup FILE: an online, consistent copy of the SQLite database into a new file, while servers go
/// on serving it; the copy is checked before it is kept. PostgreSQL is backed up with its own tools.
/// </summary>
internal sealed class BackupCommand : IOperatorCommand
{
    public IReadOnlyList<string> Words { get; } = ["backup"];

    public string Synopsis => "FILE";

    public string Summary => "copy the SQLite database into a new FILE while servers run, and check the copy (PostgreSQL: use pg_dump)";

    public IReadOnlyCollection<string> OwnOptions { get; } = [];

    // The database is read as it stands: a backup changes nothing in it, its schema neither.
    public bool MigratesFirst => false;

    public async Task<int> RunAsync(OperatorInvocation invocation, CancellationToken cancellationToken)
    {
        if (invocation.Arguments.Positional.Count != 1)
            return invocation.UsageError("Name the one file to write the copy to.");
        var database = invocation.Services.GetRequiredService<DatabaseSettings>();
        if (database.Provider == DatabaseProvider.Postgres)
        {
            invocation.Error.WriteLine(DatabaseCopyText.PostgresBackup);
            return OperatorExit.Failed;
        }
        if (database.SqliteFile is not { } file)
            return invocation.UsageError("The SQLite database must be a file (Data Source=/path/velloria.db).");
        var report = await invocation.Services.GetRequiredService<SqliteBackup>().BackUpAsync(file, invocation.Arguments.Positional[0], cancellationToken);
        if (!report.Done)
        {
            invocation.Error.WriteLine(report.Problem);
            return OperatorExit.Failed;
        }
        invocation.Out.WriteLine($"Backed up {file} to {report.File} ({DatabaseCopyText.Size(report)}); {DatabaseCopyText.Checks(report)}.");
        return OperatorExit.Ok;
    }
}
