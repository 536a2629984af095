using System.Data.Common;

namespace Velloria.Server.Storage;

/// <summary>
/// Work a group-commit batch does as a whole: <see cref="Started"/> when its transaction begins, and
/// <see cref="BeforeCommit"/> after its writes, when one of them kept its changes, in the same
/// transaction, just before the COMMIT.
/// </summary>
internal sealed record BatchHooks(Action Started, Func<DbConnection, DbTransaction, Task> BeforeCommit);
