using System.Data.Common;

namespace Velloria.Server.Storage;

/// <summary>
/// One numbered schema step of a dialect: its SQL, and optionally work in code that runs right after
/// it in the same transaction (e.g. normalising data that SQL cannot).
/// </summary>
internal sealed record Migration(int Version, string Name, string Sql, Func<DbConnection, DbTransaction, CancellationToken, Task>? After = null);
