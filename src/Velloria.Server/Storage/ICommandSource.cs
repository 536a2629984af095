using System.Data.Common;

namespace Velloria.Server.Storage;

/// <summary>
/// A connection that hands out its own commands for a statement, e.g. one prepared before and kept
/// for reuse. <see cref="Sql.Command"/> asks it instead of making a new command; the caller disposes
/// the command as any other, which gives it back.
/// </summary>
internal interface ICommandSource
{
    DbCommand Command(DbTransaction? transaction, string text, (string Name, object? Value)[] parameters);
}
